using Velloran.Engine;
using Velloran.Shared.Bundles;

namespace Velloran.Game.Tests.Content;

/// <summary>The bundle manager against the real content server: the check's verdicts, transfers, failures and assets.</summary>
public sealed class BundleManagerTests : DeliveryFixture
{
    private static readonly string[] kTEN = Enumerable.Range(0, 10).Select(static i => "b" + i).ToArray();
    private const int kTEN_VERSION = 2;

    private readonly List<BundleManager.kRESULT_TYPE> m_Results = new();

    private static BundleManager Bundles => BundleManager.Instance;

    private BundleManager.kRESULT_TYPE Check()
    {
        m_Results.Clear();
        var bundles = Bundles;
        bundles.ResetDownloadPacket();
        bundles.ResetLoadPacket();
        bundles.Initialization(kTEN_VERSION, true, m_Backend.BaseAddress.AbsoluteUri.TrimEnd('/'));
        bundles.ReqBundleData(BundleJsonData.kFILE_NAME, false, m_Results.Add);
        Assert.True(Run(() => m_Results.Count > 0), "the check never answered");
        return m_Results[0];
    }

    /// <summary>Runs the queued transfers until <paramref name="count"/> finished or an error came.</summary>
    private void RunTransfers(int count)
        => Assert.True(Run(() => m_Results.Count(static r => r == BundleManager.kRESULT_TYPE.ProceedToTheNext) >= count || m_Results.Contains(BundleManager.kRESULT_TYPE.Error)));

    [Fact]
    public void The_check_sorts_every_bundle_into_download_or_load_by_what_the_cache_and_memory_hold()
    {
        var hashes = TestContentVersion.Write(m_ContentDir, kTEN_VERSION, kTEN, padding: 2_000);

        // Nothing cached: everything to download.
        Assert.Equal(BundleManager.kRESULT_TYPE.NeedToAll, Check());
        Assert.Equal(10, Bundles.GetDownloadPacketCount());
        Assert.Equal(0, Bundles.GetLoadPacketCount());
        // The sizes are the catalogue's, in list order.
        Assert.Equal(kTEN.Select(n => (int)new FileInfo(Path.Combine(m_ContentDir, "AOS", "2", n)).Length), Bundles.GetDownloadSizes());
        Bundles.ReqBundleDownload(null);
        RunTransfers(10);
        // After every download the load list holds one entry per downloaded bundle.
        Assert.Equal(10, Bundles.GetLoadPacketCount());
        Assert.Empty(Bundles.LoadedBundleNames);

        // All cached and none loaded: everything to load.
        Assert.Equal(BundleManager.kRESULT_TYPE.None, Check());
        Assert.Equal(0, Bundles.GetDownloadPacketCount());
        Assert.Equal(kTEN, Bundles.LoadNames);
        Bundles.ReqBundleLoad(null);
        RunTransfers(10);
        Assert.Equal(kTEN.OrderBy(static n => n), Bundles.LoadedBundleNames.OrderBy(static n => n));
        Assert.Equal("bundle b3 of version 2", Bundles.LoadBundleObject<TextAsset>("b3", TestContentVersion.kPROBE_ASSET)?.text);
        Assert.Null(Bundles.LoadBundleObject<TextAsset>("b3", "Assets/none.txt"));
        Assert.Null(Bundles.LoadBundleObject<TextAsset>("nothing", TestContentVersion.kPROBE_ASSET));

        // All cached and loaded: nothing to do.
        Assert.Equal(BundleManager.kRESULT_TYPE.AlreadyAllExist, Check());

        // Three bundles of a new build: those three download, the loaded one of the old build goes first.
        var changed = new[] { "b1", "b5", "b8" };
        var rebuilt = TestContentVersion.Write(m_ContentDir + "-new", kTEN_VERSION, changed, padding: 2_000, salt: " rebuilt");
        RewriteManifest(changed, rebuilt);
        var old = Path.Combine(BundleCache.Instance.Root, "b5", hashes["b5"] + ".bundle");
        Assert.True(File.Exists(old));
        Bundles.ResetLoadPacket();
        Assert.Equal(BundleManager.kRESULT_TYPE.NeedToPart, Check());
        Assert.Equal(changed, Bundles.DownloadNames);
        Assert.Equal(0, Bundles.GetLoadPacketCount());
        Bundles.ReqBundleDownload(null);
        Assert.False(Bundles.IsLoaded("b5"));
        Assert.False(File.Exists(old));
        RunTransfers(3);
        Bundles.ReqBundleLoad(null);
        m_Results.Clear();
        RunTransfers(3);
        Assert.Equal("bundle b5 of version 2 rebuilt", Bundles.LoadBundleObject<TextAsset>("b5", TestContentVersion.kPROBE_ASSET)?.text);
    }

