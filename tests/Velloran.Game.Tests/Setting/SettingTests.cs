/*
 * Covers the settings screen with a signed-in player at scene 2: volumes, switches, account link,
 * warnings, advert consent, web pages and the support mail. Tests set the stored language or live
 * settings before pushing the screen where its opening state matters, then touch controls by
 * object name. Results are read from where they take effect, such as the sound, backend and advert
 * managers, and from the saved preferences. Links go into a list through a replaced handler, which
 * Dispose puts back.
 */
using System.Numerics;
using Velloran.Engine;
using Velloran.Game.Tests.Lobby;

namespace Velloran.Game.Tests.Setting;

/// <summary>The settings screen on its real template, with the sample content's texts, touched where its controls are.</summary>
public sealed class SettingTests : LobbyFixture
{
    /// <summary>
    /// Receives the addresses the game asks to open, in order, so that no browser or mail program
    /// starts.
    /// </summary>
    private readonly List<string> m_Opened = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the handler from before it
    /// was replaced.
    /// </summary>
    private readonly Action<string> m_OldOpen = Application.OpenUrlHandler;

    public SettingTests()
    {
        // The lock sound needs a file here because tests look for its name among the sounds
        // played.
        m_Files.Add("Sounds/SFX/LOCK.wav", Wav(0.2f));
        Application.OpenUrlHandler = m_Opened.Add;
        // This desktop has a notifier unless a test says otherwise.
        UISetting.HasNotifier = static () => true;
        SignIn(scene: 2);
    }

    public override void Dispose()
    {
        // The handler is static and would otherwise carry on recording into this test's list after
        // it has ended.
        Application.OpenUrlHandler = m_OldOpen;
        base.Dispose();
    }

    private UISetting PushSetting()
    {
        Layers.Push<UISetting>(Constants.kPREFAB_UI_SETTING);
        // Two frames let the pushed screen set itself up and lay out its controls before anything
        // is touched.
        m_Host.Frames(2);
        return Layers.GetObject<UISetting>() ?? throw new InvalidOperationException("the settings were not pushed");
    }

    private void TapNamed(Component layer, string name) => Tap(FindObject(layer.gameObject, name));

    /// <summary>Taps a slider at a fraction of its length.</summary>
    private void TapSlider(UISlider slider, float fraction)
    {
        var back = slider.backgroundWidget!;
        var centre = ScreenPosition(back.gameObject);
        // The fraction is measured from the left edge but the known point is the centre, hence the
        // half. On a slider 200 wide, 0.3 lands 40 left of the centre and 0.75 lands 50 right of
        // it.
        m_Host.Tap(centre.X + (fraction - 0.5f) * back.width, centre.Y);
    }

    /// <summary>
    /// Reads the saved preferences, not the live object, so a value changed only in memory does not
    /// pass.
    /// </summary>
    private static SettingData StoredSetting() => PreferenceManager.Instance.Load<SettingData>(EncryptManager.kTYPE.None);

    [Fact]
    public void Closing_after_moving_the_sliders_stores_both_volumes_and_the_sound_follows()
    {
        var setting = PushSetting();
        // Starting from full volume makes both touches below real changes.
        Assert.Equal(1f, setting.m_SliderOfBGMVol!.value);

        TapSlider(setting.m_SliderOfBGMVol, 0.3f);
        TapSlider(setting.m_SliderOfSFXVol!, 0.75f);
        // Two decimals allow for a touch that does not hit the fraction exactly.
        Assert.Equal(0.3f, setting.m_SliderOfBGMVol.value, 2);
        Assert.Equal(0.3f, SoundManager.Instance.GetBGMVolume(), 2);
        Assert.Equal(0.75f, SoundManager.Instance.GetEffectVolume(), 2);
        // One slider drives two volumes: the ordinary effects and those of the story.
        Assert.Equal(0.75f, SoundManager.Instance.GetStoryEffectVolume(), 2);
        Assert.Contains("CONFIRM", Played);

        // The stored volumes are checked only once the screen has closed, while the sound has
        // already followed the touch.
        m_Host.Back();
        m_Host.Frame();
        Assert.False(Layers.HasKey<UISetting>());
        var stored = StoredSetting();
        Assert.Equal(0.3f, stored.BGM_VOLUMN, 2);
        Assert.Equal(0.75f, stored.SFX_VOLUMN, 2);
        Assert.Equal(0.3f, SoundManager.Instance.GetBGMVolume(), 2);
    }

