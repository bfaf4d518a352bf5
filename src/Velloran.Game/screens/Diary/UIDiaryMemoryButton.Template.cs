/*
 * Builds the memory button as three overlapping branches, one each for the purchased, sale and
 * locked states. UpdateUI activates the branch that matches the status and writes its label; all
 * three share OnTouch, which decides by status what a touch does.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UIDiaryMemoryButton
{
    public const int kWIDTH = 300;
    public const int kHEIGHT = 96;

    internal static UIDiaryMemoryButton Build(GameObject root)
    {
        var button = root.AddComponent<UIDiaryMemoryButton>();
        var purchased = UIBuild.Child(root, "Purchased");
        var (_, purchasedLabel, _) = UIBuild.WideButton(purchased, "Button", "bt_purple", "", kWIDTH, kHEIGHT, Vector3.Zero, 6, button.OnTouch, 26);
        // With a width of 300 the icon sits at x = -108, 42 in from the left edge.
        UIBuild.Common(purchased, "Icon", "icon_story", 48, 48, 9, new Vector3(-kWIDTH / 2f + 42f, 0f, 0f), UISkin.kCIRCLE, UIPalette.kAMBER, sliced: false);
        button.m_RootOfPurchased = purchased;
        button.m_LabelPurhcasedButton = purchasedLabel;

        var sale = UIBuild.Child(root, "Sale");
        var (_, saleLabel, _) = UIBuild.WideButton(sale, "Button", "bt_red", "", kWIDTH, kHEIGHT, Vector3.Zero, 6, button.OnTouch, 26);
        // Shifted and narrowed to make room for the price: a centred label 180 wide spans -130 to
        // 50, just where the 40 wide price icon at x = 70 begins.
        saleLabel.transform.localPosition = new Vector3(-40f, 0f, 0f);
        saleLabel.SetDimensions(180, 60);
        button.m_SpriteOfPrice = UIBuild.EmptyIcon(sale, "PriceIcon", 40, 9, new Vector3(70f, 0f, 0f));
        button.m_LabelOfPrice = UIBuild.ShadowLabel(sale, "Price", "", 26, UIBuild.kLANTERN, 60, 40, 9, new Vector3(116f, 0f, 0f));
        button.m_RootOfSale = sale;
        button.m_LabelSaleButton = saleLabel;

        var locked = UIBuild.Child(root, "Lock");
        var (_, lockLabel, _) = UIBuild.WideButton(locked, "Button", "bt_gray", "", kWIDTH, kHEIGHT, Vector3.Zero, 6, button.OnTouch, 26);
        UIBuild.Common(locked, "Icon", "icon_lock", 44, 44, 9, new Vector3(-kWIDTH / 2f + 42f, 0f, 0f), UISkin.kCIRCLE, UIPalette.kSLATE, sliced: false);
        button.m_RootOfLock = locked;
        button.m_LabelLockButton = lockLabel;
        return button;
    }
}
