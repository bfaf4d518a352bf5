/*
 * Keeps users, credentials, sessions, table data and event records in SQL, while a dialect
 * subclass supplies the connections, write transactions, row-lock clause and auto-id column type.
 * Plain reads pass a lambda to WithConnectionAsync and writes to InTransactionAsync, which wraps
 * the former; the gate is entered before the connection is opened and left after it is released.
 * Player requests go through PlayerPipeline instead, which gets its transaction from
 * BeginPlayerAsync and holds gate and connection until that transaction is disposed.
 * InitializeAsync has to run against a new database before the other calls, because they expect
 * the tables to exist.
 */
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

    /// <summary>
    /// Placed straight after the column name id in the ledger and analytics tables, so it must be a
    /// complete column definition. Both tables are read back ordered by this id, so its values need
    /// to rise in insertion order.
    /// </summary>
    protected abstract string AutoIdColumn { get; }

    /// <summary>
    /// Must return a connection that is ready for commands. The caller hands it back through
    /// ReleaseConnection rather than disposing it.
    /// </summary>
    protected abstract Task<DbConnection> OpenAsync(CancellationToken ct);

    /// <summary>Starts a write transaction on an open connection.</summary>
    protected abstract Task<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken ct);

    /// <summary>Serialises access where the database needs it; the default does nothing.</summary>
    protected virtual ValueTask<IDisposable?> EnterAsync(CancellationToken ct) => ValueTask.FromResult<IDisposable?>(null);

    /// <summary>
    /// Counterpart of OpenAsync, called whether the work succeeded or threw. A dialect may override
    /// it to keep the connection, which is why callers here do not dispose one directly.
    /// </summary>
    protected virtual void ReleaseConnection(DbConnection connection) => connection.Dispose();

    public abstract ValueTask DisposeAsync();

    /// <summary>
    /// Executed in array order, so a table must come before its indexes. IF NOT EXISTS lets the
    /// list run at each start, but it also means that editing a column here does not change a table
    /// that already exists. The unique and primary keys are relied on by the ON CONFLICT clauses
    /// below, a NULL claimed_key or spent_key marks a credit or view not yet used, and the CHECK on
    /// ledger makes an insert with a negative balance fail.
    /// </summary>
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
        "CREATE TABLE IF NOT EXISTS ad_views (view_id TEXT PRIMARY KEY, uuid TEXT NOT NULL, placement TEXT NOT NULL, viewed BIGINT NOT NULL, created BIGINT NOT NULL, spent_key TEXT)",
        "CREATE TABLE IF NOT EXISTS baseline (id INTEGER PRIMARY KEY, value BIGINT NOT NULL)",
    };

    /// <summary>
    /// Can be repeated on an existing database. The statements run without a surrounding
    /// transaction, so after a failure partway a new run skips what was created and carries on with
    /// the rest.
    /// </summary>
    public virtual async Task InitializeAsync(CancellationToken ct)
    {
        using var gate = await EnterAsync(ct);
        var c = await OpenAsync(ct);
        try
        {
            foreach (var sql in SchemaStatements())
                await ExecAsync(c, null, sql, ct);
            // Makes sure row 1 exists with value 0. On later starts the conflict clause leaves
            // alone whatever BaselineUpdateAsync has stored there.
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
        // A null transaction is for commands that run on their own; inside a transaction the
        // caller has to pass it, since providers may reject a command that leaves out the
        // connection's active one.
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            // ADO.NET expects DBNull.Value for an SQL NULL; a plain null can be taken as a
            // parameter without a value.
            p.Value = value ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    /// <summary>
    /// Returns the number of affected rows. Several callers depend on it to tell a real insert (1)
    /// from one skipped by ON CONFLICT DO NOTHING (0).
    /// </summary>
    protected static async Task<int> ExecAsync(DbConnection c, DbTransaction? tx, string sql, CancellationToken ct, params (string, object?)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        return await cmd.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// Gives null both when no row matches and when the selected column is NULL, so a caller that
    /// must tell these apart needs another query.
    /// </summary>
    protected static async Task<object?> ScalarAsync(DbConnection c, DbTransaction? tx, string sql, CancellationToken ct, params (string, object?)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        var v = await cmd.ExecuteScalarAsync(ct);
        return v is DBNull ? null : v;
    }

    private async Task<T> WithConnectionAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken ct)
    {
        // Declared before the connection is opened, so it is disposed after the finally block has
        // released the connection. The next holder therefore cannot enter while this one still
        // uses it. A null gate is allowed and using ignores it.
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

    /// <summary>
    /// Commits whenever the work returns normally, whatever value it returns, and rolls back when
    /// it throws. Work that wants its changes undone must throw; work that reports a refusal but
    /// wants its changes kept must return, as RotateRefreshAsync does for a reused token.
    /// </summary>
    private async Task<T> InTransactionAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct)
    {
        return await WithConnectionAsync(async c =>
        {
            await using var tx = await BeginWriteAsync(c, ct);
            try
            {
                var result = await work(c, tx);
                // The result leaves this method only after the commit, so a caller never sees
                // success for changes that failed to commit.
                await tx.CommitAsync(ct);
                return result;
            }
            catch
            {
                // The caller's token may be the very reason for the failure, and passing it on
                // could cancel the rollback too.
                await tx.RollbackAsync(CancellationToken.None);
                throw;
            }
        }, ct);
    }

    public Task<string?> FindCredentialAsync(string provider, string subjectHash, CancellationToken ct)
        => WithConnectionAsync(async c => (string?)await ScalarAsync(c, null,
            "SELECT uuid FROM credentials WHERE provider = @p AND subject = @s", ct, ("@p", provider), ("@s", subjectHash)), ct);

    /// <summary>
    /// The credential is claimed first, so its primary key decides between simultaneous sign-ups.
    /// If two calls bring the same provider and subject with uuids A and B, the first gets (A,
    /// true); the second inserts 0 rows and gets (A, false), and no user row is written for B.
    /// </summary>
    public Task<(string Uuid, bool Created)> CreateUserAsync(string uuid, string provider, string subjectHash, string documentJson, string privateJson, long now, CancellationToken ct)
        => InTransactionAsync(async (c, tx) =>
        {
            var inserted = await ExecAsync(c, tx,
                "INSERT INTO credentials (provider, subject, uuid, created) VALUES (@p, @s, @u, @n) ON CONFLICT (provider, subject) DO NOTHING",
                ct, ("@p", provider), ("@s", subjectHash), ("@u", uuid), ("@n", now));
            if (inserted == 0)
            {
                // Zero inserted rows means the credential already exists, so this reads the uuid
                // that owns it; the uuid passed in is dropped.
                var existing = (string?)await ScalarAsync(c, tx, "SELECT uuid FROM credentials WHERE provider = @p AND subject = @s",
                    ct, ("@p", provider), ("@s", subjectHash));
                return (existing!, false);
            }
            await ExecAsync(c, tx, "INSERT INTO users (uuid, doc, priv, current_session, created, updated) VALUES (@u, @d, @v, NULL, @n, @n)",
                ct, ("@u", uuid), ("@d", documentJson), ("@v", privateJson), ("@n", now));
            return (uuid, true);
        }, ct);

    /// <summary>
    /// Returns true when the credential is newly linked or already belonged to this player, and
    /// false when another player holds it. An existing link is never moved to a different uuid.
    /// </summary>
    public Task<bool> LinkCredentialAsync(string uuid, string provider, string subjectHash, long now, CancellationToken ct)
        => InTransactionAsync(async (c, tx) =>
        {
            await ExecAsync(c, tx,
                "INSERT INTO credentials (provider, subject, uuid, created) VALUES (@p, @s, @u, @n) ON CONFLICT (provider, subject) DO NOTHING",
                ct, ("@p", provider), ("@s", subjectHash), ("@u", uuid), ("@n", now));
            // The insert count would not be enough here: 0 can mean this player or someone else
            // already owns the credential, so the owner is read back and compared.
            var owner = (string?)await ScalarAsync(c, tx, "SELECT uuid FROM credentials WHERE provider = @p AND subject = @s",
                ct, ("@p", provider), ("@s", subjectHash));
            return owner == uuid;
        }, ct);

    /// <summary>
    /// One player may hold several subjects of the same provider, hence DISTINCT. The list is empty
    /// when the uuid has no credentials.
    /// </summary>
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

    /// <summary>
    /// Adds the session and makes it the player's current one in a single transaction, so
    /// current_session does not point at a missing row. Earlier sessions are not revoked here; they
    /// merely stop being current. A refresh hash that another session already has breaks the unique
    /// index and undoes both steps.
    /// </summary>
    public Task StartSessionAsync(string sessionId, string uuid, string refreshHash, long refreshExpires, long now, CancellationToken ct)
        => InTransactionAsync(async (c, tx) =>
        {
            await ExecAsync(c, tx, "INSERT INTO sessions (session_id, uuid, created, revoked, refresh_hash, refresh_expires) VALUES (@s, @u, @n, 0, @h, @e)",
                ct, ("@s", sessionId), ("@u", uuid), ("@n", now), ("@h", refreshHash), ("@e", refreshExpires));
            await ExecAsync(c, tx, "UPDATE users SET current_session = @s WHERE uuid = @u", ct, ("@s", sessionId), ("@u", uuid));
            // The value is only a filler for the generic helper; callers see a plain Task.
            return 0;
        }, ct);

    /// <summary>
    /// Returns null for an unknown id. Revoked reflects just the stored flag, so a caller that
    /// cares about expiry must compare RefreshExpires itself.
    /// </summary>
    public Task<SessionRecord?> GetSessionAsync(string sessionId, CancellationToken ct)
        => WithConnectionAsync(async c =>
        {
            await using var cmd = Command(c, null, "SELECT uuid, revoked, refresh_expires FROM sessions WHERE session_id = @s", ("@s", sessionId));
            await using var r = await cmd.ExecuteReaderAsync(ct);
            if (!await r.ReadAsync(ct))
                return null;
            // Convert takes whichever integer type the provider returns for INTEGER and BIGINT,
            // where a typed getter might insist on one width. Other numeric columns in this class
            // are read the same way.
            return new SessionRecord(sessionId, r.GetString(0), Convert.ToInt64(r.GetValue(1)) != 0, Convert.ToInt64(r.GetValue(2)));
        }, ct);

    /// <summary>
    /// Null means either that the player does not exist or that no session is current, for example
    /// after RevokeSessionAsync.
    /// </summary>
    public Task<string?> GetCurrentSessionAsync(string uuid, CancellationToken ct)
        => WithConnectionAsync(async c => (string?)await ScalarAsync(c, null, "SELECT current_session FROM users WHERE uuid = @u", ct, ("@u", uuid)), ct);

    /// <summary>
    /// Swaps a refresh hash for a new one and has three kinds of result. Null means the hash is
    /// unknown or was already used, a record with Revoked true means the session is revoked or
    /// expired, and a record with Revoked false and newExpires means the swap took place.
    /// </summary>
    public Task<SessionRecord?> RotateRefreshAsync(string oldHash, string newHash, long newExpires, long now, CancellationToken ct)
        => InTransactionAsync<SessionRecord?>(async (c, tx) =>
        {
            // Must come before the session lookup: once swapped, a hash is no longer in sessions,
            // so a reuse would otherwise look like an unknown token. Example: H1 is swapped for
            // H2, then H1 arrives again; it is found here, the session is revoked, and H2 then
            // yields a record with Revoked true.
            var reused = (string?)await ScalarAsync(c, tx, "SELECT session_id FROM used_refresh WHERE hash = @h", ct, ("@h", oldHash));
            if (reused != null)
            {
                // A refresh token that was already swapped is being presented again: someone holds a
                // copy, so the whole session goes.
                await ExecAsync(c, tx, "UPDATE sessions SET revoked = 1 WHERE session_id = @s", ct, ("@s", reused));
                // Matches on the session id, so a player who has since started another session
                // keeps that one as current.
                await ExecAsync(c, tx, "UPDATE users SET current_session = NULL WHERE current_session = @s", ct, ("@s", reused));
                // Returning lets InTransactionAsync commit the revocation; throwing here would
                // roll it back.
                return null;
            }
            string? sessionId = null, uuid = null;
            long revoked = 0, expires = 0;
            // The reader is closed at the end of this block because the same connection runs more
            // commands below, and many providers do not allow that while a reader is open.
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
            // An expired session is reported as Revoked although its stored flag stays 0. The
            // limit itself still counts as valid: with expires 1000, a call at 1000 rotates and a
            // call at 1001 is refused.
            if (revoked != 0 || expires < now)
                return new SessionRecord(sessionId, uuid, true, expires);
            // Written in the same transaction as the new hash, so a swapped token is always
            // remembered. The primary key on hash also stops two concurrent swaps of one token
            // from both succeeding.
            await ExecAsync(c, tx, "INSERT INTO used_refresh (hash, session_id, used) VALUES (@h, @s, @n)", ct, ("@h", oldHash), ("@s", sessionId), ("@n", now));
            await ExecAsync(c, tx, "UPDATE sessions SET refresh_hash = @nh, refresh_expires = @e WHERE session_id = @s",
                ct, ("@nh", newHash), ("@e", newExpires), ("@s", sessionId));
            return new SessionRecord(sessionId, uuid, false, newExpires);
        }, ct);

    /// <summary>
    /// Sets the flag and clears current_session together, the latter only where it still names this
    /// session. Repeating the call or passing an unknown id changes nothing further.
    /// </summary>
    public Task RevokeSessionAsync(string sessionId, CancellationToken ct)
        => InTransactionAsync(async (c, tx) =>
        {
            await ExecAsync(c, tx, "UPDATE sessions SET revoked = 1 WHERE session_id = @s", ct, ("@s", sessionId));
            await ExecAsync(c, tx, "UPDATE users SET current_session = NULL WHERE current_session = @s", ct, ("@s", sessionId));
            return 0;
        }, ct);

    /// <summary>The player row's select with the dialect's row lock, made once.</summary>
    private protected string LockedPlayerRow => m_LockedPlayerRow ??= PlayerPipeline.kPLAYER_ROW + LockClause;
    /// <summary>
    /// Empty until first use. Threads racing to fill it would build equal strings, so it needs no
    /// lock.
    /// </summary>
    private string? m_LockedPlayerRow;

    /// <summary>
    /// BeginPlayerAsync is passed as a virtual method, so a dialect changes how player requests are
    /// read and written by overriding that alone.
    /// </summary>
    public Task<PlayerOutcome> ExecutePlayerAsync(string uuid, string sessionId, string? idempotencyKey, string requestHash,
        Func<PlayerSnapshot, IPlayerReads, Task<PlayerMutation>> rules, long now, CancellationToken ct)
        => PlayerPipeline.RunAsync(BeginPlayerAsync, uuid, sessionId, idempotencyKey, requestHash, rules, now, ct);

    /// <summary>The transaction of one attempt of a player's request; the default locks the row and sends each statement on its own.</summary>
    private protected virtual async Task<PlayerTransaction> BeginPlayerAsync(int attempt, CancellationToken ct)
    {
        // Neither the gate nor the connection is in a using, because on success LockedTransaction
        // takes them over and returns them in DisposeAsync. The nested catches cover failures
        // before that point: if BeginWriteAsync throws, the connection is released and then the
        // gate; if OpenAsync throws, there is only the gate to leave.
        var gate = await EnterAsync(ct);
        try
        {
            var c = await OpenAsync(ct);
            try
            {
                return new LockedTransaction(this, gate, c, await BeginWriteAsync(c, ct), ct);
            }
            catch
            {
                ReleaseConnection(c);
                throw;
            }
        }
        catch
        {
            gate?.Dispose();
            throw;
        }
    }

    /// <summary>The row locked from the read to the commit; statements one by one in the open transaction.</summary>
    private sealed class LockedTransaction(SqlBackendStore store, IDisposable? gate, DbConnection c, DbTransaction tx, CancellationToken ct) : PlayerTransaction
    {
        /// <summary>
        /// Set by ReadAsync and needed by Reads, so ReadAsync has to be called first.
        /// </summary>
        private string? m_Uuid;
        /// <summary>
        /// Stays true until a commit has succeeded or EndAsync was called; while it is true,
        /// DisposeAsync rolls back.
        /// </summary>
        private bool m_Open = true;

        public override bool Optimistic => false;

        /// <summary>
        /// Runs on the same connection and transaction, so the rules' queries belong to the same
        /// unit of work as the locked row.
        /// </summary>
        public override IPlayerReads Reads => new Reads(c, tx, m_Uuid!, ct);

        public override async Task<PlayerRead> ReadAsync(string uuid, string sessionId, string? idempotencyKey, CancellationToken ct)
        {
            m_Uuid = uuid;
            // Returned unchanged when the select finds no row.
            var read = PlayerRead.kNONE;
            await using (var cmd = Command(c, tx, store.LockedPlayerRow, ("@u", uuid), ("@s", sessionId)))
            await using (var r = await cmd.ExecuteReaderAsync(ct))
            {
                if (await r.ReadAsync(ct))
                    read = PlayerRead.FromRow(r);
            }
            // Looked up only after the row select has taken its lock, so a repeat of the same
            // request that had to wait there searches once the earlier one has ended. Skipped when
            // the request has no key or there is no player document.
            if (idempotencyKey != null && read.Doc != null)
            {
                await using var cmd = Command(c, tx, PlayerPipeline.kSTORED_ANSWER, ("@u", uuid), ("@k", idempotencyKey));
                await using var r = await cmd.ExecuteReaderAsync(ct);
                if (await r.ReadAsync(ct))
                    read = read.WithStored(r);
            }
            return read;
        }

        /// <summary>
        /// Runs the statements in order and commits if each guard holds. On a miss it returns false
        /// without committing and leaves m_Open true. Example: of three statements the second is
        /// guarded by ChangesOne and changes 0 rows; the third is not run, and the first is undone
        /// by EndAsync or DisposeAsync.
        /// </summary>
        public override async Task<bool> WriteAsync(IReadOnlyList<PlayerStatement> statements, CancellationToken ct)
        {
            foreach (var st in statements)
            {
                var changed = await ExecAsync(c, tx, st.Sql, ct, st.Args);
                if (st.Guard == kPLAYER_GUARD.ChangesOne && changed != 1)
                    return false;
            }
            await tx.CommitAsync(ct);
            // Cleared only after the commit returns, so a commit that throws still leads to a
            // rollback attempt in DisposeAsync.
            m_Open = false;
            return true;
        }

        public override async Task EndAsync()
        {
            // Cleared before the rollback so that DisposeAsync does not try a second one, even if
            // this one throws.
            m_Open = false;
            await tx.RollbackAsync(CancellationToken.None);
        }

        /// <summary>
        /// Ends whatever is still open and gives back what BeginPlayerAsync acquired. A caller that
        /// leaves early, by exception or after a false WriteAsync, needs only to dispose.
        /// </summary>
        public override async ValueTask DisposeAsync()
        {
            try
            {
                if (m_Open)
                    await tx.RollbackAsync(CancellationToken.None);
            }
            catch (Exception)
            {
                // The transaction is already gone with its connection; the first error is the one to report.
            }
            finally
            {
                // The order matters: the transaction ends before its connection is released, as
                // ReleaseConnection may keep that connection for reuse, and the gate opens last so
                // that nobody enters before then.
                await tx.DisposeAsync();
                store.ReleaseConnection(c);
                gate?.Dispose();
            }
        }
    }

    /// <summary>
    /// Queries a player's rules may make while they decide. The transaction may be null, in which
    /// case the reads run outside one.
    /// </summary>
    protected sealed class Reads(DbConnection c, DbTransaction? tx, string uuid, CancellationToken ct) : IPlayerReads
    {
        /// <summary>
        /// Lists the player's unclaimed credits under this name, oldest first; txid settles equal
        /// times so that the order is repeatable.
        /// </summary>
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

        /// <summary>
        /// Searches by view id alone and returns the row's uuid with it, so comparing the owner is
        /// up to the rules. The last value is true once spent_key is set; an unknown id gives null.
        /// </summary>
        public async Task<PostedAdView?> GetPostedAdViewAsync(string viewId)
        {
            await using var cmd = Command(c, tx, "SELECT view_id, uuid, placement, viewed, spent_key FROM ad_views WHERE view_id = @t", ("@t", viewId));
            await using var r = await cmd.ExecuteReaderAsync(ct);
            if (!await r.ReadAsync(ct))
                return null;
            return new PostedAdView(r.GetString(0), r.GetString(1), r.GetString(2), Convert.ToInt64(r.GetValue(3)), !r.IsDBNull(4));
        }
    }

    public Task<string?> GetTablesJsonAsync(int serverVersion, string name, CancellationToken ct)
        => WithConnectionAsync(async c => (string?)await ScalarAsync(c, null,
            "SELECT json FROM server_tables WHERE server_version = @v AND name = @n", ct, ("@v", serverVersion), ("@n", name)), ct);

    /// <summary>
    /// Ordinal keys keep names that differ only in case apart. A version without tables gives an
    /// empty map, not null.
    /// </summary>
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
            // MAX over an empty table returns one row holding NULL, which ScalarAsync turns into
            // null. The result is therefore null, not version 0, when nothing is stored.
            var v = await ScalarAsync(c, null, "SELECT MAX(server_version) FROM server_tables", ct);
            return v == null ? (int?)null : Convert.ToInt32(v);
        }, ct);

    /// <summary>
    /// Replaces the whole set for one version: names absent from the new dictionary disappear, and
    /// an empty dictionary clears the version. Delete and inserts share a transaction, so a failed
    /// insert brings the old set back.
    /// </summary>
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

    /// <summary>
    /// Inserts the platform or overwrites its json and time, so the last write wins.
    /// </summary>
    public Task SetPlatformDataAsync(string platform, string json, long now, CancellationToken ct)
        => InTransactionAsync(async (c, tx) => await ExecAsync(c, tx,
            "INSERT INTO platform_data (platform, json, updated) VALUES (@p, @j, @n) ON CONFLICT (platform) DO UPDATE SET json = @j, updated = @n",
            ct, ("@p", platform), ("@j", json), ("@n", now)), ct);

    public Task AddAnalyticsAsync(string uuid, string name, string paramsJson, long now, CancellationToken ct)
        => InTransactionAsync(async (c, tx) => await ExecAsync(c, tx,
            "INSERT INTO analytics (uuid, name, params, created) VALUES (@u, @n, @p, @t)", ct, ("@u", uuid), ("@n", name), ("@p", paramsJson), ("@t", now)), ct);

    /// <summary>
    /// Rows come in insertion order, at most limit of them, and since is inclusive. With rows
    /// created at 10, 20 and 20, since 20 returns the last two, so a caller continuing from the
    /// last time it saw must expect rows it already has.
    /// </summary>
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

    /// <summary>
    /// Both directions can be repeated: subscribing again keeps the first row and its created time,
    /// and unsubscribing from a topic not held deletes 0 rows.
    /// </summary>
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

    /// <summary>
    /// Returns true only for a transaction id not seen before. A second delivery of the same id
    /// inserts 0 rows and gives false, and the first uuid and amount stand. The NULL claimed_key is
    /// what makes the credit show up in GetPendingOfferwallAsync.
    /// </summary>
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
                // Columns are read by position, so the select list and the constructor arguments
                // must be changed together.
                list.Add(new LedgerEntryRow(r.GetString(0), r.GetString(1), r.GetString(2), Convert.ToInt32(r.GetValue(3)),
                    Convert.ToInt32(r.GetValue(4)), Convert.ToInt64(r.GetValue(5)), Convert.ToInt64(r.GetValue(6)), r.GetString(7), Convert.ToInt64(r.GetValue(8))));
            }
            return list;
        }, ct);

    /// <summary>
    /// The batch applies to each table separately, and rows exactly at the limit time stay. With
    /// batch 500, a result of (500, 120) means more answers may be waiting while the old refresh
    /// hashes are done, so a caller can repeat until both counts fall below the batch.
    /// </summary>
    public Task<(int Answers, int RefreshTokens)> PurgeAsync(long answersBefore, long refreshBefore, int batch, CancellationToken ct)
        => InTransactionAsync(async (c, tx) =>
        {
            // Oldest first through the indexes on the times, so a batch never scans the table.
            var answers = await ExecAsync(c, tx,
                "DELETE FROM requests WHERE (uuid, idem_key) IN (SELECT uuid, idem_key FROM requests WHERE created < @c ORDER BY created LIMIT @n)",
                ct, ("@c", answersBefore), ("@n", batch));
            // Once a used hash is deleted, RotateRefreshAsync treats it as unknown and no longer
            // revokes the session, so refreshBefore decides how long reuse is noticed.
            var refresh = await ExecAsync(c, tx,
                "DELETE FROM used_refresh WHERE hash IN (SELECT hash FROM used_refresh WHERE used < @c ORDER BY used LIMIT @n)",
                ct, ("@c", refreshBefore), ("@n", batch));
            return (answers, refresh);
        }, ct);

    /// <summary>
    /// Creates the row if it is missing and otherwise overwrites its value; the previous value is
    /// not compared.
    /// </summary>
    public virtual Task BaselineUpdateAsync(int row, long value, CancellationToken ct)
        => InTransactionAsync(async (c, tx) => await ExecAsync(c, tx,
            "INSERT INTO baseline (id, value) VALUES (@i, @v) ON CONFLICT (id) DO UPDATE SET value = @v", ct, ("@i", row), ("@v", value)), ct);

    /// <summary>
    /// Returns true only for the first insert of a view id; a repeat leaves the stored row as it
    /// was and gives false. The view starts unspent, with a NULL spent_key.
    /// </summary>
    public Task<bool> AddAdViewAsync(string viewId, string uuid, string placement, long viewedMs, long now, CancellationToken ct)
        => InTransactionAsync(async (c, tx) => await ExecAsync(c, tx,
            "INSERT INTO ad_views (view_id, uuid, placement, viewed, created, spent_key) VALUES (@t, @u, @p, @v, @c, NULL) ON CONFLICT (view_id) DO NOTHING",
            ct, ("@t", viewId), ("@u", uuid), ("@p", placement), ("@v", viewedMs), ("@c", now)) == 1, ct);
}
