/*
 * Builds a sprite's quads in local space and keeps them until something that shapes them changes.
 * Property setters raise a version through Changed; OnFill compares that version, the size, pivot,
 * sprite data and texture with those of the last build and calls Build on a difference. Build
 * picks a layout by type, and radial fills go on through Radial, ClipHalfPlane and EmitFan.
 * Flipping comes last, as a pass over texture coordinates. The transform and colour are applied on
 * each OnFill, so moving or tinting a sprite needs no rebuild.
 */
using System.Numerics;

namespace Velloran.Engine;

/// <summary>A sprite from an atlas: simple, 9-sliced, filled (bars, radial dials) or tiled.</summary>
public class UISprite : UIWidget
{
    public enum Type { Simple, Sliced, Tiled, Filled }
    public enum FillDirection { Horizontal, Vertical, Radial90, Radial180, Radial360 }
    public enum Flip { Nothing, Horizontally, Vertically, Both }
    /// <summary>How the centre of a sliced sprite is drawn.</summary>
    public enum AdvancedType { Invisible, Sliced, Tiled }

    private UIAtlas? m_Atlas;
    private string? m_SpriteName;
    private Type m_Type = Type.Simple;
    private FillDirection m_FillDirection = FillDirection.Radial360;
    /// <summary>
    /// Stays within 0..1 because the setter clamps before it compares; setting 1.5 on a full sprite
    /// therefore changes nothing and causes no rebuild.
    /// </summary>
    private float m_FillAmount = 1f;
    private bool m_Invert;
    private Flip m_Flip = Flip.Nothing;
    private AdvancedType m_CenterType = AdvancedType.Sliced;

    /// <summary>
    /// Counts up from 0 with each change made through this class's setters. A new property that
    /// affects the quads must call Changed too, or OnFill keeps the old geometry.
    /// </summary>
    private int m_Version;
    private readonly UIGeometry m_Geometry = new();
    /// <summary>
    /// The state the cached quads were built from. Size and pivot are set in the base class and
    /// don't raise m_Version, and an atlas lookup may give other data or another texture, so these
    /// are compared separately.
    /// </summary>
    private int m_BuiltVersion = -1, m_BuiltW, m_BuiltH;
    private Pivot m_BuiltPivot;
    private UISpriteData? m_BuiltSprite;
    private Texture2D? m_BuiltTexture;

    public UIAtlas? atlas { get => m_Atlas; set { if (m_Atlas != value) { m_Atlas = value; Changed(); } } }
    public string? spriteName { get => m_SpriteName; set { if (m_SpriteName != value) { m_SpriteName = value; Changed(); } } }
    public Type type { get => m_Type; set { if (m_Type != value) { m_Type = value; Changed(); } } }
    public FillDirection fillDirection { get => m_FillDirection; set { if (m_FillDirection != value) { m_FillDirection = value; Changed(); } } }
    /// <summary>0..1: how much of a filled sprite shows.</summary>
    public float fillAmount { get => m_FillAmount; set { value = Mathf.Clamp01(value); if (m_FillAmount != value) { m_FillAmount = value; Changed(); } } }
    /// <summary>Fills from the other side (right, top, or the other way round for radial fills).</summary>
    public bool invert { get => m_Invert; set { if (m_Invert != value) { m_Invert = value; Changed(); } } }
    public Flip flip { get => m_Flip; set { if (m_Flip != value) { m_Flip = value; Changed(); } } }
    public AdvancedType centerType { get => m_CenterType; set { if (m_CenterType != value) { m_CenterType = value; Changed(); } } }

    public Texture2D? mainTexture => m_Atlas?.texture;

    /// <summary>The sprite's data in its atlas; null when the atlas or the name is missing.</summary>
    public UISpriteData? GetAtlasSprite() => m_Atlas?.GetSprite(m_SpriteName);

    public bool isValid => GetAtlasSprite() is not null && m_Atlas?.texture is not null;

    /// <summary>Borders of the sprite (left, bottom, right, top) in pixels.</summary>
    public Vector4 border => GetAtlasSprite() is { } s ? new Vector4(s.borderLeft, s.borderBottom, s.borderRight, s.borderTop) : Vector4.Zero;

    /// <summary>
    /// The natural size includes the transparent padding: 60 pixels with 2 on each side gives 64.
    /// Sliced and tiled sprites with a border keep their current size.
    /// </summary>
    public override void MakePixelPerfect()
    {
        var sp = GetAtlasSprite();
        if (sp is null) return;
        if (m_Type is Type.Simple or Type.Filled || !sp.hasBorder)
            SetDimensions(sp.width + sp.paddingLeft + sp.paddingRight, sp.height + sp.paddingBottom + sp.paddingTop);
    }

