/*
 * Registers the builder for the package popup. Icons, names and price start out blank, so whoever
 * opens the popup has to call UpdateUI with an article to fill them.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UIPackagePopup
{
    public const int kPANEL_DEPTH = 850;
    public const int kSTRING_OWNED = 1020;
    public const int kSTRING_CONTENTS = 3314;

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_POPUP_PACKAGE, root =>
    {
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        var popup = root.AddComponent<UIPackagePopup>();
        PopupFocus.AddToLayer(popup, 30);
        var (frame, title) = UIBuild.PopupFrame(root, 620, 860, popup.OnTouchClose);
        popup.m_LabelOfTitle = title;
        UIBuild.Common(frame, "IconBack", "panel_dark", 250, 250, 3, new Vector3(0f, 200f, 0f), fallbackColor: UIPalette.kNIGHT_DEEP);
        popup.m_SpriteOfIcon = UIBuild.EmptyIcon(frame, "Icon", 220, 4, new Vector3(0f, 200f, 0f));
        popup.m_LabelOfDesc = UIBuild.ShadowLabel(frame, "Desc", "", 24, UIPalette.kTEXT, 520, 80, 4, new Vector3(0f, 30f, 0f));
        UIBuild.ShadowLabel(frame, "Contents", TextManager.Instance.GetBundleText(kSTRING_CONTENTS), 24, UIBuild.kLANTERN, 520, 36, 4, new Vector3(0f, -30f, 0f));
        // Builds one row for each slot of the component's arrays; UpdateUI runs to the same
        // kMAX_REWARD and hides the rows an article does not use.
        for (int i = 0; i < kMAX_REWARD; i++)
        {
            // Rows go down in steps of 64: -80, -144, -208 and -272. A fifth would land at -336,
            // close to the price tag at -360.
            float y = -80f - i * 64f;
            popup.m_SpriteOfRewards[i] = UIBuild.EmptyIcon(frame, "Reward" + i, 56, 4, new Vector3(-190f, y, 0f));
            popup.m_LabelOfRewards[i] = UIBuild.ShadowLabel(frame, "RewardName" + i, "", 24, UIPalette.kTEXT, 360, 40, 4, new Vector3(30f, y, 0f), UILabel.Alignment.Left);
        }
        // The out arguments put the currency icon and price label straight into the popup's
        // fields, where UpdatePrice finds them.
        UIShop.PriceTag(frame, new Vector3(0f, -360f, 0f), popup.OnTouchPurchase, out popup.m_SpriteOfCurrency, out popup.m_LabelOfPrice);
    });
}
