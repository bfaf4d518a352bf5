using System.Numerics;
using Velloran.Engine.Desktop;

namespace Velloran.Engine.Desktop.Tests;

/// <summary>
/// A tiny game run in a real window by the window tests (this test assembly started as a
/// program with --window-probe): a coloured background, a label, and a yellow touch effect
/// wherever a touch is released. It reports on standard error what the tests wait for.
/// </summary>
internal static class WindowProbe
{
    public static readonly Color kBACKGROUND = new(40 / 255f, 60 / 255f, 120 / 255f);
    public static readonly Color kEFFECT = new(1f, 220 / 255f, 0f);
    public static readonly Color kCLIPPED = new(200 / 255f, 30 / 255f, 40 / 255f);
    public static readonly Color kMARK = new(30 / 255f, 200 / 255f, 60 / 255f);
    /// <summary>The clip of the "--clip" scene's scroll panel, in design units around the centre.</summary>
    public const float kCLIP_SIZE = 300f;

    public static int Run(string[] args)
    {
        int w = 600, h = 800;
        double maxSeconds = 90;
        bool clip = args.Contains("--clip"), walk = args.Contains("--walk"), churn = args.Contains("--churn");
        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--window")
            {
                var parts = args[i + 1].Split('x');
                w = int.Parse(parts[0]); h = int.Parse(parts[1]);
            }
            if (args[i] == "--max-seconds") maxSeconds = double.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
        }
        EngineLog.AddSink((level, msg) => Console.Error.WriteLine($"[{level}] {msg}"));
        World.Reset();
        var fonts = new FontLibrary();
        using var host = new DesktopHost(new DesktopHostOptions
        {
            WindowWidth = w, WindowHeight = h, Fonts = fonts, FontFolder = TestFonts.FontsFolder(), LoadShippedFonts = false,
        });
        bool ready = false;
        double lastStats = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        host.Started += _ =>
        {
            Build();
            if (clip) BuildClip();
            if (walk) BuildWalk();
            if (churn) BuildChurn();
        };
        host.FrameEnded += () =>
        {
            if (!ready && host.DrawnFrames > 0)
            {
                ready = true;
                Console.Error.WriteLine($"probe ready view {host.View.x} {host.View.y} {host.View.width} {host.View.height}");
            }
            foreach (var key in Input.Current.KeysDown) Console.Error.WriteLine($"key down {key}");
            double t = clock.Elapsed.TotalSeconds;
            if (t - lastStats >= 0.5)
            {
                lastStats = t;
                Console.Error.WriteLine($"frames drawn {host.DrawnFrames} kept {host.SkippedFrames} view {host.View.x} {host.View.y} {host.View.width} {host.View.height} active {host.IsActive} focus {Application.isFocused} keys {string.Join(",", Input.Current.KeysHeld)}");
            }
            if (t > maxSeconds) host.Exit();
        };
        host.Run();
        return 0;
    }

    private static void Build()
    {
        var root = new GameObject("UI Root");
        root.AddComponent<UIRoot>();
        var layer = new GameObject("Layer", root.transform);
        layer.AddComponent<UIPanel>();
        var bg = new GameObject("Background", layer.transform).AddComponent<UITexture>();
        bg.mainTexture = Texture2D.White;
        bg.SetDimensions(720, 1280);
        bg.color = kBACKGROUND;
        var labelGo = new GameObject("Title", layer.transform);
        labelGo.transform.localPosition = new Vector3(0, 400, 0);
        var label = labelGo.AddComponent<UILabel>();
        label.SetDimensions(600, 80);
        label.fontSize = 56;
        label.text = "Velloran 안녕하세요";
        label.depth = 1;
        layer.AddComponent<TouchEffects>();
    }

    /// <summary>
    /// A clipped panel over the background, as a scroll list: a picture larger than its clip
    /// that keeps moving (so every frame is drawn), and an unclipped mark on a layer above it.
    /// </summary>
    private static void BuildClip()
    {
        var root = World.FindObjectsOfType<UIRoot>().First().gameObject;
        var list = new GameObject("List", root.transform);
        var panel = list.AddComponent<UIPanel>();
        panel.depth = 3;
        panel.clipping = UIClipping.SoftClip;
        panel.baseClipRegion = new Vector4(0, 0, kCLIP_SIZE, kCLIP_SIZE);
        var content = new GameObject("Content", list.transform).AddComponent<UITexture>();
        content.mainTexture = Texture2D.White;
        content.color = kCLIPPED;
        content.SetDimensions(600, 600);
        content.gameObject.AddComponent<Drift>();
        var top = new GameObject("Top", root.transform);
        top.AddComponent<UIPanel>().depth = 2;
        var mark = new GameObject("Mark", top.transform).AddComponent<UITexture>();
        mark.mainTexture = Texture2D.White;
        mark.color = kMARK;
        mark.SetDimensions(120, 120);
        mark.transform.localPosition = new Vector3(0, -450, 0);
    }

    /// <summary>The "--walk" scene's square: from <see cref="kWALK_FROM"/> to <see cref="kWALK_TO"/> (design x) in a second, then still.</summary>
    public const float kWALK_FROM = -200f, kWALK_TO = 200f, kWALK_SIZE = 80f;

    /// <summary>A small square that crosses the view once, so frames draw only where it was and where it is.</summary>
    private static void BuildWalk()
    {
        var root = World.FindObjectsOfType<UIRoot>().First().gameObject;
        var top = new GameObject("Walk", root.transform);
        top.AddComponent<UIPanel>().depth = 2;
        var square = new GameObject("Square", top.transform).AddComponent<UITexture>();
        square.mainTexture = Texture2D.White;
        square.color = kMARK;
        square.SetDimensions((int)kWALK_SIZE, (int)kWALK_SIZE);
        square.transform.localPosition = new Vector3(kWALK_FROM, 0, 0);
        square.gameObject.AddComponent<Walk>();
    }

    /// <summary>How many full-screen pictures the "--churn" scene shows one after another, and their size.</summary>
    public const int kCHURN_PICTURES = 80, kCHURN_WIDTH = 1440, kCHURN_HEIGHT = 1280;

    /// <summary>Megabytes the churn's pictures would hold if none were let go.</summary>
    public const long kCHURN_ALL_MB = (long)kCHURN_PICTURES * kCHURN_WIDTH * kCHURN_HEIGHT * 4 >> 20;

    /// <summary>The churn's <paramref name="index"/>th picture: distinct and opaque, so each is a new upload of its own.</summary>
    public static Texture2D ChurnPicture(int index)
    {
        var pixels = new byte[kCHURN_WIDTH * kCHURN_HEIGHT * 4];
        byte shade = (byte)(40 + index * 5);
        for (int i = 0; i < pixels.Length; i += 4) { pixels[i] = shade; pixels[i + 1] = (byte)(i >> 12); pixels[i + 2] = 90; pixels[i + 3] = 255; }
        return new Texture2D(kCHURN_WIDTH, kCHURN_HEIGHT, pixels);
    }

    /// <summary>The line a churn ends with; <see cref="ChurnGrowthMb"/> reads it back.</summary>
    public static string ChurnDoneLine(long startBytes) => $"churn done: resident at start {startBytes >> 20} MB, now {Environment.WorkingSet >> 20} MB";

    /// <summary>How many megabytes resident memory grew over a churn, from its last line; null when the line is not one.</summary>
    public static long? ChurnGrowthMb(string text)
    {
        var m = System.Text.RegularExpressions.Regex.Match(text, @"at start (\d+) MB, now (\d+) MB");
        return m.Success ? long.Parse(m.Groups[2].Value) - long.Parse(m.Groups[1].Value) : null;
    }

    /// <summary>A picture over the background replaced by a new one every few frames, the old one let go, as a story's backgrounds are.</summary>
    private static void BuildChurn()
    {
        var root = World.FindObjectsOfType<UIRoot>().First().gameObject;
        var top = new GameObject("Churn", root.transform);
        top.AddComponent<UIPanel>().depth = 2;
        var picture = new GameObject("Picture", top.transform).AddComponent<UITexture>();
        picture.SetDimensions(720, 1280);
        picture.gameObject.AddComponent<Churn>();
    }

    private sealed class Churn : Behaviour
    {
        private int m_Shown, m_Frame;
        private long m_Start;

        protected internal override void Update()
        {
            if (m_Shown > kCHURN_PICTURES || ++m_Frame % 3 != 0) return;
            if (m_Shown == 0) m_Start = Environment.WorkingSet;
            if (m_Shown == kCHURN_PICTURES)
            {
                EngineLog.Info(ChurnDoneLine(m_Start));
                m_Shown++;
                return;
            }
            GetComponent<UITexture>()!.mainTexture = ChurnPicture(m_Shown);
            m_Shown++;
            // As a screen closing does: what nothing uses any more may go.
            Resources.UnloadUnusedAssets();
        }
    }

    private sealed class Walk : Behaviour
    {
        private float m_Time;

        protected internal override void Update()
        {
            // Held still for a moment first, so the test's first picture shows the start.
            m_Time += Time.deltaTime;
            float t = Math.Clamp(m_Time - 1.5f, 0f, 1f);
            transform.localPosition = new Vector3(kWALK_FROM + (kWALK_TO - kWALK_FROM) * t, 0, 0);
            if (t >= 1f && enabled) { enabled = false; EngineLog.Info("walk ended"); }
        }
    }

    private sealed class Drift : Behaviour
    {
        private float m_Time;

        protected internal override void Update()
        {
            m_Time += Time.deltaTime;
            transform.localPosition = new Vector3(MathF.Sin(m_Time * 3f) * 20f, 0, 0);
        }
    }

    /// <summary>Spawns a square where each touch ends, like the game's touch effect.</summary>
    private sealed class TouchEffects : Behaviour
    {
        protected internal override void OnApplicationFocus(bool hasFocus) => EngineLog.Info($"focus changed to {hasFocus}");

        protected internal override void Update()
        {
            foreach (var t in Input.touches)
            {
                if (t.phase != TouchPhase.Ended) continue;
                var at = ScreenSpace.ScreenToDesign(t.position);
                var fx = new GameObject("TouchEffect", transform);
                fx.transform.localPosition = new Vector3(at, 0);
                var tex = fx.AddComponent<UITexture>();
                tex.mainTexture = Texture2D.White;
                tex.color = kEFFECT;
                tex.SetDimensions(60, 60);
                tex.depth = 10;
                EngineLog.Info($"touch effect at ({at.X:F0}, {at.Y:F0})");
            }
        }
    }
}
