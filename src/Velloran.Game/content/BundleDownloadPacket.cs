using System.Collections;
using Velloran.Shared.Bundles;

namespace Velloran;

/// <summary>
/// Brings one bundle into the cache. A failed download stops every queued transfer (the
/// whole start-up check starts over), then reports the failure to its owner.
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

    public override IEnumerator Execute(Action completion)
    {
        while (!Cache.IsReady) yield return null;
        using var request = BundleRequest.Get(Cache, m_Path, m_BundleName, m_Hash);
        while (!request.IsDone)
        {
            InvokeProgress(request.Progress);
            yield return null;
        }
        InvokeProgress(request.Progress);

        var bundle = request.Error.Length == 0 ? request.TakeBundle() : null;
        if (bundle is null)
        {
            Velloran.SDebug.LogWarning(request.Error.Length > 0 ? request.Error : $"bundle '{m_BundleName}' gave no bundle");
            var result = m_Result;
            var name = m_BundleName;
            PacketManager.Instance.ResDownloadError(() => result?.Invoke(true, name, "", BundleHash.kZERO, null));
            completion();
            yield break;
        }
        if (m_IsAutoRelease)
        {
            // Downloads keep memory low: the copy stays in the cache and is opened again later.
            bundle.Unload(true);
            while (!bundle.IsUnloaded) yield return null;
            bundle = null;
        }
        try
        {
            m_Result?.Invoke(false, m_BundleName, m_Path, m_Hash, bundle);
        }
        finally
        {
            completion();
        }
    }

    public override void DisposePacket()
    {
        m_Result = null;
        base.DisposePacket();
    }
}
