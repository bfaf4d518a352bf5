/*
 * Builds the account link popup: a titled frame with a close button, an explanation and a vertical
 * grid holding the Google button. The buttons call straight into the UIAccountLink added at the
 * start, which therefore has to exist before the frame is made.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UIAccountLink
{
    public const int kPANEL_DEPTH = 810;
    public const int kWIDTH = 580;
    public const int kHEIGHT = 560;
    public const int kSTRING_TITLE = 10050;
    public const int kSTRING_GOOGLE = 10051;
    public const int kSTRING_EXPLAIN = 10321;

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_ACCOUNT_LINK, root =>
    {
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        var link = root.AddComponent<UIAccountLink>();
        var text = TextManager.Instance;
        var (frame, title) = UIBuild.PopupFrame(root, kWIDTH, kHEIGHT, link.OnTouchClose);
        title.text = text.GetLocalText(kSTRING_TITLE);

        var explain = UIBuild.ShadowLabel(frame, "Explain", text.GetBundleText(kSTRING_EXPLAIN), 26, UIPalette.kTEXT, kWIDTH - 100, 150, 4,
            new Vector3(0f, 50f, 0f), shadow: false);
        // The text shrinks to stay inside its 480 by 150 box, so a longer translation does not run
        // into the button below.
        explain.overflowMethod = UILabel.Overflow.ShrinkContent;

        var gridGo = UIBuild.Child(frame, "Grid", new Vector3(0f, -130f, 0f));
        var grid = gridGo.AddComponent<UIGrid>();
        grid.arrangement = UIGrid.Arrangement.Vertical;
        grid.cellHeight = 110f;
        grid.pivot = UIWidget.Pivot.Center;
        link.m_Grid = grid;
        // The position is zero because the grid places the button; a cell of 110 leaves 18 units
        // around its height of 92.
        var (_, _, google) = UIBuild.WideButton(gridGo, "BtnGoogle", "bt_red", text.GetLocalText(kSTRING_GOOGLE), 420, 92, Vector3.Zero, 4, link.OnTouchGoogle, 28);
        // Initialization switches this object on before it repositions the grid.
        link.m_RootOfGoogle = google.gameObject;
    });
}
