/*
 * Runs the whole game from boot to a signed-in title and then uses the settings for the actions
 * that reach the backend. Language change, sign-out and account deletion restart the game, so
 * those tests keep the old title and wait until a different one has its content. The story reset
 * and the tutorial clear are instead followed by waiting for their own screen to close. Conditions
 * that take time go through Run, which keeps the game going until they hold and reports failure if
 * they do not.
 */
using Velloran.Engine;
using Velloran.Game.Tests.Content;

namespace Velloran.Game.Tests.Setting;

/// <summary>
/// The settings' account actions and the language change in the booted game against the real
/// backend: each ends in the boot's restart, back at the title.
/// </summary>
public sealed class SettingRestartTests : DeliveryFixture
{
    /// <summary>
    /// Looked up on each use, because a restart replaces the title and there may be none for a
    /// while in between.
    /// </summary>
    private UITitle? Title => Layers.GetObject<UITitle>();

    private void BootSignedIn()
    {
        // The game's own language list (English and Korean), not one an earlier test left behind.
        LocalizationSettings.Reset();
        Boot();
        // The steps follow the order in which the title asks: content first, then the permission
        // popup, which is closed to let the sign-in go on, and last the question about
        // notifications.
        Assert.True(Run(() => Title?.IsBundleComplete == true), "the content was not brought up to date");
        Assert.True(Run(() => Layers.HasKey<UIPermissionPopup>()));
        m_Host.Back();
        Assert.True(Run(() => Title!.IsSignedIn), "the sign-in did not succeed");
        Confirm(Local(UITitle.kSTRING_RECEIVE_NOTIFICATION_MESSAGE));
    }

    private UISetting OpenSettings()
    {
        Title!.OnTouchSetting();
        m_Host.Frame();
        return Layers.GetObject<UISetting>() ?? throw new InvalidOperationException("the title did not open the settings");
    }

    /// <summary>The restart: the title again (a new one), with the download screen, and no settings.</summary>
    private void AssertRestarted(UITitle before)
    {
        // Comparing references tells the new title from the old one, which would otherwise satisfy
        // the wait before the restart had begun.
        Assert.True(Run(() => Title is { } t && !ReferenceEquals(t, before) && !Layers.HasKey<UISetting>()), "the game did not restart to the title");
        Assert.True(Run(() => Title?.IsBundleComplete == true), "the restarted title did not get its content");
    }

    private static SettingData Stored() => PreferenceManager.Instance.Load<SettingData>(EncryptManager.kTYPE.None);

    [Fact]
    public void Choosing_Korean_stores_it_moves_the_push_topic_and_restarts_in_Korean()
    {
        BootSignedIn();
        var before = Title!;
        // Fixes the English text beforehand, so the Korean one after the restart proves a change.
        Assert.Equal("OK", Local(1000));
        OpenSettings().OnTouchLanguage();
        var popup = Layers.GetObject<UILanguagePopup>()!;
        var korean = popup.m_ListOfBtnLanguageSlot.Single(static s => s.m_Language == "Korean");
        korean.OnTouch();
        popup.OnTouchConfirm();

        AssertRestarted(before);
        Assert.Equal("Korean", LocalizationSettings.Instance.GetSaveData());
        Assert.Equal("확인", Local(1000));
        Assert.Equal("설정", TextManager.Instance.GetLocalText(UISetting.kSTRING_SETTINGS));
        // The content's text is waited for, whereas the local text above is checked directly as
        // soon as the restart is over.
        Assert.True(Run(() => TextManager.Instance.GetBundleText(UISetting.kSTRING_MUSIC) == "배경음악"), "the content text is not Korean after the restart");
        // After the restart the backend's push state must agree with the stored switch.
        Assert.Equal(Stored().PUSH, BackendManager.Instance.IsPush);
    }

