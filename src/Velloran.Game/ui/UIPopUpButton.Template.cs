using Velloran.Engine;

namespace Velloran;

public partial class UIPopUpButton
{
    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_POPUP_BUTTON, root =>
    {
        root.AddComponent<UIPopUpButton>();
    });
}
