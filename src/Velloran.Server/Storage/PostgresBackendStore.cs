using System.Data;
using System.Data.Common;
using Npgsql;

namespace Velloran.Server.Storage;

/// <summary>PostgreSQL through a pooled data source; a player's row is locked with FOR UPDATE.</summary>
public sealed class PostgresBackendStore : SqlBackendStore
{
    /// <summary>Enough to keep a machine's cores busy; more connections only queue inside the database.</summary>
    public const int kDEFAULT_POOL = 32;

    private readonly NpgsqlConnectionStringBuilder m_Settings;
    private readonly int? m_AskedPool;
    private NpgsqlDataSource? m_DataSource;

    /// <param name="poolSize">The pool's maximum when set; else the connection string's "Maximum Pool Size"; else sized at start from the server.</param>
    public PostgresBackendStore(string connectionString, int? poolSize = null)
    {
        m_Settings = new NpgsqlConnectionStringBuilder(connectionString);
        var named = connectionString.Contains("Maximum Pool Size", StringComparison.OrdinalIgnoreCase)
            || connectionString.Contains("MaxPoolSize", StringComparison.OrdinalIgnoreCase);
        m_AskedPool = poolSize ?? (named ? m_Settings.MaxPoolSize : null);
        // The player transaction sends the same few statements all day: prepared once per connection.
        if (!connectionString.Contains("Max Auto Prepare", StringComparison.OrdinalIgnoreCase)
            && !connectionString.Contains("MaxAutoPrepare", StringComparison.OrdinalIgnoreCase))
            m_Settings.MaxAutoPrepare = 64;
    }

    /// <summary>The pool's maximum, fixed at start.</summary>
    public int MaxPoolSize { get; private set; }

    /// <summary>What the sizing decided, for the start-up log (null when the asked size was taken as it was).</summary>
    public string? PoolNote { get; private set; }

    private NpgsqlDataSource Source => m_DataSource ?? throw new InvalidOperationException("the store is not initialised");

    public override string Kind => "postgresql";
    protected override string LockClause => " FOR UPDATE";
    protected override string AutoIdColumn => "BIGSERIAL PRIMARY KEY";

    /// <summary>
    /// A pool larger than the server's free slots turns load into refused connections ("too many
    /// clients", "remaining connection slots are reserved"), so the pool is sized from the server's
    /// own limit: the slots not reserved and not already taken by others at start. A size that was
    /// asked for is kept when it fits and cut when it does not; with none asked, the default takes at
    /// most half of the free slots so that a second instance or an operator still finds room.
    /// </summary>
    private async Task SizePoolAsync(CancellationToken ct)
    {
        var probe = new NpgsqlConnectionStringBuilder(m_Settings.ConnectionString) { Pooling = false };
        int free;
        await using (var c = new NpgsqlConnection(probe.ConnectionString))
        {
            await c.OpenAsync(ct);
            await using var cmd = new NpgsqlCommand(
                "SELECT current_setting('max_connections')::int - current_setting('superuser_reserved_connections')::int"
                + " - COALESCE(current_setting('reserved_connections', true)::int, 0)"
                + " - (SELECT count(*) FROM pg_stat_activity WHERE backend_type = 'client backend')::int + 1,"
                + " (SELECT rolconnlimit FROM pg_roles WHERE rolname = current_user)", c);
            await using var r = await cmd.ExecuteReaderAsync(ct);
            await r.ReadAsync(ct);
            free = r.GetInt32(0);
            var roleLimit = r.IsDBNull(1) ? -1 : r.GetInt32(1);
            if (roleLimit >= 0)
                free = Math.Min(free, roleLimit);
        }
        free = Math.Max(2, free);
        if (m_AskedPool is int asked)
        {
            MaxPoolSize = Math.Clamp(asked, 1, free);
            if (MaxPoolSize < asked)
                PoolNote = $"database pool cut from {asked} to {MaxPoolSize}: the server has {free} free connection slots";
        }
        else
        {
            MaxPoolSize = Math.Clamp(free / 2, 2, kDEFAULT_POOL);
            PoolNote = $"database pool {MaxPoolSize} ({free} free connection slots on the server)";
        }
        m_Settings.MaxPoolSize = MaxPoolSize;
        m_Settings.MinPoolSize = Math.Min(m_Settings.MinPoolSize, MaxPoolSize);
        m_DataSource = NpgsqlDataSource.Create(m_Settings.ConnectionString);
    }

