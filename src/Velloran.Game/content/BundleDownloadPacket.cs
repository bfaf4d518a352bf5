using System.Collections;
using Velloran.Engine;
using Velloran.Shared.Bundles;

namespace Velloran;

/// <summary>
/// Brings one bundle into the cache. A failed download stops every queued transfer (the
/// whole start-up check starts over), then reports the failure to its owner. The outcome
/// reaches the main thread through its work queue as soon as it is known, not on a later
/// frame's look at the request.
/// </summary>
public class BundleDownloadPacket : BasedPacket
{
    /// <summary>(error, bundle name, url, hash, bundle): the url and hash are empty on error; the bundle is none when released at once.</summary>
    public delegate void ResultHandler(bool isError, string bundleName, string url, string hash, AssetBundle? bundle);

    protected ResultHandler? m_Result;
    protected string m_BundleName;
    protected string m_Hash;
    protected uint m_CRC;
    protected bool m_IsAutoRelease;

    private readonly object m_Lock = new();
    private BundleRequest? m_Request;
    private long m_BytesReceived;
    private volatile bool m_IsCancelled;
    private BundleRequest? m_Early;

    public BundleDownloadPacket(string url, string bundleName, string hash, bool isAutoRelease, ResultHandler? result)
    {
        SetPath(url);
        m_BundleName = bundleName;
        m_Hash = hash;
        m_IsAutoRelease = isAutoRelease;
        m_Result = result;
    }

    public string BundleName => m_BundleName;
    public string Hash => m_Hash;
    public bool IsAutoRelease => m_IsAutoRelease;

    /// <summary>The cache in use; the bundle manager's by default.</summary>
    public BundleCache Cache { get; set; } = BundleCache.Instance;

    /// <summary>Bytes of this bundle received so far; only ever grows while the packet runs.</summary>
    public long BytesReceived
    {
        get
        {
            lock (m_Lock) return m_Request is { } request ? Math.Max(m_BytesReceived, request.BytesReceived) : m_BytesReceived;
        }
    }

    public override IEnumerator Execute(Action completion)
    {
        while (!Cache.IsReady) yield return null;
        bool isOver = false;
        Begin((packet, isError, bundle) =>
        {
            isOver = true;
            if (isError) packet.ReportFailure();
            else packet.ReportSuccess(bundle, completion);
            if (isError) completion();
        });
        // Frames only carry the progress display; the outcome does not wait for one.
        while (!isOver)
        {
            float progress;
            lock (m_Lock) progress = m_Request?.Progress ?? 0f;
            InvokeProgress(progress);
            Application.KeepAwake();
            yield return null;
        }
    }

    /// <summary>
    /// Starts the transfer; <paramref name="finished"/> is called on the main thread with the
    /// outcome (the bundle when kept open), unless the packet was cancelled first.
    /// <paramref name="onWorkerDone"/>, when given, is told on the worker the moment the outcome
    /// is known (whether it failed), before the main thread hears of it. May be called from any thread.
    /// </summary>
    internal void Begin(Action<BundleDownloadPacket, bool, AssetBundle?> finished, Action<bool>? onWorkerDone = null)
    {
        if (Interlocked.Exchange(ref m_Early, null) is { } early)
        {
            lock (m_Lock) m_Request = early;
            if (early.TryNotify(() =>
                {
                    onWorkerDone?.Invoke(early.Error.Length > 0);
                    World.Post(() => OnRequestDone(finished));
                }))
                return;
            // It has ended already: its outcome is taken now, not a frame later.
            onWorkerDone?.Invoke(early.Error.Length > 0);
            OnRequestDone(finished);
            return;
        }
        BundleRequest? request = null;
        request = BundleRequest.Prepare(Cache, m_Path, m_BundleName, m_Hash, m_IsAutoRelease, () =>
        {
            onWorkerDone?.Invoke(request!.Error.Length > 0);
            World.Post(() => OnRequestDone(finished));
        });
        // Held before it starts: its outcome may be told on another thread at once.
        lock (m_Lock) m_Request = request;
        request.Start();
        if (m_IsCancelled) Cancel();
    }

    private void OnRequestDone(Action<BundleDownloadPacket, bool, AssetBundle?> finished)
    {
        BundleRequest? request;
        lock (m_Lock)
        {
            if (m_IsCancelled || m_Request is null) return;
            request = m_Request;
            m_BytesReceived = Math.Max(m_BytesReceived, request.BytesReceived);
            m_Request = null;
        }
        InvokeProgress(1f);
        var bundle = request.Error.Length == 0 ? request.TakeBundle() : null;
        bool isError = request.Error.Length > 0 || (bundle is null && !m_IsAutoRelease);
        if (isError) SDebug.LogWarning(request.Error.Length > 0 ? request.Error : $"bundle '{m_BundleName}' gave no bundle");
        request.Dispose();
        finished(this, isError, bundle);
    }

    /// <summary>
    /// Hands over a request for this very bundle that was started before its turn (the manifest,
    /// as soon as the catalogue arrived); the packet takes it instead of asking again. A request
    /// for anything else is given up.
    /// </summary>
    internal void Adopt(BundleRequest request)
    {
        if (request.Name != m_BundleName || request.Url != m_Path || request.IsReleaseAtOnce != m_IsAutoRelease || !BundleHash.AreEqual(request.HashText, m_Hash))
        {
            request.Dispose();
            return;
        }
        Interlocked.Exchange(ref m_Early, request)?.Dispose();
    }

    /// <summary>Gives up a transfer still running; its outcome is never reported.</summary>
    internal void Cancel()
    {
        BundleRequest? request;
        lock (m_Lock)
        {
            m_IsCancelled = true;
            request = m_Request;
            m_Request = null;
        }
        request?.Dispose();
    }

    /// <summary>Stops every queued transfer, then tells the owner of the failure.</summary>
    internal void ReportFailure()
    {
        var result = m_Result;
        var name = m_BundleName;
        PacketManager.Instance.ResDownloadError(() => result?.Invoke(true, name, "", BundleHash.kZERO, null));
    }

    internal void ReportSuccess(AssetBundle? bundle, Action? completion = null)
    {
        try
        {
            m_Result?.Invoke(false, m_BundleName, m_Path, m_Hash, bundle);
        }
        finally
        {
            completion?.Invoke();
        }
    }

    public override void DisposePacket()
    {
        Interlocked.Exchange(ref m_Early, null)?.Dispose();
        Cancel();
        m_Result = null;
        base.DisposePacket();
    }
}
