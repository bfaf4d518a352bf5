/*
 * Builds the language popup: a framed window with a clipped, scrolling list and a confirm button
 * below it. The list is left empty here; Initialization fills the stored grid with one slot per
 * language, sorts and repositions it, then resets the stored scroll view.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UILanguagePopup
{
    public const int kPANEL_DEPTH = 800;
    public const int kWIDTH = 560;
    public const int kHEIGHT = 620;
    public const int kSTRING_LANGUAGE = 10073;
    public const int kSTRING_CONFIRM = 1000;
    public const float kVIEW_HEIGHT = 300f;

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_LANGUAGE_POPUP, root =>
    {
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        var popup = root.AddComponent<UILanguagePopup>();
        PopupFocus.AddToLayer(popup, 30);
        var text = TextManager.Instance;
        var (frame, title) = UIBuild.PopupFrame(root, kWIDTH, kHEIGHT, popup.OnTouchClose);
        title.text = text.GetBundleText(kSTRING_LANGUAGE);

        var viewGo = UIBuild.Child(frame, "ScrollView", new Vector3(0f, 20f, 0f));
        var panel = viewGo.AddComponent<UIPanel>();
        // The list needs its own panel, because the clipping must cut the slots and not the frame
        // or the confirm button.
        panel.depth = kPANEL_DEPTH + 1;
        panel.clipping = UIClipping.SoftClip;
        panel.baseClipRegion = new Vector4(0f, 0f, kWIDTH - 40f, kVIEW_HEIGHT);
        var view = viewGo.AddComponent<UIScrollView>();
        view.movement = UIScrollView.Movement.Vertical;
        view.disableDragIfFits = true;
        view.scrollWheelFactor = 100f;
        UIBuild.TouchArea(viewGo, kWIDTH - 40f, kVIEW_HEIGHT);
        popup.m_ScrollViewOfLanguage = view;

        // The first slot's centre lies at 150 - 42 - 8 = 100, which leaves 8 units between its top
        // edge and the top of the view.
        var gridGo = UIBuild.Child(viewGo, "Grid", new Vector3(0f, kVIEW_HEIGHT / 2f - UILanguageSlot.kHEIGHT / 2f - 8f, 0f));
        var grid = gridGo.AddComponent<UIGrid>();
        grid.arrangement = UIGrid.Arrangement.Vertical;
        grid.cellWidth = UILanguageSlot.kWIDTH;
        // With 16 units between slots the step is 100, so three slots fill the 300 high view, with
        // 8 units spare at each end. Changing the slot height or the view height alone breaks this
        // fit.
        grid.cellHeight = UILanguageSlot.kHEIGHT + 16f;
        grid.pivot = UIWidget.Pivot.Top;
        popup.m_GridOfLanguage = grid;

        UIBuild.WideButton(frame, "BtnConfirm", "bt_red", text.GetBundleText(kSTRING_CONFIRM), 280, 88,
            new Vector3(0f, -kHEIGHT / 2f + 90f, 0f), 4, popup.OnTouchConfirm, 30);
    });
}
