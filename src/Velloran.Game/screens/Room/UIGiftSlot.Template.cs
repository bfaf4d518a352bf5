using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UIGiftSlot
{
    public const int kCELL = 150;

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_GIFT_SLOT, root =>
    {
        var slot = root.AddComponent<UIGiftSlot>();
        var back = LobbySkin.Common(root, "Back", "panel_slot", 140, 170, 1, fallbackColor: UISkin.kNIGHT);
        RewardSkin.Tint(back, RewardSkin.kSLOT_TINT);
        slot.m_SpriteOfIcon = LobbySkin.Icon(root, "Icon", 120, 2, new Vector3(0f, 14f, 0f));
        slot.m_LabelOfQty = LobbySkin.Label(root, "Qty", "", 26, UIBuild.kLANTERN, 120, 34, 4, new Vector3(0f, -62f, 0f));
        var disable = UIBuild.Child(root, "Disable");
        LobbySkin.Common(disable, "Shade", "white", 140, 170, 5, fallback: UISkin.kWHITE, fallbackColor: UISkin.kNIGHT_DIM, sliced: false)
            .color = UISkin.kNIGHT_DIM with { a = 0.7f };
        LobbySkin.Common(disable, "Lock", "icon_lock", 56, 56, 6, new Vector3(0f, 14f, 0f), UISkin.kCIRCLE, UISkin.kSLATE, sliced: false);
        disable.SetActive(false);
        slot.m_RootOfDisable = disable;
        LobbySkin.Touch(root, 140, 170, slot.OnTouch, back);
        root.AddComponent<UIDragScrollView>();
    });
}
