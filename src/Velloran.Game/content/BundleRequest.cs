using Velloran.Engine;

namespace Velloran;

/// <summary>
/// A cache-aware bundle request: a copy already stored under the name and hash is opened from
/// the cache; otherwise the bundle streams from the network through the hash into its cache
/// file, and is opened once the cache took it. The slow parts run off the main thread; the
/// outcome is told to the optional done callback (on the worker) the moment it is known, and
/// can also be polled through <see cref="IsDone"/>.
/// </summary>
internal sealed class BundleRequest : IDisposable, ITransferSink
{
    private readonly BundleCache m_Cache;
    private readonly string m_Name;
    private readonly string m_Hash;
    private readonly bool m_IsReleaseAtOnce;
    private Action? m_OnDone;
    private readonly object m_Lock = new();
    private string m_Url = "";
    private volatile HttpTransfer? m_Transfer;
    private BundleCacheWriter? m_Writer;
    private AssetBundle? m_Opened;
    private AssetBundle? m_Bundle;
    private string m_Error = "";
    private volatile bool m_IsDone;
    private bool m_IsDisposed;

    private BundleRequest(BundleCache cache, string name, string hash, bool releaseAtOnce, Action? onDone)
    {
        m_Cache = cache;
        m_Name = name;
        m_Hash = hash;
        m_IsReleaseAtOnce = releaseAtOnce;
        m_OnDone = onDone;
    }

    /// <summary>
    /// Opens the stored copy, fetching <paramref name="url"/> first when there is none. With
    /// <paramref name="releaseAtOnce"/> the copy is only proven to open and closed again: the
    /// request then succeeds without a bundle.
    /// </summary>
    public static BundleRequest Get(BundleCache cache, string url, string name, string hash, bool releaseAtOnce = false, Action? onDone = null)
        => Prepare(cache, url, name, hash, releaseAtOnce, onDone).Start();

    /// <summary>As <see cref="Get"/>, but nothing happens before <see cref="Start"/>: the caller can hold the request first.</summary>
    public static BundleRequest Prepare(BundleCache cache, string url, string name, string hash, bool releaseAtOnce = false, Action? onDone = null)
        => new(cache, name, hash, releaseAtOnce, onDone) { m_Url = url };

    public BundleRequest Start()
    {
        if (m_Cache.IsCached(m_Name, m_Hash))
        {
            StartOpen();
            return this;
        }
        m_Writer = m_Cache.BeginStore(m_Name, m_Hash, out var error);
        if (m_Writer is null) Conclude(null, error);
        else m_Transfer = HttpTransfer.StartDownload(m_Url, this, OnTransferDone);
        return this;
    }

    /// <summary>Opens the stored copy only; a missing copy is an error, reported before anything is sent.</summary>
    public static BundleRequest FromCache(BundleCache cache, string name, string hash, Action? onDone = null)
    {
        var request = new BundleRequest(cache, name, hash, false, onDone);
        if (!cache.IsCached(name, hash)) request.Conclude(null, $"bundle '{name}' ({hash}) is not in the cache");
        else request.StartOpen();
        return request;
    }

    public float Progress => m_IsDone ? 1f : m_Transfer?.Progress ?? 0f;

    /// <summary>Bytes of the bundle received from the network so far (0 for a copy opened from the cache).</summary>
    public long BytesReceived => m_Transfer?.BytesReceived ?? 0;

    public bool IsDone
    {
        get
        {
            bool done = m_IsDone;
            // A caller that polls each frame keeps the window at its pace meanwhile.
            if (!done) Application.KeepAwake();
            return done;
        }
    }

    /// <summary>Empty while running and on success.</summary>
    public string Error => m_IsDone ? m_Error : "";

    /// <summary>The opened bundle; taking it hands its ownership to the caller.</summary>
    public AssetBundle? TakeBundle()
    {
        lock (m_Lock)
        {
            var bundle = m_Bundle;
            m_Bundle = null;
            return bundle;
        }
    }

    // --- the answer as it streams in (worker thread) -------------------------------------------

    void ITransferSink.Write(ReadOnlySpan<byte> chunk) => m_Writer!.Write(chunk);

    string? ITransferSink.Complete()
    {
        var refused = m_Writer!.Commit();
        if (refused is not null) return refused;
        var bundle = m_Cache.OpenJustStored(m_Name, m_Hash, out var error);
        if (bundle is null) return error ?? $"bundle '{m_Name}' gave no bundle";
        if (m_IsReleaseAtOnce) bundle.Unload(true);
        else m_Opened = bundle;
        return null;
    }

    void ITransferSink.Abort() => m_Writer?.Dispose();

    private void OnTransferDone(HttpTransfer transfer)
    {
        m_Transfer = transfer;
        if (transfer.Error.Length > 0) Conclude(null, $"bundle '{m_Name}' download failed: {transfer.Error}");
        else Conclude(m_Opened, null);
    }

    private void StartOpen()
    {
        var cache = m_Cache;
        string name = m_Name, hash = m_Hash;
        Task.Run(() =>
        {
            AssetBundle? bundle = null;
            string? error;
            try
            {
                bundle = cache.Open(name, hash, out error);
                if (bundle is not null && m_IsReleaseAtOnce)
                {
                    bundle.Unload(true);
                    bundle = null;
                }
            }
            catch (Exception ex)
            {
                error = ex.Message;
            }
            Conclude(bundle, error);
        });
    }

    private void Conclude(AssetBundle? bundle, string? error)
    {
        Action? onDone;
        lock (m_Lock)
        {
            // Nobody will take a bundle opened after its request was given up.
            if (m_IsDisposed) bundle?.Unload(true);
            else m_Bundle = bundle;
            m_Error = error ?? "";
            m_IsDone = true;
            onDone = m_OnDone;
        }
        onDone?.Invoke();
    }

    /// <summary>
    /// For a request started before anyone waited for it: <paramref name="onDone"/> is told when
    /// it ends (on the worker). False when it has ended already and nothing will be told.
    /// </summary>
    public bool TryNotify(Action onDone)
    {
        lock (m_Lock)
        {
            if (m_IsDone) return false;
            m_OnDone = onDone;
            return true;
        }
    }

    public string Name => m_Name;
    public string HashText => m_Hash;
    public string Url => m_Url;
    public bool IsReleaseAtOnce => m_IsReleaseAtOnce;

    /// <summary>Stops a download still running; a bundle opened but never taken is closed.</summary>
    public void Dispose()
    {
        lock (m_Lock)
        {
            if (m_IsDisposed) return;
            m_IsDisposed = true;
            m_Bundle?.Unload(true);
            m_Bundle = null;
        }
        m_Transfer?.Dispose();
    }
}
