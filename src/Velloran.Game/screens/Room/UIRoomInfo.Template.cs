/*
 * Builds the template of a visit: the room backdrop, a stage for the resident, a talk bubble, a
 * gift list and a close button. Each group sits on its own panel, one depth step above the last,
 * from kPANEL_DEPTH for the root to kPANEL_DEPTH + 5 for the close button. The builder stores the
 * parts in UIRoomInfo's fields, which its methods fill later.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UIRoomInfo
{
    // Above the lobby and its bars, under the favour effect, the shop and the common popups.
    public const int kPANEL_DEPTH = 450;
    public const int kSTRING_GIFTS = 11002;
    public const int kSTRING_NO_GIFT = 11003;
    public const float kGIFT_PANEL_Y = -430f;
    public const int kGIFT_LIST_WIDTH = 640;

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_ROOM_INFO, root =>
    {
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        var info = root.AddComponent<UIRoomInfo>();
        PopupFocus.AddToLayer(info, 30);
        var text = TextManager.Instance;
        var backdrop = RoomSkin.Backdrop(root, 0);
        // Touches on the room itself reach nothing behind the visit.
        UIBuild.TouchArea(backdrop.gameObject, UIBuild.kFULL_WIDTH, UIBuild.kFULL_HEIGHT);

        var stage = UIBuild.Child(root, "Character", new Vector3(0f, 40f, 0f));
        // The resident's pictures get a panel of their own, so their depths, from kCHARACTER_DEPTH
        // up, are ordered apart from the backdrop's and stay under the bubble and gifts.
        stage.AddComponent<UIPanel>().depth = kPANEL_DEPTH + 1;
        info.m_TransOfCharacter = stage.transform;

        var talk = UIBuild.Child(root, "Talk", new Vector3(0f, 430f, 0f));
        talk.AddComponent<UIPanel>().depth = kPANEL_DEPTH + 2;
        UIBuild.Common(talk, "Bubble", "talkbox_none", 620, 170, 1, fallbackColor: UIPalette.kNIGHT_DEEP);
        var line = UIBuild.ShadowLabel(talk, "Line", "", 28, UIPalette.kTEXT, 560, 130, 2);
        // Talk lines vary in length, so the text shrinks to stay within 560 x 130 inside the
        // bubble.
        line.overflowMethod = UILabel.Overflow.ShrinkContent;
        info.m_LabelOfTalk = line;

        var gifts = UIBuild.Child(root, "Gifts", new Vector3(0f, kGIFT_PANEL_Y, 0f));
        gifts.AddComponent<UIPanel>().depth = kPANEL_DEPTH + 3;
        UIBuild.Common(gifts, "Back", "panel_popup", 690, 300, 1, fallbackColor: UIPalette.kVIOLET);
        UIBuild.ShadowLabel(gifts, "Title", text.GetBundleText(kSTRING_GIFTS), 28, UIBuild.kLANTERN, 400, 44, 3, new Vector3(0f, 112f, 0f));
        // The first cell's centre is at -640 / 2 + 150 / 2 = -245, which puts its left edge at
        // -320, flush with the view's left side.
        var (view, grid) = UIBuild.ScrollGrid(gifts, "ScrollView", kPANEL_DEPTH + 4, 0f, -20f, kGIFT_LIST_WIDTH, 190,
            UIScrollView.Movement.Horizontal, UIGiftSlot.kCELL, UIGiftSlot.kCELL, UIWidget.Pivot.Left, -kGIFT_LIST_WIDTH / 2f + UIGiftSlot.kCELL / 2f, 0f);
        // Orders by the names UIGiftSlot.UpdateUI assigns, not by the order in which slots were
        // added.
        grid.sorting = UIGrid.Sorting.Alphabetic;
        info.m_ScrollView = view;
        info.m_Grid = grid;
        var empty = UIBuild.Child(gifts, "Empty", new Vector3(0f, -20f, 0f));
        UIBuild.ShadowLabel(empty, "Label", text.GetBundleText(kSTRING_NO_GIFT), 26, UIPalette.kTEXT_DIM, 600, 100, 3);
        // Hidden until UpdateGifts finds no gift to list.
        empty.SetActive(false);
        info.m_RootOfEmptyLabel = empty;

        var close = UIBuild.Child(root, "Close", new Vector3(300f, 560f, 0f));
        close.AddComponent<UIPanel>().depth = kPANEL_DEPTH + 5;
        // Shares the escape handler, so both ways of leaving play the same sound and pop the same
        // layer.
        UIBuild.BarIconButton(close, "BtnClose", "icon_close", 0f, 0f, 1, info.OnEscapeEvent);
    });
}
