using Velloran.Engine;
using Velloran.Shared.Bundles;

namespace Velloran;

/// <summary>
/// The versioned bundle cache on disk: one file per bundle name and content hash, under the
/// cache folder ("bundles/{name}/{hash}"). A copy is only ever stored after its bytes were
/// checked against the hash, and checked again when it is opened, so a copy damaged on disk
/// reads as missing rather than as content.
/// </summary>
public sealed class BundleCache
{
    public const string kFOLDER = "bundles";
    private const string kSUFFIX = ".bundle";

    private static BundleCache? s_Instance;
    private static string? s_RootOverride;

    static BundleCache() => Singletons.OnReset(static () => s_Instance = null);

    private readonly string m_Root;

    public BundleCache(string root) => m_Root = Path.GetFullPath(root);

    /// <summary>The cache of this installation; a test or a tool may point it elsewhere first.</summary>
    public static BundleCache Instance => s_Instance ??= new BundleCache(s_RootOverride ?? Path.Combine(AppPaths.CacheDir, kFOLDER));

    /// <summary>Uses <paramref name="root"/> (none: the user's cache folder) from the next access on.</summary>
    public static void UseFolder(string? root)
    {
        s_RootOverride = string.IsNullOrEmpty(root) ? null : root;
        s_Instance = null;
    }

    public string Root => m_Root;

    private int m_StoreCount;

    /// <summary>How many copies this cache has stored (each one a bundle that came over the network).</summary>
    public int StoreCount => Volatile.Read(ref m_StoreCount);

    /// <summary>The disk cache needs no warm-up; a packet still asks, as a slower cache would need it.</summary>
    public bool IsReady => true;

    /// <summary>
    /// Bundle names come from a downloaded manifest, so they are checked before they become
    /// part of a path: lower-case letters, digits, '_', '-' and '.', not a dot name.
    /// </summary>
    public static bool IsValidName(string? name)
        => !string.IsNullOrEmpty(name) && name.Length <= 128 && name != "." && name != ".."
           && name.All(static c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '_' or '-' or '.');

    private string? PathOf(string name, string hash)
    {
        if (!IsValidName(name) || !BundleHash.IsWellFormed(hash)) return null;
        return Path.Combine(m_Root, name, hash.ToLowerInvariant() + kSUFFIX);
    }

    /// <summary>Whether a copy of <paramref name="name"/> with <paramref name="hash"/> is stored.</summary>
    public bool IsCached(string name, string hash) => PathOf(name, hash) is { } path && File.Exists(path);

    /// <summary>The hashes stored for a bundle name.</summary>
    public IReadOnlyList<string> GetCachedVersions(string name)
    {
        if (!IsValidName(name)) return Array.Empty<string>();
        var dir = Path.Combine(m_Root, name);
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        return Directory.GetFiles(dir, "*" + kSUFFIX).Select(static f => Path.GetFileNameWithoutExtension(f)).Where(BundleHash.IsWellFormed).ToList();
    }

    /// <summary>
    /// Stores downloaded bytes. Null when stored; otherwise why not (bytes that are not the
    /// announced bundle, a bad name, a disk failure), and nothing is left behind.
    /// </summary>
    public string? Store(string name, string hash, byte[] bytes)
    {
        var writer = BeginStore(name, hash, out var error);
        if (writer is null) return error;
        using (writer)
        {
            try
            {
                writer.Write(bytes);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return $"bundle '{name}' could not be stored: {ex.Message}";
            }
            return writer.Commit();
        }
    }

    /// <summary>
    /// Starts storing a bundle whose bytes are still to come; none (with the reason) for a
    /// name or hash that cannot be a cache entry.
    /// </summary>
    public BundleCacheWriter? BeginStore(string name, string hash, out string? error)
    {
        var path = PathOf(name, hash);
        if (path is null) { error = $"bundle '{name}' has an unusable name or hash"; return null; }
        error = null;
        return new BundleCacheWriter(path, name, hash, () => Interlocked.Increment(ref m_StoreCount));
    }

    /// <summary>
    /// Opens a stored copy after checking its bytes against its hash. Null (with the reason)
    /// when it is missing, damaged or not a readable archive.
    /// </summary>
    public AssetBundle? Open(string name, string hash, out string? error) => Open(name, hash, true, out error);

    /// <summary>
    /// Opens a copy this process has just stored through a <see cref="BundleCacheWriter"/>: its
    /// bytes went through the hash on their way in, so they are not read a second time for it.
    /// </summary>
    internal AssetBundle? OpenJustStored(string name, string hash, out string? error) => Open(name, hash, false, out error);

    private AssetBundle? Open(string name, string hash, bool checkHash, out string? error)
    {
        var path = PathOf(name, hash);
        if (path is null) { error = $"bundle '{name}' has an unusable name or hash"; return null; }
        if (!File.Exists(path)) { error = $"bundle '{name}' ({hash}) is not in the cache"; return null; }
        BundleReader? reader = null;
        try
        {
            if (checkHash)
            {
                var actual = BundleHash.ComputeFile(path);
                if (!BundleHash.AreEqual(actual, hash)) { error = $"the cached copy of bundle '{name}' is damaged (hash {actual})"; return null; }
            }
            reader = BundleReader.Open(path);
            error = null;
            return new AssetBundle(name, hash, reader);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or BundleFormatException)
        {
            reader?.Dispose();
            error = $"the cached copy of bundle '{name}' cannot be read: {ex.Message}";
            return null;
        }
    }

    /// <summary>Removes every stored version of a bundle name.</summary>
    public void ClearAllCachedVersions(string name)
    {
        if (!IsValidName(name)) return;
        var dir = Path.Combine(m_Root, name);
        try
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A copy that cannot be removed is still checked against its hash when opened.
            SDebug.LogWarning($"Bundle cache: cannot clear '{name}': {ex.Message}");
        }
    }
}
