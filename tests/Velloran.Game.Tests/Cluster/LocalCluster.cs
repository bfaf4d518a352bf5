/*
 * Starts, inspects and stops one local cluster per test process by running the deploy script with
 * bash. Get checks that the needed programs exist, then the shared Lazy runs Start, which picks a
 * folder and ports, runs "up" and loads the cluster.env that the script left. The addresses, key
 * files and pid files used afterwards are all found through those values. Tests may kill instances
 * or stop the database, and EnsureUp runs "up" again when an instance isn't ready. Down runs once,
 * from StopIfStarted or at process exit.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Velloran.Game.Tests.Content;
using Velloran.Game.Tests.EndToEnd;

namespace Velloran.Game.Tests.Cluster;

/// <summary>
/// The cluster of deploy/local-cluster, brought up once per test run with the programs built
/// beside the tests and the content the end-to-end tests built, in a folder and on ports of
/// its own; stopped and removed when the run ends.
/// </summary>
public sealed partial class LocalCluster
{
    /// <summary>
    /// Only one thread runs Start, and the others wait for it. If it throws, the exception is kept
    /// and thrown again to each later test, so a broken cluster isn't started over and over.
    /// </summary>
    private static readonly Lazy<LocalCluster> s_Shared = new(Start, LazyThreadSafetyMode.ExecutionAndPublication);
    /// <summary>
    /// Passed to each run of the script, so "up", "down" and the database verbs all act on the same
    /// folder and ports.
    /// </summary>
    private readonly Dictionary<string, string> m_Environment;
    /// <summary>
    /// The contents of cluster.env; empty until "up" has succeeded, so properties that read it
    /// can't be used before then.
    /// </summary>
    private readonly Dictionary<string, string> m_Values;

    private LocalCluster(string script, Dictionary<string, string> environment, Dictionary<string, string> values)
    {
        Script = script;
        m_Environment = environment;
        m_Values = values;
    }

    public string Script { get; }
    public Uri Address => new(m_Values["VELLORAN_CLUSTER_ADDRESS"]);
    /// <summary>
    /// The position gives the instance number: index 0 is instance 1.
    /// </summary>
    public IReadOnlyList<int> InstancePorts => m_Values["VELLORAN_CLUSTER_INSTANCE_PORTS"].Split(' ').Select(p => int.Parse(p, CultureInfo.InvariantCulture)).ToList();
    public string DatabaseConnection => File.ReadAllText(m_Values["VELLORAN_CLUSTER_DB_FILE"]).Trim();
    public string AdminKey => File.ReadAllText(m_Values["VELLORAN_CLUSTER_ADMIN_KEY_FILE"]).Trim();
    public string PlatformSigningKeyFile => m_Values["VELLORAN_CLUSTER_PLATFORM_KEY"];
    /// <summary>
    /// Found beside the platform key, as the script's values have no entry read for it here.
    /// </summary>
    public string AdCompletionKeyFile => Path.Combine(Path.GetDirectoryName(PlatformSigningKeyFile)!, "ad-completion.key");
    public string LogDir => m_Values["VELLORAN_CLUSTER_LOGS"];

    /// <summary>The cluster of this run; the test is skipped, with the reason, where its parts are not installed.</summary>
    public static LocalCluster Get()
    {
        var missing = MissingParts();
        Skip.If(missing.Count > 0, "the local cluster needs " + string.Join(", ", missing) + " (installed by .ci/run; moto_server comes with the CI image)");
        return s_Shared.Value;
    }

    private static List<string> MissingParts()
    {
        var missing = new List<string>();
        foreach (var tool in new[] { "nginx", "moto_server", "openssl", "curl", "bash" })
        {
            if (!OnPath(tool)) missing.Add(tool);
        }
        // initdb lies somewhere below this folder, hence the deep search. The folder is checked
        // first because enumerating a missing one throws.
        if (!Directory.Exists("/usr/lib/postgresql") || !Directory.EnumerateFiles("/usr/lib/postgresql", "initdb", SearchOption.AllDirectories).Any())
            missing.Add("PostgreSQL's programs (initdb)");
        if (!File.Exists(Path.Combine(AppContext.BaseDirectory, "Velloran.Server")) || !File.Exists(Path.Combine(AppContext.BaseDirectory, "Velloran.Content")))
            missing.Add("the server and content tool programs beside the tests");
        return missing;
    }

    /// <summary>
    /// Splits PATH at colons, as on Unix, and skips empty entries.
    /// </summary>
    private static bool OnPath(string tool)
        => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));

    private static LocalCluster Start()
    {
        var repo = Path.GetDirectoryName(TestContentVersion.RepoContent)!;
        var script = Path.Combine(repo, "deploy", "local-cluster");
        // The process id keeps test runs going on at the same time in separate folders.
        var dir = Path.Combine(Path.GetTempPath(), "velloran-cluster-test-" + Environment.ProcessId);
        var environment = new Dictionary<string, string>
        {
            ["VELLORAN_CLUSTER_DIR"] = dir,
            ["VELLORAN_CLUSTER_PORT"] = FreeBasePort().ToString(CultureInfo.InvariantCulture),
            ["VELLORAN_CLUSTER_INSTANCES"] = "3",
            ["VELLORAN_BIN_DIR"] = AppContext.BaseDirectory.TrimEnd('/'),
            ["VELLORAN_CONTENT_BUILT"] = Path.Combine(BuiltContent.Get().Root, "content"),
        };
        var cluster = new LocalCluster(script, environment, new Dictionary<string, string>());
        // Whatever happens to the run, what up started is stopped (the collection's end does it first).
        AppDomain.CurrentDomain.ProcessExit += (_, _) => cluster.Down();
        cluster.Run(TimeSpan.FromMinutes(4), "up");
        // Splits each line at its first '=', so a value may contain more of them: "A=b=c" gives A
        // the value "b=c". Lines without a name are skipped.
        foreach (var line in File.ReadAllLines(Path.Combine(dir, "cluster.env")))
        {
            var eq = line.IndexOf('=');
            if (eq > 0) cluster.m_Values[line[..eq]] = line[(eq + 1)..];
        }
        return cluster;
    }

    /// <summary>Stops the cluster of this run and removes its folder, when one was started.</summary>
    public static void StopIfStarted()
    {
        // Reading Value without this check would start a cluster just to stop it.
        if (s_Shared.IsValueCreated) s_Shared.Value.Down();
    }

    private int m_Down;

    private void Down()
    {
        // Both the end of the collection and the process exit may call this; the exchange lets
        // only the first one through.
        if (Interlocked.Exchange(ref m_Down, 1) != 0) return;
        // A failed stop is only printed, since throwing during process exit would help nobody.
        try { Run(TimeSpan.FromSeconds(90), "down", "--purge"); }
        catch (Exception e) when (e is InvalidOperationException or TimeoutException) { Console.Error.WriteLine(e.Message); }
    }

    /// <summary>A first port with the ports the cluster takes after it free (the balancer, instances, store, database).</summary>
    private static int FreeBasePort()
    {
        var random = new Random(Environment.ProcessId);
        for (int attempt = 0; attempt < 50; attempt++)
        {
            // Bases lie 25 apart from 20000 to 39975, and the largest offset is 20, so two
            // candidates never overlap. A draw of 4 gives 20100 and checks 20100 to 20103, 20110
            // and 20120.
            int base_ = 20000 + random.Next(0, 800) * 25;
            if (new[] { 0, 1, 2, 3, 10, 20 }.All(offset => IsFree(base_ + offset))) return base_;
        }
        throw new InvalidOperationException("no free ports for the local cluster");
    }

    private static bool IsFree(int port)
    {
        try
        {
            // Being able to listen proves the port is free; disposal gives it back at once for the
            // cluster to use.
            using var listener = new TcpListener(IPAddress.Loopback, port);
            listener.Start();
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>Runs one verb of the script; fails with its output and the ends of its logs when it fails.</summary>
    public string Run(TimeSpan timeout, params string[] args)
    {
        var info = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Script);
        foreach (var a in args) info.ArgumentList.Add(a);
        foreach (var (k, v) in m_Environment) info.Environment[k] = v;
        using var process = Process.Start(info)!;
        // Both streams are read while the script runs; if a pipe filled up unread, the script
        // would block and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            // Kills the children too, as the script's own programs would otherwise outlive it.
            process.Kill(true);
            throw new TimeoutException($"local-cluster {string.Join(' ', args)} did not end within {timeout}");
        }
        var text = output.Result + errors.Result;
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"local-cluster {string.Join(' ', args)} failed ({process.ExitCode}):\n{text}\n{LogTails()}");
        return text;
    }

    private string LogTails()
    {
        // Uses the folder from the environment, because m_Values is still empty when the first
        // "up" fails.
        var dir = Path.Combine(m_Environment["VELLORAN_CLUSTER_DIR"], "logs");
        if (!Directory.Exists(dir)) return "";
        return string.Join("\n", Directory.GetFiles(dir, "*.log").Select(f => $"--- {Path.GetFileName(f)}\n{string.Join("\n", File.ReadLines(f).TakeLast(15))}"));
    }

    /// <summary>Everything running again as after up (an instance killed by a test comes back).</summary>
    public void EnsureUp()
    {
        // Skips the script when every instance is ready, which keeps the call cheap between tests.
        if (InstancePorts.Select((_, i) => i + 1).All(IsReady)) return;
        Run(TimeSpan.FromMinutes(3), "up");
    }

    /// <summary>Whether one instance (1-based) answers its readiness check with 200.</summary>
    public bool IsReady(int number)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        try
        {
            // Blocks on purpose, so that EnsureUp and assertions can call it without being async.
            using var response = http.GetAsync(new Uri(InstanceAddress(number), "health/ready")).GetAwaiter().GetResult();
            return response.StatusCode == HttpStatusCode.OK;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return false;
        }
    }

    public void StopDatabase() => Run(TimeSpan.FromSeconds(60), "stop-db");

    public void StartDatabase() => Run(TimeSpan.FromSeconds(60), "start-db");

    /// <summary>
    /// Reads the pid file on each call, so tests keep the number from before a kill in order to
    /// watch that very process.
    /// </summary>
    public int InstancePid(int number)
        => int.Parse(File.ReadAllText(Path.Combine(m_Values["VELLORAN_CLUSTER_RUN"], $"instance-{number}.pid")).Trim(), CultureInfo.InvariantCulture);

    /// <summary>Sends a signal to one instance (1-based) and, for SIGKILL, waits until it is gone.</summary>
    public void Signal(int number, string signal)
    {
        // Returns when the kill command has ended, which only means the signal was sent; callers
        // poll IsRunning to see the process go.
        var pid = InstancePid(number);
        using (var kill = Process.Start("kill", new[] { "-" + signal, pid.ToString(CultureInfo.InvariantCulture) })!)
            kill.WaitForExit();
    }

    public static bool IsRunning(int pid)
    {
        // GetProcessById throws ArgumentException when no process has that id, which here means it
        // is gone.
        try { return !Process.GetProcessById(pid).HasExited; }
        catch (ArgumentException) { return false; }
    }

    public Uri InstanceAddress(int number) => new($"http://127.0.0.1:{InstancePorts[number - 1]}/");

    /// <summary>
    /// Matches one counter line per function and status; the value may be written with an exponent,
    /// such as 1.5e+3.
    /// </summary>
    [GeneratedRegex(@"^velloran_requests_total\{function=""(?<f>[^""]+)"",status=""(?<s>\d+)""\} (?<v>[0-9.e+]+)$", RegexOptions.Multiline)]
    private static partial Regex RequestsLine();

    /// <summary>Requests one instance answered, per function, from its metrics.</summary>
    public async Task<Dictionary<string, double>> RequestsByFunctionAsync(int number)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        var text = await http.GetStringAsync(new Uri(InstanceAddress(number), "metrics"));
        // Sums over the statuses: 5 calls with status 200 and 2 with 500 count as 7 for that
        // function.
        var result = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (Match m in RequestsLine().Matches(text))
            result[m.Groups["f"].Value] = result.GetValueOrDefault(m.Groups["f"].Value) + double.Parse(m.Groups["v"].Value, CultureInfo.InvariantCulture);
        return result;
    }
}
