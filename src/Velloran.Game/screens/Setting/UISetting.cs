/*
 * Runs the settings screen. Initialization copies the stored SettingData into the widgets, applies
 * it, and sets m_IsReady last, which lets the volume handlers act. The switch handlers go through
 * ApplyPush, ApplyVibrate and SetPersonalAd, each of which brings field, widgets, saved record and
 * the service concerned into step. Volume changes are heard at once but reach the record only in
 * DisposeObject. Reset, sign-out and deletion ask in a popup first; reset then ends in Close, the
 * other two in SignOut and a restart. The widget fields may be null, and the code checks for that
 * before using them.
 */
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The settings screen, opened from the title and from the lobby: sound volumes, the push and
/// vibration switches, the language, account actions (link, sign-out, deletion), the story
/// reset, the support mail, and a privacy page with the personalised-advert switch and the
/// policy pages. Every change is written to the stored settings record as it is made.
/// </summary>
public partial class UISetting : SLayer
{
    public const int kSTRING_CANCEL = 999;
    public const int kSTRING_CONFIRM = 1000;
    public const int kSTRING_RESET_WARNING = 2056;
    public const int kSTRING_LINKED_ACCOUNT = 2063;
    /// <summary>
    /// The five texts of the support mail: 7501 and 7502 are passed as address and title, 7503 to
    /// 7505 become the lines of the body.
    /// </summary>
    public const int kSTRING_ADDRESS = 7501;
    public const int kSTRING_TITLE = 7502;
    public const int kSTRING_APPLE = 7503;
    public const int kSTRING_GOOGLE = 7504;
    public const int kSTRING_WARNING = 7505;
    public const int kSTRING_LOGOUT_WARNING = 10027;
    public const int kSTRING_DEACTIVATED = 10053;
    public const int kSTRING_ACTIVATED = 10054;
    public const int kSTRING_PERSONAL_DATA_WARNING = 10059;
    public const int kSTRING_PERSONAL_AD_WARNING = 10062;
    public const int kSTRING_ACCOUNT_DELETE_WARNING = 10076;

    public const string kSPRITE_TAB_ON = "tab_on";
    public const string kSPRITE_TAB_OFF = "tab_off";

    /// <summary>
    /// Paths relative to WebHost. PageAddress puts the slash between host and path, so they must
    /// not start with one. Each page comes as a Korean version and one for the other languages.
    /// </summary>
    public const string kPAGE_PRIVACY_KOREAN = "other/privacy.php";
    public const string kPAGE_PRIVACY_OTHER = "other/privacy_eng.php";
    public const string kPAGE_DO_NOT_SELL_KOREAN = "other/ccpa.php";
    public const string kPAGE_DO_NOT_SELL_OTHER = "other/ccpa_eng.php";

    /// <summary>
    /// Compared with the name from GetCurrentLanguage, so it has to match that spelling exactly;
    /// any other result selects the "_eng" pages.
    /// </summary>
    private const string kKOREAN = "Korean";

    public UISlider? m_SliderOfBGMVol;
    public UISlider? m_SliderOfSFXVol;
    public GameObject? m_RootOfCheckPush;
    public GameObject? m_RootOfCheckVibrate;
    public GameObject? m_RootOfDefaultAOS;
    public GameObject? m_RootOfDefaultIOS;
    public GameObject? m_RootOfPrivacyAOS;
    public GameObject? m_RootOfPrivacyIOS;
    public UISprite? m_SpriteOfResetButton;
    public UILabel? m_LabelOfResetButton;
    public UISprite? m_SpriteOfAosAccountLink;
    public UILabel? m_LabelOfAosAccountLink;
    public UISprite? m_SpriteOfIosAccountLink;
    public UILabel? m_LabelOfIosAccountLink;
    public UISprite? m_SpriteOfBtnDefault;
    public GameObject? m_RootOfDefault;
    public UISprite? m_SpriteOfBtnPrivacy;
    public GameObject? m_RootOfPrivacy;
    public UILabel? m_LabelOfPersonalAd;
    public GameObject? m_RootOfActivePersonalAd;
    public GameObject? m_RootOfDeactivePersonalAd;
    public GameObject? m_RootOfPersonalAdInfo;
    /// <summary>The language button's caption of the language now in use.</summary>
    public UILabel? m_LabelOfLanguage;

