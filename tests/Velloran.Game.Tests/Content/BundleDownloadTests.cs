using Velloran.Engine;
using Velloran.Game.Tests.Core;
using Velloran.Shared.Bundles;

namespace Velloran.Game.Tests.Content;

/// <summary>
/// The download of a bundle version against a file server whose answers the test lets go one
/// by one: how many bundles are on the wire at once, how their ends reach the main thread, what
/// the progress counts, and what a failure leaves in the cache.
/// </summary>
public sealed class BundleDownloadTests : CoreFixture, IAsyncLifetime
{
    private const int kVERSION = 3;
    private static readonly string[] kEIGHT = Enumerable.Range(0, 8).Select(static i => "b" + i).ToArray();

    private readonly List<BundleManager.kRESULT_TYPE> m_Results = new();
    private GatedFileServer m_Server = null!;
    private string m_ContentDir = "";

    private static BundleManager Bundles => BundleManager.Instance;
    private string VersionDir => Path.Combine(m_ContentDir, "AOS", kVERSION.ToString(System.Globalization.CultureInfo.InvariantCulture));
    private int Proceeded => m_Results.Count(static r => r == BundleManager.kRESULT_TYPE.ProceedToTheNext);

    public async Task InitializeAsync()
    {
        m_ContentDir = Path.Combine(m_Dir, "content");
        m_Server = await GatedFileServer.StartAsync(VersionDir);
        BundleCache.UseFolder(Path.Combine(m_Dir, "cache"));
    }

    public async Task DisposeAsync()
    {
        await m_Server.DisposeAsync();
        BundleCache.UseFolder(null);
    }

    private bool Run(Func<bool> until, int frames = 3000)
    {
        for (int i = 0; i < frames; i++)
        {
            if (until()) return true;
            m_Host.Frame();
            Thread.Sleep(1);
        }
        return until();
    }

    /// <summary>Writes the version, lets the catalogue and the manifest through and runs the check.</summary>
    private BundleManager.kRESULT_TYPE Check(IReadOnlyList<string> names)
    {
        TestContentVersion.Write(m_ContentDir, kVERSION, names, padding: 30_000);
        m_Server.Release(BundleJsonData.kFILE_NAME);
        m_Server.Release(BundleManifestData.kDEFAULT_BUNDLE_NAME);
        Bundles.Initialization(kVERSION, true, m_Server.BaseAddress.AbsoluteUri);
        Bundles.ReqBundleData(BundleJsonData.kFILE_NAME, false, m_Results.Add);
        Assert.True(Run(() => m_Results.Count > 0), "the check never answered");
        var verdict = m_Results[0];
        m_Results.Clear();
        return verdict;
    }

    private IEnumerable<string> RequestedBundles => m_Server.Requests.Select(static r => r.Name).Where(n => kEIGHT.Contains(n));

    private long ServerSize(string name) => new FileInfo(Path.Combine(VersionDir, name)).Length;

