/*
 * Builds small fixture sources with ContentBuilder and checks the written result: the version
 * folder with its bundles, manifest and catalogue, and the separate shipped archive. Each test
 * writes its sources into its own TempFolder, builds through BuildFixture or directly, and reads
 * the output back with the bundle readers. A version lands in out/AOS/<version>, and the tests
 * rely on it appearing there complete or not at all. Failures are provoked by broken sources, by a
 * throwing generator, or through the BeforeCommit hook.
 */
using Velloran.Content.Build;
using Velloran.Shared.Bundles;

namespace Velloran.Content.Tests.Build;

public class ContentBuildTests
{
    private const string kPREFIX = BundleAddress.kDEFAULT_RESOURCE_PATH;

    /// <summary>
    /// Puts FixtureContent.Generate in place of the real generators, which keeps these builds
    /// small. With shipped left null no shipped folder is requested, and beforeCommit lets a test
    /// look at or break the build just before the version is put in place.
    /// </summary>
    private static BuildResult BuildFixture(string content, string output, int version = 1, string? shipped = null, Action<string>? beforeCommit = null) =>
        ContentBuilder.Build(new BuildOptions
        {
            ContentRoot = content,
            Version = version,
            OutRoot = output,
            ShippedOut = shipped,
            Generate = FixtureContent.Generate,
            BeforeCommit = beforeCommit,
        });

