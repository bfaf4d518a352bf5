using StbImageWriteSharp;

namespace Velloran.Engine.Desktop;

/// <summary>Writes the game view of a read-back frame as a PNG named by its time, never over an earlier one.</summary>
public static class ScreenshotWriter
{
    /// <summary>
    /// Crops <paramref name="rgba"/> (a whole back buffer, rows from the top) to the view and
    /// writes it into <paramref name="folder"/>; answers the file written.
    /// </summary>
    public static string Write(byte[] rgba, int bufferWidth, int bufferHeight, (int x, int y, int width, int height) view, string folder, DateTime localTime)
    {
        int x0 = Math.Clamp(view.x, 0, bufferWidth), y0 = Math.Clamp(view.y, 0, bufferHeight);
        int w = Math.Clamp(view.width, 0, bufferWidth - x0), h = Math.Clamp(view.height, 0, bufferHeight - y0);
        if (w <= 0 || h <= 0) { x0 = 0; y0 = 0; w = bufferWidth; h = bufferHeight; }
        var cropped = new byte[w * h * 4];
        for (int row = 0; row < h; row++)
            Buffer.BlockCopy(rgba, ((y0 + row) * bufferWidth + x0) * 4, cropped, row * w * 4, w * 4);
        // The picture as it is on screen, not see-through where the draw left alpha below one.
        for (int i = 3; i < cropped.Length; i += 4) cropped[i] = 255;

        Directory.CreateDirectory(folder);
        var stem = "velloran-" + localTime.ToString("yyyyMMdd-HHmmss");
        var file = Path.Combine(folder, stem + ".png");
        for (int n = 2; File.Exists(file); n++) file = Path.Combine(folder, $"{stem}-{n}.png");
        using (var stream = new FileStream(file, FileMode.CreateNew, FileAccess.Write))
            new ImageWriter().WritePng(cropped, w, h, ColorComponents.RedGreenBlueAlpha, stream);
        return file;
    }
}
