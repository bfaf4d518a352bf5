/*
 * Builds the choice popup in code and registers it under its prefab key. The callback creates the
 * window, the message, an empty centred grid and the confirm button, and stores on the layer what
 * UpdateUI fills later. Confirm leads to OnTouch, while the window's own callback is
 * OnEscapeEvent, which cancels the whole obtain.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UIMailSelectPopup
{
    public const int kPANEL_DEPTH = 680;
    public const int kWINDOW_WIDTH = 600;
    public const int kWINDOW_HEIGHT = 700;
    public const int kSTRING_CONFIRM = 1000;
    /// <summary>
    /// Four cells of 132 take 528 units, which fits the 540-wide back panel; two rows take 300 of
    /// its 330 height.
    /// </summary>
    public const int kPER_LINE = 4;

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_MAIL_SELECT_POPUP, root =>
    {
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        var layer = root.AddComponent<UIMailSelectPopup>();
        PopupFocus.AddToLayer(layer, 30);
        UIBuild.StoryDim(root, 0.55f);
        layer.m_LabelOfTitle = UIBuild.RewardWindow(root, kWINDOW_WIDTH, kWINDOW_HEIGHT, 1, layer.OnEscapeEvent);
        var message = UIBuild.NamedLabel(root, "Message", 26, UIPalette.kTEXT, kWINDOW_WIDTH - 90, 100, 4);
        message.transform.localPosition = new Vector3(0f, 190f, 0f);
        message.overflowMethod = UILabel.Overflow.ShrinkContent;
        layer.m_LabelOfMessage = message;
        UIBuild.Panel(root, "Back", "panel_dark", UIPalette.kNIGHT_PANEL, kWINDOW_WIDTH - 60, 330, 3).transform.localPosition = new Vector3(0f, -10f, 0f);
        var gridGo = UIBuild.ChildAt(root, "Grid", 0f, -10f);
        var grid = gridGo.AddComponent<UIGrid>();
        grid.arrangement = UIGrid.Arrangement.Horizontal;
        grid.cellWidth = UIMailRewardSlot.kCELL_WIDTH;
        grid.cellHeight = UIMailRewardSlot.kCELL_HEIGHT;
        grid.maxPerLine = kPER_LINE;
        grid.pivot = UIWidget.Pivot.Center;
        layer.m_Grid = grid;
        // The y works out as -350 + 86 = -264, so the button's top edge at -216 stays below the
        // back panel, which ends at -175.
        var confirm = UIBuild.ShadowButton(root, "BtnConfirm", "bt_red", UIPalette.kRED, 280, 96, 6, layer.OnTouch, 0f, -kWINDOW_HEIGHT / 2f + 86f);
        confirm.label.text = RewardLinks.Text(kSTRING_CONFIRM);
    });
}
