using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UIMailSlot
{
    public const int kWIDTH = 580;
    public const int kHEIGHT = 132;

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_MAIL_SLOT, root =>
    {
        var slot = root.AddComponent<UIMailSlot>();
        var back = StorySkin.Panel(root, "Back", "panel_slot", RewardSkin.kROW, kWIDTH, kHEIGHT, 2);
        RewardSkin.Tint(back, RewardSkin.kSLOT_TINT);
        var badge = StorySkin.Sprite(root, "Badge", "panel_dark", UISkin.kCIRCLE, RewardSkin.kPANEL, 92, 92, 3);
        badge.transform.localPosition = new Vector3(-kWIDTH / 2f + 66f, 0f, 0f);
        var icon = StorySkin.Sprite(badge.gameObject, "Icon", "icon_mail", UISkin.kCIRCLE, UISkin.kVIOLET_LIGHT, 64, 64, 4);
        var title = StorySkin.Label(root, "Title", 28, RewardSkin.kLANTERN, 420, 40, 4, UILabel.Alignment.Left);
        title.pivot = UIWidget.Pivot.Left;
        title.transform.localPosition = new Vector3(-kWIDTH / 2f + 128f, 26f, 0f);
        title.overflowMethod = UILabel.Overflow.ClampContent;
        var message = StorySkin.Label(root, "Message", 22, RewardSkin.kTEXT_DIM, 420, 56, 4, UILabel.Alignment.Left);
        message.pivot = UIWidget.Pivot.Left;
        message.transform.localPosition = new Vector3(-kWIDTH / 2f + 128f, -22f, 0f);
        message.overflowMethod = UILabel.Overflow.ClampContent;
        var mark = StorySkin.Sprite(root, "New", "mark_new", UISkin.kCIRCLE, RewardSkin.kAMBER, 40, 40, 6);
        mark.transform.localPosition = new Vector3(kWIDTH / 2f - 34f, kHEIGHT / 2f - 30f, 0f);
        StorySkin.AddClick(back.gameObject, kWIDTH, kHEIGHT, slot.OnTouch);
        back.gameObject.AddComponent<UIDragScrollView>();
        slot.m_LabelOfTitle = title;
        slot.m_LabelOfMessange = message;
        slot.m_SpriteOfNew = mark;
        slot.m_SpriteOfIcon = icon;
    });
}
