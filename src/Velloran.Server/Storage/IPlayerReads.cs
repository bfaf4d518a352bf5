namespace Velloran.Server.Storage;

/// <summary>Reads a rule may need inside the player's transaction.</summary>
public interface IPlayerReads
{
    Task<IReadOnlyList<OfferwallCredit>> GetPendingOfferwallAsync(string name);
}
