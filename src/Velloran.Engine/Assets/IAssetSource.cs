/*
 * Looks up whole files by relative path, in a disk folder or a dictionary in memory. Resources
 * asks its sources in turn and takes the first TryRead that answers true. A miss answers false
 * with an empty array, so callers must test the result, not the data.
 */
namespace Velloran.Engine;

/// <summary>A read-only store of files addressed by relative path with extension ("Scripts/STRING_LOCAL.json").</summary>
public interface IAssetSource
{
    bool TryRead(string path, out byte[] data);
    bool Exists(string path);
}

/// <summary>Files of a folder on disk. Paths may not leave the folder.</summary>
public sealed class FolderAssetSource : IAssetSource
{
    private readonly string m_Root;

    public FolderAssetSource(string root) => m_Root = System.IO.Path.GetFullPath(root);

    public string Root => m_Root;

    private string? Resolve(string path)
    {
        // GetFullPath folds any ".." before the prefix test. The separator added to the root keeps
        // a sibling out: with root /a/res, /a/res2/x does not match.
        var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(m_Root, path));
        return full.StartsWith(m_Root + System.IO.Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    public bool Exists(string path) => Resolve(path) is { } f && File.Exists(f);

    public bool TryRead(string path, out byte[] data)
    {
        data = Array.Empty<byte>();
        var f = Resolve(path);
        if (f is null || !File.Exists(f)) return false;
        // A file can exist and still fail to open; that becomes a warning and a miss, so Resources
        // goes on to its next source.
        try { data = File.ReadAllBytes(f); return true; }
        catch (Exception ex) { EngineLog.Warning($"Could not read {f}: {ex.Message}"); return false; }
    }
}

/// <summary>Files held in memory (tests, generated content).</summary>
public sealed class MemoryAssetSource : IAssetSource
{
    private readonly Dictionary<string, byte[]> m_Files = new(StringComparer.Ordinal);
    /// <summary>
    /// Keeps the caller's array itself, and TryRead hands out that same one; a path added again
    /// replaces the earlier entry.
    /// </summary>
    public void Add(string path, byte[] data) => m_Files[path] = data;
    public void Add(string path, string text) => m_Files[path] = System.Text.Encoding.UTF8.GetBytes(text);
    public bool Exists(string path) => m_Files.ContainsKey(path);
    public bool TryRead(string path, out byte[] data)
    {
        if (m_Files.TryGetValue(path, out var d)) { data = d; return true; }
        data = Array.Empty<byte>();
        return false;
    }
}
