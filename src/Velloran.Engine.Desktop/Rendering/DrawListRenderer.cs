using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaTexture = Microsoft.Xna.Framework.Graphics.Texture2D;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Velloran.Engine.Desktop;

/// <summary>
/// Draws a frame's draw list onto the current render target: black bars around the game view,
/// the view cleared to the list's colour, then quads and text in order, each clipped to its
/// panel's rectangle. Colours are premultiplied here; textures are already premultiplied.
/// </summary>
public sealed class DrawListRenderer : IDisposable
{
    private readonly GraphicsDevice m_Device;
    private readonly QuadBatch m_Batch;
    private readonly GpuTextureCache m_Textures;
    private readonly FontSet m_Fonts;
    private readonly XnaTexture m_White;

    /// <summary>Draw calls of the last frame (fewer is better: one per run of the same texture and clip).</summary>
    public int LastDrawCalls { get; private set; }
    public int TextureUploads => m_Textures.Uploads;
    /// <summary>Bytes of the GPU copies of pictures held now.</summary>
    public long TextureBytes => m_Textures.Bytes;
    private int m_ReleasesTaken;

    /// <summary>
    /// Whether the renderer let GPU memory go (pictures no longer used, glyph pages) since the
    /// last call. The framework frees it at the second frame swap after that, so whoever shows
    /// frames without swapping must swap twice when this says so.
    /// </summary>
    public bool TakeReleased()
    {
        int releases = m_Textures.Releases + m_Fonts.Releases;
        if (releases == m_ReleasesTaken) return false;
        m_ReleasesTaken = releases;
        return true;
    }
    public GraphicsDevice Device => m_Device;

    public DrawListRenderer(GraphicsDevice device, FontLibrary? fonts = null, bool releasePixelsAfterUpload = false)
    {
        m_Device = device;
        m_Batch = new QuadBatch(device);
        m_Textures = new GpuTextureCache(device) { ReleasePixelsAfterUpload = releasePixelsAfterUpload };
        m_Fonts = new FontSet(fonts ?? FontLibrary.Shared);
        m_White = new XnaTexture(device, 1, 1, false, SurfaceFormat.Color);
        m_White.SetData(new[] { XnaColor.White });
    }

    /// <summary>Draws the list into the current target (of the given size), with the game view at (x, y, width, height).</summary>
    public void Draw(DrawList list, int targetWidth, int targetHeight, int viewX, int viewY, int viewWidth, int viewHeight)
        => DrawCore(list, null, targetWidth, targetHeight, viewX, viewY, viewWidth, viewHeight);

    /// <summary>
    /// Redraws only inside the given design-space rectangles, over a target that still holds the
    /// previous picture: each rectangle is cleared and every command that reaches it is drawn
    /// again, cut to it. The pixels outside are left as they were.
    /// </summary>
    public void DrawRegions(DrawList list, IReadOnlyList<Rect> regions, int targetWidth, int targetHeight, int viewX, int viewY, int viewWidth, int viewHeight)
        => DrawCore(list, regions, targetWidth, targetHeight, viewX, viewY, viewWidth, viewHeight);

