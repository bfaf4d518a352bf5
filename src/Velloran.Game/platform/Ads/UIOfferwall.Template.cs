/*
 * Builds the offerwall popup's object tree in code and registers it under the prefab key. When the
 * registered builder runs, it adds the UIOfferwall component first, then creates the widgets and
 * stores them in that component's fields and per-slot arrays. Offer texts stay blank here;
 * UpdateUI fills them later through Refresh.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UIOfferwall
{
    public const int kPANEL_DEPTH = 3500;
    public const int kSTRING_TITLE = 3327;

    public static void RegisterTemplate() => TemplateRegistry.Register(kPREFAB_UI_OFFERWALL, root =>
    {
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        var wall = root.AddComponent<UIOfferwall>();
        PopupFocus.AddToLayer(wall, 30);
        var (frame, title) = UIBuild.PopupFrame(root, 640, 760, wall.OnTouchClose);
        title.text = TextManager.Instance.GetBundleText(kSTRING_TITLE);
        wall.m_LabelOfEarned = UIBuild.ShadowLabel(frame, "Earned", "", 26, UIPalette.kTEAL, 520, 40, 4, new Vector3(0f, 240f, 0f));
        wall.m_LabelOfEmpty = UIBuild.ShadowLabel(frame, "Empty", "", 28, UIPalette.kTEXT, 520, 80, 4);
        for (int i = 0; i < kMAX_OFFER; i++)
        {
            // The click lambda needs its own copy: a for loop shares one i, so each button would
            // otherwise pass the final value 4, which OnTouchOffer rejects.
            int slot = i;
            // Rows step down by 150, giving y = 130, -20, -170 and -320; at 130 high they leave
            // gaps of 20.
            var row = UIBuild.Child(frame, "Offer" + i, new Vector3(0f, 130f - i * 150f, 0f));
            UIBuild.Common(row, "Back", "panel_box", 560, 130, 3, fallbackColor: UIPalette.kVIOLET);
            UIBuild.Common(row, "Gem", "episode_jem", 48, 48, 4, new Vector3(-230f, 0f, 0f), UISkin.kCIRCLE, UIPalette.kTEAL, sliced: false);
            wall.m_LabelOfTitles[i] = UIBuild.ShadowLabel(row, "Title", "", 24, UIPalette.kTEXT, 250, 90, 4, new Vector3(-60f, 10f, 0f), UILabel.Alignment.Left);
            wall.m_LabelOfRewards[i] = UIBuild.ShadowLabel(row, "Reward", "", 24, UIBuild.kLANTERN, 250, 30, 4, new Vector3(-60f, -40f, 0f), UILabel.Alignment.Left);
            var (_, label, _) = UIBuild.WideButton(row, "BtnStart", "bt_teal", "", 160, 72, new Vector3(180f, 0f, 0f), 5, () => wall.OnTouchOffer(slot), 26);
            wall.m_LabelOfButtons[i] = label;
            wall.m_RootOfOffers[i] = row;
        }
    });
}
