namespace Velloran.Server.Storage;

public static class StoreFactory
{
    /// <summary>"Host=..." (or "postgres://") opens PostgreSQL; a path or "Data Source=..." opens SQLite.</summary>
    public static IBackendStore Create(string connection)
    {
        var text = connection.Trim();
        if (text.StartsWith("Host=", StringComparison.OrdinalIgnoreCase) || text.Contains(";Host=", StringComparison.OrdinalIgnoreCase)
            || text.StartsWith("Server=", StringComparison.OrdinalIgnoreCase))
            return new PostgresBackendStore(text);
        if (text.StartsWith("Data Source=", StringComparison.OrdinalIgnoreCase) || text.StartsWith("DataSource=", StringComparison.OrdinalIgnoreCase)
            || text.StartsWith("Filename=", StringComparison.OrdinalIgnoreCase))
            return new SqliteBackendStore(text);
        return new SqliteBackendStore("Data Source=" + text);
    }
}
