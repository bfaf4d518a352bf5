using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UIPopUp
{
    public const int kPANEL_DEPTH = 1000;
    // Depth between two stacked popups: more than the few widget depths one popup uses.
    public const int kSTACK_STEP = 20;
    public const int kWIDTH = 600;
    public const int kHEIGHT = 420;
    public const int kMESSAGE_FONT_SIZE = 30;
    // The message's room at the smallest: the panel only grows when a scaled message needs more.
    public const int kMESSAGE_HEIGHT = 200;
    public const string kCOMMON_PANEL = "panel_popup";

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_POPUP, root =>
    {
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        var popup = root.AddComponent<UIPopUp>();

        // The dim covers the tallest screen and catches every touch below the popup.
        popup.m_Dim = UIBuild.Dim(root);

        var bg = UIBuild.DrawnSprite(root, "Panel", UISkin.kPANEL, UIPalette.kVIOLET, kWIDTH, kHEIGHT, 2);
        bg.gameObject.AddComponent<BoxCollider>().ResizeToWidget();
        // A small lantern with its halo crowns the panel.
        var halo = UIBuild.DrawnSprite(root, "Halo", UISkin.kCIRCLE, UIPalette.kAMBER with { a = 0.22f }, 84, 84, 3);
        halo.transform.localPosition = new Vector3(0f, kHEIGHT / 2f - 30f, 0f);
        var lantern = UIBuild.DrawnSprite(root, "Lantern", UISkin.kCIRCLE, UIPalette.kAMBER, 26, 26, 4);
        lantern.transform.localPosition = halo.transform.localPosition;

        var label = UIBuild.PlainLabel(root, "Message", kMESSAGE_FONT_SIZE, UIPalette.kTEXT, kWIDTH - 80, kMESSAGE_HEIGHT, 5);
        label.transform.localPosition = new Vector3(0f, 48f, 0f);
        label.spacingY = 6;

        var buttons = new GameObject("Buttons", root.transform);
        popup.m_SpriteBG = bg;
        popup.m_Halo = halo.transform;
        popup.m_Lantern = lantern.transform;
        popup.m_LabelText = label;
        popup.m_ButtonParent = buttons.transform;
        popup.m_ButtonPrefab = Resources.LoadTemplate(Constants.kPREFAB_UI_POPUP_BUTTON);
        // Above the buttons (depth 10, their labels 11).
        // The common popup sets its own contrast as it opens (its panel's look is chosen then).
        popup.m_Focus = PopupFocus.Add(root, 14, () => popup.IsFront, appliesLook: false);
    });
}