    /// <summary>
    /// The two greys of a disabled button, in 0 to 1 parts of 255: the sprite is 88, 87, 103 and
    /// the caption 135, 134, 144.
    /// </summary>
    public Color m_ColorOfDisableSprite = new(0.34509805f, 0.34117648f, 0.40392157f, 1f);
    public Color m_ColorOfDisableLable = new(0.5294118f, 0.5254902f, 0.5647059f, 1f);

    /// <summary>
    /// The three switch states as last applied. The touch handlers flip these, not the visible
    /// check marks, which matters for push: its mark can be hidden while the wish is on.
    /// </summary>
    public bool m_IsPersonalAd;
    public bool m_IsActivePush;
    public bool m_IsActiveVib;

    // Slider handlers stay quiet while the screen sets the sliders from the record.
    private bool m_IsReady;
    /// <summary>
    /// Set by the first Close so that later calls do nothing.
    /// </summary>
    private bool m_IsClosing;

    /// <summary>
    /// Where the policy and do-not-sell pages live; a setting of the deployment ("WebPageSetting"
    /// in the shipped resources), with the sample game's own host when none is shipped.
    /// </summary>
    public static string WebHost
    {
        // Loaded on the first read and then kept. A value set from outside takes the place of the
        // loaded one until the singletons are reset, after which the next read loads again.
        get => s_WebHost ??= WebPageSetting.Load().m_WebHost;
        set => s_WebHost = value;
    }

    private static string? s_WebHost;

    /// <summary>
    /// Registers the clean-up once for the type, before its first use. A reset drops the cached
    /// host and puts back the default notifier check, so a replacement made by a test does not leak
    /// into the next one.
    /// </summary>
    static UISetting() => Singletons.OnReset(static () =>
    {
        s_WebHost = null;
        HasNotifier = DefaultHasNotifier;
    });

    /// <summary>
    /// Reads the page object itself, so it is false while no page root has been assigned.
    /// </summary>
    public bool IsDefaultTab => m_RootOfDefault?.activeSelf ?? false;

    /// <summary>
    /// Order matters: values go into the widgets while m_IsReady is still false, then the sound
    /// volumes are set from them, and only the last line opens the slider handlers.
    /// </summary>
    public override void Initialization()
    {
        base.Initialization();
        // The desktop build shows the rows of the Android build.
        m_RootOfDefaultAOS?.SetActive(true);
        m_RootOfDefaultIOS?.SetActive(false);
        m_RootOfPrivacyAOS?.SetActive(true);
        m_RootOfPrivacyIOS?.SetActive(false);

        var setting = DataManager.Instance.m_SettingData;
        m_IsPersonalAd = setting.IS_PERSONAL_AD;
        ShowPersonalAd(m_IsPersonalAd);
        if (m_SliderOfBGMVol is not null) m_SliderOfBGMVol.value = setting.BGM_VOLUMN;
        if (m_SliderOfSFXVol is not null) m_SliderOfSFXVol.value = setting.SFX_VOLUMN;
        // Goes through the same path as a touch, so opening the screen also saves the record, with
        // the value just read, and passes the state to the backend.
        ApplyPush(setting.PUSH);
        ApplyVibrate(setting.VIB);
        InitReading(setting);
        var sound = SoundManager.Instance;
        sound.SetBGMVolume(BGMVolume);
        SetEffectVolumes(SFXVolume);

        UpdateAccountLink();
        bool isStoryPlaying = IsStoryPlaying();
        // Greyed for the state at opening only; OnTouchReset asks again when touched, because a
        // greyed button still reacts.
        if (isStoryPlaying) SetDisabledLook(m_SpriteOfResetButton, m_LabelOfResetButton);
        UpdateLanguageLabel();

        m_RootOfPersonalAdInfo?.SetActive(false);
        ShowTab(true);
        // From here on slider events count as the player's. Set earlier, the assignments above
        // could play the confirm sound on opening.
        m_IsReady = true;
    }

    /// <summary>
    /// The slider is the source while it exists; without one the stored value is used, so saving on
    /// dispose writes back what was there.
    /// </summary>
    public float BGMVolume => m_SliderOfBGMVol?.value ?? DataManager.Instance.m_SettingData.BGM_VOLUMN;

    public float SFXVolume => m_SliderOfSFXVol?.value ?? DataManager.Instance.m_SettingData.SFX_VOLUMN;

    /// <summary>Whether the player is signed in with a platform account (the account-link buttons are then greyed).</summary>
    public static bool IsPlatformAccount(SettingData.kLOGIN_TYPE type)
        => type is not (SettingData.kLOGIN_TYPE.Guest or SettingData.kLOGIN_TYPE.None);

