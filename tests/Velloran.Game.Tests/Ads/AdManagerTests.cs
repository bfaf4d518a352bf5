/*
 * Tests when adverts appear, when they may be closed and which result reaches the caller. The
 * constructor supplies the settings and strings; Start() then initialises the manager, and the
 * tests request adverts, let simulated time pass and close them by button or back key. Callbacks
 * append to local lists, so a missing, doubled or misdirected answer shows up. Waits are derived
 * from the local network's own RewardedSeconds and InterstitialSeconds, so changing those
 * durations does not break the tests.
 */
using Velloran.Engine;
using Velloran.Game.Tests.Ui;

namespace Velloran.Game.Tests.Ads;

/// <summary>The advert manager over the in-game advert network, with the real advert layer and banner.</summary>
public sealed class AdManagerTests : UiFixture
{
    private const string kKEY = "lantern-house-local-ads-0123456789abcdefghijklmnopqrstuvwxyz_ABCDEFGHIJKLMNOPQRSTUVWXY";

    public AdManagerTests()
    {
        // The base fixture's constructor has already run, so m_Files exists. The settings must be
        // in place before Initialization() is called, and the placement ids, such as "r", are the
        // names the network is asked about later.
        m_Files.Add("AdSetting.json", System.Text.Encoding.UTF8.GetBytes(
            "{\"m_SdkKey\": \"" + kKEY + "\", \"m_AOSBannerPlacement\": \"b\", \"m_AOSInterstitialPlacement\": \"i\", \"m_AOSRewardedVideoPlacement\": \"r\"}"));
        TextManager.Instance.LoadJson(File.ReadAllText(Path.Combine(Lobby.LobbyFixture.kTABLES, "STRING_SERVER.json")), false, true);
        m_Host.Frame();
    }

    /// <summary>
    /// Looked up on each use, so after a restart it yields the new manager; keep the instance in a
    /// local to examine the old one.
    /// </summary>
    private static AdManager Ads => AdManager.Instance;

    private void Start()
    {
        Ads.Initialization();
        // Initialisation needs frames to finish. The same second leaves the first rewarded video
        // loaded, which is why the tests find the advert on screen one frame after asking.
        m_Host.Seconds(1f);
        Assert.True(Ads.IsInitialized);
    }

    /// <summary>
    /// Null while no advert layer exists, which the tests use to tell that it has closed.
    /// </summary>
    private UIAdvert? Advert => Layers.GetObject<UIAdvert>();

    [Fact]
    public void Before_the_start_a_rewarded_advert_answers_not_ready_and_an_interstitial_closes_at_once()
    {
        var states = new List<AdManager.kSTATE>();
        Ads.ShowRewardedVideo(states.Add);
        int closed = 0;
        Ads.ShowInterstitial(() => closed++);

        // No frame has run, so both answers must come from inside the calls themselves; a caller
        // waiting on either one is not left hanging.
        Assert.Equal(new[] { AdManager.kSTATE.NotInit }, states);
        Assert.Equal(1, closed);
        Assert.Null(Advert);
    }

    [Fact]
    public void A_rewarded_advert_watched_to_the_end_pays_once_and_its_closing_only_reloads()
    {
        Start();
        var states = new List<AdManager.kSTATE>();
        var connects = new List<bool>();
        AdManager.OnConnect += connects.Add;
        Ads.ShowRewardedVideo(states.Add);
        m_Host.Frame();
        Assert.NotNull(Advert);
        Assert.Equal(UIAdvert.kTYPE.Rewarded, Advert!.m_Type);

        // One second before the end nothing is paid yet and the countdown reads 1; the next 1.2
        // seconds cross the end with a little to spare.
        m_Host.Seconds(LocalAdNetwork.RewardedSeconds - 1f);
        Assert.Empty(states);
        Assert.Equal("Reward in 1", Advert.m_LabelOfCountdown!.text);
        m_Host.Seconds(1.2f);
        Assert.Equal(new[] { AdManager.kSTATE.Rewarded }, states);

        // The reward was given while the advert was still open, so closing it must not add a
        // second answer or a Cancel.
        Advert.OnTouchClose();
        m_Host.Seconds(1.5f);
        Assert.Equal(new[] { AdManager.kSTATE.Rewarded }, states);
        // One true followed by one false: the connection signal is raised and lowered once for the
        // whole showing.
        Assert.Equal(new[] { true, false }, connects);
        Assert.True(Ads.Network.IsRewardedReady("r"));
    }

