/*
 * Lays text out through TextLayout and draws the resulting runs, with optional shadow or outline
 * copies beneath them. Setters that affect layout go through Changed, which raises m_Version;
 * those that affect only the look call MarkAsChanged and keep the layout. EnsureLayout rebuilds
 * when the version, the measurer or a relevant dimension differs from the last build, and the
 * measuring getters and OnFill call it before they read m_Layout. OnFill then calls DrawPass once
 * for each copy of the text, the effect copies first.
 */
using System.Numerics;

namespace Velloran.Engine;

/// <summary>
/// Text: wrapped into the widget's width, aligned, styled by the inline markup and revealed a
/// character at a time through <see cref="visibleCharacters"/>. The layout is computed once
/// per change of text or settings and kept; drawing only emits the kept runs.
/// </summary>
public class UILabel : UIWidget
{
    public enum Overflow { ShrinkContent, ClampContent, ResizeFreely, ResizeHeight }
    public enum Effect { None, Shadow, Outline, Outline8 }
    /// <summary>Horizontal alignment; Automatic follows the pivot.</summary>
    public enum Alignment { Automatic, Left, Center, Right, Justified }

    private string m_Text = "";
    private string m_Font = TextMetrics.DefaultFont;
    private int m_FontSize = 24;
    private FontStyle m_FontStyle = FontStyle.Normal;
    private Alignment m_Alignment = Alignment.Automatic;
    private Overflow m_Overflow = Overflow.ShrinkContent;
    private int m_MaxLineCount;
    private int m_SpacingX, m_SpacingY;
    private bool m_Encoding = true;
    private Effect m_Effect = Effect.None;
    private Color m_EffectColor = Color.black;
    private Vector2 m_EffectDistance = new(1f, 1f);
    private int m_Visible = -1;

    private readonly TextLayout m_Layout = new();
    /// <summary>
    /// m_BuiltVersion starts below m_Version, so the first EnsureLayout always builds.
    /// </summary>
    private int m_Version, m_BuiltVersion = -1, m_BuiltW, m_BuiltH;
    private ITextMeasurer? m_BuiltMeasurer;
    private string? m_Processed;
    /// <summary>
    /// One-entry cache for Partial: the run, the glyph count and the resulting text. A run of -1
    /// means it is empty.
    /// </summary>
    private int m_PartialRun = -1, m_PartialCount;
    private string m_PartialText = "";

    public string text
    {
        get => m_Text;
        set
        {
            value ??= "";
            if (string.Equals(m_Text, value, StringComparison.Ordinal)) return;
            m_Text = value;
            Changed();
        }
    }

    /// <summary>Face name the host's font renderer knows (the default face when not set).</summary>
    public string font { get => m_Font; set { value = string.IsNullOrEmpty(value) ? TextMetrics.DefaultFont : value; if (m_Font != value) { m_Font = value; Changed(); } } }
    public int fontSize { get => m_FontSize; set { value = Math.Max(1, value); if (m_FontSize != value) { m_FontSize = value; Changed(); } } }
    public FontStyle fontStyle { get => m_FontStyle; set { if (m_FontStyle != value) { m_FontStyle = value; Changed(); } } }
    public Alignment alignment { get => m_Alignment; set { if (m_Alignment != value) { m_Alignment = value; Changed(); } } }
    public Overflow overflowMethod { get => m_Overflow; set { if (m_Overflow != value) { m_Overflow = value; Changed(); } } }
    /// <summary>Most lines shown; 0 for no limit.</summary>
    public int maxLineCount { get => m_MaxLineCount; set { value = Math.Max(0, value); if (m_MaxLineCount != value) { m_MaxLineCount = value; Changed(); } } }
    public int spacingX { get => m_SpacingX; set { if (m_SpacingX != value) { m_SpacingX = value; Changed(); } } }
    public int spacingY { get => m_SpacingY; set { if (m_SpacingY != value) { m_SpacingY = value; Changed(); } } }
    /// <summary>Whether the inline markup is read (otherwise brackets are plain text).</summary>
    public bool supportEncoding { get => m_Encoding; set { if (m_Encoding != value) { m_Encoding = value; Changed(); } } }
    /// <summary>
    /// Effects only add draw passes and take no room in the layout, so no version change is needed
    /// here or in the two setters below.
    /// </summary>
    public Effect effectStyle { get => m_Effect; set { if (m_Effect != value) { m_Effect = value; MarkAsChanged(); } } }
    public Color effectColor { get => m_EffectColor; set { if (m_EffectColor != value) { m_EffectColor = value; MarkAsChanged(); } } }
    public Vector2 effectDistance { get => m_EffectDistance; set { if (m_EffectDistance != value) { m_EffectDistance = value; MarkAsChanged(); } } }

