using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The offerwall: the player completes offers and is paid in gems. The manager opens the
/// offerwall's content and, when it is dismissed, hands the caller what was earned there
/// (spending it from the offerwall's balance), which the caller collects from the backend.
/// </summary>
public class OfferwallManager : SingletonSceneObject<OfferwallManager>
{
    /// <summary>True while the offerwall is being fetched, false when it is shown or failed.</summary>
    public static event Action<bool>? OnConnect;

    /// <summary>Who runs the offers; none on a build without one, and then the offerwall is not offered.</summary>
    public static IOfferwallProvider? Provider { get; set; }

    /// <summary>The offerwall the manager runs on; tests give their own.</summary>
    public static Func<OfferwallManager, OfferwallNetwork> NetworkFactory { get; set; } = DefaultNetwork;

    public string m_Placement = "";
    public Action<int>? m_RewardCallback;
    public bool m_IsShowRequest;

    private OfferwallSetting? m_Setting;
    private OfferwallNetwork? m_Network;
    private bool m_IsSubscribed;

    static OfferwallManager() => Singletons.OnReset(static () =>
    {
        OnConnect = null;
        NetworkFactory = DefaultNetwork;
    });

    private static OfferwallNetwork DefaultNetwork(OfferwallManager manager) => new LocalOfferwall(manager.Schedule, static () => Provider);

    public OfferwallNetwork Network => m_Network ??= NetworkFactory(this);

    public bool IsInitialized { get; private set; }

    /// <summary>The offerwall can be opened: a placement and a provider that is up.</summary>
    public bool IsAvailable => (m_Placement.Length > 0 || LoadPlacement().Length > 0) && Provider is { IsAvailable: true };

    /// <summary>The provider's name the backend collects credits by.</summary>
    public string ProviderName => Provider?.Name ?? "";

    private string LoadPlacement() => (m_Setting ??= OfferwallSetting.Load()).m_PlacementNameOfAndroid ?? "";

    public void initialization()
    {
        var network = Network;
        if (!network.IsConnected) network.Connect();
        if (!m_IsSubscribed)
        {
            m_IsSubscribed = true;
            network.OnBalance += OnBalance;
            network.OnBalanceFailed += static () => SDebug.LogWarning("Offerwall balance could not be read");
            network.OnSpendFailed += static () => SDebug.LogWarning("Offerwall balance could not be spent");
            network.OnRequestFailed += OnRequestFailed;
            network.OnContentReady += OnContentReady;
            network.OnShown += OnShown;
            network.OnDismissed += OnDismissed;
        }
        m_Placement = LoadPlacement();
        IsInitialized = true;
    }

    public void SetPrivacyPolicy(bool isUserConsent, bool isBelowConsentAge) => Network.SetPrivacy(isUserConsent, isBelowConsentAge);

    public void ShowOfferwall(Action<int>? rewardCallback)
    {
        if (!IsInitialized) initialization();
        CacheGameObject.SetActive(true);
        OnConnect?.Invoke(true);
        m_RewardCallback = rewardCallback;
        var network = Network;
        if (network.IsContentReady(m_Placement))
        {
            m_IsShowRequest = false;
            network.ShowContent(m_Placement);
            return;
        }
        if (!network.IsConnected) network.Connect();
        m_IsShowRequest = true;
        network.RequestContent(m_Placement);
    }

    private void OnContentReady()
    {
        if (!m_IsShowRequest) return;
        m_IsShowRequest = false;
        Network.ShowContent(m_Placement);
    }

    private static void OnShown() => OnConnect?.Invoke(false);

    // A failure pays nothing; the caller stays stored for the next visit.
    private void OnRequestFailed()
    {
        m_IsShowRequest = false;
        OnConnect?.Invoke(false);
    }

    private void OnDismissed()
    {
        m_IsShowRequest = false;
        Network.RequestBalance();
    }

    private void OnBalance(int balance)
    {
        var callback = m_RewardCallback;
        if (balance <= 0 || callback is null) return;
        Network.Spend(balance);
        m_RewardCallback = null;
        callback(balance);
    }

    public void Schedule(float seconds, Action action) => RunAfter.Schedule(this, seconds, action);

    public override void DisposeObject()
    {
        OnConnect = null;
        m_RewardCallback = null;
        m_Network?.ClearEvents();
        m_Network = null;
        m_IsSubscribed = false;
        IsInitialized = false;
        base.DisposeObject();
    }
}
