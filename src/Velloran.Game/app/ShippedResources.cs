using Velloran.Engine;
using Velloran.Shared.Bundles;

namespace Velloran;

/// <summary>
/// Finds and mounts the resources shipped with the application: the built archive beside the
/// program ("Resources/shipped.bundle"), or, when running from a source tree without one, the
/// content sources themselves (so tools and tests work before a content build).
/// </summary>
public static class ShippedResources
{
    public const string kARCHIVE = "Resources/shipped.bundle";

    /// <summary>Mounts the first shipped source found; returns a description of it, or null when none exists.</summary>
    public static string? Mount(string? baseDir = null)
    {
        baseDir ??= AppContext.BaseDirectory;
        var archive = Path.Combine(baseDir, kARCHIVE);
        if (File.Exists(archive))
        {
            try
            {
                var source = new BundleAssetSource(BundleReader.Open(archive));
                Resources.AddSource(source);
                return archive;
            }
            catch (BundleFormatException ex)
            {
                EngineLog.Error($"Shipped resources {archive} cannot be read: {ex.Message}");
            }
        }
        var content = FindContentFolder(baseDir);
        if (content is null) return null;
        Resources.AddSource(new FolderAssetSource(Path.Combine(content, "shipped")));
        Resources.AddSource(new PrefixedFolderSource("Fonts/", Path.Combine(content, "fonts")));
        return Path.Combine(content, "shipped");
    }

    /// <summary>The repository's content folder, searched upwards from a folder.</summary>
    public static string? FindContentFolder(string from)
    {
        for (var dir = new DirectoryInfo(from); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "shipped"))) return candidate;
        }
        return null;
    }

    /// <summary>A folder mounted under a path prefix ("Fonts/x.ttf" → folder/x.ttf).</summary>
    private sealed class PrefixedFolderSource : IAssetSource
    {
        private readonly string m_Prefix;
        private readonly FolderAssetSource m_Folder;

        public PrefixedFolderSource(string prefix, string folder)
        {
            m_Prefix = prefix;
            m_Folder = new FolderAssetSource(folder);
        }

        public bool Exists(string path) => path.StartsWith(m_Prefix, StringComparison.Ordinal) && m_Folder.Exists(path[m_Prefix.Length..]);

        public bool TryRead(string path, out byte[] data)
        {
            data = Array.Empty<byte>();
            return path.StartsWith(m_Prefix, StringComparison.Ordinal) && m_Folder.TryRead(path[m_Prefix.Length..], out data);
        }
    }
}
