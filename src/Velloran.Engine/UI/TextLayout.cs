/*
 * Turns a label's text into positioned glyphs, lines and runs, each run one string in a single
 * style. Build is the entry point: it parses the text once, then measures and wraps it, again at
 * smaller sizes if the content must shrink, drops lines that do not fit and cuts the rest into
 * runs. The steps share the public fields and must run in that order, since each reads what the
 * one before it wrote. ProcessedText works from the finished lines. An instance can be built
 * again, as every step resets the part it fills.
 */
using System.Text;

namespace Velloran.Engine;

/// <summary>
/// Lays a label's text out into lines and style runs. Built when the text or a setting that
/// moves glyphs changes, and kept: drawing (and typing through visible characters) only
/// walks the runs.
/// </summary>
internal sealed class TextLayout
{
    internal struct Style
    {
        public Color color;
        /// <summary>
        /// The colour counts only while hasColor is set; StyleEquals ignores it otherwise.
        /// </summary>
        public bool hasColor, bold, italic, underline, strike, ignoreColor;
    }

    /// <summary>
    /// One code point of the text. Newlines get a glyph too; carriage returns and markup symbols
    /// get none, so src can jump between neighbours.
    /// </summary>
    internal struct Glyph
    {
        public int cp;
        public int src;      // index in the source text
        public int srcLen;   // 1 or 2 (surrogate pair)
        public int style;
        public int ordinal;  // count of printable glyphs before this one
        public float x;      // left edge within its line
        /// <summary>
        /// Includes the extra SpacingX after the glyph, so a width that ends at this glyph must
        /// subtract it once. Zero for a newline.
        /// </summary>
        public float adv;
    }

    internal struct Line
    {
        public int first, end;     // glyph range, end exclusive (no newline, no consumed space)
        public float width;        // without trailing spaces
        public int srcStart;       // where the line's text starts in the source
        public int consumedSrc;    // source index of the break character dropped after the line, -1 when none
        public int spaces;         // inner spaces (justification)
        public bool endsParagraph; // ended by a newline or the end of the text
    }

    /// <summary>
    /// Glyphs of one line and one style that are drawn as one string. The range indexes Glyphs, and
    /// style indexes Styles.
    /// </summary>
    internal struct Run
    {
        public int line, first, count, style;
        public float x;            // left edge within the line
        public float width;
        public string text;
    }

    /// <summary>
    /// Entry 0 is the plain style that text starts in. Equal styles share one entry.
    /// </summary>
    public readonly List<Style> Styles = new();
    /// <summary>
    /// Doubles when full and is kept between builds. Entries from GlyphCount on are leftovers and
    /// must not be read.
    /// </summary>
    public Glyph[] Glyphs = new Glyph[64];
    public int GlyphCount;
    public readonly List<Line> Lines = new();
    public readonly List<Run> Runs = new();
    /// <summary>
    /// Counts every glyph but newlines, spaces included, and still covers the lines that Build
    /// drops.
    /// </summary>
    public int PrintableCount;
    /// <summary>
    /// The size the layout ended up with, which is below the requested one after shrinking.
    /// </summary>
    public float FontSize;
    public float LineHeight;
    public float SpacingY;
    public float PrintedWidth, PrintedHeight;
    /// <summary>
    /// False when a line or height limit was still exceeded at the final size. A single line that
    /// is too high sets it to false without being dropped.
    /// </summary>
    public bool AllFits = true;
    public string Source = "";

    // --- parsing -------------------------------------------------------------------------