    [Fact]
    public void Several_bundles_are_on_the_wire_at_once_over_kept_connections_and_the_progress_counts_each_byte_once()
    {
        Assert.Equal(BundleManager.kRESULT_TYPE.NeedToAll, Check(kEIGHT));
        long total = kEIGHT.Sum(ServerSize);
        var fractions = new List<float>();
        var bytes = new List<long>();
        m_Host.FrameEnded += () => bytes.Add(Bundles.DownloadedBytes);
        Bundles.ReqBundleDownload(fractions.Add);

        // As many requests as the download allows are open together, and no more.
        Assert.True(Run(() => m_Server.Open == BundleDownloadGroup.kMAX_IN_FLIGHT), "the bundles were not asked for together");
        m_Host.Frames(10);
        Assert.Equal(BundleDownloadGroup.kMAX_IN_FLIGHT, RequestedBundles.Count());
        // They start from the last listed.
        Assert.Equal(kEIGHT.Reverse().Take(BundleDownloadGroup.kMAX_IN_FLIGHT).Order(), RequestedBundles.Order());

        // One answer lands while no frame runs: the next request goes out from the worker at
        // once, and the outcome waits in the main thread's work queue for the next frame.
        int posted = 0;
        World.WorkPosted = () => Interlocked.Increment(ref posted);
        try
        {
            m_Server.Release(RequestedBundles.First());
            var until = DateTime.UtcNow.AddSeconds(30);
            while ((Volatile.Read(ref posted) == 0 || RequestedBundles.Count() <= BundleDownloadGroup.kMAX_IN_FLIGHT) && DateTime.UtcNow < until) Thread.Sleep(1);
            Assert.Equal(BundleDownloadGroup.kMAX_IN_FLIGHT + 1, RequestedBundles.Count());
            Assert.Equal(0, Proceeded);
            m_Host.Frame();
            Assert.Equal(1, Proceeded);
        }
        finally
        {
            World.WorkPosted = null;
        }

        // The rest, one answer at a time in the order they were asked for.
        while (Proceeded < kEIGHT.Length)
        {
            int before = Proceeded;
            var next = RequestedBundles.Skip(before).FirstOrDefault();
            Assert.NotNull(next);
            m_Server.Release(next);
            Assert.True(Run(() => Proceeded > before || m_Results.Contains(BundleManager.kRESULT_TYPE.Error)));
            Assert.DoesNotContain(BundleManager.kRESULT_TYPE.Error, m_Results);
        }
        m_Host.Frames(3);

        Assert.Equal(BundleDownloadGroup.kMAX_IN_FLIGHT, m_Server.PeakOpen);
        Assert.Equal(BundleDownloadGroup.kMAX_IN_FLIGHT, Bundles.DownloadGroup!.PeakInFlight);
        // Ten requests went over no more connections than were open together.
        Assert.Equal(kEIGHT.Length + 2, m_Server.Requests.Count);
        Assert.InRange(m_Server.Requests.Select(static r => r.Connection).Distinct().Count(), 1, BundleDownloadGroup.kMAX_IN_FLIGHT);
        // Exact bytes, never going back; the fraction ends at the whole.
        Assert.Equal(total, Bundles.DownloadedBytes);
        Assert.Equal(bytes.OrderBy(static b => b), bytes);
        Assert.Contains(bytes, b => b > 0 && b < total);
        Assert.Equal(fractions.OrderBy(static f => f), fractions);
        Assert.Equal(1f, fractions[^1]);
        Assert.All(kEIGHT, n => Assert.True(BundleCache.Instance.IsCached(n, BundleHash.ComputeFile(Path.Combine(VersionDir, n))), n));
        Assert.Equal(kEIGHT.Length, Bundles.GetLoadPacketCount());
    }

