using System.Numerics;
using Velloran.Engine;
using Velloran.Engine.Desktop;
using Velloran.Game.Tests.Content;

namespace Velloran.Game.Tests.EndToEnd;

/// <summary>
/// The headless game's current picture drawn by the window's own renderer off screen, with the
/// content's fonts, and the measures a player's eye makes of it: a flat white block where a
/// soft glow belongs, and how well each line of text stands out from what is drawn behind it.
/// </summary>
internal sealed class RenderedFrame
{
    private static readonly Lazy<FontLibrary> s_Fonts = new(() =>
    {
        var lib = new FontLibrary();
        lib.AddFolder(Path.Combine(TestContentVersion.RepoContent, "fonts"));
        return lib;
    });

    private static readonly Lazy<OffscreenRenderer> s_Renderer = new(() => new OffscreenRenderer(s_Fonts.Value));

    public readonly int Width;
    public readonly int Height;
    private readonly byte[] m_Rgba;

    private RenderedFrame(byte[] rgba, int width, int height)
    {
        m_Rgba = rgba;
        Width = width;
        Height = height;
    }

    /// <summary>Measures text with the faces the renderer draws, as the window does; the old measurer is given back on dispose.</summary>
    public static IDisposable UseRealTextMetrics()
    {
        var old = TextMetrics.Measurer;
        var real = new FontStashTextMeasurer(s_Fonts.Value);
        TextMetrics.Measurer = real;
        return new Restore(() =>
        {
            TextMetrics.Measurer = old;
            real.Dispose();
        });
    }

    private sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    /// <summary>The scene as it stands now (the draw list is rebuilt, no frame runs).</summary>
    public static RenderedFrame Take()
    {
        var list = new DrawList();
        UIRenderer.Build(list);
        return new RenderedFrame(s_Renderer.Value.RenderToPixels(list, Screen.width, Screen.height), Screen.width, Screen.height);
    }

    /// <summary>Keeps the picture beside the test output, to be looked at when a measure fails.</summary>
    public string Save(string name)
    {
        var file = Path.Combine(AppContext.BaseDirectory, "rendered", name + ".png");
        OffscreenRenderer.WritePng(m_Rgba, Width, Height, file);
        return file;
    }

    public (byte r, byte g, byte b) At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (m_Rgba[i], m_Rgba[i + 1], m_Rgba[i + 2]);
    }

    /// <summary>
    /// The first square of <paramref name="size"/> pixels that is flat near-white, or none. Nothing
    /// in this game's night palette is drawn as a large white field; one is a picture gone wrong.
    /// </summary>
    public (int x, int y)? FindWhiteBlock(int size = 40)
    {
        for (int y = 0; y + size <= Height; y += size / 2)
            for (int x = 0; x + size <= Width; x += size / 2)
                if (IsWhite(x, y, size)) return (x, y);
        return null;
    }

    private bool IsWhite(int x0, int y0, int size)
    {
        for (int y = y0; y < y0 + size; y += 2)
            for (int x = x0; x < x0 + size; x += 2)
            {
                var (r, g, b) = At(x, y);
                if (r < 235 || g < 235 || b < 235) return false;
            }
        return true;
    }

    /// <summary>The pixel rectangle (left, top, right, bottom) a widget covers in this frame.</summary>
    public static (int x0, int y0, int x1, int y1) PixelRect(UIWidget widget)
    {
        var c = widget.worldCorners;
        float minX = c.Min(v => v.X), maxX = c.Max(v => v.X), minY = c.Min(v => v.Y), maxY = c.Max(v => v.Y);
        var lo = ScreenSpace.DesignToScreen(new Vector2(minX, minY));
        var hi = ScreenSpace.DesignToScreen(new Vector2(maxX, maxY));
        return ((int)MathF.Floor(lo.X), Screen.height - (int)MathF.Ceiling(hi.Y), (int)MathF.Ceiling(hi.X), Screen.height - (int)MathF.Floor(lo.Y));
    }

    /// <summary>
    /// How a label's text stands against what is behind it: the frame with the label and the
    /// frame without it, compared where the glyphs are solid (the pixels that changed most), as
    /// the contrast ratio of the two colours at each such pixel; the worst fifth is answered, so
    /// a few lucky pixels over a dark patch do not hide text that is mostly lost. Null when the
    /// label draws nothing visible in this frame.
    /// </summary>
    public static double? Contrast(UILabel label, RenderedFrame with)
    {
        bool was = label.enabled;
        label.enabled = false;
        RenderedFrame without;
        try { without = Take(); }
        finally { label.enabled = was; }

        var (x0, y0, x1, y1) = PixelRect(label);
        // Shadows and outlines lie just outside the box.
        x0 = Math.Max(0, x0 - 4); y0 = Math.Max(0, y0 - 4);
        x1 = Math.Min(with.Width, x1 + 4); y1 = Math.Min(with.Height, y1 + 4);
        var diffs = new List<(int diff, int x, int y)>();
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var a = with.At(x, y);
                var b = without.At(x, y);
                int d = Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b);
                if (d > 24) diffs.Add((d, x, y));
            }
        if (diffs.Count < 12) return null;
        int max = diffs.Max(d => d.diff);
        var ratios = diffs.Where(d => d.diff >= max * 0.6)
            .Select(d => Ratio(with.At(d.x, d.y), without.At(d.x, d.y)))
            .Order().ToList();
        return ratios[ratios.Count / 5];
    }

    /// <summary>The contrast ratio of two sRGB colours (relative luminance, as accessibility guides define it).</summary>
    public static double Ratio((byte r, byte g, byte b) a, (byte r, byte g, byte b) b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance((byte r, byte g, byte b) c) => 0.2126 * Lin(c.r) + 0.7152 * Lin(c.g) + 0.0722 * Lin(c.b);

    private static double Lin(byte v)
    {
        double s = v / 255.0;
        return s <= 0.04045 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
    }
}
