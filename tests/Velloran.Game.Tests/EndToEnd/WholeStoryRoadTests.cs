using System.Diagnostics;
using System.Text.Json.Nodes;
using Velloran.Engine;
using Xunit.Abstractions;

namespace Velloran.Game.Tests.EndToEnd;

/// <summary>
/// One new player, from the first start, through every ending of the sample story by touches on
/// the real screens: each round follows the story line to one ending, courting one resident with
/// the options, gifts, special nights and memories a player on that road would take, and the
/// backend's own record is read at every ending. The first round is read by touches and auto
/// mode; later rounds skip what was read before.
/// </summary>
public sealed class WholeStoryRoadTests : EndToEndFixture
{
    private const int kREN = 2, kSORA = 3, kELIAS = 4, kMINA = 5;
    // Targets of a round that court nobody: the ending with no condition, and the one opened by the puzzle.
    private const int kNORMAL = 1, kHIDDEN = 6;
    private const int kFESTIVAL_ROBE = 260;
    private const string kNAME = "Ada";
    // The VALUE row of the gems the full puzzle's mail pays.
    private const int kVALUE_PUZZLE_COMPLETE_REWARD = 30032;

    private readonly ITestOutputHelper m_Output;
    private readonly List<string> m_Road = new();

    public WholeStoryRoadTests(ITestOutputHelper output) => m_Output = output;

    private void Note(string step)
    {
        m_Road.Add(step);
        var line = $"{m_Clock.Elapsed.TotalSeconds,7:F1}s  {step}";
        m_Output.WriteLine(line);
        // The road is long: a tester can follow it as it goes.
        if (Environment.GetEnvironmentVariable("VELLORAN_ROAD_LOG") is { Length: > 0 } file) File.AppendAllText(file, line + Environment.NewLine);
    }

    private readonly Stopwatch m_Clock = new();

    [Fact]
    public async Task A_new_player_reaches_every_ending_by_the_players_road_and_starts_the_next_round()
    {
        m_Clock.Start();
        var lobby = FirstStartToLobby();
        var endings = new List<int>();
        // Ren, Sora, Elias and Mina in turn, then the ending with no condition, then the hidden one.
        foreach (var target in new[] { kREN, kSORA, kELIAS, kMINA, kNORMAL, kHIDDEN })
        {
            int round = Data.m_UserData!.STORY.ROUND;
            Note($"round {round}: towards {(target is kNORMAL ? "the normal ending" : target is kHIDDEN ? "the hidden ending" : TextManager.Instance.GetBundleText(target))}");
            var (ending, title) = WalkRound(lobby, target);
            endings.Add(ending);

            var doc = await StoredDocumentAsync();
            var story = (JsonObject)doc["STORY"]!;
            Assert.Equal(round + 1, (int)story["ROUND"]!);
            Assert.Equal(0, (int)story["SCENE_NUMBER"]!);
            Assert.Contains(ending, Indices(story["CLEAR"]));
            Assert.Equal("", (string)doc["NAME"]!);
            Assert.Equal(kNAME, (string)doc["PREV_NAME"]!);
            if (target is not kNORMAL and not kHIDDEN)
                Assert.True(Favor(doc, target) >= NeedFavor(ending), $"favour {Favor(doc, target)} with {target} at its ending");

            lobby = title is null ? NextRoundFromTheLobby() : NextRound(title);
        }
        Assert.Equal(new[] { 132, 133, 134, 135, 131, 136 }, endings);

        // Every episode of the table was read on the road: the story line, both festivals, every
        // night, every gift's episode, every memory and every ending.
        var cleared = Indices((await StoredDocumentAsync())["STORY"]!["CLEAR"]).ToHashSet();
        var never = TableManager.Instance.GetDirectionData().Where(d => !cleared.Contains(d.INDEX)).Select(d => d.DIRECTION_FILE).ToList();
        Assert.True(never.Count == 0, "never read: " + string.Join(", ", never));

        // The next round: the story line starts again at the prologue, under a new name.
        Note("the seventh round begins");
        PlayNext(lobby);
        Assert.Equal(1, Data.m_UserData!.STORY.SCENE_NUMBER);
        var last = await StoredDocumentAsync();
        Assert.Equal(1, (int)last["STORY"]!["SCENE_NUMBER"]!);
        Assert.Equal(kNAME, (string)last["NAME"]!);
        Assert.Empty(Errors);
        m_Output.WriteLine($"whole story: {m_Clock.Elapsed.TotalSeconds:F1} s");
    }

    // --- the road ---------------------------------------------------------------------------------

    /// <summary>The first start: download, first-run notice, sign-in, the prologue's name, the tutorial.</summary>
    private UILobby FirstStartToLobby()
    {
        var title = FirstStartToSignedInTitle();
        CloseNotices();
        Tap(title, "BtnTouchToStart");
        Note("touch to start: the prologue");
        // A player who skipped the built-in prologue during the download is asked for a name first.
        AddUntilStep("the prologue plays", () => Story.IsPlay() && Story.GetCurrentDirectionData()?.TYPE == DirectionData.kTYPE.Prologue || Layers.HasKey<UIInputNamePopup>(), 60);
        PlayEpisode(kREN);
        BackInTheLobby();
        SettleLobby();
        return WaitForTop<UILobby>();
    }

