/*
 * Builds the object tree of one mail reward slot in code and registers it under the key the popups
 * give to the pool. The callback adds the component, hangs frame, selector, icon, heart, amount
 * and taken mark on one scaled body, then hands the slot the references that UpdateUI,
 * UpdateDisable and OnTouch work on. Selector, heart and taken mark start inactive, so a new slot
 * shows none of them until those methods switch them on.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UIMailRewardSlot
{
    /// <summary>The slot is drawn at the icon's cell size and scaled up as a whole, so icon, frame and amount keep their proportions.</summary>
    public const float kSCALE = 1.7f;
    public const int kFRAME_SIZE = 70;
    /// <summary>Grid cell of one slot, after scaling.</summary>
    public const float kCELL_WIDTH = 132f;
    /// <summary>
    /// The 70-unit frame scaled by 1.7 is 119 units, so neighbouring frames sit 13 apart across and
    /// 31 apart down; the larger gap leaves room for the amount, which hangs below the frame.
    /// </summary>
    public const float kCELL_HEIGHT = 150f;

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_MAIL_REWARD_SLOT, root =>
    {
        var slot = root.AddComponent<UIMailRewardSlot>();
        var body = UIBuild.ChildAt(root, "Body");
        body.transform.localScale = new Vector3(kSCALE, kSCALE, 1f);
        var frame = UIBuild.Panel(body, "Frame", "panel_slot", UIPalette.kROW, kFRAME_SIZE, kFRAME_SIZE, 10);
        // Eight units larger than the frame and one depth above it, but under the icon at 12, so
        // it shows as a rim of 4 units on each side without covering the item.
        var selector = UIBuild.Panel(body, "Selector", "select_box_on", UIPalette.kAMBER, kFRAME_SIZE + 8, kFRAME_SIZE + 8, 11);
        var check = UIBuild.CommonSprite(selector.gameObject, "Check", "icon_check", UISkin.kCIRCLE, UIPalette.kAMBER, 26, 26, 16);
        check.transform.localPosition = new Vector3(26f, 26f, 0f);
        selector.gameObject.SetActive(false);
        var icon = UIBuild.EmptySprite(body, "Icon", kMAX_CELL_SIZE, kMAX_CELL_SIZE, 12);
        icon.transform.localPosition = new Vector3(0f, 4f, 0f);
        var favor = UIBuild.CommonSprite(body, "Favor", "heart_on", UISkin.kCIRCLE, UIPalette.kRED, 22, 22, 13);
        favor.transform.localPosition = new Vector3(-24f, -22f, 0f);
        favor.gameObject.SetActive(false);
        var qty = UIBuild.NamedLabel(body, "Qty", 15, UIPalette.kTEXT, 76, 20, 14);
        qty.overflowMethod = UILabel.Overflow.ShrinkContent;
        qty.transform.localPosition = new Vector3(0f, -46f, 0f);
        qty.effectStyle = UILabel.Effect.Shadow;
        qty.effectColor = new Color(0.03f, 0.03f, 0.09f, 0.9f);
        var disable = UIBuild.ChildAt(body, "Disable");
        var shade = UIBuild.CommonSprite(disable, "Shade", "dim", UISkin.kWHITE, new Color(0.03f, 0.035f, 0.09f, 0.45f), kFRAME_SIZE - 6, kFRAME_SIZE - 6, 15);
        shade.color = new Color(1f, 1f, 1f, 0.55f);
        var taken = UIBuild.CommonSprite(disable, "Check", "flag_check", UISkin.kCIRCLE, UIPalette.kTEAL, 28, 28, 16);
        taken.transform.localPosition = new Vector3(22f, -20f, 0f);
        disable.SetActive(false);
        // Touches land on the frame even where the slot only displays a reward; OnTouch returns at
        // once unless UpdateUI made it selectable. The drag component sits on the same object so
        // that a drag begun on a slot still moves the scroll view.
        UIBuild.Click(frame.gameObject, kFRAME_SIZE, kFRAME_SIZE, slot.OnTouch);
        frame.gameObject.AddComponent<UIDragScrollView>();
        slot.m_SpriteOfIcon = icon;
        slot.m_LabelOfQTY = qty;
        slot.m_RootOfDisable = disable;
        slot.m_RootOfSelector = selector.gameObject;
        slot.m_RootOfFavor = favor.gameObject;
    });
}
