using Velloran.Engine;

namespace Velloran;

public partial class UITouchEffect
{
    public const int kPANEL_DEPTH = 3000;

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_COMMON_TOUCH_EFFECT, root =>
    {
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        root.AddComponent<UITouchEffect>();
    });
}
