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
}
