using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The content settings asset, read once from the shipped JSON resource "AssetBundleSetting".
/// Keys are the field names; a missing or unreadable asset gives these defaults.
/// </summary>
public class AssetBundleSetting
{
    public enum kBUNDLE_TYPE
    {
        None = 0,
        Server = 1,
        Local = 2,
    }

    public enum kSHEET_TYPE
    {
        None = 0,
        Always = 1,
        Possible = 2,
    }

    public enum kNAME_TYPE
    {
        DirectoryName = 0,
        FileName = 1,
    }

    public const string kRESOURCE_PATH = "AssetBundleSetting";

    private static AssetBundleSetting? s_Instance;

    static AssetBundleSetting() => Singletons.OnReset(static () => s_Instance = null);

    /// <summary>Where assets come from; the running game reads downloaded bundles.</summary>
    public kBUNDLE_TYPE m_BundleType = kBUNDLE_TYPE.Server;
    public kSHEET_TYPE m_SheetType = kSHEET_TYPE.None;
    public string m_BundleResourcePath = "Assets/Editor Default Resources/BundleResources/";
    public string m_OutPutPath = "Assets/AssetBundles/";

    public static AssetBundleSetting Instance => s_Instance ??= Load();

    private static AssetBundleSetting Load()
    {
        var text = Resources.Load<TextAsset>(kRESOURCE_PATH)?.text;
        if (string.IsNullOrWhiteSpace(text)) return new AssetBundleSetting();
        var setting = JsonRecord.ParseObject<AssetBundleSetting>(text, out var error);
        if (error is not null) SDebug.LogWarning($"{kRESOURCE_PATH}: {error}; defaults kept where it does not match");
        return setting;
    }
}
