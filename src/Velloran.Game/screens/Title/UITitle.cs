using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The title: stays behind the download screen while content is brought up to date, then
/// shows the first-run permission notice, signs the player in (automatically with the
/// remembered login type, or through the sign-in buttons), shows the notices, and on
/// touch-to-start builds the lobby.
/// </summary>
public partial class UITitle : SLayer
{
    public enum kNOTIFY
    {
        SignInSuccess = 0,
        SignInFailure = 1,
        CompleteBundle = 2,
        ClearEnding = 3,
    }

    public const int kSTRING_EXIT_GAME_MESSAGE = 1035;
    public const int kSTRING_DIFFERENT_ENDING_MESSAGE = 1514;
    public const int kSTRING_RECEIVE_NOTIFICATION_MESSAGE = 8000;
    public const int kLIMIT_AGE = 15;
    public const float kAPPLE_LOGIN_VERSION = 13.0f;
    public const string kNOTICE = "UINotice";
    public static readonly int[] kENDING_NUMBERS = { 2, 3, 4, 5 };

    public GameObject? m_RootOfButtons;
    public GameObject? m_RootOfSignInButtons;
    public GameObject? m_RootOfBtnGoogle;
    public GameObject? m_RootOfBtnApple;
    public GameObject? m_RootOfBtnGuest;
    public UIGrid? m_GridOfSignIn;
    public GameObject? m_RootOfBtnTouchToStart;
    public GameObject? m_RootOfBtnSetting;
    public GameObject? m_RootOfBackground;
    public UITexture? m_TextureOfLogo;
    public UITexture?[] m_ArrOfTextureCharacter = new UITexture?[4];
    public UISprite?[] m_ArrOfButtonSprite = Array.Empty<UISprite?>();

    /// <summary>
    /// The notices board: handed the server's notices and the server time after sign-in. The
    /// game's own board by default; a tool may put its own or none.
    /// </summary>
    public static Action<List<NoticeData>, long>? ShowNotice { get; set; } = UINotice.Open;

    /// <summary>The advert manager's set-up after sign-in, and its do-not-sell switch; none until adverts exist.</summary>
    public static Action? InitializeAds { get; set; }
    public static Action? SetDoNotSell { get; set; }

    /// <summary>
    /// The story driver's preparation on leaving the title: its default resources (the choice
    /// table and the story layers, which the built-in prologue's driver took with it) and vibration.
    /// </summary>
    public static Action? PrepareStory { get; set; } = DefaultPrepareStory;

    /// <summary>The story driver's ending episode of a character, for the title's character pictures.</summary>
    public static Func<int, DirectionData?> GetEndingDirectionData { get; set; } = DefaultEndingDirectionData;

    static UITitle() => Singletons.OnReset(static () =>
    {
        ShowNotice = UINotice.Open;
        InitializeAds = null;
        SetDoNotSell = null;
        PrepareStory = DefaultPrepareStory;
        GetEndingDirectionData = DefaultEndingDirectionData;
    });

    public bool IsBundleComplete { get; private set; }

    public bool IsSignedIn { get; private set; }

    public override void Initialization()
    {
        base.Initialization();
        m_RootOfButtons?.SetActive(false);
        // Games-platform sign-in only where it can work (this game holds the platform's key and the backend trusts one).
        m_RootOfBtnGoogle?.SetActive(BackendManager.Instance.IsPlatformSignInAvailable);
        // The desktop has no device-vendor sign-in.
        m_RootOfBtnApple?.SetActive(false);
        m_RootOfBtnSetting?.SetActive(true);
        m_GridOfSignIn?.Reposition();
        foreach (var slot in m_ArrOfTextureCharacter) slot?.gameObject.SetActive(false);
        m_MusicStarted = false;
        StartMusicOnceShown();
    }

    private bool m_MusicStarted;

    protected override void Update() => StartMusicOnceShown();

