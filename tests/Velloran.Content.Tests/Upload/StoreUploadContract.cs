/*
 * Holds the upload rules as tests that a derived class runs against its own kind of store, which
 * it supplies through CreateStore and ReadBack. Each test takes the files of a built version from
 * VersionPublisher.Inspect, sends them through the Upload helper and then checks both the reported
 * outcome and what the store really holds. Failures are made by wrapping the store in a
 * FlakyStore, while checks and reruns go to the bare store underneath. Keys have the form
 * AOS/version/name. The manifest and BundleData.json must go last, so that a reader never finds a
 * catalogue whose bundles are missing.
 */
using Velloran.Content.Upload;
using Velloran.Shared.Bundles;

namespace Velloran.Content.Tests.Upload;

/// <summary>What every store must do for the upload tools; run against a folder and against a bucket.</summary>
public abstract class StoreUploadContract
{
    protected StoreUploadContract(BuiltVersions built) => Built = built;

    protected BuiltVersions Built { get; }

    /// <summary>A fresh, empty store (skips the test when the store cannot exist here).</summary>
    protected abstract IContentStore CreateStore();

    /// <summary>The bytes the store holds under a key, read back through the store's own means.</summary>
    protected abstract byte[] ReadBack(IContentStore store, string key);

    private static Task<UploadOutcome> Upload(IContentStore store, int version, IReadOnlyList<VersionFile> files) =>
        VersionPublisher.UploadAsync(store, version, files, null, null, 3, CancellationToken.None);

    [SkippableFact]
    public async Task Every_file_arrives_intact_with_the_catalogue_last_and_a_second_run_sends_nothing()
    {
        using var store = CreateStore();
        var files = VersionPublisher.Inspect(Built.VersionFolder(1));
        // The predicate never matches, so this wrapper fails nothing and serves only to record the
        // order of the puts.
        var recorder = new FlakyStore(store, _ => false);

        var first = await Upload(recorder, 1, files);
        Assert.True(first.IsComplete);
        Assert.Equal(files.Count, first.Uploaded.Count);
        // Order matters even between these two: the manifest goes first and BundleData.json closes
        // the version.
        Assert.Equal(new[] { "AOS/1/manifest", "AOS/1/BundleData.json" }, recorder.PutOrder.TakeLast(2));
        foreach (var f in files)
            Assert.Equal(File.ReadAllBytes(f.Path), ReadBack(store, "AOS/1/" + f.Name));

        // Nothing is carried over from the first run except the store's contents, so skipping must
        // be decided from what the store holds.
        var second = await Upload(store, 1, files);
        Assert.True(second.IsComplete);
        Assert.Empty(second.Uploaded);
        Assert.Equal(files.Count, second.Skipped.Count);
    }

    [SkippableFact]
    public async Task A_part_way_failure_names_what_did_not_go_holds_the_catalogue_back_and_a_rerun_completes()
    {
        using var store = CreateStore();
        var files = VersionPublisher.Inspect(Built.VersionFolder(1));
        var flaky = new FlakyStore(store, key => key is "AOS/1/bg" or "AOS/1/sfx");

        var broken = await Upload(flaky, 1, files);
        Assert.False(broken.IsComplete);
        Assert.Equal(new[] { "AOS/1/bg", "AOS/1/sfx" }, broken.Failed.Select(f => f.Key));
        Assert.All(broken.Failed, f => Assert.Contains("connection reset", f.Reason));
        // One failed bundle is enough to keep both closing files back; they are reported apart
        // from the failures because they were not tried.
        Assert.Equal(new[] { "AOS/1/manifest", "AOS/1/BundleData.json" }, broken.HeldBack);
        var present = (await store.ListAsync("AOS/1/", false, CancellationToken.None)).Select(o => o.Key).ToList();
        Assert.DoesNotContain("AOS/1/BundleData.json", present);
        Assert.DoesNotContain("AOS/1/bg", present);

        var rerun = await Upload(store, 1, files);
        Assert.True(rerun.IsComplete);
        // Two failed files and two held back make the four sent now. The order is ordinal, which
        // puts the capital B of BundleData.json before bg.
        Assert.Equal(new[] { "AOS/1/BundleData.json", "AOS/1/bg", "AOS/1/manifest", "AOS/1/sfx" }, rerun.Uploaded);
        Assert.Equal(files.Count - 4, rerun.Skipped.Count);
    }

