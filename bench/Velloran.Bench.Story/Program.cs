using System.Diagnostics;
using Velloran.Engine;

namespace Velloran.Bench.Story;

/// <summary>
/// CPU per frame of a busy story scene in the headless host: a background with particles,
/// three characters blinking and moving their mouths, two illustrations, the talk box typing
/// and a screen effect, against a bare headless frame measured in the same run.
/// Usage: dotnet run -c Release --project bench/Velloran.Bench.Story [-- --frames N --rounds R]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int frames = Arg(args, "--frames", 3000), rounds = Arg(args, "--rounds", 5);
        var bare = new List<double>();
        var story = new List<double>();
        for (int r = 0; r < rounds; r++)
        {
            bare.Add(MeasureBare(frames));
            story.Add(MeasureStory(frames));
        }
        double b = Median(bare), s = Median(story);
        Console.WriteLine($"Story scene benchmark, headless, {frames} frames x {rounds} rounds (median)");
        Console.WriteLine($"story scene draws {s_Commands} commands a frame");
        Console.WriteLine($"bare frame : {b:F4} ms CPU/frame");
        Console.WriteLine($"story scene: {s:F4} ms CPU/frame  ({s / Math.Max(b, 1e-6):F1}x the bare frame; target <= 1 ms)");
        return 0;
    }

    private static double MeasureBare(int frames)
    {
        Singletons.ResetAll();
        var host = new HeadlessHost(720, 1280);
        host.Frames(120);
        return Cpu(() => host.Frames(frames)) / frames;
    }

    private static double MeasureStory(int frames)
    {
        Singletons.ResetAll();
        var host = new HeadlessHost(720, 1280);
        var scene = new BenchScene();
        host.Frames(120);
        double ms = Cpu(() =>
        {
            for (int i = 0; i < frames; i++)
            {
                scene.Step();
                host.Frame();
            }
        });
        s_Commands = host.LastDrawList.Count;
        return ms / frames;
    }

    private static int s_Commands;

    private static double Cpu(Action run)
    {
        var process = Process.GetCurrentProcess();
        var before = process.TotalProcessorTime;
        run();
        process.Refresh();
        return (process.TotalProcessorTime - before).TotalMilliseconds;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }

    private static int Arg(string[] args, string name, int def)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) && v > 0 ? v : def;
    }
}