    /// <summary>The title's music begins when the title is seen: on a start it is made beneath the logo while that plays.</summary>
    private void StartMusicOnceShown()
    {
        if (m_MusicStarted || GameManager.Instance.HasKey<UITitleLogo>()) return;
        m_MusicStarted = true;
        SoundManager.Instance.PlayBGM(kBGM.INTRO);
    }

    public override void Notify(Enum value)
    {
        switch (EnumExtension.Parse<kNOTIFY>(value))
        {
            case kNOTIFY.CompleteBundle: CompleteBundle(); break;
            case kNOTIFY.SignInSuccess: SignInSuccess(); break;
            case kNOTIFY.SignInFailure: SignInFailure(); break;
            case kNOTIFY.ClearEnding: ClearEnding(); break;
        }
    }

    // --- content ready ---------------------------------------------------------------------

    private void CompleteBundle()
    {
        IsBundleComplete = true;
        TableManager.Instance.LoadDefaultBundles();
        TextManager.Instance.LoadBundleTextFile(kBUNDLE.Scripts, "Scripts/STRING_SERVER", ".json", true);
        // The content atlas is in now: the buttons take its pictures.
        ApplyButtonLooks();
        UIDiary.PreloadArt();
        if (DataManager.Instance.m_SettingData.IS_CHECK_PERMISSION)
        {
            AutoSignIn();
            return;
        }
        GameManager.Instance.Push<UIPermissionPopup>(Constants.kPREFAB_UI_COMMON_PERMISSION_POPUP, AutoSignIn);
        // Without its template the notice cannot be shown; signing in must not wait for it.
        if (!GameManager.Instance.HasKey<UIPermissionPopup>()) AutoSignIn();
    }

    private void AutoSignIn()
    {
        var setting = DataManager.Instance.m_SettingData;
        bool platform = BackendManager.Instance.IsPlatformSignInAvailable;
        if (setting.IS_FIRST_CONNECTION && platform)
        {
            SignIn(SettingData.kLOGIN_TYPE.Google);
            return;
        }
        // Without the platform the player chooses from what is offered (guest).
        if (setting.IS_FIRST_CONNECTION || setting.LOGIN_TYPE == SettingData.kLOGIN_TYPE.None
            || setting.LOGIN_TYPE == SettingData.kLOGIN_TYPE.Google && !platform)
        {
            SignInFailure();
            return;
        }
        SignIn(setting.LOGIN_TYPE);
    }

    private static void SignIn(SettingData.kLOGIN_TYPE type) => NetworkManager.Instance.ReqSignIn(type);

    private void SignInFailure()
    {
        m_RootOfButtons?.SetActive(true);
        m_RootOfSignInButtons?.SetActive(true);
        m_GridOfSignIn?.Reposition();
        m_RootOfBtnTouchToStart?.SetActive(false);
    }

    private void SignInSuccess()
    {
        IsSignedIn = true;
        UpdateCharacter();
        m_RootOfButtons?.SetActive(true);
        m_RootOfSignInButtons?.SetActive(false);
        m_RootOfBtnTouchToStart?.SetActive(true);

        var data = DataManager.Instance;
        if (!GameManager.Instance.HasKey<UILobby>() && data.m_ServerData.REVIEW_VERSION != Constants.kVERSION)
            ShowNotice?.Invoke(data.m_ServerData.NOTICE, data.GetCurrentTime());
        if (data.m_UserData?.IS_DO_NOT_SELL == true) SetDoNotSell?.Invoke();
        InitializeAds?.Invoke();

        var setting = data.m_SettingData;
        if (!setting.IS_FIRST_CONNECTION) return;
        PopupManager.Instance.ShowLocalYesNoPopup(kSTRING_RECEIVE_NOTIFICATION_MESSAGE, true,
            () => AnswerPush(true), () => AnswerPush(false));
    }

    private static void AnswerPush(bool isPush)
    {
        var data = DataManager.Instance;
        data.m_SettingData.PUSH = isPush;
        data.m_SettingData.IS_FIRST_CONNECTION = false;
        BackendManager.Instance.SetPushable(isPush);
        data.SaveSettingData();
    }