    /// <summary>Lines allowed: 1 keeps a single line (maxLineCount 1), anything else removes the limit.</summary>
    public bool multiLine { get => m_MaxLineCount != 1; set => maxLineCount = value ? 0 : 1; }

    /// <summary>
    /// How many printable characters are drawn (-1: all). Markup does not count, nor do line
    /// breaks; the layout is that of the whole text, so revealed words never jump lines.
    /// </summary>
    public int visibleCharacters
    {
        get => m_Visible;
        // Values below -1 become -1, which shows all. The layout stays as it is, so revealing text
        // step by step costs only a redraw.
        set { value = Math.Max(-1, value); if (m_Visible != value) { m_Visible = value; MarkAsChanged(); } }
    }

    /// <summary>Printable characters of the text (what <see cref="visibleCharacters"/> counts through).</summary>
    public int printableCharacterCount { get { EnsureLayout(); return m_Layout.PrintableCount; } }

    /// <summary>Size of the laid-out text in design units.</summary>
    public Vector2 printedSize { get { EnsureLayout(); return new Vector2(m_Layout.PrintedWidth, m_Layout.PrintedHeight); } }

    /// <summary>The text as shown: a line break at each wrap, lines that did not fit dropped, markup kept.</summary>
    public string processedText { get { EnsureLayout(); return m_Processed ??= m_Layout.ProcessedText(); } }

    /// <summary>The font size used after shrinking to fit.</summary>
    public int finalFontSize { get { EnsureLayout(); return (int)m_Layout.FontSize; } }

    /// <summary>Number of lines laid out.</summary>
    public int lineCount { get { EnsureLayout(); return m_Layout.Lines.Count; } }

    private void Changed()
    {
        // The higher version makes the kept layout stale; it is rebuilt at the next EnsureLayout,
        // so several setters in a row cost one build unless the label sizes itself.
        m_Version++;
        MarkAsChanged();
        // Labels that size themselves take their new size at once, so callers can read it.
        if (m_Overflow is Overflow.ResizeFreely or Overflow.ResizeHeight) EnsureLayout();
    }

    /// <summary>
    /// Overflow is a parameter so that Wrap can replace it. Of the alignments only Justified
    /// reaches the layout; the others just shift whole lines in DrawPass.
    /// </summary>
    private TextLayout.Settings CurrentSettings(Overflow overflow) => new(
        m_Font, m_FontSize, m_FontStyle is FontStyle.Bold or FontStyle.BoldAndItalic, width, height, m_MaxLineCount,
        m_SpacingX, m_SpacingY, overflow, m_Alignment == Alignment.Justified, m_Encoding);

    private void EnsureLayout()
    {
        var measurer = TextMetrics.Measurer;
        // A dimension the label sets itself must not trigger a rebuild. Under ResizeHeight, for
        // instance, a new width wraps the text again, but a new height is ignored.
        bool widthMatters = m_Overflow != Overflow.ResizeFreely;
        bool heightMatters = m_Overflow is Overflow.ShrinkContent or Overflow.ClampContent;
        if (m_BuiltVersion == m_Version && m_BuiltMeasurer == measurer &&
            (!widthMatters || m_BuiltW == width) && (!heightMatters || m_BuiltH == height)) return;
        m_Layout.Build(m_Text, CurrentSettings(m_Overflow), measurer);
        m_BuiltVersion = m_Version;
        m_BuiltMeasurer = measurer;
        // The processed text and the partial run derive from the old layout, so both are dropped
        // with it.
        m_Processed = null;
        m_PartialRun = -1;
        // An empty text leaves the widget at its present size.
        if (m_Text.Length > 0)
        {
            if (m_Overflow == Overflow.ResizeFreely)
            {
                // The 0.01 absorbs rounding noise: a printed width of 120.004 gives 120 rather
                // than 121, while 120.3 still gives 121. The result is never below 2.
                width = Math.Max(2, (int)MathF.Ceiling(m_Layout.PrintedWidth - 0.01f));
                height = Math.Max(2, (int)MathF.Ceiling(m_Layout.PrintedHeight - 0.01f));
            }
            else if (m_Overflow == Overflow.ResizeHeight)
                height = Math.Max(2, (int)MathF.Ceiling(m_Layout.PrintedHeight - 0.01f));
        }
        m_BuiltW = width;
        m_BuiltH = height;
    }

