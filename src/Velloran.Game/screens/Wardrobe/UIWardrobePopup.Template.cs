/*
 * Registers the builder for the costume purchase popup, which leaves name, description, price and
 * pictures for UpdateUI to fill and wires closing to OnEscapeEvent and buying to OnTouch.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UIWardrobePopup
{
    public const int kPANEL_DEPTH = 650;
    public const int kWIDTH = 600;
    public const int kHEIGHT = 760;
    public const int kCOSTUME_SIZE = 200;
    public const int kSTRING_BUY = 11010;

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_WARDROBE_POPUP, root =>
    {
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        var popup = root.AddComponent<UIWardrobePopup>();
        PopupFocus.AddToLayer(popup, 30);
        var window = UIBuild.ChildAt(root, "Window");
        UIBuild.StoryDim(window, 0.72f);
        // The window's own title label doubles as the costume's name.
        var title = UIBuild.RewardWindow(window, kWIDTH, kHEIGHT, 1, popup.OnEscapeEvent);
        popup.m_LabelOfName = title;

        popup.m_SpriteOfCostume = UIBuild.EmptyIcon(window, "Costume", kCOSTUME_SIZE, 5, new Vector3(-90f, 140f, 0f));
        popup.m_SpriteOfCharacter = UIBuild.EmptyIcon(window, "Figure", 160, 5, new Vector3(150f, 140f, 0f));
        popup.m_LabelOfDesc = UIBuild.ShadowLabel(window, "Desc", "", 26, UIPalette.kTEXT, kWIDTH - 80, 150, 5, new Vector3(0f, -90f, 0f));
        // Descriptions differ in length, so the text shrinks to stay inside its 520 by 150 box.
        popup.m_LabelOfDesc.overflowMethod = UILabel.Overflow.ShrinkContent;

        var (buy, label) = UIBuild.PriceButton(window, "BtnBuy", "bt_red", UIPalette.kRED, 280, 96, 6, popup.OnTouch, 0f, -kHEIGHT / 2f + 90f);
        popup.m_LabelOfPrice = label;
        // The offset counts from the button: half its height is 48, so a 30-high caption centred
        // at 66 starts 3 above its top edge.
        UIBuild.ShadowLabel(buy, "Caption", TextManager.Instance.GetBundleText(kSTRING_BUY), 22, UIBuild.kLANTERN, 200, 30, 9, new Vector3(0f, 66f, 0f));
    });
}