    [Fact]
    public void The_blocker_covers_the_fetch_and_leaves_the_advert_its_touches()
    {
        Layers.Push<UINetworkProgress>(Constants.kPREFAB_UI_COMMON_NETWORK_PROGRESS);
        Start();
        Ads.ShowRewardedVideo(_ => { });
        // Watches the first video to its end and closes it, which uses up the loaded one. No frame
        // runs before the next request, so that request has to wait for a load.
        m_Host.Seconds(LocalAdNetwork.RewardedSeconds + 0.2f);
        Advert!.OnTouchClose();

        // The next video is still loading: the blocker is up until it shows.
        var states = new List<AdManager.kSTATE>();
        Ads.ShowRewardedVideo(states.Add);
        Assert.True(Layers.IsActive<UINetworkProgress>());
        // Stops as soon as the advert appears and gives up after 5 seconds, so the test does not
        // rely on an exact loading time.
        Assert.True(m_Host.Until(() => Advert is not null, 5f));
        Assert.False(Layers.IsActive<UINetworkProgress>());

        m_Host.Seconds(1f);
        // The back key has to get through to the advert: a blocker still in place would keep
        // Cancel from arriving.
        m_Host.Back();
        Assert.Equal(new[] { AdManager.kSTATE.Cancel }, states);
    }

    [Fact]
    public void Closing_a_rewarded_advert_early_gives_cancel()
    {
        Start();
        var states = new List<AdManager.kSTATE>();
        Ads.ShowRewardedVideo(states.Add);
        // Well short of the full length, so closing now counts as giving up the reward.
        m_Host.Seconds(1f);
        m_Host.Back();

        Assert.Null(Advert);
        Assert.Equal(new[] { AdManager.kSTATE.Cancel }, states);
        Assert.True(Ads.IsNotRewardState(states[0]));
    }

    [Fact]
    public void Two_requests_in_a_row_answer_only_the_second_caller()
    {
        Start();
        var first = new List<AdManager.kSTATE>();
        var second = new List<AdManager.kSTATE>();
        Ads.ShowRewardedVideo(first.Add);
        Ads.ShowRewardedVideo(second.Add);
        m_Host.Seconds(LocalAdNetwork.RewardedSeconds + 0.5f);

        // The later request takes over the callback, and the first caller hears nothing at all,
        // not even Cancel. Code that waits for an answer must allow for this.
        Assert.Empty(first);
        Assert.Equal(new[] { AdManager.kSTATE.Rewarded }, second);
    }

