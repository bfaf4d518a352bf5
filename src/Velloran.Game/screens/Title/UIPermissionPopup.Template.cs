/*
 * Registers the builder for the first-run notice: a panel with a title, a message and one button.
 * UITitle pushes the notice while the permission flag is unset and passes AutoSignIn as its
 * callback. The button and the back key both reach OnTouchConfirm, which sets and saves the flag
 * before it pops the popup. The builder stores no widgets in the component, since the rest of the
 * class uses none.
 */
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

        UIBuild.Dim(root);
        var panel = UIBuild.DrawnSprite(root, "Panel", UISkin.kPANEL, UIPalette.kVIOLET, kWIDTH, kHEIGHT, 2);
        panel.gameObject.AddComponent<BoxCollider>().ResizeToWidget();
        UISkin.Apply(panel, UIPopUp.kCOMMON_PANEL, UISkin.kPANEL, UIPalette.kVIOLET);
        var lamp = UIBuild.DrawnSprite(root, "Lantern", UISkin.kCIRCLE, UIPalette.kAMBER, 28, 28, 3);
        lamp.transform.localPosition = new Vector3(0f, kHEIGHT / 2f - 34f, 0f);

        var title = UIBuild.PlainLabel(root, "Title", 36, UIPalette.kAMBER, kWIDTH - 80, 56, 4);
        title.transform.localPosition = new Vector3(0f, 180f, 0f);
        title.text = text.GetLocalText(kSTRING_TITLE);
        var message = UIBuild.PlainLabel(root, "Message", 28, UIPalette.kTEXT, kWIDTH - 90, 230, 4);
        // Centred on 20 and 230 high, the text runs from 135 down to -95, clear of the title's
        // lower edge at 152 and the button's upper edge at -156.
        message.transform.localPosition = new Vector3(0f, 20f, 0f);
        message.spacingY = 8;
        message.text = text.GetLocalText(kSTRING_MESSAGE);

        var confirm = new GameObject("BtnConfirm", root.transform);
        confirm.transform.localPosition = new Vector3(0f, -200f, 0f);
        var bt = UIBuild.DrawnSprite(confirm, "Background", UISkin.kBUTTON, UIPalette.kAMBER_DEEP, 300, 88, 5);
        UISkin.Apply(bt, "bt_red", UISkin.kBUTTON, UIPalette.kAMBER_DEEP);
        // Comes before the collider is fitted, so the touch area matches the final 300 by 88.
        bt.SetDimensions(300, 88);
        bt.gameObject.AddComponent<BoxCollider>().ResizeToWidget();
        bt.gameObject.AddComponent<UIButton>().onClick.Add(popup.OnTouchConfirm);
        UIBuild.PlainLabel(confirm, "Label", 32, UIPalette.kTEXT, 260, 56, 6).text = text.GetLocalText(kSTRING_CONFIRM);
    });
}
