using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.RegularExpressions;
using Velloran.Engine.Desktop;

namespace Velloran.Engine.Desktop.Tests;

/// <summary>
/// The desktop host in a real window: the probe game is started as its own process,
/// photographed with ImageMagick's import and clicked with xdotool. Each test gets an X server
/// of its own (Xvfb) when one can be started, so other window tests of the same run cannot
/// cover its window; otherwise it uses DISPLAY.
/// </summary>
public sealed partial class WindowTests : IDisposable
{
    private static readonly TimeSpan kSTART = TimeSpan.FromSeconds(60);
    private PrivateDisplay? m_Display;
    private string m_DisplayName = "";
    internal string DisplayName => m_DisplayName;

    public void Dispose() => m_Display?.Dispose();

    [SkippableFact]
    public void The_window_shows_the_game_letterboxed_and_a_click_reaches_it_and_survives_a_resize()
    {
        SkipUnlessDisplay();
        using var probe = Probe.Start(m_DisplayName, 600, 800);

        var (wx, wy, ww, wh) = probe.Geometry();
        Assert.Equal((600, 800), (ww, wh));
        var shot = ScreenshotWhen(wx + 300, wy + 600, 40, 60, 120);
        // 9:16 inside 600 x 800 is 450 x 800: black bars of 75 pixels left and right.
        AssertColour(shot, wx + 300, wy + 600, 40, 60, 120, "game background at the window centre");
        AssertColour(shot, wx + 20, wy + 400, 0, 0, 0, "left bar");
        AssertColour(shot, wx + 585, wy + 400, 0, 0, 0, "right bar");
        Assert.True(CountNotNear(shot, wx + 120, wy + 140, 360, 100, 40, 60, 120) > 200, "the title label is not drawn");

        // A click on a bar is no touch; one in the view is released where the pointer was.
        Click(wx + 30, wy + 300);
        Click(wx + 300, wy + 500);
        var line = probe.WaitFor(l => l.Contains("touch released at"), TimeSpan.FromSeconds(10));
        Assert.Equal("touch released at (300, 500)", TouchText().Match(line).Value);
        probe.WaitFor(l => l.Contains("touch effect at (0, -160)"), TimeSpan.FromSeconds(5));
        shot = ScreenshotWhen(wx + 300, wy + 500, 255, 220, 0);
        AssertColour(shot, wx + 300, wy + 500, 255, 220, 0, "touch effect where the pointer was released");
        Assert.DoesNotContain(probe.Lines, l => l.Contains("touch released at (30, 300)"));

        // Wider than 9:16 now: the picture (unchanged in design units) must be drawn again, centred.
        Run("xdotool", "windowsize", probe.WindowId, "800", "700");
        probe.WaitFor(l => l.Contains("view 203 0 394 700"), TimeSpan.FromSeconds(10));
        shot = ScreenshotWhen(wx + 100, wy + 350, 0, 0, 0);
        AssertColour(shot, wx + 100, wy + 350, 0, 0, 0, "left bar after the resize");
        AssertColour(shot, wx + 400, wy + 200, 40, 60, 120, "game view after the resize");
        // The effect stays at its design position: centre x, 160 units below the middle.
        AssertColour(shot, wx + 400, wy + 350 + (int)(160 * 700 / 1280f), 255, 220, 0, "touch effect after the resize");
    }

    [SkippableFact]
    public void A_clipped_panel_clips_only_itself_in_every_frame()
    {
        SkipUnlessDisplay();
        // 450 x 800 is the game view itself: 0.625 pixels per design unit.
        using var probe = Probe.Start(m_DisplayName, 450, 800, "--clip");
        var (wx, wy, _, _) = probe.Geometry();
        int cx = wx + 225, cy = wy + 400;
        int half = (int)(WindowProbe.kCLIP_SIZE / 2 * 0.625f);
        var shot = ScreenshotWhen(cx, cy, 200, 30, 40);
        // Frames keep being drawn (the clipped picture moves): later ones must look the same.
        Thread.Sleep(1000);
        shot = Screenshot();
        AssertColour(shot, cx, cy, 200, 30, 40, "the clipped picture inside its clip");
        AssertColour(shot, cx + half + 20, cy, 40, 60, 120, "background just right of the clip");
        AssertColour(shot, cx, cy - half - 20, 40, 60, 120, "background just above the clip");
        AssertColour(shot, wx + 20, wy + 20, 40, 60, 120, "background in the top-left corner");
        AssertColour(shot, cx, cy + (int)(450 * 0.625f), 30, 200, 60, "the unclipped mark drawn after the clipped panel");
        Assert.True(CountNotNear(shot, wx + 120, wy + 140, 210, 60, 40, 60, 120) > 100, "the title label outside the clip is not drawn");
    }

