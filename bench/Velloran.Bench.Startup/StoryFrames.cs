/*
 * Plays a fixed run of story rows in a real window and reports how evenly the frames came. Measure
 * writes the rows chosen by BusyRows to a temporary script, starts the preview on it when the host
 * starts, and times frames from the host's frame-end event. That event also ends the run, so the
 * statistics are worked out only once the host's loop has returned. Print turns the resulting
 * record into a summary and a verdict against 60 frames a second.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Velloran.Engine;
using Velloran.Engine.Desktop;

namespace Velloran.Bench.Startup;

/// <summary>
/// A busy story scene in the window, in this process: the last episode's opening (snowfall
/// effect, background fades, characters, typing, music) played in auto mode through the
/// authors' preview over the built content, with every frame's interval recorded.
/// </summary>
internal static class StoryFrames
{
    public const string kEPISODE = "EP10_HEARTLIGHT";

    /// <summary>
    /// Seconds is the sum of the recorded intervals, not the requested length. With no interval
    /// recorded, the three frame times are NaN.
    /// </summary>
    public sealed record Result(int Frames, double Seconds, long Drawn, double MedianMs, double P99Ms, double MaxMs, int Late);

    public static Result Measure(string appDir, int width, int height, double warmUpSeconds, double seconds)
    {
        var script = Path.Combine(Path.GetTempPath(), $"velloran-bench-{Guid.NewGuid():N}.json");
        File.WriteAllText(script, BusyRows(appDir));
        try
        {
            ShippedResources.Mount(appDir);
            var intervals = new List<double>();
            var clock = Stopwatch.StartNew();
            double last = 0;
            long drawnAtStart = 0;
            bool measuring = false;
            using var host = new DesktopHost(new DesktopHostOptions { WindowWidth = width, WindowHeight = height, EnableAudio = false, LogTouches = false });
            host.Started += _ =>
            {
                GameTemplates.RegisterAll();
                if (!StoryPreview.Start(script, null, Path.Combine(appDir, "content")))
                    throw new InvalidOperationException("the preview did not start");
                StoryManager.Instance.Auto = kAUTO.Fast;
            };
            // Before warm-up ends, only the time of the last frame is kept. The first frame past
            // it sets the starting point and records no interval, so loading and start-up stalls
            // stay out of the figures. With 5 s of warm-up and 10 s measured, the host is told to
            // exit at the first frame ending at or after 15 s.
            host.FrameEnded += () =>
            {
                double now = clock.Elapsed.TotalMilliseconds;
                if (!measuring && now >= warmUpSeconds * 1000)
                {
                    measuring = true;
                    drawnAtStart = host.DrawnFrames;
                    intervals.Clear();
                }
                else if (measuring)
                {
                    intervals.Add(now - last);
                    if (now >= (warmUpSeconds + seconds) * 1000) host.Exit();
                }
                // Updated on warm-up frames too, so the first recorded interval runs from the
                // frame that began the measurement.
                last = now;
            };
            host.Run();
            var sorted = intervals.Order().ToList();
            // Picks by rank without interpolating: of 600 intervals, P(0.99) takes index 594. The
            // Min keeps the index inside the list when q nears 1.
            double P(double q) => sorted.Count == 0 ? double.NaN : sorted[Math.Min(sorted.Count - 1, (int)(q * sorted.Count))];
            return new Result(sorted.Count, sorted.Sum() / 1000, host.DrawnFrames - drawnAtStart, P(0.5), P(0.99), sorted.Count == 0 ? double.NaN : sorted[^1],
                sorted.Count(i => i > 1000.0 / 60 * 1.5));
        }
        finally
        {
            File.Delete(script);
        }
    }

    /// <summary>The episode's rows up to its first choice (auto mode does not choose), choices taken out.</summary>
    private static string BusyRows(string appDir)
    {
        var source = Path.Combine(ShippedResources.FindContentFolder(appDir) ?? ShippedResources.FindContentFolder(Path.GetDirectoryName(SourceFile())!)
            ?? throw new InvalidOperationException("the content sources were not found"), "Scripts", "Story", kEPISODE + ".json");
        var rows = (JsonArray)JsonNode.Parse(File.ReadAllText(source))!;
        var kept = new JsonArray();
        foreach (var row in rows)
        {
            // Ends at the first choice row, dropping it and whatever follows.
            if (row!["SELECT"] is JsonObject) break;
            if (row["SCRIPT"] is JsonObject s && s["SELECT_TYPE"] is JsonValue v && v.GetValue<int>() != 0) continue;
            // A JsonNode can have only one parent, so adding the row without cloning it would
            // throw.
            kept.Add(row.DeepClone());
        }
        return kept.ToJsonString();
    }

    // The build output may live outside the tree (a private artifacts folder).
    internal static string SourceFile([System.Runtime.CompilerServices.CallerFilePath] string path = "") => path;

    public static void Print(Result r)
    {
        // With no frames Seconds is 0, and the floor makes the rate 0 rather than NaN.
        double fps = r.Frames / Math.Max(r.Seconds, 1e-9);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Busy story scene ({kEPISODE} opening, auto mode) in the window: {fps:0.0} frames/s over {r.Seconds:0.0} s, {r.Drawn} of {r.Frames} frames drawn; frame interval median {r.MedianMs:0.0} ms, p99 {r.P99Ms:0.0} ms, max {r.MaxMs:0.0} ms; {r.Late} frames over 25 ms"));
        // Needs at least 59 frames a second and a p99 of at most 25 ms, one and a half frames at
        // 60. A NaN p99 fails the comparison and prints NOT held.
        Console.WriteLine(fps >= 59 && r.P99Ms <= 1000.0 / 60 * 1.5 ? "  target 60 frames/s: held" : "  target 60 frames/s: NOT held");
    }
}
