using Velloran.Engine;

namespace Velloran;

public partial class UIPopUp
{
    public const int kPANEL_DEPTH = 1000;

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_POPUP, root =>
    {
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        var popup = root.AddComponent<UIPopUp>();
        var buttons = new GameObject("Buttons", root.transform);
        popup.m_ButtonParent = buttons.transform;
        popup.m_ButtonPrefab = Resources.LoadTemplate(Constants.kPREFAB_UI_POPUP_BUTTON);
    });
}