    [SkippableFact]
    public void A_still_picture_is_kept_instead_of_drawn_every_frame()
    {
        SkipUnlessDisplay();
        using var probe = Probe.Start(m_DisplayName, 450, 800);
        probe.WaitFor(l => l.StartsWith("frames drawn"), TimeSpan.FromSeconds(10));
        Thread.Sleep(1500);
        var first = probe.LastStats();
        Thread.Sleep(1500);
        var second = probe.LastStats();
        long drawn = second.drawn - first.drawn, kept = second.kept - first.kept;
        Assert.True(kept > 10, $"only {kept} frames ran while the picture was still");
        Assert.True(drawn <= kept / 10, $"{drawn} frames drawn against {kept} kept: the still picture is being redrawn");
    }

    [SkippableFact]
    public void Pictures_shown_one_after_another_give_their_memory_back()
    {
        SkipUnlessDisplay();
        using var probe = Probe.Start(m_DisplayName, 450, 800, "--churn");
        var line = probe.WaitFor(l => l.Contains("churn done"), TimeSpan.FromSeconds(60));
        long grown = WindowProbe.ChurnGrowthMb(line)!.Value;
        // Kept, the pictures would be 80 x 7 MB; let go, only the one shown and the few waiting for the framework to free them stay.
        long all = WindowProbe.kCHURN_ALL_MB;
        Assert.True(grown < all / 3, $"resident memory grew by {grown} MB while {WindowProbe.kCHURN_PICTURES} pictures of {all} MB in all were shown and let go one by one");
    }

    [SkippableFact]
    public void A_square_crossing_the_view_is_shown_where_it_stops_and_leaves_no_trail()
    {
        SkipUnlessDisplay();
        // 450 x 800 is the game view itself: 0.625 pixels per design unit.
        using var probe = Probe.Start(m_DisplayName, 450, 800, "--walk");
        var (wx, wy, _, _) = probe.Geometry();
        int cy = wy + 400;
        int from = wx + 225 + (int)(WindowProbe.kWALK_FROM * 0.625f), to = wx + 225 + (int)(WindowProbe.kWALK_TO * 0.625f);
        var shot = ScreenshotWhen(from, cy, 30, 200, 60);
        probe.WaitFor(l => l.Contains("walk ended"), TimeSpan.FromSeconds(10));
        Thread.Sleep(300);
        shot = Screenshot();
        AssertColour(shot, to, cy, 30, 200, 60, "the square where it stopped");
        // Every place it passed is background again: the frames in between showed where it was, too.
        for (int x = from - 20; x < to - 40; x += 20) AssertColour(shot, x, cy, 40, 60, 120, $"the path at x {x - wx}");
        AssertColour(shot, to, cy - 60, 40, 60, 120, "just above where it stopped");
        Assert.True(CountNotNear(shot, wx + 120, wy + 140, 210, 60, 40, 60, 120) > 100, "the title label is not drawn");
        // With a software renderer on X the picture stays in the window's buffer and only changes are copied.
        if (probe.Lines.Any(l => l.Contains("llvmpipe")))
            Assert.Contains(probe.Lines, l => l.Contains("changed rectangles are shown by copy"));
    }

