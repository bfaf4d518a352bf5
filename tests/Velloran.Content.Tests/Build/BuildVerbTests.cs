/*
 * Runs the command-line verbs in process and checks their exit codes and console text, then builds
 * the repository's own content twice with the real generators. Run passes arguments to the verbs
 * that Program creates and captures the output in a TestConsole. The full build calls
 * ContentBuilder directly, because it compares the returned hashes and opens the written bundles.
 */
using System.Runtime.CompilerServices;
using Velloran.Content.Build;
using Velloran.Content.Verbs;
using Velloran.Shared.Bundles;

namespace Velloran.Content.Tests.Build;

public class BuildVerbTests
{
    private static int Run(TestConsole console, params string[] args) =>
        new VerbDispatcher(Program.CreateVerbs()).Run(args, console.Console);

    [Theory]
    [InlineData("")]
    [InlineData("bulid")]
    [InlineData("build --out x")]
    [InlineData("build --version one --out x")]
    [InlineData("build --version -1 --out x")]
    [InlineData("build --version 1 --out x --verison 2")]
    [InlineData("build --version 1 --out")]
    [InlineData("upload-bundles --store s3://UPPER --version 1")]
    [InlineData("remove-versions --store x")]
    public void A_wrong_command_line_exits_2_with_the_usage(string line)
    {
        var console = new TestConsole();
        // Removing empty entries turns the empty row into no arguments at all, where a plain split
        // would pass one empty argument.
        Assert.Equal(VerbDispatcher.kEXIT_USAGE, Run(console, line.Split(' ', StringSplitOptions.RemoveEmptyEntries)));
        // Leaving out the first letter accepts both "Usage" and "usage".
        Assert.Contains("sage", console.Output);
    }

    [Fact]
    public void Help_lists_every_verb()
    {
        var console = new TestConsole();
        Assert.Equal(0, Run(console, "help"));
        foreach (var verb in Program.CreateVerbs())
            Assert.Contains(verb.Name, console.Output);
    }

    [Fact]
    public void A_broken_table_fails_the_build_verb_naming_file_line_and_position()
    {
        using var temp = new TempFolder();
        var content = FixtureContent.Write(temp.Combine("content"));
        FixtureContent.WriteFile(Path.Combine(content, "Scripts", "SHOP.json"), "[\n  {\"INDEX\": 1,}\n  {\"INDEX\": 2}\n]");
        var console = new TestConsole();
        Assert.Equal(VerbDispatcher.kEXIT_FAILED, Run(console, "build", "--version", "1", "--out", temp.Combine("out"), "--content", content));
        Assert.Contains("content/Scripts/SHOP.json: line 3, position 3", console.Output);
        Assert.False(Directory.Exists(temp.Combine("out", "AOS", "1")));
    }

    /// <summary>
    /// The real sources with the real generators: the build must succeed, be complete and be
    /// reproducible (pictures, sounds and video included).
    /// </summary>
    [Fact]
    public void The_sample_content_builds_completely_and_twice_the_same()
    {
        var content = Path.Combine(RepositoryRoot(), "content");
        using var temp = new TempFolder();
        var first = ContentBuilder.Build(new BuildOptions { ContentRoot = content, Version = 1, OutRoot = temp.Combine("a"), ShippedOut = temp.Combine("a-app") });
        // Same sources and version but other output folders, so an output path that leaked into a
        // bundle would change its hash.
        var second = ContentBuilder.Build(new BuildOptions { ContentRoot = content, Version = 1, OutRoot = temp.Combine("b"), ShippedOut = temp.Combine("b-app") });

        // The pairs are compared in sequence, so the order of the bundles has to repeat as well as
        // their contents.
        Assert.Equal(first.Bundles.Select(b => (b.Name, b.Hash)), second.Bundles.Select(b => (b.Name, b.Hash)));
        Assert.Equal(first.Manifest!.Hash, second.Manifest!.Hash);
        Assert.Equal(first.Shipped!.Hash, second.Shipped!.Hash);
        Assert.All(first.Bundles, b => Assert.True(b.AssetCount > 0, $"bundle {b.Name} is empty"));
        foreach (var b in first.Bundles)
        {
            using var reader = BundleReader.Open(Path.Combine(first.VersionFolder!, b.Name));
            reader.VerifyAll();
            Assert.All(reader.Entries, e => Assert.StartsWith(BundleAddress.kDEFAULT_RESOURCE_PATH, e.Name));
        }
        // Names in the shipped archive carry no resource path prefix, unlike those in the
        // version's bundles checked above.
        using var shipped = BundleReader.Open(first.ShippedFile!);
        Assert.True(shipped.Contains("Scripts/STRING_LOCAL.json"));
        Assert.Contains(shipped.Entries, e => e.Name.StartsWith("Fonts/", StringComparison.Ordinal));
    }

    /// <summary>
    /// The compiler fills in the path of this source file, so the search upwards does not depend on
    /// the working directory. It needs the sources to be still where they were compiled.
    /// </summary>
    private static string RepositoryRoot([CallerFilePath] string here = "")
    {
        for (var dir = new DirectoryInfo(Path.GetDirectoryName(here)!); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Velloran.slnx")))
                return dir.FullName;
        }
        throw new InvalidOperationException("The repository root is not above " + here);
    }
}
