/*
 * Signs in with a full account document, applies partial update documents, and checks the account
 * held by the data manager after each step. Sign-in replaces everything, while ApplyUpdate merges,
 * and each section has its own rule for a missing key, a null and an existing record. Most tests
 * run once per document mode, so a directly built document and one that went through text must
 * behave alike. Side effects are checked too: messages to the screens, the ads switch, the saved
 * login type and the server clock. An update needs an earlier sign-in to change an account, though
 * the clock works without one.
 */
using System.Text.Json.Nodes;
using Velloran.Engine;

namespace Velloran.Game.Tests.Data;

/// <summary>The sign-in document replacing the account, and update documents merged section by section.</summary>
public sealed class UserDocumentTests : DataFixture
{
    /// <summary>
    /// Holds the odd cases the tests rely on: an unknown key, an item under the non-numeric key x,
    /// and clear 11 without choices. Item 200 with quantity 35 and mail 9000000000001, an id too
    /// large for 32 bits, are the starting points for later updates.
    /// </summary>
    private const string kSIGN_IN = """
    {
      "NAME": "Aya", "PREV_NAME": "", "CLOTHES_INDEX": 400, "DT": 1700000000000, "TUTORIAL": 5, "UNKNOWN_KEY": {"X": 1},
      "AD": {"SHOP_AD_EDDT": 10, "SHOP_AD_COUNT": 2},
      "MISSION": {"INDEX": 7, "EDDT": 5000, "AD_EDDT": 0, "REWARD_COUNT": 3},
      "SELECT": [{"INDEX": 3, "DT": 9}],
      "ITEM": {"200": {"ITEM_CODE": 200, "QTY": 35}, "500": {"ITEM_CODE": 500, "QTY": 1}, "x": {"ITEM_CODE": 9, "QTY": 9}},
      "USED_ITEM": {"200": {"ITEM_CODE": 200, "QTY": 5}},
      "STORY": {
        "SCENE_NUMBER": 4, "REWARD_SCENE_NUMBER": 0, "ROUND": 1,
        "CLEAR": {"10": {"INDEX": 10, "ROUND": 1, "DT": 100, "SELECT": {"3": 1, "7": 1}}, "11": {"INDEX": 11, "ROUND": 0, "DT": 50}},
        "FAVOR": {"2": {"QTY": 40}, "3": {"QTY": 12}},
        "CRITICAL": {"20": true, "21": false},
        "GIFT": {"3": {"301": 1}},
        "PURCHASE_SELECT": {"55": 1},
        "PURCHASE_STORY": {"60": 1},
        "TEMP_FAVOR": {"2": 5}, "TEMP_REWARD": {"1": 1}
      },
      "SHARE": {"CLOTHES": {"400": {"INDEX": 400, "INSTAGRAM_DT": 7, "TWITTER_DT": 0}}, "ILLUST": {"900": {"INDEX": 900, "INSTAGRAM_DT": 0, "TWITTER_DT": 8}}},
      "MAIL": {"9000000000001": {"MAIL_ID": 9000000000001, "TYPE": 0, "OPEN_DT": 0, "OBTAIN_DT": 0, "REWARD": [{"ITEM_CODE": 200, "QTY": 10}],
               "LOCALIZATION": [{"LANGUAGE": "Korean", "TITLE": "ko"}, {"LANGUAGE": "English", "TITLE": "Welcome"}]}}
    }
    """;

