using System.Data;
using System.Data.Common;
using Npgsql;

namespace Velloran.Server.Storage;

/// <summary>PostgreSQL through a pooled data source; a player's row is locked with FOR UPDATE.</summary>
public sealed class PostgresBackendStore : SqlBackendStore
{
    private readonly NpgsqlDataSource m_DataSource;

    public PostgresBackendStore(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        if (!connectionString.Contains("Maximum Pool Size", StringComparison.OrdinalIgnoreCase)
            && !connectionString.Contains("MaxPoolSize", StringComparison.OrdinalIgnoreCase))
            builder.MaxPoolSize = 100;
        // The player transaction sends the same few statements all day: prepared once per connection.
        if (!connectionString.Contains("Max Auto Prepare", StringComparison.OrdinalIgnoreCase)
            && !connectionString.Contains("MaxAutoPrepare", StringComparison.OrdinalIgnoreCase))
            builder.MaxAutoPrepare = 64;
        m_DataSource = NpgsqlDataSource.Create(builder.ConnectionString);
    }

    public override string Kind => "postgresql";
    protected override string LockClause => " FOR UPDATE";
    protected override string AutoIdColumn => "BIGSERIAL PRIMARY KEY";

    public override async Task InitializeAsync(CancellationToken ct)
    {
        // Several instances may start together; an advisory lock keeps the schema creation single.
        await using var c = await m_DataSource.OpenConnectionAsync(ct);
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

    protected override async Task<DbConnection> OpenAsync(CancellationToken ct) => await m_DataSource.OpenConnectionAsync(ct);

    protected override async Task<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken ct)
        => await ((NpgsqlConnection)connection).BeginTransactionAsync(IsolationLevel.ReadCommitted, ct);

    public override ValueTask DisposeAsync() => m_DataSource.DisposeAsync();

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
        await using var c = await m_DataSource.OpenConnectionAsync(ct);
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
