namespace Velloran.App.Tests;

/// <summary>What a player expects of a desktop game: a build that runs from its own folder, a window that stays where it was put, screenshots.</summary>
public sealed class DesktopConventionTests
{
    /// <summary>Set by CI to an unpacked release folder of the Linux build.</summary>
    public const string kPUBLISHED_DIR = "VELLORAN_PUBLISHED_DIR";

    private static void SkipUnlessDesktop()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no DISPLAY: run under xvfb-run to test the real window");
        Skip.IfNot(Tools.Available("xdotool") && Tools.Available("import") && Tools.Available("convert"), "xdotool and ImageMagick are needed to drive and photograph the window");
    }

    /// <summary>Waits until the title is pushed and the window shows more than a blank fill.</summary>
    private static void WaitForDrawnTitle(AppProcess app, int w, int h, string shotName)
    {
        app.WaitForLog(@"push UITitle\b", TimeSpan.FromSeconds(60));
        var (x, y, _, _) = app.Geometry(w, h);
        var shotFile = Path.Combine(AppContext.BaseDirectory, shotName);
        Screenshot? shot = null;
        var until = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < until)
        {
            shot = Tools.Capture(shotFile);
            if (shot.DistinctColours(x, y, w, h) > 20) break;
            Thread.Sleep(300);
        }
        Assert.True(shot is not null && shot.DistinctColours(x, y, w, h) > 20, $"the window looks blank (see {shotFile})\n{app.LogText()}");
    }

    [SkippableFact]
    public void The_published_build_starts_from_its_own_folder_with_no_dotnet_on_the_path_and_draws_the_title()
    {
        SkipUnlessDesktop();
        var folder = Environment.GetEnvironmentVariable(kPUBLISHED_DIR);
        Skip.If(string.IsNullOrEmpty(folder), $"{kPUBLISHED_DIR} names no published folder (CI publishes one)");
        Assert.True(File.Exists(Path.Combine(folder!, "Velloran")), $"no program in {folder}");
        Assert.DoesNotContain(AppProcess.PathWithoutDotnet(), static d => File.Exists(Path.Combine(d, "dotnet")));

        using var app = AppProcess.StartPublished(folder!, 450, 800);
        WaitForDrawnTitle(app, 450, 800, "published-title.png");
        Assert.Contains("Shipped resources:", app.LogText());
    }

    [SkippableFact]
    public void The_window_opens_where_and_as_large_as_it_was_left()
    {
        SkipUnlessDesktop();
        Skip.IfNot(File.Exists(AppProcess.AppDll), $"the app was not copied beside the tests ({AppProcess.AppDll})");
        var dataDir = AppProcess.NewDataDir();
        string places = "";
        try
        {
            using (var first = AppProcess.Start(450, 800, dataDir, keepData: true))
            {
                first.Geometry(450, 800);
                // The game places its window while it starts, and until it has seen a move a new size
                // re-centres it: like a player, the test moves it once the game is up, then resizes it.
                first.WaitForLog(@"Window at ", TimeSpan.FromSeconds(30));
                Tools.Run("xdotool", "windowmove", first.WindowId, "120", "90");
                first.WaitForLog(@"Window at 120,90,", TimeSpan.FromSeconds(30));
                Tools.Run("xdotool", "windowsize", first.WindowId, "396", "704");
                var moved = first.Geometry(396, 704);
                Assert.Equal((396, 704), (moved.w, moved.h));
                first.WaitForLog(@"Window at 120,90, 396x704", TimeSpan.FromSeconds(30));
                first.WaitForLog(@"push UITitle\b", TimeSpan.FromSeconds(60));
                Assert.Equal(0, first.Stop(TimeSpan.FromSeconds(20)));
                var prefs = File.ReadAllText(Path.Combine(dataDir, "config", "preferences.json"));
                Assert.Contains("WindowPlacement", prefs);
                places = string.Join(", ", System.Text.RegularExpressions.Regex.Matches(first.LogText(), @"Window at [^\r\n]+").Select(static m => m.Value));
            }
            // The second start names no size: the remembered one is used.
            using var second = AppProcess.Start(0, 0, dataDir, windowArgs: false, keepData: true);
            // The place is set once the window is up; the window system may show it a moment before.
            second.WaitForLog(@"Window at ", TimeSpan.FromSeconds(30));
            var again = second.Geometry(396, 704);
            Assert.Equal((396, 704), (again.w, again.h));
            Assert.True(again.x is >= 110 and <= 130 && again.y is >= 80 and <= 100, $"opened at {again.x},{again.y}; the first start saw: {places}");
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    [SkippableFact]
    public void F12_writes_the_game_view_into_the_pictures_folder_and_names_the_file()
    {
        SkipUnlessDesktop();
        Skip.IfNot(File.Exists(AppProcess.AppDll), $"the app was not copied beside the tests ({AppProcess.AppDll})");
        using var app = AppProcess.Start(450, 800);
        WaitForDrawnTitle(app, 450, 800, "before-f12.png");
        var mark = app.LogMark;
        // Keys go to the window with the focus: a click in a corner gives it, as a player's would.
        var (x, y, _, _) = app.Window;
        Tools.Click(x + 8, y + 8);
        Thread.Sleep(300);
        Tools.Run("xdotool", "key", "F12");
        var (saved, _) = app.WaitForLogAfter(mark, @"Screenshot saved to (\S+\.png)", TimeSpan.FromSeconds(15));
        var file = saved.Groups[1].Value;
        Assert.True(File.Exists(file), file);
        Assert.Equal(Path.Combine(app.DataDir, "pictures", "Velloran"), Path.GetDirectoryName(file));
        var shot = Tools.FromPng(file);
        // The game view of a 450 x 800 window, with the title's picture in it.
        Assert.Equal((450, 800), (shot.Width, shot.Height));
        Assert.True(shot.DistinctColours(0, 0, 450, 800) > 20, "the screenshot is blank");
    }
}
