using System.Globalization;
using Velloran.Content.Build;
using Velloran.Shared.Bundles;

namespace Velloran.Content.Upload;

/// <summary>
/// Publishes a built bundle version to a store, and lists and removes published versions. A client
/// finds a version through its catalogue, so the catalogue goes last and only after everything it
/// names is in place; when a removal starts, the catalogue goes first.
/// </summary>
public static class VersionPublisher
{
    public const int kDEFAULT_PARALLEL = 4;

    public static string VersionPrefix(int version) =>
        $"{ContentBuilder.kPLATFORM_FOLDER}/{version.ToString(CultureInfo.InvariantCulture)}/";

    /// <summary>
    /// The files of a built version folder in upload order (content bundles, manifest, catalogue), after
    /// checking that the folder is one complete, intact build.
    /// </summary>
    public static IReadOnlyList<VersionFile> Inspect(string versionFolder)
    {
        var catalogueFile = Path.Combine(versionFolder, BundleJsonData.kFILE_NAME);
        if (!File.Exists(catalogueFile))
            throw new UploadException($"'{versionFolder}' is not a built version: it has no {BundleJsonData.kFILE_NAME}.");
        var catalogue = BundleJsonData.ParseTo(File.ReadAllText(catalogueFile), out var error)
            ?? throw new UploadException($"'{catalogueFile}': {error}.");
        var manifestFile = Path.Combine(versionFolder, catalogue.MANIFEST_NAME);
        if (!File.Exists(manifestFile))
            throw new UploadException($"'{versionFolder}' lacks the manifest bundle '{catalogue.MANIFEST_NAME}' its catalogue names.");
        var manifestMd5 = BundleHash.ComputeFile(manifestFile);
        if (!BundleHash.AreEqual(manifestMd5, catalogue.HASH))
            throw new UploadException($"The manifest bundle '{manifestFile}' does not have the hash its catalogue gives; rebuild the version.");
        BundleManifestData manifest;
        try
        {
            using var reader = BundleReader.Open(manifestFile);
            manifest = BundleManifestData.ReadFrom(reader, out error) ?? throw new UploadException($"'{manifestFile}': {error}.");
        }
        catch (BundleFormatException ex)
        {
            throw new UploadException(ex.Message, ex);
        }

        var files = new List<VersionFile>();
        var listed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var b in manifest.BUNDLES)
        {
            var path = Path.Combine(versionFolder, b.NAME);
            if (!File.Exists(path))
                throw new UploadException($"'{versionFolder}' lacks the bundle '{b.NAME}' its manifest lists.");
            var md5 = BundleHash.ComputeFile(path);
            if (!BundleHash.AreEqual(md5, b.HASH))
                throw new UploadException($"The bundle '{path}' does not have the hash its manifest gives; rebuild the version.");
            files.Add(new VersionFile(b.NAME, path, new FileInfo(path).Length, md5));
            listed.Add(b.NAME);
        }
        // Whatever else the build left in the folder travels with it, before the manifest.
        foreach (var path in Directory.EnumerateFiles(versionFolder).OrderBy(static p => p, StringComparer.Ordinal))
        {
            var name = Path.GetFileName(path);
            if (name.StartsWith('.') || listed.Contains(name) || name == catalogue.MANIFEST_NAME || name == BundleJsonData.kFILE_NAME)
                continue;
            files.Add(new VersionFile(name, path, new FileInfo(path).Length, BundleHash.ComputeFile(path)));
        }
        files.Add(new VersionFile(catalogue.MANIFEST_NAME, manifestFile, new FileInfo(manifestFile).Length, manifestMd5));
        files.Add(new VersionFile(BundleJsonData.kFILE_NAME, catalogueFile, new FileInfo(catalogueFile).Length, BundleHash.ComputeFile(catalogueFile)));
        return files;
    }

    /// <summary>
    /// Uploads the files in order, skipping those the store already holds with the same size and MD5.
    /// All but the last two go side by side; the manifest and then the catalogue follow only when
    /// every earlier file is in the store.
    /// </summary>
    public static async Task<UploadOutcome> UploadAsync(
        IContentStore store, int version, IReadOnlyList<VersionFile> files,
        Action<long>? onBytes, Action<string, string?>? onFileDone, int parallel, CancellationToken cancel)
    {
        var prefix = VersionPrefix(version);
        var present = (await store.ListAsync(prefix, true, cancel)).ToDictionary(static o => o.Key, StringComparer.Ordinal);
        var outcome = new UploadOutcome();
        var gate = new object();

        async Task Send(VersionFile f)
        {
            var key = prefix + f.Name;
            if (present.TryGetValue(key, out var existing) && existing.Size == f.Size && BundleHash.AreEqual(existing.Md5, f.Md5))
            {
                lock (gate)
                    outcome.Skipped.Add(key);
                onBytes?.Invoke(f.Size);
                onFileDone?.Invoke(key, null);
                return;
            }
            long sent = 0;
            try
            {
                await store.PutAsync(key, f.Path, f.Md5, n => { sent += n; onBytes?.Invoke(n); }, cancel);
                lock (gate)
                    outcome.Uploaded.Add(key);
                onBytes?.Invoke(f.Size - sent);
                onFileDone?.Invoke(key, null);
            }
            catch (Exception ex) when (ex is not OperationCanceledException || !cancel.IsCancellationRequested)
            {
                var reason = Describe(ex);
                lock (gate)
                    outcome.Failed.Add((key, reason));
                onBytes?.Invoke(f.Size - sent);
                onFileDone?.Invoke(key, reason);
            }
        }

        var last = Math.Max(0, files.Count - 2);
        await Parallel.ForEachAsync(files.Take(last), new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, parallel), CancellationToken = cancel },
            async (f, _) => await Send(f));
        foreach (var f in files.Skip(last))
        {
            if (outcome.Failed.Count > 0)
            {
                outcome.HeldBack.Add(prefix + f.Name);
                continue;
            }
            await Send(f);
        }
        outcome.Uploaded.Sort(StringComparer.Ordinal);
        outcome.Skipped.Sort(StringComparer.Ordinal);
        outcome.Failed.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return outcome;
    }

    /// <summary>The versions present in a store ("AOS/n/..." keys), sorted, with the version record that uses each.</summary>
    public static async Task<List<StoredVersion>> ListVersionsAsync(IContentStore store, IReadOnlyList<BaseVersionData>? records, CancellationToken cancel)
    {
        var found = new SortedDictionary<int, StoredVersion>();
        foreach (var o in await store.ListAsync(ContentBuilder.kPLATFORM_FOLDER + "/", false, cancel))
        {
            var parts = o.Key.Split('/');
            if (parts.Length < 3 || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n))
                continue;
            if (!found.TryGetValue(n, out var v))
                found[n] = v = new StoredVersion { VERSION = n, SERVER_NAME = ServerNameOf(n, records) };
            v.FileCount++;
            v.Size += o.Size;
            if (parts.Length == 3 && parts[2] == BundleJsonData.kFILE_NAME)
                v.HasCatalogue = true;
        }
        return found.Values.ToList();
    }

    /// <summary>The name of the version record that downloads this bundle version (highest version code first), or empty.</summary>
    public static string ServerNameOf(int bundleVersion, IReadOnlyList<BaseVersionData>? records) =>
        records?.OrderByDescending(static r => r.VERSION_CODE).FirstOrDefault(r => r.BUNDLE_VERSION == bundleVersion)?.VERSION_NAME ?? "";

    /// <summary>Deletes every object of a version, the catalogue first; answers how many objects went.</summary>
    public static async Task<int> RemoveVersionAsync(IContentStore store, int version, CancellationToken cancel)
    {
        var prefix = VersionPrefix(version);
        var keys = (await store.ListAsync(prefix, false, cancel)).Select(static o => o.Key).ToList();
        var total = keys.Count;
        var catalogue = prefix + BundleJsonData.kFILE_NAME;
        if (keys.Remove(catalogue))
            await store.DeleteAsync(new[] { catalogue }, cancel);
        if (keys.Count > 0)
            await store.DeleteAsync(keys, cancel);
        return total;
    }

    private static string Describe(Exception ex) => ex switch
    {
        Amazon.S3.AmazonS3Exception s3 => $"{s3.ErrorCode ?? s3.StatusCode.ToString()}: {s3.Message}",
        AggregateException { InnerExceptions.Count: 1 } a => Describe(a.InnerException!),
        _ => ex.Message,
    };
}
