using StbImageSharp;

namespace Velloran.Engine;

/// <summary>
/// A picture: size, premultiplied RGBA pixels and the host's GPU copy. Pixels stay in memory
/// only while needed (readable textures, headless rendering, before the first upload).
/// </summary>
public sealed class Texture2D : Asset
{
    public int width { get; }
    public int height { get; }
    /// <summary>Premultiplied RGBA8, rows from the top; null once released after upload.</summary>
    public byte[]? Pixels { get; private set; }
    public bool IsReadable { get; set; }
    /// <summary>Bumped when the pixels change (video frames), so the host uploads again.</summary>
    public int ContentVersion { get; private set; }
    /// <summary>The host's GPU resource for this texture; the engine never looks inside.</summary>
    public object? NativeHandle { get; set; }

    public Texture2D(int width, int height, byte[]? premultipliedRgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        this.width = width;
        this.height = height;
        Pixels = premultipliedRgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size");
        s_Live.AddOrUpdate(this, null);
    }

    // Every texture still alive, for the memory breakdown; held weakly.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Texture2D, object?> s_Live = new();

    /// <summary>Bytes of CPU pixels held by live textures (what was not released after upload).</summary>
    public static long LivePixelBytes
    {
        get
        {
            long sum = 0;
            foreach (var (t, _) in s_Live) sum += t.Pixels?.LongLength ?? 0;
            return sum;
        }
    }

    /// <summary>A 1x1 white texture that untextured quads (fills, lines) draw with.</summary>
    public static Texture2D White { get; } = new(1, 1, new byte[] { 255, 255, 255, 255 }) { name = "white", IsReadable = true };

    /// <summary>Decodes PNG or JPEG bytes and premultiplies alpha.</summary>
    public static Texture2D Decode(byte[] data, string name = "")
    {
        var img = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        var px = img.Data;
        Premultiply(px);
        return new Texture2D(img.Width, img.Height, px) { name = name };
    }

    public static void Premultiply(byte[] rgba)
    {
        for (int i = 0; i < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a == 255) continue;
            rgba[i] = (byte)((rgba[i] * a + 127) / 255);
            rgba[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            rgba[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
        }
    }

    /// <summary>Replaces the pixels (premultiplied RGBA of the same size); the host uploads them again.</summary>
    public void SetPixels(byte[] premultipliedRgba)
    {
        if (premultipliedRgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size");
        Pixels = premultipliedRgba;
        ContentVersion++;
        World.MarkVisualChange();
    }

    /// <summary>Called by a host after upload when nobody needs the CPU copy.</summary>
    public void ReleasePixels()
    {
        if (!IsReadable) Pixels = null;
    }

    /// <summary>Straight-alpha colour of one pixel (x from the left, y from the top); readable textures only.</summary>
    public Color GetPixel(int x, int y)
    {
        if (Pixels is null) return Color.clear;
        x = Math.Clamp(x, 0, width - 1); y = Math.Clamp(y, 0, height - 1);
        int i = (y * width + x) * 4;
        float a = Pixels[i + 3] / 255f;
        if (a <= 0) return Color.clear;
        return new Color(Pixels[i] / 255f / a, Pixels[i + 1] / 255f / a, Pixels[i + 2] / 255f / a, a);
    }
}
