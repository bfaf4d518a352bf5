using System.Data;
using System.Data.Common;

namespace Velloran.Server.Storage;

/// <summary>
/// The storage logic shared by both databases. Only parameterised SQL is used; the dialects
/// differ in connection handling, row locking and a few column types.
/// </summary>
public abstract class SqlBackendStore : IBackendStore
{
    public abstract string Kind { get; }

    /// <summary>Appended to the player-row select to lock the row for the transaction.</summary>
    protected abstract string LockClause { get; }

    protected abstract string AutoIdColumn { get; }

    protected abstract Task<DbConnection> OpenAsync(CancellationToken ct);

    /// <summary>Starts a write transaction on an open connection.</summary>
    protected abstract Task<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken ct);

    /// <summary>Serialises access where the database needs it; the default does nothing.</summary>
    protected virtual ValueTask<IDisposable?> EnterAsync(CancellationToken ct) => ValueTask.FromResult<IDisposable?>(null);

    protected virtual void ReleaseConnection(DbConnection connection) => connection.Dispose();

    public abstract ValueTask DisposeAsync();

    protected string[] SchemaStatements() => new[]
    {
        "CREATE TABLE IF NOT EXISTS users (uuid TEXT PRIMARY KEY, doc TEXT NOT NULL, priv TEXT NOT NULL, current_session TEXT, created BIGINT NOT NULL, updated BIGINT NOT NULL)",
        "CREATE TABLE IF NOT EXISTS credentials (provider TEXT NOT NULL, subject TEXT NOT NULL, uuid TEXT NOT NULL, created BIGINT NOT NULL, PRIMARY KEY (provider, subject))",
        "CREATE INDEX IF NOT EXISTS credentials_uuid ON credentials (uuid)",
        "CREATE TABLE IF NOT EXISTS sessions (session_id TEXT PRIMARY KEY, uuid TEXT NOT NULL, created BIGINT NOT NULL, revoked INTEGER NOT NULL DEFAULT 0, refresh_hash TEXT NOT NULL, refresh_expires BIGINT NOT NULL)",
        "CREATE UNIQUE INDEX IF NOT EXISTS sessions_refresh ON sessions (refresh_hash)",
        "CREATE INDEX IF NOT EXISTS sessions_uuid ON sessions (uuid)",
        "CREATE TABLE IF NOT EXISTS used_refresh (hash TEXT PRIMARY KEY, session_id TEXT NOT NULL, used BIGINT NOT NULL)",
        "CREATE INDEX IF NOT EXISTS used_refresh_used ON used_refresh (used)",
        "CREATE TABLE IF NOT EXISTS requests (uuid TEXT NOT NULL, idem_key TEXT NOT NULL, request_hash TEXT NOT NULL, answer TEXT NOT NULL, created BIGINT NOT NULL, PRIMARY KEY (uuid, idem_key))",
        "CREATE INDEX IF NOT EXISTS requests_created ON requests (created)",
        $"CREATE TABLE IF NOT EXISTS ledger (id {AutoIdColumn}, uuid TEXT NOT NULL, idem_key TEXT NOT NULL, function TEXT NOT NULL, api_type INTEGER NOT NULL, item_code INTEGER NOT NULL, delta BIGINT NOT NULL, balance BIGINT NOT NULL CHECK (balance >= 0), reason TEXT NOT NULL, created BIGINT NOT NULL)",
        "CREATE INDEX IF NOT EXISTS ledger_uuid ON ledger (uuid)",
        "CREATE TABLE IF NOT EXISTS server_tables (server_version INTEGER NOT NULL, name TEXT NOT NULL, json TEXT NOT NULL, updated BIGINT NOT NULL, PRIMARY KEY (server_version, name))",
        "CREATE TABLE IF NOT EXISTS platform_data (platform TEXT PRIMARY KEY, json TEXT NOT NULL, updated BIGINT NOT NULL)",
        $"CREATE TABLE IF NOT EXISTS analytics (id {AutoIdColumn}, uuid TEXT NOT NULL, name TEXT NOT NULL, params TEXT NOT NULL, created BIGINT NOT NULL)",
        "CREATE TABLE IF NOT EXISTS topics (uuid TEXT NOT NULL, topic TEXT NOT NULL, created BIGINT NOT NULL, PRIMARY KEY (uuid, topic))",
        "CREATE TABLE IF NOT EXISTS offerwall (txid TEXT PRIMARY KEY, uuid TEXT NOT NULL, name TEXT NOT NULL, amount BIGINT NOT NULL, created BIGINT NOT NULL, claimed_key TEXT)",
        "CREATE INDEX IF NOT EXISTS offerwall_uuid ON offerwall (uuid, name)",
        "CREATE TABLE IF NOT EXISTS baseline (id INTEGER PRIMARY KEY, value BIGINT NOT NULL)",
    };

    public virtual async Task InitializeAsync(CancellationToken ct)
    {
        using var gate = await EnterAsync(ct);
        var c = await OpenAsync(ct);
        try
        {
            foreach (var sql in SchemaStatements())
                await ExecAsync(c, null, sql, ct);
            await ExecAsync(c, null, "INSERT INTO baseline (id, value) VALUES (1, 0) ON CONFLICT (id) DO NOTHING", ct);
        }
        finally
        {
            ReleaseConnection(c);
        }
    }

    protected static DbCommand Command(DbConnection c, DbTransaction? tx, string sql, params (string Name, object? Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    protected static async Task<int> ExecAsync(DbConnection c, DbTransaction? tx, string sql, CancellationToken ct, params (string, object?)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        return await cmd.ExecuteNonQueryAsync(ct);
    }

    protected static async Task<object?> ScalarAsync(DbConnection c, DbTransaction? tx, string sql, CancellationToken ct, params (string, object?)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        var v = await cmd.ExecuteScalarAsync(ct);
        return v is DBNull ? null : v;
    }

    private async Task<T> WithConnectionAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken ct)
    {
        using var gate = await EnterAsync(ct);
        var c = await OpenAsync(ct);
        try
        {
            return await work(c);
        }
        finally
        {
            ReleaseConnection(c);
        }
    }

    private async Task<T> InTransactionAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct)
    {
        return await WithConnectionAsync(async c =>
        {
            await using var tx = await BeginWriteAsync(c, ct);
            try
            {
                var result = await work(c, tx);
                await tx.CommitAsync(ct);
                return result;
            }
            catch
            {
                await tx.RollbackAsync(CancellationToken.None);
                throw;
            }
        }, ct);
    }

    public Task<string?> FindCredentialAsync(string provider, string subjectHash, CancellationToken ct)
        => WithConnectionAsync(async c => (string?)await ScalarAsync(c, null,
            "SELECT uuid FROM credentials WHERE provider = @p AND subject = @s", ct, ("@p", provider), ("@s", subjectHash)), ct);

    public Task<(string Uuid, bool Created)> CreateUserAsync(string uuid, string provider, string subjectHash, string documentJson, string privateJson, long now, CancellationToken ct)
        => InTransactionAsync(async (c, tx) =>
        {
            var inserted = await ExecAsync(c, tx,
                "INSERT INTO credentials (provider, subject, uuid, created) VALUES (@p, @s, @u, @n) ON CONFLICT (provider, subject) DO NOTHING",
                ct, ("@p", provider), ("@s", subjectHash), ("@u", uuid), ("@n", now));
            if (inserted == 0)
            {
                var existing = (string?)await ScalarAsync(c, tx, "SELECT uuid FROM credentials WHERE provider = @p AND subject = @s",
                    ct, ("@p", provider), ("@s", subjectHash));
                return (existing!, false);
            }
            await ExecAsync(c, tx, "INSERT INTO users (uuid, doc, priv, current_session, created, updated) VALUES (@u, @d, @v, NULL, @n, @n)",
                ct, ("@u", uuid), ("@d", documentJson), ("@v", privateJson), ("@n", now));
            return (uuid, true);
        }, ct);

    public Task<bool> LinkCredentialAsync(string uuid, string provider, string subjectHash, long now, CancellationToken ct)
        => InTransactionAsync(async (c, tx) =>
        {
            await ExecAsync(c, tx,
                "INSERT INTO credentials (provider, subject, uuid, created) VALUES (@p, @s, @u, @n) ON CONFLICT (provider, subject) DO NOTHING",
                ct, ("@p", provider), ("@s", subjectHash), ("@u", uuid), ("@n", now));
            var owner = (string?)await ScalarAsync(c, tx, "SELECT uuid FROM credentials WHERE provider = @p AND subject = @s",
                ct, ("@p", provider), ("@s", subjectHash));
            return owner == uuid;
        }, ct);

    public Task<IReadOnlyList<string>> GetProvidersAsync(string uuid, CancellationToken ct)
        => WithConnectionAsync<IReadOnlyList<string>>(async c =>
        {
            var list = new List<string>();
            await using var cmd = Command(c, null, "SELECT DISTINCT provider FROM credentials WHERE uuid = @u ORDER BY provider", ("@u", uuid));
            await using var r = await cmd.ExecuteReaderAsync(ct);
            while (await r.ReadAsync(ct))
                list.Add(r.GetString(0));
            return list;
        }, ct);

    public Task StartSessionAsync(string sessionId, string uuid, string refreshHash, long refreshExpires, long now, CancellationToken ct)
        => InTransactionAsync(async (c, tx) =>
        {
            await ExecAsync(c, tx, "INSERT INTO sessions (session_id, uuid, created, revoked, refresh_hash, refresh_expires) VALUES (@s, @u, @n, 0, @h, @e)",
                ct, ("@s", sessionId), ("@u", uuid), ("@n", now), ("@h", refreshHash), ("@e", refreshExpires));
            await ExecAsync(c, tx, "UPDATE users SET current_session = @s WHERE uuid = @u", ct, ("@s", sessionId), ("@u", uuid));
            return 0;
        }, ct);

    public Task<SessionRecord?> GetSessionAsync(string sessionId, CancellationToken ct)
        => WithConnectionAsync(async c =>
        {
            await using var cmd = Command(c, null, "SELECT uuid, revoked, refresh_expires FROM sessions WHERE session_id = @s", ("@s", sessionId));
            await using var r = await cmd.ExecuteReaderAsync(ct);
            if (!await r.ReadAsync(ct))
                return null;
            return new SessionRecord(sessionId, r.GetString(0), Convert.ToInt64(r.GetValue(1)) != 0, Convert.ToInt64(r.GetValue(2)));
        }, ct);

    public Task<string?> GetCurrentSessionAsync(string uuid, CancellationToken ct)
        => WithConnectionAsync(async c => (string?)await ScalarAsync(c, null, "SELECT current_session FROM users WHERE uuid = @u", ct, ("@u", uuid)), ct);

    public Task<SessionRecord?> RotateRefreshAsync(string oldHash, string newHash, long newExpires, long now, CancellationToken ct)
        => InTransactionAsync<SessionRecord?>(async (c, tx) =>
        {
            var reused = (string?)await ScalarAsync(c, tx, "SELECT session_id FROM used_refresh WHERE hash = @h", ct, ("@h", oldHash));
            if (reused != null)
            {
                // A refresh token that was already swapped is being presented again: someone holds a
                // copy, so the whole session goes.
                await ExecAsync(c, tx, "UPDATE sessions SET revoked = 1 WHERE session_id = @s", ct, ("@s", reused));
                await ExecAsync(c, tx, "UPDATE users SET current_session = NULL WHERE current_session = @s", ct, ("@s", reused));
                return null;
            }
            string? sessionId = null, uuid = null;
            long revoked = 0, expires = 0;
            await using (var cmd = Command(c, tx, "SELECT session_id, uuid, revoked, refresh_expires FROM sessions WHERE refresh_hash = @h", ("@h", oldHash)))
            await using (var r = await cmd.ExecuteReaderAsync(ct))
            {
                if (await r.ReadAsync(ct))
                {
                    sessionId = r.GetString(0);
                    uuid = r.GetString(1);
                    revoked = Convert.ToInt64(r.GetValue(2));
                    expires = Convert.ToInt64(r.GetValue(3));
                }
            }
            if (sessionId == null || uuid == null)
                return null;
            if (revoked != 0 || expires < now)
                return new SessionRecord(sessionId, uuid, true, expires);
            await ExecAsync(c, tx, "INSERT INTO used_refresh (hash, session_id, used) VALUES (@h, @s, @n)", ct, ("@h", oldHash), ("@s", sessionId), ("@n", now));
            await ExecAsync(c, tx, "UPDATE sessions SET refresh_hash = @nh, refresh_expires = @e WHERE session_id = @s",
                ct, ("@nh", newHash), ("@e", newExpires), ("@s", sessionId));
            return new SessionRecord(sessionId, uuid, false, newExpires);
        }, ct);

    public Task RevokeSessionAsync(string sessionId, CancellationToken ct)
        => InTransactionAsync(async (c, tx) =>
        {
            await ExecAsync(c, tx, "UPDATE sessions SET revoked = 1 WHERE session_id = @s", ct, ("@s", sessionId));
            await ExecAsync(c, tx, "UPDATE users SET current_session = NULL WHERE current_session = @s", ct, ("@s", sessionId));
            return 0;
        }, ct);

    /// <summary>
    /// The player's row with the state of the request's own session. Revocation is read whether or
    /// not the session is the current one: a revoked session is refused on every path.
    /// </summary>
    protected const string kPLAYER_ROW =
        "SELECT doc, priv, current_session, (SELECT revoked FROM sessions WHERE session_id = @s AND uuid = @u) FROM users WHERE uuid = @u";

    /// <summary>The outcome that ends a request before any rule runs because of its user or session, or null.</summary>
    protected static PlayerOutcome? SessionRefusal(bool userFound, string? current, string sessionId, long? revoked)
    {
        if (!userFound)
            return new PlayerOutcome(kPLAYER_OUTCOME.NoUser, null);
        if (revoked is null or not 0)
            return new PlayerOutcome(kPLAYER_OUTCOME.SessionRevoked, null);
        return current != sessionId ? new PlayerOutcome(kPLAYER_OUTCOME.SessionSuperseded, null) : null;
    }

    public virtual async Task<PlayerOutcome> ExecutePlayerAsync(string uuid, string sessionId, string? idempotencyKey, string requestHash,
        Func<PlayerSnapshot, IPlayerReads, Task<PlayerMutation>> rules, long now, CancellationToken ct)
    {
        using var gate = await EnterAsync(ct);
        var c = await OpenAsync(ct);
        try
        {
            await using var tx = await BeginWriteAsync(c, ct);
            string? doc = null, priv = null, current = null;
            long? revoked = null;
            await using (var cmd = Command(c, tx, kPLAYER_ROW + LockClause, ("@u", uuid), ("@s", sessionId)))
            await using (var r = await cmd.ExecuteReaderAsync(ct))
            {
                if (await r.ReadAsync(ct))
                {
                    doc = r.GetString(0);
                    priv = r.GetString(1);
                    current = r.IsDBNull(2) ? null : r.GetString(2);
                    revoked = r.IsDBNull(3) ? null : Convert.ToInt64(r.GetValue(3));
                }
            }
            var refused = SessionRefusal(doc != null && priv != null, current, sessionId, revoked);
            if (refused != null)
            {
                await tx.RollbackAsync(CancellationToken.None);
                return refused;
            }
            if (idempotencyKey != null)
            {
                string? storedHash = null, storedAnswer = null;
                await using (var cmd = Command(c, tx, "SELECT request_hash, answer FROM requests WHERE uuid = @u AND idem_key = @k", ("@u", uuid), ("@k", idempotencyKey)))
                await using (var r = await cmd.ExecuteReaderAsync(ct))
                {
                    if (await r.ReadAsync(ct))
                    {
                        storedHash = r.GetString(0);
                        storedAnswer = r.GetString(1);
                    }
                }
                if (storedHash != null)
                {
                    await tx.RollbackAsync(CancellationToken.None);
                    return storedHash == requestHash
                        ? new PlayerOutcome(kPLAYER_OUTCOME.Replayed, storedAnswer)
                        : new PlayerOutcome(kPLAYER_OUTCOME.KeyConflict, null);
                }
            }
            var mutation = await rules(new PlayerSnapshot(uuid, doc!, priv!), new Reads(c, tx, uuid, ct));
            if (!mutation.Commit)
            {
                await tx.RollbackAsync(CancellationToken.None);
                return new PlayerOutcome(kPLAYER_OUTCOME.Done, mutation.Answer);
            }
            if (mutation.DeleteAccount)
            {
                foreach (var sql in new[]
                {
                    "DELETE FROM users WHERE uuid = @u",
                    "DELETE FROM credentials WHERE uuid = @u",
                    "UPDATE sessions SET revoked = 1 WHERE uuid = @u",
                    "DELETE FROM topics WHERE uuid = @u",
                })
                    await ExecAsync(c, tx, sql, ct, ("@u", uuid));
            }
            else
            {
                await ExecAsync(c, tx, "UPDATE users SET doc = @d, priv = @v, updated = @n WHERE uuid = @u",
                    ct, ("@d", mutation.DocumentJson ?? doc), ("@v", mutation.PrivateJson ?? priv), ("@n", now), ("@u", uuid));
            }
            foreach (var entry in mutation.Ledger)
            {
                await ExecAsync(c, tx,
                    "INSERT INTO ledger (uuid, idem_key, function, api_type, item_code, delta, balance, reason, created) VALUES (@u, @k, @f, @a, @i, @d, @b, @r, @n)",
                    ct, ("@u", uuid), ("@k", idempotencyKey ?? ""), ("@f", mutation.Function), ("@a", mutation.ApiType),
                    ("@i", entry.ITEM_CODE), ("@d", entry.DELTA), ("@b", entry.BALANCE), ("@r", entry.REASON), ("@n", now));
            }
            foreach (var txid in mutation.ClaimedOfferwallTransactions)
            {
                await ExecAsync(c, tx, "UPDATE offerwall SET claimed_key = @k WHERE txid = @t AND uuid = @u AND claimed_key IS NULL",
                    ct, ("@k", idempotencyKey ?? "-"), ("@t", txid), ("@u", uuid));
            }
            if (idempotencyKey != null)
            {
                await ExecAsync(c, tx, "INSERT INTO requests (uuid, idem_key, request_hash, answer, created) VALUES (@u, @k, @h, @a, @n)",
                    ct, ("@u", uuid), ("@k", idempotencyKey), ("@h", requestHash), ("@a", mutation.Answer), ("@n", now));
            }
            await tx.CommitAsync(ct);
            return new PlayerOutcome(kPLAYER_OUTCOME.Done, mutation.Answer);
        }
        finally
        {
            ReleaseConnection(c);
        }
    }

    protected sealed class Reads(DbConnection c, DbTransaction? tx, string uuid, CancellationToken ct) : IPlayerReads
    {
        public async Task<IReadOnlyList<OfferwallCredit>> GetPendingOfferwallAsync(string name)
        {
            var list = new List<OfferwallCredit>();
            await using var cmd = Command(c, tx, "SELECT txid, name, amount FROM offerwall WHERE uuid = @u AND name = @n AND claimed_key IS NULL ORDER BY created, txid",
                ("@u", uuid), ("@n", name));
            await using var r = await cmd.ExecuteReaderAsync(ct);
            while (await r.ReadAsync(ct))
                list.Add(new OfferwallCredit(r.GetString(0), r.GetString(1), Convert.ToInt64(r.GetValue(2))));
            return list;
        }
    }

    public Task<string?> GetTablesJsonAsync(int serverVersion, string name, CancellationToken ct)
        => WithConnectionAsync(async c => (string?)await ScalarAsync(c, null,
            "SELECT json FROM server_tables WHERE server_version = @v AND name = @n", ct, ("@v", serverVersion), ("@n", name)), ct);

    public Task<IReadOnlyDictionary<string, string>> GetTablesAsync(int serverVersion, CancellationToken ct)
        => WithConnectionAsync<IReadOnlyDictionary<string, string>>(async c =>
        {
            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            await using var cmd = Command(c, null, "SELECT name, json FROM server_tables WHERE server_version = @v", ("@v", serverVersion));
            await using var r = await cmd.ExecuteReaderAsync(ct);
            while (await r.ReadAsync(ct))
                map[r.GetString(0)] = r.GetString(1);
            return map;
        }, ct);

    public Task<int?> GetLatestServerVersionAsync(CancellationToken ct)
        => WithConnectionAsync(async c =>
        {
            var v = await ScalarAsync(c, null, "SELECT MAX(server_version) FROM server_tables", ct);
            return v == null ? (int?)null : Convert.ToInt32(v);
        }, ct);

    public Task ReplaceTablesAsync(int serverVersion, IReadOnlyDictionary<string, string> tables, long now, CancellationToken ct)
        => InTransactionAsync(async (c, tx) =>
        {
            await ExecAsync(c, tx, "DELETE FROM server_tables WHERE server_version = @v", ct, ("@v", serverVersion));
            foreach (var (name, json) in tables)
            {
                await ExecAsync(c, tx, "INSERT INTO server_tables (server_version, name, json, updated) VALUES (@v, @n, @j, @t)",
                    ct, ("@v", serverVersion), ("@n", name), ("@j", json), ("@t", now));
            }
            return 0;
        }, ct);

    public Task<IReadOnlyDictionary<string, string>> GetPlatformDataAsync(CancellationToken ct)
        => WithConnectionAsync<IReadOnlyDictionary<string, string>>(async c =>
        {
            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            await using var cmd = Command(c, null, "SELECT platform, json FROM platform_data ORDER BY platform");
            await using var r = await cmd.ExecuteReaderAsync(ct);
            while (await r.ReadAsync(ct))
                map[r.GetString(0)] = r.GetString(1);
            return map;
        }, ct);

    public Task SetPlatformDataAsync(string platform, string json, long now, CancellationToken ct)
        => InTransactionAsync(async (c, tx) => await ExecAsync(c, tx,
            "INSERT INTO platform_data (platform, json, updated) VALUES (@p, @j, @n) ON CONFLICT (platform) DO UPDATE SET json = @j, updated = @n",
            ct, ("@p", platform), ("@j", json), ("@n", now)), ct);

    public Task AddAnalyticsAsync(string uuid, string name, string paramsJson, long now, CancellationToken ct)
        => InTransactionAsync(async (c, tx) => await ExecAsync(c, tx,
            "INSERT INTO analytics (uuid, name, params, created) VALUES (@u, @n, @p, @t)", ct, ("@u", uuid), ("@n", name), ("@p", paramsJson), ("@t", now)), ct);

    public Task<IReadOnlyList<(string Uuid, string Name, string Params, long Created)>> ReadAnalyticsAsync(long since, int limit, CancellationToken ct)
        => WithConnectionAsync<IReadOnlyList<(string, string, string, long)>>(async c =>
        {
            var list = new List<(string, string, string, long)>();
            await using var cmd = Command(c, null, "SELECT uuid, name, params, created FROM analytics WHERE created >= @s ORDER BY id LIMIT @l", ("@s", since), ("@l", limit));
            await using var r = await cmd.ExecuteReaderAsync(ct);
            while (await r.ReadAsync(ct))
                list.Add((r.GetString(0), r.GetString(1), r.GetString(2), Convert.ToInt64(r.GetValue(3))));
            return list;
        }, ct);

    public Task SetTopicAsync(string uuid, string topic, bool subscribed, long now, CancellationToken ct)
        => InTransactionAsync(async (c, tx) => subscribed
            ? await ExecAsync(c, tx, "INSERT INTO topics (uuid, topic, created) VALUES (@u, @t, @n) ON CONFLICT (uuid, topic) DO NOTHING", ct, ("@u", uuid), ("@t", topic), ("@n", now))
            : await ExecAsync(c, tx, "DELETE FROM topics WHERE uuid = @u AND topic = @t", ct, ("@u", uuid), ("@t", topic)), ct);

    public Task<IReadOnlyList<(string Uuid, string Topic)>> ReadTopicsAsync(CancellationToken ct)
        => WithConnectionAsync<IReadOnlyList<(string, string)>>(async c =>
        {
            var list = new List<(string, string)>();
            await using var cmd = Command(c, null, "SELECT uuid, topic FROM topics ORDER BY topic, uuid");
            await using var r = await cmd.ExecuteReaderAsync(ct);
            while (await r.ReadAsync(ct))
                list.Add((r.GetString(0), r.GetString(1)));
            return list;
        }, ct);

    public Task<bool> AddOfferwallCreditAsync(string transactionId, string uuid, string name, long amount, long now, CancellationToken ct)
        => InTransactionAsync(async (c, tx) => await ExecAsync(c, tx,
            "INSERT INTO offerwall (txid, uuid, name, amount, created, claimed_key) VALUES (@t, @u, @n, @a, @c, NULL) ON CONFLICT (txid) DO NOTHING",
            ct, ("@t", transactionId), ("@u", uuid), ("@n", name), ("@a", amount), ("@c", now)) == 1, ct);

    public Task<IReadOnlyList<LedgerEntryRow>> ReadLedgerAsync(string uuid, CancellationToken ct)
        => WithConnectionAsync<IReadOnlyList<LedgerEntryRow>>(async c =>
        {
            var list = new List<LedgerEntryRow>();
            await using var cmd = Command(c, null,
                "SELECT uuid, idem_key, function, api_type, item_code, delta, balance, reason, created FROM ledger WHERE uuid = @u ORDER BY id", ("@u", uuid));
            await using var r = await cmd.ExecuteReaderAsync(ct);
            while (await r.ReadAsync(ct))
            {
                list.Add(new LedgerEntryRow(r.GetString(0), r.GetString(1), r.GetString(2), Convert.ToInt32(r.GetValue(3)),
                    Convert.ToInt32(r.GetValue(4)), Convert.ToInt64(r.GetValue(5)), Convert.ToInt64(r.GetValue(6)), r.GetString(7), Convert.ToInt64(r.GetValue(8))));
            }
            return list;
        }, ct);

    public Task<(int Answers, int RefreshTokens)> PurgeAsync(long answersBefore, long refreshBefore, int batch, CancellationToken ct)
        => InTransactionAsync(async (c, tx) =>
        {
            // Oldest first through the indexes on the times, so a batch never scans the table.
            var answers = await ExecAsync(c, tx,
                "DELETE FROM requests WHERE (uuid, idem_key) IN (SELECT uuid, idem_key FROM requests WHERE created < @c ORDER BY created LIMIT @n)",
                ct, ("@c", answersBefore), ("@n", batch));
            var refresh = await ExecAsync(c, tx,
                "DELETE FROM used_refresh WHERE hash IN (SELECT hash FROM used_refresh WHERE used < @c ORDER BY used LIMIT @n)",
                ct, ("@c", refreshBefore), ("@n", batch));
            return (answers, refresh);
        }, ct);

    public virtual Task BaselineUpdateAsync(int row, long value, CancellationToken ct)
        => InTransactionAsync(async (c, tx) => await ExecAsync(c, tx,
            "INSERT INTO baseline (id, value) VALUES (@i, @v) ON CONFLICT (id) DO UPDATE SET value = @v", ct, ("@i", row), ("@v", value)), ct);
}
