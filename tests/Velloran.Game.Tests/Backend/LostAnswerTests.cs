/*
 * Puts an AnswerDroppingProxy between the game and the backend, so that a test decides which
 * answers get lost or held up. InitializeAsync points BackendManager at the proxy, signs in a
 * guest and earns the gems that the priced choice costs. Two tests then buy option 12 and compare
 * three views of it: the game's state, the calls the proxy noted and the gems the service holds.
 * The other two send plain account requests and watch how they settle and when the blocking layer
 * goes away.
 */
using System.Text.Json.Nodes;
using Velloran.Engine;
using Velloran.Game.Tests.Content;
using Velloran.Game.Tests.Story;

namespace Velloran.Game.Tests.Backend;

/// <summary>
/// The real service behind a listener that can cut answers off after the service has done the
/// work: a request whose answer is lost is asked again with the same key, so the player ends
/// up with what was bought, paid once, and hears clearly when the server cannot be reached.
/// </summary>
public sealed class LostAnswerTests : BackendFixture
{
    private AnswerDroppingProxy m_Proxy = null!;
    private StoryStage m_Stage = null!;

    /// <summary>
    /// The order matters: the proxy needs the address of the backend that the base starts, and the
    /// game must be configured for the proxy before the sign-in, or the requests would pass it by.
    /// </summary>
    public override async Task InitializeAsync()
    {
        await base.InitializeAsync();
        m_Proxy = await AnswerDroppingProxy.StartAsync(m_Backend.BaseAddress);
        BackendManager.Configure(new BackendSettings(m_Proxy.BaseAddress)
        {
            PlatformSigningKeyFile = m_Backend.PlatformSigningKeyPath,
            AdCompletionKeyFile = m_Backend.AdCompletionKeyPath,
        });
        m_Stage = StoryStage.OnServiceTables(m_Host);
        // The popup's text is the shipped one.
        StoryStage.LoadLocalTexts(File.ReadAllText(Path.Combine(TestContentVersion.RepoContent, "shipped", "Scripts", "STRING_LOCAL.json")));
        StoryServices.AskName = next => Network.ReqInputName("Ada", next);
        SignInGuest();
        // Gems for the priced choice, from the shop's daily advert.
        CompleteRewardedView();
        // The callback marks the gems as granted; without this wait a test could read its starting
        // amount too early.
        bool paid = false;
        Network.ReqShopRewardedAd(() => paid = true);
        Assert.True(Run(() => paid), "the advert's gems did not arrive");
    }

    /// <summary>
    /// The proxy forwards to the fixture's backend, so it closes before the base cleans up.
    /// </summary>
    public override async Task DisposeAsync()
    {
        await m_Proxy.DisposeAsync();
        await base.DisposeAsync();
    }

    private static StoryManager Story => StoryManager.Instance;

    private static string UnreachableText => TextManager.Instance.GetLocalText(NetworkManager.kSTRING_UNREACHABLE);

    /// <summary>
    /// The path is tested first, so only story requests have their body parsed. A body without
    /// API_TYPE yields null, which equals no request type.
    /// </summary>
    private static bool IsChoiceBuy(string path, string body)
        => path.EndsWith("/story", StringComparison.Ordinal) && JsonNode.Parse(body)?["API_TYPE"]?.GetValue<int>() == Constants.kAPI_TYPE_STORY_SELECT_BUY;

    private List<AnswerDroppingProxy.Call> ChoiceBuys => m_Proxy.Calls.Where(c => IsChoiceBuy(c.Path, c.Body)).ToList();

    /// <summary>
    /// Reads the amount from the service by signing in again with the same secret. That takes the
    /// session away from the game, whose next request would be refused, so the tests call this
    /// last.
    /// </summary>
    private async Task<int> ServerGemsAsync() => (int)(await SignInElsewhereAsync(DeviceSecret)).Doc["ITEM"]!["200"]!["QTY"]!;

    /// <summary>
    /// Brings the episode to its first choice and checks that option 12 is still to be paid for.
    /// The wait includes the logo layer, which has to be gone before touches are sent.
    /// </summary>
    private void OpenPricedChoice()
    {
        bool entered = false;
        Story.EnterStory(() => entered = true);
        Assert.True(Run(() => entered && Story.IsPlay() && !Layers.HasKey<UIStoryLogo>()), "the episode did not start");
        m_Stage.TouchUntilChoice();
        Assert.Equal(UISelectSlot.kSTATE.NeedPurchase, m_Stage.Select.Slots.Single(s => s.GetData()!.SELECT_INDEX == 12).GetState());
    }

    private UIPopUp? OpenPopup => World.FindObjectsOfType<UIPopUp>().FirstOrDefault(p => p.gameObject.activeSelf);

    [Fact]
    public async Task A_choice_whose_answer_is_lost_is_asked_again_with_its_key_and_shows_bought_with_the_gems_spent_once()
    {
        var gems = Data.GetItemQty(Constants.kITEM_GEM);
        OpenPricedChoice();
        // The first matching call lowers the count from 1 to 0 and is dropped; the second reaches
        // -1 and passes. Other requests fail the check on the left and do not use up the drop.
        int drops = 1;
        m_Proxy.DropWhen((path, body) => IsChoiceBuy(path, body) && Interlocked.Decrement(ref drops) >= 0);

        m_Stage.Choose(12);
        Assert.True(Run(() => Story.State != StoryManager.kSTATE.Select), "the bought option did not open its branch");
        Assert.True(Data.HasPurchaseSelect(12));
        Assert.Equal(gems - 5, Data.GetItemQty(Constants.kITEM_GEM));
        var buys = ChoiceBuys;
        // Only the first and last calls are checked, which leaves the number of repeats between
        // them open.
        Assert.True(buys[0].Dropped);
        Assert.False(buys[^1].Dropped);
        // The repeat is the same request to the service: same key, same text.
        Assert.Single(buys.Select(c => (c.Key, c.Body)).Distinct());
        // A loss that a repeat makes good is not shown to the player.
        Assert.Null(OpenPopup);
        Assert.Equal(gems - 5, await ServerGemsAsync());
    }

