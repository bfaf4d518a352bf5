using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UIInputNamePopup
{
    public const int kPANEL_DEPTH = 900;
    public const int kWIDTH = 620;
    public const int kHEIGHT = 460;
    public const int kSTRING_TITLE = 10047;
    public const int kSTRING_PLACEHOLDER = 10048;
    public const int kSTRING_CONFIRM = 1000;

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_POPUP_INPUT_NAME_POPUP, root =>
    {
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        var popup = root.AddComponent<UIInputNamePopup>();
        PopupFocus.AddToLayer(popup, 30);
        var text = TextManager.Instance;

        UISkin.AddDim(root);
        var panel = UISkin.AddSprite(root, "Panel", UISkin.kPANEL, UISkin.kVIOLET, kWIDTH, kHEIGHT, 2);
        UISkin.Apply(panel, UIPopUp.kCOMMON_PANEL, UISkin.kPANEL, UISkin.kVIOLET);
        panel.SetDimensions(kWIDTH, kHEIGHT);
        panel.gameObject.AddComponent<BoxCollider>().ResizeToWidget();
        var lamp = UISkin.AddSprite(root, "Lantern", UISkin.kCIRCLE, UISkin.kAMBER, 28, 28, 3);
        lamp.transform.localPosition = new Vector3(0f, kHEIGHT / 2f - 34f, 0f);

        var title = UISkin.AddLabel(root, "Title", 34, UISkin.kAMBER, kWIDTH - 80, 56, 4);
        title.transform.localPosition = new Vector3(0f, 130f, 0f);
        title.text = text.GetLocalText(kSTRING_TITLE);

        // The field: a dark rounded box; a click selects it, typing fills it, Enter confirms.
        var field = new GameObject("Input", root.transform);
        field.transform.localPosition = new Vector3(0f, 20f, 0f);
        var box = UISkin.AddSprite(field, "Box", UISkin.kBUTTON, UISkin.kNIGHT, 460, 84, 4);
        box.gameObject.AddComponent<BoxCollider>().ResizeToWidget();
        var value = UISkin.AddLabel(field, "Value", 34, UISkin.kTEXT, 420, 56, 5);
        var input = box.gameObject.AddComponent<UIInput>();
        input.label = value;
        input.defaultText = text.GetLocalText(kSTRING_PLACEHOLDER);
        popup.m_Input = input;

        var confirm = new GameObject("BtnConfirm", root.transform);
        confirm.transform.localPosition = new Vector3(0f, -130f, 0f);
        var bt = UISkin.AddSprite(confirm, "Background", UISkin.kBUTTON, UISkin.kAMBER_DEEP, 300, 88, 5);
        UISkin.Apply(bt, "bt_red", UISkin.kBUTTON, UISkin.kAMBER_DEEP);
        bt.SetDimensions(300, 88);
        bt.gameObject.AddComponent<BoxCollider>().ResizeToWidget();
        bt.gameObject.AddComponent<UIButton>().onClick.Add(popup.OnTouchConfirm);
        UISkin.AddLabel(confirm, "Label", 32, UISkin.kTEXT, 260, 56, 6).text = text.GetLocalText(kSTRING_CONFIRM);
    });
}