    [Fact]
    public void The_sliders_open_at_the_stored_volumes_without_a_sound()
    {
        var data = DataManager.Instance;
        // The values differ from each other and from full volume, so swapped or ignored sliders
        // would show.
        data.m_SettingData.BGM_VOLUMN = 0.2f;
        data.m_SettingData.SFX_VOLUMN = 0.6f;
        var setting = PushSetting();

        Assert.Equal(0.2f, setting.m_SliderOfBGMVol!.value, 3);
        Assert.Equal(0.6f, setting.m_SliderOfSFXVol!.value, 3);
        Assert.Equal(0.2f, SoundManager.Instance.GetBGMVolume(), 3);
        // Setting the sliders to their stored values must not count as a touch, which would play
        // the confirm sound on opening.
        Assert.DoesNotContain("CONFIRM", Played);
    }

    [Fact]
    public void The_push_and_vibration_switches_are_stored_at_once_and_reach_their_owners()
    {
        var setting = PushSetting();
        Assert.True(setting.m_RootOfCheckPush!.activeSelf);
        // The backend's state is checked before the touch, so that the later false is known to
        // come from the switch.
        Assert.True(BackendManager.Instance.IsPush);

        Tap(FindObject(FindObject(setting.gameObject, "Push"), "BtnCheck"));
        Tap(FindObject(FindObject(setting.gameObject, "Vibrate"), "BtnCheck"));

        Assert.False(setting.m_RootOfCheckPush.activeSelf);
        Assert.False(setting.m_RootOfCheckVibrate!.activeSelf);
        var stored = StoredSetting();
        // The screen is still open here: switches are saved when touched and do not wait for
        // closing.
        Assert.False(stored.PUSH);
        Assert.False(stored.VIB);
        // The push switch reaches the backend manager and the vibration switch the story manager.
        Assert.False(BackendManager.Instance.IsPush);
        Assert.False(StoryManager.Instance.Vibration);

        // And back on.
        Tap(FindObject(FindObject(setting.gameObject, "Push"), "BtnCheck"));
        Assert.True(StoredSetting().PUSH);
        Assert.True(BackendManager.Instance.IsPush);
    }

    /// <summary>
    /// The flag says whether the login type counts as a platform account. Guest and None do not, so
    /// they are offered the link screen.
    /// </summary>
    public static TheoryData<SettingData.kLOGIN_TYPE, bool> LoginTypes => new()
    {
        { SettingData.kLOGIN_TYPE.Google, true },
        { SettingData.kLOGIN_TYPE.Apple, true },
        { SettingData.kLOGIN_TYPE.Guest, false },
        { SettingData.kLOGIN_TYPE.None, false },
    };

    [Theory]
    [MemberData(nameof(LoginTypes))]
    public void A_platform_account_hears_the_lock_and_is_told_it_is_linked_while_a_guest_gets_the_link_screen(SettingData.kLOGIN_TYPE type, bool isPlatform)
    {
        // Set before the screen opens, because the link button's colours depend on the login type.
        DataManager.Instance.m_SettingData.LOGIN_TYPE = type;
        var setting = PushSetting();
        // The count is compared with its value before the touch, so toasts shown earlier do not
        // matter.
        int toasts = UIToast.ShownCount;

        TapNamed(setting, "BtnAccountLink");
        m_Host.Frame();

        // Comparing with the flag checks both directions: a platform account must hear the lock
        // and the others must not.
        Assert.Equal(isPlatform, Played.Contains("LOCK"));
        Assert.Equal(!isPlatform, Layers.HasKey<UIAccountLink>());
        Assert.Equal(isPlatform ? toasts + 1 : toasts, UIToast.ShownCount);
        if (isPlatform)
        {
            // Inactive toasts may still exist in the world, so only the visible one is taken.
            var toast = World.FindObjectsOfType<UIToast>().Single(t => t.gameObject.activeSelf);
            Assert.Equal("This account is already linked.", toast.Message);
        }
        // A linked account sees the button in its disabled colours, although a touch on it is
        // still answered.
        Assert.Equal(isPlatform, setting.m_SpriteOfAosAccountLink!.color == setting.m_ColorOfDisableSprite);
        Assert.Equal(isPlatform, setting.m_LabelOfAosAccountLink!.color == setting.m_ColorOfDisableLable);
    }

