namespace Velloran.Server.Tests;

/// <summary>A test that needs PostgreSQL; skipped, saying so, when VELLORAN_TEST_PG is not set.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (TestBackend.PostgresConnection() == null)
            Skip = "PostgreSQL not configured: set VELLORAN_TEST_PG=\"Host=...;Username=...;Password=...;Database=...\" to run the PostgreSQL cases";
    }
}
