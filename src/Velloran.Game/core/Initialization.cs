using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The boot behaviour, the one behaviour placed in the game's scene. At creation it configures
/// the framework, loads local text and settings, checks the backend SDK, shows the logo and
/// then the title with the download screen. It also restarts the game in place.
/// </summary>
public class Initialization : SObject
{
    /// <summary>Local text shown when the backend SDK cannot start.</summary>
    public const int kSTRING_NETWORK_ERROR_CODE = 10000;

    /// <summary>Local text shown when the configured game server speaks a protocol version this game cannot.</summary>
    public const int kSTRING_INCOMPATIBLE_SERVER = 11600;

    /// <summary>Local text shown when something answers at the configured address, but not a game server.</summary>
    public const int kSTRING_NOT_A_SERVER = 11601;

    public const int kDESIGN_WIDTH = 720;
    public const int kDESIGN_HEIGHT = 1280;

    protected override void Awake()
    {
        GameManager.Instance.Initialization(kTAG.UIRoot, kDESIGN_WIDTH, kDESIGN_HEIGHT, ScreenOrientation.Portrait);
        PoolManager.Instance.Initialization(kTAG.UIRoot);
        AttributionManager.Instance.Initialization();
        gameObject.AddComponent<GlobalKeys>();
        DefaultInit();
        InitBackend();
    }

    /// <summary>Local text, stored settings, the touch effect and the common pools and popup sounds.</summary>
    public void DefaultInit()
    {
        // Local text first: no popup can show text before it is loaded.
        TextManager.Instance.LoadLocalTextFile("Scripts/STRING_LOCAL", true);
        DataManager.Instance.LoadSettingData();
        GameManager.Instance.SetTouchEffectType(typeof(UITouchEffect));
        var pools = PoolManager.Instance;
        pools.Create<UITouchEffect>(Constants.kPREFAB_UI_COMMON_TOUCH_EFFECT, 1);
        pools.Create<UIToast>(Constants.kPREFAB_UI_COMMON_TOAST, 1);
        pools.Create<UIPopUp>(Constants.kPREFAB_UI_POPUP, 1);
        var popups = PopupManager.Instance;
        popups.SetBtnSFX("CONFIRM", "CANCEL");
        popups.SetShowSFX("TOASTSTING");
    }

    /// <summary>Preference set once the logo has played whole: from then on a touch or key skips it.</summary>
    public const string kPREF_LOGO_SEEN = "LogoSeen";

    private bool m_LogoDone, m_BackendReady, m_BackendFailed, m_Started;

    /// <summary>
    /// Shows the logo and, while it plays, asks the backend SDK to check its dependencies (the
    /// embedded backend is still starting then). Once the backend answers, the game starts beneath
    /// the logo: the title, the content check and the sign-in run while it plays, and the title
    /// is there to touch when it ends. Without the backend the game goes no further: the logo
    /// goes and the error popup stays.
    /// </summary>
    public void InitBackend()
    {
        m_LogoDone = m_BackendReady = m_BackendFailed = m_Started = false;
        GameManager.Instance.Push<UITitleLogo>(Constants.kPREFAB_UI_LOGO, OnLogoEnded);
        BackendManager.Instance.CheckAndFixDependenciesAsync(isSuccess =>
        {
            if (!isSuccess)
            {
                m_BackendFailed = true;
                if (GameManager.Instance.HasKey<UITitleLogo>()) GameManager.Instance.Pop<UITitleLogo>();
                // A server that cannot be reached keeps the usual text; one that answers wrongly says how.
                var text = BackendManager.Instance.ServerCheck.Result switch
                {
                    ServerCheck.kRESULT.Incompatible => kSTRING_INCOMPATIBLE_SERVER,
                    ServerCheck.kRESULT.NotAServer => kSTRING_NOT_A_SERVER,
                    _ => kSTRING_NETWORK_ERROR_CODE,
                };
                PopupManager.Instance.ShowLocalPopup(text, true, null);
                return;
            }
            BackendManager.Instance.Initialization();
            m_BackendReady = true;
            StartWhenReady();
        });
    }

    private void OnLogoEnded()
    {
        m_LogoDone = true;
        if (m_BackendFailed) return;
        PreferenceManager.Instance.SaveInt(kPREF_LOGO_SEEN, 1);
    }

    private void StartWhenReady()
    {
        if (m_Started || !m_BackendReady) return;
        m_Started = true;
        StartGame();
    }

    /// <summary>A player who has seen the logo once may skip it with a touch or a key.</summary>
    protected override void Update()
    {
        if (m_LogoDone || m_BackendFailed || !GameManager.Instance.HasKey<UITitleLogo>()) return;
        if (!PreferenceManager.Instance.HasKey(kPREF_LOGO_SEEN)) return;
        bool touched = false;
        foreach (var t in Input.touches) touched |= t.phase == TouchPhase.Began;
        if (!touched && Input.Current.KeysDown.Count == 0 && Input.Current.ButtonsDown.Count == 0) return;
        // The title stands ready beneath the logo: the key that skips the logo is not also its.
        Input.Current.ConsumePresses();
        GameManager.Instance.Pop<UITitleLogo>();
    }

    /// <summary>Offerwall, sound, the asset-direction pool, the network blocker, then the title with the download screen.</summary>
    public void StartGame()
    {
        OfferwallManager.Instance.initialization();

        var sound = SoundManager.Instance;
        sound.SetAudioSourceForBGMTag(kTAG.AudioSourceForBGM);
        sound.SetAudioSourceForEffectTag(kTAG.AudioSourceForEffect);
        sound.SetAudioSourceForStoryEffectTag(kTAG.AudioSourceForStoryEffect);
        sound.m_BGMRootPath = "Sounds/BGM/";
        sound.m_EffectRootPath = "Sounds/SFX/";
        var setting = DataManager.Instance.m_SettingData;
        sound.SetBGMVolume(setting.BGM_VOLUMN);
        sound.SetEffectVolume(setting.SFX_VOLUMN);

        PoolManager.Instance.Create<UIAssetDirection>(Constants.kPREFAB_UI_COMMON_ASSET_DIRECTION, 1);

        var layers = GameManager.Instance;
        layers.Push<UINetworkProgress>(Constants.kPREFAB_UI_COMMON_NETWORK_PROGRESS);
        layers.Push<UITitle>(_ => GameManager.Instance.Push<UIBundle>(Constants.kPREFAB_UI_BUNDLE), Constants.kPREFAB_UI_TITLE);
    }

    /// <summary>
    /// Restarts in place after a language change, sign-out or account deletion: every layer
    /// goes, the pools and the disposable managers are rebuilt, text and settings are read
    /// again, and the title appears without the logo and without the backend check.
    /// </summary>
    public void ReStart()
    {
        GameManager.Instance.Clear(() =>
        {
            if (SoundManager.HasInstance) SoundManager.Instance.DisposeObject();
            PoolManager.Instance.Clear();
            if (BundleManager.HasInstance) BundleManager.Instance.DisposeObject();
            if (DataManager.HasInstance) DataManager.Instance.DisposeObject();
            DisposeRestartManagers?.Invoke();
            DefaultInit();
            StartGame();
        });
    }

    /// <summary>
    /// Managers of later subsystems that the restart must rebuild (the story and advert
    /// managers) add their disposal here when they are created.
    /// </summary>
    public static event Action? DisposeRestartManagers;

    static Initialization() => Singletons.OnReset(static () => DisposeRestartManagers = null);

    public override void DisposeObject() { }
}