    [SkippableFact]
    public void F11_fits_the_game_view_to_the_window_it_gets_and_brings_the_window_back()
    {
        SkipUnlessDisplay();
        using var probe = Probe.Start(m_DisplayName, 600, 800);
        Run("xdotool", "windowfocus", "--sync", probe.WindowId);
        // The framework polls the keyboard: the key must stay down across a frame.
        Run("xdotool", "keydown", "F11", "sleep", "0.2", "keyup", "F11");
        // With a window manager the window fills the display; without one it keeps its size.
        // Either way the game view is fitted to the window it really has, never cropped by it.
        Thread.Sleep(1500);
        var (wx, wy, ww, wh) = probe.Geometry();
        var (vx, vy, vw, vh) = Letterbox.Fit(ww, wh);
        int before = probe.Lines.Count();
        probe.WaitFor(l => l.StartsWith("frames drawn") && l.Contains($"view {vx} {vy} {vw} {vh}"), TimeSpan.FromSeconds(10), skip: before);
        var shot = ScreenshotWhen(wx + ww / 2, wy + wh / 2, 40, 60, 120);
        AssertColour(shot, wx + ww / 2, wy + wh / 2, 40, 60, 120, "game background at the window centre in full screen");
        AssertColour(shot, wx + vx + vw / 2, wy + vy + vh - 3, 40, 60, 120, "game background at the bottom of the view in full screen");
        // The title label stands 400 design units above the centre of the view it was fitted to.
        int labelY = wy + vy + vh / 2 - (int)(400 * vh / 1280f);
        Assert.True(CountNotNear(shot, wx + vx + vw / 4, labelY - 30, vw / 2, 60, 40, 60, 120) > 100, "the title label is not where the fitted view puts it");
        Run("xdotool", "keydown", "F11", "sleep", "0.2", "keyup", "F11");
        int seen = probe.Lines.Count();
        probe.WaitFor(l => l.Contains("view 75 0 450 800"), TimeSpan.FromSeconds(10), skip: seen);
    }

    [SkippableFact]
    public void Losing_and_regaining_the_window_focus_reaches_the_game()
    {
        SkipUnlessDisplay();
        using var first = Probe.Start(m_DisplayName, 450, 800);
        Run("xdotool", "windowfocus", "--sync", first.WindowId);
        int seen = first.Lines.Count();
        first.WaitFor(l => l.Contains("focus True"), TimeSpan.FromSeconds(10), skip: seen);
        seen = first.Lines.Count();
        using (var second = Probe.Start(m_DisplayName, 450, 800))
        {
            Run("xdotool", "windowfocus", "--sync", second.WindowId);
            first.WaitFor(l => l.Contains("focus changed to False"), TimeSpan.FromSeconds(10), skip: seen);
        }
        seen = first.Lines.Count();
        Run("xdotool", "windowfocus", "--sync", first.WindowId);
        first.WaitFor(l => l.Contains("focus changed to True"), TimeSpan.FromSeconds(10), skip: seen);
    }

    [SkippableFact]
    public void A_window_without_the_focus_draws_nothing_even_while_its_picture_moves()
    {
        SkipUnlessDisplay();
        // The clip scene moves every frame: a focused window draws all the time.
        using var first = Probe.Start(m_DisplayName, 450, 800, "--clip");
        Run("xdotool", "windowfocus", "--sync", first.WindowId);
        first.WaitFor(l => l.Contains("focus True"), TimeSpan.FromSeconds(10));
        Thread.Sleep(600);
        var moving = first.LastStats();
        Thread.Sleep(600);
        Assert.True(first.LastStats().drawn - moving.drawn > 5, "the moving picture is not being drawn while focused");
        using (var second = Probe.Start(m_DisplayName, 450, 800))
        {
            int seen = first.Lines.Count();
            Run("xdotool", "windowfocus", "--sync", second.WindowId);
            first.WaitFor(l => l.Contains("focus False"), TimeSpan.FromSeconds(10), skip: seen);
            Thread.Sleep(300);
            var away = first.LastStats();
            Thread.Sleep(1200);
            var later = first.LastStats();
            Assert.True(later.kept - away.kept > 5, "the unfocused window stopped running its frames");
            Assert.Equal(away.drawn, later.drawn);
            seen = first.Lines.Count();
            Run("xdotool", "windowfocus", "--sync", first.WindowId);
            first.WaitFor(l => l.Contains("focus True"), TimeSpan.FromSeconds(10), skip: seen);
            Thread.Sleep(600);
            Assert.True(first.LastStats().drawn > later.drawn, "drawing did not resume with the focus");
        }
    }

    [SkippableFact]
    public void A_key_tapped_shorter_than_a_frame_reaches_the_game()
    {
        SkipUnlessDisplay();
        using var probe = Probe.Start(m_DisplayName, 450, 800);
        Run("xdotool", "windowfocus", "--sync", probe.WindowId);
        probe.WaitFor(l => l.Contains("focus True"), TimeSpan.FromSeconds(10));
        // Pressed and released with no pause: both events reach the window between two polls.
        for (int i = 0; i < 5; i++)
        {
            int seen = probe.Lines.Count();
            Run("xdotool", "key", "--delay", "0", "b");
            probe.WaitFor(l => l.Contains("key down B"), TimeSpan.FromSeconds(5), skip: seen);
            Thread.Sleep(120);
        }
    }

