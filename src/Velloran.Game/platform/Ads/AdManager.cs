using Velloran.Engine;

namespace Velloran;

/// <summary>
/// Rewarded videos, interstitials and the banner over the advert network. Results reach the
/// caller through its callback; the caller reports rewards to the backend. Owning the
/// advert-removal item switches every advert off and pays rewarded adverts without one.
/// </summary>
public class AdManager : SingletonSceneObject<AdManager>
{
    public enum kSTATE
    {
        None = 0,
        NotInit = 1,
        Failed = 2,
        FailedToDisplay = 3,
        Rewarded = 4,
        FreeRewarded = 5,
        Cancel = 6,
    }

    /// <summary>Seconds after each completion before the next advert of that kind is loaded.</summary>
    public const float kRELOAD_DELAY = 1f;

    public const string kSOURCE_ADVERT = "advert";
    public const string kSOURCE_OFFERWALL = "offerwall";

    /// <summary>True while an advert is being fetched or shown, false when done.</summary>
    public static event Action<bool>? OnConnect;

    /// <summary>The network the manager runs on; tests give their own.</summary>
    public static Func<AdManager, AdNetwork> NetworkFactory { get; set; } = DefaultNetwork;

    public Action<kSTATE>? m_RewardedVideoCallback;
    public Action? m_InterstitialCloseCallback;
    public bool m_IsAdsIgnore;
    public bool m_IsShowBanner;

    private AdSetting? m_Setting;
    private AdNetwork? m_Network;
    private bool m_IsSubscribed;
    private bool m_IsShowingRewarded;
    private bool m_IsConnected;

    static AdManager() => Singletons.OnReset(static () =>
    {
        OnConnect = null;
        NetworkFactory = DefaultNetwork;
    });

    private static AdNetwork DefaultNetwork(AdManager manager) => new LocalAdNetwork(manager.Schedule, LocalAdCompletionSigner.Sign);

    public AdSetting Setting => m_Setting ??= AdSetting.Load();

    public AdNetwork Network => m_Network ??= NetworkFactory(this);

    public bool IsInitialized => m_Network is { IsInitialized: true };

    public bool AdsIgnore => m_IsAdsIgnore;

    /// <summary>
    /// Hooks the manager into the screens that reach it without depending on it: the data
    /// layer's advert-removal flag, the story's adverts and banner, and the restart.
    /// </summary>
    public static void RegisterLinks()
    {
        DataLinks.SetAdsIgnore = static flag => Instance.SetAdsIgnore(flag);
        StoryServices.ShowRewardedVideo = static callback => Instance.ShowRewardedVideo(state => callback(StoryServices.ToState(state)));
        StoryServices.ShowInterstitial = static callback => Instance.ShowInterstitial(callback);
        StoryServices.ShowBanner = static () => Instance.ShowBanner();
        StoryServices.HideBanner = static () => { if (HasInstance) Instance.HideBanner(); };
        // After sign-in the title passes the player's do-not-sell choice, then starts the adverts.
        UITitle.SetDoNotSell = static () => Instance.SetPrivacy(false, true);
        UITitle.InitializeAds = static () => Instance.Initialization();
        // The blocker covers the screen while an advert or the offerwall is being fetched.
        UIBaseNetworkProgress.RegisterConnectionSource(kSOURCE_ADVERT, static h => OnConnect += h, static h => OnConnect -= h);
        UIBaseNetworkProgress.RegisterConnectionSource(kSOURCE_OFFERWALL, static h => OfferwallManager.OnConnect += h, static h => OfferwallManager.OnConnect -= h);
        Velloran.Initialization.DisposeRestartManagers -= DisposeForRestart;
        Velloran.Initialization.DisposeRestartManagers += DisposeForRestart;
    }

    private static void DisposeForRestart()
    {
        if (HasInstance) Instance.DisposeObject();
    }

    // ============================================================================ start

    /// <summary>Passes the player's privacy choices to the network; the title does this before <see cref="Initialization"/>.</summary>
    public void SetPrivacy(bool hasUserConsent, bool isDoNotSell) => Network.SetConsent(hasUserConsent, isDoNotSell);

    public void Initialization()
    {
        var network = Network;
        if (network.IsInitialized) return;
        network.OnInitialized -= OnNetworkInitialized;
        network.OnInitialized += OnNetworkInitialized;
        network.Initialize(Setting.m_SdkKey ?? "");
    }

    private void OnNetworkInitialized()
    {
        var network = Network;
        if (!m_IsSubscribed)
        {
            m_IsSubscribed = true;
            network.OnBannerLoaded += OnBannerLoaded;
            network.OnRewardedLoaded += OnRewardedLoaded;
            network.OnRewardedLoadFailed += () => EndRewarded(kSTATE.Failed);
            network.OnRewardedDisplayFailed += () => EndRewarded(kSTATE.FailedToDisplay);
            network.OnRewardedDisplayed += () =>
            {
                m_IsShowingRewarded = true;
                // The advert on screen takes the touches from here; the blocker was for the fetch.
                SetConnect(false);
            };
            network.OnRewardReceived += () =>
            {
                // Kept for the request that reports this reward; the backend pays only with it.
                AdCompletionWallet.Add(network.TakeCompletion());
                EndRewarded(kSTATE.Rewarded);
            };
            network.OnRewardedHidden += () =>
            {
                m_IsShowingRewarded = false;
                EndRewarded(kSTATE.Cancel);
            };
            network.OnInterstitialLoaded += OnInterstitialLoaded;
            network.OnInterstitialLoadFailed += EndInterstitial;
            network.OnInterstitialDisplayFailed += EndInterstitial;
            network.OnInterstitialHidden += EndInterstitial;
        }
        if (HasPlacement(Setting.BannerPlacement)) network.CreateBanner(Setting.BannerPlacement);
        if (HasPlacement(Setting.InterstitialPlacement)) network.LoadInterstitial(Setting.InterstitialPlacement);
        if (HasPlacement(Setting.RewardedVideoPlacement)) network.LoadRewarded(Setting.RewardedVideoPlacement);
    }

