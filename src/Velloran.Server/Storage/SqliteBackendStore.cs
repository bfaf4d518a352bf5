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
            cmd.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL; PRAGMA foreign_keys=ON; PRAGMA busy_timeout=5000;";
            await cmd.ExecuteNonQueryAsync(ct);
        }
        await base.InitializeAsync(ct);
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

    public override async Task<PlayerOutcome> ExecutePlayerAsync(string uuid, string sessionId, string? idempotencyKey, string requestHash,
        Func<PlayerSnapshot, IPlayerReads, Task<PlayerMutation>> rules, long now, CancellationToken ct)
    {
        for (var attempt = 0; attempt < kOPTIMISTIC_ATTEMPTS; attempt++)
        {
            string doc, priv;
            // The read needs no gate: WAL readers see the last commit while the writer works, and a
            // read that is stale by the time it is written from fails the write's check and starts over.
            (PlayerOutcome? Early, string? Doc, string? Priv) read;
            if (m_ReaderConnectionString != null)
            {
                var reader = RentReader();
                try
                {
                    read = ReadPlayer(reader.Command, uuid, sessionId, idempotencyKey, requestHash);
                }
                finally
                {
                    m_Readers.Add(reader);
                }
            }
            else
            {
                using (await EnterAsync(ct))
                    read = ReadPlayer((sql, args) => Prepared(null, sql, args), uuid, sessionId, idempotencyKey, requestHash);
            }
            if (read.Early != null)
                return read.Early;
            (doc, priv) = (read.Doc!, read.Priv!);
            var mutation = await rules(new PlayerSnapshot(uuid, doc, priv), new GatedReads(this, uuid, ct));
            if (!mutation.Commit)
                return new PlayerOutcome(kPLAYER_OUTCOME.Done, mutation.Answer);
            var (readDoc, readPriv) = (doc, priv);
            if (await WriteAsync(new PendingWrite(tx => WriteStatements(tx, uuid, sessionId, idempotencyKey, requestHash, readDoc, readPriv, mutation, now))))
                return new PlayerOutcome(kPLAYER_OUTCOME.Done, mutation.Answer);
        }
        return await base.ExecutePlayerAsync(uuid, sessionId, idempotencyKey, requestHash, rules, now, ct);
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

    /// <summary>The row, or the outcome that ends the request before any rule runs.</summary>
    private delegate SqliteCommand CommandFor(string sql, params (string Name, object? Value)[] args);

    private static (PlayerOutcome? Early, string? Doc, string? Priv) ReadPlayer(CommandFor command, string uuid, string sessionId, string? idempotencyKey, string requestHash)
    {
        string? doc = null, priv = null, current = null;
        long? revoked = null;
        using (var r = command(kPLAYER_ROW, ("@u", uuid), ("@s", sessionId)).ExecuteReader())
        {
            if (r.Read())
            {
                doc = r.GetString(0);
                priv = r.GetString(1);
                current = r.IsDBNull(2) ? null : r.GetString(2);
                revoked = r.IsDBNull(3) ? null : r.GetInt64(3);
            }
        }
        var refused = SessionRefusal(doc != null && priv != null, current, sessionId, revoked);
        if (refused != null)
            return (refused, null, null);
        if (idempotencyKey != null)
        {
            using var r = command("SELECT request_hash, answer FROM requests WHERE uuid = @u AND idem_key = @k", ("@u", uuid), ("@k", idempotencyKey)).ExecuteReader();
            if (r.Read())
            {
                return (r.GetString(0) == requestHash
                    ? new PlayerOutcome(kPLAYER_OUTCOME.Replayed, r.GetString(1))
                    : new PlayerOutcome(kPLAYER_OUTCOME.KeyConflict, null), null, null);
            }
        }
        return (null, doc, priv);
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
    /// A request's statements, applied only if the row, the session and the key are as they were
    /// read; false when another writer got there first (the caller undoes what was done).
    /// </summary>
    private bool WriteStatements(SqliteTransaction tx, string uuid, string sessionId, string? idempotencyKey, string requestHash,
        string doc, string priv, PlayerMutation mutation, long now)
    {
        int Exec(string sql, params (string, object?)[] args) => Prepared(tx, sql, args).ExecuteNonQuery();
        const string kUNCHANGED = " WHERE uuid = @u AND doc = @od AND priv = @op AND current_session = @s";
        var changed = mutation.DeleteAccount
            ? Exec("DELETE FROM users" + kUNCHANGED, ("@u", uuid), ("@od", doc), ("@op", priv), ("@s", sessionId))
            : Exec("UPDATE users SET doc = @d, priv = @v, updated = @n" + kUNCHANGED,
                ("@d", mutation.DocumentJson ?? doc), ("@v", mutation.PrivateJson ?? priv), ("@n", now), ("@u", uuid), ("@od", doc), ("@op", priv), ("@s", sessionId));
        if (changed != 1)
            return false;
        if (mutation.DeleteAccount)
        {
            Exec("DELETE FROM credentials WHERE uuid = @u", ("@u", uuid));
            Exec("UPDATE sessions SET revoked = 1 WHERE uuid = @u", ("@u", uuid));
            Exec("DELETE FROM topics WHERE uuid = @u", ("@u", uuid));
        }
        foreach (var entry in mutation.Ledger)
        {
            Exec("INSERT INTO ledger (uuid, idem_key, function, api_type, item_code, delta, balance, reason, created) VALUES (@u, @k, @f, @a, @i, @d, @b, @r, @n)",
                ("@u", uuid), ("@k", idempotencyKey ?? ""), ("@f", mutation.Function), ("@a", mutation.ApiType),
                ("@i", entry.ITEM_CODE), ("@d", entry.DELTA), ("@b", entry.BALANCE), ("@r", entry.REASON), ("@n", now));
        }
        foreach (var txid in mutation.ClaimedOfferwallTransactions)
        {
            if (Exec("UPDATE offerwall SET claimed_key = @k WHERE txid = @t AND uuid = @u AND claimed_key IS NULL", ("@k", idempotencyKey ?? "-"), ("@t", txid), ("@u", uuid)) != 1)
                return false;
        }
        if (idempotencyKey != null)
        {
            try
            {
                Exec("INSERT INTO requests (uuid, idem_key, request_hash, answer, created) VALUES (@u, @k, @h, @a, @n)",
                    ("@u", uuid), ("@k", idempotencyKey), ("@h", requestHash), ("@a", mutation.Answer), ("@n", now));
            }
            catch (SqliteException e) when (e.SqliteErrorCode == kSQLITE_CONSTRAINT)
            {
                // Another process stored this key in between: the next attempt answers its answer.
                return false;
            }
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
    }

    public override async ValueTask DisposeAsync()
    {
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
