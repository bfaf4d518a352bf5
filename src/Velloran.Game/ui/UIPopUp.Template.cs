using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UIPopUp
{
    public const int kPANEL_DEPTH = 1000;
    public const int kWIDTH = 600;
    public const int kHEIGHT = 420;
    public const string kCOMMON_PANEL = "panel_popup";

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_POPUP, root =>
    {
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        var popup = root.AddComponent<UIPopUp>();

        // The dim covers the tallest screen and catches every touch below the popup.
        var dim = UISkin.AddSprite(root, "Dim", UISkin.kWHITE, UISkin.kNIGHT_DIM, 720, 1560, 0);
        dim.type = UISprite.Type.Simple;
        dim.gameObject.AddComponent<BoxCollider>().ResizeToWidget();

        var glow = UISkin.AddSprite(root, "Glow", UISkin.kCIRCLE, UISkin.kAMBER with { a = 0.18f }, 420, 420, 1);
        glow.transform.localPosition = new Vector3(0f, 150f, 0f);

        var bg = UISkin.AddSprite(root, "Panel", UISkin.kPANEL, UISkin.kVIOLET, kWIDTH, kHEIGHT, 2);
        bg.gameObject.AddComponent<BoxCollider>().ResizeToWidget();
        var rim = UISkin.AddSprite(root, "Lantern", UISkin.kCIRCLE, UISkin.kAMBER, 28, 28, 3);
        rim.transform.localPosition = new Vector3(0f, kHEIGHT / 2f - 30f, 0f);
        var divider = UISkin.AddSprite(root, "Divider", UISkin.kWHITE, UISkin.kTEAL with { a = 0.55f }, kWIDTH - 120, 3, 3);
        divider.type = UISprite.Type.Simple;
        divider.transform.localPosition = new Vector3(0f, -62f, 0f);

        var label = UISkin.AddLabel(root, "Message", 30, UISkin.kTEXT, kWIDTH - 80, 200, 4);
        label.transform.localPosition = new Vector3(0f, 48f, 0f);
        label.spacingY = 6;

        var buttons = new GameObject("Buttons", root.transform);
        popup.m_SpriteBG = bg;
        popup.m_LabelText = label;
        popup.m_ButtonParent = buttons.transform;
        popup.m_ButtonPrefab = Resources.LoadTemplate(Constants.kPREFAB_UI_POPUP_BUTTON);
    });
}
