namespace Velloran.Engine.Desktop;

/// <summary>Window geometry of a portrait game: the default window size and the letterboxed game view.</summary>
public static class Letterbox
{
    public const int kASPECT_W = 9;
    public const int kASPECT_H = 16;
    /// <summary>Share of the display height the default window takes (leaves room for panels and title bar).</summary>
    public const float kDISPLAY_SHARE = 0.89f;

    /// <summary>The largest 9:16 rectangle centred in a window of the given size (x, y from the top-left).</summary>
    public static (int x, int y, int width, int height) Fit(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return (0, 0, Math.Max(windowWidth, 0), Math.Max(windowHeight, 0));
        int w = windowWidth, h = (int)Math.Round(windowWidth * (double)kASPECT_H / kASPECT_W);
        if (h > windowHeight)
        {
            h = windowHeight;
            w = (int)Math.Round(windowHeight * (double)kASPECT_W / kASPECT_H);
        }
        w = Math.Clamp(w, 1, windowWidth);
        h = Math.Clamp(h, 1, windowHeight);
        return ((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>The default window for a display: 0.89 of its height, 9:16, narrowed if the display is narrower.</summary>
    public static (int width, int height) DefaultWindow(int displayWidth, int displayHeight)
    {
        if (displayWidth <= 0 || displayHeight <= 0) return (540, 960);
        int h = (int)Math.Round(displayHeight * kDISPLAY_SHARE);
        int w = (int)Math.Round(h * (double)kASPECT_W / kASPECT_H);
        int maxW = (int)Math.Round(displayWidth * 0.95);
        if (w > maxW)
        {
            w = maxW;
            h = (int)Math.Round(w * (double)kASPECT_H / kASPECT_W);
        }
        return (Math.Max(w, 90), Math.Max(h, 160));
    }
}
