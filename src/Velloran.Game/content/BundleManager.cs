using System.Globalization;
using Velloran.Engine;
using Velloran.Shared.Bundles;

namespace Velloran;

/// <summary>
/// Brings the content of one bundle version onto the device and into memory: fetches the
/// catalogue and the manifest, decides per bundle between a download and a load from the
/// cache, runs the transfers through the packet queue (the downloads several at once), keeps every loaded
/// bundle by name and hands out their assets.
/// </summary>
public class BundleManager : SingletonSceneObject<BundleManager>
{
    public enum kRESULT_TYPE
    {
        None = 0,
        NeedToAll = 1,
        NeedToPart = 2,
        ProceedToTheNext = 3,
        AlreadyAllExist = 4,
        Error = 5,
    }

    public const string kFOLDER_FORMAT = "{0}AOS/{1}/";
    public const double kBYTE_TO_MEGA = 1.0 / 1048576.0;

    public BundleJsonData? m_BundleData;
    private Action<kRESULT_TYPE>? m_Result;
    public int m_BundleVersion;
    public string m_URL = "";
    public bool m_IsOnlyNoneCacheBundle;
    private readonly List<BundleDownloadPacket> m_DownloadPacket = new();
    private readonly List<BundleLoadPacket> m_LoadPacket = new();
    private readonly Dictionary<string, AssetBundle> m_DicBundle = new(StringComparer.Ordinal);
    private int m_ManifestCount;
    private BundleDownloadGroup? m_DownloadGroup;
    private BundleRequest? m_EarlyManifest;

    public BundleCache Cache => BundleCache.Instance;

    /// <summary>Names of the bundles in memory.</summary>
    public IReadOnlyCollection<string> LoadedBundleNames => m_DicBundle.Keys;

    public bool IsLoaded(string bundleName) => m_DicBundle.ContainsKey(bundleName);

    /// <summary>The pending downloads and loads, in list order (their names).</summary>
    public IReadOnlyList<string> DownloadNames => m_DownloadPacket.Select(static p => p.BundleName).ToList();
    public IReadOnlyList<string> LoadNames => m_LoadPacket.Select(static p => p.BundleName).ToList();

    /// <summary>Sets the version folder: "{url}AOS/{version}/" for the content server.</summary>
    public void Initialization(int bundleVersion, bool isServer, string url)
    {
        if (isServer)
        {
            if (string.IsNullOrEmpty(url))
            {
                SDebug.LogWarning("[ BundleManager]::Initialization ] Empty URL");
                return;
            }
            if (!url.EndsWith('/')) url += "/";
            m_URL = string.Format(CultureInfo.InvariantCulture, kFOLDER_FORMAT, url, bundleVersion);
        }
        else
        {
            m_URL = Path.Combine(AppContext.BaseDirectory, "StreamingAssets") + "/";
        }
        m_BundleVersion = bundleVersion;
    }

    // --- the check ------------------------------------------------------------------------

    /// <summary>Fetches the catalogue and the manifest and sorts every bundle into download or load.</summary>
    public void ReqBundleData(string fileName, bool onlyNonCacheBundle, Action<kRESULT_TYPE> callback)
    {
        m_Result = callback;
        m_IsOnlyNoneCacheBundle = onlyNonCacheBundle;
        var packet = new BytesPacket((error, data) =>
        {
            if (!string.IsNullOrEmpty(error))
            {
                SDebug.LogWarning($"Bundle catalogue {fileName}: {error}");
                ReportError();
                return;
            }
            var text = data is null ? "" : BundleReader.DecodeText(data);
            m_BundleData = BundleJsonData.ParseTo(text, out var parseError);
            if (m_BundleData is null || !BundleCache.IsValidName(m_BundleData.MANIFEST_NAME) || !BundleHash.IsWellFormed(m_BundleData.HASH))
            {
                SDebug.LogWarning($"Bundle catalogue {fileName} is not usable: {parseError ?? "bad manifest name or hash"}");
                m_BundleData = null;
                ReportError();
                return;
            }
            ReqManifest(m_BundleData);
        });
        packet.SetPath(m_URL + fileName);
        // The manifest is asked for the moment the catalogue is in, on the transfer's worker,
        // rather than once the main thread has had a frame to read the catalogue.
        var folder = m_URL;
        var cache = Cache;
        packet.Arrived = bytes => PrefetchManifest(cache, folder, bytes);
        PacketManager.Instance.AddPacket(packet);
    }

    private void PrefetchManifest(BundleCache cache, string folder, byte[] catalogueBytes)
    {
        var catalogue = BundleJsonData.ParseTo(BundleReader.DecodeText(catalogueBytes), out _);
        if (catalogue is null || !BundleCache.IsValidName(catalogue.MANIFEST_NAME) || !BundleHash.IsWellFormed(catalogue.HASH)) return;
        var request = BundleRequest.Get(cache, folder + catalogue.MANIFEST_NAME, catalogue.MANIFEST_NAME, catalogue.HASH);
        Interlocked.Exchange(ref m_EarlyManifest, request)?.Dispose();
    }

