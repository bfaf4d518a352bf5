/*
 * Registers the builder for the wardrobe page: a dark column with a title and one vertical list.
 * No slots are built here. UIWardrobe.AddSlots takes them from the pool and puts them under the
 * grid that is handed over at the end.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UIWardrobe
{
    public const int kPANEL_DEPTH = 3;
    public const int kSTRING_WARDROBE = 1002;
    public const int kSTRING_DEFAULT_COSTUME = 11006;
    public const int kSTRING_DEFAULT_COSTUME_DESC = 11008;
    public const int kCOLUMN_WIDTH = 270;
    public const int kLIST_HEIGHT = 920;

    /// <summary>
    /// The column's centre in the lobby layer: the page is the strip that comes into view at
    /// the left while the lobby's own picture, the player's figure, stays in view beside it.
    /// </summary>
    public const float kCOLUMN_X = -UILobbyNav.kPOS_X_WARDROBE - UIBuild.kFULL_WIDTH / 2f + kCOLUMN_WIDTH / 2f + 5f;

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_WARDROBE, root =>
    {
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        root.transform.localPosition = new Vector3(kCOLUMN_X, 0f, 0f);
        var wardrobe = root.AddComponent<UIWardrobe>();
        PopupFocus.AddToLayer(wardrobe, 30, appliesLook: false);
        var back = UIBuild.Common(root, "Back", "panel_dark", kCOLUMN_WIDTH, 1080, 0, new Vector3(0f, -20f, 0f), fallbackColor: UIPalette.kNIGHT_DEEP);
        // Art from the skin atlas is tinted dark, while other art keeps its own colours; both stay
        // slightly see-through.
        back.color = back.atlas == UISkin.Atlas ? UIPalette.kNIGHT_DEEP with { a = 0.92f } : Color.white with { a = 0.92f };
        UIBuild.ShadowLabel(root, "Title", TextManager.Instance.GetBundleText(kSTRING_WARDROBE), 34, UIBuild.kLANTERN, 240, 50, 2, new Vector3(0f, 480f, 0f));
        // Cells are 230 high, a 220 slot plus a gap of 10; the vertical start offset is 460 - 110
        // - 6 = 344.
        var (view, grid) = UIBuild.ScrollGrid(root, "ScrollView", kPANEL_DEPTH + 1, 0f, -20f, kCOLUMN_WIDTH - 10, kLIST_HEIGHT,
            UIScrollView.Movement.Vertical, UIWardrobeSlot.kWIDTH, UIWardrobeSlot.kHEIGHT + 10, UIWidget.Pivot.Top, 0f, kLIST_HEIGHT / 2f - UIWardrobeSlot.kHEIGHT / 2f - 6f);
        // AddSlots pads the index in the slot names so that text order matches number order:
        // Slot002 comes before Slot010.
        grid.sorting = UIGrid.Sorting.Alphabetic;
        wardrobe.m_ScrollView = view;
        wardrobe.m_Grid = grid;
    });
}
