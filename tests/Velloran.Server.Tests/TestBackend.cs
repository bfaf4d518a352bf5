/*
 * Hosts a backend for a test and sends it HTTP requests. StartAsync picks the data directory and
 * database, then hands over to RestartAsync, which builds options and starts the service;
 * StartPeerAsync builds options the same way for another instance. The directory, database and
 * clock belong to this object rather than to a running service, so they carry over restarts and
 * are shared with peers. GuestAsync signs in an account and wraps its tokens in a Player for
 * further calls.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Npgsql;

namespace Velloran.Server.Tests;

/// <summary>A real backend on a loopback port with the fixture tables, plus a small client.</summary>
public sealed class TestBackend : IAsyncDisposable
{
    /// <summary>
    /// Null until the first RestartAsync. StartAsync awaits that before handing out the object, so
    /// tests never see the null.
    /// </summary>
    public RunningBackend Backend { get; private set; } = null!;
    public HttpClient Http { get; private set; } = null!;
    /// <summary>
    /// Time starts at a fixed instant. The one clock goes into the options of every start, so time
    /// a test has advanced is kept across a restart.
    /// </summary>
    public ManualClock Clock { get; } = new(new DateTimeOffset(2030, 1, 1, 12, 0, 0, TimeSpan.Zero));
    public string DataDirectory { get; }
    public string? Database { get; }

    /// <summary>The tables folder the backend loads at start: the small fixtures unless a test names another.</summary>
    public string TablesDirectory { get; }

    private TestBackend(string dir, string? database, string tables)
    {
        DataDirectory = dir;
        Database = database;
        TablesDirectory = tables;
    }

    public static string FixtureDirectory => Path.Combine(AppContext.BaseDirectory, "Fixtures");

    /// <summary>The PostgreSQL connection string from VELLORAN_TEST_PG, or null (tests then skip PostgreSQL).</summary>
    public static string? PostgresConnection()
    {
        var cs = Environment.GetEnvironmentVariable("VELLORAN_TEST_PG");
        return string.IsNullOrWhiteSpace(cs) ? null : cs;
    }

    /// <summary>Settings a test changes from the defaults, applied at every (re)start.</summary>
    public Action<BackendOptions>? Configure { get; init; }

    /// <summary>
    /// Any kind other than "postgresql" leaves the connection string null. A directory passed in is
    /// used as it is, but DisposeAsync deletes it just like a generated one.
    /// </summary>
    public static async Task<TestBackend> StartAsync(string kind, string? dataDirectory = null, string? tablesDirectory = null, Action<BackendOptions>? configure = null)
    {
        var dir = dataDirectory ?? Path.Combine(Path.GetTempPath(), "velloran-test-" + Guid.NewGuid().ToString("N"));
        var db = kind == "postgresql" ? await NewPostgresSchemaAsync() : null;
        // Configure has to be set before RestartAsync, because building the options already
        // invokes it.
        var t = new TestBackend(dir, db, tablesDirectory ?? FixtureDirectory) { Configure = configure };
        await t.RestartAsync();
        return t;
    }

    /// <summary>A connection string to a schema of its own, so that runs do not see each other.</summary>
    public static async Task<string> NewPostgresSchemaAsync()
    {
        var cs = PostgresConnection() ?? throw new InvalidOperationException("VELLORAN_TEST_PG is not set");
        // The leading letter keeps the name a valid unquoted identifier even when the GUID begins
        // with a digit; the result is 13 characters long.
        var schema = "t" + Guid.NewGuid().ToString("N")[..12];
        await using (var c = new NpgsqlConnection(cs))
        {
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand("CREATE SCHEMA " + schema, c);
            await cmd.ExecuteNonQueryAsync();
        }
        // With the search path set, unqualified table names resolve inside the new schema, so the
        // code using the connection needs no schema name.
        return new NpgsqlConnectionStringBuilder(cs) { SearchPath = schema }.ConnectionString;
    }

    public async Task RestartAsync()
    {
        // Backend is null on the first start only. Later the old service is stopped before a new
        // one opens the same data.
        if (Backend != null)
            await Backend.DisposeAsync();
        Http?.Dispose();
        Backend = await BackendHost.StartAsync(await OptionsAsync());
        // The client is rebuilt each time because its base address comes from the service just
        // started. A reference to Http kept from before a restart is disposed.
        Http = new HttpClient { BaseAddress = Backend.BaseAddress };
    }

    /// <summary>A second service on the same database, keys and clock, as several instances run behind one address.</summary>
    public async Task<RunningBackend> StartPeerAsync() => await BackendHost.StartAsync(await OptionsAsync());

    private async Task<BackendOptions> OptionsAsync()
    {
        var options = new BackendOptions
        {
            DataDirectory = DataDirectory,
            Database = Database,
            TablesDirectory = TablesDirectory,
            Clock = Clock,
        };
        // Does nothing when the folder exists, so restarts and peers can run this again; the file
        // below is simply rewritten with the same content.
        Directory.CreateDirectory(Path.Combine(DataDirectory, "content", "AOS", "3"));
        await File.WriteAllTextAsync(Path.Combine(DataDirectory, "content", "AOS", "3", "BundleData.json"), "{\"MANIFEST_NAME\":\"Android\"}");
        options.ContentDirectory = Path.Combine(DataDirectory, "content");
        // Runs last, so a test can override any value set above, the content directory included.
        Configure?.Invoke(options);
        return options;
    }

    /// <summary>
    /// The status is not checked, so a refusal with a JSON object body is returned to the caller. A
    /// body that is not a JSON object throws.
    /// </summary>
    public async Task<JsonObject> PostJsonAsync(string path, JsonObject body, string? bearer = null)
    {
        using var req = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json") };
        if (bearer != null)
            req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        using var res = await Http.SendAsync(req);
        return (JsonObject)JsonNode.Parse(await res.Content.ReadAsStringAsync())!;
    }

    public async Task<Player> GuestAsync(string? secret = null)
    {
        // Without a secret each call makes up a new device; pass one to control which device signs
        // in.
        secret ??= Guid.NewGuid().ToString("N") + "-device";
        var session = await PostJsonAsync("/v1/auth/anonymous", new JsonObject { ["DEVICE_SECRET"] = secret });
        return new Player(this, (string)session["UUID"]!, (string)session["ID_TOKEN"]!, (string)session["REFRESH_TOKEN"]!, secret);
    }

    /// <summary>
    /// Sends the body exactly as given, and adds a header only when its argument is not null, so a
    /// test can leave out the token or a key.
    /// </summary>
    public async Task<string> CallRawAsync(string function, string body, string? bearer, string? key = null, string? adminKey = null)
    {
        using var req = new HttpRequestMessage(HttpMethod.Post, "/v1/functions/" + function) { Content = new StringContent(body, Encoding.UTF8, "text/plain") };
        if (bearer != null)
            req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        if (key != null)
            req.Headers.Add("Idempotency-Key", key);
        if (adminKey != null)
            req.Headers.Add("X-Admin-Key", adminKey);
        using var res = await Http.SendAsync(req);
        // Any other status fails the test here, so a caller reads a function's outcome from the
        // body.
        Assert.Equal(200, (int)res.StatusCode);
        return await res.Content.ReadAsStringAsync();
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Backend.DisposeAsync();
        // Deletion comes after the service has stopped and released its files. The two usual file
        // system failures are swallowed so that a leftover folder does not fail a test that
        // passed.
        try { Directory.Delete(DataDirectory, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