    [Fact]
    public void The_reset_asks_first_and_cancelling_leaves_everything_as_it_was()
    {
        var setting = PushSetting();
        TapNamed(setting, "BtnReset");
        var popup = Assert.Single(OpenPopups());
        Assert.StartsWith("Reset the whole story?", popup.Message);
        // The order matters to other tests, which agree to a question by taking the last button.
        Assert.Equal(new[] { "Cancel", "OK" }, popup.m_ButtonList.Select(static b => b.Label));

        TapButton(popup, "Cancel");
        m_Host.Frame();
        Assert.Empty(OpenPopups());
        Assert.True(Layers.HasKey<UISetting>());
        // The scene is still the 2 the player signed in with, so asking alone resets nothing.
        Assert.Equal(2, DataManager.Instance.m_UserData!.STORY.SCENE_NUMBER);
    }

    [Fact]
    public void Signing_out_asks_with_the_local_warning_and_cancelling_keeps_the_account()
    {
        DataManager.Instance.m_SettingData.LOGIN_TYPE = SettingData.kLOGIN_TYPE.Google;
        var setting = PushSetting();
        TapNamed(setting, "BtnSignOut");
        var popup = Assert.Single(OpenPopups());
        // This warning comes from the local texts, while the account deletion's question is taken
        // from the content's texts.
        Assert.Equal(TextManager.Instance.GetLocalText(UISetting.kSTRING_LOGOUT_WARNING), popup.Message);

        // Stepping back closes only the question on top, and it counts as a refusal.
        m_Host.Back();
        Assert.Empty(OpenPopups());
        Assert.Equal(SettingData.kLOGIN_TYPE.Google, DataManager.Instance.m_SettingData.LOGIN_TYPE);
        Assert.True(Layers.HasKey<UISetting>());
    }

    [Fact]
    public void The_privacy_tab_swaps_pages_and_the_personalised_adverts_need_a_yes_only_to_turn_on()
    {
        var setting = PushSetting();
        Assert.True(setting.m_RootOfDefault!.activeSelf);
        Assert.False(setting.m_RootOfPrivacy!.activeSelf);

        TapNamed(setting, "TabPrivacy");
        Assert.False(setting.m_RootOfDefault.activeSelf);
        Assert.True(setting.m_RootOfPrivacy.activeSelf);
        Assert.Equal("Personalised ads: off", setting.m_LabelOfPersonalAd!.text);
        // The explanation starts hidden, and the same button shows it and hides it again.
        Assert.False(setting.m_RootOfPersonalAdInfo!.activeSelf);
        TapNamed(setting, "BtnInfo");
        Assert.True(setting.m_RootOfPersonalAdInfo.activeSelf);
        TapNamed(setting, "BtnInfo");
        Assert.False(setting.m_RootOfPersonalAdInfo.activeSelf);

        // Off to on asks first; the answer decides.
        TapNamed(setting, "BtnPersonalAd");
        var popup = Assert.Single(OpenPopups());
        Assert.StartsWith("Allow ads chosen for your interests?", popup.Message);
        // While the question is open the setting has not changed yet; only the answer turns it on.
        Assert.False(setting.m_IsPersonalAd);
        TapButton(popup, "OK");
        Assert.True(setting.m_IsPersonalAd);
        Assert.True(setting.m_RootOfActivePersonalAd!.activeSelf);
        Assert.False(setting.m_RootOfDeactivePersonalAd!.activeSelf);
        Assert.Equal("Personalised ads: on", setting.m_LabelOfPersonalAd.text);
        Assert.True(StoredSetting().IS_PERSONAL_AD);
        // The consent must arrive at the advert network as well as in storage, since the two are
        // separate copies.
        Assert.True(((LocalAdNetwork)AdManager.Instance.Network).HasUserConsent);

        // On to off at once.
        m_Host.Frame();
        TapNamed(setting, "BtnPersonalAd");
        // Withdrawing consent takes effect without a question, both in storage and at the network.
        Assert.Empty(OpenPopups());
        Assert.False(StoredSetting().IS_PERSONAL_AD);
        Assert.False(((LocalAdNetwork)AdManager.Instance.Network).HasUserConsent);
        Assert.Equal("Personalised ads: off", setting.m_LabelOfPersonalAd.text);

        TapNamed(setting, "TabDefault");
        Assert.True(setting.m_RootOfDefault.activeSelf);
    }

