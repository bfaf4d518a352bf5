namespace Velloran.Engine;

/// <summary>
/// The resources shipped with the application: templates registered by code and files from
/// the shipped sources, loaded by path without extension. Loaded assets are cached until
/// <see cref="UnloadUnusedAssets"/>.
/// </summary>
public static class Resources
{
    private static readonly List<IAssetSource> s_Sources = new();
    private static readonly Dictionary<(Type, string), Asset?> s_Cache = new();

    public static void AddSource(IAssetSource source) => s_Sources.Add(source);
    public static void ClearSources() { s_Sources.Clear(); s_Cache.Clear(); }
    public static IReadOnlyList<IAssetSource> Sources => s_Sources;

    public static Template? LoadTemplate(string path)
    {
        var t = TemplateRegistry.Get(path);
        if (t is null) EngineLog.WarningOnce("template:" + path, $"No template at {path}");
        return t;
    }

    public static T? Load<T>(string path) where T : Asset => Load(typeof(T), path) as T;

    public static Asset? Load(Type type, string path)
    {
        if (type == typeof(Template)) return LoadTemplate(path);
        if (s_Cache.TryGetValue((type, path), out var cached)) return cached;
        Asset? asset = null;
        foreach (var ext in CandidateExtensions(type, path))
        {
            var file = path + ext;
            var bytes = ReadBytes(file);
            if (bytes is null) continue;
            asset = AssetDecoder.Decode(type, file, bytes, ReadBytes);
            if (asset is not null) break;
        }
        if (asset is null) EngineLog.WarningOnce($"res:{type.Name}:{path}", $"Resource {path} ({type.Name}) not found");
        s_Cache[(type, path)] = asset;
        return asset;
    }

    private static IEnumerable<string> CandidateExtensions(Type type, string path)
    {
        var exts = AssetDecoder.ExtensionsFor(type);
        var own = System.IO.Path.GetExtension(path);
        if (own.Length > 0 && exts.Contains(own, StringComparer.OrdinalIgnoreCase)) yield return "";
        foreach (var e in exts) yield return e;
    }

    /// <summary>Raw bytes of a shipped file (path with extension), from the first source that has it.</summary>
    public static byte[]? ReadBytes(string file)
    {
        foreach (var s in s_Sources)
            if (s.TryRead(file, out var data)) return data;
        return null;
    }

    /// <summary>Forgets cached assets; whatever still holds one keeps it alive.</summary>
    public static void UnloadUnusedAssets()
    {
        s_Cache.Clear();
        UnloadRequested?.Invoke();
    }

    /// <summary>Hosts listen to release GPU copies nothing references any more.</summary>
    public static event Action? UnloadRequested;
}
