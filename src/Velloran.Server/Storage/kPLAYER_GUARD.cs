namespace Velloran.Server.Storage;

/// <summary>What a write of a player's request depends on, checked by whichever dialect runs it.</summary>
internal enum kPLAYER_GUARD
{
    None,
    /// <summary>
    /// The statement must change exactly one row; any other count means another request got there
    /// first, and the request is run again from its read.
    /// </summary>
    ChangesOne,
    /// <summary>
    /// The statement stores a key that was free when read. Where the read locks nothing, a
    /// uniqueness failure here is another writer that stored it in between: the request runs again.
    /// </summary>
    KeyFree,
}