    [Theory, MemberData(nameof(Modes))]
    public void Sign_in_builds_the_account_from_every_section_and_remembers_the_login_type(kDOC mode)
    {
        // Nullable so that a switch set to false differs from one not called: Assert.False fails
        // on null.
        bool? adsIgnore = null;
        DataLinks.SetAdsIgnore = v => adsIgnore = v;
        Data.SetUserData(Doc(kSIGN_IN, mode), SettingData.kLOGIN_TYPE.Google);

        Assert.Equal("Aya", User.Name);
        Assert.Equal(400, User.CLOTHES_INDEX);
        Assert.Equal(1700000000000, User.DT);
        Assert.Equal(7, User.MISSION.INDEX);
        Assert.Equal(2, User.AD.SHOP_AD_COUNT);
        Assert.Equal(3, Assert.Single(User.SELECT).INDEX);
        // The entry under x is dropped although its body has a valid ITEM_CODE, because a key must
        // be a number.
        Assert.Equal(new[] { (200, 35), (500, 1) }, User.ITEM.Select(static i => (i.ITEM_CODE, i.QTY)));
        Assert.Equal(5, Assert.Single(User.USED_ITEM).QTY);

        var story = User.STORY;
        Assert.Equal((4, 1), (story.SCENE_NUMBER, story.ROUND));
        // Choices are taken from the keys of SELECT, and the values beside them are ignored; a
        // clear without SELECT gets an empty list, not null.
        Assert.Equal(new[] { 3, 7 }, story.CLEAR.Single(static c => c.INDEX == 10).SELECT);
        Assert.Empty(story.CLEAR.Single(static c => c.INDEX == 11).SELECT);
        Assert.Equal(new[] { (2, 40), (3, 12) }, story.FAVOR.Select(static f => (f.INDEX, f.QTY)));
        // Booleans are stored as quantities, 1 for success and 0 for failure, so a failed result
        // still has a record.
        Assert.Equal(new[] { (20, 1), (21, 0) }, story.CRITICAL.Select(static c => (c.INDEX, c.QTY)));
        Assert.Equal(new[] { 301 }, Assert.Single(story.GIFT).ITEM);
        Assert.Equal(55, Assert.Single(story.PURCHASE_SELECT).INDEX);
        Assert.Equal(60, Assert.Single(story.PURCHASE_STORY).INDEX);

        Assert.Equal(new[] { (UserShareData.kTYPE.Clothes, 400, 7L), (UserShareData.kTYPE.Illust, 900, 0L) },
            User.SHARE.Select(static s => (s.TYPE, s.INDEX, s.INSTAGRAM_DT)));
        var mail = Assert.Single(User.MAIL);
        Assert.Equal(9000000000001, mail.MAIL_ID);
        Assert.Equal("Welcome", mail.GetTitle("English"));

        Assert.Equal(SettingData.kLOGIN_TYPE.Google, Data.m_SettingData.LOGIN_TYPE);
        // Sign-in writes the settings to the store itself; the test makes no save call.
        Assert.Contains("\"LOGIN_TYPE\":1", PreferenceManager.Instance.LoadString("SettingData"));
        Assert.False(adsIgnore);
    }

    [Theory, MemberData(nameof(Modes))]
    public void A_second_sign_in_replaces_the_account_whole(kDOC mode)
    {
        SignIn(kSIGN_IN, mode);
        // NAME is empty here, so User.Name falls back to PREV_NAME. Sections this document omits
        // end up empty or zero instead of keeping the first account's values.
        SignIn("""{"NAME": "", "PREV_NAME": "Old", "ITEM": {"201": {"ITEM_CODE": 201, "QTY": 2}}}""", mode);
        Assert.Equal("Old", User.Name);
        Assert.Equal(201, Assert.Single(User.ITEM).ITEM_CODE);
        Assert.Empty(User.MAIL);
        Assert.Empty(User.STORY.CLEAR);
        Assert.Equal(0, User.MISSION.EDDT);
    }

    [Fact]
    public void A_sign_in_document_that_is_not_an_object_leaves_the_account_as_it_was()
    {
        SignIn(kSIGN_IN);
        // The snapshot is compared after both bad documents, an array and a null, so neither may
        // clear or partly change the account.
        var before = Snapshot();
        Data.SetUserData(JsonNode.Parse("[1, 2]"), SettingData.kLOGIN_TYPE.Guest);
        Data.SetUserData(null, SettingData.kLOGIN_TYPE.Guest);
        Assert.Equal(before, Snapshot());
        Assert.Contains(m_Log, static l => l.level == LogLevel.Error && l.message.Contains("User document"));
    }