    private void Parse(string text, bool encoding)
    {
        Source = text;
        Styles.Clear();
        GlyphCount = 0;
        PrintableCount = 0;
        var cur = new Style();
        Styles.Add(cur);
        int curIndex = 0;
        // Open colours form a stack: the first 16 sit in this buffer and deeper ones in the
        // overflow list. The 17th push lands in overflow[0], and popping it brings back
        // stackBuf[15].
        Span<Color> stackBuf = stackalloc Color[16];
        int colorDepth = 0;
        var overflow = (List<Color>?)null;
        for (int i = 0; i < text.Length;)
        {
            if (encoding && text[i] == '[')
            {
                var kind = TextMarkup.ParseSymbol(text, i, out int len, out var col);
                if (kind != TextMarkup.SymbolKind.None)
                {
                    var next = cur;
                    switch (kind)
                    {
                        case TextMarkup.SymbolKind.Color:
                            if (colorDepth < stackBuf.Length) stackBuf[colorDepth] = col;
                            else (overflow ??= new()).Add(col);
                            colorDepth++;
                            next.color = col; next.hasColor = true;
                            break;
                        case TextMarkup.SymbolKind.PopColor:
                            // A pop with no colour open changes nothing, but the symbol is still
                            // taken out of the text.
                            if (colorDepth > 0)
                            {
                                colorDepth--;
                                // The depth is already lowered here, so a value of 16 or more
                                // means the popped colour was in the overflow list.
                                if (colorDepth >= stackBuf.Length && overflow is { Count: > 0 }) overflow.RemoveAt(overflow.Count - 1);
                                if (colorDepth == 0) { next.hasColor = false; next.color = default; }
                                else next.color = colorDepth - 1 < stackBuf.Length ? stackBuf[colorDepth - 1] : overflow![colorDepth - 1 - stackBuf.Length];
                            }
                            break;
                        case TextMarkup.SymbolKind.Bold: next.bold = true; break;
                        case TextMarkup.SymbolKind.EndBold: next.bold = false; break;
                        case TextMarkup.SymbolKind.Italic: next.italic = true; break;
                        case TextMarkup.SymbolKind.EndItalic: next.italic = false; break;
                        case TextMarkup.SymbolKind.Underline: next.underline = true; break;
                        case TextMarkup.SymbolKind.EndUnderline: next.underline = false; break;
                        case TextMarkup.SymbolKind.Strike: next.strike = true; break;
                        case TextMarkup.SymbolKind.EndStrike: next.strike = false; break;
                        case TextMarkup.SymbolKind.IgnoreColor: next.ignoreColor = true; break;
                        case TextMarkup.SymbolKind.EndIgnoreColor: next.ignoreColor = false; break;
                    }
                    // Symbols that change nothing, such as a second "[b]", keep the current index
                    // and spare the search.
                    if (!StyleEquals(next, cur))
                    {
                        cur = next;
                        curIndex = FindOrAdd(cur);
                    }
                    i += len;
                    continue;
                }
            }
            int cp; int clen;
            char ch = text[i];
            // A surrogate pair becomes one glyph of two source characters. A lone surrogate falls
            // through and is kept as a glyph of its own.
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { cp = char.ConvertToUtf32(ch, text[i + 1]); clen = 2; }
            else { cp = ch; clen = 1; }
            // Dropping the carriage return makes "\r\n" a single line break.
            if (cp == '\r') { i += clen; continue; }
            if (GlyphCount == Glyphs.Length) Array.Resize(ref Glyphs, Glyphs.Length * 2);
            Glyphs[GlyphCount++] = new Glyph { cp = cp, src = i, srcLen = clen, style = curIndex, ordinal = PrintableCount };
            if (cp != '\n') PrintableCount++;
            i += clen;
        }
    }

    private static bool StyleEquals(in Style a, in Style b) =>
        a.hasColor == b.hasColor && (!a.hasColor || a.color == b.color) && a.bold == b.bold && a.italic == b.italic &&
        a.underline == b.underline && a.strike == b.strike && a.ignoreColor == b.ignoreColor;

    /// <summary>
    /// Text that returns to an earlier style gets the earlier index back, so comparing indices is
    /// enough to tell styles apart in BuildRuns.
    /// </summary>
    private int FindOrAdd(in Style s)
    {
        for (int i = 0; i < Styles.Count; i++)
            if (StyleEquals(Styles[i], s)) return i;
        Styles.Add(s);
        return Styles.Count - 1;
    }

    // --- layout --------------------------------------------------------------------------

    public readonly record struct Settings(
        string Font, int FontSize, bool Bold, float MaxWidth, float MaxHeight, int MaxLines,
        float SpacingX, float SpacingY, UILabel.Overflow Overflow, bool Justify, bool Encoding);

