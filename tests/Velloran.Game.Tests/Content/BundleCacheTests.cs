/*
 * Checks the on-disk bundle cache through real files in a temporary folder. Each test packs a
 * small bundle in memory, hashes it and passes both to a cache rooted in that folder, then looks
 * at what the cache returns and what is on disk. Store answers null on success and an error
 * otherwise, so the null assertions on it mean success.
 */
using Velloran.Engine;
using Velloran.Shared.Bundles;

namespace Velloran.Game.Tests.Content;

public sealed class BundleCacheTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random suffix gives each case its own
    /// folder.
    /// </summary>
    private readonly string m_Dir = Path.Combine(Path.GetTempPath(), "velloran-cache-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A case that stored nothing may have no folder; the resulting DirectoryNotFoundException
        // is an IOException and is swallowed here.
        try { Directory.Delete(m_Dir, true); } catch (IOException) { }
    }

    private static byte[] Bundle(string text)
    {
        var writer = new BundleWriter();
        writer.Add("a.txt", text);
        using var ms = new MemoryStream();
        writer.WriteTo(ms);
        return ms.ToArray();
    }

    [Fact]
    public void Bytes_that_do_not_match_the_hash_are_not_stored_and_a_copy_damaged_on_disk_does_not_open()
    {
        var cache = new BundleCache(m_Dir);
        var bytes = Bundle("lantern");
        var hash = BundleHash.Compute(bytes);

        // The hash belongs to other content, so Store must return an error and leave no version
        // listed.
        Assert.NotNull(cache.Store("scripts", BundleHash.Compute(Bundle("other")), bytes));
        Assert.False(cache.IsCached("scripts", hash));
        Assert.Empty(cache.GetCachedVersions("scripts"));

        // An upper-case hash is accepted, and the entry is then found under the hash as Compute
        // returned it.
        Assert.Null(cache.Store("scripts", hash.ToUpperInvariant(), bytes));
        Assert.True(cache.IsCached("scripts", hash));
        var bundle = cache.Open("scripts", hash, out var error);
        Assert.Null(error);
        Assert.Equal("lantern", System.Text.Encoding.UTF8.GetString(bundle!.ReadBytes("a.txt")!));
        bundle.Unload(true);

        var file = Path.Combine(m_Dir, "scripts", hash + ".bundle");
        var damaged = File.ReadAllBytes(file);
        // Flipping one bit keeps the file's length, so only a check of the content can notice the
        // damage.
        damaged[^1] ^= 1;
        File.WriteAllBytes(file, damaged);
        Assert.Null(cache.Open("scripts", hash, out error));
        Assert.Contains("damaged", error);

        cache.ClearAllCachedVersions("scripts");
        Assert.False(cache.IsCached("scripts", hash));
        // Only the successful store counts: the refused one adds nothing and clearing takes
        // nothing away.
        Assert.Equal(1, cache.StoreCount);
    }

    [Fact]
    public void An_opened_bundle_hands_out_one_asset_while_it_is_held_and_decodes_it_again_once_let_go()
    {
        var cache = new BundleCache(m_Dir);
        var bytes = Bundle("lantern");
        var hash = BundleHash.Compute(bytes);
        Assert.Null(cache.Store("scripts", hash, bytes));
        var bundle = cache.Open("scripts", hash, out _)!;

        var weak = LoadHeldThenLetGo(bundle);
        Assert.Null(bundle.LoadAsset<TextAsset>("missing.txt"));
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.False(weak.IsAlive, "the bundle itself kept an asset nobody uses");
        var again = bundle.LoadAsset<TextAsset>("a.txt")!;
        Assert.Equal("lantern", again.text);
        bundle.Unload(true);
        Assert.Null(bundle.LoadAsset<TextAsset>("a.txt"));
    }

    // Its own frame, so no local of the test keeps the asset alive.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference LoadHeldThenLetGo(AssetBundle bundle)
    {
        var held = bundle.LoadAsset<TextAsset>("a.txt")!;
        // Loading twice while the first result is referenced must give the same object.
        Assert.Same(held, bundle.LoadAsset<TextAsset>("a.txt"));
        return new WeakReference(held);
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("")]
    [InlineData("Scripts")]
    public void Names_that_are_not_plain_lower_case_file_names_never_reach_the_disk(string name)
    {
        var cache = new BundleCache(Path.Combine(m_Dir, "inner"));
        var bytes = Bundle("x");
        Assert.False(BundleCache.IsValidName(name));
        Assert.NotNull(cache.Store(name, BundleHash.Compute(bytes), bytes));
        Assert.False(cache.IsCached(name, BundleHash.Compute(bytes)));
        cache.ClearAllCachedVersions(name);
        // From "inner", the name "../escape" would resolve to this sibling folder.
        Assert.False(Directory.Exists(Path.Combine(m_Dir, "escape")));
        Assert.True(!Directory.Exists(Path.Combine(m_Dir, "inner")) || Directory.GetFileSystemEntries(Path.Combine(m_Dir, "inner")).Length == 0);
    }
}