    /// <summary>Greys the account-link buttons for a platform account; a guest's stay as they are.</summary>
    public void UpdateAccountLink()
    {
        // Guest and None leave here with the buttons untouched. The method only greys and does not
        // restore the normal colours; it can be called again after a link, as OnTouchAccountLink
        // does through its callback.
        if (!IsPlatformAccount(DataManager.Instance.m_SettingData.LOGIN_TYPE)) return;
        SetDisabledLook(m_SpriteOfAosAccountLink, m_LabelOfAosAccountLink);
        SetDisabledLook(m_SpriteOfIosAccountLink, m_LabelOfIosAccountLink);
    }

    /// <summary>The disabled colours; the button stays touchable (it answers with the lock sound).</summary>
    private void SetDisabledLook(UISprite? sprite, UILabel? label)
    {
        if (sprite is not null)
        {
            // Takes effect at once; the loop below makes it last. The button may sit on the
            // sprite's own object or on its parent, so both are tried, and one counts only if it
            // tints this very sprite. A button without a tween target is taken to tint its own
            // object.
            sprite.color = m_ColorOfDisableSprite;
            // The button tints its sprite back to its normal colour on every press and release.
            foreach (var owner in new[] { sprite.gameObject, sprite.transform.parent?.gameObject })
                if (owner?.GetComponent<UIButton>() is { } button && (button.tweenTarget ?? owner) == sprite.gameObject)
                    button.defaultColor = m_ColorOfDisableSprite;
        }
        if (label is not null) label.color = m_ColorOfDisableLable;
    }

    private void UpdateLanguageLabel()
    {
        if (m_LabelOfLanguage is null) return;
        // Goes from language name to text number to text, so the caption follows the language that
        // is current at the time of the call.
        m_LabelOfLanguage.text = TextManager.Instance.GetBundleText(UILanguageSlot.GetLanguageTextNumber(LocalizationSettings.Instance.GetCurrentLanguage()));
    }

    /// <summary>
    /// HasInstance is asked first, so the check itself does not reach for a story manager that does
    /// not exist; no manager counts as not playing.
    /// </summary>
    private static bool IsStoryPlaying() => StoryManager.HasInstance && StoryManager.Instance.IsPlay();

    private static bool IsKorean() => LocalizationSettings.Instance.GetCurrentLanguage() == kKOREAN;

    /// <summary>
    /// One slider drives two volumes, general effects and story effects, and both must be set
    /// together to stay equal.
    /// </summary>
    private static void SetEffectVolumes(float volume)
    {
        var sound = SoundManager.Instance;
        sound.SetEffectVolume(volume);
        sound.SetStoryEffectVolume(volume);
    }

    // --- sound -----------------------------------------------------------------------------

    public void OnChangeBGMVolume()
    {
        // Also drops events raised while the sliders are being filled. The value is applied but
        // not saved here, so dragging does not write the record at each step; DisposeObject does
        // that.
        if (!m_IsReady) return;
        var sound = SoundManager.Instance;
        sound.PlayEffect(kSFX.CONFIRM);
        sound.SetBGMVolume(BGMVolume);
    }

    public void OnChangeSFXVolume()
    {
        if (!m_IsReady) return;
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        SetEffectVolumes(SFXVolume);
    }

    // --- switches --------------------------------------------------------------------------

    public void OnTouchPush()
    {
        if (!HasNotifier())
        {
            // Nothing to switch: the reason stands under the row.
            SoundManager.Instance.PlayEffect(kSFX.LOCK);
            return;
        }
        // Flips the wish, not the mark. Only reached with a notifier present, where the two agree.
        ApplyPush(!m_IsActivePush);
    }

    /// <summary>Whether the desktop can show notifications; tests say what their desktop has.</summary>
    public static Func<bool> HasNotifier { get; set; } = DefaultHasNotifier;

    /// <summary>
    /// Looks for the notification program on the system path; finding none means the push switch
    /// cannot be used.
    /// </summary>
    private static bool DefaultHasNotifier() => NotifySendPlugin.FindOnPath(NotifySendPlugin.kPROGRAM) is not null;

    public void OnTouchVibrate() => ApplyVibrate(!m_IsActiveVib);

