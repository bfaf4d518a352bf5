/*
 * Hands a rule one pending credit, identified by its transaction id.
 */
namespace Velloran.Server.Storage;

public sealed record OfferwallCredit(string TransactionId, string Name, long Amount);
