using System.Diagnostics;
using System.Globalization;

namespace Velloran.Bench.Startup;

/// <summary>
/// Whole-process start-up of the game in its window: from starting the program to the title
/// pushed (cold: an empty data folder), and on a warm start from touch-to-start to the lobby
/// pushed (content cached, the account remembered). Several runs each, medians printed.
/// Then a busy story scene in a window of this process, its frame rate and frame intervals.
/// Then the idle cost (CPU over 10 s at the title, the lobby, story lines; peak memory) beside bare framework windows.
/// Then touches on the room's, the wardrobe's and the diary's way in to the window's next drawn frame.
/// Usage: xvfb-run -a -s "-screen 0 720x1280x24" dotnet run -c Release --project bench/Velloran.Bench.Startup [-- --runs N] [--frames-only] [--idle-only] [--screens-only]
/// With --published DIR it compares the published folder's start to its first frame with the built app's;
/// with --app DIR every figure is taken of the published folder's program instead of the built app.
/// </summary>
public static class Program
{
    private const int kWIDTH = 450;
    private const int kHEIGHT = 800;
    private const double kTITLE_TARGET_MS = 1500;
    private const double kLOBBY_TARGET_MS = 1000;
    private const double kBEYOND_LOGO_TARGET_MS = 500;

    public static int Main(string[] args)
    {
        int runs = 5;
        bool framesOnly = false, idleOnly = false, screensOnly = false;
        string? published = null;
        if (args.Length >= 2 && args[0] == "--bare") return BareWindow.Run(args[1], kWIDTH, kHEIGHT);
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--runs" && i + 1 < args.Length && int.TryParse(args[++i], out var n) && n > 0) runs = n;
            else if (args[i] == "--frames-only") framesOnly = true;
            else if (args[i] == "--idle-only") idleOnly = true;
            else if (args[i] == "--screens-only") screensOnly = true;
            else if (args[i] == "--published" && i + 1 < args.Length) published = args[++i];
            else if (args[i] == "--app" && i + 1 < args.Length) AppRun.PublishedProgram = AppRun.ProgramIn(args[++i]);
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("No DISPLAY: run under xvfb-run (see the usage in Program.cs).");
            return 2;
        }
        if (!File.Exists(AppRun.AppDll))
        {
            Console.Error.WriteLine($"The app was not copied beside the bench ({AppRun.AppDll}).");
            return 2;
        }
        if (published is not null) return PublishedStart.Compare(published, kWIDTH, kHEIGHT, runs);
        if (framesOnly)
        {
            StoryFrames.Print(StoryFrames.Measure(Path.GetDirectoryName(AppRun.AppDll)!, kWIDTH, kHEIGHT, 3, 10));
            return 0;
        }
        var root = Path.Combine(Path.GetTempPath(), "velloran-bench-startup-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(root);
        try
        {
            if (idleOnly)
            {
                MeasureIdle(root);
                return 0;
            }
            if (screensOnly)
            {
                MeasureScreens(root, runs);
                return 0;
            }
            // Baseline, same run: the same program started and ended at once (--help), the
            // runtime's and the assemblies' own start with no window, backend or game.
            var bare = new List<double>();
            for (int i = 0; i < runs; i++) bare.Add(AppRun.TimeHelp());

            // Cold: a first start each time, to the title.
            var cold = new List<double>();
            var coldLog = new List<double>();
            var coldBoot = new List<double>();
            var coldLogo = new List<double>();
            var coldBackend = new List<double>();
            for (int i = 0; i < runs; i++)
            {
                using var app = AppRun.Start(Path.Combine(root, "cold" + i), kWIDTH, kHEIGHT);
                var title = app.WaitForLine(@"push UITitle\b", TimeSpan.FromSeconds(60));
                cold.Add((title - app.Started).TotalMilliseconds);
                coldLog.Add((app.WaitForLine(@"Velloran .* starting", TimeSpan.FromSeconds(1)) - app.Started).TotalMilliseconds);
                coldBackend.Add((app.WaitForLine(@"Embedded backend at", TimeSpan.FromSeconds(1)) - app.Started).TotalMilliseconds);
                coldBoot.Add((app.WaitForLine(@"push ", TimeSpan.FromSeconds(1)) - app.Started).TotalMilliseconds);
                coldLogo.Add((title - app.WaitForLine(@"push UITitleLogo\b", TimeSpan.FromSeconds(1))).TotalMilliseconds);
            }

            // One first start that answers the first-run questions, so later starts sign in by themselves.
            var warmDir = Path.Combine(root, "warm");
            using (var first = AppRun.Start(warmDir, kWIDTH, kHEIGHT)) AnswerFirstRun(first);

            var warmTitle = new List<double>();
            var warmBeyondLogo = new List<double>();
            var lobbyAfterTouch = new List<double>();
            var lobbyAfterSignIn = new List<double>();
            var lobbyTotal = new List<double>();
            for (int i = 0; i < runs; i++)
            {
                using var app = AppRun.Start(warmDir, kWIDTH, kHEIGHT);
                var title = app.WaitForLine(@"push UITitle\b", TimeSpan.FromSeconds(60));
                var signedIn = app.WaitForLine(@"Request user 1: ok", TimeSpan.FromSeconds(60));
                var logoIn = app.WaitForLine(@"push UITitleLogo\b", TimeSpan.FromSeconds(1));
                var logoOut = app.WaitForLine(@"pop UITitleLogo\b", TimeSpan.FromSeconds(30));
                // Usable: the logo gone and the player signed in (touch-to-start answers then).
                var usable = logoOut > signedIn ? logoOut : signedIn;
                warmBeyondLogo.Add((usable - app.Started).TotalMilliseconds - (logoOut - logoIn).TotalMilliseconds);
                CloseNoticeBoard(app);
                var lastClick = DateTime.MinValue;
                var lobby = app.WaitForLine(@"push UILobby\b", TimeSpan.FromSeconds(30), () =>
                {
                    if ((DateTime.Now - lastClick).TotalMilliseconds < 250) return;
                    lastClick = DateTime.Now;
                    ClickDesign(app, 0, 0);           // touch-to-start covers the screen
                });
                var touched = app.LastLineBefore(@"touch released at", lobby) ?? signedIn;
                warmTitle.Add((title - app.Started).TotalMilliseconds);
                lobbyAfterTouch.Add((lobby - touched).TotalMilliseconds);
                lobbyAfterSignIn.Add((lobby - signedIn).TotalMilliseconds);
                lobbyTotal.Add((lobby - app.Started).TotalMilliseconds);
            }

            Console.WriteLine($"Start-up in a {kWIDTH}x{kHEIGHT} window, {runs} runs each (median, min-max, ms):");
            Print("baseline: the program started and ended (--help)", bare, null);
            Print("cold start to the title pushed", cold, kTITLE_TARGET_MS);
            Print("  of which: to the program's first log line", coldLog, null);
            Print("  of which: to the embedded backend listening", coldBackend, null);
            Print("  of which: to the first layer pushed (the logo, after the backend check)", coldBoot, null);
            Print("  of which: the logo pushed to the title pushed", coldLogo, null);
            Print("warm start to the title pushed", warmTitle, kTITLE_TARGET_MS);
            Print("warm start to a usable title, beyond the logo's own animation", warmBeyondLogo, kBEYOND_LOGO_TARGET_MS);
            Print("warm: touch-to-start to the lobby pushed", lobbyAfterTouch, kLOBBY_TARGET_MS);
            Print("warm: sign-in answered to the lobby pushed (includes the click)", lobbyAfterSignIn, null);
            Print("warm start to the lobby pushed (whole process)", lobbyTotal, null);

            StoryFrames.Print(StoryFrames.Measure(Path.GetDirectoryName(AppRun.AppDll)!, kWIDTH, kHEIGHT, 3, 10));
            MeasureIdle(root);
            MeasureScreens(root, runs);
            return 0;
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static void MeasureScreens(string root, int runs)
        => ScreenTouches.Measure(root, kWIDTH, kHEIGHT, Math.Max(runs, 10), AnswerFirstRun, ClickDesign);

    private static void MeasureIdle(string root) => IdleFigures.Measure(root, kWIDTH, kHEIGHT, AnswerFirstRun, app =>
    {
        ClickDesign(app, 0, 0);
        Thread.Sleep(1000);
    }, CloseNoticeBoard);

    /// <summary>
    /// The notice board opens over the title after sign-in when the server has notices; the back
    /// key closes it, as a returning player would, before touch-to-start can be reached.
    /// </summary>
    internal static void CloseNoticeBoard(AppRun app)
    {
        Thread.Sleep(1500);
        for (int i = 0; i < 5 && app.Opened("UINotice"); i++)
        {
            var id = Run("xdotool", "search", "--onlyvisible", "--name", "^Velloran$").Trim().Split('\n')[0];
            if (id.Length > 0) Run("xdotool", "windowfocus", "--sync", id);
            Run("xdotool", "key", "Escape");
            Thread.Sleep(700);
        }
    }

    /// <summary>A first start answering the first-run questions, so later starts sign in by themselves.</summary>
    private static void AnswerFirstRun(AppRun first)
    {
        first.WaitForLine(@"push UIPermissionPopup\b", TimeSpan.FromSeconds(120));
        // The first start plays the logo whole, in front of the title and its popup.
        first.WaitForLine(@"pop UITitleLogo\b", TimeSpan.FromSeconds(30));
        Thread.Sleep(500);
        ClickDesign(first, 0, -200);          // the notice's confirm
        first.WaitForLine(@"Request user 1: ok", TimeSpan.FromSeconds(60));
        Thread.Sleep(500);
        ClickDesign(first, 135, -135);        // "yes" to notifications
        Thread.Sleep(1000);
    }

    private static double s_Baseline;

    private static double Median(List<double> ms)
    {
        var sorted = ms.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    private static void Print(string what, List<double> ms, double? target)
    {
        var sorted = ms.Order().ToList();
        double median = Median(ms);
        if (s_Baseline == 0) s_Baseline = median;
        var verdict = target is { } t ? (median <= t ? $"  target {t:0} ms: met" : $"  target {t:0} ms: MISSED") : "";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {what,-72} {median,7:0}  ({sorted[0]:0}-{sorted[^1]:0})  x{median / s_Baseline,5:0.00} baseline{verdict}"));
    }

    /// <summary>Clicks a point in design units (origin at the centre, y up): 0.625 px per unit in a 450x800 window at the screen's top-left.</summary>
    private static void ClickDesign(AppRun app, float x, float y)
    {
        var (wx, wy) = WindowOrigin();
        int px = wx + (int)MathF.Round(kWIDTH / 2f + x * kWIDTH / 720f);
        int py = wy + (int)MathF.Round(kHEIGHT / 2f - y * kHEIGHT / 1280f);
        Run("xdotool", "mousemove", px.ToString(CultureInfo.InvariantCulture), py.ToString(CultureInfo.InvariantCulture), "mousedown", "1", "sleep", "0.15", "mouseup", "1");
    }

    private static (int x, int y) WindowOrigin()
    {
        var id = Run("xdotool", "search", "--onlyvisible", "--name", "^Velloran$").Trim().Split('\n')[0];
        if (id.Length == 0) return (0, 0);
        var text = Run("xdotool", "getwindowgeometry", "--shell", id);
        int Get(string key) => text.Split('\n').Where(l => l.StartsWith(key + "=", StringComparison.Ordinal)).Select(l => int.Parse(l[(key.Length + 1)..], CultureInfo.InvariantCulture)).FirstOrDefault();
        return (Get("X"), Get("Y"));
    }

    internal static string Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit(30_000);
        return output;
    }
}
