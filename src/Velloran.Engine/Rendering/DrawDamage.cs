using System.Numerics;
using System.Runtime.InteropServices;

namespace Velloran.Engine;

/// <summary>
/// Which parts of the picture a new draw list changes against the one on screen, as a few
/// rectangles in design units. A host that keeps the last picture redraws only inside them: a
/// blinking face or a twinkling star then costs its own few pixels instead of the whole screen,
/// which on a software renderer is the difference between idling and a busy core.
///
/// Differences too small to see (a corner moved less than the tolerance, a colour by less than
/// one 8-bit step) do not count, and the command as drawn is carried into the new list, so a slow
/// drift still shows once it adds up to something visible. Every screen gets this without asking:
/// the comparison works on the draw list alone.
/// </summary>
public sealed class DrawDamage
{
    /// <summary>Above this many rectangles the closest are merged: each one costs a pass over the list.</summary>
    public const int kMAX_RECTS = 8;
    /// <summary>Colours closer than this (a little under one 8-bit step) draw the same pixels.</summary>
    private const float kCOLOR_STEP = 0.45f / 255f;

    private readonly List<Rect> m_Rects = new(kMAX_RECTS * 2);

    /// <summary>The damaged rectangles of the last <see cref="Compute"/>; empty when the picture is unchanged.</summary>
    public IReadOnlyList<Rect> Rects => m_Rects;
    /// <summary>True when the last comparison found the whole view changed (the clear colour moved).</summary>
    public bool Full { get; private set; }

    /// <summary>
    /// Compares <paramref name="next"/> with <paramref name="shown"/> (the list whose picture is on
    /// screen). Commands that look the same are replaced in <paramref name="next"/> by their shown
    /// form so that the next comparison measures from what the pixels really show.
    /// </summary>
    /// <param name="tolerance">Largest corner movement, in design units, that is not redrawn (a fraction of a pixel).</param>
    public void Compute(DrawList shown, DrawList next, float tolerance)
    {
        m_Rects.Clear();
        Full = false;
        if (!ColorsLookSame(shown.ClearColor, next.ClearColor))
        {
            Full = true;
            m_Rects.Add(ScreenSpace.DesignRect);
            return;
        }
        next.ClearColor = shown.ClearColor;
        var a = CollectionsMarshal.AsSpan(shown.MutableCommands);
        var b = CollectionsMarshal.AsSpan(next.MutableCommands);

        int prefix = 0, common = Math.Min(a.Length, b.Length);
        if (a.Length == b.Length)
        {
            // Same shape: only the commands that changed in place matter.
            for (int i = 0; i < a.Length; i++) CompareAt(ref a[i], ref b[i], tolerance);
            Merge();
            return;
        }
        while (prefix < common && LooksSame(a[prefix], b[prefix], tolerance)) { b[prefix] = a[prefix]; prefix++; }
        int suffix = 0;
        while (suffix < common - prefix && LooksSame(a[^(suffix + 1)], b[^(suffix + 1)], tolerance))
        {
            b[^(suffix + 1)] = a[^(suffix + 1)];
            suffix++;
        }
        // Between the common ends something was added or removed: everything there, old and new, is redrawn.
        for (int i = prefix; i < a.Length - suffix; i++) AddBounds(a[i]);
        for (int i = prefix; i < b.Length - suffix; i++) AddBounds(b[i]);
        Merge();
    }

    private void CompareAt(ref DrawCommand shown, ref DrawCommand next, float tolerance)
    {
        if (LooksSame(shown, next, tolerance)) { next = shown; return; }
        AddBounds(shown);
        AddBounds(next);
    }

    private void AddBounds(in DrawCommand cmd)
    {
        var r = Bounds(cmd);
        if (r.IsEmpty) return;
        m_Rects.Add(r);
        if (m_Rects.Count > kMAX_RECTS * 4) Merge();
    }

    /// <summary>Joins overlapping rectangles, then the pairs whose union wastes least, until few are left.</summary>
    private void Merge()
    {
        bool joined = true;
        while (joined)
        {
            joined = false;
            for (int i = 0; i < m_Rects.Count && !joined; i++)
                for (int j = i + 1; j < m_Rects.Count; j++)
                {
                    if (!Overlaps(m_Rects[i], m_Rects[j])) continue;
                    m_Rects[i] = Union(m_Rects[i], m_Rects[j]);
                    m_Rects.RemoveAt(j);
                    joined = true;
                    break;
                }
        }
        while (m_Rects.Count > kMAX_RECTS)
        {
            int bi = 0, bj = 1;
            float best = float.MaxValue;
            for (int i = 0; i < m_Rects.Count; i++)
                for (int j = i + 1; j < m_Rects.Count; j++)
                {
                    var u = Union(m_Rects[i], m_Rects[j]);
                    float waste = Area(u) - Area(m_Rects[i]) - Area(m_Rects[j]);
                    if (waste < best) { best = waste; bi = i; bj = j; }
                }
            m_Rects[bi] = Union(m_Rects[bi], m_Rects[bj]);
            m_Rects.RemoveAt(bj);
            // A union can reach a third rectangle; overlapping passes would draw its pixels twice.
            for (int k = m_Rects.Count - 1; k >= 0; k--)
                if (k != bi && Overlaps(m_Rects[bi], m_Rects[k]))
                {
                    m_Rects[bi] = Union(m_Rects[bi], m_Rects[k]);
                    m_Rects.RemoveAt(k);
                    if (k < bi) bi--;
                    k = m_Rects.Count;
                }
        }
    }