    /// <summary>
    /// Wraps <paramref name="value"/> as this label would (same width, height, size and
    /// settings, without shrinking): <paramref name="fitted"/> is what fits, with line breaks.
    /// True when everything fits.
    /// </summary>
    public bool Wrap(string value, out string fitted)
    {
        // A separate layout, so that trying out a text does not disturb the one being shown.
        var layout = new TextLayout();
        // Clamping in place of shrinking measures the text at the full font size, so fitted and
        // the result do not depend on a smaller size.
        var overflow = m_Overflow == Overflow.ShrinkContent ? Overflow.ClampContent : m_Overflow;
        layout.Build(value ?? "", CurrentSettings(overflow), TextMetrics.Measurer);
        fitted = layout.ProcessedText();
        return layout.AllFits;
    }

    public override void MakePixelPerfect()
    {
        // No size is rounded here; the call only brings the layout up to date, which under
        // ResizeHeight can also set a new height.
        if (m_Overflow == Overflow.ResizeFreely) return;
        EnsureLayout();
    }

    public override void OnFill(DrawList list)
    {
        // Must come first: it may resize the widget, and the dimensions are read below.
        EnsureLayout();
        var L = m_Layout;
        if (L.Runs.Count == 0 || m_Visible == 0) return;
        var m = transform.localToWorldMatrix;
        var d = drawingDimensions;
        var po = pivotOffset;
        float w = d.Z - d.X, h = d.W - d.Y;
        // Places the text block in the box by the vertical pivot. With d.Y -50, h 100 and a
        // printed height of 40, top is 50 for a top pivot, 20 for a centred one and -10 for a
        // bottom one, where the text ends at -50.
        float top = d.Y + po.Y * h + (1f - po.Y) * L.PrintedHeight;
        var baseColor = finalColor;
        float alphaOnly = baseColor.a;
        bool bold = m_FontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        bool italic = m_FontStyle is FontStyle.Italic or FontStyle.BoldAndItalic;

        if (m_Effect != Effect.None)
        {
            // Scaled by the widget's alpha, so the effect fades together with the text.
            var ec = m_EffectColor with { a = m_EffectColor.a * alphaOnly };
            float ex = m_EffectDistance.X, ey = m_EffectDistance.Y;
            // Shadow needs just this copy, to the right and down for positive distances. Outline
            // adds the other three diagonals and Outline8 the four straight directions as well.
            DrawPass(list, m, d, w, top, ex, -ey, ec, true, bold, italic, baseColor);
            if (m_Effect is Effect.Outline or Effect.Outline8)
            {
                DrawPass(list, m, d, w, top, -ex, ey, ec, true, bold, italic, baseColor);
                DrawPass(list, m, d, w, top, ex, ey, ec, true, bold, italic, baseColor);
                DrawPass(list, m, d, w, top, -ex, -ey, ec, true, bold, italic, baseColor);
            }
            if (m_Effect == Effect.Outline8)
            {
                DrawPass(list, m, d, w, top, ex, 0, ec, true, bold, italic, baseColor);
                DrawPass(list, m, d, w, top, -ex, 0, ec, true, bold, italic, baseColor);
                DrawPass(list, m, d, w, top, 0, ey, ec, true, bold, italic, baseColor);
                DrawPass(list, m, d, w, top, 0, -ey, ec, true, bold, italic, baseColor);
            }
        }
        // Drawn last, so the text lies over its effect copies.
        DrawPass(list, m, d, w, top, 0, 0, default, false, bold, italic, baseColor);
    }

