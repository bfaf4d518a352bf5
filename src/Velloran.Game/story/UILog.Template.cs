/*
 * Registers the builder of the backlog screen: a dim, a title bar with a close button, and a
 * clipped vertical scroll view handed to UILog, which puts its rows under it.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UILog
{
    public const int kPANEL_DEPTH = 300;
    public const float kVIEW_HEIGHT = 1040f;
    /// <summary>
    /// The view reaches 1040 / 2 = 520 above its centre, so the first row sits 40 below the edge
    /// and its name, 34 high at normal text size, still fits.
    /// </summary>
    public const float kFIRST_ROW_Y = 480f;
    public const float kFIRST_ROW_Y_MARGIN = 40f;

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_STORY_LOG, root =>
    {
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        var layer = root.AddComponent<UILog>();
        UIBuild.StoryDim(root, 0.9f);

        var title = UIBuild.ChildAt(root, "Title", 0f, 580f);
        UIBuild.Panel(title, "Bar", "panel_dark", UIPalette.kNIGHT_PANEL, 720, 110, 1);
        var label = UIBuild.NamedLabel(title, "Label", 36, UIPalette.kAMBER, 400, 60, 2);
        label.text = "LOG";
        label.spacingX = 6;
        UIBuild.BarIconButton(title, "Close", "icon_close", 300f, 0f, 3, () => layer.OnEscapeEvent());

        var viewGo = UIBuild.ChildAt(root, "ScrollView", 0f, -50f);
        var panel = viewGo.AddComponent<UIPanel>();
        panel.depth = kPANEL_DEPTH + 1;
        panel.clipping = UIClipping.SoftClip;
        panel.baseClipRegion = new Vector4(0f, 0f, 720f, kVIEW_HEIGHT);
        var view = viewGo.AddComponent<UIScrollView>();
        view.movement = UIScrollView.Movement.Vertical;
        view.scrollWheelFactor = 120f;
        layer.m_ScrollView = view;
    });
}
