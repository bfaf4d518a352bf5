using System.Diagnostics;
using System.Numerics;
using System.Text.Json.Nodes;
using Velloran.Engine;
using Velloran.Engine.Desktop;

namespace Velloran.Bench.Room;

/// <summary>
/// From a touch on the room's, the wardrobe's or the diary's way in to the first frame that shows it (the
/// frame's update, its draw list and its drawing off screen), against a baseline measured in
/// the same run: the same touch on an empty spot of the lobby, which opens nothing.
/// The player and the tables are the sample content's; pictures are the drawn stand-ins, so
/// the figures are the screens' own cost without texture uploads.
/// Usage: dotnet run -c Release --project bench/Velloran.Bench.Room [-- --rounds N]
/// </summary>
public static class Program
{
    private const double kTARGET_MS = 150;

    public static int Main(string[] args)
    {
        int rounds = args.Length > 1 && args[0] == "--rounds" && int.TryParse(args[1], out var r) && r > 0 ? r : 30;
        var repo = RepoRoot();
        var fonts = new FontLibrary();
        fonts.AddFolder(Path.Combine(repo, "content", "fonts"));
        using var measurer = new FontStashTextMeasurer(fonts);
        TextMetrics.Measurer = measurer;
        using var renderer = new OffscreenRenderer(fonts);
        var dir = Path.Combine(Path.GetTempPath(), "velloran-bench-room-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        try
        {
            var world = new BenchWorld(Path.Combine(repo, "content", "Scripts"), dir, renderer);
            var cases = new (string Name, Func<Vector2?> Open, Action Close)[]
            {
                ("touch on the lobby's empty spot (baseline)", () => new Vector2(-200f, 100f), world.Settle),
                ("room arrow to the room page", () => world.ArrowRight(), world.BackToLobby),
                ("wardrobe arrow to the wardrobe page", () => world.ArrowLeft(), world.BackToLobby),
                ("resident to the visit with gifts", () => world.ResidentOnRoomPage(), world.CloseVisit),
                ("costume to its purchase popup", () => world.CostumeOnWardrobePage(), world.ClosePurchase),
                ("diary button to the diary", () => world.DiaryButton(), world.CloseDiary),
            };
            var results = new List<(string, double, double)>();
            foreach (var (name, open, close) in cases)
            {
                var times = new List<double>();
                for (int i = 0; i < rounds + 3; i++)
                {
                    var at = open();
                    if (at is not { } p) throw new InvalidOperationException($"{name}: nothing to touch");
                    double ms = world.TouchToFirstFrame(p);
                    if (i >= 3) times.Add(ms);
                    close();
                }
                times.Sort();
                results.Add((name, times[times.Count / 2], times[(int)(times.Count * 0.9)]));
            }
            double baseline = results[0].Item2;
            Console.WriteLine($"Touch to first drawn frame, {rounds} rounds each, 720x1280 off screen:");
            foreach (var (name, median, p90) in results)
                Console.WriteLine($"  {name,-48} median {median,7:F2} ms  p90 {p90,7:F2} ms  ratio {median / baseline,5:F2}x  {(median <= kTARGET_MS ? "within" : "OVER")} {kTARGET_MS} ms");
            return 0;
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"benchmark failed: {ex}");
            return 1;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Velloran.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("Velloran.slnx is not above the program");
    }
}
