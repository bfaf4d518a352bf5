/*
 * Drives the running cluster through database loss, a graceful stop, a sudden kill and content
 * downloads, and checks each from outside over HTTP, raw TCP, metrics and the ledger. Each test
 * takes its cluster from InitializeAsync, and DisposeAsync brings back whatever the test stopped,
 * so the next one starts with every instance ready. UntilAsync paces the tests: a fault is caused
 * only after the state it should hit has been seen, and checked only after its effect has been
 * seen. Purchases go through ClusterPlayer, whose idempotency keys are later matched with the
 * ledger rows to show that each was paid once.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Npgsql;
using Velloran.Game.Tests.EndToEnd;
using Velloran.Server;
using Velloran.Server.Storage;

namespace Velloran.Game.Tests.Cluster;

/// <summary>
/// The local cluster as an operator sees it: readiness that follows the database, a stop that
/// answers what it has, a request lost with its instance retried elsewhere and paid once, and
/// content from the bucket as the folder store serves it.
/// </summary>
[Collection(LocalClusterCollection.kNAME)]
public sealed partial class ClusterOperationsTests : IAsyncLifetime
{
    private ClusterBackend m_Cluster = null!;
    private LocalCluster Cluster => m_Cluster.Cluster;

    public async Task InitializeAsync() => m_Cluster = await ClusterBackend.StartAsync();

    public async Task DisposeAsync()
    {
        // Null when InitializeAsync threw, for example on a skip; there is then nothing to
        // restore.
        if (m_Cluster is null) return;
        Cluster.EnsureUp();
        await m_Cluster.DisposeAsync();
    }

    private static async Task<HttpStatusCode> StatusAsync(Uri uri)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        try
        {
            using var response = await http.GetAsync(uri);
            return response.StatusCode;
        }
        catch (HttpRequestException)
        {
            // No HTTP status has the value 0, so a refused connection can't be mistaken for an
            // answer such as 503.
            return 0;
        }
    }

    /// <summary>
    /// Polls about every 200 ms and fails the test with the given text once the time is up. The
    /// clock is read only between polls, so a slow condition can run past the limit.
    /// </summary>
    private static async Task UntilAsync(string what, Func<Task<bool>> condition, double seconds = 30)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (await condition()) return;
            await Task.Delay(200);
        }
        Assert.Fail("timed out: " + what);
    }

    /// <summary>
    /// Asks all instances at the same time and is true only if each gave exactly the expected
    /// status. A dead instance yields 0, so waiting for 503 also requires the processes to be up
    /// and answering.
    /// </summary>
    private Task<bool> AllReadyAsync(HttpStatusCode expected)
        => Task.WhenAll(Cluster.InstancePorts.Select((_, i) => StatusAsync(new Uri(Cluster.InstanceAddress(i + 1), "health/ready"))))
            .ContinueWith(t => t.Result.All(s => s == expected), TaskScheduler.Default);

    [SkippableFact]
    public async Task While_the_database_restarts_under_load_readiness_fails_calls_answer_5001_and_every_answered_purchase_is_kept_once()
    {
        const int kPLAYERS = 4;
        // At 5 gems a hint this pays for 1000 purchases per player.
        const int kGEMS = 5000;
        var players = new List<ClusterPlayer>();
        for (int i = 0; i < kPLAYERS; i++)
        {
            var p = await ClusterPlayer.SignInAsync(Cluster.Address);
            await p.SeedGemsAsync(m_Cluster.Store, kGEMS);
            players.Add(p);
        }
        // key -> what the purchase under it was answered: 0 bought, an error code, or -1 no answer at all.
        var outcomes = new ConcurrentDictionary<(string Uuid, string Key), int>();
        // Ends the load after two minutes even if an assertion below fails before stop.Cancel is
        // reached.
        using var stop = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        int bought = 0;
        var load = players.Select(p => Task.Run(async () =>
        {
            for (int n = 0; n < 2000 && !stop.IsCancellationRequested; n++)
            {
                // A fresh key for each round makes each one a separate purchase, which can be
                // found again in the ledger by that key.
                var key = p.Uuid + "-buy-" + n.ToString(CultureInfo.InvariantCulture);
                int outcome;
                try
                {
                    var answer = await p.BuyHintAsync(key);
                    outcome = ClusterPlayer.ErrorCodeOf(answer);
                    if (outcome == 0) Interlocked.Increment(ref bought);
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                {
                    // The purchase may or may not have been made; only asking again under the same
                    // key tells.
                    outcome = -1;
                }
                outcomes[(p.Uuid, key)] = outcome;
                // Successful purchases follow each other at once, but a failure pauses the loop,
                // so the rounds aren't used up while the database is away.
                if (outcome != 0) await Task.Delay(50);
            }
        })).ToList();

        // The count is shared by all players, so these are 20 purchases together, not 20 each.
        await UntilAsync("purchases before the restart", () => Task.FromResult(Volatile.Read(ref bought) >= 20));
        Cluster.StopDatabase();
        await UntilAsync("every instance reports not ready", () => AllReadyAsync(HttpStatusCode.ServiceUnavailable), 15);
        foreach (var port in Cluster.InstancePorts.Select((_, i) => i + 1))
            Assert.Equal(HttpStatusCode.OK, await StatusAsync(new Uri(Cluster.InstanceAddress(port), "health/live")));
        await UntilAsync("a call refused for the database", () => Task.FromResult(outcomes.Values.Contains(ErrorCode.kERROR_UNAVAILABLE)), 15);
        // Taken before the database returns, so the later wait for 20 more proves purchases made
        // after the restart. With 35 here, it waits for 55.
        int boughtWhileAway = Volatile.Read(ref bought);
        Cluster.StartDatabase();
        await UntilAsync("every instance is ready again", () => AllReadyAsync(HttpStatusCode.OK), 30);
        await UntilAsync("purchases after the restart", () => Task.FromResult(Volatile.Read(ref bought) >= boughtWhileAway + 20), 30);
        stop.Cancel();
        // Waits for the purchases still under way, so that outcomes is complete before it is read.
        await Task.WhenAll(load);
        // This test's own pooled connections died with the database: read through new ones.
        await using var store = await ClusterBackend.OpenStoreAsync(Cluster);

        // The database's absence is said with its own code, never as an internal error.
        Assert.DoesNotContain(ErrorCode.kERROR_INTERNAL, outcomes.Values);
        // Three outcomes are allowed: bought, refused because the database was unavailable, or no
        // usable answer.
        Assert.All(outcomes.Values, o => Assert.True(o == 0 || o == ErrorCode.kERROR_UNAVAILABLE || o == -1, $"outcome {o}"));
        foreach (var p in players)
        {
            // A purchase left without an answer is asked again with its key: it is bought now, or was then, once.
            foreach (var ((uuid, key), outcome) in outcomes.Where(o => o.Key.Uuid == p.Uuid && o.Value != 0).ToList())
                outcomes[(uuid, key)] = ClusterPlayer.ErrorCodeOf(await p.BuyHintAsync(key));
            var mine = outcomes.Where(o => o.Key.Uuid == p.Uuid).ToList();
            Assert.All(mine, o => Assert.Equal(0, o.Value));
            var spends = (await store.ReadLedgerAsync(p.Uuid, CancellationToken.None))
                .Where(r => r.ItemCode == Constants.kITEM_GEM && r.Delta == -ClusterPlayer.kHINT_PRICE).ToList();
            // Both sides are sorted and compared in full: a purchase paid twice would show its key
            // twice in the ledger, and a lost one would be missing there.
            Assert.Equal(mine.Select(o => o.Key.Key).Order(), spends.Select(r => r.IdempotencyKey).Order());
            // Each spend lowers the balance, so the smallest is the final one. With 30 keys it
            // must be 5000 - 5 * 30 = 4850.
            Assert.Equal(kGEMS - ClusterPlayer.kHINT_PRICE * mine.Count, spends.Min(r => r.Balance));
            p.Dispose();
        }
    }

    [SkippableFact]
    public async Task A_request_under_way_when_the_instance_is_told_to_stop_is_answered_and_the_balancer_goes_elsewhere()
    {
        // The last instance, counted from 1; its port therefore sits at index instance - 1.
        var instance = Cluster.InstancePorts.Count;
        var pid = Cluster.InstancePid(instance);
        var port = Cluster.InstancePorts[instance - 1];
        const string kBODY = "0123456789";
        using var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, port);
        var stream = client.GetStream();
        // Announces 10 body bytes but sends only the first 4, so the server has a request it can't
        // finish until the test sends the rest.
        var head = $"POST /v1/functions/{FunctionName.kGET_SERVER_DATA} HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: text/plain\r\nContent-Length: {kBODY.Length}\r\n\r\n{kBODY[..4]}";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        await stream.FlushAsync();
        // Gives the instance time to read the partial request before the signal; otherwise it
        // might have nothing under way when told to stop.
        await Task.Delay(300);

        Cluster.Signal(instance, "TERM");
        // The instance stops taking connections at once.
        await UntilAsync("the instance stops listening", async () =>
        {
            // A new connection for each probe, because the one opened earlier stays usable and
            // says nothing about whether the port still accepts.
            using var probe = new TcpClient();
            try { await probe.ConnectAsync(IPAddress.Loopback, port); return false; }
            catch (SocketException) { return true; }
        }, 10);
        // Only the unfinished request keeps the process alive here, so its being alive shows that
        // the stop waits for it.
        Assert.True(LocalCluster.IsRunning(pid), "the instance ended before answering the request it had");
        // Meanwhile the balancer sends players to the others.
        for (int i = 0; i < 6; i++)
            Assert.Equal(HttpStatusCode.OK, await StatusAsync(new Uri(Cluster.Address, ProtocolVersion.kINFO_PATH)));

        // The remaining 6 bytes complete the body, and the answer must come back on the connection
        // opened before the signal.
        await stream.WriteAsync(Encoding.ASCII.GetBytes(kBODY[4..]));
        await stream.FlushAsync();
        var answer = await ReadResponseAsync(stream);
        Assert.StartsWith("HTTP/1.1 200", answer);
        Assert.Contains("\"AOS\"", answer);
        await UntilAsync("the instance ends after answering", () => Task.FromResult(!LocalCluster.IsRunning(pid)), 20);
    }

    /// <summary>
    /// Reads one HTTP response as text, headers included. It stops when the body has reached its
    /// Content-Length, or when the server closes the connection if no such header came.
    /// </summary>
    private static async Task<string> ReadResponseAsync(NetworkStream stream)
    {
        var text = new StringBuilder();
        var buffer = new byte[8192];
        // One limit of 20 seconds for the whole response, not for each read.
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        while (true)
        {
            var read = await stream.ReadAsync(buffer, cts.Token);
            if (read == 0) break;
            text.Append(Encoding.UTF8.GetString(buffer, 0, read));
            var s = text.ToString();
            var end = s.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            // The blank line that ends the headers hasn't arrived yet, so the length can't be
            // known.
            if (end < 0) continue;
            var m = ContentLength().Match(s[..end]);
            // Counts bytes rather than characters, as Content-Length does; the 4 skips the blank
            // line's own characters.
            if (m.Success && Encoding.UTF8.GetByteCount(s[(end + 4)..]) >= int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)) break;
        }
        return text.ToString();
    }

    [GeneratedRegex(@"Content-Length: (\d+)", RegexOptions.IgnoreCase)]
    private static partial Regex ContentLength();

    /// <summary>
    /// Multiline lets ^ match at the start of any line of the metrics text; the group is the number
    /// of requests being handled.
    /// </summary>
    [GeneratedRegex(@"^velloran_requests_in_flight (\d+)", RegexOptions.Multiline)]
    private static partial Regex InFlight();

    [SkippableFact]
    public async Task A_purchase_held_by_an_instance_killed_with_SIGKILL_is_retried_by_the_balancer_on_another_and_paid_once()
    {
        using var player = await ClusterPlayer.SignInAsync(Cluster.Address);
        await player.SeedGemsAsync(m_Cluster.Store, 100);

        // The player's row is held by another transaction, so the purchase waits inside whichever instance got it.
        await using var db = new NpgsqlConnection(Cluster.DatabaseConnection);
        await db.OpenAsync();
        // This transaction keeps the row lock until the rollback below, which is what holds the
        // purchase open long enough to find and kill its instance.
        await using var hold = await db.BeginTransactionAsync();
        await using (var lockRow = new NpgsqlCommand("SELECT uuid FROM users WHERE uuid = @u FOR UPDATE", db, hold))
        {
            lockRow.Parameters.AddWithValue("u", player.Uuid);
            await lockRow.ExecuteScalarAsync();
        }
        var key = "held-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
        // Deliberately not awaited: it can't finish while the row is locked, so awaiting here
        // would block the test.
        var purchase = player.BuyHintAsync(key);

        int holder = 0;
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        await UntilAsync("an instance holds the purchase", async () =>
        {
            for (int i = 1; i <= Cluster.InstancePorts.Count; i++)
            {
                var metrics = await http.GetStringAsync(new Uri(Cluster.InstanceAddress(i), "metrics"));
                // The first instance that reports a request in flight is taken as the one holding
                // the purchase.
                if (InFlight().Match(metrics) is { Success: true } m && int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) > 0)
                {
                    holder = i;
                    return true;
                }
            }
            return false;
        }, 15);
        var pid = Cluster.InstancePid(holder);
        Cluster.Signal(holder, "KILL");
        // The process must be gone before the lock is released, or it could complete the purchase
        // itself and nothing would be retried.
        await UntilAsync("the holder is gone", () => Task.FromResult(!LocalCluster.IsRunning(pid)), 10);
        await hold.RollbackAsync();

        // The player sent this request only once, so a good answer means another instance took it
        // over.
        var answer = await purchase;
        Assert.Equal(0, ClusterPlayer.ErrorCodeOf(answer));
        // The same key again answers what was stored and pays nothing more.
        var again = await player.BuyHintAsync(key);
        Assert.Equal(0, ClusterPlayer.ErrorCodeOf(again));
        var spends = (await m_Cluster.Store.ReadLedgerAsync(player.Uuid, CancellationToken.None)).Where(r => r.ItemCode == Constants.kITEM_GEM && r.Delta < 0).ToList();
        // Two purchase answers, but a single spend: 100 - 5 leaves 95.
        var spend = Assert.Single(spends);
        Assert.Equal(key, spend.IdempotencyKey);
        Assert.Equal(100 - ClusterPlayer.kHINT_PRICE, spend.Balance);
    }

    [SkippableFact]
    public async Task Every_file_of_the_version_comes_through_the_balancer_from_the_bucket_as_the_folder_store_serves_it()
    {
        var content = BuiltContent.Get();
        var dir = Path.Combine(Path.GetTempPath(), "velloran-folder-store-" + Guid.NewGuid().ToString("N"));
        // A second server that serves the same built content straight from its folder; its answers
        // are the reference for the bucket's.
        await using var folder = await BackendHost.StartAsync(new BackendOptions { DataDirectory = dir, ContentDirectory = Path.Combine(content.Root, "content") });
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        var bucket = new Uri(Cluster.Address, "content/");
        var version = BuiltContent.kVERSION.ToString(CultureInfo.InvariantCulture);
        foreach (var file in Directory.GetFiles(content.VersionDir))
        {
            var name = "AOS/" + version + "/" + Path.GetFileName(file);
            using var fromBucket = await http.GetAsync(new Uri(bucket, name));
            using var fromFolder = await http.GetAsync(new Uri(folder.BaseAddress, name));
            Assert.Equal(HttpStatusCode.OK, fromBucket.StatusCode);
            Assert.Equal(HttpStatusCode.OK, fromFolder.StatusCode);
            var bytes = await fromBucket.Content.ReadAsByteArrayAsync();
            Assert.Equal(new FileInfo(file).Length, fromBucket.Content.Headers.ContentLength);
            Assert.Equal(fromFolder.Content.Headers.ContentLength, fromBucket.Content.Headers.ContentLength);
            // The body is compared with the file on disk, while the headers below are compared
            // with the folder server's.
            Assert.Equal(Convert.ToHexString(MD5.HashData(File.ReadAllBytes(file))), Convert.ToHexString(MD5.HashData(bytes)));
            Assert.Equal(fromFolder.Headers.CacheControl?.ToString(), fromBucket.Headers.CacheControl?.ToString());
            Assert.Equal(fromFolder.Content.Headers.ContentType?.MediaType, fromBucket.Content.Headers.ContentType?.MediaType);
            Assert.NotNull(fromBucket.Headers.ETag);
        }
        // A range, as a resumed download asks it.
        var bundle = content.Hashes.Keys.First();
        using var range = new HttpRequestMessage(HttpMethod.Get, new Uri(bucket, $"AOS/{version}/{bundle}"));
        // Both ends of a range are included, so 0 to 9 asks for ten bytes, matching the AsSpan(0,
        // 10) below.
        range.Headers.Range = new System.Net.Http.Headers.RangeHeaderValue(0, 9);
        using var part = await http.SendAsync(range);
        Assert.Equal(HttpStatusCode.PartialContent, part.StatusCode);
        Assert.Equal(File.ReadAllBytes(Path.Combine(content.VersionDir, bundle)).AsSpan(0, 10).ToArray(), await part.Content.ReadAsByteArrayAsync());
        // What the folder store does not serve, the bucket does not either.
        foreach (var path in new[] { $"AOS/{version}/no-such-bundle", $"AOS/{version}/", "AOS/", $"AOS/{version}/.hidden", "" })
            Assert.Equal(HttpStatusCode.NotFound, await StatusAsync(new Uri(bucket, path)));
        // The folder server runs until the method ends and may still hold files here, so a failed
        // delete is ignored.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