    // --- helpers ---------------------------------------------------------------------------

    [GeneratedRegex(@"touch released at \(\d+, \d+\)")]
    private static partial Regex TouchText();

    internal void SkipUnlessDisplay()
    {
        foreach (var tool in new[] { "xdotool", "import" })
            Skip.If(FfmpegVideoDecoder.FindOnPath(tool) is null, $"{tool} is not installed (apt-get install xdotool imagemagick)");
        m_Display = PrivateDisplay.TryStart();
        m_DisplayName = m_Display?.Name ?? Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        Skip.If(m_DisplayName.Length == 0,
            "No X server: the real-window tests need Xvfb installed (apt-get install xvfb) or a DISPLAY (run under xvfb-run, as .ci/run does)");
    }

    internal void Click(int x, int y)
        => Run("xdotool", "mousemove", "--sync", x.ToString(), y.ToString(), "mousedown", "1", "sleep", "0.15", "mouseup", "1", "sleep", "0.1");

    /// <summary>Screenshots until a pixel shows the colour (the window maps and presents a moment after its first frame), at most 10 seconds.</summary>
    internal Pixels ScreenshotWhen(int x, int y, byte r, byte g, byte b)
    {
        var sw = Stopwatch.StartNew();
        while (true)
        {
            var shot = Screenshot();
            if (Pixels.Near(shot.At(x, y), r, g, b, 12) || sw.Elapsed > TimeSpan.FromSeconds(10)) return shot;
            Thread.Sleep(200);
        }
    }

    internal Pixels Screenshot()
    {
        var file = Path.Combine(Path.GetTempPath(), $"velloran-window-{Guid.NewGuid():N}.png");
        try
        {
            Run("import", "-window", "root", "png:" + file);
            var img = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(file), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            var px = new Pixels(img.Data, img.Width, img.Height);
            Assert.True(CountNotNear(px, 0, 0, px.Width, px.Height, 0, 0, 0) > 1000, "the screenshot is blank");
            return px;
        }
        finally { File.Delete(file); }
    }

    internal static void AssertColour(Pixels px, int x, int y, byte r, byte g, byte b, string what)
    {
        var p = px.At(x, y);
        Assert.True(Pixels.Near(p, r, g, b, 12), $"{what}: expected ({r}, {g}, {b}) at ({x}, {y}), found ({p.r}, {p.g}, {p.b})");
    }