    private void ReqManifest(BundleJsonData catalogue)
    {
        var name = catalogue.MANIFEST_NAME;
        var early = Interlocked.Exchange(ref m_EarlyManifest, null);
        var packet = new BundleDownloadPacket(m_URL + name, name, catalogue.HASH, false, (isError, _, _, _, bundle) =>
        {
            if (isError || bundle is null)
            {
                bundle?.Unload(true);
                if (m_Result is not null) Cache.ClearAllCachedVersions(name);
                ReportError();
                return;
            }
            ResManifest(bundle);
        });
        if (early is not null) packet.Adopt(early);
        PacketManager.Instance.AddPacket(packet);
    }

    private void ResManifest(AssetBundle manifestBundle)
    {
        if (m_Result is null)
        {
            manifestBundle.Unload(true);
            return;
        }
        var bytes = manifestBundle.ReadBytes(BundleManifestData.kASSET_NAME);
        var manifest = bytes is null ? null : BundleManifestData.Parse(BundleReader.DecodeText(bytes), out _);
        // The manifest is released as soon as it has been read.
        manifestBundle.Unload(true);
        if (manifest is null || manifest.BUNDLES.Any(static b => !BundleCache.IsValidName(b.NAME) || !BundleHash.IsWellFormed(b.HASH)))
        {
            SDebug.LogWarning("The bundle manifest is missing, unreadable or names a bundle badly");
            Cache.ClearAllCachedVersions(manifestBundle.name);
            ReportError();
            return;
        }

        m_ManifestCount = 0;
        foreach (var name in manifest.GetAllAssetBundles())
        {
            m_ManifestCount++;
            var url = m_URL + name;
            var hash = manifest.GetAssetBundleHash(name) ?? BundleHash.kZERO;
            var cached = Cache.IsCached(name, hash);
            if (m_IsOnlyNoneCacheBundle && cached) continue;
            if (cached)
            {
                if (m_DicBundle.TryGetValue(name, out var loaded) && BundleHash.AreEqual(loaded.Hash, hash)) continue;
                m_LoadPacket.Add(new BundleLoadPacket(url, name, hash, false, ResLoad));
            }
            else
            {
                m_DownloadPacket.Add(new BundleDownloadPacket(url, name, hash, true, ResDownload));
            }
        }

        if (m_DownloadPacket.Count > 0)
            Report(m_DownloadPacket.Count == m_ManifestCount ? kRESULT_TYPE.NeedToAll : kRESULT_TYPE.NeedToPart);
        else
            Report(m_LoadPacket.Count == 0 ? kRESULT_TYPE.AlreadyAllExist : kRESULT_TYPE.None);
    }

    // --- transfers ------------------------------------------------------------------------

    /// <summary>
    /// Queues every pending download as one entry of the packet queue, which starts them
    /// several at a time, the largest first and otherwise from the last listed to the first. <paramref name="progress"/> is told the
    /// fraction of the whole download's bytes; <see cref="DownloadedBytes"/> gives the bytes.
    /// </summary>
    public void ReqBundleDownload(Action<float>? progress)
    {
        var order = new List<BundleDownloadPacket>(m_DownloadPacket.Count);
        long total = 0;
        for (int i = m_DownloadPacket.Count - 1; i >= 0; i--)
        {
            var packet = m_DownloadPacket[i];
            // A bundle of an older version still in memory goes, and so do its stored copies.
            if (m_DicBundle.Remove(packet.BundleName, out var old))
            {
                old.Unload(true);
                Cache.ClearAllCachedVersions(packet.BundleName);
            }
            total += (long)Math.Max(0, m_BundleData?.GetSize(packet.BundleName) ?? 0);
            order.Add(packet);
            m_DownloadPacket.RemoveAt(i);
        }
        if (order.Count == 0) return;
        // Largest first (ties keep the reverse list order): the longest transfer must not be
        // the one that starts last while the others have long finished.
        order = order.OrderByDescending(p => m_BundleData?.GetSize(p.BundleName) ?? 0).ToList();
        var group = new BundleDownloadGroup(order, total) { MaxInFlight = MaxDownloadsInFlight };
        group.SetProgressCallback(progress);
        m_DownloadGroup = group;
        PacketManager.Instance.AddPacket(group);
    }

    /// <summary>How many bundles download at the same time.</summary>
    public int MaxDownloadsInFlight { get; set; } = BundleDownloadGroup.kMAX_IN_FLIGHT;

    /// <summary>The bytes received by the latest download run (all of its bundles together).</summary>
    public long DownloadedBytes => m_DownloadGroup?.BytesReceived ?? 0;

    /// <summary>The latest download run, while it is known.</summary>
    public BundleDownloadGroup? DownloadGroup => m_DownloadGroup;

