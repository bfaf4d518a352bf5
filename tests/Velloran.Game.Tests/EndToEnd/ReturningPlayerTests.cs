/*
 * Drives the game from sign-in onwards for an account that already exists, then checks both what
 * the screens show and what the backend stored. The prepared tests go through one helper that
 * starts once to create the account, seeds its scene and gems, and starts again so the client
 * loads the seeded record. Two of them then enter the first episode and stop at its first choice,
 * while the last plays an ending from the lobby. The warm-cache test seeds nothing and compares
 * two starts of the same account.
 */
using System.Text.Json.Nodes;
using Velloran.Engine;

namespace Velloran.Game.Tests.EndToEnd;

/// <summary>A player who has been here before: the warm start, the short purse, giving up, the end of a round.</summary>
public sealed class ReturningPlayerTests : EndToEndFixture
{
    private const int kEPISODE = 101;
    private const int kPRICED = 101011;

    private static string BundleText(int number) => TextManager.Instance.GetBundleText(number);

    /// <summary>A player who started once, then comes back at that scene with that many gems.</summary>
    private async Task<UILobby> PlayerAtAsync(int sceneNumber, int gems)
    {
        // The first start must come before seeding, because the seed needs an account to change;
        // the second start makes the client read the changed record.
        FirstStartToSignedInTitle();
        await SeedPlayerAsync(sceneNumber, gems);
        var lobby = TouchToStart(StartAgainToSignedInTitle());
        // Both values are read from the client's own data, so a seed that did not arrive fails
        // here and not later in the story.
        Assert.Equal(sceneNumber, Data.m_UserData!.STORY.SCENE_NUMBER);
        Assert.Equal(gems, Data.GetItemQty(Constants.kITEM_GEM));
        return lobby;
    }

    private void EnterFirstEpisode(UILobby lobby)
    {
        Tap(lobby, "BtnEpisode");
        AddUntilStep("the first episode plays", () => Story.IsPlay() && Story.GetCurrentDirectionData()?.INDEX == kEPISODE);
        // Leaves the story waiting at the episode's first choice, which callers rely on to choose
        // straight away.
        ReadUntilChoice();
        Assert.Equal(StoryManager.kSTATE.Select, Story.State);
    }

    [Fact]
    public void A_second_start_with_a_warm_cache_downloads_nothing_and_signs_in_with_the_same_account()
    {
        FirstStartToSignedInTitle();
        var uuid = Uuid;
        // One store for each bundle in the content plus one more. This proves the cache was
        // filled, so the zero after the restart means something.
        Assert.Equal(m_Content.Hashes.Count + 1, BundleCache.Instance.StoreCount);

        Restart();
        Boot();
        var states = new List<UIBundle.kSTATE>();
        UITitle? title = null;
        AddUntilStep("signed in again", () =>
        {
            // Adds a state only when it differs from the last one noted, so polling Download,
            // Download, Done would give two entries, not three.
            if (Layers.GetObject<UIBundle>() is { } b && (states.Count == 0 || states[^1] != b.m_State)) states.Add(b.m_State);
            return (title = Layers.GetObject<UITitle>()) is { IsSignedIn: true };
        }, 60);
        Assert.DoesNotContain(UIBundle.kSTATE.Download, states);
        Assert.Equal(0, BundleCache.Instance.StoreCount);
        Assert.All(m_Content.Hashes.Keys, name => Assert.True(BundleManager.Instance.IsLoaded(name), name + " is not loaded"));
        Assert.Equal(uuid, Uuid);
        Assert.False(Layers.HasKey<UIPermissionPopup>());
        // The message argument is built even when the assertion passes, hence the null-conditional
        // access.
        Assert.True(OpenPopup() is null, "a popup is open: " + OpenPopup()?.Message);
        Assert.True(title!.m_RootOfBtnTouchToStart!.activeSelf);
        Assert.Empty(Errors);
    }

    [Fact]
    public async Task Prepared_with_too_few_gems_for_a_priced_option_the_player_is_sent_to_the_shop_and_pays_nothing()
    {
        var lobby = await PlayerAtAsync(1, 3);
        EnterFirstEpisode(lobby);
        var priced = Select.Slots.Single(s => s.GetData()!.SELECT_INDEX == kPRICED);
        Assert.Equal(UISelectSlot.kSTATE.NeedPurchase, priced.GetState());

        Choose(kPRICED);
        var shop = WaitForTop<UIShop>();
        Assert.Equal(ShopData.kTAB.Package, shop.Tab);
        Assert.NotEmpty(shop.Articles);
        Assert.Contains(World.FindObjectsOfType<UIToast>(), t => t.gameObject.activeInHierarchy && t.Message == BundleText(2046));

        // Closing the shop returns to the same choice, still open.
        Tap(shop, "BtnClose");
        WaitForGone<UIShop>();
        Assert.Equal(StoryManager.kSTATE.Select, Story.State);
        Assert.Contains(Select.Slots, s => s.CacheGameObject.activeInHierarchy && s.GetData()!.SELECT_INDEX == kPRICED);

        var doc = await StoredDocumentAsync();
        // The purse, the purchase list and the ledger are checked apart: a charge that was later
        // refunded would leave 3 gems but still show in the ledger.
        Assert.Equal(3, Qty(doc, Constants.kITEM_GEM));
        Assert.DoesNotContain(kPRICED, Indices(doc["STORY"]!["PURCHASE_SELECT"]));
        Assert.DoesNotContain(await LedgerAsync(), r => r.ItemCode == Constants.kITEM_GEM);
        Assert.Empty(Errors);
    }

