using System.Globalization;

namespace Velloran;

/// <summary>
/// The desktop's own offerwall: the offers of the provider, each a short house advert to
/// watch. A finished offer is credited to the backend by the provider; what the player earned
/// here waits as this offerwall's balance until the game collects it. Without a provider
/// there is no content and the offerwall is not offered.
/// </summary>
public sealed class LocalOfferwall : OfferwallNetwork
{
    private readonly Action<float, Action> m_Schedule;
    private readonly Func<IOfferwallProvider?> m_Provider;
    private readonly HashSet<string> m_Pending = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_Done = new(StringComparer.Ordinal);
    private bool m_IsConnected;
    private bool m_IsContentReady;
    private int m_Balance;

    public LocalOfferwall(Action<float, Action> schedule, Func<IOfferwallProvider?> provider)
    {
        m_Schedule = schedule;
        m_Provider = provider;
    }

    public override bool IsConnected => m_IsConnected;

    /// <summary>Earned and not yet collected.</summary>
    public int Balance => m_Balance;

    public bool IsUserConsent { get; private set; }
    public bool IsBelowConsentAge { get; private set; }

    public override void Connect() => m_IsConnected = true;

    public override void SetPrivacy(bool isUserConsent, bool isBelowConsentAge)
    {
        IsUserConsent = isUserConsent;
        IsBelowConsentAge = isBelowConsentAge;
    }

    public override void RequestContent(string placement)
    {
        m_Schedule(0f, () =>
        {
            if (!m_IsConnected || string.IsNullOrEmpty(placement) || m_Provider() is not { IsAvailable: true })
            {
                RaiseRequestFailed();
                return;
            }
            m_IsContentReady = true;
            RaiseRequestSucceeded();
            RaiseContentReady();
        });
    }

    public override bool IsContentReady(string placement) => m_IsContentReady;

    public override void ShowContent(string placement)
    {
        var provider = m_Provider();
        if (!m_IsContentReady || provider is null || !GameManager.HasInstance)
        {
            RaiseRequestFailed();
            return;
        }
        m_IsContentReady = false;
        GameManager.Instance.Push<UIOfferwall>(UIOfferwall.kPREFAB_UI_OFFERWALL, RaiseDismissed);
        if (GameManager.Instance.GetObject<UIOfferwall>() is not { } wall)
        {
            RaiseRequestFailed();
            return;
        }
        wall.UpdateUI(this, provider);
        RaiseShown();
    }

    /// <summary>
    /// The transaction of an offer: one per player, offer and UTC day, so the backend credits
    /// each offer at most once a day however often it is watched.
    /// </summary>
    public static string TransactionId(string userId, OfferwallOffer offer, long nowMs)
        => string.Format(CultureInfo.InvariantCulture, "{0}:{1}:{2:yyyyMMdd}", userId, offer.Id, DateTimeOffset.FromUnixTimeMilliseconds(nowMs).UtcDateTime);

    public bool IsPending(OfferwallOffer offer) => m_Pending.Contains(offer.Id);

    /// <summary>The offer was credited today (by this visit or an earlier one).</summary>
    public bool IsDone(OfferwallOffer offer) => m_Done.Contains(CurrentTransaction(offer));

    private string CurrentTransaction(OfferwallOffer offer)
        => TransactionId(BackendManager.HasInstance ? BackendManager.Instance.GetUUID() : "", offer, DataManager.Instance.GetCurrentTime());

    /// <summary>An offer watched to the end: the provider credits it, and what it took is added to the balance.</summary>
    public void Complete(OfferwallOffer offer, Action<OfferwallCreditResult>? done)
    {
        var provider = m_Provider();
        string user = BackendManager.HasInstance ? BackendManager.Instance.GetUUID() : "";
        if (provider is null || user.Length == 0 || !m_Pending.Add(offer.Id))
        {
            done?.Invoke(OfferwallCreditResult.Failed);
            return;
        }
        string transaction = TransactionId(user, offer, DataManager.Instance.GetCurrentTime());
        provider.Credit(user, offer, transaction, result =>
        {
            m_Pending.Remove(offer.Id);
            // A transaction already credited pays nothing twice; it only marks the offer done.
            if (result == OfferwallCreditResult.Credited) m_Balance += offer.Reward;
            if (result != OfferwallCreditResult.Failed) m_Done.Add(transaction);
            done?.Invoke(result);
        });
    }

    public override void RequestBalance() => m_Schedule(0f, () => RaiseBalance(m_Balance));

    public override void Spend(int amount)
    {
        if (amount <= 0 || amount > m_Balance)
        {
            RaiseSpendFailed();
            return;
        }
        m_Balance -= amount;
        RaiseSpend(amount);
    }
}