    /// <summary>One round from wherever the story line stands to the target's ending; answers the ending and the title it leads to.</summary>
    private (int ending, UITitle? title) WalkRound(UILobby lobby, int target)
    {
        for (int step = 0; step < 40; step++)
        {
            SettleLobby();
            var next = Story.GetNextDirectionData();
            Assert.True(next is not null, $"the lobby offers nothing at scene {Data.m_UserData!.STORY.SCENE_NUMBER}");
            if (lobby.CurrentStoryButton == UILobby.kSTORY_BUTTON.Ending)
                return PlayEnding(lobby, target);
            if (lobby.CurrentStoryButton == UILobby.kSTORY_BUTTON.Special)
                SpendTheNight(lobby, target);
            else
            {
                if (lobby.CurrentStoryButton == UILobby.kSTORY_BUTTON.Critical && target == kSORA)
                    DressForTheFestival(lobby);
                PlayNext(lobby);
            }
            GiveGifts(target);
            ReadOpenMemories(target);
        }
        Assert.Fail("the round never reached an ending");
        return default;
    }

    /// <summary>Touches the lobby's story button and plays what it starts to its end, back to the lobby.</summary>
    private void PlayNext(UILobby lobby)
    {
        var next = Story.GetNextDirectionData()!;
        Note($"scene {next.SCENE_NUMBER.CURRENT}: {next.DIRECTION_FILE}");
        Tap(lobby, "Btn" + lobby.CurrentStoryButton);
        AddUntilStep($"{next.DIRECTION_FILE} plays", () => Story.IsPlay() && Story.GetCurrentDirectionData() is not null || Layers.HasKey<UIInputNamePopup>()
            || Layers.GetObject<UICharacterPopup>() is { Variant: UICharacterPopup.kNOTIFY.Critical }, 30);
        if (Layers.GetObject<UICharacterPopup>() is { Variant: UICharacterPopup.kNOTIFY.Critical } advice)
        {
            // The festival's dress code, answered by going in the coat the player wears.
            Note("  the festival's advice: go as I am");
            TapInside(advice.m_ListOfCustomButton[1].CacheGameObject);
            AddUntilStep($"{next.DIRECTION_FILE} plays", () => Story.IsPlay() && Story.GetCurrentDirectionData() is not null, 30);
        }
        PlayEpisode(m_Target);
        BackInTheLobby();
        TakeEpisodeReward();
    }

    private int m_Target = kREN;

    /// <summary>
    /// Plays the running episode to its end: the first round by touches (with auto mode for the
    /// first episode after the prologue), later rounds with the option bar's skip; the name is
    /// typed when the story asks for it.
    /// </summary>
    private void PlayEpisode(int target)
    {
        m_Target = target;
        for (int guard = 0; guard < 40; guard++)
        {
            if (Layers.HasKey<UIInputNamePopup>())
            {
                TypeName();
                AddUntilStep("the episode starts after the name", () => Story.IsPlay() && Story.GetCurrentDirectionData() is not null, 30);
                continue;
            }
            if (!Story.IsPlay() || Story.GetCurrentDirectionData() is null) return;
            ReadOn();
            if (Layers.HasKey<UIInputNamePopup>()) continue;
            if (Layers.IsActive<UIShop>())
                Assert.Fail($"the shop opened at row {Story.GetCurrentIndex()} of {Story.GetCurrentDirectionData()?.DIRECTION_FILE}: the purse is short");
            if (OpenPopup() is { } popup)
                Assert.Fail($"a popup stands over the story: {popup.Message}");
            if (Story.State == StoryManager.kSTATE.Select)
            {
                int index = Pick(Select);
                Choose(index);
                AddUntilStep($"option {index} is taken", () => Story.State != StoryManager.kSTATE.Select || Layers.IsActive<UIShop>() || Layers.HasKey<UIStoryObjectPopup>(), 20);
                if (Layers.GetObject<UIStoryObjectPopup>() is { } objectPopup)
                {
                    // The object the option needs, bought from its popup; then the option is taken with it.
                    Note($"  the story object {objectPopup.m_Data?.NEED_INDEX} for option {index}");
                    Tap(objectPopup, "Purchase");
                    WaitForGone<UIStoryObjectPopup>();
                    AddUntilStep("the object is held", () => Data.GetItemQty(objectPopup.m_Data!.NEED_INDEX) > 0, 20);
                    Choose(index);
                    AddUntilStep($"option {index} is taken", () => Story.State != StoryManager.kSTATE.Select, 20);
                }
            }
        }
        Assert.Fail("the episode never ended");
    }

