using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Npgsql;
using Velloran.Server;

// Load driver: N simulated players over loopback (sign-in, story start and clear, purchases,
// mail), beside a yardstick in the same run: a minimal endpoint of the same service that makes one
// row update through the store's own commit path (the SQLite group commit, the PostgreSQL
// transaction), so both pay the same HTTP hop and the same durable commit per request.
// Every step of a player's cycle is one the rules grant, so the figures are of real changes
// (spends, grants, ledger rows, mails), not of cheap refusals; refusals are counted and shown.
// Two loads: closed (each player sends its next request when the last is answered) for the rates,
// and open (arrivals on a fixed schedule at one rate for both) for the latencies a player meets.
var players = 200;
var seconds = 10;
var databases = "both";
var rounds = 5;
var think = 0;
double? openRate = null;
string? pg = Environment.GetEnvironmentVariable("VELLORAN_TEST_PG");
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--players": players = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--seconds": seconds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--pg": pg = args[++i]; break;
        case "--db": databases = args[++i]; break;
        case "--rounds": rounds = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture)); break;
        case "--think": think = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--rate": openRate = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
        default:
            Console.Error.WriteLine("options: --players N --seconds S --rounds R --think MS --rate REQ_PER_S --db sqlite|postgresql|both --pg CONNECTION");
            return 2;
    }
}

if (databases is "both" or "sqlite")
    await Run("sqlite", null);
if (databases is "both" or "postgresql")
{
    if (!string.IsNullOrEmpty(pg))
    {
        var schema = "bench" + Guid.NewGuid().ToString("N")[..8];
        await using (var c = new NpgsqlConnection(pg))
        {
            await c.OpenAsync();
            await new NpgsqlCommand("CREATE SCHEMA " + schema, c).ExecuteNonQueryAsync();
        }
        try
        {
            await Run("postgresql", new NpgsqlConnectionStringBuilder(pg) { SearchPath = schema }.ConnectionString);
        }
        finally
        {
            NpgsqlConnection.ClearAllPools();
            await using var c = new NpgsqlConnection(pg);
            await c.OpenAsync();
            await new NpgsqlCommand("DROP SCHEMA " + schema + " CASCADE", c).ExecuteNonQueryAsync();
        }
    }
    else
    {
        Console.WriteLine("postgresql: skipped (pass --pg or set VELLORAN_TEST_PG)");
    }
}
return 0;

