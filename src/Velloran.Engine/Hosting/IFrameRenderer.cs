namespace Velloran.Engine;

/// <summary>Draws a draw list into pixels; the desktop host provides one, headless runs may borrow it.</summary>
public interface IFrameRenderer
{
    /// <summary>Renders the list at the given pixel size and returns straight-alpha RGBA rows from the top.</summary>
    byte[] RenderToPixels(DrawList list, int width, int height);
    /// <summary>Renders and writes a PNG file.</summary>
    void RenderToPng(DrawList list, int width, int height, string file);
}
