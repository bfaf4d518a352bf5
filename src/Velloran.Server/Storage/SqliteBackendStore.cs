using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Velloran.Server.Storage;

/// <summary>
/// One SQLite file in WAL mode. SQLite has one writer at a time, so every write runs on one
/// connection behind a gate. A player's request reads on a read-only connection of its own (WAL
/// readers do not wait for the writer), works out its change outside the gate (so other players'
/// requests use the database meanwhile), and writes behind it only if the player's row is still
/// what was read. Writes that queue up meanwhile commit together.
/// </summary>
public sealed class SqliteBackendStore : SqlBackendStore
{
    private readonly SqliteConnection m_Connection;
    private readonly SemaphoreSlim m_Gate = new(1, 1);
    private readonly Dictionary<string, SqliteCommand> m_Prepared = new(StringComparer.Ordinal);
    /// <summary>Read-only connections for the player's read; null when the database is in memory (one connection sees it).</summary>
    private readonly string? m_ReaderConnectionString;
    private readonly System.Collections.Concurrent.ConcurrentBag<Reader> m_Readers = new();

    public SqliteBackendStore(string connectionString)
    {
        var builder = new SqliteConnectionStringBuilder(connectionString)
        {
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        };
        var dir = Path.GetDirectoryName(Path.GetFullPath(builder.DataSource));
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        m_Connection = new SqliteConnection(builder.ToString());
        if (builder.DataSource.Length > 0 && builder.DataSource != ":memory:" && !builder.DataSource.StartsWith("file::memory:", StringComparison.Ordinal))
            m_ReaderConnectionString = new SqliteConnectionStringBuilder(builder.ToString()) { Mode = SqliteOpenMode.ReadOnly }.ToString();
    }

    /// <summary>A read-only connection with its own compiled statements; used by one request at a time.</summary>
    private sealed class Reader(SqliteConnection connection) : IDisposable
    {
        private readonly Dictionary<string, SqliteCommand> m_Prepared = new(StringComparer.Ordinal);

        public SqliteCommand Command(string sql, params (string Name, object? Value)[] args) => Compiled(connection, m_Prepared, null, sql, args);

        public void Dispose()
        {
            foreach (var cmd in m_Prepared.Values)
                cmd.Dispose();
            connection.Dispose();
        }
    }