    /// <summary>
    /// The single place where push changes, used on opening and on touch. Without a notifier and
    /// with isActive true, PUSH is saved as true and the backend is told true, yet the check mark
    /// is hidden and the reason shown; once a notifier exists, the mark appears again on the next
    /// opening.
    /// </summary>
    private void ApplyPush(bool isActive)
    {
        m_IsActivePush = isActive;
        var data = DataManager.Instance;
        data.m_SettingData.PUSH = isActive;
        data.SaveSettingData();
        // Without a notifier the player's wish is kept, but the box shows what happens: nothing.
        bool available = HasNotifier();
        m_RootOfCheckPush?.SetActive(isActive && available);
        m_LabelOfPushReason?.gameObject.SetActive(!available);
        if (!available && m_LabelOfPush is not null) m_LabelOfPush.color = m_ColorOfDisableLable;
        BackendManager.Instance.SetPushable(isActive);
    }

    /// <summary>
    /// Keeps field, record, check mark and story manager in step. It too runs on opening, so the
    /// story manager receives the stored value even if the switch is never touched.
    /// </summary>
    private void ApplyVibrate(bool isActive)
    {
        m_IsActiveVib = isActive;
        var data = DataManager.Instance;
        data.m_SettingData.VIB = isActive;
        data.SaveSettingData();
        m_RootOfCheckVibrate?.SetActive(isActive);
        StoryManager.Instance.Vibration = isActive;
    }

    // --- language and account --------------------------------------------------------------

