using System.Text.RegularExpressions;

namespace Velloran.App.Tests;

/// <summary>
/// A new player's road in the real window, by mouse clicks alone (and the name typed): the
/// download, the built-in prologue, the name, the sign-in, the lobby, the first episode with
/// its gem-priced choice and its reward, the next two episodes, the first special night
/// (the room in its special mode, the selector, the ticket bought in the shop and taken from
/// the mail, the night itself), the diary and the wardrobe. The game's debug log says which
/// screen is up; click targets come from the layouts' own numbers. A picture of each screen is
/// kept.
/// </summary>
public sealed class WindowRoadTests
{
    private const int kWIDTH = 450;
    private const int kHEIGHT = 800;
    // Reading touches go to the talk box: any touch advances the story, and at a choice a touch
    // there takes no option (the options stand in a column above it).
    private const float kEMPTY_X = 0f;
    private const float kEMPTY_Y = -470f;
    private const int kPRICED = 101011;
    private const int kADVERT = 101021;

    private static readonly TimeSpan kSTEP = TimeSpan.FromSeconds(60);

    private const string kBUILT = "the built app";
    private const string kPUBLISHED = "the published release";

    /// <summary>The program the road is played on: the app built beside the tests, or the release a player unpacks (natively compiled, so it has code paths of its own).</summary>
    private static AppProcess StartProgram(string program)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no DISPLAY: run under xvfb-run to test the real window");
        Skip.IfNot(Tools.Available("xdotool") && Tools.Available("import") && Tools.Available("convert"), "xdotool and ImageMagick are needed to drive and photograph the window");
        if (program == kPUBLISHED)
        {
            var folder = Environment.GetEnvironmentVariable(DesktopConventionTests.kPUBLISHED_DIR);
            Skip.If(string.IsNullOrEmpty(folder), $"{DesktopConventionTests.kPUBLISHED_DIR} names no published folder (CI publishes one)");
            return AppProcess.StartPublished(folder!, kWIDTH, kHEIGHT);
        }
        Skip.IfNot(File.Exists(AppProcess.AppDll), $"the app was not copied beside the tests ({AppProcess.AppDll})");
        return AppProcess.Start(kWIDTH, kHEIGHT);
    }

    private sealed class Road
    {
        public readonly AppProcess App;
        public int Mark;
        private Screenshot? m_Last;
        public readonly List<string> Shots = new();

        private readonly string m_Prefix;

        public Road(AppProcess app, string prefix) => (App, m_Prefix) = (app, prefix);

        public Match Wait(string pattern, Action? whileWaiting = null)
        {
            var (m, next) = App.WaitForLogAfter(Mark, pattern, kSTEP, whileWaiting);
            Mark = next;
            return m;
        }

        /// <summary>
        /// Saves the screen once it shows a picture that is not blank and differs from the last
        /// one kept, with the named layer the last one pushed (the screen on top).
        /// </summary>
        /// <remarks>
        /// <paramref name="since"/> names the layers that may have been pushed over it last and
        /// closed again (the screen is then on top once more).
        /// </remarks>
        public void Shot(string name, string topLayer, params string[] since)
        {
            var pushes = Regex.Matches(App.LogText(), @"(push|pop) (\w+)").Select(m => (m.Groups[1].Value, m.Groups[2].Value)).ToList();
            var lastPush = pushes.LastOrDefault(p => p.Item1 == "push").Item2;
            bool onTop = lastPush == topLayer
                || since.Contains(lastPush) && pushes.FindLastIndex(p => p == ("pop", lastPush)) > pushes.FindLastIndex(p => p == ("push", lastPush));
            Assert.True(onTop, $"{name}: the last screen pushed is {lastPush ?? "none"}, not {topLayer}{(since.Length > 0 ? " or a closed " + string.Join("/", since) : "")}");
            var file = Path.Combine(AppContext.BaseDirectory, $"{m_Prefix}-{Shots.Count + 1:00}-{name}.png");
            var (x, y, w, h) = App.Window;
            Screenshot? shot = null;
            var until = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < until)
            {
                shot = Tools.Capture(file);
                if (shot.DistinctColours(x, y, w, h) > 20 && (m_Last is null || Differs(shot, m_Last, x, y, w, h))) break;
                Thread.Sleep(300);
            }
            Assert.True(shot!.DistinctColours(x, y, w, h) > 20, $"{name} looks blank (see {file})");
            Assert.True(m_Last is null || Differs(shot, m_Last, x, y, w, h), $"{name} looks like the screen before it (see {file})");
            m_Last = shot;
            Shots.Add(file);
        }

        private static bool Differs(Screenshot a, Screenshot b, int x, int y, int w, int h)
        {
            int changed = 0;
            for (int yy = y; yy < y + h; yy += 4)
                for (int xx = x; xx < x + w; xx += 4)
                    if (a.At(xx, yy) != b.At(xx, yy)) changed++;
            return changed > w * h / 16 / 50;
        }

        /// <summary>
        /// Reads by clicking the empty reading area until <paramref name="stop"/> is logged;
        /// each choice is answered by clicking the option <paramref name="pick"/> names.
        /// </summary>
        public void ReadUntil(string stop, Func<int[], int> pick, Action<int[]>? atChoice = null)
        {
            var stopRe = new Regex(stop);
            var choiceRe = new Regex(@"choice open: ([\d,]+)");
            var until = DateTime.UtcNow + TimeSpan.FromMinutes(4);
            while (DateTime.UtcNow < until)
            {
                var text = App.LogText();
                var s = stopRe.Match(text, Math.Min(Mark, text.Length));
                var c = choiceRe.Match(text, Math.Min(Mark, text.Length));
                if (c.Success && (!s.Success || c.Index < s.Index))
                {
                    Mark = c.Index + c.Length;
                    var options = c.Groups[1].Value.Split(',').Select(int.Parse).ToArray();
                    // The question finishes typing at a touch; then the options stand.
                    Thread.Sleep(400);
                    App.ClickDesign(kEMPTY_X, kEMPTY_Y);
                    Thread.Sleep(1200);
                    atChoice?.Invoke(options);
                    int i = Array.IndexOf(options, pick(options));
                    Assert.True(i >= 0, "the option to take is not offered");
                    App.ClickDesign(0f, UISelect.kCOLUMN_CENTRE_Y + (options.Length - 1) * UISelect.kOPTION_SPACING / 2f - i * UISelect.kOPTION_SPACING);
                    Thread.Sleep(500);
                    continue;
                }
                if (s.Success)
                {
                    Mark = s.Index + s.Length;
                    return;
                }
                App.ClickDesign(kEMPTY_X, kEMPTY_Y);
                Thread.Sleep(150);
            }
            throw new TimeoutException($"the story never reached /{stop}/:\n{App.LogText()}");
        }
    }

    [SkippableTheory]
    [InlineData(kBUILT)]
    [InlineData(kPUBLISHED)]
    public void A_new_player_plays_from_the_download_through_the_first_special_night_to_the_diary_and_wardrobe_by_clicks(string program)
    {
        using var app = StartProgram(program);
        Assert.Equal((kWIDTH, kHEIGHT), (app.Geometry(kWIDTH, kHEIGHT).w, app.Geometry(kWIDTH, kHEIGHT).h));
        var road = new Road(app, program == kPUBLISHED ? "release-road" : "road");

        // The download screen, under which the title waits.
        road.Wait(@"push UIBundle\b");
        road.Shot("download", "UIBundle");

        // The built-in prologue from the download screen, to the name.
        // On a loaded machine the button can still be settling when the first click lands.
        ClickUntil(road, @"push UIStoryOption\b", UIBundle.kPROLOGUE_POSITION.X, UIBundle.kPROLOGUE_POSITION.Y);
        for (int i = 0; i < 4; i++)
        {
            Thread.Sleep(600);
            app.ClickDesign(kEMPTY_X, kEMPTY_Y);
        }
        road.Shot("story", "UIStoryOption");
        bool photographed = false;
        road.ReadUntil(@"push UIInputNamePopup\b", options => options[0], options =>
        {
            if (photographed) return;
            photographed = true;
            road.Shot("choice", "UIStoryOption");
        });
        Assert.True(photographed, "the prologue offered no choice");
        Thread.Sleep(500);
        Tools.Run("xdotool", "type", "--delay", "60", "Ada");
        Tools.Run("xdotool", "key", "Return");
        road.Wait(@"popup open");
        Thread.Sleep(500);
        ClickUntil(road, @"popup closed", 135f, -135f);   // "yes" to the name

        // The title: the first-run notice, the sign-in, "yes" to notifications, the notice board closed.
        road.Wait(@"push UIPermissionPopup\b");
        Thread.Sleep(500);
        ClickUntil(road, @"pop UIPermissionPopup\b", 0f, -200f);
        road.Wait(@"Request user 1: ok");
        // The notification question opens over the notice board, whose pictures come in under
        // the network blocker: a click the blocker takes is given again.
        road.Wait(@"popup open");
        ClickUntil(road, @"popup closed", 135f, -135f);
        if (Regex.IsMatch(app.LogText(), @"push UINotice\b"))
            ClickUntil(road, @"pop UINotice\b", 300f, 580f);
        Thread.Sleep(800);
        road.Shot("title", "UITitle", "UINotice", "UIPermissionPopup");

        // Touch-to-start.
        ClickUntil(road, @"push UILobby\b", 0f, 0f);

        // The prologue goes on to its end; back in the lobby, its tutorial, the granted items,
        // the night's check-in and the day's sale.
        road.ReadUntil(@"push UITutorial\b", options => options[0]);
        ClickUntil(road, @"Request user 8: ok", 0f, -580f);
        road.Wait(@"push UIAttendance\b");
        // The granted items stand over the check-in, one per click anywhere; then the check-in's confirm.
        ClickUntil(road, @"Request user 2: ok", -150f, -330f - 560f / 2f + 90f);
        road.Wait(@"pop UIAttendance\b");
        Thread.Sleep(500);
        if (Regex.IsMatch(app.LogText()[road.Mark..], @"push UICurrencySalePopUp\b"))
            ClickUntil(road, @"pop UICurrencySalePopUp\b", 620f / 2f - 52f, 780f / 2f - 52f);   // the sale's close
        Thread.Sleep(800);
        road.Shot("lobby", "UILobby", "UICurrencySalePopUp", "UIAttendance", "UIItemPopup");

        // The first episode, taking the priced option; then its reward.
        app.ClickDesign(0f, UILobby.kSTORY_BUTTON_Y);
        road.Wait(@"Request story 5: ok");
        bool priced = false;
        road.ReadUntil(@"push UIItemPopup\b", options =>
        {
            if (options.Contains(kPRICED)) { priced = true; return kPRICED; }
            return options.First(o => o != kADVERT);
        });
        Assert.True(priced, "the first episode offered no priced option");
        Assert.Matches(@"Request story 3: ok", app.LogText());
        ClickUntil(road, @"push UIStoryRewardPopup\b", kEMPTY_X, kEMPTY_Y);
        Thread.Sleep((int)(UIStoryRewardPopup.kSHOW_CONFIRM_BUTTON_DELAY * 1000) + 800);
        road.Shot("reward", "UIStoryRewardPopup");
        app.ClickDesign(0f, -185f);
        road.Wait(@"Request story 10: ok");

        // Episodes two and three, taking options that cost nothing.
        for (int episode = 2; episode <= 3; episode++)
        {
            BackToLobby(road);
            app.ClickDesign(0f, UILobby.kSTORY_BUTTON_Y);
            road.Wait(@"Request story 5: ok");
            road.ReadUntil(@"Request story 1: ok", FreeOption);
        }
        BackToLobby(road);

        // Scene four, a special night: the story button slides the room in with its banner.
        app.ClickDesign(0f, UILobby.kSTORY_BUTTON_Y);
        Thread.Sleep(1200);
        road.Shot("room-special", "UILobby", [.. kLOBBY_POPUPS, "UITouchIgnore"]);
        app.ClickDesign(UIRoom.kANCHORS[0].X, UIRoom.kANCHORS[0].Y);   // Ren, first of the residents
        road.Wait(@"push UISpecialSelector\b");
        Thread.Sleep(800);
        road.Shot("selector", "UISpecialSelector", "UITouchIgnore");
        // Together, at a ticket the new player does not hold: the shop opens; a ticket is bought
        // for gems on its item tab and arrives by mail.
        app.ClickDesign(0f, SelectorOption(0));
        road.Wait(@"push UIShop\b");
        Thread.Sleep(800);
        app.ClickDesign(170f, 318f);                  // the item tab
        Thread.Sleep(800);
        app.ClickDesign(-160f, -352f);                // the ticket article's price
        road.Wait(@"push UIPackagePopup\b");
        Thread.Sleep(600);
        ClickUntil(road, @"Request shop 1: ok", 0f, -360f);
        road.Wait(@"pop UIPackagePopup\b");
        Thread.Sleep(600);
        ClickUntil(road, @"pop UIShop\b", -320f, 580f);
        Thread.Sleep(600);
        ClickUntil(road, @"pop UISpecialSelector\b", 0f, SelectorOption(1));   // choose again
        Thread.Sleep(600);
        ClickUntil(road, @"push UIMail\b", 0f, UILobbyNav.kNAV_Y);
        Thread.Sleep(800);
        ClickUntil(road, @"push UIMailPopup\b", 150f, -482f);                 // take everything
        Thread.Sleep(800);
        ClickUntil(road, @"Request mail \d: ok", 0f, -364f);
        Thread.Sleep(800);
        ClickUntil(road, @"pop UIMail\b", 272f, 472f, () => Regex.IsMatch(app.LogText()[road.Mark..], @"push UIItemPopup\b") && !Regex.IsMatch(app.LogText()[road.Mark..], @"pop UIItemPopup\b") ? (0f, 0f) : null);
        Thread.Sleep(800);

        // Ren again, together: the night is paid with the ticket and plays.
        app.ClickDesign(UIRoom.kANCHORS[0].X, UIRoom.kANCHORS[0].Y);
        road.Wait(@"push UISpecialSelector\b");
        Thread.Sleep(600);
        ClickUntil(road, @"Request story 5: ok", 0f, SelectorOption(0));
        road.Wait(@"push UIStoryOption\b");
        for (int i = 0; i < 3; i++)
        {
            Thread.Sleep(600);
            app.ClickDesign(kEMPTY_X, kEMPTY_Y);
        }
        road.Shot("special-night", "UIStoryOption", "UIStoryLogo", "UIFade", "UITouchIgnore");
        road.ReadUntil(@"Request story 1: ok", FreeOption);
        BackToLobby(road);

        // The diary from the lobby, and back.
        Thread.Sleep(600);
        ClickUntil(road, @"push UIDiary\b", 290f, -120f);
        Thread.Sleep(1000);
        road.Shot("diary", "UIDiary", "UITouchIgnore");
        ClickUntil(road, @"pop UIDiary\b", -300f, 580f);

        // The wardrobe page, by the navigator's left arrow.
        Thread.Sleep(800);
        app.ClickDesign(-232f, UILobbyNav.kNAV_Y);
        Thread.Sleep(1200);
        road.Shot("wardrobe", "UILobby", "UIDiary", "UITouchIgnore");
        Assert.DoesNotContain("[Error]", app.LogText());
    }

    // The popups that may stand over the lobby before it is on top again (each closed by now).
    private static readonly string[] kLOBBY_POPUPS = { "UIItemPopup", "UIStoryRewardPopup", "UIAdvert", "UICharacterPopup", "UIFade", "UIAttendance", "UICurrencySalePopUp" };

    /// <summary>The height of the special night's option <paramref name="i"/>: a column centred on the selector's options.</summary>
    private static float SelectorOption(int i) => UISpecialSelector.kOPTIONS_Y + UISelect.kOPTION_SPACING - i * UISelect.kOPTION_SPACING;

    private static readonly Lazy<Dictionary<int, (bool free, bool advert)>> s_Options = new(() =>
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Velloran.slnx"))) dir = dir.Parent;
        var rows = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(dir!.FullName, "content", "Scripts", "SELECT.json")))!.AsArray();
        return rows.OfType<System.Text.Json.Nodes.JsonObject>().ToDictionary(
            static r => (int)r["SELECT_INDEX"]!,
            static r => ((int)r["PAY"]!["NEED_INDEX"]! == 0, (bool)(r["AD"] ?? false)));
    });

    /// <summary>The first option that costs nothing and needs no advert.</summary>
    private static int FreeOption(int[] options)
        => options.First(o => s_Options.Value.TryGetValue(o, out var row) && row.free && !row.advert);

    /// <summary>
    /// After an episode, everything between it and the lobby answered by clicks: the advert
    /// between episodes closed after its countdown, the items granted (one per click), the
    /// episode's reward taken, the review question put off.
    /// </summary>
    private static void BackToLobby(Road road)
    {
        var until = DateTime.UtcNow.AddSeconds(90);
        while (DateTime.UtcNow < until)
        {
            var open = OpenLayers(road.App.LogText());
            var over = open.LastOrDefault(l => kLOBBY_POPUPS.Contains(l) || l is "UIStoryOption");
            switch (over)
            {
                case null:
                    Thread.Sleep(800);
                    if (OpenLayers(road.App.LogText()).Any(l => kLOBBY_POPUPS.Contains(l) || l is "UIStoryOption")) continue;
                    road.Mark = road.App.LogMark;
                    return;
                case "UIAdvert": road.App.ClickDesign(300f, 580f); Thread.Sleep(1000); break;
                case "UIItemPopup": road.App.ClickDesign(0f, 0f); Thread.Sleep(600); break;
                case "UIStoryRewardPopup":
                    Thread.Sleep((int)(UIStoryRewardPopup.kSHOW_CONFIRM_BUTTON_DELAY * 1000) + 800);
                    road.App.ClickDesign(0f, -185f);
                    Thread.Sleep(1000);
                    break;
                case "UICharacterPopup":
                    // The review question, put off with its lower button ("not now"), the second under the words.
                    road.App.ClickDesign(0f, UICharacterPopup.kBUBBLE_Y + UICharacterPopup.kBUBBLE_HEIGHT / 2f - 290f - 104f);
                    Thread.Sleep(800);
                    break;
                case "UIAttendance": road.App.ClickDesign(-150f, -520f); Thread.Sleep(800); break;
                case "UICurrencySalePopUp": road.App.ClickDesign(258f, 338f); Thread.Sleep(800); break;
                default: road.App.ClickDesign(kEMPTY_X, kEMPTY_Y); Thread.Sleep(300); break;   // the last rows and fades
            }
        }
        throw new TimeoutException($"the lobby never came back on top (open: {string.Join(", ", OpenLayers(road.App.LogText()))}):\n{road.App.LogText()}");
    }

    /// <summary>The layers pushed and not popped since, in the order they were pushed.</summary>
    private static List<string> OpenLayers(string log)
    {
        var open = new List<string>();
        foreach (Match m in Regex.Matches(log, @"(push|pop) (\w+)"))
        {
            open.Remove(m.Groups[2].Value);
            if (m.Groups[1].Value == "push") open.Add(m.Groups[2].Value);
        }
        return open;
    }

    /// <summary>Clicks a point until the log shows <paramref name="pattern"/> (popups and steps shown one per click, clicks the network blocker took).</summary>
    private static void ClickUntil(Road road, string pattern, float x, float y, Func<(float, float)?>? instead = null)
    {
        var last = DateTime.MinValue;
        road.Wait(pattern, () =>
        {
            if ((DateTime.UtcNow - last).TotalMilliseconds < 900) return;
            last = DateTime.UtcNow;
            // Something that stands over the target first (items granted one per click) takes the click elsewhere.
            var (cx, cy) = instead?.Invoke() ?? (x, y);
            road.App.ClickDesign(cx, cy);
        });
    }
}