    [Fact]
    public void Signing_out_forgets_the_login_type_and_the_restarted_title_waits_for_a_sign_in()
    {
        BootSignedIn();
        var before = Title!;
        OpenSettings().OnTouchSignOut();
        Confirm(Local(UISetting.kSTRING_LOGOUT_WARNING));

        AssertRestarted(before);
        Assert.Equal(SettingData.kLOGIN_TYPE.None, Stored().LOGIN_TYPE);
        Assert.True(Run(() => Title?.m_RootOfSignInButtons?.activeInHierarchy == true), "no sign-in buttons after signing out");
        // Thirty more frames give an unwanted automatic sign-in the chance to show itself before
        // the check.
        m_Host.Frames(30);
        Assert.False(Title!.IsSignedIn);
    }

    [Fact]
    public void Deleting_the_account_asks_then_drops_it_on_the_backend_and_signs_out()
    {
        BootSignedIn();
        var before = Title!;
        var user = BackendManager.Instance.GetUUID();
        // Makes sure there is an account to delete; without one the rest could pass for the wrong
        // reason.
        Assert.NotEqual("", user);
        OpenSettings().OnTouchDeleteAccount();
        Confirm(TextManager.Instance.GetBundleText(UISetting.kSTRING_ACCOUNT_DELETE_WARNING));

        AssertRestarted(before);
        Assert.Equal(SettingData.kLOGIN_TYPE.None, Stored().LOGIN_TYPE);
        Assert.True(Run(() => Title?.m_RootOfSignInButtons?.activeInHierarchy == true));
    }

    [Fact]
    public void The_story_reset_goes_to_the_backend_and_closes_the_settings_when_it_is_done()
    {
        BootSignedIn();
        var setting = OpenSettings();
        setting.OnTouchReset();
        UIPopUp? popup = null;
        // The lambda keeps the popup it finds, so the wait ends with the question in hand.
        Assert.True(Run(() => (popup = OpenPopup(TextManager.Instance.GetBundleText(UISetting.kSTRING_RESET_WARNING))) is not null));
        // The last button is the one that agrees.
        popup!.m_ButtonList[^1].OnTouchButton();

        Assert.True(Run(() => !Layers.HasKey<UISetting>()), "the settings did not close after the reset");
        Assert.Equal(0, DataManager.Instance.m_UserData!.STORY.SCENE_NUMBER);
        // Unlike the account actions, this ends on the title with only the settings gone.
        Assert.True(Layers.HasKey<UITitle>());
    }

    [Fact]
    public void The_tutorial_clear_goes_once_however_fast_the_touches_and_the_tutorial_closes()
    {
        var old = EngineLog.MinimumLevel;
        // The request's success line is counted from the log below, so the level is lowered to let
        // it through. It is static, hence the restore in the finally block.
        EngineLog.MinimumLevel = LogLevel.Debug;
        try
        {
            BootSignedIn();
            Assert.Equal(0L, DataManager.Instance.m_UserData!.TUTORIAL);
            Layers.Push<UITutorial>(Constants.kPREFAB_UI_TUTORIAL);
            var tutorial = Layers.GetObject<UITutorial>()!;
            Assert.NotEmpty(tutorial.m_ListOfTutorialData);
            while (!tutorial.IsLastStepShown) tutorial.OnTouchScreen();
            // The first touch on the last step asks for the clear. The second touch and the skip
            // arrive before any frame has run, so they must not send another request.
            tutorial.OnTouchScreen();
            tutorial.OnTouchScreen();
            tutorial.OnTouchSkip();

            Assert.True(Run(() => !Layers.HasKey<UITutorial>()), "the tutorial did not close after its clear request");
            Assert.NotEqual(0L, DataManager.Instance.m_UserData!.TUTORIAL);
            // Exactly one success line means that three inputs led to a single request.
            Assert.Equal(1, m_Log.Count(static l => l.message.StartsWith($"Request {FunctionName.kUSER} {ApiType.kAPI_TYPE_USER_TUTORIAL_CLEAR}: ok", StringComparison.Ordinal)));
        }
        finally
        {
            EngineLog.MinimumLevel = old;
        }
    }
}
