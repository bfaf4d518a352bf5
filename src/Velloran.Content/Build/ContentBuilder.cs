/*
 * Turns a content folder into a version folder of bundles, a shipped archive, or both. Build
 * checks the options and the JSON sources, has Generate fill a scratch folder, then passes the
 * source list and the generated roots to BuildVersion and BuildShipped. Both gather their files in
 * an AssetCollector, which refuses bad or repeated resource paths, before they write an archive.
 * Both also write under a temporary name and move the result into place at the end, so a failed
 * build leaves the earlier output standing.
 */
using System.Diagnostics;
using Velloran.Shared.Bundles;

namespace Velloran.Content.Build;

/// <summary>
/// Builds one bundle version (catalogue, manifest bundle, content bundles) and the shipped resources
/// from the content sources. The same sources give the same bytes: asset names and bytes are all that
/// reach an archive, and the catalogue and manifest are written in a fixed order.
/// </summary>
public static class ContentBuilder
{
    /// <summary>
    /// Sits between the output root and the version number: OutRoot "out" with version 1 gives
    /// out/AOS/1.
    /// </summary>
    public const string kPLATFORM_FOLDER = "AOS";
    public const string kSHIPPED_FILE_NAME = "shipped.bundle";

    /// <summary>Folders of the content root whose JSON files are checked before anything is built.</summary>
    private static readonly string[] s_CheckedFolders = { "Scripts", "shipped", "art", "sound", "video" };