    private void Changed() { m_Version++; MarkAsChanged(); }

    public override void OnFill(DrawList list)
    {
        var tex = m_Atlas?.texture;
        var sp = GetAtlasSprite();
        if (tex is null || sp is null)
        {
            // An unset or empty name is drawn as nothing without a warning. The key joins atlas
            // and sprite name, so each missing pair is reported separately.
            if (m_SpriteName is { Length: > 0 })
                EngineLog.WarningOnce($"sprite:{m_Atlas?.name}:{m_SpriteName}", $"Sprite '{m_SpriteName}' is not in atlas '{m_Atlas?.name ?? "(none)"}'");
            return;
        }
        if (m_BuiltVersion != m_Version || m_BuiltW != width || m_BuiltH != height || m_BuiltPivot != pivot || m_BuiltSprite != sp || m_BuiltTexture != tex)
        {
            Build(tex, sp);
            m_BuiltVersion = m_Version; m_BuiltW = width; m_BuiltH = height; m_BuiltPivot = pivot; m_BuiltSprite = sp; m_BuiltTexture = tex;
        }
        // A fill amount of 0 leaves no quads, as does a sliced sprite whose cells are all skipped.
        if (m_Geometry.Count == 0) return;
        var m = transform.localToWorldMatrix;
        m_Geometry.Fill(list, tex, m, finalColor);
    }

    /// <summary>Rebuilds the local quads (exposed to tests through <see cref="GetLocalQuads"/>).</summary>
    private void Build(Texture2D tex, UISpriteData sp)
    {
        m_Geometry.Clear();
        var d = drawingDimensions;
        float iw = 1f / tex.width, ih = 1f / tex.height;
        // Pixel positions become fractions of the texture: x 64 and width 32 in a 256 wide texture
        // give u 0.25 to 0.375. v0 is the sprite's top edge and v1 its bottom, opposite to local
        // y, which grows upwards.
        float u0 = sp.x * iw, v0 = sp.y * ih, u1 = (sp.x + sp.width) * iw, v1 = (sp.y + sp.height) * ih;
        bool flipH = m_Flip is Flip.Horizontally or Flip.Both, flipV = m_Flip is Flip.Vertically or Flip.Both;

        var type = m_Type;
        // Without borders there is nothing to slice, so the sprite takes the simple path, which
        // also applies its padding.
        if (type == Type.Sliced && !sp.hasBorder) type = Type.Simple;

        switch (type)
        {
            case Type.Simple:
            case Type.Filled:
            {
                // Padding is transparent space around the sprite; it scales with the widget.
                float fw = sp.width + sp.paddingLeft + sp.paddingRight, fh = sp.height + sp.paddingBottom + sp.paddingTop;
                // Widget units per sprite pixel. The floor of 1 avoids dividing by zero for an
                // empty sprite. With 80 pixels and 10 of padding on each side in a 200 wide
                // widget, sx is 2 and the picture starts 20 in from the left.
                float sx = (d.Z - d.X) / Math.Max(1f, fw), sy = (d.W - d.Y) / Math.Max(1f, fh);
                // Flipping mirrors the picture, so the padding changes sides with it.
                float x0 = d.X + (flipH ? sp.paddingRight : sp.paddingLeft) * sx, x1 = d.Z - (flipH ? sp.paddingLeft : sp.paddingRight) * sx;
                float y0 = d.Y + (flipV ? sp.paddingTop : sp.paddingBottom) * sy, y1 = d.W - (flipV ? sp.paddingBottom : sp.paddingTop) * sy;
                // A full sprite needs one plain rectangle even when its fill is radial, so
                // BuildFilled is reached only for amounts strictly between 0 and 1.
                if (type == Type.Simple || m_FillAmount >= 1f) m_Geometry.AddRect(x0, y0, x1, y1, u0, v0, u1, v1);
                else if (m_FillAmount > 0f) BuildFilled(x0, y0, x1, y1, u0, v0, u1, v1);
                break;
            }
            case Type.Sliced:
                BuildSliced(d, sp, u0, v0, u1, v1, iw, ih, flipH, flipV);
                break;
            case Type.Tiled:
                BuildTiled(d, sp, u0, v0, u1, v1);
                break;
        }
        // Must follow the layout, since it rewrites the coordinates of finished quads. Positions
        // stay put, so a flipped fill still grows from the same side of the widget while its
        // picture is mirrored.
        if (flipH || flipV) FlipUV(u0, v0, u1, v1, flipH, flipV);
    }

