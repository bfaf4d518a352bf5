/*
 * Runs the backend on a real PostgreSQL server, mainly to check how the store sizes its connection
 * pool. ServerSlotsAsync asks the server how many connections ordinary users may hold, and the
 * tests compare the store's MaxPoolSize with that. The load test then shows that many more players
 * than connections are served without an error.
 */
using System.Text.Json.Nodes;
using Npgsql;
using Velloran.Server.Storage;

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

    /// <summary>
    /// Takes the superuser reserve off max_connections: with the usual defaults, 100 - 3 = 97.
    /// </summary>
    private static async Task<int> ServerSlotsAsync()
    {
        await using var c = new NpgsqlConnection(TestBackend.PostgresConnection());
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand("SELECT current_setting('max_connections')::int - current_setting('superuser_reserved_connections')::int", c);
        return Convert.ToInt32(await cmd.ExecuteScalarAsync());
    }

    [PostgresFact]
    public async Task Two_hundred_players_at_once_on_a_stock_server_wait_for_connections_and_never_meet_an_internal_error()
    {
        // The connection string as the README gives it: no pool size of its own.
        await using var t = await TestBackend.StartAsync("postgresql");
        var store = Assert.IsType<PostgresBackendStore>(t.Backend.Store);
        // With no size asked for, the pool may take at most half the slots; 97 / 2 gives 48 in
        // integer division.
        Assert.InRange(store.MaxPoolSize, 2, await ServerSlotsAsync() / 2);

        var players = await Task.WhenAll(Enumerable.Range(0, 200).Select(_ => t.GuestAsync()));
        // Players run in parallel but each sends its five requests in turn, so up to 200 are
        // waiting at any moment.
        var answers = await Task.WhenAll(players.Select(async p =>
        {
            var list = new List<JsonObject>();
            list.Add(await p.CallAsync("user", ApiType.kAPI_TYPE_USER_ATTENDANCE, new JsonObject { ["INDEX"] = 1, ["IS_AD"] = 0 }));
            for (var i = 0; i < 4; i++)
                list.Add(await p.CallAsync("shop", ApiType.kAPI_TYPE_SHOP_PURCHASE, new JsonObject { ["INDEX"] = 3501 }));
            return list;
        }));
        Assert.All(answers.SelectMany(a => a), a => Assert.False(a.ContainsKey("ERROR"), a.ToJsonString()));
        // A sample of players is read back: four purchases must have left four items, so none was
        // lost or applied twice.
        foreach (var p in players.Take(20))
            Assert.Equal(4, await p.QtyAsync(3501));
    }

    [PostgresFact]
    public async Task A_pool_asked_larger_than_the_server_allows_is_cut_to_what_it_allows()
    {
        await using var t = await TestBackend.StartAsync("postgresql");
        var database = new NpgsqlConnectionStringBuilder(t.Database) { MaxPoolSize = 5000 }.ConnectionString;
        await using var store = (PostgresBackendStore)StoreFactory.Create(database);
        await store.InitializeAsync(default);
        // A size asked for explicitly may use all the slots, not just half. The store is
        // initialized before its size is read.
        Assert.InRange(store.MaxPoolSize, 2, await ServerSlotsAsync());
        await using var small = (PostgresBackendStore)StoreFactory.Create(new NpgsqlConnectionStringBuilder(t.Database) { MaxPoolSize = 3 }.ConnectionString);
        await small.InitializeAsync(default);
        // A small size is kept, so the server's limit only ever lowers what was asked.
        Assert.Equal(3, small.MaxPoolSize);
    }
}
