using Velloran.Engine;

namespace Velloran;

/// <summary>
/// A cache-aware bundle request: a copy already stored under the name and hash is opened from
/// the cache; otherwise the bundle is downloaded, checked against its hash, stored and then
/// opened. The slow parts run off the main thread, which polls <see cref="IsDone"/>.
/// </summary>
internal sealed class BundleRequest : IDisposable
{
    private readonly BundleCache m_Cache;
    private readonly string m_Name;
    private readonly string m_Hash;
    private HttpTransfer? m_Transfer;
    private Task<(AssetBundle? bundle, string? error)>? m_Work;
    private bool m_IsDisposed;

    private BundleRequest(BundleCache cache, string name, string hash)
    {
        m_Cache = cache;
        m_Name = name;
        m_Hash = hash;
    }

    /// <summary>Opens the stored copy, fetching <paramref name="url"/> first when there is none.</summary>
    public static BundleRequest Get(BundleCache cache, string url, string name, string hash)
    {
        var request = new BundleRequest(cache, name, hash);
        if (cache.IsCached(name, hash)) request.StartOpen();
        else request.m_Transfer = HttpTransfer.Start(url, null, null);
        return request;
    }

    /// <summary>Opens the stored copy only; a missing copy is an error, reported before anything is sent.</summary>
    public static BundleRequest FromCache(BundleCache cache, string name, string hash)
    {
        var request = new BundleRequest(cache, name, hash);
        request.StartOpen();
        return request;
    }

    public float Progress
    {
        get
        {
            if (m_Work is { IsCompleted: true }) return 1f;
            return m_Transfer?.Progress ?? 0f;
        }
    }

    public bool IsDone
    {
        get
        {
            Poll();
            bool done = m_Work is { IsCompleted: true };
            // The download screen takes each step on a frame: while waiting, the window keeps its pace.
            if (!done) Application.KeepAwake();
            return done;
        }
    }

    /// <summary>Empty while running and on success.</summary>
    public string Error => m_Work is { IsCompleted: true } w ? (w.IsFaulted ? w.Exception!.GetBaseException().Message : w.Result.error ?? "") : "";

    /// <summary>The opened bundle; taking it hands its ownership to the caller.</summary>
    public AssetBundle? TakeBundle()
    {
        if (m_Work is not { IsCompletedSuccessfully: true } w) return null;
        var bundle = w.Result.bundle;
        m_Work = Task.FromResult<(AssetBundle?, string?)>((null, w.Result.error));
        return bundle;
    }

    private void Poll()
    {
        if (m_Work is not null || m_Transfer is not { IsDone: true } transfer) return;
        if (transfer.Error.Length > 0)
        {
            m_Work = Task.FromResult<(AssetBundle?, string?)>((null, $"bundle '{m_Name}' download failed: {transfer.Error}"));
            return;
        }
        var bytes = transfer.Data ?? Array.Empty<byte>();
        var cache = m_Cache;
        string name = m_Name, hash = m_Hash;
        m_Work = Task.Run(() =>
        {
            var stored = cache.Store(name, hash, bytes);
            if (stored is not null) return ((AssetBundle?)null, (string?)stored);
            var bundle = cache.Open(name, hash, out var error);
            return (bundle, error);
        });
    }

    private void StartOpen()
    {
        var cache = m_Cache;
        string name = m_Name, hash = m_Hash;
        if (!cache.IsCached(name, hash))
        {
            m_Work = Task.FromResult<(AssetBundle?, string?)>((null, $"bundle '{name}' ({hash}) is not in the cache"));
            return;
        }
        m_Work = Task.Run(() =>
        {
            var bundle = cache.Open(name, hash, out var error);
            return (bundle, error);
        });
    }

    /// <summary>Stops a download still running; a bundle opened but never taken is closed.</summary>
    public void Dispose()
    {
        if (m_IsDisposed) return;
        m_IsDisposed = true;
        m_Transfer?.Dispose();
        if (m_Work is { } work)
        {
            work.ContinueWith(static t =>
            {
                if (t.IsCompletedSuccessfully) t.Result.bundle?.Unload(true);
            }, TaskScheduler.Default);
        }
    }
}