    [Fact]
    public async Task When_the_tries_run_out_a_popup_says_so_and_the_players_next_touch_settles_the_choice_as_bought_paid_once()
    {
        var gems = Data.GetItemQty(Constants.kITEM_GEM);
        OpenPricedChoice();
        m_Proxy.DropWhen(IsChoiceBuy);

        m_Stage.Choose(12);
        // The limit of 30 leaves room for all the waits between the tries.
        Assert.True(Run(() => OpenPopup is not null, 30), "no popup after the last try");
        Assert.Equal(UnreachableText, OpenPopup!.Message);
        // Guards the comparison above, which would also hold if both texts were empty.
        Assert.False(string.IsNullOrEmpty(UnreachableText));
        Assert.False(Layers.IsActive<UINetworkProgress>());
        Assert.Equal(StoryManager.kSTATE.Select, Story.State);
        Assert.False(Data.HasPurchaseSelect(12));
        // One first try plus one repeat for each wait: three waits, for example, would make four
        // calls.
        Assert.Equal(NetworkManager.RetryWaits.Count + 1, ChoiceBuys.Count);
        Assert.All(ChoiceBuys, c => Assert.True(c.Dropped));

        // The connection is back; the player closes the popup and touches the option again.
        m_Proxy.DropWhen(null);
        Assert.Single(OpenPopup!.m_ButtonList).OnTouchButton();
        // Gives the popup time to close before the option is touched again.
        m_Host.Frames(2);
        m_Stage.Choose(12);
        Assert.True(Run(() => Story.State != StoryManager.kSTATE.Select), "the second touch did not open the bought branch");
        Assert.True(Data.HasPurchaseSelect(12));
        Assert.Equal(gems - 5, Data.GetItemQty(Constants.kITEM_GEM));
        // Covers the calls before and after the popup: the new touch reuses the old key and text,
        // so the service can tell that it has already been paid.
        Assert.Single(ChoiceBuys.Select(c => (c.Key, c.Body)).Distinct());
        Assert.Equal(gems - 5, await ServerGemsAsync());
    }

    [Fact]
    public void Requests_that_get_no_answer_settle_as_failures_run_no_callback_and_tell_the_player_once()
    {
        m_Proxy.DropWhen((path, _) => path.EndsWith("/user", StringComparison.Ordinal));
        int callbacks = 0;
        bool? equipped = null, reviewed = null;
        var equip = Network.ReqEquipCostume(0, () => callbacks++).OnSettled(ok => equipped = ok);
        Network.ReqReview(() => callbacks++).OnSettled(ok => reviewed = ok);
        // Settling takes a later answer or failure, so a handler added right after the call is
        // still in time.
        Assert.False(equip.IsSettled);

        Assert.True(Run(() => equipped.HasValue && reviewed.HasValue, 30), "the requests never settled");
        Assert.Equal((false, false), (equipped!.Value, reviewed!.Value));
        Assert.Equal(0, callbacks);
        // Two requests failed, but they share one popup.
        Assert.Single(World.FindObjectsOfType<UIPopUp>(), p => p.gameObject.activeSelf);
        Assert.False(Layers.IsActive<UINetworkProgress>());
        // A refusal is definite: it settles as a failure at once, with no popup of its own.
        m_Proxy.DropWhen(null);
        Assert.Single(OpenPopup!.m_ButtonList).OnTouchButton();
        // The new guest has no hints, so the service refuses this request and sends its answer
        // normally.
        bool? hint = null;
        Network.ReqUseHint(() => callbacks++).OnSettled(ok => hint = ok);
        Assert.True(Run(() => hint.HasValue));
        Assert.False(hint);
        Assert.Null(OpenPopup);
    }

    [Fact]
    public void Overlapping_requests_keep_the_blocker_up_until_the_last_one_has_settled()
    {
        // Continuations run asynchronously so that SetResult does not run the proxy's waiting code
        // on the test's own thread.
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Holds back only the equip request, known by its API_TYPE of 4; the review request gets a
        // finished task and passes at once.
        m_Proxy.DelayWhen((path, body) => path.EndsWith("/user", StringComparison.Ordinal) && body.Contains("\"API_TYPE\":4", StringComparison.Ordinal) ? gate.Task : Task.CompletedTask);
        bool equipped = false, reviewed = false;
        Network.ReqEquipCostume(0, () => equipped = true);
        Network.ReqReview(() => reviewed = true);

        Assert.True(Run(() => reviewed), "the quick request did not finish");
        // A few more frames give the blocker the chance to disappear too early, which the check
        // after them would catch.
        m_Host.Frames(3);
        Assert.False(equipped);
        Assert.True(Layers.IsActive<UINetworkProgress>());

        gate.SetResult();
        Assert.True(Run(() => equipped));
        m_Host.Frame();
        Assert.False(Layers.IsActive<UINetworkProgress>());
    }
}
