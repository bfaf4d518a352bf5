using Velloran.Engine;

namespace Velloran;

public partial class UITitle
{
    public const int kPANEL_DEPTH = 10;

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_TITLE, root =>
    {
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        var title = root.AddComponent<UITitle>();
        title.m_RootOfBtnTouchToStart = new GameObject("BtnTouchToStart", root.transform);
    });
}
