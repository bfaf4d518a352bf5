/*
 * Starts a throwaway cluster through the deploy script, loads it with game requests and prints
 * rates, latencies and cores busy, then purges it in the finally block. The order matters: the
 * tables go up first, because seeding already sends requests stamped with their version, and the
 * seeded sessions then feed the load phases. Closed and Open both walk players through Steps,
 * whose counters run on from phase to phase, and add their figures to a Result per arrangement.
 * Balance changes what nginx forwards to before a closed turn, and CpuSample pairs taken around
 * that turn give the processor figures.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;

// The backend as deploy/local-cluster runs it (PostgreSQL, nginx, N instances, the object store),
// loaded by simulated players over loopback: closed loop (each player sends its next request when
// the last is answered) for the rate with 1, 2 and 3 instances behind nginx, and open loop (arrivals
// on a fixed schedule) at one rate for every arrangement, the yardstick being one instance asked
// directly, without the balancer, in the same run. Beside the figures, where the processor time
// went (instances, PostgreSQL, nginx) names the limit.
var players = 64;
var seconds = 12;
var rounds = 3;
double? openRate = null;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--players": players = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--seconds": seconds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        // At least one round, since the count divides both the turn length and the processor
        // averages.
        case "--rounds": rounds = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture)); break;
        case "--rate": openRate = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
        default:
            Console.Error.WriteLine("options: --players N --seconds S (per arrangement, over all rounds) --rounds R --rate REQ_PER_S");
            return 2;
    }
}

var repo = FindRepo(AppContext.BaseDirectory) ?? throw new InvalidOperationException("run from inside the repository");
// The process id in the name keeps the state of concurrent runs apart.
var state = Path.Combine(Path.GetTempPath(), "velloran-bench-cluster-" + Environment.ProcessId);
// The port is (pid % 200) * 25 above 23000, so it runs from 23000 to 27975 in steps of 25: process
// 12345 gives 145 * 25 + 23000 = 26625.
var env = new Dictionary<string, string>
{
    ["VELLORAN_CLUSTER_DIR"] = state,
    ["VELLORAN_CLUSTER_PORT"] = (23000 + Environment.ProcessId % 200 * 25).ToString(CultureInfo.InvariantCulture),
    ["VELLORAN_BIN_DIR"] = AppContext.BaseDirectory.TrimEnd('/'),
};
// Uploaded as the tables' version and repeated in the body of Call, so the two must agree; being a
// constant, it can be used in the static local functions.
const int kTABLES = 900;
try
{
    // All three instances run throughout; nginx is pointed at 1, 2 or 3 of them between turns,
    // and the arrangements take turns round by round, so each meets the same moments of a
    // machine that others share.
    env["VELLORAN_CLUSTER_INSTANCES"] = "3";
    Script(repo, env, "up");
    // Splits at the first '=' so that a value may hold more of them; lines without one are
    // skipped, and a key given twice throws.
    var values = File.ReadAllLines(Path.Combine(state, "cluster.env")).Where(l => l.Contains('='))
        .ToDictionary(l => l[..l.IndexOf('=')], l => l[(l.IndexOf('=') + 1)..]);
    var address = new Uri(values["VELLORAN_CLUSTER_ADDRESS"]);
    var ports = values["VELLORAN_CLUSTER_INSTANCE_PORTS"].Split(' ');
    // The first instance's own port, which goes round nginx; Balance with n = 1 leaves this same
    // instance behind nginx, so the two arrangements differ by the balancer alone.
    var direct = new Uri($"http://127.0.0.1:{ports[0]}/");
    // One client serves the whole run. The connection limit lets up to 1000 players hold a request
    // open at once without queuing in the client, which would show up as server latency.
    using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1000, PooledConnectionLifetime = TimeSpan.FromMinutes(10) });
    await UploadTablesAsync(http, address, File.ReadAllText(values["VELLORAN_CLUSTER_ADMIN_KEY_FILE"]).Trim());
    var sessions = await SeedPlayersAsync(http, address, players, File.ReadAllText(Path.Combine(state, "secrets", "offerwall.key")).Trim());

    // The cast keeps fractions: 12 s over 3 rounds gives turns of 4 s, over 5 rounds 2.4 s.
    var turn = TimeSpan.FromSeconds((double)seconds / rounds);
    var closed = Enumerable.Range(1, 3).ToDictionary(n => n, _ => new Result());
    // These names are also the lookup keys in the rounds below, where the nginx ones are built
    // again by the same expression; a difference in wording would throw there.
    var open = new Dictionary<string, Result> { ["one instance, no balancer"] = new() };
    for (var n = 1; n <= 3; n++) open[$"nginx, {n} instance{(n > 1 ? "s" : "")}"] = new();
    // The open-loop rate: half of what one instance carries through nginx, unless given.
    Balance(state, ports, 1);
    // Warm-up whose result is dropped, so first connections and first use stay out of the probe
    // that sets the rate.
    await Closed(http, address, sessions, TimeSpan.FromSeconds(2), new Result());
    var probe = new Result();
    await Closed(http, address, sessions, TimeSpan.FromSeconds(2), probe);
    // Halves the probed rate and rounds it to a multiple of 50, with 100 as the floor: 1930 req/s
    // gives 965, then 19.3 steps, then 950.
    var rate = openRate ?? Math.Max(100, Math.Round(probe.Rate * 0.5 / 50) * 50);
    for (var r = 0; r < rounds; r++)
    {
        await Open(http, direct, sessions, turn, rate, open["one instance, no balancer"]);
        for (var n = 1; n <= 3; n++)
        {
            Balance(state, ports, n);
            // Taken after Balance, so the reload and its pause are outside the interval. All
            // instances are counted, including those nginx does not forward to in this turn.
            var cpu = CpuSample.Take(state, ports.Length);
            await Closed(http, address, sessions, turn, closed[n]);
            // Stores this turn's cores busy as one more term of a sum, which Average(rounds) later
            // turns into a mean. The open turn that follows is not sampled.
            closed[n].Cpu.Add(CpuSample.Take(state, ports.Length).Minus(cpu));
            await Open(http, address, sessions, turn, rate, open[$"nginx, {n} instance{(n > 1 ? "s" : "")}"]);
        }
    }

    var machine = Environment.ProcessorCount;
    Console.WriteLine($"cluster bench: {players} players, {rounds} rounds of {turn.TotalSeconds:F1} s turns per arrangement, {machine} cores, load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]} at the end");
    Console.WriteLine("closed loop through nginx (the players' game cycle):");
    foreach (var (n, r) in closed)
    {
        var c = r.Cpu.Average(rounds);
        Console.WriteLine($"  {n} instance{(n > 1 ? "s" : " ")} : {r.Rate,7:F0} req/s  p50 {r.P50,6:F2} ms  p99 {r.P99,6:F2} ms  x{r.Rate / closed[1].Rate:F2} of one   "
            + $"cores busy: instances {c.Instances:F1}, postgres {c.Postgres:F1}, nginx {c.Nginx:F1}, this driver {c.Driver:F1}, whole machine {c.Machine:F1}   errors {r.Errors}");
    }
    Console.WriteLine($"open loop at {rate:F0} req/s:");
    var yard = open["one instance, no balancer"];
    foreach (var (name, r) in open)
        Console.WriteLine($"  {name,-26}: p50 {r.P50,6:F2} ms  p99 {r.P99,6:F2} ms  p50 {r.P50 - yard.P50:+0.00;-0.00} ms over one instance without the balancer (limit +1 ms)   errors {r.Errors}");
    // The verdict rests on the closed-loop turns with 3 instances, averaged over the rounds.
    var last = closed[3].Cpu.Average(rounds);
    var parts = new[] { ("the instances", last.Instances), ("PostgreSQL", last.Postgres), ("nginx", last.Nginx) };
    var busiest = parts.MaxBy(x => x.Item2);
    // The tests run in order and the first match wins: machine over 80% busy or load average above
    // the core count, then PostgreSQL using at least as much as the instances, then nginx above
    // 1.8 of its 2 workers. On 8 cores, 6.8 busy exceeds 6.4 and names the cores; with 5.0 busy, a
    // load of 4, PostgreSQL at 2.1 and the instances at 1.9, it names the database.
    Console.WriteLine($"limit: with 3 instances the whole machine had {last.Machine:F1} of {machine} cores busy ({last.Instances + last.Postgres + last.Nginx + last.Driver:F1} of them this cluster and driver), the most of the cluster's in {busiest.Item1} ({busiest.Item2:F1}); "
        + (last.Machine > machine * 0.8 || Load() > machine ? $"this machine's cores are the limit (load average {Load():F1} on {machine} cores)" : last.Postgres >= last.Instances ? "the database is the limit" : last.Nginx > 0.9 * 2 ? "the balancer (2 workers) is the limit" : "no part is saturated"));
    return 0;
}
finally
{
    // Runs after a failure too, including a failed "up". An error from the script is printed
    // instead of thrown, so it cannot replace the exception already on its way out.
    try { Script(repo, env, "down", "--purge"); } catch (InvalidOperationException e) { Console.Error.WriteLine(e.Message); }
}

// The first field of /proc/loadavg is the one-minute average.
static double Load() => double.Parse(File.ReadAllText("/proc/loadavg").Split(' ')[0], CultureInfo.InvariantCulture);

static string? FindRepo(string from)
{
    // Climbs from the given folder to the file system root and takes the nearest ancestor holding
    // the deploy script; null if there is none, which the caller turns into an exception.
    for (var d = new DirectoryInfo(from); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "deploy", "local-cluster"))) return d.FullName;
    return null;
}

static void Script(string repo, Dictionary<string, string> env, params string[] args)
{
    var info = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
    info.ArgumentList.Add(Path.Combine(repo, "deploy", "local-cluster"));
    foreach (var a in args) info.ArgumentList.Add(a);
    // Added on top of the environment inherited from this process, replacing entries of the same
    // name.
    foreach (var (k, v) in env) info.Environment[k] = v;
    using var p = Process.Start(info)!;
    // Both pipes are read while the script runs, since a full one would block it and WaitForExit
    // would not return. The texts are waited for only on failure, so a background process still
    // holding the pipes does not delay a successful call.
    var output = p.StandardOutput.ReadToEndAsync();
    var errors = p.StandardError.ReadToEndAsync();
    p.WaitForExit();
    if (p.ExitCode != 0) throw new InvalidOperationException($"local-cluster {string.Join(' ', args)}: {output.Result}{errors.Result}");
}

// The bench's own small tables (those of bench/Velloran.Bench.Server) as a server version of their own.
static async Task UploadTablesAsync(HttpClient http, Uri address, string adminKey)
{
    var tables = new JsonObject();
    // Each table goes in as a string holding the file's JSON text, not as a nested object, under
    // the file's name without its extension.
    foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Tables"), "*.json"))
        tables[Path.GetFileNameWithoutExtension(file)] = File.ReadAllText(file);
    using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(address, "v1/functions/uploadServerData"))
    {
        Content = new StringContent(new JsonObject { ["SERVER_VERSION"] = kTABLES, ["TABLE"] = tables }.ToJsonString(), Encoding.UTF8, "text/plain"),
    };
    request.Headers.Add("X-Admin-Key", adminKey);
    using var response = await http.SendAsync(request);
    var text = await response.Content.ReadAsStringAsync();
    // Success is judged by the answer's body, not by the HTTP status.
    if (!text.Contains("\"OK\"", StringComparison.Ordinal)) throw new InvalidOperationException("tables refused: " + text);
}

static async Task<List<(string, string)>> SeedPlayersAsync(HttpClient http, Uri address, int players, string offerwallKey)
{
    // Players are created concurrently, but WhenAll returns them in index order, so a place in the
    // list is a stable player number for Steps.Next.
    var list = await Task.WhenAll(Enumerable.Range(0, players).Select(async i =>
    {
        using var res = await http.PostAsync(new Uri(address, "v1/auth/anonymous"), new StringContent("{\"DEVICE_SECRET\":\"cluster-bench-" + i + "-" + Guid.NewGuid().ToString("N") + "\"}", Encoding.UTF8, "application/json"));
        var s = JsonNode.Parse(await res.Content.ReadAsStringAsync())!;
        var uuid = (string)s["UUID"]!;
        var token = (string)s["ID_TOKEN"]!;
        // The credit must be accepted before the shop call below collects it; a player whose
        // collection shows no item stops the bench here, before anything is measured.
        using var credit = new HttpRequestMessage(HttpMethod.Post, new Uri(address, "v1/offerwall/credit"))
        {
            Content = new StringContent($"{{\"UUID\":\"{uuid}\",\"NAME\":\"bench\",\"REWARD\":1000000,\"TRANSACTION_ID\":\"{uuid}-seed\"}}", Encoding.UTF8, "application/json"),
        };
        credit.Headers.Add("X-Offerwall-Key", offerwallKey);
        (await http.SendAsync(credit)).EnsureSuccessStatusCode();
        var collected = await Call(http, address, uuid, token, uuid + "-seed", "shop", 4, ",\"NAME\":\"bench\",\"REWARD\":1");
        if (!collected.Contains("\"OBTAIN_ITEM\"", StringComparison.Ordinal)) throw new InvalidOperationException("no credit: " + collected);
        return (uuid, token);
    }));
    return list.ToList();
}

static async Task<string> Call(HttpClient http, Uri address, string uuid, string token, string key, string fn, int api, string extra)
{
    var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture);
    // The extra text is spliced in unescaped, so it must be empty or start with a comma followed
    // by valid JSON members.
    var body = $"{{\"UUID\":\"{uuid}\",\"LOCAL_DT\":\"{now}\",\"API_TYPE\":{api},\"SERVER_VERSION\":{kTABLES}{extra}}}";
    using var req = new HttpRequestMessage(HttpMethod.Post, new Uri(address, "v1/functions/" + fn)) { Content = new StringContent(body, Encoding.UTF8, "text/plain") };
    req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
    // The caller owns the key's uniqueness: a key used again would mark the request as a repeat of
    // an earlier one, not as new work.
    req.Headers.Add("Idempotency-Key", key);
    using var res = await http.SendAsync(req);
    return await res.Content.ReadAsStringAsync();
}

// One step of a player's cycle: every one of them is granted by the rules (spends, grants, mail, rounds).
static Task<string> Step(HttpClient http, Uri address, (string Uuid, string Token) p, int n)
{
    var steps = Steps.All;
    // The step wraps round the cycle while the key carries the unwrapped n: n = 13 sends entry 3,
    // the shop request for index 3501, under a key ending in "-13", so the next lap's key differs.
    var s = steps[n % steps.Length];
    return Call(http, address, p.Uuid, p.Token, p.Uuid + "-" + Steps.Run + "-" + n, s.Fn, s.Api, s.Extra);
}

static async Task Closed(HttpClient http, Uri address, List<(string, string)> sessions, TimeSpan span, Result result)
{
    // One clock for all players. It is checked before a request is sent, so requests in flight at
    // the end still finish and count.
    var stop = Stopwatch.StartNew();
    await Task.WhenAll(sessions.Select((p, w) => Task.Run(async () =>
    {
        // Kept per player and merged once at the end, so the players do not contend for the lock
        // while being timed.
        var lat = new List<double>();
        while (stop.Elapsed < span)
        {
            var t0 = Stopwatch.GetTimestamp();
            var text = await Step(http, address, p, Steps.Next(w));
            lat.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            // Matches the start of the code, so 5, 50 and 503 all count as errors. The request's
            // latency stays in the figures either way.
            if (text.Contains("\"CODE\":5", StringComparison.Ordinal) || text.Contains("\"CODE\":2", StringComparison.Ordinal)) Interlocked.Increment(ref result.Errors);
        }
        lock (result.Latencies) result.Latencies.AddRange(lat);
    })));
    // Adds the real elapsed time, including the overrun of the last requests, so that the rate
    // over several turns stays requests divided by time spent. Written after the players have
    // finished, hence without a lock.
    result.Seconds += stop.Elapsed.TotalSeconds;
}

// Arrivals due on a fixed schedule per player; a latency counts from when its request was due.
static async Task Open(HttpClient http, Uri address, List<(string, string)> sessions, TimeSpan span, double rate, Result result)
{
    // The gap between one player's requests: 64 players at 800 req/s give 0.08 s each.
    var interval = TimeSpan.FromSeconds(sessions.Count / rate);
    var start = Stopwatch.GetTimestamp();
    await Task.WhenAll(sessions.Select((p, w) => Task.Run(async () =>
    {
        var lat = new List<double>();
        for (var k = 0; ; k++)
        {
            // Spreads the players evenly over one gap. With 64 players and an 80 ms gap, player 16
            // starts 20 ms in, and its request k = 2 is due at 180 ms.
            var due = interval * (k + (double)w / sessions.Count);
            if (due >= span) break;
            // A negative wait means the previous answer came after this request was due. It is
            // then sent at once, and the delay shows in its latency instead of thinning out the
            // load.
            var wait = due - Stopwatch.GetElapsedTime(start);
            if (wait > TimeSpan.Zero) await Task.Delay(wait);
            var text = await Step(http, address, p, Steps.Next(w));
            lat.Add((Stopwatch.GetElapsedTime(start) - due).TotalMilliseconds);
            if (text.Contains("\"CODE\":5", StringComparison.Ordinal) || text.Contains("\"CODE\":2", StringComparison.Ordinal)) Interlocked.Increment(ref result.Errors);
        }
        lock (result.Latencies) result.Latencies.AddRange(lat);
    })));
    result.Seconds += Math.Max(span.TotalSeconds, Stopwatch.GetElapsedTime(start).TotalSeconds);
}

// Points nginx at the first n instances and lets the old workers finish.
static void Balance(string state, string[] ports, int n)
{
    var conf = Path.Combine(state, "nginx");
    // Overwrites the whole list, so a smaller n also takes instances out. The ports keep their
    // order, so the first instance is in every arrangement.
    File.WriteAllLines(Path.Combine(conf, "velloran-backends.conf"), ports.Take(n).Select(p => $"server 127.0.0.1:{p} max_fails=1 fail_timeout=5s;"));
    // The same prefix and configuration as the cluster's own nginx, so the signal reaches that
    // master and not another nginx on the machine.
    using var reload = Process.Start("nginx", new[] { "-p", conf, "-c", Path.Combine(conf, "nginx.conf"), "-e", Path.Combine(state, "logs", "nginx-error.log"), "-s", "reload" })!;
    reload.WaitForExit();
    // The reload command returns once the master is signalled, before the new workers have taken
    // over; without the pause a turn could begin on the old list.
    Thread.Sleep(1000);
}

/// <summary>The players' game cycle and where each player is in it.</summary>
static class Steps
{
    /// <summary>
    /// Array order is sending order. A non-empty Extra starts with a comma because Call places it
    /// directly after another member.
    /// </summary>
    public static readonly (string Fn, int Api, string Extra)[] All =
    {
        ("user", 1, ""),
        ("story", 5, ",\"INDEX\":1"),
        ("story", 1, ",\"INDEX\":1,\"SELECT\":\"\""),
        ("shop", 1, ",\"INDEX\":3501"),
        ("shop", 1, ",\"INDEX\":100"),
        ("mail", 2, ""),
        ("mail", 3, ""),
        ("story", 5, ",\"INDEX\":2"),
        ("story", 1, ",\"INDEX\":2,\"SELECT\":\"\""),
        ("story", 6, ",\"NAME\":\"Bench\""),
    };

    /// <summary>
    /// Part of the idempotency keys, which sets this run's requests apart from those of other runs.
    /// </summary>
    public static readonly string Run = Guid.NewGuid().ToString("N")[..8];
    /// <summary>
    /// Indexed by the player's place in the session list, so the array's length bounds the number
    /// of players. No lock is needed: one task at a time advances a given entry, as phases are
    /// awaited one after another.
    /// </summary>
    private static readonly int[] s_Next = new int[4096];

    /// <summary>
    /// Returns the value before the increment. Counters are not reset between phases, so a turn
    /// resumes the cycle where the last one, warm-up included, left it.
    /// </summary>
    public static int Next(int player) => s_Next[player]++;
}

/// <summary>
/// Gathers one arrangement's figures over all its turns; Closed and Open add to it, and the derived
/// values are read once the load has stopped.
/// </summary>
sealed class Result
{
    /// <summary>
    /// Doubles as the lock under which players merge their lists.
    /// </summary>
    public List<double> Latencies { get; } = new();
    public double Seconds;
    /// <summary>
    /// A field, because Interlocked.Increment needs a reference to it.
    /// </summary>
    public long Errors;
    public CpuSample Cpu = new();
    /// <summary>
    /// Sorts a fresh copy at each read, so P50 and P99 each pay for a sort.
    /// </summary>
    private double[] Sorted => Latencies.OrderBy(x => x).ToArray();
    public double Rate => Latencies.Count / Seconds;
    public double P50 => Sorted[Latencies.Count / 2];
    /// <summary>
    /// Takes the element at the truncated index, without interpolation: of 1000 latencies, index
    /// 990, the 991st smallest. Like P50, it needs at least one latency.
    /// </summary>
    public double P99 => Sorted[(int)(Latencies.Count * 0.99)];
}

/// <summary>Processor time so far of the cluster's processes, and a difference of two as cores busy.</summary>
sealed class CpuSample
{
    /// <summary>
    /// The unit depends on where the sample came from: processor seconds from Take, cores busy from
    /// Minus, and a sum of cores once Add has been used.
    /// </summary>
    public double Instances, Postgres, Nginx, Driver, Machine;
    /// <summary>
    /// Set on construction, which in Take comes before the /proc reads. Minus uses it as the
    /// sample's time, so it has meaning for samples from Take, not for differences.
    /// </summary>
    private readonly long m_At = Stopwatch.GetTimestamp();

    public static CpuSample Take(string state, int instances)
    {
        var s = new CpuSample();
        var run = Path.Combine(state, "run");
        // The pid files are numbered from 1, while the ports array starts at 0.
        for (var i = 1; i <= instances; i++)
            s.Instances += Ticks(File.ReadAllText(Path.Combine(run, $"instance-{i}.pid")).Trim());
        // Directories in /proc with all-digit names are the running processes. One may end between
        // the listing and the reads below, and is then skipped.
        foreach (var dir in Directory.GetDirectories("/proc").Select(Path.GetFileName).Where(d => d!.All(char.IsAsciiDigit)))
        {
            string comm;
            try { comm = File.ReadAllText($"/proc/{dir}/comm").Trim(); } catch (IOException) { continue; } catch (UnauthorizedAccessException) { continue; }
            string cmd;
            try { cmd = File.ReadAllText($"/proc/{dir}/cmdline"); } catch (IOException) { continue; }
            // The pid file is checked first because IsUnder reads it. The nginx master is
            // recognised by the state folder on its command line, its workers by their parent.
            if (comm == "postgres" && File.Exists(Path.Combine(state, "pg", "postmaster.pid")) && IsUnder(dir!, state)) s.Postgres += Ticks(dir!);
            else if (comm == "nginx" && cmd.Contains(state, StringComparison.Ordinal) || comm == "nginx" && IsChildOfNginx(dir!, state)) s.Nginx += Ticks(dir!);
        }
        s.Driver = Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;
        // Every process of the machine: user, nice, system, irq, softirq, steal of the "cpu" line, in 1/100 s.
        var cpu = File.ReadLines("/proc/stat").First().Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // Field 0 is the "cpu" label; fields 4 and 5, idle and iowait, are left out so that
        // waiting does not count as busy.
        s.Machine = new[] { 1, 2, 3, 6, 7, 8 }.Sum(i => long.Parse(cpu[i], CultureInfo.InvariantCulture)) / 100.0;
        return s;
    }

    // A PostgreSQL backend's command line names its cluster only in the postmaster; take the children too.
    private static bool IsUnder(string pid, string state)
    {
        // The first line of postmaster.pid holds the postmaster's process id.
        var postmaster = File.ReadLines(Path.Combine(state, "pg", "postmaster.pid")).First().Trim();
        return pid == postmaster || Parent(pid) == postmaster;
    }

    private static bool IsChildOfNginx(string pid, string state)
    {
        var file = Path.Combine(state, "run", "nginx.pid");
        return File.Exists(file) && Parent(pid) == File.ReadAllText(file).Trim();
    }

    private static string? Parent(string pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            // The process name in parentheses may itself hold spaces or brackets, so counting
            // starts after the last one: "812 (nginx) S 800 ..." leaves "S 800 ...", whose second
            // field is the parent, 800.
            return stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[1];
        }
        catch (IOException) { return null; }
    }

    private static double Ticks(string pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            // Counted from the state field as 0, like in Parent. Values of 250 and 50 ticks give
            // 3.0 s; a process that has gone gives 0.
            var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            // utime and stime, in clock ticks of 1/100 s.
            return (long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture)) / 100.0;
        }
        catch (IOException) { return 0; }
    }

    public CpuSample Minus(CpuSample before)
    {
        // Divides by the time between the two samples: 6 s of processor time gained over 4 s is
        // 1.5 cores busy.
        var seconds = Stopwatch.GetElapsedTime(before.m_At, m_At).TotalSeconds;
        return new CpuSample
        {
            Instances = (Instances - before.Instances) / seconds,
            Postgres = (Postgres - before.Postgres) / seconds,
            Nginx = (Nginx - before.Nginx) / seconds,
            Driver = (Driver - before.Driver) / seconds,
            Machine = (Machine - before.Machine) / seconds,
        };
    }

    /// <summary>
    /// Changes this sample in place, whereas Minus and Average return new ones.
    /// </summary>
    public void Add(CpuSample other)
    {
        Instances += other.Instances;
        Postgres += other.Postgres;
        Nginx += other.Nginx;
        Driver += other.Driver;
        Machine += other.Machine;
    }

    public CpuSample Average(int count) => new()
    {
        Instances = Instances / count, Postgres = Postgres / count, Nginx = Nginx / count, Driver = Driver / count, Machine = Machine / count,
    };
}