    /// <summary>Touches through the rows (skipping when the option bar offers it) until a choice, the end, or another screen.</summary>
    private void ReadOn()
    {
        var option = Layers.GetObject<UIStoryOption>();
        bool skip = option is not null && option.IsSkipShown;
        if (m_UseAuto && option is not null && Story.Auto == kAUTO.None && !skip)
        {
            Tap(option, "Auto");
            Note("  auto mode on");
            m_UseAuto = false;
        }
        for (int i = 0; i < 800; i++)
        {
            AddUntilStep("the row finishes", () => IsLeft() || IsAsideFromStory()
                || (!Story.IsEnableDirection() || Story.State == StoryManager.kSTATE.Select) && !Layers.IsActive<UINetworkProgress>(), 30);
            if (IsLeft() || IsAsideFromStory()) return;
            if (Story.State == StoryManager.kSTATE.Select)
            {
                AddUntilStep("the choice opens", () => Layers.GetObject<UISelect>() is { } s && s.Slots.Any(x => x.CacheGameObject.activeInHierarchy), 10);
                return;
            }
            if (Story.Auto != kAUTO.None)
            {
                // Auto mode moves on by itself; a touch is needed only where it stops (the last row).
                int row = Story.GetCurrentIndex();
                if (Run(() => IsLeft() || IsAsideFromStory() || Story.State == StoryManager.kSTATE.Select || Story.GetCurrentIndex() != row, 8)) continue;
                option = Layers.GetObject<UIStoryOption>();
                if (option is not null) Tap(option, "Auto");
            }
            if (skip && Layers.GetObject<UIStoryOption>() is { } bar && bar.IsSkipShown && Story.State != StoryManager.kSTATE.Select)
            {
                int row = Story.GetCurrentIndex();
                // One touch: the skip may carry the story to its end, and the bar goes with it.
                if (FindButton(bar, "Skip") is { } button && UICamera.Raycast(CentreOf(button)) is { } hit && hit.transform.IsChildOf(button.transform))
                {
                    var at = CentreOf(button);
                    m_Host.Tap(at.X, at.Y);
                }
                m_Host.Frames(2);
                if (Story.GetCurrentIndex() != row || IsLeft()) continue;
            }
            TapEmpty();
        }
        Assert.Fail($"reading stalled at row {Story.GetCurrentIndex()} of {Story.GetCurrentDirectionData()?.DIRECTION_FILE}");
    }

    private bool m_UseAuto = true;

    private static bool IsLeft() => !Story.IsPlay() || Story.GetCurrentDirectionData() is null;

    private void TypeName()
    {
        WaitForTop<UIInputNamePopup>();
        m_Host.Type(kNAME + "\r");
        m_Host.Frame();
        WaitForPopupAndConfirm(string.Format(System.Globalization.CultureInfo.InvariantCulture, Local(UIInputNamePopup.kSTRING_DECIDE_NAME), kNAME));
        WaitForGone<UIInputNamePopup>();
    }

    /// <summary>
    /// After an episode: the advert shown between episodes now and then is watched to the end of
    /// its countdown and closed, then the lobby's rewards are taken.
    /// </summary>
    private void BackInTheLobby()
    {
        AddUntilStep("the episode is left", () =>
        {
            if (Layers.GetObject<UIAdvert>() is { IsCountdownOver: true } advert && FindButton(advert, "BtnClose") is not null)
            {
                Note("  an advert between episodes, closed after its countdown");
                Tap(advert, "BtnClose");
                WaitForGone<UIAdvert>();
            }
            return !Layers.HasKey<UIAdvert>() && Layers.IsActive<UILobby>() && !Layers.HasKey<UIFade>() && Story.GetCurrentDirectionData() is null;
        }, 90);
        TakeClearRewards();
    }

    /// <summary>The main episode's reward popup, taken as it comes.</summary>
    private void TakeEpisodeReward()
    {
        m_Host.Frames(5);
        if (Layers.GetObject<UIStoryRewardPopup>() is not { } reward) return;
        AddUntilStep("the reward can be taken", () => reward.m_RootOfConfirmButton!.activeSelf);
        Tap(reward, "ConfirmButton");
        WaitForGone<UIStoryRewardPopup>();
        BackInTheLobby();
    }

    /// <summary>Whatever the lobby shows over itself when it comes back (rewards, the review question, daily popups), answered as a player would.</summary>
    private void SettleLobby()
    {
        for (int i = 0; i < 10; i++)
        {
            m_Host.Frames(5);
            if (Layers.GetObject<UIStoryRewardPopup>() is not null) { TakeEpisodeReward(); continue; }
            if (Layers.GetObject<UIItemPopup>() is not null) { BackInTheLobby(); continue; }
            if (Layers.GetObject<UICharacterPopup>() is { Variant: UICharacterPopup.kNOTIFY.Review } review)
            {
                // The review request: not now.
                TapObject(review.m_ListOfCustomButton[^1].m_SpriteOfButton!.gameObject);
                WaitForGone<UICharacterPopup>();
                continue;
            }
            if (Layers.HasKey<UIAttendance>() || Layers.HasKey<UICurrencySalePopUp>()) { CloseDailyPopups(); continue; }
            break;
        }
        AddUntilStep("the lobby waits", () => Layers.IsTop<UILobby>() && !Layers.IsActive<UINetworkProgress>(), 30);
    }

    // --- choices ----------------------------------------------------------------------------------

    /// <summary>
    /// How a player courting one resident picks: a gift that opens that resident's gift episode,
    /// a puzzle piece (any on the road to the hidden ending, a missing one otherwise), favour with
    /// that resident and gifts meant for them; never an advert, nor a price the purse cannot pay.
    /// </summary>
    private int Pick(UISelect select)
    {
        var shown = select.Slots.Where(s => s.CacheGameObject.activeInHierarchy).ToList();
        return shown
            .Select((s, i) => (Slot: s, Order: i, Score: Score(s)))
            .OrderByDescending(static x => x.Score).ThenBy(static x => x.Order).First().Slot.GetData()!.SELECT_INDEX;
    }