    /// <summary>
    /// Parts that were not asked for stay null in the result, and Bundles stays empty. The version
    /// is committed before the shipped archive is written, so a failure in the second leaves the
    /// new version in place.
    /// </summary>
    public static BuildResult Build(BuildOptions options)
    {
        var clock = Stopwatch.StartNew();
        var steps = new Dictionary<string, double>(StringComparer.Ordinal);
        var contentRoot = Path.GetFullPath(options.ContentRoot);
        if (!Directory.Exists(contentRoot))
            throw new ContentBuildException(options.ContentRoot, null, "the content folder does not exist");
        // After this check and the next, ShippedOut is set whenever OutRoot is null, which the
        // choice of scratch parent below relies on.
        if (options.Version == null && options.ShippedOut == null)
            throw new ArgumentException("Nothing to build: give a version, a shipped output folder, or both.");
        if (options.Version != null && options.OutRoot == null)
            throw new ArgumentException("A version needs an output folder.");

        // Listed once, before the scratch folder exists, so this build's generated files cannot
        // turn up as sources even when the output lies under the content folder.
        var sourceFiles = ListSourceFiles(contentRoot);
        // The first path segment decides: "Scripts/a.json" is checked, while a JSON file directly
        // in the root yields its own name as the segment and is passed over. Case is ignored for
        // the extension but not for the folder.
        JsonSourceCheck.CheckAll(sourceFiles
            .Where(static f => f.Relative.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
            .Where(f => s_CheckedFolders.Contains(f.Relative.Split('/')[0], StringComparer.Ordinal))
            .Select(f => (Display(contentRoot, f.Relative), f.Full)));
        steps["check sources"] = clock.Elapsed.TotalSeconds;

        // Generated files live in a scratch folder beside the output, removed whatever happens.
        var scratchParent = options.OutRoot ?? options.ShippedOut!;
        Directory.CreateDirectory(scratchParent);
        // The process id and the GUID keep builds that share an output folder apart.
        var work = Path.Combine(Path.GetFullPath(scratchParent), $".work-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(work);
        try
        {
            var mark = clock.Elapsed.TotalSeconds;
            GeneratedRoots generated;
            try
            {
                // The last argument is true only for a version, because BuildShipped reads nothing
                // from the video root.
                generated = options.Generate(contentRoot, work, options.Version != null);
            }
            catch (RecipeException ex)
            {
                // Generators.Run converts a RecipeException raised inside a job itself; this
                // handles one that Generate lets through, keeping its file and position.
                throw new ContentBuildException(ex.File, ex.Position, ex.Reason, ex);
            }
            // Generators that run side by side have overlapping times, so these can add up to more
            // than the "generate" step.
            foreach (var (name, seconds) in generated.Seconds)
                steps["generate " + name] = seconds;
            steps["generate"] = clock.Elapsed.TotalSeconds - mark;
            // A copy, so that BuildVersion can append its own warnings without changing the
            // generators' list.
            var warnings = new List<string>(generated.Warnings);

            string? versionFolder = null;
            List<BuiltBundle> bundles = new();
            BuiltBundle? manifest = null;
            if (options.Version is { } version)
            {
                mark = clock.Elapsed.TotalSeconds;
                (versionFolder, bundles, manifest) = BuildVersion(options, contentRoot, sourceFiles, generated, version, warnings);
                steps["write bundles"] = clock.Elapsed.TotalSeconds - mark;
            }

            string? shippedFile = null;
            BuiltBundle? shipped = null;
            if (options.ShippedOut != null)
            {
                mark = clock.Elapsed.TotalSeconds;
                (shippedFile, shipped) = BuildShipped(options.ShippedOut, contentRoot, sourceFiles, generated);
                steps["write shipped"] = clock.Elapsed.TotalSeconds - mark;
            }

            string? sheet = null;
            if (options.ContactSheet != null)
            {
                // Has to happen inside the try: the sheet is drawn from the generated art, which
                // the finally block removes with the scratch folder.
                mark = clock.Elapsed.TotalSeconds;
                var file = Path.GetFullPath(options.ContactSheet);
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                Generators.WriteContactSheet(generated, file);
                sheet = file;
                steps["contact sheet"] = clock.Elapsed.TotalSeconds - mark;
            }

            return new BuildResult
            {
                VersionFolder = versionFolder,
                Bundles = bundles,
                Manifest = manifest,
                ShippedFile = shippedFile,
                Shipped = shipped,
                ContactSheet = sheet,
                Warnings = warnings,
                TotalSeconds = clock.Elapsed.TotalSeconds,
                StepSeconds = steps,
            };
        }
        finally
        {
            // TryDelete swallows I/O and access errors, so a locked scratch file neither fails a
            // finished build nor hides the exception of a failed one.
            StagedDirectory.TryDelete(work);
        }
    }

    /// <summary>
    /// The writing order follows the hashes: the manifest needs those of the bundles, and the
    /// catalogue needs that of the manifest. An exception before Commit leaves the target as it
    /// was, and disposing the stage removes what was written.
    /// </summary>
    private static (string, List<BuiltBundle>, BuiltBundle) BuildVersion(
        BuildOptions options, string contentRoot, List<SourceFile> sourceFiles, GeneratedRoots generated, int version, List<string> warnings)
    {
        var assets = new AssetCollector();
        foreach (var bundle in BundleLayout.AllBundles)
            assets.EnsureBundle(bundle);

        // Tables and story scripts go into the Scripts bundle at their resource paths.
        foreach (var f in sourceFiles.Where(static f => f.Relative.StartsWith("Scripts/", StringComparison.Ordinal)))
            assets.Add(BundleAddress.BundleName(nameof(kBUNDLE.Scripts)), f.Relative, f.Full, Display(contentRoot, f.Relative));

        // Target file name to source file. Notice pictures become loose files beside the bundles,
        // so they bypass the collector.
        var notices = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var root in generated.BundleRoots)
        {
            foreach (var (relative, full) in ListFiles(root))
            {
                var route = BundleLayout.Route(relative);
                // A bundle route wins; a file is tried as a notice picture only when no bundle
                // takes it, and one that is neither ends as a warning, not an error.
                if (route == null && BundleLayout.NoticeFile(relative) is { } notice)
                {
                    if (!notices.TryAdd(notice, full))
                        throw new ContentBuildException("generated " + relative, null, $"a second notice picture named '{notice}'");
                    continue;
                }
                if (route == null)
                {
                    warnings.Add($"Left out '{relative}': no bundle takes that folder.");
                    continue;
                }
                assets.Add(route.Value.Bundle, route.Value.ResourcePath, full, "generated " + relative);
            }
        }

        var target = Path.Combine(Path.GetFullPath(options.OutRoot!), kPLATFORM_FOLDER, version.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var stage = StagedDirectory.Begin(target);
        var built = new BuiltBundle[BundleLayout.AllBundles.Count];
        // Each index writes its own file and its own slot, and the collector is only read, so no
        // lock is needed. Slots follow AllBundles, which keeps the manifest order independent of
        // which bundle finishes first. An exception in the body comes out wrapped in an
        // AggregateException.
        Parallel.For(0, built.Length, i =>
        {
            var name = BundleLayout.AllBundles[i];
            var writer = new BundleWriter();
            // Entries here get their names from AssetName, while the shipped archive uses the bare
            // resource path; AssetCatalogue.FromBuilt depends on that difference.
            foreach (var (resourcePath, file) in assets.Get(name))
                writer.AddFile(BundleAddress.AssetName(resourcePath, ""), file);
            var result = writer.WriteToFile(Path.Combine(stage.Path, name));
            built[i] = new BuiltBundle(name, result.Size, result.Hash, result.EntryCount);
        });

        foreach (var (name, file) in notices)
        {
            // Pictures and bundles share one folder. Case is ignored because some file systems
            // treat "Scripts" and "scripts" as the same file.
            if (BundleLayout.AllBundles.Contains(name, StringComparer.OrdinalIgnoreCase) || name.Equals(BundleManifestData.kDEFAULT_BUNDLE_NAME, StringComparison.OrdinalIgnoreCase))
                throw new ContentBuildException("generated Notice/" + name, null, "a notice picture cannot take the name of a bundle");
            File.Copy(file, Path.Combine(stage.Path, name));
        }

        // Only content bundles are listed here and in the catalogue; notice pictures appear in
        // neither.
        var manifestData = new BundleManifestData();
        foreach (var b in built)
            manifestData.BUNDLES.Add(new BundleManifestEntry { NAME = b.Name, HASH = b.Hash, SIZE = b.Size });
        var manifestWriter = new BundleWriter();
        manifestWriter.Add(BundleManifestData.kASSET_NAME, manifestData.ToJson());
        var manifestResult = manifestWriter.WriteToFile(Path.Combine(stage.Path, BundleManifestData.kDEFAULT_BUNDLE_NAME));
        var manifest = new BuiltBundle(BundleManifestData.kDEFAULT_BUNDLE_NAME, manifestResult.Size, manifestResult.Hash, manifestResult.EntryCount);

        // Carries the manifest's hash, and the manifest carries the bundles' hashes, so a changed
        // bundle shows up in the catalogue too.
        var catalogue = new BundleJsonData
        {
            MANIFEST_NAME = manifest.Name,
            HASH = manifest.Hash,
        };
        foreach (var b in built)
            catalogue.BUNDLE_SIZE[b.Name] = b.Size;
        // The manifest's own size is not counted: bundles of 1000 and 500 bytes give 1500.
        catalogue.TOTAL_SIZE = built.Sum(static b => (double)b.Size);
        // Written last: a staging folder with a catalogue has everything the catalogue names.
        File.WriteAllText(Path.Combine(stage.Path, BundleJsonData.kFILE_NAME), catalogue.ToJson());

        // The callback sees the complete folder before it is in place; if it throws, nothing is
        // committed.
        options.BeforeCommit?.Invoke(stage.Path);
        stage.Commit();
        return (target, built.ToList(), manifest);
    }

    /// <summary>
    /// Four sources feed one archive: shipped/, fonts/, the shipped art and the sounds. A resource
    /// path that two of them supply stops the build.
    /// </summary>
    private static (string, BuiltBundle) BuildShipped(string shippedOut, string contentRoot, List<SourceFile> sourceFiles, GeneratedRoots generated)
    {
        const string kBUNDLE_NAME = "shipped";
        var assets = new AssetCollector();
        assets.EnsureBundle(kBUNDLE_NAME);
        // The folder prefix is cut off, so "shipped/a/b.json" is stored as "a/b.json".
        foreach (var f in sourceFiles.Where(static f => f.Relative.StartsWith("shipped/", StringComparison.Ordinal)))
            assets.Add(kBUNDLE_NAME, f.Relative["shipped/".Length..], f.Full, Display(contentRoot, f.Relative));
        foreach (var f in sourceFiles.Where(static f => f.Relative.StartsWith("fonts/", StringComparison.Ordinal) && IsFontOrLicence(f.Relative)))
            assets.Add(kBUNDLE_NAME, "Fonts/" + f.Relative["fonts/".Length..], f.Full, Display(contentRoot, f.Relative));
        foreach (var (relative, full) in ListFiles(generated.ShippedArtRoot))
            assets.Add(kBUNDLE_NAME, relative, full, "generated shipped " + relative);
        // Title music and interface effects are played from the shipped resources, so every clip ships too.
        foreach (var (relative, full) in ListFiles(generated.SoundRoot))
            assets.Add(kBUNDLE_NAME, relative, full, "generated " + relative);

        var dir = Path.GetFullPath(shippedOut);
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, kSHIPPED_FILE_NAME);
        // In the same folder as the final file, so the move stays on one volume.
        var partial = Path.Combine(dir, $".{kSHIPPED_FILE_NAME}.partial-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            var writer = new BundleWriter();
            foreach (var (resourcePath, source) in assets.Get(kBUNDLE_NAME))
                writer.AddFile(resourcePath, source);
            var result = writer.WriteToFile(partial);
            File.Move(partial, file, true);
            return (file, new BuiltBundle(kSHIPPED_FILE_NAME, result.Size, result.Hash, result.EntryCount));
        }
        finally
        {
            // After a successful move the partial file is gone and this does nothing; it cleans up
            // when writing or moving failed.
            if (File.Exists(partial))
                File.Delete(partial);
        }
    }

    /// <summary>
    /// Case does not matter, so "A.TTF" passes. Other files under fonts/ are left out without a
    /// warning.
    /// </summary>
    private static bool IsFontOrLicence(string relative)
    {
        // Font faces, and the licence texts that must travel with them.
        var ext = Path.GetExtension(relative).ToLowerInvariant();
        return ext is ".ttf" or ".otf" or ".txt";
    }

    internal sealed record SourceFile(string Relative, string Full);

    private static List<SourceFile> ListSourceFiles(string contentRoot) =>
        ListFiles(contentRoot).Select(static f => new SourceFile(f.Relative, f.Full)).ToList();

    /// <summary>Files under a folder as (relative path with '/', full path), author notes left out, sorted.</summary>
    internal static List<(string Relative, string Full)> ListFiles(string root)
    {
        var list = new List<(string, string)>();
        // A missing folder counts as an empty one.
        if (!Directory.Exists(root))
            return list;
        foreach (var full in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            // The prefix tests and resource paths elsewhere expect '/', whatever the platform's
            // separator.
            var relative = Path.GetRelativePath(root, full).Replace('\\', '/');
            if (!BundleLayout.IsAuthorNote(relative))
                list.Add((relative, full));
        }
        // The file system promises no order; sorting by ordinal value makes warnings and collision
        // errors come out the same on each machine.
        list.Sort(static (a, b) => string.CompareOrdinal(a.Item1, b.Item1));
        return list;
    }

    /// <summary>
    /// Used in messages: root "/work/content" and "Scripts/a.json" give "content/Scripts/a.json".
    /// </summary>
    private static string Display(string contentRoot, string relative) =>
        Path.Combine(Path.GetFileName(contentRoot), relative).Replace('\\', '/');

    /// <summary>Assets per bundle; one resource path can come from one source only.</summary>
    private sealed class AssetCollector
    {
        /// <summary>
        /// Bundle name, then resource path, to the source file and its origin. The inner map is
        /// sorted so that entries reach the archive in a fixed order.
        /// </summary>
        private readonly Dictionary<string, SortedDictionary<string, (string File, string Origin)>> m_Bundles = new(StringComparer.Ordinal);

        public void EnsureBundle(string bundle)
        {
            if (!m_Bundles.ContainsKey(bundle))
                m_Bundles[bundle] = new SortedDictionary<string, (string, string)>(StringComparer.Ordinal);
        }

        /// <summary>
        /// A repeated path throws instead of replacing the first file, and the message names both
        /// origins. There is no locking, so filling must end before the parallel writing starts.
        /// </summary>
        public void Add(string bundle, string resourcePath, string file, string origin)
        {
            EnsureBundle(bundle);
            var problem = BundleAddress.ValidateAssetName(resourcePath);
            if (problem != null)
                throw new ContentBuildException(origin, null, $"cannot be an asset: {problem}");
            var map = m_Bundles[bundle];
            if (map.TryGetValue(resourcePath, out var existing))
                throw new ContentBuildException(origin, null, $"'{resourcePath}' in bundle '{bundle}' also comes from {existing.Origin}");
            map[resourcePath] = (file, origin);
        }

        /// <summary>
        /// Yields entries in path order, and nothing for a bundle it does not know.
        /// </summary>
        public IEnumerable<(string ResourcePath, string File)> Get(string bundle) =>
            m_Bundles.TryGetValue(bundle, out var map) ? map.Select(static p => (p.Key, p.Value.File)) : Enumerable.Empty<(string, string)>();
    }
}