    private const int kMAX_BACKOFF_MS = 500;

    /// <summary>
    /// A connection, waited for as long as the caller waits: a full pool or a server that is out of
    /// slots for a moment is load, not a fault, and must not turn into an internal error.
    /// </summary>
    private async Task<NpgsqlConnection> OpenWaitingAsync(CancellationToken ct)
    {
        var delay = 5;
        while (true)
        {
            try
            {
                return await Source.OpenConnectionAsync(ct);
            }
            catch (Exception e) when (IsWaitable(e) && !ct.IsCancellationRequested)
            {
                await Task.Delay(Random.Shared.Next(delay / 2, delay + 1), ct);
                delay = Math.Min(delay * 2, kMAX_BACKOFF_MS);
            }
        }
    }

    private static bool IsWaitable(Exception e) => e switch
    {
        // 53300 too_many_connections: all slots of the server are taken (by anyone) right now.
        PostgresException pg => pg.SqlState == PostgresErrorCodes.TooManyConnections,
        // The pool's own wait for a free connection ran out.
        NpgsqlException n => n.InnerException is TimeoutException && n.Message.Contains("pool", StringComparison.OrdinalIgnoreCase),
        _ => false,
    };

    public override async Task InitializeAsync(CancellationToken ct)
    {
        if (m_DataSource == null)
            await SizePoolAsync(ct);
        // Several instances may start together; an advisory lock keeps the schema creation single.
        await using var c = await OpenWaitingAsync(ct);
        await using (var cmd = new NpgsqlCommand("SELECT pg_advisory_lock(7401)", c))
            await cmd.ExecuteNonQueryAsync(ct);
        try
        {
            foreach (var sql in SchemaStatements())
            {
                await using var cmd = new NpgsqlCommand(sql, c);
                await cmd.ExecuteNonQueryAsync(ct);
            }
            await using var seed = new NpgsqlCommand("INSERT INTO baseline (id, value) VALUES (1, 0) ON CONFLICT (id) DO NOTHING", c);
            await seed.ExecuteNonQueryAsync(ct);
        }
        finally
        {
            await using var cmd = new NpgsqlCommand("SELECT pg_advisory_unlock(7401)", c);
            await cmd.ExecuteNonQueryAsync(CancellationToken.None);
        }
    }

    protected override async Task<DbConnection> OpenAsync(CancellationToken ct) => await OpenWaitingAsync(ct);

