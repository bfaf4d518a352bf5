/*
 * Pairs how a request ended with its answer, null for refusals by Refusal.
 */
namespace Velloran.Server.Storage;

public sealed record PlayerOutcome(kPLAYER_OUTCOME Kind, string? Answer);