    /// <summary>
    /// Parsing does not depend on the font size, so it stays outside the loop. Advances and line
    /// breaks do, so both are redone for each size tried.
    /// </summary>
    public void Build(string text, in Settings s, ITextMeasurer measurer)
    {
        Parse(text, s.Encoding);
        int size = Math.Max(1, s.FontSize);
        // Without wrapping the width is infinite, and only newlines end a line.
        bool wrap = s.Overflow != UILabel.Overflow.ResizeFreely;
        float maxW = wrap ? s.MaxWidth : float.PositiveInfinity;
        // The other overflow modes ignore MaxHeight, while MaxLines holds in all of them when
        // above 0.
        bool limitHeight = s.Overflow is UILabel.Overflow.ShrinkContent or UILabel.Overflow.ClampContent;
        while (true)
        {
            Measure(s, size, measurer);
            WrapLines(maxW, s.SpacingX);
            float lh = measurer.LineHeight(s.Font, size);
            int n = Lines.Count;
            // SpacingY lies between lines only: three lines of 20 with a spacing of 4 are 68 high.
            float h = n * lh + Math.Max(0, n - 1) * s.SpacingY;
            bool tooMany = s.MaxLines > 0 && n > s.MaxLines;
            bool tooHigh = limitHeight && h > s.MaxHeight + 0.5f;
            // Goes down one size at a time until both limits hold, and stops at size 1 even if
            // they do not.
            if (s.Overflow == UILabel.Overflow.ShrinkContent && (tooMany || tooHigh) && size > 1)
            {
                size--;
                continue;
            }
            FontSize = size;
            LineHeight = lh;
            SpacingY = s.SpacingY;
            AllFits = !(tooMany || tooHigh);
            if (!AllFits)
            {
                // Lines are dropped from the end. With lines of 20, no spacing and a MaxHeight of
                // 50, four lines become two (40). The height limit alone always leaves at least
                // one line.
                int keep = n;
                if (s.MaxLines > 0) keep = Math.Min(keep, s.MaxLines);
                if (limitHeight)
                    while (keep > 1 && keep * lh + (keep - 1) * s.SpacingY > s.MaxHeight + 0.5f) keep--;
                if (keep < n) Lines.RemoveRange(keep, n - keep);
            }
            break;
        }
        int lines = Lines.Count;
        PrintedHeight = lines == 0 ? 0 : lines * LineHeight + (lines - 1) * SpacingY;
        PrintedWidth = 0;
        foreach (var l in Lines) PrintedWidth = MathF.Max(PrintedWidth, l.width);
        // Has to follow the dropping of lines, so that dropped ones get no runs.
        BuildRuns(s);
    }

    /// <summary>
    /// Bold from the label or from markup changes the advance; the other style flags do not.
    /// </summary>
    private void Measure(in Settings s, int size, ITextMeasurer measurer)
    {
        for (int i = 0; i < GlyphCount; i++)
        {
            ref var g = ref Glyphs[i];
            if (g.cp == '\n') { g.adv = 0; continue; }
            bool bold = s.Bold || Styles[g.style].bold;
            g.adv = measurer.Advance(s.Font, size, bold, g.cp) + s.SpacingX;
        }
    }

