using Velloran.Engine;

namespace Velloran;

/// <summary>
/// Loading for the story layers through the content switch: the shipped resources at the path,
/// or the named bundle at the path with its extension. A missing asset shows nothing and is
/// logged once per name.
/// </summary>
public static class VNAssets
{
    public static TAsset? Load<TAsset>(string bundle, string path, string extension) where TAsset : Asset
    {
        if (string.IsNullOrEmpty(path))
            return null;
        TAsset? asset;
        try
        {
            asset = VNTools.ResourcePath == VNTools.kRESOURCE_PATH.ResourcesFolder
                ? ResourceManager.Instance.LoadResource<TAsset>(path)
                : ResourceManager.Instance.LoadBundle<TAsset>(bundle, path, extension);
        }
        catch (Exception ex)
        {
            // A damaged file must not take the row down; it is shown as missing.
            EngineLog.WarningOnce($"vn:bad:{bundle}:{path}", $"Story asset {path} ({bundle}) could not be read: {ex.Message}");
            return null;
        }
        // The shipped-resource loader reports its own misses.
        if (asset is null && VNTools.ResourcePath != VNTools.kRESOURCE_PATH.ResourcesFolder)
            EngineLog.WarningOnce($"vn:missing:{bundle}:{path}", $"Story asset {path} ({typeof(TAsset).Name}, bundle {bundle}) not found; nothing shown");
        return asset;
    }
}
