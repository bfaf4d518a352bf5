namespace Velloran.Server.Tests;

public static class Stores
{
    /// <summary>SQLite always; PostgreSQL when VELLORAN_TEST_PG names a server.</summary>
    public static IEnumerable<object[]> Kinds()
    {
        yield return new object[] { "sqlite" };
        if (TestBackend.PostgresConnection() != null)
            yield return new object[] { "postgresql" };
    }
}
