/*
 * Registers the builders of two screens: the list of endings, and the illustration shown after
 * one. The first makes a slot for each entry of kSLOTS, wires its picture to OnTouch and collects
 * the slots into m_EndingSlots, which UIEnding walks to refresh and dispose them. The second makes
 * a backdrop, a picture and a button, with backdrop and button both leading to OnTouchConfirm. The
 * open or locked state and the illustration itself come later, from the components' UpdateUI.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UIEnding
{
    public const int kPANEL_DEPTH = 400;

    /// <summary>
    /// The centre of each slot. Rows lie 220 apart, which leaves 40 for the names between pictures
    /// 180 high, and columns at -170 and 170 leave 20 between pictures 320 wide.
    /// </summary>
    private static readonly (UIEndingSlot.kTYPE type, float x, float y)[] kSLOTS =
    {
        (UIEndingSlot.kTYPE.Normal, 0f, 330f),
        (UIEndingSlot.kTYPE.Char2, -170f, 110f),
        (UIEndingSlot.kTYPE.Char3, 170f, 110f),
        (UIEndingSlot.kTYPE.Char4, -170f, -110f),
        (UIEndingSlot.kTYPE.Char5, 170f, -110f),
        (UIEndingSlot.kTYPE.Hidden, 0f, -330f),
    };

    public static void RegisterTemplate()
    {
        TemplateRegistry.Register(Constants.kPREFAB_UI_ENDING, root =>
        {
            root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
            var screen = root.AddComponent<UIEnding>();
            PopupFocus.AddToLayer(screen, 30, appliesLook: false);
            var bg = UIBuild.Quad(UIBuild.ChildAt(root, "Background"), UIBuild.kFULL_WIDTH, UIBuild.kFULL_HEIGHT, UIBuild.kNIGHT_DEEP, 0);
            UIBuild.TouchArea(bg.gameObject, UIBuild.kFULL_WIDTH, UIBuild.kFULL_HEIGHT);
            var title = UIBuild.NamedLabel(root, "Title", 44, UIBuild.kLANTERN, 640, 70, 2);
            title.text = "ENDINGS";
            title.spacingX = 8;
            title.transform.localPosition = new Vector3(0f, 540f, 0f);
            UIBuild.BarIconButton(root, "Back", "icon_back", -300f, 585f, 3, () => screen.OnEscapeEvent());
            var slots = new List<UIEndingSlot>();
            foreach (var (type, x, y) in kSLOTS)
            {
                var go = UIBuild.ChildAt(root, "Slot_" + type, x, y);
                // A new variable on each pass, so the click handler below keeps its own slot and
                // not the last one.
                var slot = go.AddComponent<UIEndingSlot>();
                slot.m_Type = type;
                slot.m_SpriteOfBG = UIBuild.Panel(go, "Picture", "panel_slot", UIPalette.kVIOLET, UIEndingSlot.kWIDTH, UIEndingSlot.kHEIGHT, 1);
                slot.m_LabelOfName = UIBuild.NamedLabel(go, "Name", 26, UIPalette.kTEXT, 300, 40, 4);
                // Half of 180 plus 26 puts the name at -116, just under the picture's lower edge
                // at -90.
                slot.m_LabelOfName.transform.localPosition = new Vector3(0f, -UIEndingSlot.kHEIGHT / 2f - 26f, 0f);
                var open = UIBuild.ChildAt(go, "Enable");
                UIBuild.CommonSprite(open, "Mark", "icon_star", UISkin.kCIRCLE, UIPalette.kAMBER, 56, 56, 3).transform.localPosition = new Vector3(120f, 55f, 0f);
                var locked = UIBuild.ChildAt(go, "Disable");
                UIBuild.CommonSprite(locked, "Shade", "dim", UISkin.kPANEL, UIPalette.kNIGHT_DIM, UIEndingSlot.kWIDTH, UIEndingSlot.kHEIGHT, 2);
                UIBuild.CommonSprite(locked, "Lock", "icon_lock", UISkin.kCIRCLE, UIPalette.kSLATE, 64, 64, 3);
                slot.m_RootOfEnableButton = open;
                slot.m_RootOfDisableButton = locked;
                // The touch sits on the picture, outside the Enable and Disable groups, so a
                // locked slot still answers and OnTouch can play the lock sound.
                UIBuild.Click(slot.m_SpriteOfBG.gameObject, UIEndingSlot.kWIDTH, UIEndingSlot.kHEIGHT, () => slot.OnTouch());
                slots.Add(slot);
            }
            screen.m_EndingSlots = slots.ToArray();
        });
        TemplateRegistry.Register(Constants.kPREFAB_UI_ENDING_ILLUST, root =>
        {
            // This gives 410, so the panel does not share the depth of the ending screen at 400.
            root.AddComponent<UIPanel>().depth = kPANEL_DEPTH + 10;
            var layer = root.AddComponent<UIEndingIllust>();
            PopupFocus.AddToLayer(layer, 30, appliesLook: false);
            var backdrop = UIBuild.Quad(UIBuild.ChildAt(root, "Background"), UIBuild.kFULL_WIDTH, UIBuild.kFULL_HEIGHT, UIBuild.kNIGHT_DEEP, 0);
            UIBuild.Click(backdrop.gameObject, UIBuild.kFULL_WIDTH, UIBuild.kFULL_HEIGHT, () => layer.OnTouchConfirm());
            var picture = UIBuild.ChildAt(root, "Illust").AddComponent<UITexture>();
            picture.depth = 1;
            picture.SetDimensions(UIBuild.kFULL_WIDTH, UIBuild.kFULL_HEIGHT);
            layer.m_TextureOfIllust = picture;
            UIBuild.Button(root, "Confirm", "bt_red", UIPalette.kRED, 300, 96, 4, TextManager.Instance.GetLocalText(PopupManager.Instance.GetBtnConfirmTextCode()), () => layer.OnTouchConfirm(), 0f, -520f);
        });
    }
}