    /// <summary>
    /// Keyed by file name without the folder, so two version folders in different places can be
    /// compared. Subfolders are not read.
    /// </summary>
    private static Dictionary<string, byte[]> ReadFolder(string folder) =>
        Directory.EnumerateFiles(folder).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);

    [Fact]
    public void A_version_folder_has_the_catalogue_the_manifest_and_every_bundle_consistent_with_each_other()
    {
        using var temp = new TempFolder();
        var content = FixtureContent.Write(temp.Combine("content"));
        var result = BuildFixture(content, temp.Combine("out"), 3);

        var folder = temp.Combine("out", "AOS", "3");
        Assert.Equal(folder, result.VersionFolder);
        // The order matters: the catalogue keys and the manifest are compared with this list as it
        // stands. The folder listing is sorted on both sides instead, because the file system
        // promises no order.
        var expectedBundles = new[] { "atlas", "bg", "character", "scripts", "lobby", "lobbycharacter", "mission", "bgm", "titlecharacter", "sfx", "illust", "screeneffect" };
        Assert.Equal(expectedBundles.Concat(new[] { "BundleData.json", "manifest", "notice_welcome.png" }).Order(StringComparer.Ordinal),
            Directory.EnumerateFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));

        var catalogue = BundleJsonData.ParseTo(File.ReadAllText(Path.Combine(folder, "BundleData.json")))!;
        Assert.Equal("manifest", catalogue.MANIFEST_NAME);
        // The catalogue's hash is that of the manifest file, and the manifest in turn holds the
        // hash of each bundle, so the three have to be written in the order bundles, manifest,
        // catalogue.
        Assert.Equal(BundleHash.ComputeFile(Path.Combine(folder, "manifest")), catalogue.HASH);
        Assert.Equal(expectedBundles, catalogue.BUNDLE_SIZE.Keys);
        foreach (var name in expectedBundles)
            Assert.Equal(new FileInfo(Path.Combine(folder, name)).Length, catalogue.BUNDLE_SIZE[name]);
        // The total covers the bundles alone; the manifest, the catalogue and the notice picture
        // are not counted.
        Assert.Equal(catalogue.BUNDLE_SIZE.Values.Sum(), catalogue.TOTAL_SIZE);

        // The manifest file is itself a bundle archive, with the manifest JSON as its single
        // asset.
        using var manifestBundle = BundleReader.Open(Path.Combine(folder, "manifest"));
        Assert.Equal(new[] { BundleManifestData.kASSET_NAME }, manifestBundle.Entries.Select(e => e.Name));
        var manifest = BundleManifestData.ReadFrom(manifestBundle, out var error)!;
        Assert.Null(error);
        Assert.Equal(expectedBundles, manifest.GetAllAssetBundles());
        foreach (var b in manifest.BUNDLES)
        {
            Assert.Equal(BundleHash.ComputeFile(Path.Combine(folder, b.NAME)), b.HASH);
            using var reader = BundleReader.Open(Path.Combine(folder, b.NAME));
            reader.VerifyAll();
        }
        // A file that no bundle takes is reported as a warning and does not stop the build.
        Assert.Contains(result.Warnings, w => w.Contains("Textures/Elsewhere/stray.png"));
        // Notice pictures are fetched by address: a plain file beside the bundles, in no bundle.
        Assert.Equal("notice picture", File.ReadAllText(Path.Combine(folder, "notice_welcome.png")));
        Assert.DoesNotContain("notice_welcome.png", manifest.GetAllAssetBundles());
    }

    /// <summary>
    /// Pairs a bundle with the path of an asset expected in it. The paths leave out the resource
    /// path prefix, which the test adds.
    /// </summary>
    public static TheoryData<string, string> Placements => new()
    {
        { "scripts", "Scripts/ITEM.json" },
        { "scripts", "Scripts/STRING_SERVER.json" },
        { "scripts", "Scripts/Story/Ep_01.json" },
        { "atlas", "Atlas/Common32.png" },
        { "atlas", "Atlas/Common32.asset" },
        { "bg", "Textures/BG/harbour_night.png" },
        { "character", "Textures/Character/Char_2/body_0.png" },
        { "illust", "Textures/Illust/Puzzle.png" },
        { "illust", "Textures/Illust/intro.mp4" },
        { "lobby", "Textures/Lobby/1.png" },
        { "lobbycharacter", "Textures/LobbyCharacter/1.png" },
        { "mission", "Textures/Mission/dock.png" },
        { "titlecharacter", "Textures/TitleCharacter/2.png" },
        { "screeneffect", "Textures/ScreenEffect/flash.png" },
        { "bgm", "Sounds/BGM/TITLE.ogg" },
        { "sfx", "Sounds/SFX/CONFIRM.wav" },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Each_asset_is_in_the_bundle_the_game_loads_it_from_under_the_resource_path_prefix(string bundle, string path)
    {
        using var temp = new TempFolder();
        var content = FixtureContent.Write(temp.Combine("content"));
        BuildFixture(content, temp.Combine("out"));
        using var reader = BundleReader.Open(temp.Combine("out", "AOS", "1", bundle));
        Assert.Contains(kPREFIX + path, reader.Entries.Select(e => e.Name));
    }

    [Fact]
    public void Author_notes_and_unrouted_files_stay_out_of_every_bundle()
    {
        using var temp = new TempFolder();
        var content = FixtureContent.Write(temp.Combine("content"));
        BuildFixture(content, temp.Combine("out"), shipped: temp.Combine("app"));
        // Bundles and the manifest have no extension, so this filter leaves just the archives;
        // BundleData.json and the notice picture could not be opened as bundles. The names are
        // copied to a list before each reader closes.
        var names = Directory.EnumerateFiles(temp.Combine("out", "AOS", "1")).Where(f => !f.EndsWith(".json") && !f.EndsWith(".png"))
            .SelectMany(f => { using var r = BundleReader.Open(f); return r.Entries.Select(e => e.Name).ToList(); })
            .Concat(ShippedNames(temp.Combine("app", "shipped.bundle")))
            .ToList();
        Assert.DoesNotContain(names, n => n.EndsWith(".md") || n.Contains("stray") || n.Contains("notice"));
    }

    [Fact]
    public void Two_builds_of_the_same_sources_give_the_same_bytes()
    {
        using var temp = new TempFolder();
        var content = FixtureContent.Write(temp.Combine("content"));
        BuildFixture(content, temp.Combine("a"), shipped: temp.Combine("a-app"));
        // A second copy of the sources elsewhere, with other file times, must not matter either.
        var copy = FixtureContent.Write(temp.Combine("elsewhere", "content"));
        foreach (var f in Directory.EnumerateFiles(copy, "*", SearchOption.AllDirectories))
            File.SetLastWriteTimeUtc(f, new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        BuildFixture(copy, temp.Combine("b"), shipped: temp.Combine("b-app"));

        var a = ReadFolder(temp.Combine("a", "AOS", "1"));
        var b = ReadFolder(temp.Combine("b", "AOS", "1"));
        // The names are compared first, so a file that exists in just one of the builds is noticed
        // and the lookup in the loop below cannot miss.
        Assert.Equal(a.Keys.Order(), b.Keys.Order());
        foreach (var (name, bytes) in a)
            Assert.True(bytes.AsSpan().SequenceEqual(b[name]), $"{name} differs between two builds");
        // The shipped archive lies outside the version folder, so it needs its own comparison.
        Assert.Equal(File.ReadAllBytes(temp.Combine("a-app", "shipped.bundle")), File.ReadAllBytes(temp.Combine("b-app", "shipped.bundle")));
    }

    [Fact]
    public void A_changed_source_changes_its_bundle_hash_and_only_that_one()
    {
        using var temp = new TempFolder();
        var content = FixtureContent.Write(temp.Combine("content"));
        BuildFixture(content, temp.Combine("out"), 1);
        FixtureContent.WriteFile(Path.Combine(content, "Scripts", "ITEM.json"), "[{\"INDEX\": 201}]");
        // A new version number keeps the first build's folder in place, so both manifests can be
        // read afterwards.
        BuildFixture(content, temp.Combine("out"), 2);
        var before = ReadManifest(temp.Combine("out", "AOS", "1", "manifest"));
        var after = ReadManifest(temp.Combine("out", "AOS", "2", "manifest"));
        // Zip pairs the entries by position, which works because the manifest lists the bundles in
        // a fixed order.
        var changed = before.BUNDLES.Zip(after.BUNDLES).Where(p => p.First.HASH != p.Second.HASH).Select(p => p.First.NAME);
        Assert.Equal(new[] { "scripts" }, changed);
    }

    [Fact]
    public void The_shipped_archive_addresses_resources_by_path_with_extension_and_no_prefix()
    {
        using var temp = new TempFolder();
        var content = FixtureContent.Write(temp.Combine("content"));
        // With neither OutRoot nor Version set, just the shipped archive is built, so the result
        // has no version folder.
        var result = ContentBuilder.Build(new BuildOptions { ContentRoot = content, ShippedOut = temp.Combine("app", "Resources"), Generate = FixtureContent.Generate });

        Assert.Null(result.VersionFolder);
        var names = ShippedNames(temp.Combine("app", "Resources", "shipped.bundle"));
        // This list is in the archive's own order, sorted by name, and is compared without
        // sorting. A new shipped fixture file has to be inserted at its sorted place.
        Assert.Equal(new[]
        {
            "AssetBundleSetting.json", "Atlas/Emotion.asset", "Atlas/Emotion.png", "Fonts/Face.ttf", "Fonts/OFL.txt",
            "Scripts/LOADING.json", "Scripts/STRING_LOCAL.json", "Sounds/BGM/TITLE.ogg", "Sounds/SFX/CONFIRM.wav",
        }, names);
        using var reader = BundleReader.Open(temp.Combine("app", "Resources", "shipped.bundle"));
        // Tables go into the archive with their text unchanged; they are checked as JSON but not
        // written anew.
        Assert.Equal(FixtureContent.kSOURCES["shipped/Scripts/STRING_LOCAL.json"], reader.TryReadText("Scripts/STRING_LOCAL.json"));
        Assert.False(Directory.Exists(temp.Combine("app", "Resources", "AOS")));
    }

    public static TheoryData<string, string, string> BrokenSources => new()
    {
        { "Scripts/ITEM.json", "[{\"INDEX\": 200,\n  \"NAME\" 200}]", "line 2" },
        { "Scripts/Story/Ep_01.json", "[{\"ROW\": 1}", "line 1" },
        { "shipped/Scripts/STRING_LOCAL.json", "", "empty" },
        { "art/cast.json", "{\"cast\": [}\n", "line 1" },
    };

    [Theory]
    [MemberData(nameof(BrokenSources))]
    public void An_unreadable_source_stops_the_build_with_file_and_position_and_writes_nothing(string file, string text, string where)
    {
        using var temp = new TempFolder();
        var content = FixtureContent.Write(temp.Combine("content"));
        FixtureContent.WriteFile(Path.Combine(content, file), text);
        // Both outputs are requested, so the checks below show that one bad source holds back the
        // version folder and the shipped archive alike, whichever of the two it belongs to.
        var ex = Assert.Throws<ContentBuildException>(() => BuildFixture(content, temp.Combine("out"), shipped: temp.Combine("app")));
        var problem = Assert.Single(ex.Problems);
        // The path is reported from the content folder on, with forward slashes, and not as the
        // full path in the temporary folder.
        Assert.Equal("content/" + file, problem.File);
        Assert.Contains(where, problem.ToString());
        Assert.False(Directory.Exists(temp.Combine("out", "AOS", "1")));
        Assert.False(File.Exists(temp.Combine("app", "shipped.bundle")));
    }

    [Fact]
    public void Every_broken_source_is_named_in_one_pass()
    {
        using var temp = new TempFolder();
        var content = FixtureContent.Write(temp.Combine("content"));
        FixtureContent.WriteFile(Path.Combine(content, "Scripts", "ITEM.json"), "[");
        FixtureContent.WriteFile(Path.Combine(content, "Scripts", "Story", "Ep_01.json"), "{]");
        var ex = Assert.Throws<ContentBuildException>(() => BuildFixture(content, temp.Combine("out")));
        // Problems are gathered over all the tables before the build gives up, and are listed in
        // path order.
        Assert.Equal(new[] { "content/Scripts/ITEM.json", "content/Scripts/Story/Ep_01.json" }, ex.Problems.Select(p => p.File));
    }

    [Fact]
    public void A_recipe_error_from_a_generator_names_the_recipe_and_leaves_no_output()
    {
        using var temp = new TempFolder();
        var content = FixtureContent.Write(temp.Combine("content"));
        // The builder has to turn the generator's RecipeException into its own exception type,
        // joining file, position and reason with colons.
        var ex = Assert.Throws<ContentBuildException>(() => ContentBuilder.Build(new BuildOptions
        {
            ContentRoot = content,
            Version = 1,
            OutRoot = temp.Combine("out"),
            Generate = (_, _, _) => throw new RecipeException("content/art/cast.json", "$.cast[0].hair", "unknown colour 'mauve'"),
        }));
        Assert.Equal("content/art/cast.json: $.cast[0].hair: unknown colour 'mauve'", ex.Message);
        // Listing a folder that does not exist would throw, so this also shows that the output
        // folder was created and then left empty.
        Assert.Empty(Directory.EnumerateFileSystemEntries(temp.Combine("out")));
    }

    [Fact]
    public void A_failure_after_the_bundles_are_written_leaves_neither_a_new_version_nor_debris()
    {
        using var temp = new TempFolder();
        var content = FixtureContent.Write(temp.Combine("content"));
        string? staged = null;
        // Throws from the hook to imitate a failure at the last moment. Assert.Throws wants the
        // exact type, so the IOException has to come through without being wrapped in a
        // ContentBuildException.
        Assert.Throws<IOException>(() => BuildFixture(content, temp.Combine("out"), beforeCommit: s =>
        {
            // The hook receives the staging folder, which at this point already holds the finished
            // catalogue. Its path is kept so the test can check afterwards that the folder is
            // gone.
            staged = s;
            Assert.True(File.Exists(Path.Combine(s, "BundleData.json")));
            throw new IOException("disk full");
        }));
        Assert.NotNull(staged);
        Assert.False(Directory.Exists(staged));
        Assert.False(Directory.Exists(temp.Combine("out", "AOS", "1")));
        // The AOS folder itself may stay behind, but it must be empty. The next check looks one
        // level higher, so a staging folder left beside AOS would be found too.
        Assert.Empty(Directory.EnumerateFileSystemEntries(temp.Combine("out", "AOS")));
        Assert.Equal(new[] { "AOS" }, Directory.EnumerateFileSystemEntries(temp.Combine("out")).Select(Path.GetFileName));
    }

    [Fact]
    public void A_failed_rebuild_keeps_the_previous_complete_version_and_a_good_one_replaces_it()
    {
        using var temp = new TempFolder();
        var content = FixtureContent.Write(temp.Combine("content"));
        BuildFixture(content, temp.Combine("out"));
        var folder = temp.Combine("out", "AOS", "1");
        // The contents are read into memory, because the rebuilds below target the same version
        // folder.
        var before = ReadFolder(folder);

        FixtureContent.WriteFile(Path.Combine(content, "Scripts", "ITEM.json"), "[{\"INDEX\": 999}]");
        // The table has changed by now, so a rebuild that overwrote files before the commit would
        // show up as different bytes in the comparison below.
        Assert.Throws<IOException>(() => BuildFixture(content, temp.Combine("out"), beforeCommit: _ => throw new IOException("killed")));
        Assert.Equal(before.Keys.Order(), ReadFolder(folder).Keys.Order());
        Assert.All(before, p => Assert.Equal(p.Value, File.ReadAllBytes(Path.Combine(folder, p.Key))));

        BuildFixture(content, temp.Combine("out"));
        Assert.NotEqual(before["scripts"], File.ReadAllBytes(Path.Combine(folder, "scripts")));
        // No staging folder and no set-aside copy of the replaced version may remain beside the
        // new one.
        Assert.Equal(new[] { "1" }, Directory.EnumerateFileSystemEntries(temp.Combine("out", "AOS")).Select(Path.GetFileName));
    }

    [Fact]
    public void Two_sources_for_one_resource_path_stop_the_build_naming_both()
    {
        using var temp = new TempFolder();
        var content = FixtureContent.Write(temp.Combine("content"));
        // The generated art already supplies Atlas/Emotion.png for the shipped archive, so this
        // file claims the same resource path. Neither source silently wins: the build stops.
        FixtureContent.WriteFile(Path.Combine(content, "shipped", "Atlas", "Emotion.png"), "hand-made");
        var ex = Assert.Throws<ContentBuildException>(() => ContentBuilder.Build(new BuildOptions { ContentRoot = content, ShippedOut = temp.Combine("app"), Generate = FixtureContent.Generate }));
        Assert.Contains("Atlas/Emotion.png", ex.Message);
        Assert.Contains("content/shipped/Atlas/Emotion.png", ex.Message);
        Assert.False(File.Exists(temp.Combine("app", "shipped.bundle")));
    }

    private static BundleManifestData ReadManifest(string file)
    {
        using var reader = BundleReader.Open(file);
        return BundleManifestData.ReadFrom(reader, out _)!;
    }

    /// <summary>
    /// The names are copied to a list before the reader closes, and they keep the archive's order,
    /// which the test of the complete listing relies on.
    /// </summary>
    private static List<string> ShippedNames(string file)
    {
        using var reader = BundleReader.Open(file);
        return reader.Entries.Select(e => e.Name).ToList();
    }
}