    /// <summary>
    /// Greedy wrapping: glyphs are placed until one crosses maxW, then the line ends at the latest
    /// break point seen. With advances of 10 and a maxW of 50, "hello world" overflows at "w" and
    /// breaks at the space, giving two lines of 50.
    /// </summary>
    private void WrapLines(float maxW, float spacingX)
    {
        Lines.Clear();
        int start = 0;
        int i = 0;
        float x = 0;
        int breakAt = -1;       // glyph before which the line may break
        bool breakIsSpace = false;
        int lineSrcStart = 0;
        while (i < GlyphCount)
        {
            ref var g = ref Glyphs[i];
            if (g.cp == '\n')
            {
                AddLine(start, i, lineSrcStart, g.src, true);
                // The newline is recorded as the consumed character, and the next line's source
                // starts just after it.
                start = i + 1; i++; x = 0; breakAt = -1;
                lineSrcStart = g.src + 1;
                continue;
            }
            // The break falls before this glyph and drops nothing.
            if (i > start && g.cp != ' ' && CanBreakBetween(Glyphs[i - 1].cp, g.cp)) { breakAt = i; breakIsSpace = false; }
            // Each space replaces the one before as break point, so in a run of spaces the earlier
            // ones stay at the line's end, where the width leaves them out.
            if (g.cp == ' ' && i > start) { breakAt = i; breakIsSpace = true; }
            g.x = x;
            // Spaces never overflow, and the spacing after the last glyph is not counted.
            // Requiring i > start puts at least one glyph on each line, so the loop moves on even
            // when maxW is narrower than a glyph.
            if (x + g.adv - spacingX > maxW + 0.01f && i > start && g.cp != ' ')
            {
                int end; int next; int consumed = -1;
                if (breakAt > start)
                {
                    end = breakAt;
                    next = breakAt;
                    if (breakIsSpace)
                    {
                        // Drop the run of spaces at the break.
                        consumed = Glyphs[breakAt].src;
                        next = breakAt + 1;
                        while (next < GlyphCount && Glyphs[next].cp == ' ' && next < i) next++;
                    }
                }
                else { end = i; next = i; }
                // With no break point the word itself is cut before glyph i. The line must be
                // added before its source start and the glyph positions are overwritten below.
                AddLine(start, end, lineSrcStart, consumed, false);
                // When nothing was consumed, the next line starts right after the last glyph's
                // source, so markup between the two lines goes to the next one.
                lineSrcStart = consumed >= 0 ? consumed + 1 : Glyphs[end - 1].src + Glyphs[end - 1].srcLen;
                start = next;
                breakAt = -1;
                // Lay out again from the new line's start, then look at this glyph once more.
                x = 0;
                // No break point can lie among these glyphs, as the latest one was just used; that
                // is why breakAt could be cleared.
                for (int k = start; k < i; k++) { Glyphs[k].x = x; x += Glyphs[k].adv; }
                continue;
            }
            x += g.adv;
            i++;
        }
        // Text ending in a newline gets an empty last line, while text without glyphs gets no line
        // at all.
        if (start < GlyphCount || (GlyphCount > 0 && Glyphs[GlyphCount - 1].cp == '\n'))
            AddLine(start, GlyphCount, lineSrcStart, -1, true);

        void AddLine(int first, int end, int srcStart, int consumedSrc, bool paragraph)
        {
            float w = 0;
            int spaces = 0;
            // Trailing spaces count neither for the width nor for justification. A line of spaces
            // alone has width 0.
            int lastInk = end - 1;
            while (lastInk >= first && Glyphs[lastInk].cp == ' ') lastInk--;
            if (lastInk >= first)
            {
                w = Glyphs[lastInk].x + Glyphs[lastInk].adv - spacingX - (first < end ? Glyphs[first].x : 0);
                for (int k = first; k < lastInk; k++) if (Glyphs[k].cp == ' ') spaces++;
            }
            // Positions within a line start at 0.
            float x0 = first < end ? Glyphs[first].x : 0;
            if (x0 != 0) for (int k = first; k < end; k++) Glyphs[k].x -= x0;
            Lines.Add(new Line { first = first, end = end, width = MathF.Max(0, w), srcStart = srcStart, consumedSrc = consumedSrc, spaces = spaces, endsParagraph = paragraph });
        }
    }

    private void BuildRuns(in Settings s)
    {
        Runs.Clear();
        var sb = new StringBuilder();
        // Any extra spacing puts each glyph in a run of its own.
        bool perChar = s.SpacingX != 0f;
        for (int li = 0; li < Lines.Count; li++)
        {
            var line = Lines[li];
            // The last line of a paragraph keeps its natural width, as does a line with no space
            // to stretch.
            bool justify = s.Justify && !line.endsParagraph && line.spaces > 0 && s.MaxWidth < float.PositiveInfinity;
            float extra = justify ? (s.MaxWidth - line.width) / line.spaces : 0f;
            float shift = 0;
            int k = line.first;
            while (k < line.end)
            {
                int runStart = k;
                int style = Glyphs[k].style;
                sb.Clear();
                // Breaks runs where the host cannot reproduce our positions by itself: at style
                // changes, at every space when justifying, at every glyph with extra spacing.
                while (k < line.end && Glyphs[k].style == style)
                {
                    // When justifying, a space ends the run before it and then forms a run alone,
                    // so the text after it can start at a shifted position.
                    if (justify && Glyphs[k].cp == ' ' && k > runStart) break;
                    sb.Append(Source, Glyphs[k].src, Glyphs[k].srcLen);
                    // Moves the stored glyph too, so Glyphs and Runs agree on justified positions.
                    // WrapLines sets x afresh on the next build.
                    Glyphs[k].x += shift;
                    bool isSpace = Glyphs[k].cp == ' ';
                    k++;
                    if (justify && isSpace) { shift += extra; break; }
                    if (perChar) break;
                }
                int count = k - runStart;
                float x = Glyphs[runStart].x;
                var last = Glyphs[k - 1];
                Runs.Add(new Run
                {
                    line = li, first = runStart, count = count, style = style, x = x,
                    width = last.x + last.adv - s.SpacingX - x, text = sb.ToString(),
                });
            }
        }
    }