    [Theory, MemberData(nameof(Modes))]
    public void Favour_null_empties_the_list_and_an_update_without_it_leaves_it(kDOC mode)
    {
        SignIn(kSIGN_IN, mode);
        // STORY is present but FAVOR is not, which means no change; only an explicit null, used
        // further down, empties the list.
        Apply("""{"STORY": {"SCENE_NUMBER": 5}}""", mode);
        Assert.Equal(2, User.STORY.FAVOR.Count);
        Assert.Equal(5, User.STORY.SCENE_NUMBER);

        // Entry 3 is overwritten in place (12 becomes 20, not 32), entry 4 is appended, and entry
        // 2 stays because it is not named.
        Apply("""{"STORY": {"FAVOR": {"3": {"QTY": 20}, "4": {"QTY": 1}}}}""", mode);
        Assert.Equal(new[] { (2, 40), (3, 20), (4, 1) }, User.STORY.FAVOR.Select(static f => (f.INDEX, f.QTY)));

        Apply("""{"STORY": {"FAVOR": null, "GIFT": null}}""", mode);
        Assert.Empty(User.STORY.FAVOR);
        Assert.Empty(User.STORY.GIFT);
        Assert.Equal(2, User.STORY.CLEAR.Count);
    }

    [Theory, MemberData(nameof(Modes))]
    public void Purchases_are_only_ever_added(kDOC mode)
    {
        SignIn(kSIGN_IN, mode);
        // Null has no effect here, in contrast to FAVOR and GIFT, so an update cannot take a
        // purchase away.
        Apply("""{"STORY": {"PURCHASE_SELECT": null, "PURCHASE_STORY": null}}""", mode);
        Assert.Single(User.STORY.PURCHASE_SELECT);
        Assert.Single(User.STORY.PURCHASE_STORY);

        // Key 55 is already owned and must not appear twice, 56 is new, and bad is skipped because
        // it is not a number.
        Apply("""{"STORY": {"PURCHASE_SELECT": {"55": 1, "56": 1, "bad": 1}, "PURCHASE_STORY": {"61": 1}}}""", mode);
        Assert.Equal(new[] { 55, 56 }, User.STORY.PURCHASE_SELECT.Select(static p => p.INDEX));
        Assert.All(User.STORY.PURCHASE_SELECT, static p => Assert.Equal(0, p.DT));
        Assert.True(Data.HasPurchaseStory(61));
        Assert.True(Data.HasPurchaseSelect(56));
    }

    [Theory, MemberData(nameof(Modes))]
    public void A_clear_without_choices_keeps_them_an_empty_choice_object_empties_them_and_new_clears_are_appended(kDOC mode)
    {
        SignIn(kSIGN_IN, mode);
        Apply("""{"STORY": {"CLEAR": {"10": {"INDEX": 10, "ROUND": 2, "DT": 200}}}}""", mode);
        // The same object is checked after the later updates, so clears must be changed in place
        // and not replaced by new records.
        var clear = User.STORY.CLEAR.Single(static c => c.INDEX == 10);
        Assert.Equal(new[] { 3, 7 }, clear.SELECT);
        Assert.Equal(2, clear.ROUND);

        // An empty SELECT object counts as a new, empty set of choices, whereas the missing SELECT
        // above kept 3 and 7.
        Apply("""{"STORY": {"CLEAR": {"10": {"INDEX": 10, "SELECT": {}}}}}""", mode);
        Assert.Empty(clear.SELECT);

        // Entry 10 has no INDEX, so the record is found by its key. The new choices replace the
        // old ones in document order, 9 then 4, without sorting, and x is skipped.
        Apply("""{"STORY": {"CLEAR": {"10": {"SELECT": {"9": "t", "x": "t", "4": "t"}}, "12": {"INDEX": 12, "ROUND": 1, "SELECT": {"1": "t"}}}}}""", mode);
        Assert.Equal(new[] { 9, 4 }, clear.SELECT);
        Assert.Equal(new[] { 10, 11, 12 }, User.STORY.CLEAR.Select(static c => c.INDEX));
        Assert.Equal(new[] { 1 }, User.STORY.CLEAR[2].SELECT);
    }

    [Theory, MemberData(nameof(Modes))]
    public void A_critical_result_is_recorded_once_and_never_rewritten(kDOC mode)
    {
        SignIn(kSIGN_IN, mode);
        // The first result stands: 20 stays a success and 21 a failure though the update says the
        // opposite. The new entries 22 and 23 show that text is accepted as a boolean in any
        // letter case.
        Apply("""{"STORY": {"CRITICAL": {"20": false, "21": true, "22": "TRUE", "23": "false"}}}""", mode);
        Assert.Equal(new[] { (20, 1), (21, 0), (22, 1), (23, 0) }, User.STORY.CRITICAL.Select(static c => (c.INDEX, c.QTY)));
        Assert.True(Data.IsSuccessCritical(20));
        Assert.False(Data.IsSuccessCritical(21));
        Assert.True(Data.IsSuccessCritical(22));
        // Index 99 has no record at all and counts as not succeeded.
        Assert.False(Data.IsSuccessCritical(99));
    }

