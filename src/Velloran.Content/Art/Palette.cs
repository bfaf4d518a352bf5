/*
 * Holds the named colours that recipes and painters look up, with the outline and rim settings for
 * drawn shapes. Load reads the file with no palette attached, so entries under "colors" must be
 * hex, and then builds a temporary Palette so that "outline" and "rim" may use names from that
 * list. Afterwards the indexer serves code that needs a colour and throws on an unknown name,
 * while Resolve serves recipe text and returns null.
 */
using System.Globalization;
using SkiaSharp;

namespace Velloran.Content.Art;

/// <summary>The one colour list every picture draws from; recipes name colours from it ("amber", "night@0.6").</summary>
internal sealed class Palette
{
    private readonly Dictionary<string, SKColor> m_Colors;

    private Palette(Dictionary<string, SKColor> colors, SKColor outline, float outlineWidth, SKColor rim)
    {
        m_Colors = colors;
        Outline = outline;
        OutlineWidth = outlineWidth;
        Rim = rim;
    }

    public SKColor Outline { get; }

    public float OutlineWidth { get; }

    public SKColor Rim { get; }

    public SKColor this[string name] => m_Colors.TryGetValue(name, out var c) ? c : throw new KeyNotFoundException("palette colour " + name);

    public static Palette Load(string file)
    {
        var root = RecipeNode.Load(file, null);
        var colors = new Dictionary<string, SKColor>(StringComparer.Ordinal);
        foreach (var (key, value) in root["colors"].Properties())
        {
            // A name listed twice keeps its last colour.
            colors[key] = value.AsColor();
        }

        var palette = new Palette(colors, SKColors.Black, 1, SKColors.White);
        var outline = palette.Resolve(root.Str("outline", "#000000")) ?? throw root["outline"].Error("unknown colour");
        var rim = palette.Resolve(root.Str("rim", "#ffffff")) ?? throw root["rim"].Error("unknown colour");
        return new Palette(colors, outline, root.Num("outlineWidth", 4), rim);
    }

    /// <summary>A palette name, optionally with an alpha ("teal@0.5"), or a hex colour.</summary>
    public SKColor? Resolve(string text)
    {
        var at = text.IndexOf('@');
        var name = at >= 0 ? text[..at] : text;
        SKColor? color = m_Colors.TryGetValue(name, out var named) ? named : ParseHex(name);
        if (color is null)
        {
            return null;
        }

        if (at >= 0)
        {
            if (!float.TryParse(text[(at + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var alpha) || alpha < 0 || alpha > 1)
            {
                return null;
            }

            return color.Value.WithAlpha((byte)Math.Round(alpha * 255));
        }

        return color;
    }

    public static SKColor? ParseHex(string text)
    {
        if (text.Length is not (7 or 9) || text[0] != '#')
        {
            return null;
        }

        if (!uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
        {
            return null;
        }

        // Red is the highest byte and alpha the lowest: "#10203080" gives 16, 32, 48 and alpha
        // 128. Six digits give an opaque colour.
        return text.Length == 7
            ? new SKColor((byte)(v >> 16), (byte)(v >> 8), (byte)v)
            : new SKColor((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }
}
