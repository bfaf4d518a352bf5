/*
 * Builds the special night's question layer in four stacked panels: backdrop and dimming at the
 * bottom, then the resident, the question and the options. Only the empty stage and the empty grid
 * are handed to the selector; its UpdateUI fills them for the resident it is given.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UISpecialSelector
{
    public const int kPANEL_DEPTH = 460;
    public const int kSTRING_QUESTION = 11004;
    public const float kOPTIONS_Y = -250f;

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_SPECIAL_SELECTOR, root =>
    {
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        var selector = root.AddComponent<UISpecialSelector>();
        PopupFocus.AddToLayer(selector, 30);
        var backdrop = RoomSkin.Backdrop(root, 0);
        UIBuild.TouchArea(backdrop.gameObject, UIBuild.kFULL_WIDTH, UIBuild.kFULL_HEIGHT);
        UIBuild.Quad(UIBuild.Child(root, "Dim"), UIBuild.kFULL_WIDTH, UIBuild.kFULL_HEIGHT, UIBuild.kNIGHT_DEEP.WithAlpha(0.35f), 2);

        var stage = UIBuild.Child(root, "Character", new Vector3(0f, 120f, 0f));
        // Each part has a panel of its own, one depth above the last, so the question and the
        // options stay in front of the resident.
        stage.AddComponent<UIPanel>().depth = kPANEL_DEPTH + 1;
        selector.m_TransOfCharacter = stage.transform;

        var question = UIBuild.Child(root, "Question", new Vector3(0f, 470f, 0f));
        question.AddComponent<UIPanel>().depth = kPANEL_DEPTH + 2;
        UIBuild.Common(question, "Back", "panel_dark", 620, 100, 1, fallbackColor: UIPalette.kNIGHT_DEEP);
        // The question is the same for every resident: it is written here, and UpdateUI does not
        // touch it.
        UIBuild.ShadowLabel(question, "Label", TextManager.Instance.GetBundleText(kSTRING_QUESTION), 28, UIBuild.kLANTERN, 560, 80, 2);

        // The options stand where the story's own choices do, one under the other.
        var options = UIBuild.Child(root, "Options", new Vector3(0f, kOPTIONS_Y, 0f));
        options.AddComponent<UIPanel>().depth = kPANEL_DEPTH + 3;
        var grid = options.AddComponent<UIGrid>();
        grid.arrangement = UIGrid.Arrangement.Vertical;
        grid.cellWidth = 600f;
        grid.cellHeight = UISelect.kOPTION_SPACING;
        grid.pivot = UIWidget.Pivot.Center;
        // BuildOptions puts its slots under this grid and then repositions it. Without the grid
        // they would hang directly on the layer, with nothing to space them.
        selector.m_Grid = grid;
    });
}
