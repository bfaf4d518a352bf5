namespace Velloran.Engine.Desktop.Tests;

/// <summary>Reads regions of a rendered frame (straight RGBA rows from the top).</summary>
internal sealed class Pixels
{
    public readonly byte[] Data;
    public readonly int Width, Height;

    public Pixels(byte[] data, int width, int height) { Data = data; Width = width; Height = height; }

    public (byte r, byte g, byte b, byte a) At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (Data[i], Data[i + 1], Data[i + 2], Data[i + 3]);
    }

    /// <summary>Pixel from design units (720 x 1280 design, origin at the centre, y up) for a frame of this size.</summary>
    public (int x, int y) FromDesign(float dx, float dy)
    {
        float ppu = MathF.Min(Width / 720f, Height / 1280f);
        return ((int)MathF.Floor(Width / 2f + dx * ppu), (int)MathF.Floor(Height / 2f - dy * ppu));
    }

    public (byte r, byte g, byte b, byte a) AtDesign(float dx, float dy)
    {
        var (x, y) = FromDesign(dx, dy);
        return At(x, y);
    }

    /// <summary>How many pixels of a design-unit rectangle differ from a colour by more than a tolerance.</summary>
    public int CountDiffering(float x0, float y0, float x1, float y1, (byte r, byte g, byte b) colour, int tolerance = 24)
    {
        var (ax, ay) = FromDesign(x0, y1);
        var (bx, by) = FromDesign(x1, y0);
        int n = 0;
        for (int y = Math.Max(0, ay); y < Math.Min(Height, by); y++)
            for (int x = Math.Max(0, ax); x < Math.Min(Width, bx); x++)
            {
                var p = At(x, y);
                if (Math.Abs(p.r - colour.r) > tolerance || Math.Abs(p.g - colour.g) > tolerance || Math.Abs(p.b - colour.b) > tolerance) n++;
            }
        return n;
    }

    public static bool Near((byte r, byte g, byte b, byte a) p, byte r, byte g, byte b, int tolerance = 8)
        => Math.Abs(p.r - r) <= tolerance && Math.Abs(p.g - g) <= tolerance && Math.Abs(p.b - b) <= tolerance;
}
