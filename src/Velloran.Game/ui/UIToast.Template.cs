using Velloran.Engine;

namespace Velloran;

public partial class UIToast
{
    public const int kPANEL_DEPTH = 2000;

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_COMMON_TOAST, root =>
    {
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        var toast = root.AddComponent<UIToast>();
        var body = new GameObject("Root", root.transform);
        toast.m_RootOfPanel = body;
    });
}