    private void FlipUV(float u0, float v0, float u1, float v1, bool h, bool v)
    {
        // Mirrors each coordinate within the sprite's own rectangle, so it can't stray into
        // neighbouring atlas sprites: with u from 0.2 to 0.6, 0.3 becomes 0.5.
        for (int i = 0; i < m_Geometry.Count; i++)
        {
            ref var q = ref m_Geometry[i];
            if (h) { q.T0.X = u0 + u1 - q.T0.X; q.T1.X = u0 + u1 - q.T1.X; q.T2.X = u0 + u1 - q.T2.X; q.T3.X = u0 + u1 - q.T3.X; }
            if (v) { q.T0.Y = v0 + v1 - q.T0.Y; q.T1.Y = v0 + v1 - q.T1.Y; q.T2.Y = v0 + v1 - q.T2.Y; q.T3.Y = v0 + v1 - q.T3.Y; }
        }
    }

    private void BuildSliced(Vector4 d, UISpriteData sp, float u0, float v0, float u1, float v1, float iw, float ih, bool flipH, bool flipV)
    {
        // A flipped sprite mirrors its borders too, so the drawn edges keep their own widths.
        float bl = flipH ? sp.borderRight : sp.borderLeft, br = flipH ? sp.borderLeft : sp.borderRight;
        float bb = flipV ? sp.borderTop : sp.borderBottom, bt = flipV ? sp.borderBottom : sp.borderTop;
        // Texture borders keep the unflipped, unshrunk pixel sizes; when the drawn borders shrink
        // below, the whole border picture is squeezed into them instead of being cropped.
        float ubl = sp.borderLeft, ubr = sp.borderRight, vbb = sp.borderBottom, vbt = sp.borderTop;
        float w = d.Z - d.X, h = d.W - d.Y;
        // Smaller than its borders: the borders shrink in proportion and the centre vanishes.
        if (bl + br > w && bl + br > 0) { float k = w / (bl + br); bl *= k; br *= k; }
        // With a height of 30 and borders of 20 and 40, k is 0.5 and they become 10 and 20. The
        // two inner rows then meet, and the empty middle row is skipped in the loop.
        if (bb + bt > h && bb + bt > 0) { float k = h / (bb + bt); bb *= k; bt *= k; }

        Span<float> xs = stackalloc float[4] { d.X, d.X + bl, d.Z - br, d.Z };
        Span<float> ys = stackalloc float[4] { d.Y, d.Y + bb, d.W - bt, d.W };
        // Texture columns follow the unflipped sprite; FlipUV mirrors them afterwards, so the
        // geometry columns must be laid out mirrored in texture terms when flipped.
        Span<float> us = stackalloc float[4];
        Span<float> vs = stackalloc float[4];
        // With a 100 pixel sprite spanning u 0..1, a left border of 10 and a right one of 30, the
        // flipped columns are 0, 0.3, 0.9, 1. FlipUV turns them into 1, 0.7, 0.1, 0, so the 30
        // wide left column shows the right border mirrored.
        if (!flipH) { us[0] = u0; us[1] = u0 + ubl * iw; us[2] = u1 - ubr * iw; us[3] = u1; }
        else { us[0] = u0; us[1] = u0 + ubr * iw; us[2] = u1 - ubl * iw; us[3] = u1; }
        // v runs from the top of the sprite: row 0 of ys (bottom) maps to the bottom of the texture piece.
        if (!flipV) { vs[0] = v1; vs[1] = v1 - vbb * ih; vs[2] = v0 + vbt * ih; vs[3] = v0; }
        else { vs[0] = v1; vs[1] = v1 - vbt * ih; vs[2] = v0 + vbb * ih; vs[3] = v0; }

        for (int yi = 0; yi < 3; yi++)
        for (int xi = 0; xi < 3; xi++)
        {
            if (xi == 1 && yi == 1 && m_CenterType == AdvancedType.Invisible) continue;
            float x0 = xs[xi], x1 = xs[xi + 1], y0 = ys[yi], y1 = ys[yi + 1];
            if (x1 - x0 <= 0f || y1 - y0 <= 0f) continue;
            // AddRect takes the v of the top edge first, and vs is ordered from the bottom up, so
            // the upper index yi + 1 comes before yi.
            m_Geometry.AddRect(x0, y0, x1, y1, us[xi], vs[yi + 1], us[xi + 1], vs[yi]);
        }
    }

