/*
 * Registers two templates: the choice layer, with its dimmed backdrop, hint button and focus ring,
 * and the option slot, with its frame, glow, price, marks and object display. The layer holds no
 * slots itself, only the path of the slot template in m_SelectPrefab. Positions given here for the
 * hint are a start; LayoutColumn places the options and the hint again for the text size and the
 * height of the talk box.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UISelect
{
    /// <summary>
    /// Serves both as the registration key of the slot and as the layer's m_SelectPrefab, so the
    /// two cannot drift apart.
    /// </summary>
    public const string kSLOT_PATH = "Prefabs/UI/Story/UISelectSlot";
    /// <summary>
    /// The least distance between option centres. LayoutColumn widens it once a slot is higher than
    /// 104, since it also keeps kOPTION_GAP (24) between slots.
    /// </summary>
    public const float kOPTION_SPACING = 128f;
    /// <summary>
    /// The middle of the column: three options at the least spacing stand at 108, -20 and -148,
    /// before any shift to clear the talk box.
    /// </summary>
    public const float kCOLUMN_CENTRE_Y = -20f;
    public const float kHINT_X = 250f;

    public static void RegisterTemplate()
    {
        TemplateRegistry.Register(Constants.kPREFAB_UI_STORY_SELECT, root =>
        {
            root.AddComponent<UIPanel>().depth = VNBaseTemplates.kDEPTH_SELECT;
            var layer = root.AddComponent<UISelect>();
            layer.m_SelectPrefab = kSLOT_PATH;
            // The story behind a choice is dimmed, and touches on it do nothing.
            var dim = UIBuild.Quad(UIBuild.ChildAt(root, "Dim"), UIBuild.kFULL_WIDTH, UIBuild.kFULL_HEIGHT, UIBuild.kNIGHT_DEEP.WithAlpha(0.45f), 0);
            // Covers the full area without an action of its own, so a touch beside the options
            // ends here.
            UIBuild.TouchArea(dim.gameObject, UIBuild.kFULL_WIDTH, UIBuild.kFULL_HEIGHT);

            // LayoutColumn keeps this X but replaces the Y with one 88 units above the first
            // option's upper edge.
            var hint = UIBuild.ChildAt(root, "Hint", kHINT_X, 260f);
            var hintBack = UIBuild.CommonSprite(hint, "Back", "panel_dark", UISkin.kCIRCLE, UIPalette.kNIGHT_PANEL, 96, 96, 2);
            UIBuild.CommonSprite(hint, "Icon", "icon_question", UISkin.kCIRCLE, UIPalette.kAMBER, 64, 64, 3);
            UIBuild.Click(hintBack.gameObject, 100f, 100f, () => layer.OnTouchHint());
            var tip = UIBuild.ChildAt(hint, "Tip", -150f, 0f);
            UIBuild.Panel(tip, "Bubble", "toast_bg", UIPalette.kVIOLET, 220, 70, 2);
            var tipLabel = UIBuild.NamedLabel(tip, "Label", 22, UIPalette.kTEXT, 200, 56, 3);
            tipLabel.text = "HINT";
            tip.SetActive(false);
            hint.SetActive(false);
            layer.m_RootOfHint = hint;
            layer.m_ObjectTip = tip;
            layer.m_TipDisableTime = 3f;
            // BuildFocus ties the ring to the focus list once, and LayoutColumn tints it again at
            // each layout.
            layer.m_FocusRing = FocusRingSprite.Add(root, 20);
        });
        TemplateRegistry.Register(kSLOT_PATH, root =>
        {
            var slot = root.AddComponent<UISelectSlot>();
            var frame = UIBuild.Panel(root, "Frame", "select_box", UIPalette.kVIOLET, 600, UISelectSlot.kFRAME_HEIGHT, 1);
            // The same OnTouch is what BuildFocus adds to the focus list, so mouse and keys take
            // an option by one path.
            UIBuild.Click(frame.gameObject, 600f, UISelectSlot.kFRAME_HEIGHT, () => slot.OnTouch());
            var label = UIBuild.NamedLabel(root, "Label", 28, UIPalette.kTEXT, UISelectSlot.kTEXT_WIDTH, UISelectSlot.kLABEL_HEIGHT, 3);
            slot.m_LabelOfText = label;
            // BuildFocus uses this frame's object as the focus target, and the slot's own object
            // when it is null.
            slot.m_SpriteOfFrame = frame;

            var glow = UIBuild.ChildAt(root, "HintGlow");
            // Twenty units wider than the frame and one depth below it, so 10 units show as a rim
            // on each side.
            slot.m_SpriteOfGlow = UIBuild.Panel(glow, "Glow", "select_box_on", UIPalette.kAMBER with { a = 0.55f }, 620, UISelectSlot.kGLOW_HEIGHT, 0);
            slot.m_RootOfHint = glow;

            var pay = UIBuild.ChildAt(root, "Pay", 215f, 0f);
            slot.m_SpriteOfPayBG = UIBuild.Panel(pay, "Back", "select_jem", UIPalette.kAMBER, 150, 60, 4);
            slot.m_SpriteOfPayIcon = UIBuild.EmptySprite(pay, "Icon", 48, 48, 5);
            // Icon and price share the 150 wide back: the icon spans -62 to -14, the price -11 to
            // 59.
            slot.m_SpriteOfPayIcon.transform.localPosition = new Vector3(-38f, 0f, 0f);
            slot.m_LabelOfPay = UIBuild.NamedLabel(pay, "Price", 28, UIPalette.kTEXT, 70, 44, 6);
            slot.m_LabelOfPay.transform.localPosition = new Vector3(24f, 0f, 0f);
            slot.m_RootOfPay = pay;

            slot.m_RootOfPaid = Mark(root, "Paid", "mark_paid", UIPalette.kTEAL, -255f);
            slot.m_RootOfAd = Mark(root, "Ad", "mark_ad", UIPalette.kAMBER, 255f);
            // This mark and the puzzle mark share one X; at 44 high and 30 above and below the
            // middle they keep 16 units between them, so an option can show both.
            slot.m_RootOfIllust = Mark(root, "Illust", "mark_illust", UIPalette.kTEAL, -255f, 30f);
            slot.m_RootOfPuzzle = Mark(root, "Puzzle", "mark_puzzle", UIPalette.kAMBER, -255f, -30f);

            var obj = UIBuild.ChildAt(root, "Object", 230f, 0f);
            slot.m_SpriteOfObject = UIBuild.EmptySprite(obj, "Icon", 64, 64, 5);
            slot.m_SpriteOfObject.transform.localPosition = new Vector3(-30f, 8f, 0f);
            slot.m_SpriteOfObjectState = UIBuild.CommonSprite(obj, "Owned", "mark_owned", UISkin.kCIRCLE, UIPalette.kTEAL, 32, 32, 6);
            slot.m_SpriteOfObjectState.transform.localPosition = new Vector3(0f, -14f, 0f);
            // Small print over the option's dark panel: full-strength text at a readable size.
            slot.m_LabelOfObjectState = UIBuild.NamedLabel(obj, "State", 22, UIPalette.kTEXT, 130, 28, 6);
            slot.m_LabelOfObjectState.transform.localPosition = new Vector3(-10f, -38f, 0f);
            slot.m_RootOfObject = obj;
        });
    }

    /// <summary>
    /// Builds a badge that starts hidden, so a slot shows it only once its object is activated. The
    /// caller keeps the returned parent, and switching that hides the sprite with it.
    /// </summary>
    private static GameObject Mark(GameObject parent, string name, string sprite, Color fallback, float x, float y = 0f)
    {
        var go = UIBuild.ChildAt(parent, name, x, y);
        UIBuild.CommonSprite(go, "Mark", sprite, UISkin.kCIRCLE, fallback, 44, 44, 5);
        go.SetActive(false);
        return go;
    }
}
