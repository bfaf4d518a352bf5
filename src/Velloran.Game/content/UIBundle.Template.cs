using Velloran.Engine;

namespace Velloran;

public partial class UIBundle
{
    public const int kPANEL_DEPTH = 20;

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_BUNDLE, root =>
    {
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        root.AddComponent<UIBundle>();
    });
}
