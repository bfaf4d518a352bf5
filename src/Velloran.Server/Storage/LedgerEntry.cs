namespace Velloran.Server.Storage;

/// <summary>One spend or grant of an item, written in the same transaction as the change.</summary>
public sealed record LedgerEntry(int ITEM_CODE, long DELTA, long BALANCE, string REASON);
