using System.Text.RegularExpressions;

namespace Velloran.App.Tests;

/// <summary>The game as a player starts it, in a real window (a virtual display in CI).</summary>
public sealed class WindowTests
{
    private static void SkipUnlessDesktop()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no DISPLAY: run under xvfb-run to test the real window");
        Skip.IfNot(Tools.Available("xdotool") && Tools.Available("import") && Tools.Available("convert"), "xdotool and ImageMagick are needed to drive and photograph the window");
        Skip.IfNot(File.Exists(AppProcess.AppDll), $"the app was not copied beside the tests ({AppProcess.AppDll})");
    }

    [SkippableFact]
    public void The_app_opens_its_window_draws_the_title_and_a_click_spawns_the_touch_effect_where_it_was_released()
    {
        SkipUnlessDesktop();
        using var app = AppProcess.Start(450, 800);
        var (x, y, w, h) = app.Geometry(450, 800);
        Assert.Equal((450, 800), (w, h));

        // The logo plays first, then the title; wait until the title is pushed and drawn.
        app.WaitForLog(@"push UITitle\b", TimeSpan.FromSeconds(45));
        var shotFile = Path.Combine(AppContext.BaseDirectory, "window-title.png");
        Screenshot? shot = null;
        var until = DateTime.UtcNow.AddSeconds(15);
        while (DateTime.UtcNow < until)
        {
            shot = Tools.Capture(shotFile);
            if (shot.DistinctColours(x, y, w, h) > 20) break;
            Thread.Sleep(300);
        }
        Assert.NotNull(shot);
        Assert.True(shot!.DistinctColours(x, y, w, h) > 20, $"the window looks blank (see {shotFile})\n{app.LogText()}");

        // 450 x 800 is exactly 9:16, so 0.625 pixels per design unit: (225, 600) from the
        // window's top-left is design (0, -320).
        // A frame slower than the hold (a busy machine) can miss a click; a player would click again.
        for (int attempt = 1; ; attempt++)
        {
            Tools.Click(x + 225, y + 600, 0.3 * attempt);
            try
            {
                app.WaitForLog(@"touch released at \(225, 600\)", TimeSpan.FromSeconds(5));
                break;
            }
            catch (TimeoutException) when (attempt < 3) { }
        }
        var effect = app.WaitForLog(@"touch effect at \((-?\d+), (-?\d+)\)", TimeSpan.FromSeconds(10));
        Assert.InRange(int.Parse(effect.Groups[1].Value), -2, 2);
        Assert.InRange(int.Parse(effect.Groups[2].Value), -322, -318);
    }
}
