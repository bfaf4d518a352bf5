using System.Collections.Concurrent;
using System.Data;
using System.Globalization;
using System.Text;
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

    /// <summary>
    /// The statement texts in Npgsql's positional form, made once per text: named parameters would
    /// have Npgsql rewrite every statement of every request.
    /// </summary>
    private static readonly ConcurrentDictionary<string, string> s_Positional = new(StringComparer.Ordinal);

    private static NpgsqlBatchCommand Statement(string sql, (string Name, object? Value)[] args)
    {
        var cmd = new NpgsqlBatchCommand(s_Positional.GetOrAdd(sql, Positional, args));
        foreach (var (_, value) in args)
            cmd.Parameters.Add(new NpgsqlParameter { Value = value ?? DBNull.Value });
        return cmd;
    }

    /// <summary>Each @name becomes $n, n its place in the arguments; a name given twice is one parameter.</summary>
    private static string Positional(string sql, (string Name, object? Value)[] args)
    {
        var order = args.Select((a, i) => (a.Name, Place: "$" + (i + 1).ToString(CultureInfo.InvariantCulture)))
            .OrderByDescending(a => a.Name.Length);
        var text = new StringBuilder(sql);
        foreach (var (name, place) in order)
            text.Replace(name, place);
        return text.ToString();
    }

    private protected override async Task<PlayerTransaction> BeginPlayerAsync(int attempt, CancellationToken ct)
        => new BatchedTransaction(this, await OpenWaitingAsync(ct), ct);

    /// <summary>
    /// The row locked with FOR UPDATE, in two round trips: the BEGIN, the lock, the session and the
    /// idempotency key go in one batch, and every write goes with the COMMIT. A write with a guard
    /// the lock cannot vouch for (an offerwall claim) is checked before its COMMIT is sent.
    /// </summary>
    private sealed class BatchedTransaction(PostgresBackendStore store, NpgsqlConnection c, CancellationToken ct) : PlayerTransaction
    {
        private string? m_Uuid;
        private bool m_Open;

        public override bool Optimistic => false;

        public override IPlayerReads Reads => new Reads(c, null, m_Uuid!, ct);

        public override async Task<PlayerRead> ReadAsync(string uuid, string sessionId, string? idempotencyKey, CancellationToken ct)
        {
            m_Uuid = uuid;
            var read = PlayerRead.kNONE;
            await using var batch = new NpgsqlBatch(c);
            batch.BatchCommands.Add(new NpgsqlBatchCommand("BEGIN ISOLATION LEVEL READ COMMITTED"));
            batch.BatchCommands.Add(Statement(store.LockedPlayerRow, [("@u", uuid), ("@s", sessionId)]));
            if (idempotencyKey != null)
                batch.BatchCommands.Add(Statement(PlayerPipeline.kSTORED_ANSWER, [("@u", uuid), ("@k", idempotencyKey)]));
            m_Open = true;
            await using var r = await batch.ExecuteReaderAsync(ct);
            if (await r.ReadAsync(ct))
                read = PlayerRead.FromRow(r);
            if (idempotencyKey != null && await r.NextResultAsync(ct) && await r.ReadAsync(ct) && read.Doc != null)
                read = read.WithStored(r);
            return read;
        }

        public override async Task<bool> WriteAsync(IReadOnlyList<PlayerStatement> statements, CancellationToken ct)
        {
            var guarded = false;
            await using (var batch = new NpgsqlBatch(c))
            {
                foreach (var st in statements)
                {
                    batch.BatchCommands.Add(Statement(st.Sql, st.Args));
                    guarded |= st.Guard == kPLAYER_GUARD.ChangesOne;
                }
                if (!guarded)
                    batch.BatchCommands.Add(new NpgsqlBatchCommand("COMMIT"));
                await batch.ExecuteNonQueryAsync(ct);
                if (!guarded)
                {
                    m_Open = false;
                    return true;
                }
                for (var i = 0; i < statements.Count; i++)
                {
                    if (statements[i].Guard == kPLAYER_GUARD.ChangesOne && batch.BatchCommands[i].RecordsAffected != 1)
                        return false;
                }
            }
            await using var commit = new NpgsqlCommand("COMMIT", c);
            await commit.ExecuteNonQueryAsync(ct);
            m_Open = false;
            return true;
        }

        public override async Task EndAsync()
        {
            m_Open = false;
            await using var rollback = new NpgsqlCommand("ROLLBACK", c);
            await rollback.ExecuteNonQueryAsync(CancellationToken.None);
        }

        public override async ValueTask DisposeAsync()
        {
            try
            {
                // A failed statement leaves the transaction aborted; end it before the connection goes back to the pool.
                if (m_Open)
                {
                    await using var rollback = new NpgsqlCommand("ROLLBACK", c);
                    await rollback.ExecuteNonQueryAsync(CancellationToken.None);
                }
            }
            catch (Exception)
            {
                // A broken connection is not used again; the first error is the one to report.
            }
            finally
            {
                await c.DisposeAsync();
            }
        }
    }
}
