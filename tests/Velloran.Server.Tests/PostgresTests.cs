namespace Velloran.Server.Tests;

public class PostgresTests
{
    /// <summary>Reports plainly whether the PostgreSQL cases of the other tests ran at all.</summary>
    [PostgresFact]
    public async Task The_configured_PostgreSQL_server_takes_the_schema_and_serves_a_sign_in()
    {
        await using var t = await TestBackend.StartAsync("postgresql");
        Assert.Equal("postgresql", t.Backend.Store.Kind);
        var p = await t.GuestAsync();
        await p.OkAsync("user", ApiType.kAPI_TYPE_USER_GET_ALL);
    }
}
