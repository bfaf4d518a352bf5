using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UIPermissionPopup
{
    public const int kPANEL_DEPTH = 900;
    public const int kWIDTH = 620;
    public const int kHEIGHT = 560;

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_COMMON_PERMISSION_POPUP, root =>
    {
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        var popup = root.AddComponent<UIPermissionPopup>();
        PopupFocus.AddToLayer(popup, 30);
        var text = TextManager.Instance;

        UISkin.AddDim(root);
        var panel = UISkin.AddSprite(root, "Panel", UISkin.kPANEL, UISkin.kVIOLET, kWIDTH, kHEIGHT, 2);
        panel.gameObject.AddComponent<BoxCollider>().ResizeToWidget();
        UISkin.Apply(panel, UIPopUp.kCOMMON_PANEL, UISkin.kPANEL, UISkin.kVIOLET);
        var lamp = UISkin.AddSprite(root, "Lantern", UISkin.kCIRCLE, UISkin.kAMBER, 28, 28, 3);
        lamp.transform.localPosition = new Vector3(0f, kHEIGHT / 2f - 34f, 0f);

        var title = UISkin.AddLabel(root, "Title", 36, UISkin.kAMBER, kWIDTH - 80, 56, 4);
        title.transform.localPosition = new Vector3(0f, 180f, 0f);
        title.text = text.GetLocalText(kSTRING_TITLE);
        var message = UISkin.AddLabel(root, "Message", 28, UISkin.kTEXT, kWIDTH - 90, 230, 4);
        message.transform.localPosition = new Vector3(0f, 20f, 0f);
        message.spacingY = 8;
        message.text = text.GetLocalText(kSTRING_MESSAGE);

        var confirm = new GameObject("BtnConfirm", root.transform);
        confirm.transform.localPosition = new Vector3(0f, -200f, 0f);
        var bt = UISkin.AddSprite(confirm, "Background", UISkin.kBUTTON, UISkin.kAMBER_DEEP, 300, 88, 5);
        UISkin.Apply(bt, "bt_red", UISkin.kBUTTON, UISkin.kAMBER_DEEP);
        bt.SetDimensions(300, 88);
        bt.gameObject.AddComponent<BoxCollider>().ResizeToWidget();
        bt.gameObject.AddComponent<UIButton>().onClick.Add(popup.OnTouchConfirm);
        UISkin.AddLabel(confirm, "Label", 32, UISkin.kTEXT, 260, 56, 6).text = text.GetLocalText(kSTRING_CONFIRM);
    });
}
