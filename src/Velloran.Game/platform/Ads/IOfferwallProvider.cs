namespace Velloran;

/// <summary>
/// Who runs the offers and credits their earnings to the backend. The backend pays the
/// player only what the provider credited, so the provider speaks to it on its own
/// authority, not the player's.
/// </summary>
public interface IOfferwallProvider
{
    /// <summary>The provider's name, as the backend files its credits.</summary>
    string Name { get; }

    /// <summary>Whether offers can be run now (the provider can reach the backend).</summary>
    bool IsAvailable { get; }

    IReadOnlyList<OfferwallOffer> Offers { get; }

    /// <summary>Credits a completed offer to the player; the callback runs on the main thread with how the backend took it.</summary>
    void Credit(string userId, OfferwallOffer offer, string transactionId, Action<OfferwallCreditResult> done);
}