    internal static int CountNotNear(Pixels px, int x0, int y0, int w, int h, byte r, byte g, byte b)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(px.Height, y0 + h); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(px.Width, x0 + w); x++)
                if (!Pixels.Near(px.At(x, y), r, g, b, 30)) n++;
        return n;
    }

    internal string Run(string program, params string[] args) => RunOn(m_DisplayName, program, args);

    internal static string RunOn(string display, string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = display;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(30000)) { p.Kill(true); throw new TimeoutException($"{program} did not finish"); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed ({p.ExitCode}): {err.Result}");
        return output;
    }

    /// <summary>
    /// A game in its own process (the probe, or the app): its standard error, standard output
    /// and, when given, its log file are collected line by line.
    /// </summary>
    internal sealed class Probe : IDisposable
    {
        private readonly Process m_Process;
        private readonly string m_Display;
        private readonly string? m_LogFile;
        private readonly ConcurrentQueue<string> m_Lines = new();
        private long m_LogRead;
        public string WindowId { get; private set; } = "";
        public IEnumerable<string> Lines { get { PollLog(); return m_Lines; } }

        private Probe(Process p, string display, string? logFile) { m_Process = p; m_Display = display; m_LogFile = logFile; }

        public static Probe Start(string display, int width, int height, params string[] extra)
        {
            var assembly = typeof(WindowTests).Assembly.Location;
            var args = new[] { "--window-probe", "--window", $"{width}x{height}", "--max-seconds", "90" }.Concat(extra).ToArray();
            return Launch(display, assembly, args, null, l => l.StartsWith("probe ready"));
        }

        /// <summary>The dotnet host running these tests, to start this assembly again in a process of its own.</summary>
        public static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "dotnet";

        /// <summary>Starts a program (a .dll run by dotnet) and waits until its window exists and <paramref name="ready"/> saw its line.</summary>
        public static Probe Launch(string display, string dll, string[] args, string? logFile, Func<string, bool> ready)
        {
            var psi = new ProcessStartInfo(Dotnet)
            {
                UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true,
                WorkingDirectory = Path.GetDirectoryName(dll)!,
            };
            psi.ArgumentList.Add("exec");
            psi.ArgumentList.Add(dll);
            foreach (var a in args) psi.ArgumentList.Add(a);
            // A real window: the off-screen driver the render tests set must not reach the game.
            psi.Environment.Remove("SDL_VIDEODRIVER");
            psi.Environment["ALSOFT_DRIVERS"] = "null";
            psi.Environment["DISPLAY"] = display;
            var probe = new Probe(Process.Start(psi)!, display, logFile);
            probe.m_Process.ErrorDataReceived += (_, e) => { if (e.Data is not null) probe.m_Lines.Enqueue(e.Data); };
            probe.m_Process.OutputDataReceived += (_, e) => { if (e.Data is not null) probe.m_Lines.Enqueue(e.Data); };
            probe.m_Process.BeginErrorReadLine();
            probe.m_Process.BeginOutputReadLine();
            try
            {
                probe.WaitFor(ready, kSTART);
                var ids = RunOn(display, "xdotool", "search", "--sync", "--pid", probe.m_Process.Id.ToString()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
                probe.WindowId = ids.Last();
            }
            catch
            {
                probe.Dispose();
                throw;
            }
            return probe;
        }

        private void PollLog()
        {
            if (m_LogFile is null || !File.Exists(m_LogFile)) return;
            using var fs = new FileStream(m_LogFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (fs.Length <= m_LogRead) return;
            fs.Seek(m_LogRead, SeekOrigin.Begin);
            using var reader = new StreamReader(fs);
            var text = reader.ReadToEnd();
            int end = text.LastIndexOf('\n');
            if (end < 0) return;
            foreach (var l in text[..end].Split('\n')) m_Lines.Enqueue(l.TrimEnd('\r'));
            m_LogRead += System.Text.Encoding.UTF8.GetByteCount(text[..(end + 1)]);
        }

        public (int x, int y, int w, int h) Geometry()
        {
            var vars = RunOn(m_Display, "xdotool", "getwindowgeometry", "--shell", WindowId).Split('\n', StringSplitOptions.RemoveEmptyEntries)
                .Select(l => l.Split('=', 2)).Where(p => p.Length == 2).ToDictionary(p => p[0], p => int.TryParse(p[1], out var v) ? v : 0);
            return (vars["X"], vars["Y"], vars["WIDTH"], vars["HEIGHT"]);
        }

        public string WaitFor(Func<string, bool> match, TimeSpan timeout, int skip = 0)
        {
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < timeout)
            {
                var hit = Lines.Skip(skip).FirstOrDefault(match);
                if (hit is not null) return hit;
                if (m_Process.HasExited) break;
                Thread.Sleep(50);
            }
            throw new TimeoutException($"the game did not report the expected line (exited: {m_Process.HasExited}); it said:\n{string.Join('\n', m_Lines.TakeLast(40))}");
        }

        public (long drawn, long kept) LastStats()
        {
            var line = Lines.Last(l => l.StartsWith("frames drawn"));
            var parts = line.Split(' ');
            return (long.Parse(parts[2]), long.Parse(parts[4]));
        }

        public void Dispose()
        {
            try { if (!m_Process.HasExited) m_Process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            m_Process.WaitForExit(5000);
            m_Process.Dispose();
        }
    }

    /// <summary>An Xvfb server of the test's own, on a display number it picks itself.</summary>
    internal sealed class PrivateDisplay : IDisposable
    {
        private readonly Process m_Server;
        public string Name { get; }

        private PrivateDisplay(Process server, string name) { m_Server = server; Name = name; }

        public static PrivateDisplay? TryStart()
        {
            var xvfb = FfmpegVideoDecoder.FindOnPath("Xvfb");
            if (xvfb is null) return null;
            var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            // -displayfd 1: the server picks a free display and writes its number to standard output.
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "720x1280x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi);
            if (p is null) return null;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            var line = p.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromSeconds(15)) || !int.TryParse(line.Result?.Trim(), out var number))
            {
                try { p.Kill(); } catch (InvalidOperationException) { }
                p.Dispose();
                return null;
            }
            return new PrivateDisplay(p, ":" + number);
        }

        public void Dispose()
        {
            try { if (!m_Server.HasExited) m_Server.Kill(); } catch (InvalidOperationException) { }
            m_Server.WaitForExit(5000);
            m_Server.Dispose();
        }
    }
}