    private void DrawCore(DrawList list, IReadOnlyList<Rect>? regions, int targetWidth, int targetHeight, int viewX, int viewY, int viewWidth, int viewHeight)
    {
        m_Textures.BeginFrame();
        m_Device.Viewport = new Viewport(0, 0, targetWidth, targetHeight);
        var vp = new DesignViewport(viewX, viewY, viewWidth, viewHeight);
        // Nothing is drawn outside the game view: backgrounds wider or taller than the design
        // area would otherwise show in the letterbox bars.
        var view = Rectangle.Intersect(new Rectangle(viewX, viewY, viewWidth, viewHeight), new Rectangle(0, 0, targetWidth, targetHeight));
        m_Batch.Begin(targetWidth, targetHeight);
        int passes = 0;
        m_Cuts.Clear();
        if (regions is null)
        {
            m_Device.Clear(XnaColor.Black);
            DrawPass(list, vp, view, null, false);
            passes = 1;
        }
        else
        {
            var bounds = BoundsOf(list);
            // Linear filtering and glyph edges reach a pixel past a command's box.
            float margin = 2f / MathF.Max(vp.PixelsPerUnit, 1e-3f);
            for (int r = 0; r < regions.Count; r++)
            {
                var region = regions[r];
                var (sx, sy, sw, sh) = vp.ToScissor(Rect.FromMinMax(region.xMin - margin, region.yMin - margin, region.xMax + margin, region.yMax + margin));
                var cut = Rectangle.Intersect(new Rectangle(sx, sy, sw, sh), view);
                if (cut.Width <= 0 || cut.Height <= 0) continue;
                var reach = Rect.FromMinMax(region.xMin - 2 * margin, region.yMin - 2 * margin, region.xMax + 2 * margin, region.yMax + 2 * margin);
                DrawPass(list, vp, cut, (bounds, reach), true);
                m_Cuts.Add(cut);
                passes++;
            }
        }
        m_Batch.End();
        LastDrawCalls = m_Batch.DrawCalls;
        LastPasses = passes;
    }

    /// <summary>Copies a whole picture (the kept canvas) onto the current target, pixel for pixel.</summary>
    public void Copy(XnaTexture picture, int targetWidth, int targetHeight)
    {
        m_Device.Viewport = new Viewport(0, 0, targetWidth, targetHeight);
        m_Batch.Begin(targetWidth, targetHeight);
        // A straight copy: no blending, no filtering, which a software renderer does much faster.
        m_Device.SamplerStates[0] = SamplerState.PointClamp;
        m_Device.BlendState = BlendState.Opaque;
        m_Batch.SetScissor(new Rectangle(0, 0, targetWidth, targetHeight));
        m_Batch.Add(picture, new XnaVector2(0, targetHeight), XnaVector2.Zero, new XnaVector2(targetWidth, 0), new XnaVector2(targetWidth, targetHeight),
            new XnaVector2(0, 1), XnaVector2.Zero, new XnaVector2(1, 0), XnaVector2.One, XnaColor.White);
        m_Batch.End();
    }

    /// <summary>The window rectangles the last partial frame drew into (none after a whole picture).</summary>
    public IReadOnlyList<Rectangle> LastCuts => m_Cuts;
    private readonly List<Rectangle> m_Cuts = new();

    /// <summary>Passes of the last frame: one for a whole picture, one per damaged rectangle otherwise, none when nothing changed.</summary>
    public int LastPasses { get; private set; }

    private Rect[] m_Bounds = new Rect[256];

    private Rect[] BoundsOf(DrawList list)
    {
        var commands = list.Commands;
        if (m_Bounds.Length < commands.Count) m_Bounds = new Rect[Math.Max(commands.Count, m_Bounds.Length * 2)];
        for (int i = 0; i < commands.Count; i++) m_Bounds[i] = DrawDamage.Bounds(commands[i]);
        return m_Bounds;
    }

