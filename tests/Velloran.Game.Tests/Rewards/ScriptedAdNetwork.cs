namespace Velloran.Game.Tests.Rewards;

/// <summary>An advert network whose rewarded videos end as the test says: watched to the end (with a signed completion), or failing to show.</summary>
public sealed class ScriptedAdNetwork : AdNetwork
{
    public enum kOUTCOME { Rewarded, DisplayFailed, ClosedEarly }

    private bool m_IsInitialized;
    private string? m_Completion;

    public kOUTCOME Outcome { get; set; } = kOUTCOME.Rewarded;

    public int Shown { get; private set; }

    public override bool IsInitialized => m_IsInitialized;

    public override void Initialize(string sdkKey)
    {
        m_IsInitialized = true;
        RaiseInitialized();
    }

    public override void SetConsent(bool hasUserConsent, bool isDoNotSell) { }

    public override void LoadRewarded(string placement) => RaiseRewardedLoaded();

    public override bool IsRewardedReady(string placement) => true;

    public override void ShowRewarded(string placement)
    {
        Shown++;
        switch (Outcome)
        {
            case kOUTCOME.Rewarded:
                // As a network that verifies its views: the completion is signed with the backend's key.
                m_Completion = LocalAdCompletionSigner.Sign(placement);
                RaiseRewardReceived();
                RaiseRewardedHidden();
                break;
            case kOUTCOME.DisplayFailed:
                RaiseRewardedDisplayFailed();
                break;
            default:
                RaiseRewardedHidden();
                break;
        }
    }

    public override string? TakeCompletion()
    {
        var completion = m_Completion;
        m_Completion = null;
        return completion;
    }

    public override void LoadInterstitial(string placement) { }
    public override bool IsInterstitialReady(string placement) => false;
    public override void ShowInterstitial(string placement) { }
    public override void CreateBanner(string placement) { }
    public override void ShowBanner(string placement) { }
    public override void HideBanner(string placement) { }
}
