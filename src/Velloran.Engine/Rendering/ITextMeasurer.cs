namespace Velloran.Engine;

/// <summary>Glyph metrics for layout. The desktop host measures with its real fonts; headless runs use an estimate.</summary>
public interface ITextMeasurer
{
    /// <summary>Advance width of one character (a UTF-16 code unit or a surrogate pair as a code point) at a size in design units.</summary>
    float Advance(string font, float size, bool bold, int codePoint);
    /// <summary>Distance between baselines of two lines.</summary>
    float LineHeight(string font, float size);
}

/// <summary>Fixed proportions: wide scripts a full em, Latin about half. Deterministic, for tests and tools.</summary>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    public float Advance(string font, float size, bool bold, int cp)
    {
        if (cp == ' ') return size * 0.3f;
        bool wide = cp >= 0x1100 && (cp <= 0x115F || (cp >= 0x2E80 && cp <= 0xA4CF) || (cp >= 0xAC00 && cp <= 0xD7A3) || (cp >= 0xF900 && cp <= 0xFAFF) || (cp >= 0xFF00 && cp <= 0xFF60) || cp >= 0x20000);
        return size * (wide ? 1f : 0.55f) * (bold ? 1.05f : 1f);
    }

    public float LineHeight(string font, float size) => size * 1.25f;
}

public static class TextMetrics
{
    public static ITextMeasurer Measurer { get; set; } = new EstimatedTextMeasurer();
    /// <summary>The face used when a label names none.</summary>
    public static string DefaultFont { get; set; } = "Regular";
}
