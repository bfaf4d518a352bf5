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
        var (frame, title) = LobbySkin.PopupFrame(root, 640, 760, wall.OnTouchClose);
        title.text = TextManager.Instance.GetBundleText(kSTRING_TITLE);
        wall.m_LabelOfEarned = LobbySkin.Label(frame, "Earned", "", 26, LobbySkin.kTEAL, 520, 40, 4, new Vector3(0f, 240f, 0f));
        wall.m_LabelOfEmpty = LobbySkin.Label(frame, "Empty", "", 28, LobbySkin.kTEXT, 520, 80, 4);
        for (int i = 0; i < kMAX_OFFER; i++)
        {
            int slot = i;
            var row = UIBuild.Child(frame, "Offer" + i, new Vector3(0f, 130f - i * 150f, 0f));
            LobbySkin.Common(row, "Back", "panel_box", 560, 130, 3, fallbackColor: UISkin.kVIOLET);
            LobbySkin.Common(row, "Gem", "episode_jem", 48, 48, 4, new Vector3(-230f, 0f, 0f), UISkin.kCIRCLE, UISkin.kTEAL, sliced: false);
            wall.m_LabelOfTitles[i] = LobbySkin.Label(row, "Title", "", 24, LobbySkin.kTEXT, 250, 90, 4, new Vector3(-60f, 10f, 0f), UILabel.Alignment.Left);
            wall.m_LabelOfRewards[i] = LobbySkin.Label(row, "Reward", "", 24, UIBuild.kLANTERN, 250, 30, 4, new Vector3(-60f, -40f, 0f), UILabel.Alignment.Left);
            var (_, label, _) = LobbySkin.WideButton(row, "BtnStart", "bt_teal", "", 160, 72, new Vector3(180f, 0f, 0f), 5, () => wall.OnTouchOffer(slot), 26);
            wall.m_LabelOfButtons[i] = label;
            wall.m_RootOfOffers[i] = row;
        }
    });
}