    private void ResDownload(bool isError, string bundleName, string url, string hash, AssetBundle? bundle)
    {
        if (isError)
        {
            if (!string.IsNullOrEmpty(bundleName)) Cache.ClearAllCachedVersions(bundleName);
            ReportError();
            return;
        }
        bundle?.Unload(true);
        if (m_Result is null) return;
        m_LoadPacket.Add(new BundleLoadPacket(url, bundleName, hash, false, ResLoad));
        Report(kRESULT_TYPE.ProceedToTheNext);
    }

    /// <summary>Queues every pending load, from the last listed to the first.</summary>
    public void ReqBundleLoad(Action<float>? progress)
    {
        for (int i = m_LoadPacket.Count - 1; i >= 0; i--)
        {
            var packet = m_LoadPacket[i];
            packet.SetProgressCallback(progress);
            // Every copy starts opening now, side by side; the queue then takes them in turn.
            packet.Prepare();
            PacketManager.Instance.AddPacket(packet);
            m_LoadPacket.RemoveAt(i);
        }
    }

    private void ResLoad(bool isError, string bundleName, AssetBundle? bundle)
    {
        if (isError || bundle is null)
        {
            // A copy that will not open is damaged: the next check fetches it anew.
            Cache.ClearAllCachedVersions(bundleName);
            ReportError();
            return;
        }
        if (m_Result is null)
        {
            // Nobody waits for it any more; it is not kept open for nothing.
            bundle.Unload(true);
            return;
        }
        if (m_DicBundle.Remove(bundleName, out var old)) old.Unload(true);
        m_DicBundle[bundleName] = bundle;
        Report(kRESULT_TYPE.ProceedToTheNext);
    }

    private void Report(kRESULT_TYPE type) => m_Result?.Invoke(type);

    private void ReportError()
    {
        var callback = m_Result;
        m_Result = null;
        callback?.Invoke(kRESULT_TYPE.Error);
    }

    // --- lists and sizes ------------------------------------------------------------------

    public void ResetDownloadPacket()
    {
        foreach (var p in m_DownloadPacket) p.DisposePacket();
        m_DownloadPacket.Clear();
    }

    public void ResetLoadPacket()
    {
        foreach (var p in m_LoadPacket) p.DisposePacket();
        m_LoadPacket.Clear();
    }

    public int GetDownloadPacketCount() => m_DownloadPacket.Count;

    public int GetLoadPacketCount() => m_LoadPacket.Count;

    /// <summary>The pending downloads' sizes summed, in megabytes.</summary>
    public double GetDownloadSize() => GetDownloadSizes().Sum(static s => (double)s) * kBYTE_TO_MEGA;

    /// <summary>Each pending download's size in bytes, in list order; 0 for a bundle the catalogue does not size.</summary>
    public int[] GetDownloadSizes()
        => m_DownloadPacket.Select(p => (int)Math.Clamp(m_BundleData?.GetSize(p.BundleName) ?? 0, 0, int.MaxValue)).ToArray();

    public string GetDownloadSizeToString() => GetDownloadSize().ToString("f2", CultureInfo.InvariantCulture);

    // --- assets ---------------------------------------------------------------------------

    /// <summary>The asset <paramref name="fileName"/> of a loaded bundle; none when the bundle is not loaded or lacks it.</summary>
    public T? LoadBundleObject<T>(string bundleName, string fileName) where T : Asset
    {
        if (!m_DicBundle.TryGetValue(bundleName, out var bundle))
        {
            SDebug.LogWarningOnce($"bundle:{bundleName}:{fileName}", $"Bundle {bundleName} is not loaded; {fileName} unavailable");
            return null;
        }
        var asset = bundle.LoadAsset<T>(fileName);
        if (asset is null) SDebug.LogWarningOnce($"bundle-miss:{bundleName}:{fileName}", $"Bundle {bundleName} has no {typeof(T).Name} {fileName}");
        return asset;
    }

    /// <summary>Whether a loaded bundle holds that asset; asking logs nothing.</summary>
    public bool HasBundleObject(string bundleName, string fileName)
        => m_DicBundle.TryGetValue(bundleName, out var bundle) && bundle.Contains(fileName);

    /// <summary>Raw bytes of an asset of a loaded bundle (video clips are played from them).</summary>
    public byte[]? LoadBundleBytes(string bundleName, string fileName)
        => m_DicBundle.TryGetValue(bundleName, out var bundle) ? bundle.ReadBytes(fileName) : null;

    public override void DisposeObject()
    {
        m_BundleData = null;
        m_Result = null;
        m_DownloadGroup = null;
        Interlocked.Exchange(ref m_EarlyManifest, null)?.Dispose();
        ResetDownloadPacket();
        ResetLoadPacket();
        foreach (var bundle in m_DicBundle.Values) bundle.Unload(true);
        m_DicBundle.Clear();
        base.DisposeObject();
    }

    protected override void OnDestroy()
    {
        foreach (var bundle in m_DicBundle.Values) bundle.Unload(true);
        m_DicBundle.Clear();
        base.OnDestroy();
    }
}