    private void BuildTiled(Vector4 d, UISpriteData sp, float u0, float v0, float u1, float v1)
    {
        // The minimum of 1 keeps both loops advancing when the sprite has a zero size.
        float tw = Math.Max(1, sp.width), th = Math.Max(1, sp.height);
        // Tiles are laid from the bottom-left at the sprite's pixel size. A 64 wide sprite in 150
        // units gives 64, 64 and a cut tile of 22 with fu about 0.34. The 0.001 margin stops
        // rounding from adding a sliver at the far edge.
        for (float y = d.Y; y < d.W - 0.001f; y += th)
        {
            float y1 = MathF.Min(y + th, d.W);
            float fv = (y1 - y) / th;
            for (float x = d.X; x < d.Z - 0.001f; x += tw)
            {
                float x1 = MathF.Min(x + tw, d.Z);
                float fu = (x1 - x) / tw;
                // A cut tile shows the sprite's left and bottom part.
                m_Geometry.AddRect(x, y, x1, y1, u0, v1 - (v1 - v0) * fv, u0 + (u1 - u0) * fu, v1);
            }
        }
    }

    private void BuildFilled(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        float f = m_FillAmount;
        switch (m_FillDirection)
        {
            case FillDirection.Horizontal:
            {
                // Position and texture are cut by the same fraction, so the picture is uncovered
                // rather than squeezed.
                float cut = (x1 - x0) * f, ucut = (u1 - u0) * f;
                if (!m_Invert) m_Geometry.AddRect(x0, y0, x0 + cut, y1, u0, v0, u0 + ucut, v1);
                else m_Geometry.AddRect(x1 - cut, y0, x1, y1, u1 - ucut, v0, u1, v1);
                return;
            }
            case FillDirection.Vertical:
            {
                // The bottom edge is v1, so filling upwards keeps the v1 end: at 0.25 the lowest
                // quarter of the rectangle shows the lowest quarter of the picture.
                float cut = (y1 - y0) * f, vcut = (v1 - v0) * f;
                if (!m_Invert) m_Geometry.AddRect(x0, y0, x1, y0 + cut, u0, v1 - vcut, u1, v1);
                else m_Geometry.AddRect(x0, y1 - cut, x1, y1, u0, v0, u1, v0 + vcut);
                return;
            }
            case FillDirection.Radial90:
                // From the bottom-left corner, sweeping from the top edge round to the right edge.
                if (!m_Invert) Radial(new Vector2(x0, y0), 90f, -90f * f, x0, y0, x1, y1, u0, v0, u1, v1);
                else Radial(new Vector2(x0, y0), 0f, 90f * f, x0, y0, x1, y1, u0, v0, u1, v1);
                return;
            case FillDirection.Radial180:
                // From the middle of the bottom edge, sweeping from the left over the top to the right.
                if (!m_Invert) Radial(new Vector2((x0 + x1) * 0.5f, y0), 180f, -180f * f, x0, y0, x1, y1, u0, v0, u1, v1);
                else Radial(new Vector2((x0 + x1) * 0.5f, y0), 0f, 180f * f, x0, y0, x1, y1, u0, v0, u1, v1);
                return;
            default:
                // From the centre, clockwise from twelve o'clock (counter-clockwise when inverted).
                Radial(new Vector2((x0 + x1) * 0.5f, (y0 + y1) * 0.5f), 90f, m_Invert ? 360f * f : -360f * f, x0, y0, x1, y1, u0, v0, u1, v1);
                return;
        }
    }

    /// <summary>
    /// Scratch polygons shared by the sprites on one thread and overwritten by each Radial call.
    /// They are created inside Radial because a thread-static initialiser would run on one thread
    /// only.
    /// </summary>
    [ThreadStatic] private static Vector2[]? s_PolyA, s_PolyB;