    private int Score(UISelectSlot slot)
    {
        var option = slot.GetData()!;
        var state = slot.GetState();
        var tables = TableManager.Instance;
        if (option.AD || state == UISelectSlot.kSTATE.NeedAd) return -1000;
        // A story object not held is sold by its own popup: bought only for a puzzle piece still missing, the purse kept for nights and memories.
        if (state == UISelectSlot.kSTATE.NeedObject
            && !(option.REWARD.Exists(r => r.TYPE == (int)SelectRewardData.kTYPE.Item && tables.GetItemType(r.ITEM_CODE) == ItemData.kTYPE.Puzzle && Data.GetItemQty(r.ITEM_CODE) == 0)
                 && tables.m_ListOfShopData.Find(a => a.INDEX == option.PAY.NEED_INDEX) is { } article
                 && Data.GetItemQty(article.PAYMENT.ITEM_CODE) >= article.PAYMENT.QTY + Reserve(article.PAYMENT.ITEM_CODE)))
            return -500;
        if (state == UISelectSlot.kSTATE.NeedPurchase && Data.GetItemQty(option.PAY.NEED_INDEX) < option.PAY.NEED_QTY + Reserve(option.PAY.NEED_INDEX))
            return -500;
        int score = 0;
        foreach (var reward in option.REWARD)
        {
            if (reward.TYPE == (int)SelectRewardData.kTYPE.Favor && reward.ITEM_CODE == m_Target)
                score += reward.QTY;
            else if (reward.TYPE == (int)SelectRewardData.kTYPE.Item && tables.GetItemType(reward.ITEM_CODE) == ItemData.kTYPE.Puzzle
                     && (m_Target == kHIDDEN || Data.GetItemQty(reward.ITEM_CODE) == 0))
                score += 100;
            else if (reward.TYPE == (int)SelectRewardData.kTYPE.Item && tables.GetItemData(reward.ITEM_CODE) is { ITEM_TYPE: ItemData.kTYPE.Gift } gift && gift.CHAR_CODE == m_Target)
                score += GiftEpisode(gift.ITEM_CODE) is not null ? 200 : 20;
        }
        return score;
    }

    /// <summary>Gems kept back for the night and the memories ahead, so a priced option does not spend them.</summary>
    private static int Reserve(int itemCode) => itemCode == Constants.kITEM_GEM ? 50 : itemCode == Constants.kITEM_TICKET ? 1 : 0;

    private static DirectionData? GiftEpisode(int giftCode)
        => TableManager.Instance.GetDirectionData().FirstOrDefault(d => d.TYPE == DirectionData.kTYPE.Gift && d.PAY.NEED_INDEX == giftCode);

    // --- the room and the special night -----------------------------------------------------------

    private UILobbyNav Nav => Layers.GetObject<UILobbyNav>()!;

    private UIRoom Room => Layers.GetObject<UIRoom>()!;

    private void ToRoom()
    {
        if (Nav.STATE == UILobbyNav.kSTATE.Room) return;
        if (Nav.STATE == UILobbyNav.kSTATE.Wardrobe) ToLobbyPage();
        TapObject(Nav.m_RootOfRightButton!);
        AddUntilStep("the room page slides in", () => Nav.STATE == UILobbyNav.kSTATE.Room, 5);
        // The page slides for a quarter of a second; a touch lands once it stands.
        m_Host.Seconds(0.4f);
    }

    private void ToWardrobe()
    {
        if (Nav.STATE == UILobbyNav.kSTATE.Wardrobe) return;
        if (Nav.STATE == UILobbyNav.kSTATE.Room) ToLobbyPage();
        TapObject(Nav.m_RootOfLeftButton!);
        AddUntilStep("the wardrobe slides in", () => Nav.STATE == UILobbyNav.kSTATE.Wardrobe, 5);
        // The page slides for a quarter of a second; a touch lands once it stands.
        m_Host.Seconds(0.4f);
    }

    private void ToLobbyPage()
    {
        if (Nav.STATE == UILobbyNav.kSTATE.Lobby) return;
        var back = Nav.STATE == UILobbyNav.kSTATE.Room ? Nav.m_RootOfLeftButton! : Nav.m_RootOfRightButton!;
        TapObject(back);
        AddUntilStep("the lobby page slides back", () => Nav.STATE == UILobbyNav.kSTATE.Lobby, 5);
        // The page slides for a quarter of a second; a touch lands once it stands.
        m_Host.Seconds(0.4f);
    }

    private UIRoomSlot Resident(int character) => Room.m_List.Single(s => s.m_Data!.INDEX == character);