    protected override async Task<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken ct)
        => await ((NpgsqlConnection)connection).BeginTransactionAsync(IsolationLevel.ReadCommitted, ct);

    public override ValueTask DisposeAsync() => m_DataSource?.DisposeAsync() ?? ValueTask.CompletedTask;

    private static NpgsqlBatchCommand Statement(string sql, params object?[] args)
    {
        var cmd = new NpgsqlBatchCommand(sql);
        foreach (var a in args)
            cmd.Parameters.Add(new NpgsqlParameter { Value = a ?? DBNull.Value });
        return cmd;
    }

    /// <summary>
    /// The same transaction as the shared path, in two round trips: the lock, the session and the
    /// idempotency key are read in one batch (with its BEGIN), and every write goes with the COMMIT.
    /// </summary>
    public override async Task<PlayerOutcome> ExecutePlayerAsync(string uuid, string sessionId, string? idempotencyKey, string requestHash,
        Func<PlayerSnapshot, IPlayerReads, Task<PlayerMutation>> rules, long now, CancellationToken ct)
    {
        await using var c = await OpenWaitingAsync(ct);
        var open = false;
        try
        {
            string? doc = null, priv = null, current = null, storedHash = null, storedAnswer = null;
            long? revoked = null;
            await using (var read = new NpgsqlBatch(c))
            {
                read.BatchCommands.Add(new NpgsqlBatchCommand("BEGIN ISOLATION LEVEL READ COMMITTED"));
                read.BatchCommands.Add(Statement(
                    "SELECT doc, priv, current_session, (SELECT revoked FROM sessions WHERE session_id = $2 AND uuid = $1) FROM users WHERE uuid = $1 FOR UPDATE",
                    uuid, sessionId));
                if (idempotencyKey != null)
                    read.BatchCommands.Add(Statement("SELECT request_hash, answer FROM requests WHERE uuid = $1 AND idem_key = $2", uuid, idempotencyKey));
                open = true;
                await using var r = await read.ExecuteReaderAsync(ct);
                if (await r.ReadAsync(ct))
                {
                    doc = r.GetString(0);
                    priv = r.GetString(1);
                    current = r.IsDBNull(2) ? null : r.GetString(2);
                    revoked = r.IsDBNull(3) ? null : Convert.ToInt64(r.GetValue(3));
                }
                if (idempotencyKey != null && await r.NextResultAsync(ct) && await r.ReadAsync(ct))
                {
                    storedHash = r.GetString(0);
                    storedAnswer = r.GetString(1);
                }
            }
            var early = SessionRefusal(doc != null && priv != null, current, sessionId, revoked);
            if (early == null && storedHash != null)
                early = storedHash == requestHash ? new PlayerOutcome(kPLAYER_OUTCOME.Replayed, storedAnswer) : new PlayerOutcome(kPLAYER_OUTCOME.KeyConflict, null);
            PlayerMutation? mutation = null;
            if (early == null)
            {
                mutation = await rules(new PlayerSnapshot(uuid, doc!, priv!), new Reads(c, null, uuid, ct));
                if (!mutation.Commit)
                    early = new PlayerOutcome(kPLAYER_OUTCOME.Done, mutation.Answer);
            }
            if (early != null)
            {
                open = false;
                await using var rollback = new NpgsqlCommand("ROLLBACK", c);
                await rollback.ExecuteNonQueryAsync(CancellationToken.None);
                return early;
            }
            await using (var write = new NpgsqlBatch(c))
            {
                var key = idempotencyKey ?? "";
                if (mutation!.DeleteAccount)
                {
                    write.BatchCommands.Add(Statement("DELETE FROM users WHERE uuid = $1", uuid));
                    write.BatchCommands.Add(Statement("DELETE FROM credentials WHERE uuid = $1", uuid));
                    write.BatchCommands.Add(Statement("UPDATE sessions SET revoked = 1 WHERE uuid = $1", uuid));
                    write.BatchCommands.Add(Statement("DELETE FROM topics WHERE uuid = $1", uuid));
                }
                else
                {
                    write.BatchCommands.Add(Statement("UPDATE users SET doc = $1, priv = $2, updated = $3 WHERE uuid = $4",
                        mutation.DocumentJson ?? doc, mutation.PrivateJson ?? priv, now, uuid));
                }
                foreach (var entry in mutation.Ledger)
                {
                    write.BatchCommands.Add(Statement(
                        "INSERT INTO ledger (uuid, idem_key, function, api_type, item_code, delta, balance, reason, created) VALUES ($1, $2, $3, $4, $5, $6, $7, $8, $9)",
                        uuid, key, mutation.Function, mutation.ApiType, entry.ITEM_CODE, entry.DELTA, entry.BALANCE, entry.REASON, now));
                }
                foreach (var txid in mutation.ClaimedOfferwallTransactions)
                {
                    write.BatchCommands.Add(Statement("UPDATE offerwall SET claimed_key = $1 WHERE txid = $2 AND uuid = $3 AND claimed_key IS NULL",
                        idempotencyKey ?? "-", txid, uuid));
                }
                if (idempotencyKey != null)
                {
                    write.BatchCommands.Add(Statement("INSERT INTO requests (uuid, idem_key, request_hash, answer, created) VALUES ($1, $2, $3, $4, $5)",
                        uuid, idempotencyKey, requestHash, mutation.Answer, now));
                }
                write.BatchCommands.Add(new NpgsqlBatchCommand("COMMIT"));
                await write.ExecuteNonQueryAsync(ct);
                open = false;
            }
            return new PlayerOutcome(kPLAYER_OUTCOME.Done, mutation.Answer);
        }
        catch when (open)
        {
            // A failed statement leaves the transaction aborted; end it before the connection goes back to the pool.
            try
            {
                await using var rollback = new NpgsqlCommand("ROLLBACK", c);
                await rollback.ExecuteNonQueryAsync(CancellationToken.None);
            }
            catch (Exception)
            {
                // A broken connection is not used again; the first error is the one to report.
            }
            throw;
        }
    }
}
