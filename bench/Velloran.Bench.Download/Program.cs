using System.Diagnostics;
using System.Globalization;
using Velloran;
using Velloran.Content.Build;
using Velloran.Engine;
using Velloran.Server;
using Velloran.Shared.Bundles;

namespace Velloran.Bench.Download;

/// <summary>
/// The download of one bundle version into an empty cache, as the download screen runs it
/// (catalogue, manifest, every bundle) in a frame loop paced like the window's, beside curl
/// fetching the same files one by one over one connection from the same server, in the same
/// run, runs alternating. Medians printed, and the throughput ratio against curl's; then, for
/// information, the load phase that follows (every bundle opened from the cache).
/// Usage: dotnet run -c Release --project bench/Velloran.Bench.Download [-- --runs N] [--limit-kbps K]
/// With --limit-kbps the whole download is paced to that speed (the app's VELLORAN_DOWNLOAD_LIMIT_KBPS).
/// </summary>
public static class Program
{
    private const int kVERSION = 1;
    private const double kFRAME_SECONDS = 1.0 / 60;

    public static async Task<int> Main(string[] args)
    {
        int runs = 5;
        long limitKbps = 0;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--runs" && i + 1 < args.Length && int.TryParse(args[++i], out var n) && n > 0) runs = n;
            else if (args[i] == "--limit-kbps" && i + 1 < args.Length && long.TryParse(args[++i], out var k) && k > 0) limitKbps = k;
        }
        var root = Path.Combine(Path.GetTempPath(), "velloran-bench-download-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(root);
        try
        {
            var repoContent = ShippedResources.FindContentFolder(AppContext.BaseDirectory)
                ?? throw new InvalidOperationException("the repository's content folder was not found");
            ContentBuilder.Build(new BuildOptions
            {
                ContentRoot = repoContent,
                Version = kVERSION,
                OutRoot = Path.Combine(root, "content"),
                ShippedOut = Path.Combine(root, "Resources"),
            });
            var versionDir = Path.Combine(root, "content", "AOS", kVERSION.ToString(CultureInfo.InvariantCulture));
            await using var backend = await BackendHost.StartAsync(new BackendOptions
            {
                DataDirectory = Path.Combine(root, "server"),
                ContentDirectory = Path.Combine(root, "content"),
            });
            var baseUrl = backend.BaseAddress.AbsoluteUri;
            var folderUrl = string.Format(CultureInfo.InvariantCulture, BundleManager.kFOLDER_FORMAT, baseUrl.EndsWith('/') ? baseUrl : baseUrl + "/", kVERSION);
            var files = FilesOf(versionDir);
            long bytes = files.Sum(f => new FileInfo(Path.Combine(versionDir, f)).Length);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Bundle version {kVERSION}: {files.Count} files, {bytes / 1048576.0:0.0} MB, served by the embedded backend on loopback{(limitKbps > 0 ? $", paced to {limitKbps} KB/s" : "")}"));
            if (limitKbps > 0) PacketManager.BytesPerSecondLimit = limitKbps * 1024;

            // One of each first, unmeasured: the server's and the client's first use.
            Game(root, folderUrl, 0);
            Curl(root, folderUrl, files);
            var game = new List<double>();
            var load = new List<double>();
            var curl = new List<double>();
            for (int i = 0; i < runs; i++)
            {
                curl.Add(Curl(root, folderUrl, files));
                var (d, l) = GameAndLoad(root, folderUrl, i + 1);
                game.Add(d);
                load.Add(l);
            }
            double g = Median(game), c = Median(curl);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"curl, the same files one by one:  median {c:0.000} s  ({bytes / 1048576.0 / c:0} MB/s)  runs {string.Join(" ", curl.Select(x => x.ToString("0.000", CultureInfo.InvariantCulture)))}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"game download (empty cache):      median {g:0.000} s  ({bytes / 1048576.0 / g:0} MB/s)  runs {string.Join(" ", game.Select(x => x.ToString("0.000", CultureInfo.InvariantCulture)))}"));
            // Pair by pair, so that a comparison holds while the shared machine's speed drifts.
            var ratios = curl.Zip(game, static (cu, ga) => cu / ga).ToList();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"throughput against curl: {Median(ratios):0.00}x median of the pairs ({ratios.Min():0.00}-{ratios.Max():0.00}), {c / g:0.00}x of the medians (target at least 0.80x)"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"then the load phase, every bundle opened from the cache: median {Median(load):0.000} s"));
            return 0;
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    /// <summary>The catalogue, the manifest and the bundles, as the game asks for them.</summary>
    private static List<string> FilesOf(string versionDir)
    {
        var catalogue = BundleJsonData.ParseTo(File.ReadAllText(Path.Combine(versionDir, BundleJsonData.kFILE_NAME)), out _)
            ?? throw new InvalidOperationException("the built catalogue does not read");
        var list = new List<string> { BundleJsonData.kFILE_NAME, catalogue.MANIFEST_NAME };
        list.AddRange(catalogue.BUNDLE_SIZE.Keys);
        return list;
    }