    [Theory, MemberData(nameof(Modes))]
    public void Gifts_merge_without_repeats(kDOC mode)
    {
        SignIn(kSIGN_IN, mode);
        // Character 3 already has 301, so only 300 is added after it; character 2 gets a new
        // record.
        Apply("""{"STORY": {"GIFT": {"3": {"301": 1, "300": 1}, "2": {"300": true}}}}""", mode);
        Assert.Equal(new[] { 301, 300 }, User.STORY.GIFT.Single(static g => g.CHAR_CODE == 3).ITEM);
        Assert.Equal(new[] { 300 }, User.STORY.GIFT.Single(static g => g.CHAR_CODE == 2).ITEM);
    }

    [Theory, MemberData(nameof(Modes))]
    public void The_granted_items_read_before_the_merge_are_gains_and_after_it_zeros(kDOC mode)
    {
        SignIn(kSIGN_IN, mode);
        const string answer = """
        {"OBTAIN_ITEM": {"200": {"ITEM_CODE": 200, "QTY": 45}, "201": {"ITEM_CODE": 201, "QTY": 3}},
         "ITEM": {"200": {"ITEM_CODE": 200, "QTY": 45}, "201": {"ITEM_CODE": 201, "QTY": 3}}}
        """;
        var doc = Doc(answer, mode);
        // OBTAIN_ITEM carries new totals, so the gain is the total minus the amount held now: 45 -
        // 35 = 10 for item 200 and 3 - 0 = 3 for item 201. It must be read before ApplyUpdate
        // raises the amounts.
        var gains = Data.ParseToObtainItem(doc["OBTAIN_ITEM"]);
        Data.ApplyUpdate(doc);
        Assert.Equal(new[] { (200, 10), (201, 3) }, gains!.Select(static g => (g.ITEM_CODE, g.QTY)));
        Assert.Equal(45, Data.GetItemQty(200));

        // Once merged, the held amounts equal the totals, so each gain comes out as 0. Swapping
        // the two calls would therefore lose the reward display without an error.
        var late = Data.ParseToObtainItem(Doc(answer, mode)["OBTAIN_ITEM"]);
        Assert.All(late!, static g => Assert.Equal(0, g.QTY));
        Assert.Null(Data.ParseToObtainItem(null));
    }

    [Theory, MemberData(nameof(Modes))]
    public void Items_update_in_place_append_new_codes_and_tell_the_top_bar_which_amount_changed(kDOC mode)
    {
        SignIn(kSIGN_IN, mode);
        // The recorder is pushed after sign-in, so the list holds only what the updates send.
        var bar = PushRecording<UITopBar, RecordingTopBar>();
        bool adsIgnore = false;
        DataLinks.SetAdsIgnore = v => adsIgnore = v;

        // Item 201 has no ITEM_CODE and takes it from its key. New codes are appended in document
        // order, and 500 stays as it was. Four records change but three messages are expected, in
        // this order.
        Apply("""{"ITEM": {"200": {"ITEM_CODE": 200, "QTY": 3}, "211": {"ITEM_CODE": 211, "QTY": 1}, "202": {"ITEM_CODE": 202, "QTY": 1}, "201": {"QTY": 4}}}""", mode);
        Assert.Equal(new[] { (200, 3), (500, 1), (211, 1), (202, 1), (201, 4) }, User.ITEM.Select(static i => (i.ITEM_CODE, i.QTY)));
        Assert.Equal(new[] { UITopBar.kNOTIFY.UpdateGem, UITopBar.kNOTIFY.UpdateTicket, UITopBar.kNOTIFY.UpdateHint }, bar.Received);
        Assert.True(adsIgnore);

        // Used items never notify; a new record takes its code from the key.
        bar.Received.Clear();
        Apply("""{"USED_ITEM": {"201": {"QTY": 2}}}""", mode);
        Assert.Equal((201, 2), (User.USED_ITEM[1].ITEM_CODE, User.USED_ITEM[1].QTY));
        Assert.Empty(bar.Received);
    }

