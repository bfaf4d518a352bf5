using System.Numerics;

namespace Velloran.Engine;

/// <summary>Conversions between game-view pixels (y up from the bottom) and design units (origin at the centre).</summary>
public static class ScreenSpace
{
    public const float DesignWidth = 720f;
    public const float DesignHeight = 1280f;
    /// <summary>The whole design area, (x, y) its bottom-left corner.</summary>
    public static Rect DesignRect => new(-DesignWidth * 0.5f, -DesignHeight * 0.5f, DesignWidth, DesignHeight);

    /// <summary>Pixels per design unit: the design fits the view along its tighter axis.</summary>
    public static float PixelsPerUnit => MathF.Min(Screen.width / DesignWidth, Screen.height / DesignHeight);

    public static Vector2 ScreenToDesign(Vector2 px)
    {
        float ppu = PixelsPerUnit;
        return new Vector2((px.X - Screen.width * 0.5f) / ppu, (px.Y - Screen.height * 0.5f) / ppu);
    }

    public static Vector2 DesignToScreen(Vector2 design)
    {
        float ppu = PixelsPerUnit;
        return new Vector2(design.X * ppu + Screen.width * 0.5f, design.Y * ppu + Screen.height * 0.5f);
    }
}
