namespace Velloran;

/// <summary>
/// What the advert manager needs of an advert network: start it, load and show rewarded
/// videos and interstitials by placement, a banner, consent flags, and the network's events.
/// Events are raised on the main thread.
/// </summary>
public abstract class AdNetwork
{
    public event Action? OnInitialized;
    public event Action? OnBannerLoaded;
    public event Action? OnBannerClicked;
    public event Action? OnRewardedLoaded;
    public event Action? OnRewardedLoadFailed;
    public event Action? OnRewardedDisplayFailed;
    public event Action? OnRewardedDisplayed;
    public event Action? OnRewardedClicked;
    public event Action? OnRewardedHidden;
    public event Action? OnRewardReceived;
    public event Action? OnInterstitialLoaded;
    public event Action? OnInterstitialLoadFailed;
    public event Action? OnInterstitialDisplayFailed;
    public event Action? OnInterstitialHidden;

    public abstract bool IsInitialized { get; }

    public abstract void Initialize(string sdkKey);

    public abstract void SetConsent(bool hasUserConsent, bool isDoNotSell);

    public abstract void LoadRewarded(string placement);
    public abstract bool IsRewardedReady(string placement);
    public abstract void ShowRewarded(string placement);

    public abstract void LoadInterstitial(string placement);
    public abstract bool IsInterstitialReady(string placement);
    public abstract void ShowInterstitial(string placement);

    public abstract void CreateBanner(string placement);
    public abstract void ShowBanner(string placement);
    public abstract void HideBanner(string placement);

    /// <summary>
    /// The completion of the rewarded view that just paid (raised with <see cref="OnRewardReceived"/>),
    /// taken out; none when the network makes none. The backend pays an advert reward only with one.
    /// </summary>
    public virtual string? TakeCompletion() => null;

    /// <summary>Drops every subscription (the manager's disposal).</summary>
    public void ClearEvents()
    {
        OnInitialized = null;
        OnBannerLoaded = null;
        OnBannerClicked = null;
        OnRewardedLoaded = null;
        OnRewardedLoadFailed = null;
        OnRewardedDisplayFailed = null;
        OnRewardedDisplayed = null;
        OnRewardedClicked = null;
        OnRewardedHidden = null;
        OnRewardReceived = null;
        OnInterstitialLoaded = null;
        OnInterstitialLoadFailed = null;
        OnInterstitialDisplayFailed = null;
        OnInterstitialHidden = null;
    }

    protected void RaiseInitialized() => OnInitialized?.Invoke();
    protected void RaiseBannerLoaded() => OnBannerLoaded?.Invoke();
    protected void RaiseBannerClicked() => OnBannerClicked?.Invoke();
    protected void RaiseRewardedLoaded() => OnRewardedLoaded?.Invoke();
    protected void RaiseRewardedLoadFailed() => OnRewardedLoadFailed?.Invoke();
    protected void RaiseRewardedDisplayFailed() => OnRewardedDisplayFailed?.Invoke();
    protected void RaiseRewardedDisplayed() => OnRewardedDisplayed?.Invoke();
    protected void RaiseRewardedClicked() => OnRewardedClicked?.Invoke();
    protected void RaiseRewardedHidden() => OnRewardedHidden?.Invoke();
    protected void RaiseRewardReceived() => OnRewardReceived?.Invoke();
    protected void RaiseInterstitialLoaded() => OnInterstitialLoaded?.Invoke();
    protected void RaiseInterstitialLoadFailed() => OnInterstitialLoadFailed?.Invoke();
    protected void RaiseInterstitialDisplayFailed() => OnInterstitialDisplayFailed?.Invoke();
    protected void RaiseInterstitialHidden() => OnInterstitialHidden?.Invoke();
}
