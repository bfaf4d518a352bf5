using Velloran.Engine;
using Velloran.Shared.Bundles;

namespace Velloran;

/// <summary>
/// One content bundle opened from the cache. Assets are decoded on first request and handed out
/// again while anything still uses them; one nobody holds any more goes at the next collection
/// (screens closing ask for one) and is decoded again when next asked for. A bundle stays open
/// for the whole session, so holding every asset it ever gave out would keep every picture a
/// player has passed.
/// </summary>
public sealed class AssetBundle
{
    private readonly BundleReader m_Reader;
    // Null for an asset known to be absent or unreadable, so it is not looked for again.
    private readonly Dictionary<(Type, string), WeakReference<Asset>?> m_Objects = new();

    internal AssetBundle(string name, string hash, BundleReader reader)
    {
        this.name = name;
        Hash = hash;
        m_Reader = reader;
    }

    public string name { get; }

    public string Hash { get; }

    public bool IsUnloaded { get; private set; }

    public IEnumerable<string> GetAllAssetNames() => IsUnloaded ? Enumerable.Empty<string>() : m_Reader.Entries.Select(static e => e.Name);

    public bool Contains(string assetName) => !IsUnloaded && m_Reader.Contains(assetName);

    /// <summary>The asset <paramref name="assetName"/> (path with extension) as a <typeparamref name="T"/>; none when absent or unreadable.</summary>
    public T? LoadAsset<T>(string assetName) where T : Asset => LoadAsset(typeof(T), assetName) as T;

    public Asset? LoadAsset(Type type, string assetName)
    {
        if (IsUnloaded || string.IsNullOrEmpty(assetName)) return null;
        if (m_Objects.TryGetValue((type, assetName), out var cached))
        {
            if (cached is null) return null;
            if (cached.TryGetTarget(out var alive)) return alive;
        }
        Asset? asset = null;
        var bytes = ReadBytes(assetName);
        if (bytes is not null) asset = AssetDecoder.Decode(type, assetName, bytes, ReadSibling);
        m_Objects[(type, assetName)] = asset is null ? null : new WeakReference<Asset>(asset);
        return asset;
    }

    /// <summary>Raw bytes of an asset; none when absent or damaged.</summary>
    public byte[]? ReadBytes(string assetName)
    {
        if (IsUnloaded) return null;
        try
        {
            return m_Reader.TryReadAllBytes(assetName);
        }
        catch (BundleFormatException ex)
        {
            SDebug.LogWarningOnce($"bundle-asset:{name}:{assetName}", $"Bundle {name}: {assetName} is damaged: {ex.Message}");
            return null;
        }
        catch (IOException ex)
        {
            SDebug.LogWarningOnce($"bundle-asset:{name}:{assetName}", $"Bundle {name}: {assetName} cannot be read: {ex.Message}");
            return null;
        }
    }

    // An atlas names its sheet by resource path; inside a bundle that path carries the prefix.
    private byte[]? ReadSibling(string path)
        => ReadBytes(path) ?? ReadBytes(AssetBundleSetting.Instance.m_BundleResourcePath + path);

    /// <summary>Closes the bundle; with <paramref name="unloadAllLoadedObjects"/> the decoded assets are dropped too.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsUnloaded) return;
        IsUnloaded = true;
        if (unloadAllLoadedObjects) m_Objects.Clear();
        m_Reader.Dispose();
    }
}
