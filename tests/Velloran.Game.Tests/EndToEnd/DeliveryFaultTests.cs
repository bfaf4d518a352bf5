/*
 * Runs the real boot against two faults: bundle files taken off the server folder mid-download,
 * and a cached bundle altered between two starts. Each test causes the fault on disk, lets the
 * fixture's wait helpers run the game until it recovers, then uses store counts, hashes or write
 * times to tell which bundles were fetched again.
 */
using Velloran.Shared.Bundles;

namespace Velloran.Game.Tests.EndToEnd;

/// <summary>The download of the real content when the content server or the cache lets the player down.</summary>
public sealed class DeliveryFaultTests : EndToEndFixture
{
    [Fact]
    public void A_content_server_that_goes_away_mid_download_is_retried_without_a_crash_and_finishes_when_it_is_back()
    {
        Boot();
        var bundle = WaitForLayer<UIBundle>();
        AddUntilStep("some bundles are in", () => bundle.m_State == UIBundle.kSTATE.Download && BundleCache.Instance.StoreCount >= 2, 60);

        // The server loses every bundle not fetched yet.
        var aside = new List<string>();
        foreach (var name in m_Content.Hashes.Keys.Where(n => !File.Exists(CacheFile(n))))
        {
            // The server folder holds links to the shared build, so the move renames only this
            // test's link.
            File.Move(ServerFile(name), ServerFile(name) + ".aside");
            aside.Add(name);
        }
        Assert.NotEmpty(aside);
        int asked = bundle.ServerDataRequests;
        // Two more requests than at the moment of loss, so from 3 it waits for 5: the retry itself
        // has repeated.
        AddUntilStep("the download screen starts over", () => bundle.ServerDataRequests >= asked + 2, 60);
        Assert.NotEqual(UIBundle.kSTATE.Complete, bundle.m_State);
        Assert.Null(OpenPopup());
        Assert.True(Layers.IsActive<UIBundle>());
        // Write times of the bundles already cached, compared at the end to prove that the retries
        // did not rewrite them.
        var kept = m_Content.Hashes.Keys.Except(aside).ToDictionary(n => n, n => File.GetLastWriteTimeUtc(CacheFile(n)));

        foreach (var name in aside) File.Move(ServerFile(name) + ".aside", ServerFile(name));
        var title = WaitForLayer<UITitle>(60);
        AddUntilStep("the download finishes once the server is back", () => title.IsBundleComplete, 60);
        Assert.All(m_Content.Hashes.Keys, name => Assert.True(BundleManager.Instance.IsLoaded(name), name + " is not loaded"));
        Assert.All(kept, k => Assert.Equal(k.Value, File.GetLastWriteTimeUtc(CacheFile(k.Key))));
        Assert.NotEmpty(TableManager.Instance.GetDirectionData());
        // Stack trace lines start this way, so a logged exception would show up here.
        Assert.DoesNotContain(m_Log, l => l.message.Contains("   at ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_corrupt_bundle_in_the_cache_is_cleared_and_fetched_again()
    {
        FirstStartToSignedInTitle();
        const string kDAMAGED = "scripts";
        var path = CacheFile(kDAMAGED);
        var bytes = File.ReadAllBytes(path);
        // XOR with a non-zero value always changes the byte while the file keeps its length and
        // its hash-based name.
        bytes[bytes.Length / 2] ^= 0x5a;
        File.WriteAllBytes(path, bytes);

        var title = StartAgainToSignedInTitle();
        // The restart begins with a fresh cache manager, so one store means only the damaged
        // bundle was downloaded.
        Assert.Equal(1, BundleCache.Instance.StoreCount);
        Assert.Equal(m_Content.Hashes[kDAMAGED], BundleHash.ComputeFile(path));
        Assert.True(BundleManager.Instance.IsLoaded(kDAMAGED));
        Assert.NotEmpty(TableManager.Instance.GetDirectionData());
        Assert.True(title.m_RootOfBtnTouchToStart!.activeSelf);
        Assert.Empty(Errors);
    }
}
