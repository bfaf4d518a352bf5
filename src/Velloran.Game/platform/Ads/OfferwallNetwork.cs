/*
 * Separates OfferwallManager from the offerwall it runs on, such as LocalOfferwall. Requests
 * return nothing; their outcome comes back through the events. A visit runs RequestContent,
 * OnContentReady, ShowContent, OnShown, OnDismissed, then RequestBalance, OnBalance and Spend.
 */
namespace Velloran;

/// <summary>What the offerwall manager needs of an offerwall: placements with content, the player's earned balance, and their events.</summary>
public abstract class OfferwallNetwork
{
    public event Action<int>? OnBalance;
    public event Action? OnBalanceFailed;
    public event Action<int>? OnSpend;
    public event Action? OnSpendFailed;
    public event Action? OnRequestSucceeded;
    public event Action? OnRequestFailed;
    public event Action? OnContentReady;
    public event Action? OnShown;
    public event Action? OnDismissed;

    public abstract bool IsConnected { get; }
    public abstract void Connect();
    public abstract void SetPrivacy(bool isUserConsent, bool isBelowConsentAge);
    public abstract void RequestContent(string placement);
    public abstract bool IsContentReady(string placement);
    public abstract void ShowContent(string placement);
    public abstract void RequestBalance();
    /// <summary>
    /// LocalOfferwall takes 1 up to the whole balance: with 25 earned, 25 is spent, while 0 or 26
    /// raises OnSpendFailed and leaves the balance alone.
    /// </summary>
    public abstract void Spend(int amount);

    /// <summary>
    /// Called when the manager is disposed. It also drops the manager's lambda handlers, which were
    /// not kept for unsubscribing, so a callback that arrives late reaches nobody.
    /// </summary>
    public void ClearEvents()
    {
        OnBalance = null;
        OnBalanceFailed = null;
        OnSpend = null;
        OnSpendFailed = null;
        OnRequestSucceeded = null;
        OnRequestFailed = null;
        OnContentReady = null;
        OnShown = null;
        OnDismissed = null;
    }

    /// <summary>
    /// C# lets only the declaring class invoke an event, so subclasses raise theirs through these
    /// methods.
    /// </summary>
    protected void RaiseBalance(int balance) => OnBalance?.Invoke(balance);
    protected void RaiseBalanceFailed() => OnBalanceFailed?.Invoke();
    protected void RaiseSpend(int amount) => OnSpend?.Invoke(amount);
    protected void RaiseSpendFailed() => OnSpendFailed?.Invoke();
    protected void RaiseRequestSucceeded() => OnRequestSucceeded?.Invoke();
    protected void RaiseRequestFailed() => OnRequestFailed?.Invoke();
    protected void RaiseContentReady() => OnContentReady?.Invoke();
    protected void RaiseShown() => OnShown?.Invoke();
    protected void RaiseDismissed() => OnDismissed?.Invoke();
}
