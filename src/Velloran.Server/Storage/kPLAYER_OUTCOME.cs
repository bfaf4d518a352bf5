namespace Velloran.Server.Storage;

public enum kPLAYER_OUTCOME
{
    Done,
    /// <summary>The idempotency key was seen before: the stored answer is returned.</summary>
    Replayed,
    KeyConflict,
    NoUser,
    SessionSuperseded,
    SessionRevoked,
}
