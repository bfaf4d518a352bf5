using Velloran.Engine;

namespace Velloran;

/// <summary>
/// Stand-in until bundle download and loading exist: no bundle is ever loaded, so every
/// lookup answers none.
/// </summary>
public class BundleManager : SingletonSceneObject<BundleManager>
{
    public T? LoadBundleObject<T>(string bundleName, string assetName) where T : Asset
    {
        SDebug.LogWarningOnce($"bundle:{bundleName}:{assetName}", $"Bundle {bundleName} is not loaded; {assetName} unavailable");
        return null;
    }
}
