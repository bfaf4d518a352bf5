using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UIPopUp
{
    public const int kPANEL_DEPTH = 1000;

    public UILabel? m_LabelText;

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_POPUP, root =>
    {
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        var popup = root.AddComponent<UIPopUp>();

        // The dimmer covers the screen and swallows touches meant for what lies below.
        var dim = UIBuild.Child(root, "Dim");
        UIBuild.Quad(dim, UIBuild.kFULL_WIDTH, UIBuild.kFULL_HEIGHT, Color.black.WithAlpha(0.6f), 0);
        UIBuild.TouchArea(dim, UIBuild.kFULL_WIDTH, UIBuild.kFULL_HEIGHT);
        UIBuild.Quad(UIBuild.Child(root, "Frame"), 604, 384, UIBuild.kAMBER, 1);
        UIBuild.Quad(UIBuild.Child(root, "Box"), 600, 380, UIBuild.kNIGHT, 2);
        var label = UIBuild.Label(UIBuild.Child(root, "Message", new Vector3(0, 50, 0)), "", 34, UIBuild.kCREAM, 3, 540, 200);
        label.overflowMethod = UILabel.Overflow.ShrinkContent;
        popup.m_LabelText = label;

        var buttons = UIBuild.Child(root, "Buttons");
        popup.m_ButtonParent = buttons.transform;
        popup.m_ButtonPrefab = Resources.LoadTemplate(Constants.kPREFAB_UI_POPUP_BUTTON);
    });

    partial void ApplyMessage()
    {
        if (m_LabelText is not null) m_LabelText.text = Message;
    }
}
