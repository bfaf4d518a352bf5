/*
 * Builds mailboxes as JSON, signs in with them, and checks what the list and the popup show
 * without a backend to answer. Hold() puts mails into the user document and must run before
 * OpenMailbox(). Popup tests skip the mailbox: they parse one mail and pass it to UpdateUI through
 * PopupOf(). Since a request can't succeed here, the tests recognise one by its logged warning or
 * by a popup that stays away.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Velloran.Engine;
using Velloran.Game.Tests.Lobby;

namespace Velloran.Game.Tests.Rewards;

/// <summary>What the mail screens show for a held mailbox; nothing here reaches the backend.</summary>
public sealed class MailDisplayTests : LobbyFixture
{
    /// <summary>
    /// For open and obtain, 0 means not read or not collected, and any other value counts as the
    /// time it happened, so small numbers such as 5 and 9 are enough. Without rewards the mail is a
    /// plain note.
    /// </summary>
    private static JsonObject Mail(long id, string title, long open, long obtain, params (int code, int qty)[] rewards)
    {
        var list = new JsonArray(rewards.Select(static r => (JsonNode)new JsonObject { ["ITEM_CODE"] = r.code, ["QTY"] = r.qty }).ToArray());
        return new JsonObject
        {
            ["MAIL_ID"] = id, ["TYPE"] = 0, ["STDT"] = 0, ["EDDT"] = 0, ["OPEN_DT"] = open, ["OBTAIN_DT"] = obtain, ["SHOP_INDEX"] = "",
            ["LOCALIZATION"] = new JsonArray(new JsonObject { ["LANGUAGE"] = "English", ["TITLE"] = title, ["MESSAGE"] = "Message of " + title, ["OPEN_URL"] = "" }),
            ["REWARD"] = list,
        };
    }

    /// <summary>
    /// The mailbox is an object keyed by mail id, as text in the invariant culture, and not an
    /// array. Two mails with the same id would overwrite each other.
    /// </summary>
    private static void Hold(params JsonObject[] mails)
    {
        var box = new JsonObject();
        foreach (var m in mails) box[m["MAIL_ID"]!.GetValue<long>().ToString(CultureInfo.InvariantCulture)] = m;
        SignIn(scene: 1, extra: new JsonObject { ["MAIL"] = box }.ToJsonString());
    }

    private UIMail OpenMailbox()
    {
        Layers.Push<UIMail>(Constants.kPREFAB_UI_MAIL);
        m_Host.Frame();
        return Layers.GetObject<UIMail>()!;
    }

    /// <summary>
    /// The fill action is handed to Push, so the popup gets its content as part of being opened;
    /// the frame after it lets the layout settle before a test measures positions.
    /// </summary>
    private UIMailPopup PopupOf(Action<UIMailPopup> fill)
    {
        Layers.Push<UIMailPopup>(fill, Constants.kPREFAB_UI_MAIL_POPUP);
        m_Host.Frame();
        return Layers.GetObject<UIMailPopup>()!;
    }

    /// <summary>
    /// Reduces the slots to item and quantity pairs in display order, so a comparison also checks
    /// the order.
    /// </summary>
    private static (int, int)[] Slots(UIMailPopup popup) => popup.m_List.Select(static s => (s.GetData()!.ITEM_CODE, s.GetData()!.QTY)).ToArray();

    /// <summary>
    /// The mails go in as 1, 2, 3 and must be listed as 3, 2, 1. Only mail 2 has an open time, so
    /// it alone lacks the new mark.
    /// </summary>
    [Fact]
    public void The_list_shows_newest_first_with_the_new_mark_on_unread_mails()
    {
        Hold(Mail(1, "First", 0, 0, (200, 5)), Mail(2, "Second", 10, 0), Mail(3, "Third", 0, 0, (201, 1)));
        var mail = OpenMailbox();

        Assert.True(mail.m_RootOfMailPopup!.activeSelf);
        Assert.False(mail.m_RootOfEmptyMail!.activeSelf);
        Assert.Equal(new[] { "Third", "Second", "First" }, mail.m_List.Select(static s => s.m_LabelOfTitle!.text));
        Assert.Equal(new[] { true, false, true }, mail.m_List.Select(static s => s.m_SpriteOfNew!.gameObject.activeSelf));
        Assert.Equal("Message of Second", mail.m_List[1].m_LabelOfMessange!.text);
        // Rows stack downwards in list order.
        Assert.True(mail.m_List[0].transform.localPosition.Y > mail.m_List[1].transform.localPosition.Y);
    }

    [Fact]
    public void A_shop_purchases_mail_is_titled_with_the_articles_name_and_says_where_it_came_from()
    {
        // As the backend sends it: a system mail titled with the article's log key, without a message.
        var bought = Mail(4, "item_hint", 0, 0, (201, 5));
        bought["TYPE"] = (int)MailData.kTYPE.System;
        bought["SHOP_INDEX"] = "312";
        bought["LOCALIZATION"]![0]!["MESSAGE"] = "";
        Hold(bought, Mail(5, "A note", 0, 0));
        var mail = OpenMailbox();

        var slot = mail.m_List.Single(s => s.m_Data!.MAIL_ID == 4);
        // The expected title is worked out from the article's table row, so the test still holds
        // when the sample name changes.
        var article = TableManager.Instance.GetShopData(312)!;
        Assert.Equal(ShopSlotParts.GetName(article), slot.m_LabelOfTitle!.text);
        // The raw log key must not reach the player, whatever the article is called.
        Assert.DoesNotContain("item_", slot.m_LabelOfTitle.text, StringComparison.Ordinal);
        Assert.Equal(TextManager.Instance.GetBundleText(MailText.kSTRING_SHOP_MAIL_MESSAGE), slot.m_LabelOfMessange!.text);
        Assert.NotEqual("", slot.m_LabelOfMessange.text);
        // A mail with its own words keeps them.
        Assert.Equal("A note", mail.m_List.Single(s => s.m_Data!.MAIL_ID == 5).m_LabelOfTitle!.text);
    }

    /// <summary>
    /// Mails 1 and 2 are claimable; 3 was collected at 9 and 4 has no reward. Item 200 adds up to
    /// 100 + 100 = 200 and item 201 stays at 5, in the order in which the items first appear.
    /// </summary>
    [Fact]
    public void Collect_all_merges_the_rewards_of_every_claimable_mail_by_item()
    {
        Hold(Mail(1, "A", 5, 0, (200, 100)), Mail(2, "B", 5, 0, (201, 5), (200, 100)), Mail(3, "Taken", 5, 9, (211, 1)), Mail(4, "Note", 5, 0));
        var mail = OpenMailbox();

        mail.OnTouchObtainAll();

        // Every claimable mail is read already, so the popup opens without a request.
        var popup = Layers.GetObject<UIMailPopup>();
        Assert.NotNull(popup);
        Assert.Equal(new[] { (200, 200), (201, 5) }, Slots(popup!));
        Assert.Equal(new long[] { 1, 2 }, popup.Mails.Select(static m => m.MAIL_ID));
        Assert.Equal("Collect every reward waiting in your mailbox.", popup.m_LabelOfMessage!.text);
        Assert.Equal("", popup.m_LabelOfExpire!.text);
        Assert.True(popup.m_RootOfReward!.activeSelf);
        Assert.False(Layers.IsActive<UINetworkProgress>());
    }

    /// <summary>
    /// The same touch as above, but with an open time of 0: the mail has to be marked as read by
    /// the backend before its rewards are offered.
    /// </summary>
    [Fact]
    public void Collect_all_reads_unread_mails_first()
    {
        Hold(Mail(1, "A", 0, 0, (200, 100)));
        var mail = OpenMailbox();

        mail.OnTouchObtainAll();

        // The popup waits for the read request (which has no backend here to answer).
        Assert.False(Layers.HasKey<UIMailPopup>());
    }

    [Theory]
    [InlineData(5L, 0L, false, true)]    // read, nothing to take: deleted by "delete read" as the backend does
    [InlineData(5L, 9L, true, true)]     // read and collected
    [InlineData(5L, 0L, true, false)]    // read, rewards still waiting
    [InlineData(0L, 0L, false, false)]   // unread
    public void Delete_read_asks_the_backend_only_when_it_has_something_to_remove(long open, long obtain, bool hasReward, bool isSent)
    {
        Hold(Mail(1, "M", open, obtain, hasReward ? new[] { (200, 1) } : Array.Empty<(int, int)>()));
        var mail = OpenMailbox();

        mail.OnTouchDeleteAll();
        m_Host.Frames(2);

        // No backend is configured here, so a request shows up as its warning.
        Assert.Equal(isSent, Warnings.Any(static w => w.StartsWith("Request mail", StringComparison.Ordinal)));
        // Without an active toast this is null and so is its message, which is what the cases that
        // send a request expect.
        var toast = Velloran.Engine.World.FindObjectsOfType<UIToast>().LastOrDefault(static t => t.gameObject.activeSelf);
        Assert.Equal(isSent ? null : "There is no opened mail to delete.", toast?.Message);
    }

    /// <summary>
    /// The button collects only if there is a reward and it has not been obtained. A note without
    /// rewards and a mail collected at 99 both offer to delete.
    /// </summary>
    [Theory]
    [InlineData(0L, true, "Collect all")]
    [InlineData(0L, false, "Delete")]
    [InlineData(99L, true, "Delete")]
    public void The_button_collects_while_rewards_wait_and_deletes_otherwise(long obtained, bool hasReward, string label)
    {
        var data = JsonRecord.ParseObject<MailData>(Mail(7, "M", 5, obtained, hasReward ? new[] { (200, 10) } : Array.Empty<(int, int)>()).ToJsonString(), out _);
        var popup = PopupOf(p => p.UpdateUI(data));

        Assert.Equal(label, popup.m_LabelOfButton!.text);
        Assert.Equal(hasReward, popup.m_RootOfReward!.activeSelf);
        // The taken mark follows the obtain time on each slot. For the mail without rewards the
        // list is empty and this check passes by itself.
        Assert.All(popup.m_List, s => Assert.Equal(obtained != 0, s.m_RootOfDisable!.activeSelf));
    }

    /// <summary>
    /// The change happens between four and five: up to four slots fit the view and are centred, the
    /// fifth makes the row longer than the view and it starts at the left.
    /// </summary>
    [Theory]
    [InlineData(1, UIWidget.Pivot.Center)]
    [InlineData(4, UIWidget.Pivot.Center)]
    [InlineData(5, UIWidget.Pivot.Left)]
    public void More_than_four_rewards_line_up_from_the_left(int count, UIWidget.Pivot pivot)
    {
        var rewards = new[] { (200, 1), (201, 1), (211, 1), (228, 1), (290, 1) }.Take(count).ToArray();
        var data = JsonRecord.ParseObject<MailData>(Mail(8, "M", 5, 0, rewards).ToJsonString(), out _);
        var popup = PopupOf(p => p.UpdateUI(data));

        Assert.Equal(count, popup.m_List.Count);
        Assert.Equal(pivot, popup.m_Grid!.pivot);
        // On screen: a row that fits sits centred in the popup; a longer one starts at the view's left edge.
        var xs = popup.m_List.Select(static s => s.transform.localToWorldMatrix.M41).ToArray();
        // A centred row has its outermost slots at equal distances from 0. A long row has its
        // first slot's centre half a cell inside the left edge of the view, with 3 units of
        // tolerance.
        if (pivot == UIWidget.Pivot.Center) Assert.Equal(0f, (xs.Min() + xs.Max()) / 2f, 1);
        else Assert.InRange(xs.Min(), -UIMailPopup.kREWARD_VIEW_WIDTH / 2f + UIMailRewardSlot.kCELL_WIDTH / 2f - 3f, -UIMailPopup.kREWARD_VIEW_WIDTH / 2f + UIMailRewardSlot.kCELL_WIDTH / 2f + 3f);
    }

    /// <summary>
    /// Item 202 is left out only when the server's REVIEW_VERSION is 15 and the mail comes from
    /// another article. SHOP_INDEX "202" keeps it at 15, and version 14 keeps it for any mail.
    /// </summary>
    [Theory]
    [InlineData(15, "", false)]
    [InlineData(15, "202", true)]
    [InlineData(14, "", true)]
    public void A_build_under_review_hides_the_advert_removal_except_in_its_own_article(int reviewVersion, string shopIndex, bool isShown)
    {
        // Set before the popup is filled, because UpdateUI decides there which rewards get a slot.
        Data().m_ServerData.REVIEW_VERSION = reviewVersion;
        var data = JsonRecord.ParseObject<MailData>(Mail(9, "M", 5, 0, (200, 1), (202, 1)).ToJsonString(), out _);
        data.SHOP_INDEX = shopIndex;
        var popup = PopupOf(p => p.UpdateUI(data));

        Assert.Equal(isShown, popup.m_List.Any(static s => s.GetData()!.ITEM_CODE == 202));
    }

    /// <summary>
    /// The end is held in Unix milliseconds and shown as UTC in the current culture, so the
    /// expected text is formatted the same way instead of being written out. The puzzle type
    /// replaces the mail's own title and message with texts 7004 and 7005.
    /// </summary>
    [Fact]
    public void A_mail_with_an_end_shows_it_and_the_puzzle_mail_has_its_fixed_texts()
    {
        var end = new DateTimeOffset(2031, 3, 4, 5, 6, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();
        var data = JsonRecord.ParseObject<MailData>(Mail(10, "M", 5, 0, (200, 1)).ToJsonString(), out _);
        data.EDDT = end;
        data.TYPE = MailData.kTYPE.PuzzleReward;
        var popup = PopupOf(p => p.UpdateUI(data));

        Assert.Equal(new DateTime(2031, 3, 4, 5, 6, 0, DateTimeKind.Utc).ToString(CultureInfo.CurrentCulture), popup.m_LabelOfExpire!.text);
        Assert.Equal(TextManager.Instance.GetBundleText(7004), popup.m_LabelOfTitle!.text);
        Assert.Equal(TextManager.Instance.GetBundleText(7005), popup.m_LabelOfMessage!.text);
    }

    private static DataManager Data() => DataManager.Instance;
}
