using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UIPopUpButton
{
    public UILabel? m_ButtonLabelText;
    public UITexture? m_ButtonSprite;

    private static readonly Color[] s_LookColors = { UIBuild.kVIOLET, UIBuild.kAMBER };
    private static readonly Color[] s_LabelColors = { UIBuild.kCREAM, UIBuild.kNIGHT_DEEP };

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_POPUP_BUTTON, root =>
    {
        var button = root.AddComponent<UIPopUpButton>();
        button.m_ButtonSprite = UIBuild.Quad(root, 220, 76, UIBuild.kAMBER, 4);
        UIBuild.TouchArea(root, 220, 76);
        root.AddComponent<UIButton>().onClick.Add(button.OnTouchButton);
        button.m_ButtonLabelText = UIBuild.Label(UIBuild.Child(root, "Label"), "", 32, UIBuild.kNIGHT_DEEP, 5, 200, 60);
    });

    partial void ApplyLook()
    {
        int look = Math.Clamp(Look, 0, s_LookColors.Length - 1);
        if (m_ButtonSprite is not null) m_ButtonSprite.color = s_LookColors[look];
        if (m_ButtonLabelText is not null)
        {
            m_ButtonLabelText.text = Label;
            m_ButtonLabelText.color = s_LabelColors[look];
        }
    }
}
