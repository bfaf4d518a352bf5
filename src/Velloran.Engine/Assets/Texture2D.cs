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
    /// <summary>Premultiplied RGBA8, rows from the top; null once released after upload. A decoded
    /// picture is unpacked on first read.</summary>
    public byte[]? Pixels
    {
        get
        {
            if (m_Pixels is null && m_Encoded is not null) Unpack();
            return m_Pixels;
        }
    }

    /// <summary>Whether pixels are held or can still be unpacked, without unpacking them.</summary>
    public bool HasPixels => m_Pixels is not null || m_Encoded is not null;

    /// <summary>Whether the pixels are held unpacked right now (memory checks).</summary>
    internal bool IsUnpacked => m_Pixels is not null;

    private byte[]? m_Pixels;
    // The file's bytes until first read: a sheet loaded with its bundle but not yet drawn costs its
    // compressed size, not four bytes a pixel.
    private byte[]? m_Encoded;
    private readonly object m_UnpackLock = new();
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
        m_Pixels = premultipliedRgba ?? new byte[width * height * 4];
        if (m_Pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size");
        s_Live.AddOrUpdate(this, null);
    }

    private Texture2D(int width, int height, byte[] encoded, bool _)
    {
        this.width = width;
        this.height = height;
        m_Encoded = encoded;
        s_Live.AddOrUpdate(this, null);
    }

    private void Unpack()
    {
        lock (m_UnpackLock)
        {
            if (m_Encoded is null) return;
            byte[] px;
            try
            {
                var img = ImageResult.FromMemory(m_Encoded, ColorComponents.RedGreenBlueAlpha);
                if (img.Width != width || img.Height != height) throw new InvalidDataException($"unpacked {img.Width}x{img.Height}, header said {width}x{height}");
                px = img.Data;
                Premultiply(px);
            }
            catch (Exception ex)
            {
                // The header read fine at load; a body that does not decode shows clear, as a missing picture would.
                EngineLog.Warning($"Picture '{name}' could not be decoded: {ex.Message}");
                px = new byte[width * height * 4];
            }
            m_Pixels = px;
            m_Encoded = null;
        }
    }

    // Every texture still alive, for the memory breakdown; held weakly.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Texture2D, object?> s_Live = new();

    /// <summary>Bytes of CPU pixels held by live textures (what was not released after upload).</summary>
    public static long LivePixelBytes
    {
        get
        {
            long sum = 0;
            foreach (var (t, _) in s_Live) sum += t.m_Pixels?.LongLength ?? 0;
            return sum;
        }
    }

    /// <summary>The textures holding the most CPU pixels, largest first, as "name WxH readable|unreleased" (for the memory breakdown).</summary>
    public static IReadOnlyList<string> LargestPixelHolders(int count)
    {
        var held = new List<Texture2D>();
        foreach (var (t, _) in s_Live) if (t.m_Pixels is not null) held.Add(t);
        return held.OrderByDescending(t => t.m_Pixels!.LongLength).Take(count)
            .Select(t => FormattableString.Invariant($"{(t.name.Length > 0 ? t.name : "?")} {t.width}x{t.height} {(t.IsReadable ? "readable" : t.NativeHandle is null ? "not drawn yet" : "unreleased")}"))
            .ToList();
    }

    /// <summary>A 1x1 white texture that untextured quads (fills, lines) draw with.</summary>
    public static Texture2D White { get; } = new(1, 1, new byte[] { 255, 255, 255, 255 }) { name = "white", IsReadable = true };

    /// <summary>Reads a PNG or JPEG picture's size; its pixels are unpacked (premultiplied) when first read.</summary>
    public static Texture2D Decode(byte[] data, string name = "")
    {
        ImageInfo? info;
        using (var header = new MemoryStream(data, writable: false)) info = ImageInfo.FromStream(header);
        if (info is not { Width: > 0, Height: > 0 } i) throw new InvalidDataException("not a PNG or JPEG picture");
        return new Texture2D(i.Width, i.Height, data, true) { name = name };
    }

    public static void Premultiply(byte[] rgba) => Premultiply(rgba.AsSpan());

    private static void Premultiply(Span<byte> rgba)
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
        lock (m_UnpackLock) { m_Pixels = premultipliedRgba; m_Encoded = null; }
        ContentVersion++;
        World.MarkVisualChange();
    }

    /// <summary>Whether a host can upload this picture strip by strip from its file: not unpacked yet and not kept readable.</summary>
    internal bool CanUploadInStrips
    {
        get { lock (m_UnpackLock) return m_Pixels is null && m_Encoded is not null && !IsReadable; }
    }

    /// <summary>
    /// Decodes the file and hands its rows, premultiplied, to <paramref name="upload"/> a strip of
    /// at most <paramref name="rows"/> rows at a time (first row from the top, row count, the
    /// strip's RGBA bytes), then lets the file go as <see cref="ReleasePixels"/> does: the
    /// picture never exists whole in managed memory, so an upload leaves no picture-sized array
    /// for the collector. False (nothing released) when the file does not decode; strips handed
    /// on before a break in the data are then overwritten by the caller's whole-picture upload.
    /// </summary>
    internal bool UploadInStrips(int rows, Action<int, int, byte[]> upload)
    {
        byte[]? encoded;
        lock (m_UnpackLock) encoded = m_Encoded;
        if (encoded is null || rows <= 0) return false;
        try
        {
            // The content tools' pictures are read row by row from the file; others are decoded whole first.
            if (!PngStrips.TryRead(encoded, width, height, rows, (y, n, strip) =>
                {
                    Premultiply(strip.AsSpan(0, n * width * 4));
                    upload(y, n, strip);
                })
                && !UploadDecodedInStrips(encoded, rows, upload)) return false;
        }
        catch (Exception ex) when (ex is InvalidDataException or EndOfStreamException or InvalidOperationException or IndexOutOfRangeException or ArgumentException)
        {
            return false;
        }
        lock (m_UnpackLock) if (ReferenceEquals(m_Encoded, encoded) && m_Pixels is null) m_Encoded = null;
        return true;
    }

    private unsafe bool UploadDecodedInStrips(byte[] encoded, int rows, Action<int, int, byte[]> upload)
    {
        byte* decoded = null;
        try
        {
            int w, h, comp;
            using (var stream = new MemoryStream(encoded, writable: false))
                decoded = StbImage.stbi__load_and_postprocess_8bit(new StbImage.stbi__context(stream), &w, &h, &comp, (int)ColorComponents.RedGreenBlueAlpha);
            if (decoded is null || w != width || h != height) return false;
            int stride = width * 4;
            var strip = new byte[Math.Min(rows, height) * stride];
            for (int y = 0; y < height; y += rows)
            {
                int n = Math.Min(rows, height - y);
                var span = strip.AsSpan(0, n * stride);
                new ReadOnlySpan<byte>(decoded + (long)y * stride, n * stride).CopyTo(span);
                Premultiply(span);
                upload(y, n, strip);
            }
            return true;
        }
        finally
        {
            // The decoder's result is a block of its own from AllocHGlobal (the library frees its
            // results the same way after copying them into an array, which is the copy skipped here).
            if (decoded is not null) System.Runtime.InteropServices.Marshal.FreeHGlobal((IntPtr)decoded);
        }
    }

    /// <summary>Called by a host after upload when nobody needs the CPU copy.</summary>
    public void ReleasePixels()
    {
        if (IsReadable) return;
        lock (m_UnpackLock) { m_Pixels = null; m_Encoded = null; }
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