    /// <summary>
    /// The two cases differ in button and language: English pages carry an ending of their own in
    /// the file name, Korean ones have none.
    /// </summary>
    [Theory]
    [InlineData("English", "BtnTerms", "https://lanternhouse.example/other/privacy_eng.php")]
    [InlineData("Korean", "BtnPrivacyPolicy", "https://lanternhouse.example/other/privacy.php")]
    public void The_policy_buttons_open_the_page_of_the_language(string language, string button, string expected)
    {
        // The language is saved before the screen is pushed, so the page address is built for it.
        LocalizationSettings.Instance.SaveData(language);
        var setting = PushSetting();
        TapNamed(setting, "TabPrivacy");
        TapNamed(setting, button);
        Assert.Equal(new[] { expected }, m_Opened);
    }

    [Theory]
    [InlineData("English", "https://lanternhouse.example/other/ccpa_eng.php")]
    [InlineData("Korean", "https://lanternhouse.example/other/ccpa.php")]
    public void Do_not_sell_opens_its_page_only_when_confirmed(string language, string expected)
    {
        LocalizationSettings.Instance.SaveData(language);
        var setting = PushSetting();
        TapNamed(setting, "TabPrivacy");
        TapNamed(setting, "BtnDoNotSell");
        var popup = Assert.Single(OpenPopups());
        // Nothing may be opened while the question is still unanswered.
        Assert.Empty(m_Opened);
        popup.m_ButtonList[^1].OnTouchButton();
        Assert.Equal(new[] { expected }, m_Opened);
    }

    [Fact]
    public void The_support_mail_carries_the_address_subject_account_and_content_version()
    {
        var data = DataManager.Instance;
        data.m_SettingData.LOGIN_TYPE = SettingData.kLOGIN_TYPE.Guest;
        // Set to 7 so that the number in the mail can be traced to the server data.
        data.m_ServerData.VERSION.BUNDLE_VERSION = 7;
        var setting = PushSetting();
        TapNamed(setting, "BtnSupport");

        var link = Assert.Single(m_Opened);
        // The subject is percent-encoded, with %20 for a space and %3A for the colon, so it
        // survives as one part of the link.
        Assert.StartsWith("mailto:support@lanternhouse.example?subject=The%20Lantern%20House%3A%20player%20support&body=", link);
        // The body begins 6 characters after the marker is found, which is the marker's own
        // length, and is decoded so the checks can use plain text.
        var body = Uri.UnescapeDataString(link[(link.IndexOf("&body=", StringComparison.Ordinal) + 6)..]);
        Assert.Contains("BUNDLE VERSION : 7", body);
        Assert.Contains("LOGIN : Guest", body);
        Assert.EndsWith("Please tell us what happened:<br>\nAccount details (please keep these lines):<br>\nThank you! The lamplighters will reply as soon as they can.", body);
    }

    /// <summary>
    /// Only the first case gives a web address. A file address, a script address and text that is
    /// not JSON all fall back to the default host without an exception.
    /// </summary>
    [Theory]
    [InlineData("""{"m_WebHost": "https://pages.example/game"}""", "https://pages.example/game")]
    [InlineData("""{"m_WebHost": "file:///etc/"}""", WebPageSetting.kDEFAULT_WEB_HOST)]
    [InlineData("""{"m_WebHost": "javascript:alert(1)"}""", WebPageSetting.kDEFAULT_WEB_HOST)]
    [InlineData("not json", WebPageSetting.kDEFAULT_WEB_HOST)]
    public void The_page_host_is_a_setting_and_only_a_web_address_is_taken(string json, string expected)
    {
        m_Files.Add(WebPageSetting.kRESOURCE_PATH + ".json", json);
        Assert.Equal(expected, WebPageSetting.Load().m_WebHost);
        // The host is handed to the settings screen, whose page addresses are built from it.
        UISetting.WebHost = WebPageSetting.Load().m_WebHost;
        // The slash is added only for joining: a host ending in /game gives /game/other/ccpa.php,
        // not a name run together.
        Assert.Equal(TextExtension.AppendLastSlash(expected) + "other/ccpa.php", UISetting.PageAddress(UISetting.kPAGE_DO_NOT_SELL_KOREAN));
    }
}
