/*
 * Runs the upload, list and remove commands through the real dispatcher, against a store that is a
 * plain folder, and checks exit codes, console text and the files left on disk. The first test
 * takes one version through its whole life: a failed upload, a rerun that completes it, a listing
 * and a removal. The second shows that a bad source is refused before the store is touched. The
 * built versions are shared by the tests of the class, so a test that needs damaged files must
 * work on a copy.
 */
using Velloran.Content.Tests.Build;
using Velloran.Content.Verbs;

namespace Velloran.Content.Tests.Upload;

public sealed class UploadVerbTests : IClassFixture<BuiltVersions>, IDisposable
{
    private readonly BuiltVersions m_Built;
    private readonly TempFolder m_Temp = new();

    public UploadVerbTests(BuiltVersions built) => m_Built = built;

    /// <summary>
    /// Uses the program's own set of verbs, so argument parsing and exit codes are tested along
    /// with the work itself.
    /// </summary>
    private static int Run(TestConsole console, params string[] args) =>
        new VerbDispatcher(Program.CreateVerbs()).Run(args, console.Console);

    [Fact]
    public void A_blocked_file_fails_the_upload_naming_it_and_a_rerun_after_the_fault_completes_it()
    {
        var store = m_Temp.Combine("store");
        // Something in the way of one bundle (a folder where the file must go) stands for a failing transfer.
        Directory.CreateDirectory(Path.Combine(store, "AOS", "1", "illust", "in-the-way"));

        var console = new TestConsole();
        Assert.Equal(VerbDispatcher.kEXIT_FAILED, Run(console, "upload-bundles", "--store", store, "--version", "1", "--from", m_Built.OutRoot));
        Assert.Contains("AOS/1/illust:", console.Output);
        Assert.Contains("AOS/1/BundleData.json: held back", console.Output);
        Assert.Contains("Run the same command again", console.Output);
        Assert.False(File.Exists(Path.Combine(store, "AOS", "1", "BundleData.json")));

        // The blocking folder has a child, so the delete must be recursive; after it the path is
        // free for the bundle file.
        Directory.Delete(Path.Combine(store, "AOS", "1", "illust"), true);
        var again = new TestConsole();
        Assert.Equal(VerbDispatcher.kEXIT_OK, Run(again, "upload-bundles", "--store", store, "--version", "1", "--from", m_Built.OutRoot));
        // The three are illust, which failed, and the manifest and BundleData.json, which waited
        // for it. The other bundles are already there.
        Assert.Contains("3 uploaded", again.Output);
        Assert.Contains("complete", again.Output);
        Assert.Equal(File.ReadAllBytes(Path.Combine(m_Built.VersionFolder(1), "illust")), File.ReadAllBytes(Path.Combine(store, "AOS", "1", "illust")));

        var listing = new TestConsole();
        Assert.Equal(VerbDispatcher.kEXIT_OK, Run(listing, "list-versions", "--store", store));
        Assert.Contains("complete", listing.Output);

        var removal = new TestConsole();
        Assert.Equal(VerbDispatcher.kEXIT_OK, Run(removal, "remove-versions", "--store", store, "1"));
        // The version's folder must go too, not just the files in it.
        Assert.False(Directory.Exists(Path.Combine(store, "AOS", "1")));
    }

    [Fact]
    public void A_version_that_was_not_built_or_is_damaged_is_not_uploaded()
    {
        var store = m_Temp.Combine("store");
        var console = new TestConsole();
        Assert.Equal(VerbDispatcher.kEXIT_FAILED, Run(console, "upload-bundles", "--store", store, "--version", "7", "--from", m_Built.OutRoot));
        Assert.Contains("no built version 7", console.Output);

        // A bundle changed after the build no longer matches its manifest.
        var copy = m_Temp.Combine("copy", "AOS", "1");
        // The copy keeps the AOS/1 layout below its root because --from names the root, not the
        // version folder.
        Directory.CreateDirectory(copy);
        foreach (var f in Directory.EnumerateFiles(m_Built.VersionFolder(1)))
            File.Copy(f, Path.Combine(copy, Path.GetFileName(f)));
        File.AppendAllText(Path.Combine(copy, "bg"), "x");
        var damaged = new TestConsole();
        Assert.Equal(VerbDispatcher.kEXIT_FAILED, Run(damaged, "upload-bundles", "--store", store, "--version", "1", "--from", m_Temp.Combine("copy")));
        Assert.Contains("does not have the hash its manifest gives", damaged.Output);
        // Neither refused run may leave even an empty store folder behind.
        Assert.False(Directory.Exists(store));
    }

    public void Dispose() => m_Temp.Dispose();
}
