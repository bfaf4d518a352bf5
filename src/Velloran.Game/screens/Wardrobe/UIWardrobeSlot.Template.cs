/*
 * Registers the builder for one costume slot, which UIWardrobe draws from a pool and fills through
 * UpdateUI. Icon, name and price start blank, and the price, owned, worn and sell groups are
 * handed over as separate roots so they can be switched independently. Touches go to OnTouch, or
 * to OnTouchSell on the sell button.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UIWardrobeSlot
{
    /// <summary>
    /// UIWardrobe's grid takes its cell size from this and kHEIGHT, so changing them also moves the
    /// list's rows.
    /// </summary>
    public const int kWIDTH = 240;
    public const int kHEIGHT = 220;
    public const int kICON_SIZE = 128;
    public const int kSTRING_WORN = 11009;
    public const int kSTRING_SELL = 11007;

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_WARDROBE_SLOT, root =>
    {
        var slot = root.AddComponent<UIWardrobeSlot>();
        var text = TextManager.Instance;
        var back = UIBuild.Common(root, "Back", "panel_slot", kWIDTH, kHEIGHT, 1, fallbackColor: UIPalette.kVIOLET);
        UIBuild.Tint(back, UIPalette.kSLOT_TINT);
        slot.m_SpriteOfIcon = UIBuild.EmptyIcon(root, "Icon", kICON_SIZE, 2, new Vector3(0f, 26f, 0f));
        slot.m_LabelOfName = UIBuild.ShadowLabel(root, "Name", "", 22, UIBuild.kLANTERN, kWIDTH - 20, 32, 3, new Vector3(0f, -56f, 0f));
        slot.m_LabelOfName.fontStyle = FontStyle.Bold;

        var pay = UIBuild.Child(root, "Pay", new Vector3(0f, -88f, 0f));
        UIBuild.Common(pay, "Gem", "episode_jem", 32, 32, 3, new Vector3(-26f, 0f, 0f), UISkin.kCIRCLE, UIPalette.kTEAL, sliced: false);
        slot.m_LabelOfPrice = UIBuild.ShadowLabel(pay, "Price", "", 24, UIPalette.kTEXT, 70, 32, 3, new Vector3(18f, 0f, 0f), UILabel.Alignment.Left);
        slot.m_RootOfPay = pay;

        var owned = UIBuild.Child(root, "Owned", new Vector3(-84f, 76f, 0f));
        UIBuild.Common(owned, "Mark", "mark_owned", 40, 40, 4, fallback: UISkin.kCIRCLE, fallbackColor: UIPalette.kTEAL, sliced: false);
        slot.m_RootOfPossession = owned;

        // Shares the price row's place at y -88, so the two would overlap if shown together.
        var equip = UIBuild.Child(root, "Equip", new Vector3(0f, -88f, 0f));
        var worn = UIBuild.Common(equip, "Back", "name_plate", 150, 34, 3, fallbackColor: UIPalette.kAMBER_DEEP);
        var wornLabel = UIBuild.ShadowLabel(equip, "Label", text.GetBundleText(kSTRING_WORN), 20, UIPalette.kTEXT, 140, 30, 4);
        wornLabel.fontStyle = FontStyle.Bold;
        UIBuild.OnAmber(wornLabel, worn);
        slot.m_RootOfEquip = equip;

        UIBuild.Touch(root, kWIDTH, kHEIGHT, slot.OnTouch, back);
        // The slot's touch area fills most of the list's width, so drags that begin on it must be
        // passed on to scroll the list.
        root.AddComponent<UIDragScrollView>();

        var sell = UIBuild.Child(root, "Sell", new Vector3(78f, 76f, 0f));
        var (_, _, sellButton) = UIBuild.WideButton(sell, "BtnSell", "bt_s_gray", text.GetBundleText(kSTRING_SELL), 76, 40, Vector3.Zero, 5, slot.OnTouchSell, 18);
        // The button has its own touch area and needs the same forwarding.
        sellButton.gameObject.AddComponent<UIDragScrollView>();
        // Starts hidden; UIWardrobe.UpdateSlots later passes the sell mode to SetSellShown.
        sell.SetActive(false);
        slot.m_RootOfSell = sell;
    });
}
