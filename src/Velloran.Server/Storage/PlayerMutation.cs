namespace Velloran.Server.Storage;

/// <summary>What one request does to a player: the new documents, its ledger rows and its answer.</summary>
public sealed class PlayerMutation
{
    public required string Answer { get; init; }
    /// <summary>False for a refusal: nothing is written and the answer is not remembered.</summary>
    public bool Commit { get; init; } = true;
    public string? DocumentJson { get; init; }
    public string? PrivateJson { get; init; }
    public IReadOnlyList<LedgerEntry> Ledger { get; init; } = Array.Empty<LedgerEntry>();
    public IReadOnlyList<string> ClaimedOfferwallTransactions { get; init; } = Array.Empty<string>();
    public bool DeleteAccount { get; init; }
    /// <summary>Ids of posted advert views this request paid for; each must still be unspent when it commits.</summary>
    public IReadOnlyList<string> SpentAdViews { get; init; } = Array.Empty<string>();
    public string Function { get; init; } = "";
    public int ApiType { get; init; }

    public static PlayerMutation Refuse(string answer) => new() { Answer = answer, Commit = false };
}