    /// <summary>Seconds from asking for the catalogue to the last bundle in the cache, into a fresh cache; then the load of them all from it.</summary>
    private static double Game(string root, string folderUrl, int run) => GameAndLoad(root, folderUrl, run).download;

    private static (double download, double load) GameAndLoad(string root, string folderUrl, int run)
    {
        Singletons.ResetAll();
        var host = new HeadlessHost(720, 1280);
        var cacheDir = Path.Combine(root, "cache" + run);
        BundleCache.UseFolder(cacheDir);
        var results = new List<BundleManager.kRESULT_TYPE>();
        var bundles = BundleManager.Instance;
        // The folder URL is formed by the manager from the base; the base is what the app passes.
        var baseUrl = folderUrl[..folderUrl.IndexOf("AOS/", StringComparison.Ordinal)];
        bundles.Initialization(kVERSION, true, baseUrl);
        var clock = Stopwatch.StartNew();
        int expected = -1;
        // As the download screen does: the download is asked for in the check's own answer.
        bundles.ReqBundleData(BundleJsonData.kFILE_NAME, false, result =>
        {
            results.Add(result);
            if (expected >= 0) return;
            if (result != BundleManager.kRESULT_TYPE.NeedToAll) throw new InvalidOperationException($"an empty cache gave {result}");
            expected = bundles.GetDownloadPacketCount();
            bundles.ReqBundleDownload(null);
        });
        while (clock.Elapsed < TimeSpan.FromMinutes(2))
        {
            var frameStart = clock.Elapsed.TotalSeconds;
            host.Frame();
            if (results.Contains(BundleManager.kRESULT_TYPE.Error)) throw new InvalidOperationException("the download failed");
            if (expected >= 0 && results.Count(static r => r == BundleManager.kRESULT_TYPE.ProceedToTheNext) >= expected) break;
            Pace(clock, frameStart);
        }
        var seconds = clock.Elapsed.TotalSeconds;
        // The load phase that follows on the download screen: every bundle opened from the cache.
        results.Clear();
        int loads = bundles.GetLoadPacketCount();
        var loadClock = Stopwatch.StartNew();
        bundles.ReqBundleLoad(null);
        while (loadClock.Elapsed < TimeSpan.FromMinutes(1) && results.Count(static r => r == BundleManager.kRESULT_TYPE.ProceedToTheNext) < loads)
        {
            var frameStart = clock.Elapsed.TotalSeconds;
            host.Frame();
            if (results.Contains(BundleManager.kRESULT_TYPE.Error)) throw new InvalidOperationException("the load failed");
            Pace(clock, frameStart);
        }
        var loadSeconds = loadClock.Elapsed.TotalSeconds;
        Singletons.ResetAll();
        BundleCache.UseFolder(null);
        try { Directory.Delete(cacheDir, true); } catch (IOException) { }
        return (seconds, loadSeconds);
    }

    // The window's pace while it works: a frame every 1/60 s.
    private static void Pace(Stopwatch clock, double frameStart)
    {
        var left = kFRAME_SECONDS - (clock.Elapsed.TotalSeconds - frameStart);
        if (left > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(left));
    }

    /// <summary>Seconds for one curl process to fetch every file one after another (one kept connection) to disk.</summary>
    private static double Curl(string root, string folderUrl, List<string> files)
    {
        var outDir = Path.Combine(root, "curl");
        Directory.CreateDirectory(outDir);
        var psi = new ProcessStartInfo("curl") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--silent", "--show-error", "--fail" }) psi.ArgumentList.Add(a);
        foreach (var f in files)
        {
            psi.ArgumentList.Add("-o");
            psi.ArgumentList.Add(Path.Combine(outDir, f));
            psi.ArgumentList.Add(folderUrl + f);
        }
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("curl did not start");
        p.StandardOutput.ReadToEnd();
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        var seconds = clock.Elapsed.TotalSeconds;
        if (p.ExitCode != 0) throw new InvalidOperationException("curl failed: " + err);
        Directory.Delete(outDir, true);
        return seconds;
    }

    private static double Median(List<double> xs)
    {
        var s = xs.OrderBy(static x => x).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }
}
