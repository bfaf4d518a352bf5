using Velloran.Engine;

namespace Velloran;

public partial class UIAssetDirection
{
    public const int kPANEL_DEPTH = 2500;

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_COMMON_ASSET_DIRECTION, root =>
    {
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        var direction = root.AddComponent<UIAssetDirection>();
        root.AddComponent<EndAnimation>().m_Callback = direction.DisposeObject;
    });
}
