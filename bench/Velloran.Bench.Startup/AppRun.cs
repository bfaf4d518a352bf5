using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Velloran.Bench.Startup;

/// <summary>One start of the real program in its window, its log read as it grows; times come from the log's own stamps.</summary>
internal sealed partial class AppRun : IDisposable
{
    private readonly Process m_Process;
    private readonly string m_Log;

    public DateTime Started { get; }
    public string DataDir { get; }

    private AppRun(Process process, string dataDir, DateTime started)
    {
        m_Process = process;
        DataDir = dataDir;
        Started = started;
        m_Log = Path.Combine(dataDir, "logs", "velloran.log");
    }

    public static string AppDll => Path.Combine(AppContext.BaseDirectory, "app", "Velloran.dll");

    /// <summary>With --app DIR: the published folder's own program, started in place of the built app for every figure.</summary>
    public static string? PublishedProgram { get; set; }

    /// <summary>The program a published folder starts a player's game with.</summary>
    public static string ProgramIn(string folder) => Path.Combine(Path.GetFullPath(folder), OperatingSystem.IsWindows() ? "Velloran.exe" : "Velloran");

    public Process Process => m_Process;

    /// <summary>Starts the built app, or with <paramref name="program"/> a published folder's own program; <paramref name="extra"/> are further arguments.</summary>
    public static AppRun Start(string dataDir, int width, int height, string? program = null, params string[] extra)
    {
        program ??= PublishedProgram;
        var psi = new ProcessStartInfo(program ?? "dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        if (program is null) { psi.ArgumentList.Add("exec"); psi.ArgumentList.Add(AppDll); }
        foreach (var a in new[] { "--data-dir", dataDir, "--window", $"{width}x{height}" }) psi.ArgumentList.Add(a);
        foreach (var a in extra) psi.ArgumentList.Add(a);
        psi.Environment["VELLORAN_LOG_LEVEL"] = "Debug";
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        // A warm start reuses the folder: the last run's log must not answer for this one.
        var log = Path.Combine(dataDir, "logs", "velloran.log");
        if (File.Exists(log)) File.Delete(log);
        var started = DateTime.Now;
        var p = Process.Start(psi) ?? throw new InvalidOperationException("the app did not start");
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return new AppRun(p, dataDir, started);
    }

    /// <summary>Wall time of the program started with --help, which prints its usage and ends.</summary>
    public static double TimeHelp()
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "exec", AppDll, "--help" }) psi.ArgumentList.Add(a);
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("the app did not start");
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return watch.Elapsed.TotalMilliseconds;
    }

    public string LogText()
    {
        try
        {
            using var fs = new FileStream(m_Log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return new StreamReader(fs).ReadToEnd();
        }
        catch (IOException) { return ""; }
    }

    [GeneratedRegex(@"^(\d\d:\d\d:\d\d\.\d\d\d) ", RegexOptions.Multiline)]
    private static partial Regex Stamp();

    /// <summary>Waits for a log line matching the pattern; answers the time written on that line.</summary>
    public DateTime WaitForLine(string pattern, TimeSpan timeout, Action? whileWaiting = null)
    {
        var re = new Regex(@"^(\d\d:\d\d:\d\d\.\d\d\d) .*" + pattern, RegexOptions.Multiline);
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            var m = re.Match(LogText());
            if (m.Success) return At(m.Groups[1].Value);
            if (m_Process.HasExited) break;
            whileWaiting?.Invoke();
            Thread.Sleep(20);
        }
        throw new TimeoutException($"no log line /{pattern}/ within {timeout.TotalSeconds:0} s:\n{LogText()}");
    }

    /// <summary>Whether a layer was pushed and not popped since (by the log's push and pop lines).</summary>
    public bool Opened(string layer)
    {
        var text = LogText();
        int pushed = text.LastIndexOf("push " + layer + "\n", StringComparison.Ordinal), popped = text.LastIndexOf("pop " + layer + "\n", StringComparison.Ordinal);
        return pushed >= 0 && popped < pushed;
    }

    /// <summary>The stamp of the last line matching the pattern before <paramref name="before"/>.</summary>
    public DateTime? LastLineBefore(string pattern, DateTime before)
    {
        var re = new Regex(@"^(\d\d:\d\d:\d\d\.\d\d\d) .*" + pattern, RegexOptions.Multiline);
        DateTime? last = null;
        foreach (Match m in re.Matches(LogText()))
        {
            var t = At(m.Groups[1].Value);
            if (t <= before) last = t;
        }
        return last;
    }

    // The log writes the local time of day; the run is far shorter than a day.
    private DateTime At(string stamp)
    {
        var time = TimeSpan.ParseExact(stamp, @"hh\:mm\:ss\.fff", CultureInfo.InvariantCulture);
        var t = Started.Date + time;
        if (t < Started.AddHours(-1)) t = t.AddDays(1);
        return t;
    }

    public void Dispose()
    {
        try { if (!m_Process.HasExited) { m_Process.Kill(entireProcessTree: true); m_Process.WaitForExit(5000); } }
        catch (InvalidOperationException) { }
        m_Process.Dispose();
    }
}