    /// <summary>
    /// A special night: the story button slides the room in with its banner; the courted resident
    /// is touched and the night spent together at its price, or, courting nobody, the night passes
    /// alone (once by the selector, once by the banner's own button).
    /// </summary>
    private void SpendTheNight(UILobby lobby, int target)
    {
        var night = Story.GetNextDirectionData()!;
        Tap(lobby, "Btn" + lobby.CurrentStoryButton);
        AddUntilStep("the room opens for the night", () => Nav.STATE == UILobbyNav.kSTATE.Room && Room.IsSpecialUI, 10);
        m_Host.Seconds(0.4f);
        int next = night.SCENE_NUMBER.NEXT;
        if (target is >= kREN and <= kMINA)
        {
            var episode = TableManager.Instance.GetDirectionData().Single(d => d.TYPE == DirectionData.kTYPE.Special
                && d.SCENE_NUMBER.CURRENT == night.SCENE_NUMBER.CURRENT && d.IF.Exists(i => i.NEED_TYPE == IfData.kTYPE.Character && i.NEED_INDEX == target));
            Note($"scene {night.SCENE_NUMBER.CURRENT}: the night with {TextManager.Instance.GetBundleText(target)} ({episode.DIRECTION_FILE}, {episode.PAY.NEED_QTY} of {episode.PAY.NEED_INDEX}; held {Data.GetItemQty(episode.PAY.NEED_INDEX)})");
            for (int attempt = 0; ; attempt++)
            {
                TapInside(Resident(target).gameObject);
                var selector = WaitForTop<UISpecialSelector>();
                TapOption(selector, 0);
                AddUntilStep($"{episode.DIRECTION_FILE} plays", () => Story.GetCurrentDirectionData()?.INDEX == episode.INDEX && Story.IsPlay() || Layers.IsActive<UIShop>(), 30);
                if (!Layers.IsActive<UIShop>()) break;
                // A short purse opens the shop: the night's price is bought there, then asked again.
                Assert.True(attempt == 0, $"the night with {target} needs {episode.PAY.NEED_QTY} of {episode.PAY.NEED_INDEX}; the player holds {Data.GetItemQty(episode.PAY.NEED_INDEX)} after the shop");
                BuyFromTheShop(episode.PAY.NEED_INDEX, episode.PAY.NEED_QTY);
            }
            PlayEpisode(target);
            BackInTheLobby();
        }
        else if (m_AloneBySelector = !m_AloneBySelector)
        {
            Note($"scene {night.SCENE_NUMBER.CURRENT}: alone, by the selector");
            TapInside(Resident(kREN).gameObject);
            var selector = WaitForTop<UISpecialSelector>();
            // Choosing again first keeps the room in its special mode.
            TapOption(selector, 1);
            WaitForGone<UISpecialSelector>();
            Assert.True(Room.IsSpecialUI);
            TapInside(Resident(kSORA).gameObject);
            TapOption(WaitForTop<UISpecialSelector>(), 2);
            AddUntilStep("the night passes", () => Data.m_UserData!.STORY.SCENE_NUMBER == next, 20);
        }
        else
        {
            Note($"scene {night.SCENE_NUMBER.CURRENT}: alone, by the banner");
            Tap(Room, "BtnAlone");
            AddUntilStep("the night passes", () => Data.m_UserData!.STORY.SCENE_NUMBER == next, 20);
        }
        AddUntilStep("back on the lobby page", () => Layers.IsActive<UILobby>() && Story.GetCurrentDirectionData() is null, 60);
        if (Nav.STATE != UILobbyNav.kSTATE.Lobby) ToLobbyPage();
    }

    private bool m_AloneBySelector;

    private static bool IsTouchable(GameObject button)
        => UICamera.Raycast(CentreOf(button)) is { } hit && (hit == button || hit.transform.IsChildOf(button.transform));

    private void TapOption(UISpecialSelector selector, int option) => TapInside(selector.Options[option].CacheGameObject);

    /// <summary>Touches a slot or button where it takes touches: its own collider, or the first one inside it.</summary>
    private void TapInside(GameObject go)
        => TapObject(go.GetComponent<BoxCollider>() is { enabled: true } ? go : go.GetComponentsInChildren<BoxCollider>().First(c => c.enabled && c.gameObject.activeInHierarchy).gameObject);

    /// <summary>
    /// The shop a short purse opened: the article that sells the item for gems is bought from the
    /// item tab, the shop closed, and the mail it arrives in taken from the mailbox.
    /// </summary>
    private void BuyFromTheShop(int itemCode, int qty)
    {
        var shop = WaitForTop<UIShop>();
        var article = TableManager.Instance.m_ListOfShopData.First(a => a.PAYMENT.ITEM_CODE == Constants.kITEM_GEM && a.ACTIVE && a.REWARD.Count == 1 && a.REWARD[0].ITEM_CODE == itemCode && a.REWARD[0].QTY >= qty);
        Note($"  the shop: article {article.INDEX} for {article.PAYMENT.QTY} gems (held {Data.GetItemQty(Constants.kITEM_GEM)})");
        Tap(shop, "TabItem");
        UIShopSlot? slot = null;
        AddUntilStep($"article {article.INDEX} is listed", () => (slot = shop.CacheGameObject.GetComponentsInChildren<UIShopSlot>().FirstOrDefault(s => s.m_Data?.INDEX == article.INDEX)) is not null, 5);
        // The article may stand below the shop's visible list: the list is dragged up until its price button shows.
        var price = FindButton(slot!, "BtnPrice")!;
        for (int drag = 0; drag < 6 && !IsTouchable(price); drag++)
        {
            m_Host.Press(0f, -250f);
            m_Host.Frame();
            for (int step = 1; step <= 10; step++) { m_Host.Move(0f, -250f + step * 30f); m_Host.Frame(); }
            m_Host.Release(0f, 50f);
            m_Host.Seconds(0.6f);
        }
        // The card opens the article as its price does; a player touches whichever the list leaves free.
        TapObject(IsTouchable(price) ? price : slot!.CacheGameObject.GetComponentsInChildren<BoxCollider>().First(c => c.enabled && c.gameObject != price).gameObject);
        var popup = WaitForTop<UIPackagePopup>();
        int gems = Data.GetItemQty(Constants.kITEM_GEM);
        Tap(popup, "BtnPrice");
        AddUntilStep("the article is bought", () => Data.GetItemQty(Constants.kITEM_GEM) == gems - article.PAYMENT.QTY && !Layers.HasKey<UIPackagePopup>(), 20);
        Tap(shop, "BtnClose");
        WaitForGone<UIShop>();
        // Back at the question that sent the player to the shop: choose again, to ask once the purse holds the price.
        if (Layers.GetObject<UISpecialSelector>() is { } selector)
        {
            TapOption(selector, 1);
            WaitForGone<UISpecialSelector>();
        }
        if (Data.GetItemQty(itemCode) >= qty) return;
        Tap(Nav, "BtnMail");
        var mail = WaitForTop<UIMail>();
        Tap(mail, "BtnObtainAll");
        var claim = WaitForTop<UIMailPopup>();
        Tap(claim, "Button");
        AddUntilStep("the mail is taken", () => Data.GetItemQty(itemCode) >= qty, 20);
        for (int i = 0; i < 10 && Layers.HasKey<UIMailPopup>(); i++) { m_Host.Back(); m_Host.Frames(3); }
        for (int i = 0; i < 10 && Layers.GetObject<UIItemPopup>() is { } items; i++) { Tap(items, "Dim"); m_Host.Frames(2); }
        if (Layers.GetObject<UIMail>() is { } open) { Tap(open, "Close"); WaitForGone<UIMail>(); }
    }