    // Replaces some bundles of version 2 on the server by other builds, and its manifest and catalogue to match.
    private void RewriteManifest(string[] names, Dictionary<string, string> newHashes)
    {
        var dir = Path.Combine(m_ContentDir, "AOS", "2");
        foreach (var n in names) File.Copy(Path.Combine(m_ContentDir + "-new", "AOS", "2", n), Path.Combine(dir, n), true);
        var manifest = new BundleManifestData();
        var catalogue = new BundleJsonData { MANIFEST_NAME = "manifest" };
        foreach (var n in kTEN)
        {
            var path = Path.Combine(dir, n);
            var size = new FileInfo(path).Length;
            manifest.BUNDLES.Add(new BundleManifestEntry { NAME = n, HASH = BundleHash.ComputeFile(path), SIZE = size });
            catalogue.BUNDLE_SIZE[n] = size;
        }
        Assert.All(names, n => Assert.Equal(newHashes[n], manifest.GetAssetBundleHash(n)));
        var writer = new BundleWriter();
        writer.Add(BundleManifestData.kASSET_NAME, manifest.ToJson());
        writer.WriteToFile(Path.Combine(dir, "manifest"));
        catalogue.HASH = BundleHash.ComputeFile(Path.Combine(dir, "manifest"));
        File.WriteAllText(Path.Combine(dir, BundleJsonData.kFILE_NAME), catalogue.ToJson());
    }

    [Fact]
    public void A_failed_download_stops_the_transfers_still_queued_and_reports_one_error()
    {
        var six = kTEN.Take(6).ToArray();
        TestContentVersion.Write(m_ContentDir, kTEN_VERSION, six, padding: 2_000);
        // The queue runs the list backwards: the fourth transfer is the third listed.
        File.Delete(Path.Combine(m_ContentDir, "AOS", "2", six[2]));
        Assert.Equal(BundleManager.kRESULT_TYPE.NeedToAll, Check());
        // One at a time, so that which transfers ran before the failure is known.
        Bundles.MaxDownloadsInFlight = 1;
        Bundles.ReqBundleDownload(null);
        Assert.True(Run(() => m_Results.Contains(BundleManager.kRESULT_TYPE.Error)));
        m_Host.Frames(30);

        Assert.Single(m_Results, BundleManager.kRESULT_TYPE.Error);
        Assert.Equal(3, m_Results.Count(static r => r == BundleManager.kRESULT_TYPE.ProceedToTheNext));
        Assert.Equal(0, PacketManager.Instance.Count);
        Assert.Equal(new[] { "b3", "b4", "b5" }, six.Where(n => BundleCache.Instance.GetCachedVersions(n).Count > 0));
    }

    [Fact]
    public void A_catalogue_that_is_not_one_or_a_manifest_that_names_a_path_is_a_failed_check()
    {
        var dir = Path.Combine(m_ContentDir, "AOS", "2");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, BundleJsonData.kFILE_NAME), "<html>not found</html>");
        Assert.Equal(BundleManager.kRESULT_TYPE.Error, Check());

        // A manifest entry whose name would leave the cache folder is refused before anything is written.
        var manifest = new BundleManifestData();
        manifest.BUNDLES.Add(new BundleManifestEntry { NAME = "../../outside", HASH = new string('a', 32), SIZE = 1 });
        var writer = new BundleWriter();
        writer.Add(BundleManifestData.kASSET_NAME, manifest.ToJson());
        writer.WriteToFile(Path.Combine(dir, "manifest"));
        File.WriteAllText(Path.Combine(dir, BundleJsonData.kFILE_NAME),
            new BundleJsonData { MANIFEST_NAME = "manifest", HASH = BundleHash.ComputeFile(Path.Combine(dir, "manifest")) }.ToJson());
        Assert.Equal(BundleManager.kRESULT_TYPE.Error, Check());
        Assert.Equal(0, Bundles.GetDownloadPacketCount());
        Assert.False(Directory.Exists(Path.Combine(BundleCache.Instance.Root, "..", "..", "outside")));
    }
}