    private static float Area(Rect r) => r.width * r.height;
    private static bool Overlaps(Rect p, Rect q) => p.xMin <= q.xMax && q.xMin <= p.xMax && p.yMin <= q.yMax && q.yMin <= p.yMax;
    private static Rect Union(Rect p, Rect q) => Rect.FromMinMax(MathF.Min(p.xMin, q.xMin), MathF.Min(p.yMin, q.yMin), MathF.Max(p.xMax, q.xMax), MathF.Max(p.yMax, q.yMax));

    /// <summary>Whether two commands put the same pixels on screen, to within the tolerance.</summary>
    public static bool LooksSame(in DrawCommand a, in DrawCommand b, float tolerance)
    {
        if (a.Kind != b.Kind || !ReferenceEquals(a.Texture, b.Texture) || a.TextureVersion != b.TextureVersion || a.Clipped != b.Clipped) return false;
        if (a.Clipped && a.Clip != b.Clip) return false;
        if (!ColorsLookSame(a.Color, b.Color)) return false;
        if (!Near(a.P0, b.P0, tolerance) || !Near(a.P1, b.P1, tolerance) || !Near(a.P2, b.P2, tolerance) || !Near(a.P3, b.P3, tolerance)) return false;
        if (a.Kind == DrawKind.Text)
            return a.Text.Size == b.Text.Size && a.Text.Bold == b.Text.Bold && a.Text.Italic == b.Text.Italic &&
                string.Equals(a.Text.Font, b.Text.Font, StringComparison.Ordinal) && string.Equals(a.Text.Text, b.Text.Text, StringComparison.Ordinal);
        return a.T0 == b.T0 && a.T1 == b.T1 && a.T2 == b.T2 && a.T3 == b.T3;
    }

    private static bool Near(Vector2 p, Vector2 q, float tolerance) => MathF.Abs(p.X - q.X) <= tolerance && MathF.Abs(p.Y - q.Y) <= tolerance;

    private static bool ColorsLookSame(Color p, Color q)
    {
        // Compared as drawn: premultiplied, so a change of colour under zero alpha is nothing.
        float pa = Math.Clamp(p.a, 0f, 1f), qa = Math.Clamp(q.a, 0f, 1f);
        return MathF.Abs(pa - qa) <= kCOLOR_STEP &&
            MathF.Abs(Math.Clamp(p.r, 0f, 1f) * pa - Math.Clamp(q.r, 0f, 1f) * qa) <= kCOLOR_STEP &&
            MathF.Abs(Math.Clamp(p.g, 0f, 1f) * pa - Math.Clamp(q.g, 0f, 1f) * qa) <= kCOLOR_STEP &&
            MathF.Abs(Math.Clamp(p.b, 0f, 1f) * pa - Math.Clamp(q.b, 0f, 1f) * qa) <= kCOLOR_STEP;
    }

    /// <summary>
    /// The design-space box a command can touch, clipped to its panel: a quad's corners; a text
    /// run's measured line, padded for ascenders, descenders and slant.
    /// </summary>
    public static Rect Bounds(in DrawCommand cmd)
    {
        Rect box;
        if (cmd.Kind == DrawKind.Quad) box = Box(cmd.P0, cmd.P1, cmd.P2, cmd.P3);
        else
        {
            var run = cmd.Text;
            if (string.IsNullOrEmpty(run.Text) || run.Size <= 0) return default;
            var measurer = TextMetrics.Measurer;
            float width = 0;
            for (int i = 0; i < run.Text.Length; i++)
            {
                int cp = run.Text[i];
                if (char.IsHighSurrogate(run.Text[i]) && i + 1 < run.Text.Length && char.IsLowSurrogate(run.Text[i + 1]))
                    cp = char.ConvertToUtf32(run.Text[i], run.Text[++i]);
                width += measurer.Advance(run.Font, run.Size, run.Bold, cp);
            }
            float height = MathF.Max(measurer.LineHeight(run.Font, run.Size), run.Size);
            float pad = run.Size * (run.Italic ? 0.75f : 0.5f);
            Vector2 right = cmd.P2 - cmd.P1, down = cmd.P0 - cmd.P1, o = cmd.P1;
            box = Box(o - right * pad - down * pad, o + right * (width + pad) - down * pad,
                o + right * (width + pad) + down * (height + pad), o - right * pad + down * (height + pad));
        }
        return cmd.Clipped ? box.Intersect(cmd.Clip) : box;
    }

    private static Rect Box(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
        => Rect.FromMinMax(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
}
