using Velloran.Content.Build;
using Velloran.Game.Tests.Content;
using Velloran.Shared.Bundles;

namespace Velloran.Game.Tests.EndToEnd;

/// <summary>
/// The sample content built once per test run by the content tool's own build code, laid out
/// as the app ships it: "Resources/shipped.bundle", the served version "content/AOS/1/", and
/// the server tables taken out of that version's "scripts" bundle as the embedded backend does.
/// </summary>
public sealed class BuiltContent
{
    public const int kVERSION = 1;

    private static readonly Lazy<BuiltContent> s_Built = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The folder the app would run from: shipped resources and content beside it.</summary>
    public string Root { get; }
    public string VersionDir => Path.Combine(Root, "content", "AOS", kVERSION.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public string TablesDir => Path.Combine(Root, "tables");
    public string PlatformDataFile => Path.Combine(TestContentVersion.RepoContent, "server", "platform.json");
    /// <summary>Bundle names of the version, with their hashes from the manifest.</summary>
    public IReadOnlyDictionary<string, string> Hashes { get; }

    private BuiltContent(string root, IReadOnlyDictionary<string, string> hashes)
    {
        Root = root;
        Hashes = hashes;
    }

    public static BuiltContent Get() => s_Built.Value;

    private static BuiltContent Build()
    {
        var root = Path.Combine(Path.GetTempPath(), $"velloran-e2e-content-{Environment.ProcessId}");
        if (Directory.Exists(root)) Directory.Delete(root, true);
        Directory.CreateDirectory(root);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
        var result = ContentBuilder.Build(new BuildOptions
        {
            ContentRoot = TestContentVersion.RepoContent,
            Version = kVERSION,
            OutRoot = Path.Combine(root, "content"),
            ShippedOut = Path.Combine(root, "Resources"),
        });
        var built = new BuiltContent(root, result.Bundles.ToDictionary(b => b.Name, b => b.Hash, StringComparer.Ordinal));
        ExtractTables(Path.Combine(built.VersionDir, "scripts"), built.TablesDir);
        return built;
    }

    private static void ExtractTables(string scriptsBundle, string into)
    {
        Directory.CreateDirectory(into);
        using var reader = BundleReader.Open(scriptsBundle);
        const string prefix = BundleAddress.kDEFAULT_RESOURCE_PATH + "Scripts/";
        foreach (var entry in reader.Entries)
        {
            if (!entry.Name.StartsWith(prefix, StringComparison.Ordinal)) continue;
            var rest = entry.Name[prefix.Length..];
            if (rest.Contains('/') || !rest.EndsWith(".json", StringComparison.Ordinal)) continue;
            File.WriteAllBytes(Path.Combine(into, rest), reader.ReadAllBytes(entry));
        }
    }

    /// <summary>
    /// A content folder of the test's own ("AOS/1/" of links to the built files): a test may
    /// take a file away from its server without touching the others'.
    /// </summary>
    public void LinkVersionInto(string contentDir)
    {
        var dir = Path.Combine(contentDir, "AOS", kVERSION.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Directory.CreateDirectory(dir);
        foreach (var file in Directory.GetFiles(VersionDir))
            File.CreateSymbolicLink(Path.Combine(dir, Path.GetFileName(file)), file);
    }
}
