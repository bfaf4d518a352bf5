namespace Velloran.Engine;

/// <summary>The game view in pixels (the letterboxed area of the window, not the window).</summary>
public static class Screen
{
    public static int width { get; private set; } = 720;
    public static int height { get; private set; } = 1280;
    public static int sleepTimeout { get; set; }
    public static bool fullScreen { get; set; }

    public const int NeverSleep = -1;

    public static void SetSize(int w, int h)
    {
        if (w <= 0 || h <= 0) return;
        if (w == width && h == height) return;
        width = w;
        height = h;
        World.MarkVisualChange();
    }
}

public enum ScreenOrientation { Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight, AutoRotation }
