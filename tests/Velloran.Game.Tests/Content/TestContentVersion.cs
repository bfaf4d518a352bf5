using Velloran.Shared.Bundles;

namespace Velloran.Game.Tests.Content;

/// <summary>
/// Writes one bundle version folder as the content tools lay it out ("AOS/{n}/": catalogue,
/// manifest bundle, content bundles), from the repository's real tables and texts for the
/// "scripts" bundle and small generated assets for the others.
/// </summary>
public static class TestContentVersion
{
    public static readonly string[] kBUNDLES =
        { "atlas", "bg", "character", "scripts", "lobby", "lobbycharacter", "mission", "bgm", "titlecharacter", "sfx", "illust", "screeneffect" };

    public const string kPROBE_ASSET = BundleAddress.kDEFAULT_RESOURCE_PATH + "Probe/probe.txt";

    // The build output may live outside the tree (a private artifacts folder): this source
    // file's own place finds the repository too.
    public static string RepoContent => ShippedResources.FindContentFolder(AppContext.BaseDirectory)
        ?? ShippedResources.FindContentFolder(Path.GetDirectoryName(SourceFile())!)
        ?? throw new InvalidOperationException("the repository's content folder was not found");

    private static string SourceFile([System.Runtime.CompilerServices.CallerFilePath] string path = "") => path;

    /// <summary>Writes the version and answers each bundle's hash by name.</summary>
    public static Dictionary<string, string> Write(string contentDir, int version, IReadOnlyList<string>? names = null, int padding = 48_000, string salt = "")
    {
        names ??= kBUNDLES;
        var dir = Path.Combine(contentDir, "AOS", version.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Directory.CreateDirectory(dir);
        var manifest = new BundleManifestData();
        var catalogue = new BundleJsonData { MANIFEST_NAME = BundleManifestData.kDEFAULT_BUNDLE_NAME };
        var hashes = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var name in names)
        {
            var writer = new BundleWriter();
            writer.Add(kPROBE_ASSET, $"bundle {name} of version {version}{salt}");
            var filler = new byte[padding];
            new Random(name.GetHashCode(StringComparison.Ordinal) & 0x7fff).NextBytes(filler);
            writer.Add(BundleAddress.kDEFAULT_RESOURCE_PATH + "Probe/filler.bytes", filler);
            if (name == "scripts")
            {
                var scripts = Path.Combine(RepoContent, "Scripts");
                foreach (var file in Directory.GetFiles(scripts, "*.json", SearchOption.AllDirectories))
                {
                    var rel = Path.GetRelativePath(scripts, file).Replace('\\', '/');
                    writer.AddFile(BundleAddress.kDEFAULT_RESOURCE_PATH + "Scripts/" + rel, file);
                }
            }
            var path = Path.Combine(dir, name);
            writer.WriteToFile(path);
            var hash = BundleHash.ComputeFile(path);
            hashes[name] = hash;
            var size = new FileInfo(path).Length;
            manifest.BUNDLES.Add(new BundleManifestEntry { NAME = name, HASH = hash, SIZE = size });
            catalogue.BUNDLE_SIZE[name] = size;
            catalogue.TOTAL_SIZE += size;
        }
        var manifestWriter = new BundleWriter();
        manifestWriter.Add(BundleManifestData.kASSET_NAME, manifest.ToJson());
        var manifestPath = Path.Combine(dir, BundleManifestData.kDEFAULT_BUNDLE_NAME);
        manifestWriter.WriteToFile(manifestPath);
        catalogue.HASH = BundleHash.ComputeFile(manifestPath);
        File.WriteAllText(Path.Combine(dir, BundleJsonData.kFILE_NAME), catalogue.ToJson());
        return hashes;
    }
}