    [Fact]
    public async Task Prepared_at_the_first_episode_giving_it_up_saves_nothing()
    {
        var lobby = await PlayerAtAsync(1, 0);
        EnterFirstEpisode(lobby);
        // Taken with the choice already open, so the comparison below covers only what choosing
        // and leaving do, not entering the episode.
        var before = await StoredDocumentAsync();
        Choose(FirstFree(Select));
        AddUntilStep("the option is taken", () => Story.State != StoryManager.kSTATE.Select);
        // Reads on to another choice, so the player leaves with one option already taken and
        // progress that could have been saved.
        ReadUntilChoice();

        Tap(WaitForLayer<UIStoryOption>(), "Exit");
        WaitForPopupAndConfirm(BundleText(UIStoryOption.kSTRING_MOVE_LOBBY_MESSAGE));
        AddUntilStep("back in the lobby", () => Story.GetCurrentDirectionData() is null && !Layers.HasKey<UIFade>() && Layers.IsActive<UILobby>());
        // Gives a late reward or popup ten frames to appear before the lobby is required to be on
        // top.
        m_Host.Frames(10);
        Assert.True(Layers.IsTop<UILobby>(), "something opened over the lobby: " + Top?.GetType().Name);
        Assert.Null(Story.ClearRewards);
        Assert.Equal(1, Data.m_UserData!.STORY.SCENE_NUMBER);

        var after = await StoredDocumentAsync();
        Assert.True(JsonNode.DeepEquals(before["STORY"], after["STORY"]), $"story changed: {before["STORY"]} -> {after["STORY"]}");
        Assert.True(JsonNode.DeepEquals(before["ITEM"], after["ITEM"]), $"items changed: {before["ITEM"]} -> {after["ITEM"]}");
        Assert.Empty(await LedgerAsync());
        Assert.Empty(Errors);
    }

    [Fact]
    public async Task Prepared_at_the_last_scene_an_ending_closes_the_round_and_the_next_round_starts_at_the_title()
    {
        const int kENDING_SCENE = 13;
        const int kNORMAL_ENDING = 131;
        // No gems are needed: the normal ending has no condition to meet.
        var lobby = await PlayerAtAsync(kENDING_SCENE, 0);
        Assert.Equal(UILobby.kSTORY_BUTTON.Ending, lobby.CurrentStoryButton);

        Tap(lobby, "BtnEnding");
        var endings = WaitForTop<UIEnding>();
        // The button name is built from the enum member, here "Slot_Normal".
        Tap(endings, "Slot_" + UIEndingSlot.kTYPE.Normal);
        AddUntilStep("the ending plays", () => Story.IsPlay() && Story.GetCurrentDirectionData()?.INDEX == kNORMAL_ENDING);
        ReadToEnd();

        var illust = WaitForTop<UIEndingIllust>(60);
        Tap(illust, "Confirm");
        var title = WaitForTop<UITitle>(60);
        WaitForPopupAndConfirm(BundleText(UITitle.kSTRING_DIFFERENT_ENDING_MESSAGE));

        var doc = await StoredDocumentAsync();
        var story = doc["STORY"]!;
        // Closing the round raises ROUND, returns the scene to 0 and moves the name to PREV_NAME,
        // while CLEAR still holds the ending.
        Assert.Equal(1, (int)story["ROUND"]!);
        Assert.Equal(0, (int)story["SCENE_NUMBER"]!);
        Assert.Contains(kNORMAL_ENDING, Indices(story["CLEAR"]));
        Assert.Equal("", (string)doc["NAME"]!);
        Assert.Equal("Ada", (string)doc["PREV_NAME"]!);

        // The next round: touch-to-start, and the story line begins again with the prologue.
        Tap(title, "BtnTouchToStart");
        // Fetches the lobby again, as the earlier reference dates from before the title screen.
        lobby = WaitForLayer<UILobby>();
        TakeClearRewards();
        AddUntilStep("the lobby offers the first episode again", () => Layers.IsTop<UILobby>() && Story.GetNextDirectionData()?.TYPE == DirectionData.kTYPE.Prologue);
        // The prologue is offered through the ordinary Episode button; it has no button kind of
        // its own here.
        Assert.Equal(UILobby.kSTORY_BUTTON.Episode, lobby.CurrentStoryButton);
        Assert.Empty(Errors);
    }
}
