/*
 * Carries one ledger entry together with its player, request key and function.
 */
namespace Velloran.Server.Storage;

public sealed record LedgerEntryRow(string Uuid, string IdempotencyKey, string Function, int ApiType, int ItemCode, long Delta, long Balance, string Reason, long Created);