    /// <summary>
    /// Draws the visible runs once, moved by (ox, oy). Effect passes take their colour from effect,
    /// the main pass from baseColor and the run's style.
    /// </summary>
    private void DrawPass(DrawList list, in Matrix4x4 m, Vector4 d, float w, float top, float ox, float oy, Color effect, bool isEffect,
        bool bold, bool italic, Color baseColor)
    {
        var L = m_Layout;
        float px = pivotOffset.X;
        float step = L.LineHeight + L.SpacingY;
        var runs = L.Runs;
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            // The ordinal is the run's place among the printable characters. With 7 visible, a run
            // of 4 starting at ordinal 5 shows 2 glyphs, and the loop ends there.
            int firstOrdinal = L.Glyphs[run.first].ordinal;
            int shown = run.count;
            if (m_Visible >= 0)
            {
                if (firstOrdinal >= m_Visible) break;
                shown = Math.Min(shown, m_Visible - firstOrdinal);
            }
            var line = L.Lines[run.line];
            var style = L.Styles[run.style];
            float lineX = m_Alignment switch
            {
                Alignment.Left => d.X,
                Alignment.Center => d.X + (w - line.width) * 0.5f,
                Alignment.Right => d.Z - line.width,
                Alignment.Justified => d.X,
                _ => d.X + px * (w - line.width),
            };
            float x = lineX + run.x + ox;
            float y = top - run.line * step + oy;
            string s = shown == run.count ? run.text : Partial(r, run, shown);
            Color c;
            // An effect copy keeps its own colour and takes only the alpha of a coloured run. In
            // the main pass, ignoreColor drops the widget's tint but still follows its alpha.
            if (isEffect) c = style.hasColor ? effect with { a = effect.a * style.color.a } : effect;
            else if (style.ignoreColor) c = (style.hasColor ? style.color : Color.white) with { a = (style.hasColor ? style.color.a : 1f) * baseColor.a };
            else c = style.hasColor ? style.color * baseColor : baseColor;
            list.AddText(m, x, y, new TextDraw(m_Font, L.FontSize, s, bold || style.bold, italic || style.italic), c);
            if (style.underline || style.strike)
            {
                // Ends at the last shown glyph, so the line grows with the reveal. The spacing is
                // taken off so that it does not stick out past that glyph.
                var lastGlyph = L.Glyphs[run.first + shown - 1];
                float x1 = lineX + lastGlyph.x + lastGlyph.adv - m_SpacingX + ox;
                // A fourteenth of the font size, at least 1: size 28 gives 2, size 10 gives 1.
                float thick = MathF.Max(1f, L.FontSize / 14f);
                if (style.underline)
                {
                    // y is the top of the line and y grows upwards, so the offsets are subtracted:
                    // at size 50 the underline starts 51 below the top, the strike is centred 30
                    // below.
                    float uy = y - L.FontSize * 1.02f;
                    list.AddQuad(Texture2D.White, m, x, uy - thick, x1, uy, 0, 0, 1, 1, c);
                }
                if (style.strike)
                {
                    float sy = y - L.FontSize * 0.6f;
                    list.AddQuad(Texture2D.White, m, x, sy - thick * 0.5f, x1, sy + thick * 0.5f, 0, 0, 1, 1, c);
                }
            }
            // The reveal ends inside this run, so nothing after it is drawn.
            if (shown < run.count) break;
        }
    }

    private string Partial(int runIndex, in TextLayout.Run run, int count)
    {
        // At most one run is cut short in a pass, so one entry is enough, and the nine passes of
        // Outline8 share a single substring.
        if (m_PartialRun == runIndex && m_PartialCount == count) return m_PartialText;
        int chars = 0;
        // A glyph can stand for more than one char of the string, so the source lengths are summed
        // instead of using count as the length.
        for (int k = 0; k < count; k++) chars += m_Layout.Glyphs[run.first + k].srcLen;
        m_PartialText = run.text.Substring(0, Math.Min(chars, run.text.Length));
        m_PartialRun = runIndex;
        m_PartialCount = count;
        return m_PartialText;
    }
}
