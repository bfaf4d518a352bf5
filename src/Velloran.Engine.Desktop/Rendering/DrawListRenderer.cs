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
    {
        m_Textures.BeginFrame();
        m_Device.Viewport = new Viewport(0, 0, targetWidth, targetHeight);
        m_Device.Clear(XnaColor.Black);
        var vp = new DesignViewport(viewX, viewY, viewWidth, viewHeight);
        m_Batch.Begin(targetWidth, targetHeight);

        var clear = Premultiply(list.ClearColor);
        if (clear.A > 0 && clear != XnaColor.Black)
        {
            XnaVector2 a = new(viewX, viewY + viewHeight), b = new(viewX, viewY), c = new(viewX + viewWidth, viewY), d = new(viewX + viewWidth, viewY + viewHeight);
            m_Batch.Add(m_White, a, b, c, d, XnaVector2.Zero, XnaVector2.Zero, XnaVector2.Zero, XnaVector2.Zero, clear);
        }

        var commands = list.Commands;
        for (int i = 0; i < commands.Count; i++)
        {
            var cmd = commands[i];
            if (cmd.Clipped)
            {
                var (sx, sy, sw, sh) = vp.ToScissor(cmd.Clip);
                if (sw <= 0 || sh <= 0) continue;
                m_Batch.SetScissor(new Rectangle(sx, sy, sw, sh));
            }
            else m_Batch.SetScissor(null);

            if (cmd.Kind == DrawKind.Quad) DrawQuad(cmd, vp);
            else DrawText(cmd, vp);
        }
        m_Batch.End();
        LastDrawCalls = m_Batch.DrawCalls;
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
