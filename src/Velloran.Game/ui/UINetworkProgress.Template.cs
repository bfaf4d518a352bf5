using Velloran.Engine;

namespace Velloran;

public partial class UINetworkProgress
{
    public const int kPANEL_DEPTH = 5000;

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_COMMON_NETWORK_PROGRESS, root =>
    {
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        var progress = root.AddComponent<UINetworkProgress>();
        progress.m_Root = new GameObject("Spinner", root.transform);
    });
}