    /// <summary>The rectangle cut to the sector from <paramref name="startDeg"/> over <paramref name="sweepDeg"/> (negative: clockwise), as fans.</summary>
    private void Radial(Vector2 c, float startDeg, float sweepDeg, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        if (MathF.Abs(sweepDeg) < 1e-4f) return;
        s_PolyA ??= new Vector2[16];
        s_PolyB ??= new Vector2[16];
        // Work counter-clockwise: a clockwise sweep from a is the counter-clockwise one from a + sweep.
        float a = sweepDeg < 0 ? startDeg + sweepDeg : startDeg;
        float total = MathF.Abs(sweepDeg);
        // Two half-planes can cut out a wedge only below 180 degrees, so the sweep is split into
        // pieces of about 90 at most. Three quarters of a full dial gives a = -180, total = 270
        // and 3 pieces, leaving the upper left empty. The small subtraction keeps rounding from
        // adding a fourth.
        int pieces = (int)MathF.Ceiling(total / 90f - 1e-4f);
        for (int p = 0; p < pieces; p++)
        {
            // The end of one piece and the start of the next come from the same expression, so
            // neighbouring pieces meet without a gap.
            float a0 = a + total * p / pieces, a1 = a + total * (p + 1) / pieces;
            var d0 = new Vector2(MathF.Cos(a0 * Mathf.Deg2Rad), MathF.Sin(a0 * Mathf.Deg2Rad));
            var d1 = new Vector2(MathF.Cos(a1 * Mathf.Deg2Rad), MathF.Sin(a1 * Mathf.Deg2Rad));
            var poly = s_PolyA;
            poly[0] = new(x0, y0); poly[1] = new(x1, y0); poly[2] = new(x1, y1); poly[3] = new(x0, y1);
            int n = 4;
            // Left of the start ray and right of the end ray.
            n = ClipHalfPlane(poly, n, s_PolyB, c, d0, true);
            // The second cut reads the first one's result and writes back into poly. Source and
            // destination must differ, because ClipHalfPlane writes points while it is still
            // reading.
            n = ClipHalfPlane(s_PolyB, n, poly, c, d1, false);
            EmitFan(poly, n, x0, y0, x1, y1, u0, v0, u1, v1);
        }
    }

    /// <summary>
    /// Walks the edges of a convex polygon, keeping corners on the wanted side of the line through
    /// c along dir and adding a point where an edge crosses it. Order is preserved, and the return
    /// value is the count of valid points in dst, 0 if nothing is left.
    /// </summary>
    private static int ClipHalfPlane(Vector2[] src, int n, Vector2[] dst, Vector2 c, Vector2 dir, bool leftSide)
    {
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            var p = src[i];
            var q = src[(i + 1) % n];
            float fp = Side(p), fq = Side(q);
            if (fp >= 0) dst[m++] = p;
            if ((fp >= 0) != (fq >= 0))
            {
                // The signs differ here, so the divisor can't be zero. Distances 3 and -1 give t =
                // 0.75, three quarters of the way from p to q.
                float t = fp / (fp - fq);
                dst[m++] = p + (q - p) * t;
            }
            // One step can write two points, so stopping at 15 of 16 keeps the next step inside
            // the array.
            if (m >= dst.Length - 1) break;
        }
        return m;

        float Side(Vector2 p)
        {
            // The cross product is positive when p lies counter-clockwise of dir as seen from c.
            // Points on the line give 0 and count as inside for both sides.
            float cross = dir.X * (p.Y - c.Y) - dir.Y * (p.X - c.X);
            return leftSide ? cross : -cross;
        }
    }

    private void EmitFan(Vector2[] poly, int n, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        // Fewer than three points enclose no area, which happens when the wedge misses the
        // rectangle.
        if (n < 3) return;
        float iw = 1f / (x1 - x0), ih = 1f / (y1 - y0);
        // Maps a local point linearly to the sprite's rectangle, measuring v down from the top
        // edge y1, so cut corners show the same part of the picture as in the full rectangle.
        Vector2 Uv(Vector2 p) => new(u0 + (p.X - x0) * iw * (u1 - u0), v0 + (y1 - p.Y) * ih * (v1 - v0));
        var a = poly[0];
        int i = 1;
        while (i + 1 < n)
        {
            var b = poly[i];
            var cc = poly[i + 1];
            // Each quad covers two triangles of the fan around a. When one triangle is left over,
            // its last corner is repeated: five points give (0,1,2,3) and (0,3,4,4).
            var dd = i + 2 < n ? poly[i + 2] : cc;
            ref var q = ref m_Geometry.Add();
            q.P0 = a; q.P1 = b; q.P2 = cc; q.P3 = dd;
            q.T0 = Uv(a); q.T1 = Uv(b); q.T2 = Uv(cc); q.T3 = Uv(dd);
            i += 2;
        }
    }

    /// <summary>The quads of the current geometry in local space (for tests and tools).</summary>
    internal IReadOnlyList<(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3)> GetLocalQuads()
    {
        var tex = m_Atlas?.texture;
        var sp = GetAtlasSprite();
        var result = new List<(Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2)>();
        if (tex is null || sp is null) return result;
        Build(tex, sp);
        // Build ran without updating the other recorded state, so the cache is marked stale and
        // the next OnFill that finds a sprite and texture rebuilds.
        m_BuiltVersion = -1;
        for (int i = 0; i < m_Geometry.Count; i++)
        {
            var q = m_Geometry[i];
            result.Add((q.P0, q.P1, q.P2, q.P3, q.T0, q.T1, q.T2, q.T3));
        }
        return result;
    }
}
