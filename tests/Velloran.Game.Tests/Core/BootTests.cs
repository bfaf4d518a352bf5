/*
 * Boots the whole game in a headless world and follows it from the logo through the backend check
 * to the title and its download screen, then on through restarts, stored settings, touches and
 * popups. GameBoot.CreateScene starts a boot; preferences, the backend's check or its settings
 * task must be prepared before that call, because the boot reads them. Frames advance simulated
 * time through m_Host, while the tests that finish the backend's task halfway also let real time
 * pass for its worker thread. The constructor supplies the texts that the popups show.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran.Game.Tests.Core;

public sealed class BootTests : CoreFixture
{
    private const string kNETWORK_ERROR_TEXT = "The network service could not start.";

    public BootTests()
    {
        // Language settings are reset here and again in Dispose, so that a test neither inherits
        // them nor passes them on.
        LocalizationSettings.Reset();
        // Both languages carry the same text, so the message comparisons hold whichever of the two
        // is in use. Index 10000 is the backend error; 1000 is the short text the popup tests ask
        // for.
        m_Files.Add("Scripts/STRING_LOCAL.json",
            "[ {\"INDEX\": 10000, \"SCRIPT\": {\"ENGLISH\": \"" + kNETWORK_ERROR_TEXT + "\", \"KOREAN\": \"" + kNETWORK_ERROR_TEXT + "\"}},"
            + " {\"INDEX\": 1000, \"SCRIPT\": {\"ENGLISH\": \"OK\", \"KOREAN\": \"OK\"}} ]");
    }

    public override void Dispose()
    {
        LocalizationSettings.Reset();
        base.Dispose();
    }

    /// <summary>
    /// Boots as far as a player can act. The title existing is not enough, since it is already
    /// there beneath the logo, so the wait also requires the logo to be gone.
    /// </summary>
    private void BootToTitle()
    {
        GameBoot.CreateScene();
        Assert.True(m_Host.Until(() => Layers.HasKey<UITitleLogo>(), 1f), "the logo did not appear");
        // The title is made beneath the logo while it plays; the player meets it when the logo is gone.
        Assert.True(m_Host.Until(() => Layers.HasKey<UITitle>() && !Layers.HasKey<UITitleLogo>(), 5f), "the title did not appear");
        m_Host.Frames(3);
    }

    /// <summary>
    /// Expects one idle instance in each common pool. Count covers only what lies in the pool, so
    /// an instance still in use gives 0; a pool that was not made gives null, which fails the
    /// comparison instead of throwing.
    /// </summary>
    private static void AssertCommonPools()
    {
        var pools = PoolManager.Instance;
        Assert.Equal(1, pools.GetPool<UITouchEffect>()?.Count);
        Assert.Equal(1, pools.GetPool<UIToast>()?.Count);
        Assert.Equal(1, pools.GetPool<UIPopUp>()?.Count);
        Assert.Equal(1, pools.GetPool<UIAssetDirection>()?.Count);
    }

    [Fact]
    public void The_boot_shows_the_logo_then_the_title_with_the_blocker_and_the_download_screen()
    {
        var boot = GameBoot.CreateScene();
        Assert.Equal(nameof(kTAG.Initialization), boot.tag);
        Assert.NotNull(Layers.GetUIRoot());
        Assert.Equal("CONFIRM", PopupManager.Instance.m_BtnConfirmSFX);
        Assert.Equal(kNETWORK_ERROR_TEXT, TextManager.Instance.GetLocalText(10000));
        // The logo is up at once: the backend check runs while it plays.
        Assert.True(Layers.HasKey<UITitleLogo>());
        // No frame has run yet, so this pins the state that CreateScene itself leaves: logo up,
        // title not yet made.
        Assert.False(Layers.HasKey<UITitle>());

        Assert.True(m_Host.Until(() => !Layers.HasKey<UITitleLogo>(), 5f));
        Assert.True(BackendManager.Instance.IsInitialized);
        Assert.True(Layers.HasKey<UITitle>());
        Assert.True(Layers.HasKey<UINetworkProgress>());
        // The progress layer is registered but hidden, for an active one would block the back key.
        Assert.False(Layers.IsActive<UINetworkProgress>());
        Assert.True(OfferwallManager.Instance.IsInitialized);
        Assert.NotNull(SoundManager.Instance.m_AudioSourceForBGM);
        Assert.NotNull(SoundManager.Instance.m_AudioSourceForStoryEffect);
        AssertCommonPools();

        m_Host.Frames(3);
        // The download screen works over the title until the content is in.
        Assert.True(Layers.HasKey<UIBundle>());
        Assert.False(Layers.GetObject<UITitle>()!.IsBundleComplete);
        Assert.True(Layers.IsTop<UIBundle>());
    }

    [Fact]
    public void Each_touch_release_spawns_the_touch_effect_where_the_finger_lifted_and_it_returns_to_its_pool()
    {
        BootToTitle();
        m_Host.Press(120, -300);
        m_Host.Frame();
        // Pressing alone must take nothing from the pool: the count stays 1 here and falls to 0
        // only after the release.
        Assert.Equal(1, PoolManager.Instance.GetPool<UITouchEffect>()!.Count);
        m_Host.Release(120, -300);
        m_Host.Frame();

        var effect = World.FindObjectOfType<UITouchEffect>();
        Assert.NotNull(effect);
        Assert.Same(Layers.GetUIRoot(), effect!.transform.parent);
        Assert.Equal(new Vector3(120, -300, 0), effect.transform.localPosition);
        Assert.Equal(0, PoolManager.Instance.GetPool<UITouchEffect>()!.Count);

        // One second is enough for the effect to finish; the count then goes from 0 back to 1.
        m_Host.Seconds(1f);
        Assert.Null(World.FindObjectOfType<UITouchEffect>());
        Assert.Equal(1, PoolManager.Instance.GetPool<UITouchEffect>()!.Count);
    }

    [Fact]
    public void A_restart_rebuilds_pools_and_managers_drops_every_layer_and_shows_the_title_without_the_logo()
    {
        BootToTitle();
        Layers.Push<LayerA>(RegisterLayer<LayerA>(30));
        Layers.Push<LayerB>(RegisterLayer<LayerB>(31));
        // These references to the old objects are kept because after the restart the managers hand
        // out new ones; only through them can the test see that the old ones were destroyed.
        var lobby = Layers.GetObject<LayerA>()!;
        var subPanel = Layers.GetObject<LayerB>()!;
        var title = Layers.GetObject<UITitle>()!;
        var data = DataManager.Instance;
        var sound = SoundManager.Instance;
        // The next two calls spoil the state on purpose: the button sounds are cleared and one
        // toast is taken out, leaving its pool at 0. The checks after the restart can then pass
        // only if both were set up anew.
        PopupManager.Instance.SetBtnSFX(null, null);
        PoolManager.Instance.Pop<UIToast>();

        var boot = UtilManager.Instance.FindObject<Initialization>(kTAG.Initialization);
        Assert.NotNull(boot);
        boot!.ReStart();
        bool logoSeen = false;
        // The logo is looked for before each of the 300 frames, since a single look at the end
        // would miss one that came and went.
        for (int i = 0; i < 300; i++)
        {
            logoSeen |= Layers.HasKey<UITitleLogo>();
            m_Host.Frame();
        }

        Assert.False(logoSeen);
        Assert.True(lobby.IsDestroyed && subPanel.IsDestroyed && title.IsDestroyed);
        Assert.False(Layers.HasKey<LayerA>() || Layers.HasKey<LayerB>());
        Assert.True(Layers.HasKey<UITitle>());
        Assert.NotSame(title, Layers.GetObject<UITitle>());
        Assert.True(Layers.HasKey<UIBundle>());
        Assert.True(Layers.HasKey<UINetworkProgress>());
        Assert.True(data.IsDestroyed);
        Assert.True(sound.IsDestroyed);
        Assert.NotSame(data, DataManager.Instance);
        AssertCommonPools();
        Assert.Equal("CONFIRM", PopupManager.Instance.m_BtnConfirmSFX);
        Assert.Equal("CANCEL", PopupManager.Instance.m_BtnCancelSFX);
    }

    [Fact]
    public void The_stored_settings_are_read_at_boot_and_again_at_restart()
    {
        // Stored before the boot, because that is when the settings are read.
        PreferenceManager.Instance.SaveString("SettingData", "{\"BGM_VOLUMN\":0.5,\"SFX_VOLUMN\":0}");
        BootToTitle();
        Assert.Equal(0.5f, DataManager.Instance.m_SettingData.BGM_VOLUMN);
        Assert.Equal(0.5f, SoundManager.Instance.GetBGMVolume());
        Assert.Equal(0f, SoundManager.Instance.GetEffectVolume());

        PreferenceManager.Instance.SaveString("SettingData", "{\"BGM_VOLUMN\":0.75}");
        UtilManager.Instance.FindObject<Initialization>(kTAG.Initialization)!.ReStart();
        // No frame runs between ReStart and this check, so the settings must have been read again
        // before ReStart returns.
        Assert.Equal(0.75f, DataManager.Instance.m_SettingData.BGM_VOLUMN);
        Assert.Equal(0.75f, SoundManager.Instance.GetBGMVolume());
    }

    [Fact]
    public void When_the_backend_cannot_start_the_error_popup_stays_no_title_comes_and_the_back_key_cannot_close_it()
    {
        BackendManager.Instance.DependencyCheck = static () => false;
        GameBoot.CreateScene();
        // A good boot reaches the title within this same span, so its absence afterwards means
        // that it was held back, not that it was late.
        m_Host.Seconds(5f);

        Assert.False(Layers.HasKey<UITitle>());
        Assert.False(Layers.HasKey<UITitleLogo>());
        var popup = World.FindObjectOfType<UIPopUp>();
        Assert.NotNull(popup);
        Assert.Equal(kNETWORK_ERROR_TEXT, popup!.Message);
        Assert.True(Layers.IsActivePopup());

        m_Host.Back();
        m_Host.Back();
        Assert.True(popup.gameObject.activeSelf);
        Assert.True(Layers.IsActivePopup());
        Assert.False(Layers.HasKey<UITitle>());

        // Its only button closes it and leads nowhere.
        Assert.Single(popup.m_ButtonList).OnTouchButton();
        m_Host.Seconds(1f);
        Assert.False(popup.gameObject.activeSelf);
        Assert.False(Layers.IsActivePopup());
        Assert.False(Layers.HasKey<UITitle>());
    }

    [Fact]
    public void The_logo_plays_while_the_backend_starts_and_the_title_waits_for_both()
    {
        // The unfinished task keeps the backend starting for as long as the test likes, so the
        // logo's end and the backend's answer can be put in a chosen order.
        var starting = new TaskCompletionSource<BackendSettings?>();
        BackendManager.Configure(starting.Task);
        GameBoot.CreateScene();
        Assert.True(Layers.HasKey<UITitleLogo>());
        Assert.True(m_Host.Until(() => !Layers.HasKey<UITitleLogo>(), 5f), "the logo did not end while the backend was starting");
        m_Host.Seconds(1f);
        Assert.False(Layers.HasKey<UITitle>());
        Assert.False(BackendManager.Instance.IsInitialized);

        starting.SetResult(new BackendSettings(new Uri("http://127.0.0.1:9/")));
        // The settings are taken up on a worker thread: frames run until it has answered.
        var until = DateTime.UtcNow.AddSeconds(10);
        // Simulated frames alone would outrun the worker thread, so each one is followed by a
        // short real sleep, with ten seconds of real time as the limit.
        while (!Layers.HasKey<UITitle>() && DateTime.UtcNow < until) { m_Host.Frame(); Thread.Sleep(2); }
        Assert.True(Layers.HasKey<UITitle>(), "the title did not follow the backend");
        Assert.True(BackendManager.Instance.IsInitialized);
    }

    [Fact]
    public void A_backend_that_fails_while_the_logo_plays_takes_the_logo_away_and_no_title_follows()
    {
        var starting = new TaskCompletionSource<BackendSettings?>();
        BackendManager.Configure(starting.Task);
        GameBoot.CreateScene();
        m_Host.Seconds(0.5f);
        Assert.True(Layers.HasKey<UITitleLogo>());
        // A null result, rather than settings, is how the task reports that the backend could not
        // start.
        starting.SetResult(null);
        var until = DateTime.UtcNow.AddSeconds(10);
        // The pattern treats a missing popup and an inactive one alike, so the loop goes on until
        // one is really showing.
        while (World.FindObjectOfType<UIPopUp>() is not { gameObject.activeSelf: true } && DateTime.UtcNow < until) { m_Host.Frame(); Thread.Sleep(2); }
        Assert.False(Layers.HasKey<UITitleLogo>());
        m_Host.Seconds(4f);
        Assert.False(Layers.HasKey<UITitle>());
        Assert.Equal(kNETWORK_ERROR_TEXT, World.FindObjectOfType<UIPopUp>()!.Message);
    }

    [Theory]
    [InlineData(false, false)] // the first start plays the logo whole, touched or not
    [InlineData(true, true)]   // a later start: a touch skips it
    public void A_touch_skips_the_logo_only_once_it_has_been_seen_whole(bool seenBefore, bool skipped)
    {
        // The fixture's preferences start empty, so without this line the boot counts as the first
        // one.
        if (seenBefore) PreferenceManager.Instance.SaveInt(Initialization.kPREF_LOGO_SEEN, 1);
        GameBoot.CreateScene();
        m_Host.Seconds(0.3f);
        Assert.True(Layers.HasKey<UITitleLogo>());
        m_Host.Press(0, 0);
        m_Host.Frame();
        m_Host.Release(0, 0);
        m_Host.Frame();
        Assert.Equal(skipped, !Layers.HasKey<UITitleLogo>());
        // After a skip the title must come within half a second; an unskipped logo gets the full
        // five to play out.
        Assert.True(m_Host.Until(() => Layers.HasKey<UITitle>() && !Layers.HasKey<UITitleLogo>(), skipped ? 0.5f : 5f));
        // In the first case nothing stored this key beforehand, so finding it shows that the
        // completed logo recorded itself.
        Assert.True(PreferenceManager.Instance.HasKey(Initialization.kPREF_LOGO_SEEN));
    }

    [Fact]
    public void The_title_is_made_beneath_the_logo_and_the_key_that_skips_the_logo_is_the_logos_alone()
    {
        PreferenceManager.Instance.SaveInt(Initialization.kPREF_LOGO_SEEN, 1);
        GameBoot.CreateScene();
        Assert.True(m_Host.Until(() => Layers.HasKey<UITitle>(), 2f), "the title was not made while the logo played");
        Assert.True(Layers.IsTop<UITitleLogo>(), "the logo does not stand in front of the starting title");

        // Counts how often the popup's confirm action runs: 0 after the key that skips the logo, 1
        // after the next, which shows that one press is not handled twice.
        int confirmed = 0;
        var popup = PopupManager.Instance.ShowLocalPopup(1000, false, () => confirmed++)!;
        m_Host.Back();
        Assert.False(Layers.HasKey<UITitleLogo>());
        Assert.Equal(0, confirmed);
        Assert.True(popup.gameObject.activeSelf, "the key that skipped the logo also closed the popup it uncovered");
        m_Host.Back();
        Assert.Equal(1, confirmed);
    }

    [Fact]
    public void A_key_skips_the_logo_on_a_later_start()
    {
        PreferenceManager.Instance.SaveInt(Initialization.kPREF_LOGO_SEEN, 1);
        GameBoot.CreateScene();
        m_Host.Seconds(0.3f);
        m_Host.Key(KeyCode.Space);
        m_Host.Frame();
        Assert.False(Layers.HasKey<UITitleLogo>());
        Assert.True(m_Host.Until(() => Layers.HasKey<UITitle>(), 0.5f));
    }

    [Fact]
    public void A_backend_check_that_throws_counts_as_a_failure()
    {
        // An exception must end as a false answer does, with the logo removed and a popup shown,
        // and must not escape into the frame loop.
        BackendManager.Instance.DependencyCheck = static () => throw new InvalidOperationException("no SDK");
        GameBoot.CreateScene();
        m_Host.Seconds(1f);
        Assert.False(Layers.HasKey<UITitleLogo>());
        Assert.NotNull(World.FindObjectOfType<UIPopUp>());
    }

    [Fact]
    public void A_common_popup_closed_by_the_back_key_runs_its_confirm_action_once_and_goes_back_to_the_pool()
    {
        BootToTitle();
        int confirmed = 0;
        var popup = PopupManager.Instance.ShowLocalPopup(1000, false, () => confirmed++)!;
        Assert.Equal("OK", popup.Message);
        Assert.Equal("OK", Assert.Single(popup.m_ButtonList).Label);

        m_Host.Back();
        Assert.Equal(1, confirmed);
        Assert.False(popup.gameObject.activeSelf);
        Assert.False(Layers.IsActivePopup());
        // Showing the popup took the one pooled instance; a count of 1 means that the same number
        // is idle again.
        Assert.Equal(1, PoolManager.Instance.GetPool<UIPopUp>()!.Count);

        // With the popup gone, the back key reaches the title again.
        m_Host.Back();
        // The title answers the back key by opening a popup of its own, which is how its reaction
        // is seen here.
        Assert.True(Layers.IsActivePopup());
    }

    /// <summary>
    /// Joins the text commands of the last draw list without separators, so a name is found even if
    /// it was drawn in several pieces.
    /// </summary>
    private string DrawnText()
        => string.Concat(m_Host.LastDrawList.Commands.Where(static c => c.Kind == DrawKind.Text).Select(static c => c.Text.Text));

    [Fact]
    public void The_logo_draws_the_name_and_fades_while_the_title_draws_its_name()
    {
        GameBoot.CreateScene();
        Assert.True(m_Host.Until(() => Layers.HasKey<UITitleLogo>(), 1f));
        m_Host.Seconds(1f);
        Assert.Contains("VELLORAN", DrawnText());
        Assert.Equal(1f, Layers.GetObject<UITitleLogo>()!.Panel!.alpha, 2);

        Assert.True(m_Host.Until(() => Layers.HasKey<UITitle>() && !Layers.HasKey<UITitleLogo>(), 5f));
        m_Host.Frames(3);
        var text = DrawnText();
        // The comparison is case-sensitive: capitals belong to the logo and mixed case to the
        // title, so the two checks tell the screens apart.
        Assert.DoesNotContain("VELLORAN", text);
        Assert.Contains("Velloran", text);
    }

    [Fact]
    public void Touching_a_popup_button_runs_its_action_and_closes_the_popup()
    {
        BootToTitle();
        int confirmed = 0, cancelled = 0;
        var popup = PopupManager.Instance.ShowLocalYesNoPopup(1000, false, () => confirmed++, () => cancelled++)!;
        m_Host.Frame();
        Assert.Equal(2, popup.m_ButtonList.Count);

        // Index 1 is the right-hand place, where the confirm button stands, hence the expected
        // counts of (1, 0).
        var right = popup.m_TwoButtonPos[1];
        m_Host.Tap(right.X, right.Y);

        Assert.Equal((1, 0), (confirmed, cancelled));
        Assert.False(popup.gameObject.activeSelf);
        Assert.False(Layers.IsActivePopup());
        // Both buttons go back to their pool, not just the one touched.
        Assert.Equal(2, PoolManager.Instance.GetPool<UIPopUpButton>()!.Count);
    }
}