    [SkippableFact]
    public async Task A_file_whose_content_changed_is_sent_again()
    {
        using var store = CreateStore();
        // Version 2's files uploaded under version 1 stand for a rebuild of 1 with changed sources.
        Assert.True((await Upload(store, 1, VersionPublisher.Inspect(Built.VersionFolder(1)))).IsComplete);
        var rebuilt = VersionPublisher.Inspect(Built.VersionFolder(2));
        var again = await Upload(store, 1, rebuilt);
        Assert.True(again.IsComplete);
        // Only scripts differs among the bundles of the two versions, so the others are skipped;
        // the manifest and catalogue change along with it.
        Assert.Equal(new[] { "AOS/1/BundleData.json", "AOS/1/manifest", "AOS/1/scripts" }, again.Uploaded);
        Assert.Equal(File.ReadAllBytes(Path.Combine(Built.VersionFolder(2), "scripts")), ReadBack(store, "AOS/1/scripts"));
    }

    [SkippableFact]
    public async Task Versions_are_listed_with_the_record_that_uses_them_and_removed_whole()
    {
        using var store = CreateStore();
        await Upload(store, 1, VersionPublisher.Inspect(Built.VersionFolder(1)));
        await Upload(store, 2, VersionPublisher.Inspect(Built.VersionFolder(2)));
        var records = new List<BaseVersionData>
        {
            new() { VERSION_NAME = "1.0.14", BUNDLE_VERSION = 2, VERSION_CODE = 14 },
            new() { VERSION_NAME = "1.0.15", BUNDLE_VERSION = 2, VERSION_CODE = 15 },
        };

        var listed = await VersionPublisher.ListVersionsAsync(store, records, CancellationToken.None);
        Assert.Equal(new[] { 1, 2 }, listed.Select(v => v.VERSION));
        // No record uses version 1, so its name is empty rather than null. Two records use version
        // 2 and the one with VERSION_CODE 15 is shown.
        Assert.Equal(new[] { "", "1.0.15" }, listed.Select(v => v.SERVER_NAME));
        Assert.All(listed, v => Assert.True(v.HasCatalogue));

        var removed = await VersionPublisher.RemoveVersionAsync(store, 1, CancellationToken.None);
        // The count returned is of files removed, catalogue and manifest included.
        Assert.Equal(VersionPublisher.Inspect(Built.VersionFolder(1)).Count, removed);
        // Listing also works without records.
        Assert.Equal(new[] { 2 }, (await VersionPublisher.ListVersionsAsync(store, null, CancellationToken.None)).Select(v => v.VERSION));
        Assert.Equal(File.ReadAllBytes(Path.Combine(Built.VersionFolder(2), "BundleData.json")), ReadBack(store, "AOS/2/BundleData.json"));
    }

    [SkippableFact]
    public async Task The_store_knows_each_uploaded_file_by_size_and_md5()
    {
        using var store = CreateStore();
        var files = VersionPublisher.Inspect(Built.VersionFolder(1));
        await Upload(store, 1, files);
        // Sizes and hashes come from the store's own listing, which is what lets a later run
        // compare files without reading them back.
        var listed = (await store.ListAsync("AOS/1/", true, CancellationToken.None)).ToDictionary(o => o.Key);
        foreach (var f in files)
        {
            Assert.Equal(f.Size, listed["AOS/1/" + f.Name].Size);
            Assert.True(BundleHash.AreEqual(f.Md5, listed["AOS/1/" + f.Name].Md5));
        }
    }
}
