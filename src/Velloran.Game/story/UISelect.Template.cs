using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UISelect
{
    public const string kSLOT_PATH = "Prefabs/UI/Story/UISelectSlot";
    public const float kOPTION_SPACING = 128f;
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
            var dim = UIBuild.Quad(StorySkin.Child(root, "Dim"), UIBuild.kFULL_WIDTH, UIBuild.kFULL_HEIGHT, UIBuild.kNIGHT_DEEP.WithAlpha(0.45f), 0);
            UIBuild.TouchArea(dim.gameObject, UIBuild.kFULL_WIDTH, UIBuild.kFULL_HEIGHT);

            var hint = StorySkin.Child(root, "Hint", kHINT_X, 260f);
            var hintBack = StorySkin.Sprite(hint, "Back", "panel_dark", UISkin.kCIRCLE, StorySkin.kNIGHT_PANEL, 96, 96, 2);
            StorySkin.Sprite(hint, "Icon", "icon_question", UISkin.kCIRCLE, StorySkin.kAMBER, 64, 64, 3);
            StorySkin.AddClick(hintBack.gameObject, 100f, 100f, () => layer.OnTouchHint());
            var tip = StorySkin.Child(hint, "Tip", -150f, 0f);
            StorySkin.Panel(tip, "Bubble", "toast_bg", StorySkin.kVIOLET, 220, 70, 2);
            var tipLabel = StorySkin.Label(tip, "Label", 22, StorySkin.kTEXT, 200, 56, 3);
            tipLabel.text = "HINT";
            tip.SetActive(false);
            hint.SetActive(false);
            layer.m_RootOfHint = hint;
            layer.m_ObjectTip = tip;
            layer.m_TipDisableTime = 3f;
            layer.m_FocusRing = FocusRingSprite.Add(root, 20);
        });
        TemplateRegistry.Register(kSLOT_PATH, root =>
        {
            var slot = root.AddComponent<UISelectSlot>();
            var frame = StorySkin.Panel(root, "Frame", "select_box", StorySkin.kVIOLET, 600, UISelectSlot.kFRAME_HEIGHT, 1);
            StorySkin.AddClick(frame.gameObject, 600f, UISelectSlot.kFRAME_HEIGHT, () => slot.OnTouch());
            var label = StorySkin.Label(root, "Label", 28, StorySkin.kTEXT, UISelectSlot.kTEXT_WIDTH, UISelectSlot.kLABEL_HEIGHT, 3);
            slot.m_LabelOfText = label;
            slot.m_SpriteOfFrame = frame;

            var glow = StorySkin.Child(root, "HintGlow");
            slot.m_SpriteOfGlow = StorySkin.Panel(glow, "Glow", "select_box_on", StorySkin.kAMBER with { a = 0.55f }, 620, UISelectSlot.kGLOW_HEIGHT, 0);
            slot.m_RootOfHint = glow;

            var pay = StorySkin.Child(root, "Pay", 215f, 0f);
            slot.m_SpriteOfPayBG = StorySkin.Panel(pay, "Back", "select_jem", StorySkin.kAMBER, 150, 60, 4);
            slot.m_SpriteOfPayIcon = StorySkin.Icon(pay, "Icon", 48, 48, 5);
            slot.m_SpriteOfPayIcon.transform.localPosition = new Vector3(-38f, 0f, 0f);
            slot.m_LabelOfPay = StorySkin.Label(pay, "Price", 28, StorySkin.kTEXT, 70, 44, 6);
            slot.m_LabelOfPay.transform.localPosition = new Vector3(24f, 0f, 0f);
            slot.m_RootOfPay = pay;

            slot.m_RootOfPaid = Mark(root, "Paid", "mark_paid", StorySkin.kTEAL, -255f);
            slot.m_RootOfAd = Mark(root, "Ad", "mark_ad", StorySkin.kAMBER, 255f);
            slot.m_RootOfIllust = Mark(root, "Illust", "mark_illust", StorySkin.kTEAL, -255f, 30f);
            slot.m_RootOfPuzzle = Mark(root, "Puzzle", "mark_puzzle", StorySkin.kAMBER, -255f, -30f);

            var obj = StorySkin.Child(root, "Object", 230f, 0f);
            slot.m_SpriteOfObject = StorySkin.Icon(obj, "Icon", 64, 64, 5);
            slot.m_SpriteOfObject.transform.localPosition = new Vector3(-30f, 8f, 0f);
            slot.m_SpriteOfObjectState = StorySkin.Sprite(obj, "Owned", "mark_owned", UISkin.kCIRCLE, StorySkin.kTEAL, 32, 32, 6);
            slot.m_SpriteOfObjectState.transform.localPosition = new Vector3(0f, -14f, 0f);
            // Small print over the option's dark panel: full-strength text at a readable size.
            slot.m_LabelOfObjectState = StorySkin.Label(obj, "State", 22, StorySkin.kTEXT, 130, 28, 6);
            slot.m_LabelOfObjectState.transform.localPosition = new Vector3(-10f, -38f, 0f);
            slot.m_RootOfObject = obj;
        });
    }

    private static GameObject Mark(GameObject parent, string name, string sprite, Color fallback, float x, float y = 0f)
    {
        var go = StorySkin.Child(parent, name, x, y);
        StorySkin.Sprite(go, "Mark", sprite, UISkin.kCIRCLE, fallback, 44, 44, 5);
        go.SetActive(false);
        return go;
    }
}