    public void OnTouchLanguage()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        GameManager.Instance.Push<UILanguagePopup>(Constants.kPREFAB_UI_LANGUAGE_POPUP);
    }

    public void OnTouchAccountLink()
    {
        var sound = SoundManager.Instance;
        sound.PlayEffect(kSFX.CONFIRM);
        // The greyed button can still be pressed, so the account type is tested here as well. A
        // platform account gets the lock sound and a toast instead of the link screen.
        if (IsPlatformAccount(DataManager.Instance.m_SettingData.LOGIN_TYPE))
        {
            sound.PlayEffect(kSFX.LOCK);
            ShowToast(kSTRING_LINKED_ACCOUNT);
            return;
        }
        // A successful link makes the account a platform account: the buttons grey at once.
        GameManager.Instance.Push<UIAccountLink>(Constants.kPREFAB_UI_ACCOUNT_LINK, UpdateAccountLink);
    }

    public void OnTouchSupportMail()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        var text = TextManager.Instance;
        var data = DataManager.Instance;
        // Each line ends in both an HTML break and a line feed, so the three texts stay apart
        // whether the body is read as HTML or as plain text.
        var body = string.Join("<br>\n", text.GetBundleText(kSTRING_APPLE), text.GetBundleText(kSTRING_GOOGLE), text.GetBundleText(kSTRING_WARNING));
        UtilManager.Instance.SendToMail(text.GetBundleText(kSTRING_ADDRESS), text.GetBundleText(kSTRING_TITLE), body,
            BackendManager.Instance.GetUUID(), data.m_SettingData.LOGIN_TYPE, data.m_ServerData.VERSION.BUNDLE_VERSION);
    }

    // --- story reset -----------------------------------------------------------------------

    public void OnTouchReset()
    {
        var sound = SoundManager.Instance;
        sound.PlayEffect(kSFX.CONFIRM);
        // Tested at the touch, since a story may have started or ended after the button got its
        // look.
        if (IsStoryPlaying())
        {
            sound.PlayEffect(kSFX.LOCK);
            return;
        }
        var pools = PoolManager.Instance;
        // The pool is made on first need, with one popup. Pop can still give null, in which case
        // the touch ends without a question and nothing is reset.
        if (!pools.HasKey<UIPopUp>()) pools.Create<UIPopUp>(Constants.kPREFAB_UI_POPUP, 1);
        var popup = pools.Pop<UIPopUp>();
        if (popup is null) return;
        popup.MainBundleText(kSTRING_RESET_WARNING);
        // Cancel carries no callback, so only the right button leads to ResetStory.
        popup.LeftButtonBundleSetting(kSTRING_CANCEL, 0, null);
        popup.RightButtonBundleSetting(kSTRING_CONFIRM, 1, ResetStory);
        popup.DontEscapeEvent(false);
        popup.EscapeEventSetting(null);
        popup.Show();
    }

    /// <summary>
    /// The refresh waits for the request's callback: lobby, story progress and room are told to
    /// update, and the screen closes last. Until the callback comes, the settings stay open.
    /// </summary>
    private void ResetStory() => NetworkManager.Instance.ReqResetStory(() =>
    {
        var layers = GameManager.Instance;
        layers.Notify<UILobby>(UILobby.kNOTIFY.UpdateStoryButton);
        layers.Notify<UILobby>(UILobby.kNOTIFY.UpdatePackageGrid);
        layers.Notify<UIStoryProgress>(UIStoryProgress.kNOTIFY.UpdateProgress);
        GameManager.Instance.Notify<UIRoom>(UIRoom.kNOTIFY.UpdateThumbnail);
        Close();
    });

    // --- sign-out and deletion -------------------------------------------------------------

    public void OnTouchSignOut()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        PopupManager.Instance.ShowLocalYesNoPopup(kSTRING_LOGOUT_WARNING, false, SignOut, null);
    }

    public void OnTouchDeleteAccount()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        // Two steps in a chain: yes sends the delete request, and SignOut runs only as that
        // request's callback, so the device stays signed in until then.
        PopupManager.Instance.ShowYesNoPopup(kSTRING_ACCOUNT_DELETE_WARNING, () => NetworkManager.Instance.ReqDropAccount(SignOut), null);
    }

    /// <summary>Leaves the account on this device and starts again at the title, which then waits for a sign-in.</summary>
    public static void SignOut()
    {
        // The backend session ends first, then the tracker, then the stored login type. None must
        // be saved before ReStartGame, because the title that comes back is meant to find no
        // account and wait for a sign-in.
        BackendManager.Instance.SignOut();
        if (ActiveUserTracker.HasInstance) ActiveUserTracker.Instance.DisposeObject();
        var data = DataManager.Instance;
        data.m_SettingData.LOGIN_TYPE = SettingData.kLOGIN_TYPE.None;
        data.SaveSettingData();
        ReStartGame();
    }

    /// <summary>The boot's restart: every screen goes and the title comes back.</summary>
    public static void ReStartGame()
    {
        // The boot object is found by its tag. If it is missing, a warning is logged and the
        // current screens stay, although a caller such as SignOut has already saved its changes.
        var boot = UtilManager.Instance.FindObject<Initialization>(kTAG.Initialization);
        if (boot is null)
        {
            SDebug.LogWarning("No boot object to restart the game with");
            return;
        }
        boot.ReStart();
    }

    // --- privacy tab -----------------------------------------------------------------------

    public void OnTouchDefaultTab() => ShowTab(true);

    public void OnTouchPrivacyTab() => ShowTab(false);

    /// <summary>
    /// A two-way shortcut for the default and privacy tabs; the reading page can only be reached
    /// through ShowPage.
    /// </summary>
    private void ShowTab(bool isDefault) => ShowPage(isDefault ? kPAGE.Default : kPAGE.Privacy);

    /// <summary>The three pages of the screen and their tabs.</summary>
    public enum kPAGE
    {
        Default,
        Reading,
        Privacy,
    }

    /// <summary>
    /// Changed only by ShowPage. Before the first call it reads Default, the enum's zero value.
    /// </summary>
    public kPAGE CurrentPage { get; private set; }

    /// <summary>
    /// Sets each tab and page from the same comparison, so one page is on and the other two are off
    /// whatever was open before. Calling it again with the same page changes nothing visible.
    /// </summary>
    public void ShowPage(kPAGE page)
    {
        CurrentPage = page;
        SetTab(m_SpriteOfBtnDefault, page == kPAGE.Default);
        SetTab(m_SpriteOfBtnReading, page == kPAGE.Reading);
        SetTab(m_SpriteOfBtnPrivacy, page == kPAGE.Privacy);
        m_RootOfDefault?.SetActive(page == kPAGE.Default);
        m_RootOfReading?.SetActive(page == kPAGE.Reading);
        m_RootOfPrivacy?.SetActive(page == kPAGE.Privacy);
    }

    private static void SetTab(UISprite? tab, bool isOn)
    {
        if (tab is not null) UIBuild.SetCommon(tab, isOn ? kSPRITE_TAB_ON : kSPRITE_TAB_OFF, UISkin.kPANEL, isOn ? UIPalette.kVIOLET_LIGHT : UIPalette.kVIOLET);
    }

    public void OnTouchPersonalAd()
    {
        // Switching off acts at once, while switching on needs a yes. A no has no callback, so
        // field, switch and record stay as they were.
        if (m_IsPersonalAd)
        {
            SetPersonalAd(false);
            return;
        }
        PopupManager.Instance.ShowYesNoPopup(kSTRING_PERSONAL_AD_WARNING, () => SetPersonalAd(true), null);
    }

    private void SetPersonalAd(bool isActive)
    {
        m_IsPersonalAd = isActive;
        ShowPersonalAd(isActive);
        var data = DataManager.Instance;
        // The user's own record decides when it is loaded; otherwise the flag stored in the
        // settings is used. The advert service takes both privacy values in one call, so this one
        // has to be looked up even though only the other changed.
        bool isDoNotSell = data.m_UserData?.IS_DO_NOT_SELL ?? data.m_SettingData.IS_DO_NOT_SELL;
        AdManager.Instance.SetPrivacy(isActive, isDoNotSell);
        data.m_SettingData.IS_PERSONAL_AD = isActive;
        data.SaveSettingData();
    }

    /// <summary>
    /// Touches the display only and saves nothing, which lets Initialization use it to show the
    /// stored state.
    /// </summary>
    private void ShowPersonalAd(bool isActive)
    {
        m_RootOfActivePersonalAd?.SetActive(isActive);
        m_RootOfDeactivePersonalAd?.SetActive(!isActive);
        if (m_LabelOfPersonalAd is not null)
            m_LabelOfPersonalAd.text = TextManager.Instance.GetBundleText(isActive ? kSTRING_ACTIVATED : kSTRING_DEACTIVATED);
    }

    public void OnTouchPersonalAdInfo()
    {
        if (m_RootOfPersonalAdInfo is not null) m_RootOfPersonalAdInfo.SetActive(!m_RootOfPersonalAdInfo.activeSelf);
    }

    /// <summary>
    /// The page opens only after a yes, and the language is checked at that moment rather than when
    /// the popup appears.
    /// </summary>
    public void OnTouchDoNotSell()
        => PopupManager.Instance.ShowYesNoPopup(kSTRING_PERSONAL_DATA_WARNING,
            () => UtilManager.Instance.OpenURL(PageAddress(IsKorean() ? kPAGE_DO_NOT_SELL_KOREAN : kPAGE_DO_NOT_SELL_OTHER)), null);

    /// <summary>
    /// Opens the same page as the privacy policy button.
    /// </summary>
    public void OnTouchTerms() => OpenPrivacyPage();

    public void OnTouchPrivacyPolicy() => OpenPrivacyPage();

    private static void OpenPrivacyPage() => UtilManager.Instance.OpenURL(PageAddress(IsKorean() ? kPAGE_PRIVACY_KOREAN : kPAGE_PRIVACY_OTHER));

    /// <summary>A page of the maker's web host.</summary>
    public static string PageAddress(string page) => TextExtension.AppendLastSlash(WebHost) + page;

    // --- closing ---------------------------------------------------------------------------

    public void OnTouchClose()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        Close();
    }

    /// <summary>
    /// The escape key takes the same way out as the close button, including its sound.
    /// </summary>
    public override void OnEscapeEvent() => OnTouchClose();

    private void Close()
    {
        // Close can be asked for twice, for instance by a touch while the reset request's callback
        // is still on its way. Without this guard the second call would pop again.
        if (m_IsClosing) return;
        m_IsClosing = true;
        GameManager.Instance.Pop<UISetting>();
    }

    public override void DisposeObject()
    {
        // Saves only if Initialization got to its end, and only once: a second dispose skips the
        // block. Otherwise sliders that were never filled could overwrite the stored volumes.
        if (m_IsReady)
        {
            m_IsReady = false;
            var data = DataManager.Instance;
            // The volumes enter the record here, read from the sliders, and are then applied once
            // more so that sound and record agree. The base call comes last, after the sliders
            // have been read.
            data.m_SettingData.BGM_VOLUMN = BGMVolume;
            data.m_SettingData.SFX_VOLUMN = SFXVolume;
            data.SaveSettingData();
            StoryManager.Instance.UpdateVibrate();
            SoundManager.Instance.SetBGMVolume(BGMVolume);
            SetEffectVolumes(SFXVolume);
        }
        base.DisposeObject();
    }

    private static void ShowToast(int bundleText)
    {
        var pools = PoolManager.Instance;
        // Same pattern as the reset popup: the pool is created on first use, and if it yields no
        // toast the message is simply not shown.
        if (!pools.HasKey<UIToast>()) pools.Create<UIToast>(Constants.kPREFAB_UI_COMMON_TOAST, 1);
        pools.Pop<UIToast>()?.Show(bundleText, null, 0f, false);
    }
}