    [Fact]
    public void An_interstitial_cannot_be_closed_before_its_countdown_then_runs_its_callback()
    {
        Start();
        int closed = 0;
        Ads.ShowInterstitial(() => closed++);
        m_Host.Frame();
        Assert.Equal(UIAdvert.kTYPE.Interstitial, Advert!.m_Type);
        Assert.False(Advert.m_RootOfClose!.activeSelf);

        // Calls the close handler directly although its button is hidden, so the handler itself
        // has to refuse, as does the back key.
        Advert.OnTouchClose();
        m_Host.Back();
        Assert.NotNull(Advert);
        Assert.Equal(0, closed);

        m_Host.Seconds(LocalAdNetwork.InterstitialSeconds + 0.2f);
        Assert.True(Advert!.m_RootOfClose!.activeSelf);
        // Goes through a real touch and not the handler, so the button must also be reachable once
        // it is shown.
        Tap(Advert.m_RootOfClose);
        Assert.Null(Advert);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void Owning_the_advert_removal_pays_at_once_closes_interstitials_at_once_and_keeps_the_banner_off()
    {
        Start();
        // Item 202 in the player's data is what switches AdsIgnore on; the inner key and ITEM_CODE
        // carry the same number.
        DataManager.Instance.SetUserData(System.Text.Json.Nodes.JsonNode.Parse("""{"ITEM": {"202": {"ITEM_CODE": 202, "QTY": 1}}}"""), SettingData.kLOGIN_TYPE.Guest);
        Assert.True(Ads.AdsIgnore);

        var states = new List<AdManager.kSTATE>();
        Ads.ShowRewardedVideo(states.Add);
        int closed = 0;
        Ads.ShowInterstitial(() => closed++);
        Ads.ShowBanner();
        m_Host.Seconds(1f);

        // FreeRewarded is a separate state from Rewarded, so callers can tell a skipped advert
        // from a watched one, and both pay.
        Assert.Equal(new[] { AdManager.kSTATE.FreeRewarded }, states);
        Assert.Equal(1, closed);
        Assert.Null(Advert);
        Assert.False(Layers.HasKey<UIAdBanner>());

        // A new account without the item turns adverts back on.
        DataManager.Instance.SetUserData(System.Text.Json.Nodes.JsonNode.Parse("{}"), SettingData.kLOGIN_TYPE.Guest);
        Assert.False(Ads.AdsIgnore);
    }

    [Fact]
    public void The_banner_shows_while_asked_and_goes_when_hidden()
    {
        Start();
        Ads.ShowBanner();
        m_Host.Frame();
        Assert.True(Layers.IsActive<UIAdBanner>());
        Ads.HideBanner();
        m_Host.Frame();
        // HasKey is stricter than IsActive: the layer has to be gone, not merely hidden.
        Assert.False(Layers.HasKey<UIAdBanner>());
    }

    [Fact]
    public void The_story_reaches_the_adverts_through_its_services()
    {
        Start();
        // The story has its own state enum, so this also checks that the manager's result is
        // translated to the matching value.
        var states = new List<StoryServices.kSTATE>();
        StoryServices.ShowRewardedVideo(states.Add);
        m_Host.Seconds(LocalAdNetwork.RewardedSeconds + 0.5f);
        Assert.Equal(new[] { StoryServices.kSTATE.Rewarded }, states);

        int closed = 0;
        StoryServices.ShowInterstitial(() => closed++);
        // Half a second beyond the countdown, because an earlier close would be ignored and the
        // callback would not run.
        m_Host.Seconds(LocalAdNetwork.InterstitialSeconds + 0.5f);
        Advert!.OnTouchClose();
        Assert.Equal(1, closed);
    }

    [Fact]
    public void The_title_starts_the_adverts_after_sign_in_with_the_players_do_not_sell_choice()
    {
        // These are delegates, run here without opening the title screen. The choice comes before
        // initialisation, and the network must still end up with it.
        UITitle.SetDoNotSell!();
        UITitle.InitializeAds!();
        m_Host.Seconds(1f);

        Assert.True(Ads.IsInitialized);
        var network = Assert.IsType<LocalAdNetwork>(Ads.Network);
        Assert.True(network.IsDoNotSell);
        Assert.False(network.HasUserConsent);
    }

    [Fact]
    public void A_malformed_key_leaves_adverts_off()
    {
        // Takes the place of the constructor's settings and has to come before Initialization(),
        // which reads them.
        m_Files.Add("AdSetting.json", System.Text.Encoding.UTF8.GetBytes("{\"m_SdkKey\": \"short\", \"m_AOSRewardedVideoPlacement\": \"r\"}"));
        Ads.Initialization();
        m_Host.Seconds(1f);
        var states = new List<AdManager.kSTATE>();
        Ads.ShowRewardedVideo(states.Add);

        Assert.False(Ads.IsInitialized);
        // A request answers the same way as before any start, so callers need no special case for
        // bad settings.
        Assert.Equal(new[] { AdManager.kSTATE.NotInit }, states);
    }

    [Fact]
    public void The_restart_disposes_the_manager_and_the_next_one_starts_again()
    {
        Start();
        Ads.ShowBanner();
        m_Host.Frame();
        // Held in a local because Ads returns a different manager after the restart.
        var first = Ads;
        AdManager.OnConnect += _ => { };

        // What the boot's restart runs for the managers it rebuilds.
        var restart = (Action?)typeof(Velloran.Initialization)
            .GetField(nameof(Velloran.Initialization.DisposeRestartManagers), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
            .GetValue(null);
        // Null would mean that nothing had subscribed to the restart, and the checks below would
        // then test nothing.
        Assert.NotNull(restart);
        restart!();

        Assert.True(first.IsDestroyed);
        Assert.False(Layers.HasKey<UIAdBanner>());
        // Reading Ads here creates or fetches the next manager, which starts uninitialised and
        // needs its own Initialization() call.
        Assert.False(Ads.IsInitialized);
    }

    /// <summary>
    /// M41 and M42 hold the translation of the world matrix, so the touch lands on the object's
    /// origin; its collider has to cover that point.
    /// </summary>
    private void Tap(GameObject go)
    {
        var m = go.transform.localToWorldMatrix;
        m_Host.Tap(m.M41, m.M42);
    }
}
