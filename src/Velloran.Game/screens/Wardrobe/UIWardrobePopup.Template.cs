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
        var window = StorySkin.Child(root, "Window");
        StorySkin.Dim(window, 0.72f);
        var title = RewardSkin.Window(window, kWIDTH, kHEIGHT, 1, popup.OnEscapeEvent);
        popup.m_LabelOfName = title;

        popup.m_SpriteOfCostume = LobbySkin.Icon(window, "Costume", kCOSTUME_SIZE, 5, new Vector3(-90f, 140f, 0f));
        popup.m_SpriteOfCharacter = LobbySkin.Icon(window, "Figure", 160, 5, new Vector3(150f, 140f, 0f));
        popup.m_LabelOfDesc = LobbySkin.Label(window, "Desc", "", 26, UISkin.kTEXT, kWIDTH - 80, 150, 5, new Vector3(0f, -90f, 0f));
        popup.m_LabelOfDesc.overflowMethod = UILabel.Overflow.ShrinkContent;

        var (buy, label) = RewardSkin.PriceButton(window, "BtnBuy", "bt_red", StorySkin.kRED, 280, 96, 6, popup.OnTouch, 0f, -kHEIGHT / 2f + 90f);
        popup.m_LabelOfPrice = label;
        LobbySkin.Label(buy, "Caption", TextManager.Instance.GetBundleText(kSTRING_BUY), 22, UIBuild.kLANTERN, 200, 30, 9, new Vector3(0f, 66f, 0f));
    });
}
