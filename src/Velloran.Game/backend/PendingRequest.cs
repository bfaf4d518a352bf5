namespace Velloran;

/// <summary>
/// A player's intent whose outcome is not known yet: the exact text sent and the idempotency
/// key it went with. Both are kept until a definite answer, so a retry (automatic, or the
/// player's next touch after the "could not reach the server" popup) is the same request to
/// the server, which then answers what it did the first time instead of doing it again.
/// </summary>
internal sealed record PendingRequest(string Intent, string Function, string Text, string Key);
