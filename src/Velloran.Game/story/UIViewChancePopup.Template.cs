/*
 * Registers three prefabs: the chance popup with its clipped scroll view, the title row and the
 * info row. The popup's Initialization takes rows from pools made from the two row prefabs and
 * stacks them in the scroll view. Each row hangs down from its own origin, and its box is as high
 * as the row, which is what lets the popup stack rows by GetHeight alone.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UIViewChancePopup
{
    public const int kPANEL_DEPTH = 1100;
    /// <summary>
    /// Height of the first row's top edge; later rows go down from it. A title at 380 puts the
    /// heading at 310 and the first entry at 262.
    /// </summary>
    public const float kFIRST_ROW_Y = 380f;
    public const float kTITLE_HEIGHT = 70f;
    public const float kINFO_HEIGHT = 48f;

    public static void RegisterTemplate()
    {
        TemplateRegistry.Register(Constants.kPREFAB_UI_POPUP_VIEW_CHANCE_POPUP, root =>
        {
            root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
            var popup = root.AddComponent<UIViewChancePopup>();
            PopupFocus.AddToLayer(popup, 30);
            // The frame's title label is left empty, as the rows carry their own titles.
            UIBuild.StoryPopupFrame(root, 640, 1000, 1).text = "";
            // The word Close in the name matters: PopupFocus.Caption looks for it to name a button
            // that has no words.
            UIBuild.BarIconButton(root, "Close", "icon_close", 270f, 450f, 6, () => popup.OnEscapeEvent());
            var viewGo = UIBuild.ChildAt(root, "ScrollView", 0f, -20f);
            var panel = viewGo.AddComponent<UIPanel>();
            // One above the popup's own panel, so the rows are drawn over the frame.
            panel.depth = kPANEL_DEPTH + 1;
            panel.clipping = UIClipping.SoftClip;
            panel.baseClipRegion = new Vector4(0f, 0f, 600f, 860f);
            popup.m_ScrollView = viewGo.AddComponent<UIScrollView>();
        });
        TemplateRegistry.Register(Constants.kPREFAB_UI_POPUP_VIEW_CHANCE_TITLE_SLOT, root =>
        {
            var slot = root.AddComponent<UIViewChanceTitleSlot>();
            slot.m_LabelOfTitle = UIBuild.NamedLabel(root, "Title", 30, UIBuild.kLANTERN, 560, 50, 3);
            // Half the row height below the origin, here -35, which centres the label in the row's
            // box.
            slot.m_LabelOfTitle.transform.localPosition = new Vector3(0f, -kTITLE_HEIGHT / 2f, 0f);
            slot.m_BoxCollider = Box(root, kTITLE_HEIGHT);
        });
        TemplateRegistry.Register(Constants.kPREFAB_UI_POPUP_VIEW_CHANCE_INFO_SLOT, root =>
        {
            var slot = root.AddComponent<UIViewChanceInfoSlot>();
            float y = -kINFO_HEIGHT / 2f;
            slot.m_LabelOfName = Cell(root, "Name", -120f, y, 300, UILabel.Alignment.Left);
            slot.m_LabelOfQty = Cell(root, "Qty", 90f, y, 100, UILabel.Alignment.Center);
            slot.m_LabelOfProb = Cell(root, "Prob", 210f, y, 140, UILabel.Alignment.Right);
            slot.m_BoxCollider = Box(root, kINFO_HEIGHT);
        });
    }

    private static UILabel Cell(GameObject root, string name, float x, float y, int width, UILabel.Alignment alignment)
    {
        var label = UIBuild.NamedLabel(root, name, 24, UIPalette.kTEXT, width, 40, 3, alignment);
        label.transform.localPosition = new Vector3(x, y, 0f);
        return label;
    }

    /// <summary>
    /// Gives a row its touch box and makes it drag the scroll view. GetHeight reads this box, so
    /// its height also sets the distance to the next row.
    /// </summary>
    private static BoxCollider Box(GameObject root, float height)
    {
        var box = root.AddComponent<BoxCollider>();
        box.size = new Vector3(600f, height, 0f);
        // Moved down by half its height, so the box reaches from the row's origin to -height and
        // neighbouring rows meet without overlapping.
        box.center = new Vector3(0f, -height / 2f, 0f);
        root.AddComponent<UIDragScrollView>();
        return box;
    }
}
