namespace Velloran.Server.Storage;

/// <summary>
/// Everything the backend keeps. A player's request runs in <see cref="ExecutePlayerAsync"/>:
/// the player's row is locked, the idempotency key is checked, and the document change, the
/// ledger rows and the stored answer commit together or not at all.
/// </summary>
public interface IBackendStore : IAsyncDisposable
{
    string Kind { get; }

    Task InitializeAsync(CancellationToken ct);

    /// <summary>The user bound to a credential (provider and hashed subject), or null.</summary>
    Task<string?> FindCredentialAsync(string provider, string subjectHash, CancellationToken ct);

    /// <summary>Creates a user with its first credential; returns the existing user when the credential is taken.</summary>
    Task<(string Uuid, bool Created)> CreateUserAsync(string uuid, string provider, string subjectHash, string documentJson, string privateJson, long now, CancellationToken ct);

    /// <summary>Binds a credential to a user; false when another user holds it.</summary>
    Task<bool> LinkCredentialAsync(string uuid, string provider, string subjectHash, long now, CancellationToken ct);

    Task<IReadOnlyList<string>> GetProvidersAsync(string uuid, CancellationToken ct);

    /// <summary>Starts a session and makes it the user's current one (older sessions then meet duplicate access).</summary>
    Task StartSessionAsync(string sessionId, string uuid, string refreshHash, long refreshExpires, long now, CancellationToken ct);

    Task<SessionRecord?> GetSessionAsync(string sessionId, CancellationToken ct);

    Task<string?> GetCurrentSessionAsync(string uuid, CancellationToken ct);

    /// <summary>Swaps a refresh token for a new one; null when unknown. A token used before revokes its session.</summary>
    Task<SessionRecord?> RotateRefreshAsync(string oldHash, string newHash, long newExpires, long now, CancellationToken ct);

    Task RevokeSessionAsync(string sessionId, CancellationToken ct);

    Task<PlayerOutcome> ExecutePlayerAsync(string uuid, string sessionId, string? idempotencyKey, string requestHash,
        Func<PlayerSnapshot, IPlayerReads, Task<PlayerMutation>> rules, long now, CancellationToken ct);

    Task<string?> GetTablesJsonAsync(int serverVersion, string name, CancellationToken ct);

    Task<IReadOnlyDictionary<string, string>> GetTablesAsync(int serverVersion, CancellationToken ct);

    Task<int?> GetLatestServerVersionAsync(CancellationToken ct);

    Task ReplaceTablesAsync(int serverVersion, IReadOnlyDictionary<string, string> tables, long now, CancellationToken ct);

    Task<IReadOnlyDictionary<string, string>> GetPlatformDataAsync(CancellationToken ct);

    Task SetPlatformDataAsync(string platform, string json, long now, CancellationToken ct);

    Task AddAnalyticsAsync(string uuid, string name, string paramsJson, long now, CancellationToken ct);

    Task<IReadOnlyList<(string Uuid, string Name, string Params, long Created)>> ReadAnalyticsAsync(long since, int limit, CancellationToken ct);

    Task SetTopicAsync(string uuid, string topic, bool subscribed, long now, CancellationToken ct);

    Task<IReadOnlyList<(string Uuid, string Topic)>> ReadTopicsAsync(CancellationToken ct);

    /// <summary>Records a credit from the offerwall provider; false when that transaction was credited before.</summary>
    Task<bool> AddOfferwallCreditAsync(string transactionId, string uuid, string name, long amount, long now, CancellationToken ct);

    Task<IReadOnlyList<LedgerEntryRow>> ReadLedgerAsync(string uuid, CancellationToken ct);

    /// <summary>
    /// Deletes at most <paramref name="batch"/> stored answers created before <paramref name="answersBefore"/>
    /// and as many used refresh tokens used before <paramref name="refreshBefore"/>, in one short
    /// transaction; the counts deleted.
    /// </summary>
    Task<(int Answers, int RefreshTokens)> PurgeAsync(long answersBefore, long refreshBefore, int batch, CancellationToken ct);

    /// <summary>A bare one-row update transaction, the yardstick of the load benchmark.</summary>
    Task BaselineUpdateAsync(int row, long value, CancellationToken ct);

    /// <summary>Records a completed view the advert network posted, unspent; false when that view id was posted before.</summary>
    Task<bool> AddAdViewAsync(string viewId, string uuid, string placement, long viewedMs, long now, CancellationToken ct);
}
