using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The single entry for loading assets: shipped resources by path, downloaded bundles through
/// the bundle manager, and JSON text files subject to the sheet rule.
/// </summary>
public class ResourceManager : SingletonSceneObject<ResourceManager>
{
    /// <summary>An asset shipped with the application; none (with a warning) when absent or unreadable.</summary>
    public T? LoadResource<T>(string path) where T : Asset
    {
        if (string.IsNullOrEmpty(path)) return null;
        return Resources.Load<T>(path);
    }

    /// <summary>Whether a file (path with extension) ships with the application; asking logs nothing.</summary>
    public bool HasResource(string file) => !string.IsNullOrEmpty(file) && Resources.ReadBytes(file) is not null;

    /// <summary>Text of a shipped text file; none when absent.</summary>
    public string? LoadResourceJson(string path)
        => ApplySheetRule(() => LoadResource<TextAsset>(path)?.text);

    public T? LoadBundle<T>(Enum bundle, string path, string extension) where T : Asset
        => LoadBundle<T>(bundle.ToString(), path, extension);

    /// <summary>An asset of a downloaded content bundle; none unless content comes from the server and the bundle holds it.</summary>
    public T? LoadBundle<T>(string bundle, string path, string extension) where T : Asset
    {
        var setting = AssetBundleSetting.Instance;
        var file = setting.m_BundleResourcePath + path + extension;
        if (setting.m_BundleType != AssetBundleSetting.kBUNDLE_TYPE.Server) return null;
        return BundleManager.Instance.LoadBundleObject<T>(bundle.ToLowerInvariant(), file);
    }

    /// <summary>Whether the downloaded bundle holds <paramref name="path"/> + <paramref name="extension"/>; asking logs nothing.</summary>
    public bool HasBundleFile(string bundle, string path, string extension)
    {
        var setting = AssetBundleSetting.Instance;
        return setting.m_BundleType == AssetBundleSetting.kBUNDLE_TYPE.Server
               && BundleManager.Instance.HasBundleObject(bundle.ToLowerInvariant(), setting.m_BundleResourcePath + path + extension);
    }

    public UIAtlas? LoadBundleAtlas(Enum bundle, string path, string extension) => LoadBundle<UIAtlas>(bundle, path, extension);

    public UIAtlas? LoadBundleAtlas(string bundle, string path, string extension) => LoadBundle<UIAtlas>(bundle, path, extension);

    public string? LoadBundleJson(Enum bundle, string path) => LoadBundleJson(bundle.ToString(), path);

    /// <summary>Text of the file <paramref name="path"/> + ".json" in the bundle; none when absent.</summary>
    public string? LoadBundleJson(string bundle, string path)
        => ApplySheetRule(() => LoadBundle<TextAsset>(bundle, path, ".json")?.text);

    // Authors may read tables from a live spreadsheet; the running game has none, so that
    // source always answers empty text.
    private static string? ApplySheetRule(Func<string?> file)
    {
        const string sheet = "";
        return AssetBundleSetting.Instance.m_SheetType switch
        {
            AssetBundleSetting.kSHEET_TYPE.Always => sheet,
            AssetBundleSetting.kSHEET_TYPE.Possible => sheet.Length > 0 ? sheet : file(),
            _ => file(),
        };
    }

    public override void DisposeObject()
    {
        StopAllCoroutines();
        base.DisposeObject();
    }
}