    [Theory, MemberData(nameof(Modes))]
    public void Shares_are_kept_by_type_and_index(kDOC mode)
    {
        SignIn(kSIGN_IN, mode);
        // Index 900 exists under both types and must stay two records. INSTAGRAM_DT is absent from
        // the update, so clothes 400 keeps its 7 while TWITTER_DT becomes 9.
        Apply("""{"SHARE": {"CLOTHES": {"400": {"INDEX": 400, "TWITTER_DT": 9}, "900": {"INDEX": 900, "TWITTER_DT": 1}}, "ILLUST": {"900": {"INDEX": 900, "TWITTER_DT": 2}}}}""", mode);
        Assert.Equal(new[] { (UserShareData.kTYPE.Clothes, 400, 7L, 9L), (UserShareData.kTYPE.Illust, 900, 0L, 2L), (UserShareData.kTYPE.Clothes, 900, 0L, 1L) },
            User.SHARE.Select(static s => (s.TYPE, s.INDEX, s.INSTAGRAM_DT, s.TWITTER_DT)));
    }

    [Theory, MemberData(nameof(Modes))]
    public void A_null_mail_removes_every_mail_with_that_id_and_the_lobby_is_told_to_check_its_badge(kDOC mode)
    {
        SignIn(kSIGN_IN, mode);
        var nav = PushRecording<UILobbyNav, RecordingLobbyNav>();
        // Adds a second mail with the same id, so the null below has to remove both and not stop
        // at the first match.
        User.MAIL.Add(new MailData { MAIL_ID = 9000000000001 });
        Apply("""{"MAIL": {"9000000000001": null, "5": {"MAIL_ID": 5, "OPEN_DT": 0}, "6": {"MAIL_ID": 6, "OPEN_DT": 3, "OBTAIN_DT": 4}}}""", mode);
        Assert.Equal(new long[] { 5, 6 }, User.MAIL.Select(static m => m.MAIL_ID));
        // Three mail entries in one update lead to a single message, not one per mail.
        Assert.Equal(new[] { UILobbyNav.kNOTIFY.CheckNewMail }, nav.Received);

        // Mail 5 is found by key and only its OPEN_DT changes. A null for id 12, which is not in
        // the list, is ignored.
        Apply("""{"MAIL": {"5": {"OPEN_DT": 77}, "12": null}}""", mode);
        Assert.Equal(77, User.MAIL[0].OPEN_DT);
        Assert.Equal(2, User.MAIL.Count);
        Assert.False(Data.IsNewMail());
        // Mail 6 has an OBTAIN_DT and is left out of the valid list; mail 5 is opened but not
        // obtained, so it stays.
        Assert.Equal(new long[] { 5 }, Data.GetValidMailList().Select(static m => m.MAIL_ID));
        Assert.Equal(6, Data.GetLastMailData()!.MAIL_ID);
    }

    [Theory, MemberData(nameof(Modes))]
    public void The_server_section_rebases_the_clock(kDOC mode)
    {
        SignIn(kSIGN_IN, mode);
        m_Host.Seconds(2f);
        // Confirms that the tick has really advanced; without this, the zero after the update
        // would prove nothing.
        Assert.True(Layers.GetTick() > 1.9f);
        Apply("""{"SERVER": {"DT": 1700000123456}}""", mode);
        Assert.Equal(0f, Layers.GetTick());
        Assert.Equal(1700000123456, Data.ServerDT);
        m_Host.Frames(60);
        // Sixty frames make about one second, so the expected time is 1700000123456 + 1000 =
        // 1700000124456, with 10 ms allowed either way for rounding.
        Assert.InRange(Data.GetCurrentTime(), 1700000124446, 1700000124466);

        // A server time sent as text still counts; a section without one changes nothing.
        Apply("""{"SERVER": {"DT": "1700000200000"}}""", mode);
        Assert.Equal(1700000200000, Data.ServerDT);
        Apply("""{"SERVER": {}}""", mode);
        Assert.Equal(1700000200000, Data.ServerDT);
    }