    private void ClearEnding()
    {
        SignInSuccess();
        PopupManager.Instance.ShowPopup(kSTRING_DIFFERENT_ENDING_MESSAGE, true, null);
    }

    /// <summary>The four character pictures: each shows once its ending's story is cleared entirely.</summary>
    public void UpdateCharacter()
    {
        for (int slot = 0; slot < kENDING_NUMBERS.Length && slot < m_ArrOfTextureCharacter.Length; slot++)
        {
            var texture = m_ArrOfTextureCharacter[slot];
            if (texture is null) continue;
            int number = kENDING_NUMBERS[slot];
            var ending = GetEndingDirectionData(number);
            Texture2D? picture = null;
            if (ending is not null && DataManager.Instance.IsClearStoryAll(ending.INDEX))
                picture = ResourceManager.Instance.LoadBundle<Texture2D>(kBUNDLE.TitleCharacter, "Textures/TitleCharacter/" + number, ".png");
            texture.mainTexture = picture;
            if (picture is not null) texture.SetDimensions(picture.width, picture.height);
            texture.gameObject.SetActive(picture is not null);
        }
    }

    private static void DefaultPrepareStory()
    {
        var story = StoryManager.Instance;
        story.LoadDefaultResources();
        story.UpdateVibrate();
    }

    private static DirectionData? DefaultEndingDirectionData(int characterIndex)
        => TableManager.Instance.GetDirectionData().Find(d => d.TYPE == DirectionData.kTYPE.Ending
            && d.IF.Exists(i => i.NEED_TYPE == IfData.kTYPE.Favor && i.NEED_INDEX == characterIndex));

    private void ApplyButtonLooks()
    {
        foreach (var sprite in m_ArrOfButtonSprite)
        {
            if (sprite is null) continue;
            var (common, color) = sprite.gameObject.name switch
            {
                "BtnGuest" => ("bt_purple", UIPalette.kVIOLET_LIGHT),
                "BtnSetting" => ("bt_s_purple", UIPalette.kVIOLET_LIGHT),
                _ => ("bt_red", UIPalette.kAMBER_DEEP),
            };
            UISkin.Apply(sprite, common, UISkin.kBUTTON, color);
        }
    }

    // --- buttons ---------------------------------------------------------------------------

    public void OnTouchStart()
    {
        if (!IsSignedIn) return;
        var layers = GameManager.Instance;
        if (layers.GetObject<UILobby>() is { } lobby)
        {
            layers.Pop<UITitle>();
            lobby.Show();
            return;
        }
        PushManager.Instance.Initialization();
        PrepareStory?.Invoke();
        ActiveUserTracker.Instance.CheckActiveTime();
        layers.Pop<UITitle>();
        layers.Push<UILobby>(Constants.kPREFAB_UI_LOBBY);
    }

    public void OnTouchGoogle()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        SignIn(SettingData.kLOGIN_TYPE.Google);
    }

    public void OnTouchFacebook()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        SignIn(SettingData.kLOGIN_TYPE.Facebook);
    }

    public void OnTouchTwitter()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        SignIn(SettingData.kLOGIN_TYPE.Twitter);
    }

    public void OnTouchApple()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        SignIn(SettingData.kLOGIN_TYPE.Apple);
    }

    /// <summary>A guest is warned first that the progress lives only on this device.</summary>
    public void OnTouchGuest()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        GameManager.Instance.Push<UICharacterPopup>(Constants.kPREFAB_UI_POPUP_CHARACTER);
        GameManager.Instance.Notify<UICharacterPopup>(UICharacterPopup.kNOTIFY.GuestSignIn);
    }

    public void OnTouchSetting()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        GameManager.Instance.Push<UISetting>(Constants.kPREFAB_UI_SETTING);
    }

    public override void OnEscapeEvent()
        => PopupManager.Instance.ShowLocalYesNoPopup(kSTRING_EXIT_GAME_MESSAGE, false, UtilManager.Instance.KillApp, null);
}
