using System.Numerics;

namespace Velloran.Engine.Desktop;

/// <summary>
/// Maps design units (720 x 1280, origin at the centre, y up) to pixels of a render target
/// (origin at the top-left, y down) for a game view placed at (x, y) with the given size.
/// </summary>
public readonly struct DesignViewport
{
    public readonly int X, Y, Width, Height;
    public readonly float PixelsPerUnit;
    private readonly float m_CentreX, m_CentreY;

    public DesignViewport(int x, int y, int width, int height)
    {
        X = x; Y = y; Width = width; Height = height;
        PixelsPerUnit = MathF.Min(width / ScreenSpace.DesignWidth, height / ScreenSpace.DesignHeight);
        m_CentreX = x + width * 0.5f;
        m_CentreY = y + height * 0.5f;
    }

    public Vector2 ToPixel(Vector2 design) => new(m_CentreX + design.X * PixelsPerUnit, m_CentreY - design.Y * PixelsPerUnit);

    /// <summary>A clip rectangle in design units as a scissor rectangle in pixels, inside the view; empty when nothing shows.</summary>
    public (int x, int y, int width, int height) ToScissor(Rect clip)
    {
        var a = ToPixel(new Vector2(clip.xMin, clip.yMax));
        var b = ToPixel(new Vector2(clip.xMax, clip.yMin));
        int x0 = Math.Max(X, (int)MathF.Round(a.X)), y0 = Math.Max(Y, (int)MathF.Round(a.Y));
        int x1 = Math.Min(X + Width, (int)MathF.Round(b.X)), y1 = Math.Min(Y + Height, (int)MathF.Round(b.Y));
        return x1 <= x0 || y1 <= y0 ? (x0, y0, 0, 0) : (x0, y0, x1 - x0, y1 - y0);
    }
}
