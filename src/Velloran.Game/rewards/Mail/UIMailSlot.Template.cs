/*
 * Builds one mailbox row in code and registers it under its prefab key: a tinted back, a round
 * badge with an icon, two text lines and a "new" mark. The callback hands the labels and sprites
 * to the slot, whose UpdateUI sets the texts, shows or hides the mark and swaps the envelope for a
 * gift.
 */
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
        var back = UIBuild.Panel(root, "Back", "panel_slot", UIPalette.kROW, kWIDTH, kHEIGHT, 2);
        UIBuild.Tint(back, UIPalette.kSLOT_TINT);
        var badge = UIBuild.CommonSprite(root, "Badge", "panel_dark", UISkin.kCIRCLE, UIPalette.kNIGHT_PANEL, 92, 92, 3);
        badge.transform.localPosition = new Vector3(-kWIDTH / 2f + 66f, 0f, 0f);
        var icon = UIBuild.CommonSprite(badge.gameObject, "Icon", "icon_mail", UISkin.kCIRCLE, UIPalette.kVIOLET_LIGHT, 64, 64, 4);
        var title = UIBuild.NamedLabel(root, "Title", 28, UIPalette.kLANTERN, 420, 40, 4, UILabel.Alignment.Left);
        title.pivot = UIWidget.Pivot.Left;
        // With the left pivot, x is where the text begins: -290 + 128 = -162, which is 16 right of
        // the badge's edge at -178. At 420 wide it ends at 258, inside the row's edge at 290.
        title.transform.localPosition = new Vector3(-kWIDTH / 2f + 128f, 26f, 0f);
        title.overflowMethod = UILabel.Overflow.ClampContent;
        var message = UIBuild.NamedLabel(root, "Message", 22, UIPalette.kTEXT_DIM, 420, 56, 4, UILabel.Alignment.Left);
        message.pivot = UIWidget.Pivot.Left;
        message.transform.localPosition = new Vector3(-kWIDTH / 2f + 128f, -22f, 0f);
        message.overflowMethod = UILabel.Overflow.ClampContent;
        var mark = UIBuild.CommonSprite(root, "New", "mark_new", UISkin.kCIRCLE, UIPalette.kAMBER, 40, 40, 6);
        mark.transform.localPosition = new Vector3(kWIDTH / 2f - 34f, kHEIGHT / 2f - 30f, 0f);
        // The whole back takes the touch, and also carries the drag component so that the list can
        // be scrolled from any row.
        UIBuild.Click(back.gameObject, kWIDTH, kHEIGHT, slot.OnTouch);
        back.gameObject.AddComponent<UIDragScrollView>();
        slot.m_LabelOfTitle = title;
        slot.m_LabelOfMessange = message;
        slot.m_SpriteOfNew = mark;
        slot.m_SpriteOfIcon = icon;
    });
}