async Task Run(string kind, string? database)
{
    var dir = Path.Combine(Path.GetTempPath(), "velloran-bench-" + Guid.NewGuid().ToString("N"));
    await using var backend = await BackendHost.StartAsync(new BackendOptions
    {
        DataDirectory = dir,
        Database = database,
        TablesDirectory = Path.Combine(AppContext.BaseDirectory, "Tables"),
        BenchBaselineEndpoint = true,
    });
    using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1000 }) { BaseAddress = backend.BaseAddress };

    // Baseline: the same concurrency, each worker updating its own row through the service.
    Func<int, int, Task> baselineWork = async (w, n) =>
    {
        using var res = await http.PostAsync("/bench/baseline/" + (w + 1), new StringContent(n.ToString(CultureInfo.InvariantCulture), Encoding.UTF8, "text/plain"));
        var text = await res.Content.ReadAsStringAsync();
        if (!text.Contains("\"OK\"", StringComparison.Ordinal))
            throw new InvalidOperationException("the baseline endpoint answered " + text);
    };

    // Each player signs in and collects an offerwall credit, so that it can pay for a long run.
    var sessions = await Task.WhenAll(Enumerable.Range(0, players).Select(async i =>
    {
        var res = await http.PostAsync("/v1/auth/anonymous", new StringContent("{\"DEVICE_SECRET\":\"bench-device-secret-" + i + "-" + Guid.NewGuid().ToString("N") + "\"}", Encoding.UTF8, "application/json"));
        var s = JsonNode.Parse(await res.Content.ReadAsStringAsync())!;
        var uuid = (string)s["UUID"]!;
        var token = (string)s["ID_TOKEN"]!;
        using var credit = new HttpRequestMessage(HttpMethod.Post, "/v1/offerwall/credit")
        {
            Content = new StringContent($"{{\"UUID\":\"{uuid}\",\"NAME\":\"bench\",\"REWARD\":1000000,\"TRANSACTION_ID\":\"{uuid}-seed\"}}", Encoding.UTF8, "application/json"),
        };
        credit.Headers.Add("X-Offerwall-Key", backend.OfferwallKey);
        (await http.SendAsync(credit)).EnsureSuccessStatusCode();
        var collected = await Call(http, uuid, token, uuid + "-seed", "shop", 4, ",\"NAME\":\"bench\",\"REWARD\":1");
        if (!collected.Contains("\"OBTAIN_ITEM\"", StringComparison.Ordinal))
            throw new InvalidOperationException("the offerwall credit was not collected: " + collected);
        return (uuid, token);
    }));
    var steps = new (string Fn, int Api, string Extra)[]
    {
        ("user", 1, ""),                                 // sign-in fetch: the whole document
        ("story", 5, ",\"INDEX\":1"),                    // prologue start
        ("story", 1, ",\"INDEX\":1,\"SELECT\":\"\""),    // prologue clear
        ("shop", 1, ",\"INDEX\":3501"),                  // an object: spend and grant
        ("shop", 1, ",\"INDEX\":100"),                   // a package: spend, delivered as mail
        ("mail", 2, ""),                                 // obtain every mail: grants
        ("mail", 3, ""),                                 // delete the obtained mails
        ("story", 5, ",\"INDEX\":2"),                    // ending start
        ("story", 1, ",\"INDEX\":2,\"SELECT\":\"\""),    // ending clear: the round closes
        ("story", 6, ",\"NAME\":\"Bench\""),             // a name for the next round
    };
    var refusals = new ConcurrentDictionary<string, int>();
    long transportErrors = 0;
    var stepLatencies = steps.Select(_ => new ConcurrentQueue<double>()).ToArray();
    var counting = false;
    Func<int, int, Task> gameWork = async (p, n) =>
    {
        var (uuid, token) = sessions[p];
        var step = steps[n % steps.Length];
        var t0 = Stopwatch.GetTimestamp();
        var text = await Call(http, uuid, token, uuid + "-" + n, step.Fn, step.Api, step.Extra);
        if (counting)
            stepLatencies[n % steps.Length].Enqueue(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        var at = text.IndexOf("\"ERROR\"", StringComparison.Ordinal);
        if (at >= 0)
        {
            var code = JsonNode.Parse(text)?["ERROR"]?["CODE"]?.ToString() ?? "?";
            refusals.AddOrUpdate(step.Fn + "/" + step.Api + ":" + code, 1, (_, c) => c + 1);
            if (code == "5000" || code.StartsWith('2'))
                Interlocked.Increment(ref transportErrors);
        }
    };
    // The two loads take turns in short windows, so that both meet the same moments of a busy
    // machine; a first short turn of each warms up and is not counted.
    var baseline = new Meter(players);
    var game = new Meter(players);
    var window = TimeSpan.FromSeconds((double)seconds / rounds);
    var warm = TimeSpan.FromSeconds(Math.Min(1.0, window.TotalSeconds));
    await Measure(new Meter(players), warm, think, baselineWork);
    await Measure(new Meter(players) { Next = game.Next }, warm, think, gameWork);
    counting = true;
    for (var r = 0; r < rounds; r++)
    {
        await Measure(baseline, window, think, baselineWork);
        await Measure(game, window, think, gameWork);
    }
    Console.WriteLine($"{kind}: {players} players, {seconds} s each in {rounds} alternating turns" + (think > 0 ? $", {think} ms between a player's requests" : ""));
    Console.WriteLine($"  baseline one-row update : {baseline.Rate,9:F0} tx/s   p50 {baseline.P50,6:F2} ms   p99 {baseline.P99,6:F2} ms   cpu {baseline.CpuPerOp,5:F0} us/tx   alloc {baseline.KbPerOp,5:F1} KB/tx   gc pause {baseline.GcPausePercent,4:F1} %");
    Console.WriteLine($"  game requests           : {game.Rate,9:F0} req/s  p50 {game.P50,6:F2} ms   p99 {game.P99,6:F2} ms   cpu {game.CpuPerOp,5:F0} us/req  alloc {game.KbPerOp,5:F1} KB/req  gc pause {game.GcPausePercent,4:F1} %   (server/auth errors {transportErrors})");
    Console.WriteLine($"  ratio game / baseline   : {game.Rate / baseline.Rate:F2}   (target at least 0.5)");

    // Open loop at one rate for both: half the closed-loop game rate unless --rate says otherwise.
    var rate = openRate ?? Math.Round(game.Rate * 0.5 / 100) * 100;
    var openBaseline = new Meter(players);
    var openGame = new Meter(players) { Next = game.Next };
    counting = false;
    for (var r = 0; r < rounds; r++)
    {
        await MeasureOpen(openBaseline, window, rate, baselineWork);
        await MeasureOpen(openGame, window, rate, gameWork);
    }
    Console.WriteLine($"  open loop at {rate:F0} req/s : baseline {openBaseline.Rate,6:F0}/s p50 {openBaseline.P50,6:F2} ms p99 {openBaseline.P99,6:F2} ms   game {openGame.Rate,6:F0}/s p50 {openGame.P50,6:F2} ms p99 {openGame.P99,6:F2} ms");
    Console.WriteLine($"  open-loop p99 game / baseline : {openGame.P99 / openBaseline.P99:F2}   (target at most 2)");
    Console.WriteLine("  game p50/p99 by step    : " + string.Join(", ", steps.Select((st, i) =>
    {
        var l = stepLatencies[i].OrderBy(x => x).ToArray();
        return l.Length == 0 ? $"{st.Fn}/{st.Api} -" : $"{st.Fn}/{st.Api} {l[l.Length / 2]:F1}/{l[(int)(l.Length * 0.99)]:F1}";
    })) + " ms");
    Console.WriteLine("  refusals                : " + (refusals.IsEmpty ? "none" : string.Join(", ", refusals.OrderBy(r => r.Key).Select(r => $"{r.Key} x{r.Value}"))));
    try { Directory.Delete(dir, true); } catch (IOException) { }
}