    /// <summary>
    /// Gifts held for the courted resident (or for anyone) go to them from the room, and a gift
    /// that opens an episode not read yet goes to its resident on any road; such an episode plays
    /// right after the gift.
    /// </summary>
    private void GiveGifts(int target)
    {
        var tables = TableManager.Instance;
        // A resident not met yet this round takes no visit.
        bool Met(int character) => Data.IsClearStory(tables.GetCharacterData(character)!.UNLOCK);
        bool Usable(ItemData g, int character) => Data.GetItemQty(g.ITEM_CODE) > 0 && Data.IsUsableGiftItem(g.ITEM_CODE, character) == DataManager.kGIFT_STATE.Usable;
        var gifts = tables.GetItemDatas(ItemData.kTYPE.Gift);
        var plan = new List<(int to, ItemData gift)>();
        if (target is >= kREN and <= kMINA && Met(target))
            plan.AddRange(gifts.Where(g => (g.CHAR_CODE == target || g.CHAR_CODE == (int)kCHARACTER.Player) && Usable(g, target)).Select(g => (target, g)));
        plan.AddRange(gifts.Where(g => g.CHAR_CODE != target && GiftEpisode(g.ITEM_CODE) is { } e && !Data.IsClearStoryAll(e.INDEX)
            && g.CHAR_CODE is >= kREN and <= kMINA && Met(g.CHAR_CODE) && Usable(g, g.CHAR_CODE)).Select(g => (g.CHAR_CODE, g)));
        if (plan.Count == 0) return;
        ToRoom();
        foreach (var (to, gift) in plan)
        {
            if (Layers.GetObject<UIRoomInfo>() is { } other && other.m_Character?.Data?.CODE != to)
            {
                Tap(other, "BtnClose");
                WaitForGone<UIRoomInfo>();
            }
            if (!Layers.HasKey<UIRoomInfo>())
            {
                TapInside(Resident(to).gameObject);
                WaitForTop<UIRoomInfo>();
            }
            var info = Layers.GetObject<UIRoomInfo>()!;
            int favour = Data.GetFavor(to);
            Note($"  gift {gift.ITEM_CODE} to {to} (favour {favour})");
            TapInside(info.m_List.Single(s => s.m_Data!.ITEM_CODE == gift.ITEM_CODE).gameObject);
            AddUntilStep("the gift is given", () => Data.IsUsableGiftItem(gift.ITEM_CODE, to) == DataManager.kGIFT_STATE.Duplicate, 20);
            Assert.True(Data.GetFavor(to) > favour || favour == tables.GetCharacterData(to)!.MAX_FAVOR);
            if (GiftEpisode(gift.ITEM_CODE) is { } episode && !Data.IsClearStory(episode.INDEX))
            {
                AddUntilStep($"the gift's episode {episode.DIRECTION_FILE} plays", () => Story.IsPlay() && Story.GetCurrentDirectionData()?.INDEX == episode.INDEX, 30);
                Note($"  {episode.DIRECTION_FILE}");
                PlayEpisode(target);
                BackInTheLobby();
                // The visit the gift was given in comes back, on the room page.
                AddUntilStep("back in the visit", () => Layers.IsActive<UIRoomInfo>() && Nav.STATE == UILobbyNav.kSTATE.Room, 30);
                m_Host.Seconds(0.4f);
            }
            else
                AddUntilStep("the favour effect ends", () => !Layers.HasKey<UIFavorEffect>(), 10);
        }
        if (Layers.GetObject<UIRoomInfo>() is { } open)
        {
            Tap(open, "BtnClose");
            WaitForGone<UIRoomInfo>();
        }
        ToLobbyPage();
    }

    // --- the diary --------------------------------------------------------------------------------

    /// <summary>Memories of the courted resident that have opened are bought and read from the diary.</summary>
    private void ReadOpenMemories(int target)
    {
        var open = TableManager.Instance.GetDirectionData()
            .Where(d => d.TYPE == DirectionData.kTYPE.Memory && !Data.HasPurchaseStory(d.INDEX) && IsOpen(d))
            .ToList();
        foreach (var memory in open)
        {
            if (Data.GetItemQty(memory.PAY.NEED_INDEX) < memory.PAY.NEED_QTY) continue;
            var diary = OpenDiaryAt(memory);
            var button = diary.m_ListOfMemory.Single(m => m.m_Data!.INDEX == memory.INDEX);
            Assert.Equal(UIDiaryMemoryButton.kSTATUS.Sale, button.m_Status);
            Note($"  memory {memory.DIRECTION_FILE} from the diary");
            TapInside(button.m_RootOfSale!);
            AddUntilStep($"{memory.DIRECTION_FILE} plays", () => Story.IsPlay() && Story.GetCurrentDirectionData()?.INDEX == memory.INDEX, 30);
            PlayEpisode(target);
            BackInTheLobby();
            if (Layers.GetObject<UIDiary>() is { } back) { Tap(back, "BtnBack"); WaitForGone<UIDiary>(); }
            SettleLobby();
        }
    }