    /// <summary>Chinese characters and kana break anywhere (not before closing marks); spaced scripts at spaces.</summary>
    internal static bool CanBreakBetween(int prev, int cp)
    {
        // The prohibitions win over the character ranges: no break between "中" and "。", but one is
        // allowed between "。" and the next kanji. WrapLines can still cut there when a line offers
        // no break point.
        if (IsNoLineStart(cp) || IsNoLineEnd(prev)) return false;
        return IsCharBreaking(cp) || IsCharBreaking(prev);
    }

    /// <summary>
    /// Kana, ideographs, CJK punctuation and fullwidth forms. Hangul is outside these ranges, and
    /// so are emoji below 0x20000, so two of them in a row part only at a space.
    /// </summary>
    private static bool IsCharBreaking(int cp) =>
        (cp >= 0x3040 && cp <= 0x30FF) || (cp >= 0x3400 && cp <= 0x4DBF) || (cp >= 0x4E00 && cp <= 0x9FFF) ||
        (cp >= 0xF900 && cp <= 0xFAFF) || (cp >= 0xFF01 && cp <= 0xFF9F) || (cp >= 0x3000 && cp <= 0x303F) || cp >= 0x20000;

    /// <summary>
    /// Closing marks, small kana and the long vowel mark. The ASCII marks matter where they follow
    /// a kanji or kana.
    /// </summary>
    private static bool IsNoLineStart(int cp) => cp switch
    {
        '、' or '。' or '，' or '．' or '・' or '：' or '；' or '？' or '！' or '」' or '』' or '）' or '】' or '〕' or '〉' or '》' or
        'ー' or '…' or '‥' or 'ぁ' or 'ぃ' or 'ぅ' or 'ぇ' or 'ぉ' or 'っ' or 'ゃ' or 'ゅ' or 'ょ' or 'ゎ' or
        'ァ' or 'ィ' or 'ゥ' or 'ェ' or 'ォ' or 'ッ' or 'ャ' or 'ュ' or 'ョ' or 'ヮ' or 'ヵ' or 'ヶ' or
        '!' or '?' or '.' or ',' or ':' or ';' or ')' or ']' or '}' or '~' or '～' => true,
        _ => false,
    };

    /// <summary>
    /// Opening brackets stay with the text they open.
    /// </summary>
    private static bool IsNoLineEnd(int cp) => cp is '「' or '『' or '（' or '【' or '〔' or '〈' or '《' or '(' or '[' or '{';

    /// <summary>The source text with a line break at each wrap, markup kept.</summary>
    public string ProcessedText()
    {
        if (Lines.Count == 0) return "";
        var sb = new StringBuilder(Source.Length + Lines.Count);
        for (int li = 0; li < Lines.Count; li++)
        {
            var line = Lines[li];
            // The first line starts at 0 rather than at its first glyph, which keeps leading
            // markup.
            int from = li == 0 ? 0 : line.srcStart;
            int to;
            if (li + 1 < Lines.Count)
            {
                var next = Lines[li + 1];
                // The consumed space or newline is left out, and the line break appended below
                // takes its place: "hello world" broken at index 5 copies 0 to 5, then goes on
                // from 6.
                to = line.consumedSrc >= 0 ? line.consumedSrc : next.srcStart;
            }
            else
            {
                // The last line kept: up to the end of the text, or of its last glyph when lines were dropped.
                to = AllFits ? Source.Length : (line.end > line.first ? Glyphs[line.end - 1].src + Glyphs[line.end - 1].srcLen : line.srcStart);
            }
            // An empty line has nothing to copy but still gets its line break. If the text did not
            // fit, the copy ends at the last kept glyph, so markup after it is left out.
            if (to > from) sb.Append(Source, from, to - from);
            if (li + 1 < Lines.Count) sb.Append('\n');
        }
        return sb.ToString();
    }
}
