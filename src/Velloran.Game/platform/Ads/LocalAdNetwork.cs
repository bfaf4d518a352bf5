using System.Text.RegularExpressions;

namespace Velloran;

/// <summary>
/// The desktop's own advert network: the house's adverts for itself, shown in the game as a
/// full-screen advert with a countdown. A rewarded advert pays when the countdown has run
/// out; closed before that it pays nothing. An interstitial can be closed once its
/// countdown is over. The banner is a thin strip at the bottom edge.
/// </summary>
public sealed partial class LocalAdNetwork : AdNetwork
{
    /// <summary>Seconds a rewarded advert runs before it pays.</summary>
    public static float RewardedSeconds { get; set; } = 5f;

    /// <summary>Seconds before an interstitial can be closed.</summary>
    public static float InterstitialSeconds { get; set; } = 3f;

    /// <summary>Seconds an advert takes to "load".</summary>
    public const float kLOAD_SECONDS = 0.25f;

    private readonly Action<float, Action> m_Schedule;
    private readonly Func<string, string?>? m_SignCompletion;
    private string? m_Completion;
    private bool m_IsInitialized;
    private bool m_IsRewardedReady;
    private bool m_IsRewardedLoading;
    private bool m_IsInterstitialReady;
    private bool m_IsInterstitialLoading;
    private bool m_IsBannerLoaded;

    /// <param name="signCompletion">Makes the signed completion of a view at a placement (none without a key).</param>
    public LocalAdNetwork(Action<float, Action> schedule, Func<string, string?>? signCompletion = null)
    {
        m_Schedule = schedule;
        m_SignCompletion = signCompletion;
    }

    public override string? TakeCompletion()
    {
        var completion = m_Completion;
        m_Completion = null;
        return completion;
    }

    public bool HasUserConsent { get; private set; }
    public bool IsDoNotSell { get; private set; }

    public override bool IsInitialized => m_IsInitialized;

    [GeneratedRegex("^[A-Za-z0-9_-]{86}$")]
    private static partial Regex SdkKey();

    public override void Initialize(string sdkKey)
    {
        if (m_IsInitialized) return;
        if (!SdkKey().IsMatch(sdkKey ?? ""))
        {
            SDebug.LogWarning("Advert key is not 86 letters, digits, '_' or '-'; adverts stay off");
            return;
        }
        m_Schedule(0f, () =>
        {
            m_IsInitialized = true;
            RaiseInitialized();
        });
    }

    public override void SetConsent(bool hasUserConsent, bool isDoNotSell)
    {
        HasUserConsent = hasUserConsent;
        IsDoNotSell = isDoNotSell;
    }

    // --- rewarded ---------------------------------------------------------------------------

    public override void LoadRewarded(string placement)
    {
        if (!m_IsInitialized || m_IsRewardedReady || m_IsRewardedLoading) return;
        m_IsRewardedLoading = true;
        m_Schedule(kLOAD_SECONDS, () =>
        {
            m_IsRewardedLoading = false;
            if (!UIAdvert.HasTemplate())
            {
                RaiseRewardedLoadFailed();
                return;
            }
            m_IsRewardedReady = true;
            RaiseRewardedLoaded();
        });
    }

    public override bool IsRewardedReady(string placement) => m_IsRewardedReady;

    public override void ShowRewarded(string placement)
    {
        if (!m_IsRewardedReady || !UIAdvert.CanShow())
        {
            RaiseRewardedDisplayFailed();
            return;
        }
        m_IsRewardedReady = false;
        var advert = UIAdvert.Open(UIAdvert.kTYPE.Rewarded, RewardedSeconds, () =>
        {
            // Signed when the countdown has run out, never before: a view closed early has none.
            m_Completion = m_SignCompletion?.Invoke(placement);
            RaiseRewardReceived();
        }, RaiseRewardedHidden);
        if (advert is null) RaiseRewardedDisplayFailed();
        else RaiseRewardedDisplayed();
    }

    // --- interstitial -----------------------------------------------------------------------

    public override void LoadInterstitial(string placement)
    {
        if (!m_IsInitialized || m_IsInterstitialReady || m_IsInterstitialLoading) return;
        m_IsInterstitialLoading = true;
        m_Schedule(kLOAD_SECONDS, () =>
        {
            m_IsInterstitialLoading = false;
            if (!UIAdvert.HasTemplate())
            {
                RaiseInterstitialLoadFailed();
                return;
            }
            m_IsInterstitialReady = true;
            RaiseInterstitialLoaded();
        });
    }

    public override bool IsInterstitialReady(string placement) => m_IsInterstitialReady;

    public override void ShowInterstitial(string placement)
    {
        if (!m_IsInterstitialReady || !UIAdvert.CanShow())
        {
            RaiseInterstitialDisplayFailed();
            return;
        }
        m_IsInterstitialReady = false;
        if (UIAdvert.Open(UIAdvert.kTYPE.Interstitial, InterstitialSeconds, null, RaiseInterstitialHidden) is null)
            RaiseInterstitialDisplayFailed();
    }

    // --- banner -----------------------------------------------------------------------------

    public override void CreateBanner(string placement)
    {
        if (!m_IsInitialized || m_IsBannerLoaded) return;
        m_Schedule(kLOAD_SECONDS, () =>
        {
            m_IsBannerLoaded = true;
            RaiseBannerLoaded();
        });
    }

    public override void ShowBanner(string placement)
    {
        if (!m_IsBannerLoaded) return;
        var layers = GameManager.Instance;
        if (!layers.HasKey<UIAdBanner>()) layers.Push<UIAdBanner>(UIAdBanner.kPREFAB_UI_AD_BANNER);
        layers.Show<UIAdBanner>();
    }

    public override void HideBanner(string placement)
    {
        if (GameManager.HasInstance) GameManager.Instance.Pop<UIAdBanner>();
    }
}
