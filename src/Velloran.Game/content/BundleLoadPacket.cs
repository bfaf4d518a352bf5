using System.Collections;

namespace Velloran;

/// <summary>Opens one bundle that is already in the cache and hands it to its owner.</summary>
public class BundleLoadPacket : BasedPacket
{
    /// <summary>(error, bundle name, bundle).</summary>
    public delegate void ResultHandler(bool isError, string bundleName, AssetBundle? bundle);

    protected ResultHandler? m_Result;
    protected string m_BundleName;
    protected string m_Hash;
    protected uint m_CRC;
    protected bool m_IsAutoRelease;

    public BundleLoadPacket(string url, string bundleName, string hash, bool isAutoRelease, ResultHandler? result)
    {
        SetPath(url);
        m_BundleName = bundleName;
        m_Hash = hash;
        m_IsAutoRelease = isAutoRelease;
        m_Result = result;
    }

    public string BundleName => m_BundleName;
    public string Hash => m_Hash;

    public BundleCache Cache { get; set; } = BundleCache.Instance;

    private BundleRequest? m_Early;

    /// <summary>
    /// Starts opening the copy (its hash check and index) on a worker before the packet's turn
    /// comes, so that when it comes the bundle is usually there and the queue moves on in the
    /// same frame instead of one packet a frame.
    /// </summary>
    public void Prepare()
    {
        if (m_Early is not null || !Cache.IsReady) return;
        m_Early = BundleRequest.FromCache(Cache, m_BundleName, m_Hash);
    }

    public override IEnumerator Execute(Action completion)
    {
        while (!Cache.IsReady) yield return null;
        var early = m_Early;
        m_Early = null;
        using var request = early ?? BundleRequest.FromCache(Cache, m_BundleName, m_Hash);
        while (!request.IsDone)
        {
            InvokeProgress(request.Progress);
            yield return null;
        }

        var bundle = request.Error.Length == 0 ? request.TakeBundle() : null;
        if (bundle is null) Velloran.SDebug.LogWarning(request.Error.Length > 0 ? request.Error : $"bundle '{m_BundleName}' gave no bundle");
        else if (m_IsAutoRelease)
        {
            bundle.Unload(true);
            bundle = null;
        }
        else InvokeProgress(1f);
        try
        {
            if (request.Error.Length > 0 || (bundle is null && !m_IsAutoRelease)) m_Result?.Invoke(true, m_BundleName, null);
            else m_Result?.Invoke(false, m_BundleName, bundle);
        }
        finally
        {
            completion();
        }
    }

    public override void DisposePacket()
    {
        m_Early?.Dispose();
        m_Early = null;
        m_Result = null;
        base.DisposePacket();
    }
}
