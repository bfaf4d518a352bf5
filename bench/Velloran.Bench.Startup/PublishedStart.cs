using System.Globalization;

namespace Velloran.Bench.Startup;

/// <summary>
/// The published folder against the built app (what `dotnet run` starts): process start to the
/// first frame drawn, runs taken in turns so both see the same machine load. The published
/// build has no SDK host in front of it; it should be no slower.
/// </summary>
internal static class PublishedStart
{
    public static int Compare(string folder, int width, int height, int runs)
    {
        var program = AppRun.ProgramIn(folder);
        if (!File.Exists(program))
        {
            Console.Error.WriteLine($"No published program at {program}.");
            return 2;
        }
        var root = Path.Combine(Path.GetTempPath(), "velloran-bench-published-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(root);
        var built = new List<double>();
        var shipped = new List<double>();
        try
        {
            for (int i = 0; i < runs; i++)
            {
                built.Add(FirstFrame(Path.Combine(root, "built" + i), width, height, null));
                shipped.Add(FirstFrame(Path.Combine(root, "published" + i), width, height, program));
            }
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
        double b = Median(built), p = Median(shipped);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Start to the first frame in a {width}x{height} window, {runs} runs each, in turns (median, min-max, ms):"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  built app (dotnet exec, what dotnet run starts) {b,7:0}  ({built.Min():0}-{built.Max():0})  baseline"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  published folder (its own program)              {p,7:0}  ({shipped.Min():0}-{shipped.Max():0})  x{p / b:0.00} baseline{(p <= b * 1.05 ? "" : "  SLOWER")}"));
        return 0;
    }

    private static double FirstFrame(string dataDir, int width, int height, string? program)
    {
        using var app = AppRun.Start(dataDir, width, height, program);
        return (app.WaitForLine(@"First frame drawn", TimeSpan.FromSeconds(60)) - app.Started).TotalMilliseconds;
    }

    private static double Median(List<double> ms)
    {
        var sorted = ms.OrderBy(static v => v).ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }
}
