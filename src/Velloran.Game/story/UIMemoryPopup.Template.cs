/*
 * Registers the builder for the memory popup: a panel, a frame with title and guide text, an empty
 * grid and an OK button. The builder only makes the shell; UpdateUI fills the grid with buttons
 * later. The frame and the OK button are both given OnTouchClose, so they close the popup the same
 * way.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UIMemoryPopup
{
    // Over the ending illustration it follows, under the shop a short purse opens.
    public const int kPANEL_DEPTH = 450;
    public const int kSTRING_TITLE = 11108;
    public const int kSTRING_GUIDE = 11109;

    internal static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_POPUP_MEMORY, static root =>
    {
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        var popup = root.AddComponent<UIMemoryPopup>();
        PopupFocus.AddToLayer(popup, 30);
        var (frame, title) = UIBuild.PopupFrame(root, 640, 560, popup.OnTouchClose);
        title.text = UIDiary.Text(kSTRING_TITLE);
        UIBuild.ShadowLabel(frame, "Guide", UIDiary.Text(kSTRING_GUIDE), 24, UIPalette.kTEXT, 540, 70, 4, new Vector3(0f, 110f, 0f));
        var grid = UIBuild.Child(frame, "Grid", new Vector3(0f, -10f, 0f)).AddComponent<UIGrid>();
        grid.arrangement = UIGrid.Arrangement.Vertical;
        grid.cellWidth = 320f;
        grid.cellHeight = 110f;
        grid.pivot = UIWidget.Pivot.Top;
        // UpdateUI parents the buttons here; with no grid it falls back to the popup's own
        // transform and skips Reposition.
        popup.m_Grid = grid;
        UIBuild.WideButton(frame, "BtnOK", "bt_gray", TextManager.Instance.GetLocalText(PopupManager.Instance.GetBtnConfirmTextCode()), 260, 88,
            new Vector3(0f, -200f, 0f), 5, popup.OnTouchClose, 28);
    });
}
