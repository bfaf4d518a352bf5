using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework.Graphics;
using XnaTexture = Microsoft.Xna.Framework.Graphics.Texture2D;

namespace Velloran.Engine.Desktop;

/// <summary>
/// GPU copies of engine textures, made on first draw from their premultiplied pixels and made
/// again when their content version moves (video frames). A copy whose engine texture is gone
/// is released when the game unloads unused assets.
/// </summary>
internal sealed class GpuTextureCache : IDisposable
{
    private sealed class Entry
    {
        public XnaTexture? Gpu;
        public int Version = -1;
        public readonly WeakReference<Texture2D> Owner;
        public readonly GpuTextureCache Cache;
        public long LastUsed;
        public Entry(Texture2D owner, GpuTextureCache cache) { Owner = new WeakReference<Texture2D>(owner); Cache = cache; }
    }

    private readonly GraphicsDevice m_Device;
    private readonly List<Entry> m_Entries = new();
    // Used when another cache (a second device in the same process) already holds the native handle.
    private readonly ConditionalWeakTable<Texture2D, Entry> m_Foreign = new();
    private readonly Action m_OnUnload;
    private volatile bool m_UnloadPending;
    private long m_Frame;

    /// <summary>Whether the CPU pixels of non-readable textures are dropped after upload (the window does; off-screen rendering keeps them).</summary>
    public bool ReleasePixelsAfterUpload { get; init; }
    public int Count => m_Entries.Count;
    public int Uploads { get; private set; }
    /// <summary>GPU copies let go so far; the graphics framework gives their memory back only when it next swaps frames.</summary>
    public int Releases { get; private set; }
    /// <summary>Bytes of the GPU copies held (in a software renderer these live in the process too).</summary>
    public long Bytes
    {
        get
        {
            long sum = 0;
            foreach (var e in m_Entries) if (e.Gpu is { } g) sum += (long)g.Width * g.Height * 4;
            return sum;
        }
    }

    public GpuTextureCache(GraphicsDevice device)
    {
        m_Device = device;
        m_OnUnload = () => m_UnloadPending = true;
        Resources.UnloadRequested += m_OnUnload;
    }

    public void BeginFrame()
    {
        m_Frame++;
        if (m_UnloadPending)
        {
            m_UnloadPending = false;
            Sweep();
        }
    }

    /// <summary>The GPU texture for an engine texture; null when it has neither a copy nor pixels to make one.</summary>
    public XnaTexture? Get(Texture2D texture)
    {
        Entry? e = texture.NativeHandle as Entry;
        if (e is null || e.Cache != this)
        {
            if (texture.NativeHandle is null)
            {
                e = new Entry(texture, this);
                texture.NativeHandle = e;
                m_Entries.Add(e);
            }
            else if (!m_Foreign.TryGetValue(texture, out e))
            {
                e = new Entry(texture, this);
                m_Foreign.Add(texture, e);
                m_Entries.Add(e);
            }
        }
        e.LastUsed = m_Frame;
        if (e.Gpu is null || e.Version != texture.ContentVersion)
        {
            if (ReleasePixelsAfterUpload && texture.CanUploadInStrips && UploadInStrips(e, texture)) return e.Gpu;
            var pixels = texture.Pixels;
            if (pixels is null) return e.Gpu; // released after an earlier upload: the old copy stands
            if (e.Gpu is null || e.Gpu.Width != texture.width || e.Gpu.Height != texture.height)
            {
                Release(e.Gpu);
                e.Gpu = new XnaTexture(m_Device, texture.width, texture.height, false, SurfaceFormat.Color);
            }
            e.Gpu.SetData(pixels);
            e.Version = texture.ContentVersion;
            Uploads++;
            if (ReleasePixelsAfterUpload) texture.ReleasePixels();
        }
        return e.Gpu;
    }

    // About 64 KB a strip: under the collector's large-object size, so a strip is a short-lived small array.
    private const int kSTRIP_BYTES = 64 * 1024;

    /// <summary>A picture not yet unpacked goes to the GPU strip by strip from its decoded file; false leaves it to the whole-picture path.</summary>
    private bool UploadInStrips(Entry e, Texture2D texture)
    {
        var gpu = e.Gpu is { } g && g.Width == texture.width && g.Height == texture.height
            ? g : new XnaTexture(m_Device, texture.width, texture.height, false, SurfaceFormat.Color);
        int width = texture.width;
        bool done = texture.UploadInStrips(Math.Max(1, kSTRIP_BYTES / (width * 4)),
            (y, rows, strip) => gpu.SetData(0, new Microsoft.Xna.Framework.Rectangle(0, y, width, rows), strip, 0, rows * width * 4));
        if (!done)
        {
            if (!ReferenceEquals(gpu, e.Gpu)) Release(gpu);
            return false;
        }
        if (!ReferenceEquals(gpu, e.Gpu)) Release(e.Gpu);
        e.Gpu = gpu;
        e.Version = texture.ContentVersion;
        Uploads++;
        return true;
    }

    /// <summary>Releases copies whose engine texture was collected, and copies unused for a while that can be made again.</summary>
    public void Sweep()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        for (int i = m_Entries.Count - 1; i >= 0; i--)
        {
            var e = m_Entries[i];
            bool alive = e.Owner.TryGetTarget(out var tex);
            bool remakeable = alive && tex!.HasPixels && m_Frame - e.LastUsed > 1;
            if (alive && !remakeable) continue;
            Release(e.Gpu);
            e.Gpu = null;
            e.Version = -1;
            if (!alive) m_Entries.RemoveAt(i);
        }
    }

    private void Release(XnaTexture? gpu)
    {
        if (gpu is null) return;
        gpu.Dispose();
        Releases++;
    }

    public void Dispose()
    {
        Resources.UnloadRequested -= m_OnUnload;
        foreach (var e in m_Entries)
        {
            e.Gpu?.Dispose();
            e.Gpu = null;
            if (e.Owner.TryGetTarget(out var t) && ReferenceEquals(t.NativeHandle, e)) t.NativeHandle = null;
        }
        m_Entries.Clear();
    }
}