static async Task<string> Call(HttpClient http, string uuid, string token, string key, string fn, int api, string extra)
{
    var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture);
    var body = $"{{\"UUID\":\"{uuid}\",\"LOCAL_DT\":\"{now}\",\"API_TYPE\":{api},\"SERVER_VERSION\":1{extra}}}";
    using var req = new HttpRequestMessage(HttpMethod.Post, "/v1/functions/" + fn) { Content = new StringContent(body, Encoding.UTF8, "text/plain") };
    req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
    req.Headers.Add("Idempotency-Key", key);
    using var res = await http.SendAsync(req);
    return await res.Content.ReadAsStringAsync();
}

static async Task Measure(Meter meter, TimeSpan span, int think, Func<int, int, Task> work)
{
    var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
    var alloc0 = GC.GetTotalAllocatedBytes(false);
    var pause0 = GC.GetTotalPauseDuration();
    var stop = Stopwatch.StartNew();
    await Task.WhenAll(Enumerable.Range(0, meter.Latencies.Length).Select(w => Task.Run(async () =>
    {
        var list = meter.Latencies[w];
        while (stop.Elapsed < span)
        {
            var t0 = Stopwatch.GetTimestamp();
            await work(w, meter.Next[w]++);
            list.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            // Spread around the mean, so the players do not fall into step and arrive in waves.
            if (think > 0)
                await Task.Delay(Random.Shared.Next(think / 2, think * 3 / 2 + 1));
        }
    })));
    meter.Seconds += stop.Elapsed.TotalSeconds;
    meter.CpuUs += (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMicroseconds;
    meter.AllocatedBytes += GC.GetTotalAllocatedBytes(false) - alloc0;
    meter.GcPauseMs += (GC.GetTotalPauseDuration() - pause0).TotalMilliseconds;
}

// Each player's arrivals are due on a fixed schedule (the players' phases spread over one
// interval); a request that is due while the player's previous one is still out waits for it, as a
// client would, and its latency counts from when it was due, so a slow service cannot hide its
// queue by sending less.
static async Task MeasureOpen(Meter meter, TimeSpan span, double rate, Func<int, int, Task> work)
{
    var players = meter.Latencies.Length;
    var interval = TimeSpan.FromSeconds(players / rate);
    var start = Stopwatch.GetTimestamp();
    await Task.WhenAll(Enumerable.Range(0, players).Select(w => Task.Run(async () =>
    {
        var list = meter.Latencies[w];
        for (var k = 0; ; k++)
        {
            var due = interval * (k + (double)w / players);
            if (due >= span)
                break;
            var wait = due - Stopwatch.GetElapsedTime(start);
            if (wait > TimeSpan.Zero)
                await Task.Delay(wait);
            await work(w, meter.Next[w]++);
            list.Add((Stopwatch.GetElapsedTime(start) - due).TotalMilliseconds);
        }
    })));
    meter.Seconds += Math.Max(span.TotalSeconds, Stopwatch.GetElapsedTime(start).TotalSeconds);
}

/// <summary>Latencies and counts of one load, summed over its turns.</summary>
sealed class Meter(int workers)
{
    public List<double>[] Latencies { get; } = Enumerable.Range(0, workers).Select(_ => new List<double>()).ToArray();
    /// <summary>Each worker's next step number; kept across turns so a player's cycle goes on.</summary>
    public int[] Next { get; init; } = new int[workers];
    public double Seconds { get; set; }
    /// <summary>Processor time of this process (driver and service together): steadier than the rate on a busy machine.</summary>
    public double CpuUs { get; set; }
    public long AllocatedBytes { get; set; }
    public double GcPauseMs { get; set; }

    private double[] Sorted => Latencies.SelectMany(l => l).OrderBy(x => x).ToArray();
    public int Count => Latencies.Sum(l => l.Count);
    public double Rate => Count / Seconds;
    public double P50 => Sorted[Count / 2];
    public double P99 => Sorted[(int)(Count * 0.99)];
    public double CpuPerOp => CpuUs / Count;
    public double KbPerOp => AllocatedBytes / 1024.0 / Count;
    /// <summary>Share of the turns' time the runtime had every thread stopped for a collection.</summary>
    public double GcPausePercent => GcPauseMs / 10.0 / Seconds;
}