    [Theory, MemberData(nameof(Modes))]
    public void The_rest_of_an_update_overwrites_only_the_fields_it_names(kDOC mode)
    {
        SignIn(kSIGN_IN, mode);
        // Mixes named fields with things that must have no effect: an unknown key, a null AD, and
        // an OBTAIN_ITEM, which reports a grant and is not merged into the items, so item 200
        // stays at 35.
        Apply("""{"NAME": "Ren", "REVIEW": 99, "MISSION": {"EDDT": 9000}, "NOT_A_FIELD": 1, "OBTAIN_ITEM": {"200": {"QTY": 1}}, "AD": null, "STORY": {"ROUND": 2}}""", mode);
        Assert.Equal("Ren", User.NAME);
        Assert.Equal(99, User.REVIEW);
        // Only EDDT was named, so INDEX 7 and REWARD_COUNT 3 remain from sign-in.
        Assert.Equal((7, 9000L, 3), (User.MISSION.INDEX, User.MISSION.EDDT, User.MISSION.REWARD_COUNT));
        Assert.NotNull(User.AD);
        Assert.Equal(2, User.AD.SHOP_AD_COUNT);
        Assert.Equal(400, User.CLOTHES_INDEX);
        Assert.Equal(2, User.STORY.ROUND);
        Assert.Equal(4, User.STORY.SCENE_NUMBER);
        Assert.Equal(35, Data.GetItemQty(200));
    }

    [Fact]
    public void A_sequence_of_updates_gives_the_same_account_whether_or_not_each_document_went_through_text()
    {
        string[] updates =
        {
            """{"ITEM": {"200": {"ITEM_CODE": 200, "QTY": 12}}, "USED_ITEM": {"200": {"ITEM_CODE": 200, "QTY": 28}}, "SERVER": {"DT": 1700000500000}}""",
            """{"STORY": {"CLEAR": {"13": {"INDEX": 13, "ROUND": 1, "DT": 300, "SELECT": {"2": "1", "DT": "1"}}}, "FAVOR": {"5": {"QTY": 3}}, "CRITICAL": {"24": true}, "SCENE_NUMBER": 6, "TEMP_FAVOR": {"5": 3}}}""",
            """{"MAIL": {"9000000000001": {"OPEN_DT": 5}, "9000000000002": {"MAIL_ID": 9000000000002, "TYPE": 10}}, "SHARE": {"ILLUST": {"901": {"INDEX": 901, "INSTAGRAM_DT": 3}}}}""",
            """{"STORY": {"GIFT": null, "PURCHASE_STORY": {"61": 1}}, "ATTENDANCE": {"INDEX": 2, "COUNT": 2, "DT": 1700000600000}, "NAME": "Sora"}""",
        };
        string Run(kDOC mode)
        {
            // Signing in again resets the account, so the second run does not build on the result
            // of the first.
            SignIn(kSIGN_IN, mode);
            foreach (var update in updates) Apply(update, mode);
            return Snapshot();
        }

        var direct = Run(kDOC.Direct);
        var roundTrip = Run(kDOC.RoundTrip);
        Assert.Equal(direct, roundTrip);
        // Guards against two snapshots that are equal merely because no update was applied.
        Assert.Contains("\"SCENE_NUMBER\":6", direct);
        // The account now holds the round-trip run. The DT key inside SELECT is not a number, so
        // only choice 2 is kept.
        Assert.Equal(new[] { 2 }, User.STORY.CLEAR.Single(static c => c.INDEX == 13).SELECT);
    }

    [Fact]
    public void Updates_before_sign_in_touch_no_account_but_still_set_the_clock()
    {
        // With no account, ITEM and NAME have nowhere to go and must not create one or throw;
        // SERVER is still handled because the clock does not belong to the account.
        Data.ApplyUpdate(JsonNode.Parse("""{"ITEM": {"200": {"ITEM_CODE": 200, "QTY": 1}}, "SERVER": {"DT": 42}, "NAME": "x"}"""));
        Assert.Null(Data.m_UserData);
        Assert.Equal(42, Data.ServerDT);
        Assert.Equal(0, Data.GetItemQty(200));
    }

    /// <summary>Pushes a recorder in the place of the screen it derives from, so messages typed for that screen reach it.</summary>
    private static TRecorder PushRecording<TLayer, TRecorder>() where TLayer : SLayer where TRecorder : TLayer, new()
    {
        // The recorder's own type is registered, but the push and the lookup use the screen's
        // type, which is how the data layer addresses it. The final cast holds only while the
        // object found for TLayer is the recorder.
        var path = RegisterLayer<TRecorder>(10);
        Layers.Push<TLayer>(path);
        return (TRecorder)Layers.GetObject<TLayer>()!;
    }
}
