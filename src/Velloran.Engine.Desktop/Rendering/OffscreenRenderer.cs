using Microsoft.Xna.Framework.Graphics;
using StbImageWriteSharp;

namespace Velloran.Engine.Desktop;

/// <summary>
/// Renders draw lists to pixels without a window, with the same renderer the window uses:
/// into a render target on the hidden device, read back and un-premultiplied.
/// </summary>
public sealed class OffscreenRenderer : IFrameRenderer, IDisposable
{
    private readonly OffscreenDevice m_Gpu;
    private readonly FontLibrary m_Fonts;
    private DrawListRenderer? m_Renderer;
    private RenderTarget2D? m_Target;

    public OffscreenRenderer(FontLibrary? fonts = null)
    {
        m_Gpu = OffscreenDevice.Shared;
        m_Fonts = fonts ?? FontLibrary.Shared;
    }

    /// <summary>Draw calls of the last render.</summary>
    public int LastDrawCalls => m_Renderer?.LastDrawCalls ?? 0;

    public byte[] RenderToPixels(DrawList list, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "size must be positive");
        return m_Gpu.Invoke(device =>
        {
            m_Renderer ??= new DrawListRenderer(device, m_Fonts);
            bool replaced = m_Target is not null && (m_Target.Width != width || m_Target.Height != height);
            if (m_Target is null || replaced)
            {
                m_Target?.Dispose();
                m_Target = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.None);
            }
            device.SetRenderTarget(m_Target);
            var (x, y, w, h) = Letterbox.Fit(width, height);
            // The caller's size is the game view itself; only a size off 9:16 gets bars.
            if (Math.Abs(w - width) <= 1 && Math.Abs(h - height) <= 1) (x, y, w, h) = (0, 0, width, height);
            m_Renderer.Draw(list, width, height, x, y, w, h);
            device.SetRenderTarget(null);
            var px = new byte[width * height * 4];
            m_Target.GetData(px);
            Unpremultiply(px);
            GiveBackReleased(device, replaced);
            return px;
        });
    }

    /// <summary>
    /// What the window does from one frame to the next: <paramref name="shown"/> is drawn whole,
    /// then <paramref name="next"/> only where it differs (the window's damage comparison, at a
    /// quarter of a pixel). Answers the final pixels, the damaged rectangles and the draw calls
    /// the second frame took (none when nothing changed).
    /// </summary>
    public (byte[] pixels, IReadOnlyList<Rect> damaged, int drawCalls) RenderChangesToPixels(DrawList shown, DrawList next, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "size must be positive");
        return m_Gpu.Invoke(device =>
        {
            m_Renderer ??= new DrawListRenderer(device, m_Fonts);
            using var target = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            var (x, y, w, h) = Letterbox.Fit(width, height);
            if (Math.Abs(w - width) <= 1 && Math.Abs(h - height) <= 1) (x, y, w, h) = (0, 0, width, height);
            device.SetRenderTarget(target);
            m_Renderer.Draw(shown, width, height, x, y, w, h);
            var damage = new DrawDamage();
            damage.Compute(shown, next, 0.25f / new DesignViewport(x, y, w, h).PixelsPerUnit);
            int calls = 0;
            if (damage.Full) { m_Renderer.Draw(next, width, height, x, y, w, h); calls = m_Renderer.LastDrawCalls; }
            else if (damage.Rects.Count > 0) { m_Renderer.DrawRegions(next, damage.Rects, width, height, x, y, w, h); calls = m_Renderer.LastDrawCalls; }
            device.SetRenderTarget(null);
            var px = new byte[width * height * 4];
            target.GetData(px);
            Unpremultiply(px);
            // Let go here rather than at the end of the block, so the swaps below free it too.
            target.Dispose();
            GiveBackReleased(device, targetReleased: true);
            return (px, (IReadOnlyList<Rect>)damage.Rects.ToArray(), calls);
        });
    }

    /// <summary>
    /// The framework frees disposed GPU objects only as the device swaps frames (at the second
    /// swap after), and a hidden device never shows one: without these swaps every picture a
    /// long headless run let go would stay in the renderer.
    /// </summary>
    private void GiveBackReleased(GraphicsDevice device, bool targetReleased)
    {
        // Asked every time, so a release is not counted again at the next render.
        if (!m_Renderer!.TakeReleased() && !targetReleased) return;
        device.Present();
        device.Present();
    }

    public void RenderToPng(DrawList list, int width, int height, string file)
    {
        var px = RenderToPixels(list, width, height);
        WritePng(px, width, height, file);
    }

    /// <summary>Writes straight-alpha RGBA rows (from the top) as a PNG file.</summary>
    public static void WritePng(byte[] rgba, int width, int height, string file)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(file));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var stream = File.Create(file);
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, stream);
    }

    internal static void Unpremultiply(byte[] px)
    {
        for (int i = 0; i < px.Length; i += 4)
        {
            int a = px[i + 3];
            if (a == 255 || a == 0) continue;
            px[i] = (byte)Math.Min(255, (px[i] * 255 + a / 2) / a);
            px[i + 1] = (byte)Math.Min(255, (px[i + 1] * 255 + a / 2) / a);
            px[i + 2] = (byte)Math.Min(255, (px[i + 2] * 255 + a / 2) / a);
        }
    }

    public void Dispose()
    {
        m_Gpu.Invoke(_ =>
        {
            m_Renderer?.Dispose();
            m_Target?.Dispose();
            m_Renderer = null;
            m_Target = null;
        });
    }
}
