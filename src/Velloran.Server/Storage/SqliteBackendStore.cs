using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Velloran.Server.Storage;

/// <summary>
/// One SQLite file in WAL mode. SQLite has one writer at a time, so every transaction runs on one
/// connection behind a gate; that also serialises the requests of a player.
/// </summary>
public sealed class SqliteBackendStore : SqlBackendStore
{
    private readonly SqliteConnection m_Connection;
    private readonly SemaphoreSlim m_Gate = new(1, 1);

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

    public override async ValueTask DisposeAsync()
    {
        await m_Gate.WaitAsync();
        try
        {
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
