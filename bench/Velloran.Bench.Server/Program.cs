using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Npgsql;
using Velloran;
using Velloran.Server;

// Load driver: N simulated players over loopback (sign-in, story start and clear, purchases,
// mail), beside a bare one-row update transaction on the same database in the same run.
var players = 200;
var seconds = 10;
string? pg = Environment.GetEnvironmentVariable("VELLORAN_TEST_PG");
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--players": players = int.Parse(args[++i]); break;
        case "--seconds": seconds = int.Parse(args[++i]); break;
        case "--pg": pg = args[++i]; break;
    }
}

await Run("sqlite", null);
if (!string.IsNullOrEmpty(pg))
{
    var schema = "bench" + Guid.NewGuid().ToString("N")[..8];
    await using (var c = new NpgsqlConnection(pg))
    {
        await c.OpenAsync();
        await new NpgsqlCommand("CREATE SCHEMA " + schema, c).ExecuteNonQueryAsync();
    }
    await Run("postgresql", new NpgsqlConnectionStringBuilder(pg) { SearchPath = schema, MaxPoolSize = 80 }.ConnectionString);
}
else
{
    Console.WriteLine("postgresql: skipped (pass --pg or set VELLORAN_TEST_PG)");
}

async Task Run(string kind, string? database)
{
    var dir = Path.Combine(Path.GetTempPath(), "velloran-bench-" + Guid.NewGuid().ToString("N"));
    await using var backend = await BackendHost.StartAsync(new BackendOptions
    {
        DataDirectory = dir,
        Database = database,
        TablesDirectory = Path.Combine(AppContext.BaseDirectory, "Fixtures"),
    });
    using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1000 }) { BaseAddress = backend.BaseAddress };

    // Baseline: the same concurrency, each worker updating its own row in a transaction of its own.
    var baseline = await Measure(players, seconds, async (w, n) => await backend.Store.BaselineUpdateAsync(w + 1, n, default));

    var sessions = await Task.WhenAll(Enumerable.Range(0, players).Select(async i =>
    {
        var res = await http.PostAsync("/v1/auth/anonymous", new StringContent("{\"DEVICE_SECRET\":\"bench-device-secret-" + i + "-" + Guid.NewGuid().ToString("N") + "\"}", Encoding.UTF8, "application/json"));
        var s = JsonNode.Parse(await res.Content.ReadAsStringAsync())!;
        return ((string)s["UUID"]!, (string)s["ID_TOKEN"]!);
    }));
    var steps = new (string Fn, int Api, string Extra)[]
    {
        ("user", 1, ""),
        ("story", 5, ",\"INDEX\":1"),
        ("story", 1, ",\"INDEX\":1,\"SELECT\":\"\""),
        ("shop", 1, ",\"INDEX\":3501"),
        ("mail", 1, ""),
        ("story", 6, ",\"NAME\":\"Bench\""),
    };
    long errors = 0;
    var game = await Measure(players, seconds, async (p, n) =>
    {
        var (uuid, token) = sessions[p];
        var step = steps[n % steps.Length];
        var body = $"{{\"UUID\":\"{uuid}\",\"LOCAL_DT\":\"0\",\"API_TYPE\":{step.Api},\"SERVER_VERSION\":1{step.Extra}}}";
        using var req = new HttpRequestMessage(HttpMethod.Post, "/v1/functions/" + step.Fn) { Content = new StringContent(body, Encoding.UTF8, "text/plain") };
        req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        req.Headers.Add("Idempotency-Key", uuid + "-" + n);
        using var res = await http.SendAsync(req);
        var text = await res.Content.ReadAsStringAsync();
        if (text.Contains("\"CODE\":5000") || text.Contains("\"CODE\":2"))
            Interlocked.Increment(ref errors);
    });
    Console.WriteLine($"{kind}: {players} players, {seconds} s");
    Console.WriteLine($"  baseline one-row update : {baseline.Rate,9:F0} tx/s   p50 {baseline.P50,6:F2} ms   p99 {baseline.P99,6:F2} ms");
    Console.WriteLine($"  game requests           : {game.Rate,9:F0} req/s  p50 {game.P50,6:F2} ms   p99 {game.P99,6:F2} ms   (server/transport errors {errors})");
    Console.WriteLine($"  ratio game / baseline   : {game.Rate / baseline.Rate:F2}");
    try { Directory.Delete(dir, true); } catch (IOException) { }
}

static async Task<(double Rate, double P50, double P99)> Measure(int workers, int seconds, Func<int, int, Task> work)
{
    var latencies = new List<double>[workers];
    var stop = Stopwatch.StartNew();
    var until = TimeSpan.FromSeconds(seconds);
    await Task.WhenAll(Enumerable.Range(0, workers).Select(w => Task.Run(async () =>
    {
        var list = latencies[w] = new List<double>();
        for (var n = 0; stop.Elapsed < until; n++)
        {
            var t0 = Stopwatch.GetTimestamp();
            await work(w, n);
            list.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
    })));
    var all = latencies.SelectMany(l => l).OrderBy(x => x).ToArray();
    return (all.Length / stop.Elapsed.TotalSeconds, all[all.Length / 2], all[(int)(all.Length * 0.99)]);
}
