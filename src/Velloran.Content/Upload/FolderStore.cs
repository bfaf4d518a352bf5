using Velloran.Shared.Bundles;

namespace Velloran.Content.Upload;

/// <summary>A store that is a folder (the embedded content server's, or one behind a static web host).</summary>
public sealed class FolderStore : IContentStore
{
    private readonly string m_Root;

    public FolderStore(string root)
    {
        m_Root = Path.GetFullPath(root);
    }

    public string Description => m_Root;

    public Task<IReadOnlyList<StoreObject>> ListAsync(string prefix, bool withHashes, CancellationToken cancel)
    {
        var list = new List<StoreObject>();
        if (Directory.Exists(m_Root))
        {
            // Only the folder the prefix names needs walking.
            var slash = prefix.LastIndexOf('/');
            var start = slash < 0 ? m_Root : Path.Combine(m_Root, prefix[..slash]);
            if (Directory.Exists(start))
            {
                foreach (var full in Directory.EnumerateFiles(start, "*", SearchOption.AllDirectories))
                {
                    cancel.ThrowIfCancellationRequested();
                    var key = Path.GetRelativePath(m_Root, full).Replace('\\', '/');
                    if (!key.StartsWith(prefix, StringComparison.Ordinal) || IsHidden(key))
                        continue;
                    var info = new FileInfo(full);
                    list.Add(new StoreObject(key, info.Length, withHashes ? BundleHash.ComputeFile(full) : null));
                }
            }
        }
        list.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return Task.FromResult<IReadOnlyList<StoreObject>>(list);
    }

    public async Task PutAsync(string key, string file, string md5, Action<long>? onBytes, CancellationToken cancel)
    {
        var target = PathOf(key);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        // A reader of the store sees the old file or the new one, never half of one.
        var partial = Path.Combine(Path.GetDirectoryName(target)!, $".{Path.GetFileName(target)}.partial-{Guid.NewGuid():N}");
        try
        {
            await using (var source = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, true))
            await using (var dest = new FileStream(partial, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16, true))
            {
                var buffer = new byte[1 << 16];
                int n;
                while ((n = await source.ReadAsync(buffer, cancel)) > 0)
                {
                    await dest.WriteAsync(buffer.AsMemory(0, n), cancel);
                    onBytes?.Invoke(n);
                }
                await dest.FlushAsync(cancel);
            }
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(partial, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            var stored = BundleHash.ComputeFile(partial);
            if (!BundleHash.AreEqual(stored, md5))
                throw new IOException($"the copy of '{file}' does not match it (MD5 {stored}, expected {md5}); the file changed during the upload");
            File.Move(partial, target, true);
        }
        finally
        {
            if (File.Exists(partial))
                File.Delete(partial);
        }
    }

    public Task DeleteAsync(IReadOnlyList<string> keys, CancellationToken cancel)
    {
        var folders = new HashSet<string>(StringComparer.Ordinal);
        foreach (var key in keys)
        {
            cancel.ThrowIfCancellationRequested();
            var path = PathOf(key);
            if (File.Exists(path))
                File.Delete(path);
            folders.Add(Path.GetDirectoryName(path)!);
        }
        // Remove folders left empty, deepest first, never the root.
        foreach (var dir in folders.OrderByDescending(static d => d.Length))
        {
            for (var d = dir; d.Length > m_Root.Length && Directory.Exists(d) && !Directory.EnumerateFileSystemEntries(d).Any(); d = Path.GetDirectoryName(d)!)
                Directory.Delete(d);
        }
        return Task.CompletedTask;
    }

    public void Dispose()
    {
    }

    private string PathOf(string key)
    {
        if (BundleAddress.ValidateAssetName(key) is { } problem)
            throw new ArgumentException($"'{key}' cannot be a store key: {problem}.");
        var full = Path.GetFullPath(Path.Combine(m_Root, key));
        if (!full.StartsWith(m_Root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ArgumentException($"'{key}' lies outside the store.");
        return full;
    }

    private static bool IsHidden(string key) => key.Split('/').Any(static p => p.StartsWith('.'));
}