    private static bool HasPlacement(string placement) => !string.IsNullOrEmpty(placement);

    // ============================================================================ flags

    public void SetAdsIgnore(bool flag)
    {
        m_IsAdsIgnore = flag;
        if (flag) HideBanner();
    }

    /// <summary>Whether a state pays nothing (everything but <see cref="kSTATE.Rewarded"/> and <see cref="kSTATE.FreeRewarded"/>).</summary>
    public bool IsNotRewardState(kSTATE state) => state is not (kSTATE.Rewarded or kSTATE.FreeRewarded);

    // ============================================================================ rewarded

    public void ShowRewardedVideo(Action<kSTATE>? callback)
    {
        if (m_IsAdsIgnore)
        {
            callback?.Invoke(kSTATE.FreeRewarded);
            return;
        }
        var placement = Setting.RewardedVideoPlacement;
        if (!IsInitialized || !HasPlacement(placement))
        {
            callback?.Invoke(kSTATE.NotInit);
            return;
        }
        SetConnect(true);
        // A second request replaces the one still waiting: only the latest caller is answered,
        // by the video already on screen when there is one.
        m_RewardedVideoCallback = callback;
        if (m_IsShowingRewarded) return;
        if (Network.IsRewardedReady(placement)) Network.ShowRewarded(placement);
        else Network.LoadRewarded(placement);
    }

    private void OnRewardedLoaded()
    {
        var placement = Setting.RewardedVideoPlacement;
        // A video that finishes loading while another is on screen waits for the next request.
        if (m_RewardedVideoCallback is not null && !m_IsShowingRewarded && Network.IsRewardedReady(placement)) Network.ShowRewarded(placement);
    }

    private void EndRewarded(kSTATE state)
    {
        if (state is kSTATE.Failed or kSTATE.FailedToDisplay) m_IsShowingRewarded = false;
        var callback = m_RewardedVideoCallback;
        m_RewardedVideoCallback = null;
        if (callback is not null)
        {
            SetConnect(false);
            callback(state);
        }
        // The closing after a reward finds no caller: it only brings the next video.
        Schedule(kRELOAD_DELAY, () =>
        {
            var placement = Setting.RewardedVideoPlacement;
            if (IsInitialized && !Network.IsRewardedReady(placement)) Network.LoadRewarded(placement);
        });
    }

    // ============================================================================ interstitial

    public void ShowInterstitial(Action? closeCallback)
    {
        var placement = Setting.InterstitialPlacement;
        if (m_IsAdsIgnore || !IsInitialized || !HasPlacement(placement))
        {
            closeCallback?.Invoke();
            return;
        }
        m_InterstitialCloseCallback = closeCallback;
        if (Network.IsInterstitialReady(placement))
        {
            Network.ShowInterstitial(placement);
            return;
        }
        SetConnect(true);
        Network.LoadInterstitial(placement);
    }

    private void OnInterstitialLoaded()
    {
        var placement = Setting.InterstitialPlacement;
        if (m_InterstitialCloseCallback is null || !Network.IsInterstitialReady(placement)) return;
        SetConnect(false);
        Network.ShowInterstitial(placement);
    }

    private void SetConnect(bool connect)
    {
        if (m_IsConnected == connect) return;
        m_IsConnected = connect;
        OnConnect?.Invoke(connect);
    }

    private void EndInterstitial()
    {
        SetConnect(false);
        var callback = m_InterstitialCloseCallback;
        m_InterstitialCloseCallback = null;
        callback?.Invoke();
        Schedule(kRELOAD_DELAY, () =>
        {
            var placement = Setting.InterstitialPlacement;
            if (IsInitialized && !Network.IsInterstitialReady(placement)) Network.LoadInterstitial(placement);
        });
    }

    // ============================================================================ banner

    public void ShowBanner()
    {
        var placement = Setting.BannerPlacement;
        if (m_IsAdsIgnore || !IsInitialized || !HasPlacement(placement)) return;
        m_IsShowBanner = true;
        Network.ShowBanner(placement);
    }

    public void HideBanner()
    {
        var placement = Setting.BannerPlacement;
        if (!IsInitialized || !HasPlacement(placement)) return;
        m_IsShowBanner = false;
        Network.HideBanner(placement);
    }

    private void OnBannerLoaded()
    {
        if (!m_IsShowBanner) Network.HideBanner(Setting.BannerPlacement);
    }

    // ============================================================================ timing

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of frame time (on the next frame for 0).</summary>
    public void Schedule(float seconds, Action action) => RunAfter.Schedule(this, seconds, action);

    public override void DisposeObject()
    {
        OnConnect = null;
        HideBanner();
        m_IsAdsIgnore = false;
        m_RewardedVideoCallback = null;
        m_InterstitialCloseCallback = null;
        m_Network?.ClearEvents();
        m_Network = null;
        m_IsSubscribed = false;
        base.DisposeObject();
    }
}