    private static bool IsOpen(DirectionData memory)
        => memory.IF.All(i => i.NEED_TYPE switch
        {
            IfData.kTYPE.Favor => Data.GetFavor(i.NEED_INDEX) >= i.NEED_QTY,
            IfData.kTYPE.Story => Data.IsClearStoryAll(i.NEED_INDEX),
            IfData.kTYPE.Character => Data.IsClearStoryAll(TableManager.Instance.GetCharacterData(i.NEED_INDEX)!.UNLOCK),
            _ => true,
        });

    private UIDiary OpenDiaryAt(DirectionData memory)
    {
        var lobby = Layers.GetObject<UILobby>()!;
        Tap(lobby, "BtnDiary");
        var diary = WaitForTop<UIDiary>();
        int character = memory.IF.First(i => i.NEED_TYPE is IfData.kTYPE.Character or IfData.kTYPE.Favor).NEED_INDEX;
        if (diary.m_CharacterIndex != character)
        {
            TapInside(diary.m_ListOfTab.Single(t => t.m_CharacterIndex == character).gameObject);
            AddUntilStep("the diary shows that character", () => diary.m_CharacterIndex == character, 5);
        }
        return diary;
    }

    // --- the wardrobe -----------------------------------------------------------------------------

    /// <summary>
    /// The festival on Sora's road: the story button's dress-code advice sends the player to the
    /// wardrobe, where the robe is bought and put on; the lobby then offers the festival in it.
    /// </summary>
    private void DressForTheFestival(UILobby lobby)
    {
        if (Data.m_UserData!.CLOTHES_INDEX == kFESTIVAL_ROBE) return;
        Tap(lobby, "Btn" + lobby.CurrentStoryButton);
        var advice = WaitForTop<UICharacterPopup>();
        Assert.Equal(UICharacterPopup.kNOTIFY.Critical, advice.Variant);
        Note("  the festival's advice: to the wardrobe for the robe");
        TapInside(advice.m_ListOfCustomButton[0].CacheGameObject);
        AddUntilStep("the wardrobe slides in", () => !Layers.HasKey<UICharacterPopup>() && Nav.STATE == UILobbyNav.kSTATE.Wardrobe, 10);
        m_Host.Seconds(0.4f);
        var wardrobe = Layers.GetObject<UIWardrobe>()!;
        if (!Data.HasCostume(kFESTIVAL_ROBE))
        {
            TapInside(wardrobe.FindSlot(kFESTIVAL_ROBE)!.gameObject);
            var popup = WaitForTop<UIWardrobePopup>();
            Tap(popup, "BtnBuy");
            AddUntilStep("the robe is bought", () => Data.HasCostume(kFESTIVAL_ROBE) || Layers.IsActive<UIShop>(), 20);
            Assert.False(Layers.IsActive<UIShop>(), $"the robe costs more than the {Data.GetItemQty(Constants.kITEM_GEM)} gems held");
            WaitForGone<UIWardrobePopup>();
        }
        TapInside(wardrobe.FindSlot(kFESTIVAL_ROBE)!.gameObject);
        AddUntilStep("the robe is worn", () => Data.m_UserData!.CLOTHES_INDEX == kFESTIVAL_ROBE, 20);
        Assert.Equal(kFESTIVAL_ROBE, lobby.ShownCostume);
        ToLobbyPage();
    }

    // --- endings ----------------------------------------------------------------------------------

    private (int, UITitle?) PlayEnding(UILobby lobby, int target)
    {
        Tap(lobby, "BtnEnding");
        var endings = WaitForTop<UIEnding>();
        var type = target switch
        {
            kNORMAL => UIEndingSlot.kTYPE.Normal,
            kHIDDEN => UIEndingSlot.kTYPE.Hidden,
            _ => (UIEndingSlot.kTYPE)target,
        };
        var ending = TableManager.Instance.GetDirectionData().Single(d => d.SCENE_NUMBER.CURRENT == Data.m_UserData!.STORY.SCENE_NUMBER
            && (target == kHIDDEN ? d.TYPE == DirectionData.kTYPE.Hidden
                : d.TYPE == DirectionData.kTYPE.Ending && (target == kNORMAL ? d.IF.Count == 0 : d.IF.Exists(i => i.NEED_TYPE == IfData.kTYPE.Favor && i.NEED_INDEX == target))));
        Note($"scene {ending.SCENE_NUMBER.CURRENT}: {ending.DIRECTION_FILE}");
        if (target == kHIDDEN)
        {
            // The hidden ending is the puzzle's: the endings screen is left for the diary's puzzle page.
            Tap(endings, "Back");
            WaitForGone<UIEnding>();
            OpenTheHiddenEndingFromThePuzzle();
        }
        else
            Tap(endings, "Slot_" + type);
        AddUntilStep($"{ending.DIRECTION_FILE} plays", () => Story.IsPlay() && Story.GetCurrentDirectionData()?.INDEX == ending.INDEX, 30);
        PlayEpisode(target);
        var illust = WaitForTop<UIEndingIllust>(60);
        Tap(illust, "Confirm");
        if (target is >= kREN and <= kMINA)
        {
            var popup = WaitForTop<UIMemoryPopup>();
            Assert.NotEmpty(popup.m_ListOfMemoryButton);
            Assert.All(popup.m_ListOfMemoryButton, m => Assert.Contains(m.m_Data!.IF, i => i.NEED_INDEX == target || i.NEED_INDEX == ending.INDEX));
            // A memory the ending opened is bought here and read at once, instead of the way back to the title.
            if (popup.m_ListOfMemoryButton.FirstOrDefault(m => m.m_Status == UIDiaryMemoryButton.kSTATUS.Sale) is { } sale
                && Data.GetItemQty(sale.m_Data!.PAY.NEED_INDEX) >= sale.m_Data.PAY.NEED_QTY)
            {
                var memory = sale.m_Data;
                Note($"  the memory popup: {memory.DIRECTION_FILE}");
                TapInside(sale.m_RootOfSale!);
                AddUntilStep($"{memory.DIRECTION_FILE} plays", () => Story.IsPlay() && Story.GetCurrentDirectionData()?.INDEX == memory.INDEX, 30);
                PlayEpisode(target);
                BackInTheLobby();
                Assert.True(Data.HasPurchaseStory(memory.INDEX));
                return (ending.INDEX, null);
            }
            Note("  the memory popup: nothing new, OK");
            Tap(popup, "BtnOK");
        }
        var title = WaitForTop<UITitle>(60);
        WaitForPopupAndConfirm(TextManager.Instance.GetBundleText(UITitle.kSTRING_DIFFERENT_ENDING_MESSAGE));
        return (ending.INDEX, title);
    }

