/*
 * Prints one row per idle scene through Line, then the memory breakdowns that Line has put aside
 * in s_Breakdowns. Bare measures the baseline windows, while Take measures a running app; both
 * wait out kSPAN in ProcessCost.CpuOver and read memory from /proc, so this runs on Linux. Measure
 * fixes the order: the baselines first, then a start that answers the first-run questions, then a
 * warm start in the same folder for title and lobby, then one fresh start for each of the
 * StoryLines.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;

namespace Velloran.Bench.Startup;

/// <summary>
/// What the game costs while nobody touches it: CPU seconds over 10 s at the title, in the
/// lobby and on a story line, and the peak resident memory from start to a story line, each
/// beside the same figure of two bare framework windows measured in the same run.
/// </summary>
internal static class IdleFigures
{
    /// <summary>
    /// The targets given to Line are CPU seconds over this span, so they must change with it: 0.5
    /// over 10 s is 5% of one core.
    /// </summary>
    private static readonly TimeSpan kSPAN = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan kSETTLE = TimeSpan.FromSeconds(3);

    /// <summary>
    /// PeakMb is 0 when the kernel's status file has no peak line, and Line then leaves the column
    /// blank.
    /// </summary>
    public sealed record Figures(double Cpu, double PeakMb)
    {
        /// <summary>Where the memory lay when the process was nearest its peak, and when it was measured.</summary>
        public (MemoryBreakdown? breakdown, TimeSpan at) AtPeak { get; init; }
        public MemoryBreakdown? Now { get; init; }
        /// <summary>The program's own last memory line (managed heap, pixels kept, GPU copies).</summary>
        public string? Counters { get; init; }
    }

    private static readonly List<(string what, Figures f)> s_Breakdowns = new();

    /// <summary>
    /// closeNotices has to come before touchToStart, because an open notice board keeps the title
    /// from being touched. On a story line touchToStart serves as a plain tap that moves the story
    /// on.
    /// </summary>
    public static void Measure(string root, int width, int height, Action<AppRun> answerFirstRun, Action<AppRun> touchToStart, Action<AppRun> closeNotices)
    {
        var clear = Bare("clear", width, height);
        var still = Bare("still", width, height);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Idle cost over {kSPAN.TotalSeconds:0} s in a {width}x{height} window (CPU seconds, all threads; peak resident MB):"));
        Line("baseline: bare framework window clearing every frame", clear, null);
        Line("baseline: bare framework window drawing only on change", still, null);

        var dir = Path.Combine(root, "idle");
        // Disposing ends this process before the next one starts on the same folder, where the
        // answers given here let it sign in by itself.
        using (var first = AppRun.Start(dir, width, height)) answerFirstRun(first);

        Figures title, lobby;
        // The sampler starts right after the app, to catch peaks during loading, and is disposed
        // first, so its polling ends before the app is killed.
        using (var app = AppRun.Start(dir, width, height))
        using (var sampler = new MemoryBreakdown.Sampler(app.Process.Id))
        {
            app.WaitForLine(@"Request user 1: ok", TimeSpan.FromSeconds(60));
            closeNotices(app);
            Thread.Sleep(kSETTLE);
            title = Take(app, sampler);
            touchToStart(app);
            Thread.Sleep(kSETTLE);
            // Same process as the title's figure: the kernel's peak counts from process start, so
            // the lobby's peak includes the title's.
            lobby = Take(app, sampler);
        }
        Line("title (warm start, signed in, touch-to-start pulsing)", title, 0.5);
        Line("lobby (its first-visit name question open)", lobby, 0.5);

        foreach (var (name, rows) in StoryLines())
        {
            var script = Path.Combine(root, name + ".json");
            File.WriteAllText(script, rows);
            using var app = AppRun.Start(Path.Combine(root, "play-" + name), width, height, null, "--play", script);
            using var sampler = new MemoryBreakdown.Sampler(app.Process.Id);
            app.WaitForLine(@"push UI", TimeSpan.FromSeconds(60));
            Thread.Sleep(kSETTLE + kSETTLE);
            touchToStart(app);                 // on to the second line, where the speaker stands
            Thread.Sleep(kSETTLE);
            var f = Take(app, sampler);
            Line($"story line: {name}", f, 0.23);
        }
        Console.WriteLine("  (peak resident memory target 150 MB; the story lines' peak is from start to the line)");
        Console.WriteLine("Resident memory by mapping (MB), at each one's peak and when measured; the program's own counters last:");
        foreach (var (what, f) in s_Breakdowns)
        {
            Console.WriteLine($"  {what}");
            // The baselines have no sampler, so their AtPeak is empty and only the measured
            // breakdown is printed.
            if (f.AtPeak.breakdown is { } p)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    nearest the peak ({f.AtPeak.at.TotalSeconds:0.0} s after start):\n{p.Format("      ")}"));
            if (f.Now is { } n) Console.WriteLine($"    when measured:\n{n.Format("      ")}");
            if (f.Counters is { } c) Console.WriteLine($"    counters: {c}");
        }
    }

    private static readonly System.Text.RegularExpressions.Regex kCOUNTERS = new(@"memory MB: (.*)$", System.Text.RegularExpressions.RegexOptions.Multiline);

    /// <summary>
    /// The CPU span comes first, so the counters and the memory are read at its end, once the scene
    /// has idled for 10 s.
    /// </summary>
    private static Figures Take(AppRun app, MemoryBreakdown.Sampler sampler)
    {
        double cpu = ProcessCost.CpuOver(app.Process.Id, kSPAN);
        // The last match is the newest memory line; with none in the log the counters stay null
        // and are not printed.
        var counters = kCOUNTERS.Matches(app.LogText()) is { Count: > 0 } m ? m[^1].Groups[1].Value.Trim() : null;
        return new Figures(cpu, ProcessCost.PeakResidentMb(app.Process.Id))
        {
            AtPeak = sampler.AtPeak, Now = MemoryBreakdown.Read(app.Process.Id), Counters = counters,
        };
    }

    private static void Line(string what, Figures f, double? target)
    {
        if (f.Now is not null) s_Breakdowns.Add((what, f));
        // A null target gives no verdict; against 0.23, a cost of 0.20 prints "met" and 0.31
        // prints "MISSED".
        var verdict = target is { } t ? (f.Cpu <= t ? $"  target {t:0.00}: met" : $"  target {t:0.00}: MISSED") : "";
        var memory = f.PeakMb > 0 ? string.Create(CultureInfo.InvariantCulture, $"{f.PeakMb,6:0} MB peak") : "";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {what,-64} {f.Cpu,6:0.00} CPU-s  {memory}{verdict}"));
    }

    private static Figures Bare(string mode, int width, int height)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // Starts this same program again; its Main sees --bare first and runs only the BareWindow.
        foreach (var a in new[] { "exec", typeof(IdleFigures).Assembly.Location, "--bare", mode }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("the baseline window did not start");
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        // Both pipes are read and discarded, since a full one would block the child and distort
        // its idle cost.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            // Lets start-up pass, and gives the "still" window time to draw its first 31 frames,
            // about half a second at 60 Hz, and go quiet.
            Thread.Sleep(kSETTLE);
            return new Figures(ProcessCost.CpuOver(p.Id, kSPAN), ProcessCost.PeakResidentMb(p.Id)) { Now = MemoryBreakdown.Read(p.Id) };
        }
        finally
        {
            // The window does not close by itself, so it is killed even when a reading throws.
            p.Kill(entireProcessTree: true);
            p.WaitForExit(5000);
        }
    }

    /// <summary>Two lines of the last episode: one over its snowfall, one with a character who blinks, no effect.</summary>
    private static IEnumerable<(string name, string rows)> StoryLines()
    {
        // Looks for the content from the built app's folder first, then from the bench's own
        // source folder.
        var source = Path.Combine(ShippedResources.FindContentFolder(Path.GetDirectoryName(AppRun.AppDll)!)
            ?? ShippedResources.FindContentFolder(Path.GetDirectoryName(StoryFrames.SourceFile())!)
            ?? throw new InvalidOperationException("the content sources were not found"), "Scripts", "Story", StoryFrames.kEPISODE + ".json");
        var rows = (JsonArray)JsonNode.Parse(File.ReadAllText(source))!;
        // A JSON node can have only one parent, so the rows are cloned before they join a new
        // array.
        var two = new JsonArray(rows[0]!.DeepClone(), rows[1]!.DeepClone());
        yield return ("snowfall and a speaker", two.ToJsonString());
        var plain = (JsonArray)two.DeepClone();
        // Removing an absent key does nothing. Both scripts keep the same two rows otherwise, so
        // their figures differ by what the effect and the sound cost.
        foreach (var row in plain) { ((JsonObject)row!).Remove("SCREEN_EFFECT"); ((JsonObject)row!).Remove("SOUND"); }
        yield return ("a speaker who blinks", plain.ToJsonString());
    }
}