    private void DrawPass(DrawList list, in DesignViewport vp, Rectangle cut, (Rect[] bounds, Rect reach)? only, bool clearCut)
    {
        m_Batch.SetScissor(cut);
        if (clearCut)
        {
            // The old picture is still here: the region starts from the bars' black, as a whole frame does.
            XnaVector2 a0 = new(cut.Left, cut.Bottom), b0 = new(cut.Left, cut.Top), c0 = new(cut.Right, cut.Top), d0 = new(cut.Right, cut.Bottom);
            m_Batch.Add(m_White, a0, b0, c0, d0, XnaVector2.Zero, XnaVector2.Zero, XnaVector2.Zero, XnaVector2.Zero, XnaColor.Black);
        }
        var clear = Premultiply(list.ClearColor);
        if (clear.A > 0 && clear != XnaColor.Black)
        {
            XnaVector2 a = new(vp.X, vp.Y + vp.Height), b = new(vp.X, vp.Y), c = new(vp.X + vp.Width, vp.Y), d = new(vp.X + vp.Width, vp.Y + vp.Height);
            m_Batch.Add(m_White, a, b, c, d, XnaVector2.Zero, XnaVector2.Zero, XnaVector2.Zero, XnaVector2.Zero, clear);
        }

        var commands = list.Commands;
        for (int i = 0; i < commands.Count; i++)
        {
            if (only is { } o)
            {
                var bx = o.bounds[i];
                if (bx.IsEmpty || bx.xMax < o.reach.xMin || bx.xMin > o.reach.xMax || bx.yMax < o.reach.yMin || bx.yMin > o.reach.yMax) continue;
            }
            var cmd = commands[i];
            if (cmd.Clipped)
            {
                var (sx, sy, sw, sh) = vp.ToScissor(cmd.Clip);
                var clip = Rectangle.Intersect(new Rectangle(sx, sy, sw, sh), cut);
                if (sw <= 0 || sh <= 0 || clip.Width <= 0 || clip.Height <= 0) continue;
                m_Batch.SetScissor(clip);
            }
            else m_Batch.SetScissor(cut);

            if (cmd.Kind == DrawKind.Quad) DrawQuad(cmd, vp);
            else DrawText(cmd, vp);
        }
    }

    private void DrawQuad(in DrawCommand cmd, in DesignViewport vp)
    {
        var tex = cmd.Texture is null ? m_White : m_Textures.Get(cmd.Texture);
        if (tex is null) return;
        m_Batch.Add(tex, Px(vp, cmd.P0), Px(vp, cmd.P1), Px(vp, cmd.P2), Px(vp, cmd.P3),
            Uv(cmd.T0), Uv(cmd.T1), Uv(cmd.T2), Uv(cmd.T3), Premultiply(cmd.Color));
    }

    private void DrawText(in DrawCommand cmd, in DesignViewport vp)
    {
        var run = cmd.Text;
        if (string.IsNullOrEmpty(run.Text) || run.Size <= 0) return;
        var sys = m_Fonts.Get(run.Font, run.Bold);
        if (sys is null) return;
        var origin = Px(vp, cmd.P1);
        var right = Px(vp, cmd.P2) - origin;
        var down = Px(vp, cmd.P0) - origin;
        float sx = right.Length(), sy = down.Length();
        if (sx < 1e-5f || sy < 1e-5f) return;
        // Glyphs are built at whole pixel sizes (a scale tween would otherwise fill the atlas),
        // and the remainder is applied as a scale.
        float pixelSize = run.Size * sy;
        int size = Math.Clamp((int)MathF.Round(pixelSize), 1, 512);
        var font = sys.GetFont(size);
        float rotation = MathF.Atan2(right.Y, right.X);
        var scale = new XnaVector2(run.Size * sx / size, pixelSize / size);
        if (run.Italic)
        {
            var r = right / sx;
            m_Batch.Slant = (origin, r, down / sy, font.LineHeight * 0.8f * scale.Y);
        }
        try
        {
            font.DrawText(m_Batch, run.Text, origin, Premultiply(cmd.Color), rotation, XnaVector2.Zero, scale, 0f, 0f, 0f, TextStyle.None, FontSystemEffect.None, 0);
        }
        finally { m_Batch.Slant = null; }
    }

    private static XnaVector2 Px(in DesignViewport vp, System.Numerics.Vector2 p)
    {
        var v = vp.ToPixel(p);
        return new XnaVector2(v.X, v.Y);
    }

    private static XnaVector2 Uv(System.Numerics.Vector2 t) => new(t.X, t.Y);

    internal static XnaColor Premultiply(Color c)
    {
        float a = Math.Clamp(c.a, 0f, 1f);
        return new XnaColor(Math.Clamp(c.r, 0f, 1f) * a, Math.Clamp(c.g, 0f, 1f) * a, Math.Clamp(c.b, 0f, 1f) * a, a);
    }

    public void Dispose()
    {
        m_Batch.Dispose();
        m_Textures.Dispose();
        m_Fonts.Dispose();
        m_White.Dispose();
    }
}
