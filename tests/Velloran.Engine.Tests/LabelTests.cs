/*
 * Checks how a UILabel turns its text into draw commands, from markup, wrapping and overflow to
 * alignment, gradual reveal and effects. MakeLabel builds a label in a scene, Texts runs one frame
 * and returns the text commands it drew, and the tests compare those runs or the label's own
 * measurements with expected values. The expected numbers rest on the estimated measurer's fixed
 * widths, so a change to those widths moves nearly all the positions and line breaks here. Case
 * tables feed the theories for markup, visible characters and wrapping.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran.Engine.Tests;

public class LabelTests
{
    // The estimated measurer at size 20: Latin 11, space 6, wide scripts 20; lines 25 apart.
    private static UILabel MakeLabel(UIScene s, string text, int width = 100, int height = 400, UILabel.Overflow overflow = UILabel.Overflow.ClampContent)
    {
        // Reuses the first active panel, so a second label made in the same test joins the first
        // one's panel instead of getting its own.
        var panel = UIPanel.ActivePanels.FirstOrDefault() ?? s.Panel("p", 1);
        var go = new GameObject("label", panel.transform);
        var l = go.AddComponent<UILabel>();
        l.fontSize = 20;
        l.pivot = UIWidget.Pivot.TopLeft;
        l.overflowMethod = overflow;
        l.SetDimensions(width, height);
        l.text = text;
        return l;
    }

    /// <summary>
    /// Runs a frame on each call, so property changes made since the last call show up in the
    /// returned runs.
    /// </summary>
    private static List<DrawCommand> Texts(UIScene s) { s.Host.Frame(); return s.Host.LastDrawList.Commands.Where(c => c.Kind == DrawKind.Text).ToList(); }

    /// <summary>
    /// Each expected run reads text|RRGGBBAA|styles. Colours nest, so [-] returns to the colour
    /// before it: after g in green, r is red again and w is white. Tags that don't parse stay as
    /// text, stray closing tags vanish, and a tag with nothing after it yields no run.
    /// </summary>
    public static IEnumerable<object[]> MarkupCases() => new[]
    {
        new object[] { "plain", new[] { "plain|FFFFFFFF|" } },
        new object[] { "[ff0000]red[-] back", new[] { "red|FF0000FF|", " back|FFFFFFFF|" } },
        new object[] { "[FF0000][00ff00]g[-]r[-]w", new[] { "g|00FF00FF|", "r|FF0000FF|", "w|FFFFFFFF|" } },
        new object[] { "[00ff0080]half", new[] { "half|00FF0080|" } },
        new object[] { "[b]bold[/b]x[i]it[/i]", new[] { "bold|FFFFFFFF|b", "x|FFFFFFFF|", "it|FFFFFFFF|i" } },
        new object[] { "[zz]t[a]", new[] { "[zz]t[a]|FFFFFFFF|" } },
        new object[] { "[-]x[/b]", new[] { "x|FFFFFFFF|" } },
        new object[] { "a[ff0000]", new[] { "a|FFFFFFFF|" } },
        new object[] { "[ff00]x", new[] { "[ff00]x|FFFFFFFF|" } },
    };

    [Theory]
    [MemberData(nameof(MarkupCases))]
    public void Markup_becomes_styled_runs_and_unknown_brackets_stay_text(string text, string[] expected)
    {
        var s = new UIScene();
        // At 600 wide no case wraps, so a new run can only come from markup.
        MakeLabel(s, text, 600);
        var runs = Texts(s).Select(c => $"{c.Text.Text}|{Hex(c.Color)}|{(c.Text.Bold ? "b" : "")}{(c.Text.Italic ? "i" : "")}");
        Assert.Equal(expected, runs);
    }

    [Fact]
    public void The_label_tint_multiplies_markup_colours_except_under_c_and_markup_is_plain_when_encoding_is_off()
    {
        var s = new UIScene();
        var l = MakeLabel(s, "[ff0000]a[c]b[/c]", 600);
        // Red times half grey gives (0.5, 0, 0), while the run inside [c] keeps its full (1, 0,
        // 0).
        l.color = new Color(0.5f, 0.5f, 0.5f, 1f);
        var runs = Texts(s);
        Assert.Equal(new Color(0.5f, 0f, 0f, 1f), runs[0].Color);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), runs[1].Color);

        l.supportEncoding = false;
        Assert.Equal("[ff0000]a[c]b[/c]", Texts(s).Single().Text.Text);
    }

    [Fact]
    public void Underline_and_strike_add_quads_under_their_text()
    {
        var s = new UIScene();
        MakeLabel(s, "[u]ab[/u] [s]cd[/s]", 600);
        s.Host.Frame();
        var quads = s.Host.LastDrawList.Commands.Where(c => c.Kind == DrawKind.Quad).ToList();
        Assert.Equal(2, quads.Count);
        // Each spans its two letters (22 units).
        Assert.All(quads, q => Assert.Equal(22f, q.P2.X - q.P1.X, 2));
    }

    /// <summary>
    /// Columns are text, limit, text shown and total printable count. Tags and newlines count for
    /// nothing, a space counts as one, and so does an emoji made of two UTF-16 units. A limit of -1
    /// or one past the end shows everything.
    /// </summary>
    public static IEnumerable<object[]> VisibleCases() => new[]
    {
        new object[] { "[ff0000]ab[-]cd", 3, "abc", 4 },
        new object[] { "ab\ncd", 3, "abc", 4 },
        new object[] { "ab cd", 3, "ab ", 5 },
        new object[] { "[b][/b]", 0, "", 0 },
        new object[] { "가나다", 2, "가나", 3 },
        new object[] { "a\U0001F600b", 2, "a\U0001F600", 3 },
        new object[] { "abc", 10, "abc", 3 },
        new object[] { "abc", -1, "abc", 3 },
    };

    [Theory]
    [MemberData(nameof(VisibleCases))]
    public void Visible_characters_count_printable_characters_only(string text, int visible, string shown, int printable)
    {
        var s = new UIScene();
        var l = MakeLabel(s, text, 600);
        l.visibleCharacters = visible;
        // The runs are joined because a newline splits the text over commands: "ab\ncd" limited to
        // 3 draws "ab" and "c". The printable counts below ignore the limit.
        Assert.Equal(shown, string.Concat(Texts(s).Select(c => c.Text.Text)));
        Assert.Equal(printable, l.printableCharacterCount);
        Assert.Equal(printable, TextMarkup.CountPrintable(text));
    }

    [Fact]
    public void Revealing_text_keeps_the_layout_of_the_whole_line()
    {
        var s = new UIScene();
        var l = MakeLabel(s, "aaaa bbbb cccc", 100);
        l.alignment = UILabel.Alignment.Center;
        var full = Texts(s);
        // Nine characters on the first line, the space the wrap swallowed, then "c" make 11, so
        // that space still counts towards the limit.
        l.visibleCharacters = 11; // "aaaa bbbb c"
        var part = Texts(s);
        Assert.Equal(new[] { "aaaa bbbb", "c" }, part.Select(c => c.Text.Text));
        // The partial second line starts where the whole one does.
        Assert.Equal(full[1].P1, part[1].P1);
    }

    /// <summary>
    /// At width 100, "aaaa bbbb" takes 8 x 11 + 6 = 94 and fits, nine Latin letters take 99, and
    /// five wide characters fill exactly 100. The full stop 。 may not start a line, so お moves down
    /// with it although it would fit. Tags take no width and stay in the output.
    /// </summary>
    public static IEnumerable<object[]> WrapCases() => new[]
    {
        new object[] { "aaaa bbbb cccc", 100, "aaaa bbbb\ncccc" },
        new object[] { "aaaaaaaaaaaa", 100, "aaaaaaaaa\naaa" },
        new object[] { "가나다라마바", 100, "가나다라마\n바" },
        new object[] { "가나 다라 마바", 100, "가나 다라\n마바" },
        new object[] { "これはテストです", 100, "これはテス\nトです" },
        new object[] { "あいうえお。", 100, "あいうえ\nお。" },
        new object[] { "ab\n\ncd", 100, "ab\n\ncd" },
        new object[] { "[ff0000]aaaa bbbb[-] cccc", 100, "[ff0000]aaaa bbbb[-]\ncccc" },
    };

    [Theory]
    [MemberData(nameof(WrapCases))]
    public void Wrapping_breaks_spaced_scripts_at_words_and_others_per_character(string text, int width, string processed)
    {
        var s = new UIScene();
        var l = MakeLabel(s, text, width);
        Assert.Equal(processed, l.processedText);
        // Wrap returns true when the whole text fits; the default height of 400 has room for 16
        // lines of 25.
        Assert.True(l.Wrap(text, out var fitted));
        Assert.Equal(processed, fitted);
        // Every line fits the width.
        Assert.True(l.printedSize.X <= width + 0.01f);
    }

    [Fact]
    public void Overflow_modes_clamp_shrink_or_resize()
    {
        var s = new UIScene();
        // A height of 30 holds one line of 25 but not two, so the text is cut after the first line
        // and Wrap reports false with the part that fitted.
        var clamp = MakeLabel(s, "aaaa bbbb cccc", 100, 30);
        Assert.Equal("aaaa bbbb", clamp.processedText);
        Assert.False(clamp.Wrap("aaaa bbbb cccc", out var fitted));
        Assert.Equal("aaaa bbbb", fitted);

        // Three lines need only 75 of the 400 units, so the line limit alone does the cutting.
        var lines = MakeLabel(s, "a\nb\nc", 100, 400);
        lines.maxLineCount = 2;
        Assert.Equal(2, lines.lineCount);

        // At size 20 the text is 144 wide on one line or 50 high on two, and neither fits 100 by
        // 30, so the font shrinks until one line holds it.
        var shrink = MakeLabel(s, "aaaa bbbb cccc", 100, 30, UILabel.Overflow.ShrinkContent);
        Assert.True(shrink.finalFontSize < 20);
        Assert.True(shrink.printedSize.Y <= 30.5f);
        Assert.Equal(1, shrink.lineCount);

        // Three letters give 33 by 25, then six letters on the longer of two lines give 66 by 50.
        // The size is read without running a frame, so it must already be current.
        var free = MakeLabel(s, "abc", 10, 10, UILabel.Overflow.ResizeFreely);
        Assert.Equal(33, free.width);
        Assert.Equal(25, free.height);
        free.text = "abc\nabcdef";
        Assert.Equal(66, free.width);
        Assert.Equal(50, free.height);

        // The width stays at 100, the text wraps to two lines, and the height grows to 50.
        var tall = MakeLabel(s, "aaaa bbbb cccc", 100, 10, UILabel.Overflow.ResizeHeight);
        Assert.Equal(100, tall.width);
        Assert.Equal(50, tall.height);
    }

    [Fact]
    public void Alignment_and_pivot_place_lines()
    {
        var s = new UIScene();
        var l = MakeLabel(s, "ab", 100, 100);
        l.alignment = UILabel.Alignment.Right;
        l.transform.localPosition = new Vector3(50, 50, 0);
        var run = Texts(s).Single();
        // Top-left pivot at (50, 50): the line's right edge at 150, its box top at 50.
        Assert.Equal(150f - 22f, run.P1.X, 2);
        Assert.Equal(50f, run.P1.Y, 2);

        // The 100-wide box now spans 0 to 100, and a start at 39 shows that automatic alignment
        // centres the 22-wide run for this pivot. The y axis points up, so half a line height is
        // added to reach the top.
        l.pivot = UIWidget.Pivot.Center;
        l.alignment = UILabel.Alignment.Automatic;
        run = Texts(s).Single();
        Assert.Equal(50f - 11f, run.P1.X, 2);
        Assert.Equal(50f + 12.5f, run.P1.Y, 2);

        l.alignment = UILabel.Alignment.Justified;
        l.pivot = UIWidget.Pivot.TopLeft;
        l.text = "aa bb cc dd ee";
        var runs = Texts(s);
        // The first line is stretched to the full width; the last line is not.
        var firstLine = runs.Where(r => r.P1.Y == runs[0].P1.Y).ToList();
        // "aa bb cc" is 78 wide and a fourth word would make 106, so three words are spread over
        // 100. Letters times 11 gives the end only when the last run is a single word.
        var end = firstLine[^1];
        Assert.Equal(150f, end.P1.X + end.Text.Text.TrimEnd().Length * 11f, 1);
    }

    [Fact]
    public void Typing_does_not_lay_the_text_out_again()
    {
        var s = new UIScene();
        var counting = new CountingMeasurer();
        TextMetrics.Measurer = counting;
        var l = MakeLabel(s, "a fairly long line of text that wraps", 100);
        s.Host.Frame();
        // The baseline is taken after the first layout, so only measuring caused by the reveal
        // would raise the count.
        int after = counting.Calls;
        for (int i = 0; i < 20; i++) { l.visibleCharacters = i; s.Host.Frame(); }
        Assert.Equal(after, counting.Calls);
        // New text must raise the count, which proves that the counter is really in use.
        l.text = "another";
        s.Host.Frame();
        Assert.True(counting.Calls > after);
    }

    [Fact]
    public void Shadow_and_outline_draw_copies_before_the_text()
    {
        var s = new UIScene();
        var l = MakeLabel(s, "ab", 100);
        // The shadow is one black copy drawn first. A distance of (2, 3) moves it right and down,
        // hence the negated y.
        l.effectStyle = UILabel.Effect.Shadow;
        l.effectDistance = new Vector2(2, 3);
        var runs = Texts(s);
        Assert.Equal(2, runs.Count);
        Assert.Equal(Color.black, runs[0].Color);
        Assert.Equal(runs[1].P1 + new Vector2(2, -3), runs[0].P1);
        // An outline draws four copies plus the text itself, five commands in all.
        l.effectStyle = UILabel.Effect.Outline;
        Assert.Equal(5, Texts(s).Count);
    }

    /// <summary>
    /// Delegates to the estimated measurer, so layouts come out the same, and counts width lookups
    /// only; line height lookups pass through uncounted.
    /// </summary>
    private sealed class CountingMeasurer : ITextMeasurer
    {
        private readonly EstimatedTextMeasurer m_Inner = new();
        public int Calls;
        public float Advance(string font, float size, bool bold, int cp) { Calls++; return m_Inner.Advance(font, size, bold, cp); }
        public float LineHeight(string font, float size) => m_Inner.LineHeight(font, size);
    }

    private static string Hex(Color c) => $"{B(c.r)}{B(c.g)}{B(c.b)}{B(c.a)}";
    /// <summary>
    /// Rounds instead of truncating, so that a channel parsed from hex 80 (128 / 255) prints as 80
    /// again despite float error.
    /// </summary>
    private static string B(float v) => ((int)MathF.Round(v * 255f)).ToString("X2");
}
