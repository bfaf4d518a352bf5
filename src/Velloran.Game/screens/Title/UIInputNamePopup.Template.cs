/*
 * Registers, under the popup's prefab key, the builder that assembles the name popup in code:
 * dimmed backdrop, panel, title, text field and confirm button. The builder adds the
 * UIInputNamePopup component early, so the later steps can hand it the text field and bind the
 * button to it. The button and the Enter key, which Initialization hooks up, both end in
 * OnTouchConfirm, which reads the field at that moment.
 */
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

        UIBuild.Dim(root);
        var panel = UIBuild.DrawnSprite(root, "Panel", UISkin.kPANEL, UIPalette.kVIOLET, kWIDTH, kHEIGHT, 2);
        UISkin.Apply(panel, UIPopUp.kCOMMON_PANEL, UISkin.kPANEL, UIPalette.kVIOLET);
        // The size is set again after the skin and before the collider is fitted, so the collider
        // takes 620 by 460.
        panel.SetDimensions(kWIDTH, kHEIGHT);
        panel.gameObject.AddComponent<BoxCollider>().ResizeToWidget();
        var lamp = UIBuild.DrawnSprite(root, "Lantern", UISkin.kCIRCLE, UIPalette.kAMBER, 28, 28, 3);
        // 460 / 2 - 34 = 196, a little inside the panel's top edge at 230.
        lamp.transform.localPosition = new Vector3(0f, kHEIGHT / 2f - 34f, 0f);

        var title = UIBuild.PlainLabel(root, "Title", 34, UIPalette.kAMBER, kWIDTH - 80, 56, 4);
        title.transform.localPosition = new Vector3(0f, 130f, 0f);
        title.text = text.GetLocalText(kSTRING_TITLE);

        // The field: a dark rounded box; a click selects it, typing fills it, Enter confirms.
        var field = new GameObject("Input", root.transform);
        field.transform.localPosition = new Vector3(0f, 20f, 0f);
        var box = UIBuild.DrawnSprite(field, "Box", UISkin.kBUTTON, UIPalette.kNIGHT_DEEP, 460, 84, 4);
        box.gameObject.AddComponent<BoxCollider>().ResizeToWidget();
        var value = UIBuild.PlainLabel(field, "Value", 34, UIPalette.kTEXT, 420, 56, 5);
        // The input sits on the box, the object that has the collider, while the typed text is
        // drawn by the separate label.
        var input = box.gameObject.AddComponent<UIInput>();
        input.label = value;
        input.defaultText = text.GetLocalText(kSTRING_PLACEHOLDER);
        // Initialization and Text work through this reference. While it is null there is no length
        // limit and no Enter key, and Text is empty, which Submit refuses.
        popup.m_Input = input;

        var confirm = new GameObject("BtnConfirm", root.transform);
        confirm.transform.localPosition = new Vector3(0f, -130f, 0f);
        var bt = UIBuild.DrawnSprite(confirm, "Background", UISkin.kBUTTON, UIPalette.kAMBER_DEEP, 300, 88, 5);
        UISkin.Apply(bt, "bt_red", UISkin.kBUTTON, UIPalette.kAMBER_DEEP);
        bt.SetDimensions(300, 88);
        bt.gameObject.AddComponent<BoxCollider>().ResizeToWidget();
        bt.gameObject.AddComponent<UIButton>().onClick.Add(popup.OnTouchConfirm);
        UIBuild.PlainLabel(confirm, "Label", 32, UIPalette.kTEXT, 260, 56, 6).text = text.GetLocalText(kSTRING_CONFIRM);
    });
}
