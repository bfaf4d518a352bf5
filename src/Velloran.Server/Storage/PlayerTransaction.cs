namespace Velloran.Server.Storage;

/// <summary>
/// How one attempt of a player's request reaches a database: where it reads, what it locks, how
/// its statements are sent and how it commits. What is read and written is <see cref="PlayerPipeline"/>'s.
/// </summary>
internal abstract class PlayerTransaction : IAsyncDisposable
{
    /// <summary>True when the read locked nothing: the write then checks the row is what was read.</summary>
    public abstract bool Optimistic { get; }

    /// <summary>The row (none when there is no such user) and, when a key is given and the row is there, the answer stored under it.</summary>
    public abstract Task<PlayerRead> ReadAsync(string uuid, string sessionId, string? idempotencyKey, CancellationToken ct);

    /// <summary>Reads the rules may make; valid until the transaction ends.</summary>
    public abstract IPlayerReads Reads { get; }

    /// <summary>Writes and commits; false when a guard failed (nothing written, the request runs again).</summary>
    public abstract Task<bool> WriteAsync(IReadOnlyList<PlayerStatement> statements, CancellationToken ct);

    /// <summary>Ends a transaction that writes nothing; its failure is the request's.</summary>
    public abstract Task EndAsync();

    /// <summary>Ends whatever is still open after a failure without hiding the failure, and gives the connection back.</summary>
    public abstract ValueTask DisposeAsync();
}