    private Reader RentReader()
    {
        if (m_Readers.TryTake(out var reader))
            return reader;
        var c = new SqliteConnection(m_ReaderConnectionString);
        c.Open();
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "PRAGMA busy_timeout=5000;";
            cmd.ExecuteNonQuery();
        }
        return new Reader(c);
    }

    public override string Kind => "sqlite";
    protected override string LockClause => "";
    protected override string AutoIdColumn => "INTEGER PRIMARY KEY AUTOINCREMENT";

    public override async Task InitializeAsync(CancellationToken ct)
    {
        await m_Connection.OpenAsync(ct);
        using (var cmd = m_Connection.CreateCommand())
        {
            // WAL keeps readers and the writer apart; FULL makes every commit durable before it is answered.
            // Where a checkpointer of our own runs, the writer never checkpoints: copying the log
            // into the file (and its sync) would otherwise land on some unlucky group's commit.
            cmd.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL; PRAGMA foreign_keys=ON; PRAGMA busy_timeout=5000;"
                + (m_ReaderConnectionString != null ? " PRAGMA wal_autocheckpoint=0;" : "");
            await cmd.ExecuteNonQueryAsync(ct);
        }
        await base.InitializeAsync(ct);
        if (m_ReaderConnectionString != null)
        {
            // Opened here, so a file the checkpointer cannot open fails the start like the writer's would.
            var c = new SqliteConnection(new SqliteConnectionStringBuilder(m_Connection.ConnectionString) { Mode = SqliteOpenMode.ReadWrite }.ToString());
            try
            {
                await c.OpenAsync(ct);
                using var pragma = c.CreateCommand();
                // This connection never checkpoints on its close either: the writer's close does the last one.
                pragma.CommandText = "PRAGMA busy_timeout=5000; PRAGMA wal_autocheckpoint=0;";
                await pragma.ExecuteNonQueryAsync(ct);
            }
            catch
            {
                await c.DisposeAsync();
                throw;
            }
            m_Checkpointer = Task.Run(() => CheckpointLoopAsync(c));
        }
    }

    /// <summary>Group commits between wakes of the checkpointer (each adds a few pages to the log).</summary>
    private const int kCHECKPOINT_COMMITS = 200;
    private static readonly TimeSpan kCHECKPOINT_EVERY = TimeSpan.FromMilliseconds(500);
    private readonly SemaphoreSlim m_CheckpointDue = new(0, 1);
    private readonly CancellationTokenSource m_Stop = new();
    private Task? m_Checkpointer;
    private int m_Stopped;
    private int m_CommitsSinceCheckpoint;

    /// <summary>
    /// Copies the log back into the database file off the writer's path. A passive checkpoint
    /// takes no lock the writer waits for; the pages rewritten many times meanwhile (the same
    /// players' rows) are copied once. The log is reused from its start once a checkpoint has
    /// caught up, so it stays bounded while the writer keeps going.
    /// </summary>
    private async Task CheckpointLoopAsync(SqliteConnection c)
    {
        await using var owned = c;
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
        while (!m_Stop.IsCancellationRequested)
        {
            try
            {
                // The wake-up by time covers the writes that do not go through the group commit
                // (sign-ins, the locked fallback): nothing else checkpoints for them.
                await m_CheckpointDue.WaitAsync(kCHECKPOINT_EVERY, m_Stop.Token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            try
            {
                cmd.ExecuteNonQuery();
            }
            catch (SqliteException)
            {
                // A checkpoint that cannot run now (the file busy, the disk full) loses nothing:
                // the log still holds every commit, and the next wake tries again.
            }
        }
    }

    /// <summary>Counts a commit; every so many, the checkpointer is woken (it runs at most one checkpoint at a time).</summary>
    private void Committed()
    {
        if (m_Checkpointer == null || ++m_CommitsSinceCheckpoint < kCHECKPOINT_COMMITS)
            return;
        m_CommitsSinceCheckpoint = 0;
        if (m_CheckpointDue.CurrentCount == 0)
        {
            try
            {
                m_CheckpointDue.Release();
            }
            catch (SemaphoreFullException)
            {
                // Already woken.
            }
        }
    }

    protected override async ValueTask<IDisposable?> EnterAsync(CancellationToken ct)
    {
        await m_Gate.WaitAsync(ct);
        return new Release(m_Gate);
    }

    protected override Task<DbConnection> OpenAsync(CancellationToken ct) => Task.FromResult<DbConnection>(m_Connection);

    protected override void ReleaseConnection(DbConnection connection)
    {
    }

    protected override Task<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken ct)
        => Task.FromResult<DbTransaction>(((SqliteConnection)connection).BeginTransaction(deferred: false));

    /// <summary>Conflicts (another process changed the row in between) before falling back to one long gated transaction.</summary>
    private const int kOPTIMISTIC_ATTEMPTS = 4;
    private const int kSQLITE_CONSTRAINT = 19;

    private protected override async Task<PlayerTransaction> BeginPlayerAsync(int attempt, CancellationToken ct)
        => attempt < kOPTIMISTIC_ATTEMPTS ? new OptimisticTransaction(this, ct) : await base.BeginPlayerAsync(attempt, ct);

    /// <summary>
    /// The read needs no gate: WAL readers see the last commit while the writer works, and a read
    /// that is stale by the time it is written from fails the write's guard and starts over. The
    /// write goes into the next group commit.
    /// </summary>
    private sealed class OptimisticTransaction(SqliteBackendStore store, CancellationToken ct) : PlayerTransaction
    {
        private string? m_Uuid;

        public override bool Optimistic => true;

        public override IPlayerReads Reads => new GatedReads(store, m_Uuid!, ct);

        public override async Task<PlayerRead> ReadAsync(string uuid, string sessionId, string? idempotencyKey, CancellationToken ct)
        {
            m_Uuid = uuid;
            if (store.m_ReaderConnectionString == null)
            {
                using (await store.EnterAsync(ct))
                    return ReadPlayer((sql, args) => store.Prepared(null, sql, args), uuid, sessionId, idempotencyKey);
            }
            var reader = store.RentReader();
            try
            {
                return ReadPlayer(reader.Command, uuid, sessionId, idempotencyKey);
            }
            finally
            {
                store.m_Readers.Add(reader);
            }
        }

        public override Task<bool> WriteAsync(IReadOnlyList<PlayerStatement> statements, CancellationToken ct)
            => store.WriteAsync(new PendingWrite(tx => store.Apply(tx, statements)));

        public override Task EndAsync() => Task.CompletedTask;

        public override ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }

    /// <summary>
    /// The player path's statements, each compiled once for the connection and run again with new
    /// values. Only used behind the gate, so one command is never run twice at once.
    /// </summary>
    private SqliteCommand Prepared(SqliteTransaction? tx, string sql, params (string Name, object? Value)[] args)
        => Compiled(m_Connection, m_Prepared, tx, sql, args);

    private static SqliteCommand Compiled(SqliteConnection connection, Dictionary<string, SqliteCommand> prepared, SqliteTransaction? tx, string sql,
        (string Name, object? Value)[] args)
    {
        if (!prepared.TryGetValue(sql, out var cmd))
        {
            cmd = connection.CreateCommand();
            cmd.CommandText = sql;
            foreach (var (name, _) in args)
                cmd.Parameters.Add(new SqliteParameter { ParameterName = name });
            prepared[sql] = cmd;
        }
        cmd.Transaction = tx;
        for (var i = 0; i < args.Length; i++)
            cmd.Parameters[i].Value = args[i].Value ?? DBNull.Value;
        return cmd;
    }

    private delegate SqliteCommand CommandFor(string sql, params (string Name, object? Value)[] args);

    private static PlayerRead ReadPlayer(CommandFor command, string uuid, string sessionId, string? idempotencyKey)
    {
        var read = PlayerRead.kNONE;
        using (var r = command(PlayerPipeline.kPLAYER_ROW, ("@u", uuid), ("@s", sessionId)).ExecuteReader())
        {
            if (r.Read())
                read = PlayerRead.FromRow(r);
        }
        if (idempotencyKey != null && read.Doc != null)
        {
            using var r = command(PlayerPipeline.kSTORED_ANSWER, ("@u", uuid), ("@k", idempotencyKey)).ExecuteReader();
            if (r.Read())
                read = read.WithStored(r);
        }
        return read;
    }

    /// <summary>One request's write, waiting for the group it commits with.</summary>
    /// <param name="apply">The request's statements; false when what they depend on changed (the caller undoes them).</param>
    private sealed class PendingWrite(Func<SqliteTransaction, bool> apply)
    {
        public Func<SqliteTransaction, bool> Apply { get; } = apply;
        /// <summary>True when committed, false when the row had changed (nothing written).</summary>
        public TaskCompletionSource<bool> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    private readonly object m_PendingLock = new();
    private List<PendingWrite> m_Pending = new();
    private bool m_Flushing;

    /// <summary>
    /// Group commit: the writes that arrive while a group is being written go together into the
    /// next transaction, each inside a savepoint of its own (so one request's refusal or failure
    /// undoes only its own statements), and every answer waits for that transaction's commit. One
    /// durable commit then serves many requests instead of one.
    /// </summary>
    private Task<bool> WriteAsync(PendingWrite write)
    {
        bool lead;
        lock (m_PendingLock)
        {
            m_Pending.Add(write);
            lead = !m_Flushing;
            m_Flushing = true;
        }
        if (lead)
            _ = Task.Run(FlushAsync);
        return write.Done.Task;
    }

    private async Task FlushAsync()
    {
        while (true)
        {
            List<PendingWrite> group;
            lock (m_PendingLock)
            {
                if (m_Pending.Count == 0)
                {
                    m_Flushing = false;
                    return;
                }
                group = m_Pending;
                m_Pending = new List<PendingWrite>();
            }
            try
            {
                using (await EnterAsync(CancellationToken.None))
                    WriteGroup(group);
            }
            catch (Exception e)
            {
                foreach (var w in group)
                    w.Done.TrySetException(e);
            }
        }
    }

    private void WriteGroup(List<PendingWrite> group)
    {
        using var tx = m_Connection.BeginTransaction(deferred: false);
        var written = new List<(PendingWrite Write, bool Ok)>(group.Count);
        // The savepoint statements run once per request: compiled once, like the request's own.
        void Savepoint(string sql) => Prepared(tx, sql).ExecuteNonQuery();
        try
        {
            foreach (var w in group)
            {
                Savepoint("SAVEPOINT w");
                bool ok;
                try
                {
                    ok = w.Apply(tx);
                }
                catch (Exception e)
                {
                    // Undo this request only. If SQLite has already rolled the whole transaction back
                    // (a full disk, an I/O error), the savepoint is gone, this throws, and every
                    // request of the group fails below: none of them was committed.
                    Savepoint("ROLLBACK TO w");
                    Savepoint("RELEASE w");
                    w.Done.TrySetException(e);
                    continue;
                }
                if (!ok)
                    Savepoint("ROLLBACK TO w");
                Savepoint("RELEASE w");
                written.Add((w, ok));
            }
            tx.Commit();
            Committed();
        }
        catch (Exception e)
        {
            try
            {
                tx.Rollback();
            }
            catch (Exception)
            {
                // Already rolled back by SQLite; the first error is the one to report.
            }
            foreach (var w in group)
                w.Done.TrySetException(e);
            return;
        }
        foreach (var (w, ok) in written)
            w.Done.TrySetResult(ok);
    }

    /// <summary>
    /// A request's statements inside its savepoint; false when a guard failed because another
    /// writer got there first (the caller undoes what was done).
    /// </summary>
    private bool Apply(SqliteTransaction tx, IReadOnlyList<PlayerStatement> statements)
    {
        foreach (var st in statements)
        {
            int changed;
            try
            {
                changed = Prepared(tx, st.Sql, st.Args).ExecuteNonQuery();
            }
            catch (SqliteException e) when (st.Guard == kPLAYER_GUARD.KeyFree && e.SqliteErrorCode == kSQLITE_CONSTRAINT)
            {
                // Another process stored this key in between: the next attempt answers its answer.
                return false;
            }
            if (st.Guard == kPLAYER_GUARD.ChangesOne && changed != 1)
                return false;
        }
        return true;
    }

    /// <summary>The yardstick's one-row update, committed through the same group commit as a player's write.</summary>
    public override async Task BaselineUpdateAsync(int row, long value, CancellationToken ct)
        => await WriteAsync(new PendingWrite(tx => Prepared(tx, "INSERT INTO baseline (id, value) VALUES (@i, @v) ON CONFLICT (id) DO UPDATE SET value = @v",
            ("@i", row), ("@v", value)).ExecuteNonQuery() == 1));

    /// <summary>Reads a rule makes while the gate is not held: each one takes it for its statement.</summary>
    private sealed class GatedReads(SqliteBackendStore store, string uuid, CancellationToken ct) : IPlayerReads
    {
        public async Task<IReadOnlyList<OfferwallCredit>> GetPendingOfferwallAsync(string name)
        {
            using (await store.EnterAsync(ct))
                return await new Reads(store.m_Connection, null, uuid, ct).GetPendingOfferwallAsync(name);
        }

        public async Task<PostedAdView?> GetPostedAdViewAsync(string viewId)
        {
            using (await store.EnterAsync(ct))
                return await new Reads(store.m_Connection, null, uuid, ct).GetPostedAdViewAsync(viewId);
        }
    }

    public override async ValueTask DisposeAsync()
    {
        // A store may be closed twice (a host shut down after its database was): the checkpointer stops once.
        if (Interlocked.Exchange(ref m_Stopped, 1) == 0)
        {
            m_Stop.Cancel();
            if (m_Checkpointer != null)
                await m_Checkpointer;
            m_Stop.Dispose();
        }
        await m_Gate.WaitAsync();
        try
        {
            foreach (var cmd in m_Prepared.Values)
                cmd.Dispose();
            m_Prepared.Clear();
            while (m_Readers.TryTake(out var reader))
                reader.Dispose();
            await m_Connection.DisposeAsync();
        }
        finally
        {
            m_Gate.Release();
        }
    }

    private sealed class Release(SemaphoreSlim gate) : IDisposable
    {
        private int m_Done;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref m_Done, 1) == 0)
                gate.Release();
        }
    }
}