    /// <summary>
    /// Every piece held: the diary's puzzle page shows the whole picture, pays its reward once by
    /// mail (taken at once), exchanges the spare pieces for gems, and starts the hidden ending.
    /// </summary>
    private void OpenTheHiddenEndingFromThePuzzle()
    {
        var pieces = TableManager.Instance.GetItemDatas(ItemData.kTYPE.Puzzle);
        Assert.All(pieces, p => Assert.True(Data.GetItemQty(p.ITEM_CODE) > 0, $"piece {p.ITEM_CODE} is missing at the last scene"));
        Tap(Layers.GetObject<UILobby>()!, "BtnDiary");
        var diary = WaitForTop<UIDiary>();
        Tap(diary, "BtnPuzzle");
        AddUntilStep("the puzzle page", () => diary.Page == UIDiary.kPAGE.Puzzle && diary.m_RootOfPuzzleIllust!.activeSelf, 5);
        if (Data.m_UserData!.PUZZLE_REWARD_DT == 0)
        {
            Note("  the puzzle's reward, by mail");
            int gems = Data.GetItemQty(Constants.kITEM_GEM);
            Tap(diary, "BtnPuzzleReward");
            var mail = WaitForTop<UIMailPopup>();
            Tap(mail, "Button");
            AddUntilStep("the puzzle's reward is taken", () => Data.GetItemQty(Constants.kITEM_GEM) == gems + TableManager.Instance.GetValue(kVALUE_PUZZLE_COMPLETE_REWARD), 20);
            for (int i = 0; i < 10 && Layers.HasKey<UIMailPopup>(); i++) { m_Host.Back(); m_Host.Frames(3); }
            for (int i = 0; i < 10 && Layers.GetObject<UIItemPopup>() is { } items; i++) { Tap(items, "Dim"); m_Host.Frames(2); }
        }
        int spare = pieces.Sum(p => Data.GetItemQty(p.ITEM_CODE) - 1);
        if (spare >= TableManager.Instance.GetValue(Constants.kVALUE_EXCHANGE_PUZZLE_NEED_PIECE))
        {
            Note($"  {spare} spare pieces exchanged");
            int gems = Data.GetItemQty(Constants.kITEM_GEM);
            Tap(diary, "BtnPuzzleExchange");
            AddUntilStep("the spare pieces are exchanged", () => Data.GetItemQty(Constants.kITEM_GEM) == gems + TableManager.Instance.GetValue(Constants.kVALUE_EXCHANGE_PUZZLE_REWARD), 20);
            Assert.All(pieces, p => Assert.True(Data.GetItemQty(p.ITEM_CODE) >= 1));
        }
        Tap(diary, "BtnHiddenEnding");
    }

    /// <summary>After a memory read from the ending's popup the lobby is back, offering the new round's prologue.</summary>
    private UILobby NextRoundFromTheLobby()
    {
        SettleLobby();
        AddUntilStep("the lobby offers the prologue again", () => Story.GetNextDirectionData()?.TYPE == DirectionData.kTYPE.Prologue);
        return WaitForTop<UILobby>();
    }

    private UILobby NextRound(UITitle title)
    {
        Tap(title, "BtnTouchToStart");
        var lobby = WaitForLayer<UILobby>();
        BackInTheLobby();
        SettleLobby();
        AddUntilStep("the lobby offers the prologue again", () => Story.GetNextDirectionData()?.TYPE == DirectionData.kTYPE.Prologue);
        return lobby;
    }

    private static int NeedFavor(int ending)
        => TableManager.Instance.GetDirectionData().Single(d => d.INDEX == ending).IF.Single(i => i.NEED_TYPE == IfData.kTYPE.Favor).NEED_QTY;

    private static int Favor(JsonObject doc, int character)
        => doc["STORY"]!["FAVOR"] is JsonArray favor && favor.FirstOrDefault(f => (int)f!["INDEX"]! == character) is { } row ? (int)row["QTY"]! : 0;
}
