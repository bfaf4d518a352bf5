using FontStashSharp;

namespace Velloran.Engine.Desktop;

/// <summary>
/// Real glyph metrics for layout, from the same faces the renderer draws with. Advances scale
/// linearly with size, so each character is measured once, at a reference size, per family and weight.
/// A character no face has is measured as the renderer draws it (the face's blank glyph), so
/// the text after it stays where layout put it.
/// </summary>
public sealed class FontStashTextMeasurer : ITextMeasurer, IDisposable
{
    private const float kREFERENCE_SIZE = 100f;

    private readonly FontSet m_Fonts;
    private readonly EstimatedTextMeasurer m_Estimate = new();
    private readonly Dictionary<(string font, bool bold, int cp), float> m_Advances = new();
    private readonly Dictionary<string, float> m_LineHeights = new(StringComparer.Ordinal);
    private int m_Version = -1;

    public FontStashTextMeasurer(FontLibrary? library = null) => m_Fonts = new FontSet(library ?? FontLibrary.Shared);

    public float Advance(string font, float size, bool bold, int codePoint)
    {
        Invalidate();
        font ??= FontLibrary.kDEFAULT_FAMILY;
        if (!m_Advances.TryGetValue((font, bold, codePoint), out var perUnit))
        {
            perUnit = Measure(font, bold, codePoint);
            m_Advances[(font, bold, codePoint)] = perUnit;
        }
        return perUnit < 0 ? m_Estimate.Advance(font, size, bold, codePoint) : perUnit * size;
    }

    public float LineHeight(string font, float size)
    {
        Invalidate();
        font ??= FontLibrary.kDEFAULT_FAMILY;
        if (!m_LineHeights.TryGetValue(font, out var perUnit))
        {
            var sys = m_Fonts.Get(font, false);
            perUnit = sys is null ? -1f : sys.GetFont(kREFERENCE_SIZE).LineHeight / kREFERENCE_SIZE;
            m_LineHeights[font] = perUnit;
        }
        return perUnit < 0 ? m_Estimate.LineHeight(font, size) : perUnit * size;
    }

    /// <summary>Advance per unit of size; negative when there is no face at all.</summary>
    private float Measure(string font, bool bold, int codePoint)
    {
        if (codePoint is '\n' or '\r') return 0f;
        var sys = m_Fonts.Get(font, bold);
        if (sys is null) return -1f;
        string s;
        try { s = char.ConvertFromUtf32(codePoint); }
        catch (ArgumentOutOfRangeException) { return 0f; }
        var glyphs = sys.GetFont(kREFERENCE_SIZE).GetGlyphs(s, System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero, null, 0f, 0f, FontSystemEffect.None, 0);
        if (glyphs.Count == 0) return -1f;
        return glyphs[0].XAdvance / kREFERENCE_SIZE;
    }

    private void Invalidate()
    {
        if (m_Version == m_Fonts.Library.Version) return;
        m_Version = m_Fonts.Library.Version;
        m_Advances.Clear();
        m_LineHeights.Clear();
    }

    public void Dispose() => m_Fonts.Dispose();
}
