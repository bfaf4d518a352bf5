namespace Velloran.Engine;

/// <summary>Turns file bytes into assets; shared by the shipped resources and the content bundles.</summary>
public static class AssetDecoder
{
    /// <summary>The extensions tried, in order, when a path is given without one.</summary>
    public static string[] ExtensionsFor(Type t) =>
        t == typeof(TextAsset) ? new[] { ".json", ".txt", ".bytes" }
        : t == typeof(Texture2D) ? new[] { ".png", ".jpg" }
        : t == typeof(AudioClip) ? new[] { ".ogg", ".wav" }
        : t == typeof(UIAtlas) ? new[] { ".asset" }
        : t == typeof(FontAsset) ? new[] { ".ttf", ".otf" }
        : t == typeof(VideoClip) ? new[] { ".mp4", ".webm" }
        : Array.Empty<string>();

    /// <summary>
    /// Decodes bytes read from <paramref name="path"/> as a <typeparamref name="T"/>; null (with a warning)
    /// when they are not one. <paramref name="readSibling"/> reads other files of the same store
    /// (an atlas's sheet picture).
    /// </summary>
    public static T? Decode<T>(string path, byte[] data, Func<string, byte[]?> readSibling) where T : Asset
        => Decode(typeof(T), path, data, readSibling) as T;

    public static Asset? Decode(Type type, string path, byte[] data, Func<string, byte[]?> readSibling)
    {
        string name = System.IO.Path.GetFileNameWithoutExtension(path);
        try
        {
            Asset? asset =
                type == typeof(TextAsset) ? new TextAsset(data)
                : type == typeof(Texture2D) ? Texture2D.Decode(data, name)
                : type == typeof(AudioClip) ? AudioClip.Decode(data, name)
                : type == typeof(FontAsset) ? new FontAsset(data)
                : type == typeof(VideoClip) ? new VideoClip(data)
                : type == typeof(UIAtlas) ? DecodeAtlas(path, data, name, readSibling)
                : null;
            if (asset is null) return null;
            asset.Path = path;
            if (asset.name.Length == 0) asset.name = name;
            return asset;
        }
        catch (Exception ex)
        {
            EngineLog.Warning($"{path} is not a readable {type.Name}: {ex.Message}");
            return null;
        }
    }

    private static UIAtlas DecodeAtlas(string path, byte[] data, string name, Func<string, byte[]?> readSibling)
    {
        var atlas = UIAtlas.Parse(TextAsset.DecodeUtf8(data), name);
        var texPath = atlas.TexturePath.Length > 0 ? atlas.TexturePath : System.IO.Path.ChangeExtension(path, ".png");
        var bytes = readSibling(texPath);
        if (bytes is null && !texPath.Contains('/'))
            bytes = readSibling(System.IO.Path.Combine(System.IO.Path.GetDirectoryName(path) ?? "", texPath).Replace('\\', '/'));
        if (bytes is not null)
        {
            atlas.texture = Texture2D.Decode(bytes, name);
            atlas.texture.Path = texPath;
        }
        else EngineLog.Warning($"Atlas {path}: sheet picture {texPath} is missing");
        return atlas;
    }
}
