using System.Globalization;
using System.Text.RegularExpressions;

namespace Velloran.Bench.Startup;

/// <summary>
/// From a touch on the room's, the wardrobe's or the diary's way in to the first frame the
/// window draws after it (the host's "touch to drawn frame" line), in the real window, against a
/// baseline measured in the same run: a touch on an empty spot of the lobby, which opens
/// nothing but the touch's own sparkle. The player gets there by clicks, as a new player does:
/// the first-run questions, the rest of the prologue, the tutorial and the first check-in.
/// </summary>
internal static class ScreenTouches
{
    public const double kTARGET_MS = 150;

    // Layout numbers of the lobby and its pages (design units, origin at the centre).
    private const float kNAV_Y = -578f, kLEFT_X = -232f, kRIGHT_X = 232f;
    private const float kDIARY_X = 290f, kDIARY_Y = -120f, kDIARY_BACK_X = -300f, kDIARY_BACK_Y = 580f;
    private const float kEMPTY_X = -200f, kEMPTY_Y = 100f;
    private const float kREADING_Y = -470f;

    public static void Measure(string root, int width, int height, int rounds, Action<AppRun> answerFirstRun, Action<AppRun, float, float> click)
    {
        using var app = AppRun.Start(Path.Combine(root, "screens"), width, height);
        answerFirstRun(app);
        ToLobby(app, click);

        // Each case names what the log shows before the measured frame (a page slides under the
        // touch guard; the diary is pushed), so a touch that missed its button is no figure.
        var cases = new (string Name, string? Shows, Action Open, Action Close)[]
        {
            ("touch on the lobby's empty spot (baseline)", null, () => click(app, kEMPTY_X, kEMPTY_Y), () => Thread.Sleep(400)),
            ("room arrow to the room page", @"push UITouchIgnore\b", () => click(app, kRIGHT_X, kNAV_Y), () => { Thread.Sleep(500); click(app, kLEFT_X, kNAV_Y); Thread.Sleep(700); }),
            ("wardrobe arrow to the wardrobe page", @"push UITouchIgnore\b", () => click(app, kLEFT_X, kNAV_Y), () => { Thread.Sleep(500); click(app, kRIGHT_X, kNAV_Y); Thread.Sleep(700); }),
            ("diary button to the diary", @"push UIDiary\b", () => click(app, kDIARY_X, kDIARY_Y), () => { Thread.Sleep(500); click(app, kDIARY_BACK_X, kDIARY_BACK_Y); Thread.Sleep(700); }),
        };
        var results = new List<(string Name, double Median, double P90)>();
        foreach (var (name, shows, open, close) in cases)
        {
            var times = new List<double>();
            for (int i = 0; i < rounds + 1; i++)
            {
                int mark = app.LogText().Length;
                open();
                var (ms, at) = WaitForDrawn(app, mark);
                if (shows is not null && !new Regex(shows).Match(app.LogText()[..at], mark).Success)
                    throw new InvalidOperationException($"{name}: the frame after the touch came before /{shows}/:\n{app.LogText()[mark..]}");
                if (i > 0) times.Add(ms);
                close();
            }
            times.Sort();
            results.Add((name, times[times.Count / 2], times[Math.Min(times.Count - 1, (int)(times.Count * 0.9))]));
        }
        double baseline = results[0].Median;
        Console.WriteLine($"Touch to first drawn frame in a {width}x{height} window, {rounds} rounds each:");
        foreach (var (name, median, p90) in results)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {name,-48} median {median,7:F1} ms  p90 {p90,7:F1} ms  x{median / baseline,5:F2} baseline  {(median <= kTARGET_MS ? "within" : "OVER")} {kTARGET_MS:0} ms"));
    }

    private static readonly Regex s_Drawn = new(@"touch to drawn frame: ([\d.]+) ms");

    private static (double ms, int at) WaitForDrawn(AppRun app, int mark)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < until)
        {
            var text = app.LogText();
            var m = mark < text.Length ? s_Drawn.Match(text, mark) : Match.Empty;
            if (m.Success) return (double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), m.Index);
            Thread.Sleep(20);
        }
        throw new TimeoutException("no frame was drawn after the touch:\n" + app.LogText()[Math.Min(mark, app.LogText().Length)..]);
    }

    /// <summary>
    /// Touch-to-start, the rest of the prologue read by clicks (the first option of each
    /// choice), the tutorial, the check-in and the day's sale: the lobby on top.
    /// </summary>
    private static void ToLobby(AppRun app, Action<AppRun, float, float> click)
    {
        Program.CloseNoticeBoard(app);
        ClickUntil(app, @"push UILobby\b", () => click(app, 0, 0));
        // A player who did not read the built-in prologue during the download names themselves first.
        app.WaitForLine(@"push UIInputNamePopup\b", TimeSpan.FromSeconds(30));
        Thread.Sleep(800);
        Program.Run("xdotool", "type", "--delay", "60", "Ada");
        Program.Run("xdotool", "key", "Return");
        app.WaitForLine(@"popup open", TimeSpan.FromSeconds(30));
        Thread.Sleep(500);
        ClickUntil(app, @"pop UIInputNamePopup\b", () => click(app, 135f, -135f));
        var choice = new Regex(@"choice open: ([\d,]+)");
        int seen = 0;
        ClickUntil(app, @"push UITutorial\b", () =>
        {
            var found = choice.Matches(app.LogText());
            if (found.Count > seen)
            {
                seen = found.Count;
                int options = found[^1].Groups[1].Value.Split(',').Length;
                Thread.Sleep(400);
                click(app, 0, kREADING_Y);
                Thread.Sleep(1200);
                // The first option, the top of the column of options.
                click(app, 0, -20f + (options - 1) * 128f / 2f);
                Thread.Sleep(500);
                return;
            }
            click(app, 0, kREADING_Y);
        }, 240);
        ClickUntil(app, @"Request user 8: ok", () => click(app, 0, -580));
        app.WaitForLine(@"push UIAttendance\b", TimeSpan.FromSeconds(30));
        ClickUntil(app, @"Request user 2: ok", () => click(app, -150f, -330f - 560f / 2f + 90f));
        Thread.Sleep(1000);
        if (app.Opened("UICurrencySalePopUp")) ClickUntil(app, @"pop UICurrencySalePopUp\b", () => click(app, 620f / 2f - 52f, 780f / 2f - 52f));
        for (int i = 0; i < 10 && app.Opened("UIItemPopup"); i++) { click(app, 0, 0); Thread.Sleep(600); }
        Thread.Sleep(1500);
    }

    private static void ClickUntil(AppRun app, string pattern, Action step, int seconds = 60)
    {
        var last = DateTime.MinValue;
        int mark = app.LogText().Length;
        var re = new Regex(pattern);
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            var text = app.LogText();
            if (mark < text.Length && re.IsMatch(text, mark)) return;
            if ((DateTime.UtcNow - last).TotalMilliseconds >= 500)
            {
                last = DateTime.UtcNow;
                step();
            }
            Thread.Sleep(50);
        }
        throw new TimeoutException($"no log line /{pattern}/ within {seconds} s:\n{app.LogText()}");
    }
}