    [Fact]
    public void The_manifest_is_asked_for_as_soon_as_the_catalogue_is_in_without_waiting_for_a_frame_and_only_once()
    {
        TestContentVersion.Write(m_ContentDir, kVERSION, kEIGHT, padding: 1_000);
        m_Server.Release(BundleJsonData.kFILE_NAME);
        Bundles.Initialization(kVERSION, true, m_Server.BaseAddress.AbsoluteUri);
        Bundles.ReqBundleData(BundleJsonData.kFILE_NAME, false, m_Results.Add);
        // One frame starts the queue; from here no frame runs until the manifest was asked for.
        m_Host.Frame();
        var until = DateTime.UtcNow.AddSeconds(30);
        bool Asked() => m_Server.Requests.Any(static r => r.Name == BundleManifestData.kDEFAULT_BUNDLE_NAME);
        while (!Asked() && DateTime.UtcNow < until) Thread.Sleep(1);
        Assert.True(Asked(), "the manifest waited for the main thread");
        Assert.Empty(m_Results);

        m_Server.Release(BundleManifestData.kDEFAULT_BUNDLE_NAME);
        Assert.True(Run(() => m_Results.Count > 0));
        Assert.Equal(BundleManager.kRESULT_TYPE.NeedToAll, m_Results[0]);
        Assert.Equal(kEIGHT.Length, Bundles.GetDownloadPacketCount());
        Assert.Single(m_Server.Requests, static r => r.Name == BundleManifestData.kDEFAULT_BUNDLE_NAME);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failed_bundle_lets_those_on_the_wire_land_starts_no_other_stores_nothing_of_itself_and_reports_one_error(bool wrongBytes)
    {
        var six = kEIGHT.Take(6).ToArray();
        TestContentVersion.Write(m_ContentDir, kVERSION, six, padding: 30_000);
        // b2 is the fourth to start: missing on the server, or other bytes than the manifest's hash.
        var failing = Path.Combine(VersionDir, "b2");
        if (wrongBytes)
        {
            var b = File.ReadAllBytes(failing);
            b[^1] ^= 0xff;
            File.WriteAllBytes(failing, b);
        }
        else File.Delete(failing);
        // The check reads the catalogue and manifest as written; the bundle file was changed after.
        m_Server.Release(BundleJsonData.kFILE_NAME);
        m_Server.Release(BundleManifestData.kDEFAULT_BUNDLE_NAME);
        Bundles.Initialization(kVERSION, true, m_Server.BaseAddress.AbsoluteUri);
        Bundles.ReqBundleData(BundleJsonData.kFILE_NAME, false, m_Results.Add);
        Assert.True(Run(() => m_Results.Count > 0));
        Assert.Equal(BundleManager.kRESULT_TYPE.NeedToAll, m_Results[0]);
        m_Results.Clear();

        Bundles.ReqBundleDownload(null);
        Assert.True(Run(() => m_Server.Open == 4));
        Assert.Equal(new[] { "b2", "b3", "b4", "b5" }, RequestedBundles.Order());
        m_Server.Release("b2");
        Assert.True(Run(() => Bundles.DownloadGroup!.IsStopping), "the failure did not stop the download");
        Assert.Empty(m_Results);
        m_Server.ReleaseAll();
        Assert.True(Run(() => m_Results.Contains(BundleManager.kRESULT_TYPE.Error)));
        m_Host.Frames(30);

        Assert.Single(m_Results, BundleManager.kRESULT_TYPE.Error);
        Assert.Equal(BundleManager.kRESULT_TYPE.Error, m_Results[^1]);
        Assert.Equal(3, Proceeded);
        Assert.Equal(0, PacketManager.Instance.Count);
        Assert.Equal(new[] { "b2", "b3", "b4", "b5" }, RequestedBundles.Order());
        Assert.Equal(new[] { "b3", "b4", "b5" }, six.Where(n => BundleCache.Instance.GetCachedVersions(n).Count > 0));
        // Not even a partial file of the failed bundle is left.
        var folder = Path.Combine(BundleCache.Instance.Root, "b2");
        Assert.True(!Directory.Exists(folder) || Directory.GetFiles(folder).Length == 0);
    }

    [Fact]
    public void The_download_screen_shows_the_bytes_of_all_transfers_together()
    {
        var go = new GameObject("Probe");
        var screen = go.AddComponent<UIBundle>();
        screen.m_LabelOfProceed = new GameObject("Label", go.transform).AddComponent<UILabel>();
        screen.m_BundleSizes = new[] { 1 << 20, 2 << 20, 3 << 20 };
        screen.m_MaxSize = 6 << 20;
        screen.m_MaxProceedIndex = 3;
        screen.ShowDownloadedBytes((4 << 20) + (1 << 19));
        Assert.Equal("Downloading 75% (4.50MB/6.00MB)", screen.m_LabelOfProceed.text);
        // More bytes than announced never show more than the whole.
        screen.ShowDownloadedBytes(7 << 20);
        Assert.Equal("Downloading 100% (6.00MB/6.00MB)", screen.m_LabelOfProceed.text);
        GameObject.DestroyImmediate(go);
    }
}
