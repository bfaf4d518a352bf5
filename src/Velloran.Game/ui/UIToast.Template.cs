using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UIToast
{
    public const int kPANEL_DEPTH = 2000;

    public UILabel? m_LabelText;

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_COMMON_TOAST, root =>
    {
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        var toast = root.AddComponent<UIToast>();
        var body = UIBuild.Child(root, "Root", new Vector3(0, -360, 0));
        UIBuild.Quad(body, 560, 80, UIBuild.kNIGHT_DEEP.WithAlpha(0.85f), 0);
        toast.m_LabelText = UIBuild.Label(UIBuild.Child(body, "Label"), "", 30, UIBuild.kCREAM, 1, 520, 60);
        toast.m_RootOfPanel = body;
    });

    partial void ApplyMessage()
    {
        if (m_LabelText is not null) m_LabelText.text = Message;
    }
}
