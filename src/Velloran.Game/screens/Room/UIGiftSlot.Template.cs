/*
 * Builds the gift slot's template: a tinted card with icon and amount, covered by a shade and lock
 * that UIGiftSlot switches on for gifts it must grey out.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UIGiftSlot
{
    /// <summary>
    /// Grid step for both axes in UIRoomInfo; cards are 140 wide, which leaves 10 units between
    /// neighbours.
    /// </summary>
    public const int kCELL = 150;

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_GIFT_SLOT, root =>
    {
        var slot = root.AddComponent<UIGiftSlot>();
        var back = UIBuild.Common(root, "Back", "panel_slot", 140, 170, 1, fallbackColor: UIPalette.kNIGHT_DEEP);
        UIBuild.Tint(back, UIPalette.kSLOT_TINT);
        slot.m_SpriteOfIcon = UIBuild.EmptyIcon(root, "Icon", 120, 2, new Vector3(0f, 14f, 0f));
        slot.m_LabelOfQty = UIBuild.ShadowLabel(root, "Qty", "", 26, UIBuild.kLANTERN, 120, 34, 4, new Vector3(0f, -62f, 0f));
        // Shade and lock use depths 5 and 6 to cover the icon at 2 and the amount at 4.
        var disable = UIBuild.Child(root, "Disable");
        UIBuild.Common(disable, "Shade", "white", 140, 170, 5, fallback: UISkin.kWHITE, fallbackColor: UIPalette.kNIGHT_DIM, sliced: false)
            .color = UIPalette.kNIGHT_DIM with { a = 0.7f };
        UIBuild.Common(disable, "Lock", "icon_lock", 56, 56, 6, new Vector3(0f, 14f, 0f), UISkin.kCIRCLE, UIPalette.kSLATE, sliced: false);
        disable.SetActive(false);
        slot.m_RootOfDisable = disable;
        UIBuild.Touch(root, 140, 170, slot.OnTouch, back);
        // Lets a drag that starts on a card scroll the list.
        root.AddComponent<UIDragScrollView>();
    });
}
