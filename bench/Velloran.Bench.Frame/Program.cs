/*
 * Times the engine's frame against a hand-written SpriteBatch loop and prints both medians, the
 * engine's split by stage and the ratio. Main parses the options and has the shared device invoke
 * Run, which builds both loops over one render target, warms them up and alternates timed rounds,
 * so that a slow spell of the machine touches both. EngineLoop must be built first, because
 * BareLoop copies its atlas. Both loops draw the same BenchScene and finish a drawn frame with
 * Sync. The idle measurement has to come last, since it stops the scene's motion for good.
 */
using System.Diagnostics;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Velloran.Engine;
using Velloran.Engine.Desktop;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaTexture = Microsoft.Xna.Framework.Graphics.Texture2D;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Velloran.Bench.Frame;

/// <summary>
/// Frame cost of the engine (update, late update, draw list, draw) against a bare SpriteBatch
/// loop drawing the same sprites and text, measured in the same run on the same device.
/// Usage: dotnet run -c Release --project bench/Velloran.Bench.Frame [-- --frames N --rounds R]
/// </summary>
public static class Program
{
    private const int kW = 540, kH = 960;

    public static int Main(string[] args)
    {
        int frames = Arg(args, "--frames", 300), rounds = Arg(args, "--rounds", 5);
        try
        {
            return OffscreenDevice.Shared.Invoke(device => Run(device, frames, rounds));
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"benchmark failed: {ex.Message}");
            return 1;
        }
    }

    /// <summary>
    /// Gives the number that follows the option, or the default when the option is absent, stands
    /// last, or has no positive integer after it: "--frames 0" yields 300. Callers rely on a result
    /// above zero, because frame counts are divided by and Median needs at least one round.
    /// </summary>
    private static int Arg(string[] args, string name, int def)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) && v > 0 ? v : def;
    }

    private static int Run(GraphicsDevice device, int frames, int rounds)
    {
        var fonts = new FontLibrary();
        int faces = fonts.AddFolder(Path.Combine(RepoRoot(), "content", "fonts"));
        if (faces == 0) { Console.Error.WriteLine("no font faces in content/fonts"); return 1; }
        using var measurer = new FontStashTextMeasurer(fonts);
        TextMetrics.Measurer = measurer;

        using var target = new RenderTarget2D(device, kW, kH, false, SurfaceFormat.Color, DepthFormat.None);
        var engine = new EngineLoop(device, target, fonts);
        var bare = new BareLoop(device, target, fonts, engine.Atlas);

        Console.WriteLine($"Frame benchmark: {BenchScene.kPANELS * BenchScene.kSPRITES_PER_PANEL} sprites in {BenchScene.kPANELS} panels, {BenchScene.kLABELS} typing labels, {kW}x{kH}, device {device.Adapter.Description}");
        // Untimed frames keep first-use costs, such as JIT compilation and glyph rasterizing, out
        // of the rounds. ResetParts must follow them, or they would weigh on the per-stage means.
        engine.Frames(120);
        bare.Frames(120);
        engine.ResetParts();
        if (Array.IndexOf(Environment.GetCommandLineArgs(), "--png") is int pi and >= 0)
        {
            // The first picture is the bare loop's because it was the last to draw into the shared
            // target; the engine then draws one frame over it for the second. "bench-frame.png" is
            // paired with "bench-frame.engine.png".
            var png = Environment.GetCommandLineArgs().ElementAtOrDefault(pi + 1) ?? "bench-frame.png";
            var px = new byte[kW * kH * 4];
            target.GetData(px);
            OffscreenRenderer.WritePng(px, kW, kH, png);
            Console.WriteLine($"last bare frame written to {png}");
            engine.Frames(1);
            target.GetData(px);
            OffscreenRenderer.WritePng(px, kW, kH, Path.ChangeExtension(png, ".engine.png"));
        }
        var engineRounds = new List<double>();
        var bareRounds = new List<double>();
        for (int r = 0; r < rounds; r++)
        {
            engineRounds.Add(engine.Frames(frames));
            bareRounds.Add(bare.Frames(frames));
        }
        double e = Median(engineRounds), b = Median(bareRounds);
        var parts = engine.Parts;
        // The stage figures are means over all counted frames while the headline is a median of
        // rounds, so the three need not add up to it.
        double n = engine.Counted;
        int drawCalls = engine.DrawCalls, commands = engine.Commands;
        Console.WriteLine($"engine : {e:F3} ms/frame  (update+late update {parts[0] / n:F3}, draw list {parts[1] / n:F3}, draw {parts[2] / n:F3}; {drawCalls} draw calls, {commands} commands)");
        Console.WriteLine($"bare   : {b:F3} ms/frame  (SpriteBatch, same sprites and text)");
        // Runs after the figures above are printed, because it disables the moving parts of the
        // scene and adds its own frames to Parts and Counted.
        double idle = engine.IdleFrames(frames);
        Console.WriteLine($"engine, nothing changing (picture kept, no draw): {idle:F3} ms/frame");
        double ratio = e / b;
        Console.WriteLine($"ratio engine/bare: {ratio:F2}x (target at most 1.50x) {(ratio <= 1.5 ? "OK" : "OVER TARGET")}");
        return 0;
    }

    /// <summary>
    /// Sorts a copy, leaving the caller's list in run order. Five rounds give the element at index
    /// 2; four give the mean of those at 1 and 2.
    /// </summary>
    private static double Median(List<double> v)
    {
        var s = v.OrderBy(x => x).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    /// <summary>Waits for the device to finish, so both loops pay for their GPU work.</summary>
    internal static void Sync(RenderTarget2D target)
    {
        // Reading back a single pixel is enough to make the CPU wait for the queued drawing, at
        // little copying cost. Both callers unbind the target before this.
        var one = new XnaColor[1];
        target.GetData(0, new Rectangle(0, 0, 1, 1), one, 0, 1);
    }

    /// <summary>
    /// Walks up from the program's folder to the one holding Velloran.slnx. Only if none is found
    /// does it use the path stored in the assembly's metadata, and then the current directory.
    /// </summary>
    private static string RepoRoot()
    {
        var built = typeof(Program).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
            .OfType<System.Reflection.AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "RepoRoot")?.Value;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Velloran.slnx"))) return d.FullName;
        return built ?? ".";
    }

    /// <summary>The engine's frame as the window runs it.</summary>
    private sealed class EngineLoop
    {
        private readonly GraphicsDevice m_Device;
        private readonly RenderTarget2D m_Target;
        private readonly DrawListRenderer m_Renderer;
        /// <summary>
        /// Two lists are reused in turn: m_Next is rebuilt each frame, m_Shown holds what was last
        /// drawn. They swap only after a draw, so the comparison is against the picture in the
        /// target.
        /// </summary>
        private DrawList m_Next = new(), m_Shown = new();
        public readonly UIAtlas Atlas;
        /// <summary>
        /// Milliseconds summed since ResetParts: 0 is the world tick, 1 building and comparing the
        /// draw list, 2 drawing with its Sync. Divide by Counted for a mean.
        /// </summary>
        public readonly double[] Parts = new double[3];
        public long Counted;
        public int DrawCalls => m_Renderer.LastDrawCalls;
        public int Commands => m_Shown.Count;

        public EngineLoop(GraphicsDevice device, RenderTarget2D target, FontLibrary fonts)
        {
            m_Device = device;
            m_Target = target;
            _ = new HeadlessHost(kW, kH); // a fresh world with a game view of this size
            Atlas = BenchScene.MakeAtlas();
            BenchScene.Build(Atlas);
            m_Renderer = new DrawListRenderer(device, fonts);
        }

        public void ResetParts() { Array.Clear(Parts); Counted = 0; }

        public double Frames(int count)
        {
            // A fixed step makes the scene advance equally per frame however fast the machine is.
            const float dt = 1f / 60f;
            var sw = Stopwatch.StartNew();
            for (int f = 0; f < count; f++)
            {
                long t0 = Stopwatch.GetTimestamp();
                World.Tick(dt, dt);
                long t1 = Stopwatch.GetTimestamp();
                UIRenderer.Build(m_Next);
                // An equal list skips the draw, the Sync and the swap; the comparison itself is
                // charged to the draw list stage.
                bool same = m_Next.ContentEquals(m_Shown);
                long t2 = Stopwatch.GetTimestamp();
                if (!same)
                {
                    m_Device.SetRenderTarget(m_Target);
                    m_Renderer.Draw(m_Next, kW, kH, 0, 0, kW, kH);
                    m_Device.SetRenderTarget(null);
                    Sync(m_Target);
                    (m_Shown, m_Next) = (m_Next, m_Shown);
                }
                long t3 = Stopwatch.GetTimestamp();
                Parts[0] += Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
                Parts[1] += Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
                Parts[2] += Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds;
                Counted++;
            }
            return sw.Elapsed.TotalMilliseconds / count;
        }

        /// <summary>Frames with everything still: the host keeps the picture and skips the draw.</summary>
        public double IdleFrames(int count)
        {
            foreach (var b in World.FindObjectsOfType<Behaviour>())
                if (b is BenchScene.Mover or BenchScene.Typer) b.enabled = false;
            // The first of these frames can still draw the last change; after them the lists
            // should compare equal, so the timed frames measure ticking, building and comparing.
            Frames(2);
            return Frames(count);
        }
    }

    /// <summary>The same sprites and text through a plain SpriteBatch, positions computed inline.</summary>
    private sealed class BareLoop
    {
        private readonly GraphicsDevice m_Device;
        private readonly RenderTarget2D m_Target;
        private readonly SpriteBatch m_Batch;
        private readonly XnaTexture m_Atlas;
        private readonly SpriteFontBase m_Font;
        private readonly List<string> m_Lines = new();
        private readonly RasterizerState m_Scissor = new() { CullMode = CullMode.None, ScissorTestEnable = true };
        /// <summary>
        /// Pixels per design unit for a 720x1280 layout: 540/720 and 960/1280 are both 0.75, so
        /// nothing is letterboxed.
        /// </summary>
        private readonly float m_Ppu = MathF.Min(kW / 720f, kH / 1280f);
        /// <summary>
        /// Carries on across calls, so each round continues the motion and typing instead of
        /// replaying the start.
        /// </summary>
        private long m_Frame;

        public BareLoop(GraphicsDevice device, RenderTarget2D target, FontLibrary fonts, UIAtlas atlas)
        {
            m_Device = device;
            m_Target = target;
            m_Batch = new SpriteBatch(device);
            var tex = atlas.texture!;
            m_Atlas = new XnaTexture(device, tex.width, tex.height);
            m_Atlas.SetData(tex.Pixels!);
            // Premultiplied glyphs match BlendState.AlphaBlend, which expects colour already
            // multiplied by alpha.
            var sys = new FontSystem(new FontSystemSettings { PremultiplyAlpha = true });
            foreach (var f in Directory.EnumerateFiles(Path.Combine(RepoRoot(), "content", "fonts"), "*R.ttf")) sys.AddFont(File.ReadAllBytes(f));
            m_Font = sys.GetFont(MathF.Round(28 * m_Ppu));
            // Wrap once, like a label keeps its layout.
            var words = BenchScene.kTEXT.Split(' ');
            string line = "";
            foreach (var w in words)
            {
                var next = line.Length == 0 ? w : line + " " + w;
                // The limit is 680 * 0.75 = 510 pixels. The length check keeps a single word wider
                // than that on a line of its own instead of emitting an empty line before it.
                if (m_Font.MeasureString(next).X > 680 * m_Ppu && line.Length > 0) { m_Lines.Add(line); line = w; }
                else line = next;
            }
            if (line.Length > 0) m_Lines.Add(line);
        }

        /// <summary>
        /// Turns design coordinates, centred with y upwards, into target pixels from the top left
        /// with y downwards: (-340, 600) becomes (15, 30).
        /// </summary>
        private XnaVector2 Px(System.Numerics.Vector2 d) => new(kW / 2f + d.X * m_Ppu, kH / 2f - d.Y * m_Ppu);

        public double Frames(int count)
        {
            var sw = Stopwatch.StartNew();
            var origin = new XnaVector2(BenchScene.kCELL / 2f, BenchScene.kCELL / 2f);
            float scale = BenchScene.kSPRITE_SIZE / (float)BenchScene.kCELL * m_Ppu;
            for (int f = 0; f < count; f++)
            {
                m_Frame++;
                m_Device.SetRenderTarget(m_Target);
                m_Device.Clear(XnaColor.Black);
                for (int p = 0; p < BenchScene.kPANELS; p++)
                {
                    var clipTop = Px(new System.Numerics.Vector2(-350, 560 - p * 300 - 130 + 145));
                    // Panel 0 has its top at 575 design units, giving a rectangle at (7, 48) sized
                    // 525x217 after truncation. A deferred batch reaches the device at End, so
                    // each panel needs its own Begin and End while its scissor is set.
                    m_Device.ScissorRectangle = new Rectangle((int)clipTop.X, (int)clipTop.Y, (int)(700 * m_Ppu), (int)(290 * m_Ppu));
                    m_Batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, m_Scissor);
                    for (int i = 0; i < BenchScene.kSPRITES_PER_PANEL; i++)
                    {
                        var (pos, angle) = BenchScene.Motion(p, i, m_Frame);
                        int cell = (p * BenchScene.kSPRITES_PER_PANEL + i) % (BenchScene.kCELLS * BenchScene.kCELLS);
                        var src = new Rectangle((cell % BenchScene.kCELLS) * BenchScene.kCELL, (cell / BenchScene.kCELLS) * BenchScene.kCELL, BenchScene.kCELL, BenchScene.kCELL);
                        // The angle is negated because flipping the y axis reverses the sense of
                        // rotation. The origin is the cell's centre, so the sprite turns about its
                        // position.
                        m_Batch.Draw(m_Atlas, Px(pos), src, XnaColor.White, -angle, origin, scale, SpriteEffects.None, 0f);
                    }
                    m_Batch.End();
                }
                m_Batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
                float lineHeight = m_Font.LineHeight;
                for (int l = 0; l < BenchScene.kLABELS; l++)
                {
                    int left = BenchScene.Visible(l, m_Frame);
                    var at = Px(new System.Numerics.Vector2(-340, 600 - l * 120));
                    foreach (var line in m_Lines)
                    {
                        if (left <= 0) break;
                        var shown = left >= line.Length ? line : line[..left];
                        // The extra one stands for the space dropped at the wrap. With 12
                        // characters visible and a first line of 10, that line shows whole and 1
                        // character remains for the next.
                        left -= line.Length + 1;
                        m_Font.DrawText(m_Batch, shown, at, XnaColor.White);
                        at.Y += lineHeight;
                    }
                }
                m_Batch.End();
                m_Device.SetRenderTarget(null);
                Sync(m_Target);
            }
            return sw.Elapsed.TotalMilliseconds / count;
        }
    }
}
