namespace Velloran.Server.Storage;

/// <summary>Reads a rule may need inside the player's transaction.</summary>
public interface IPlayerReads
{
    Task<IReadOnlyList<OfferwallCredit>> GetPendingOfferwallAsync(string name);

    /// <summary>The view the advert network posted under that id, spent or not; null when none was posted.</summary>
    Task<PostedAdView?> GetPostedAdViewAsync(string viewId);
}
