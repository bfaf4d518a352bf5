/*
 * Builds the mailbox's object tree under its prefab key: a dimmed window with a scrolling list, an
 * empty-mailbox notice and two buttons along the bottom. The list, the notice and the window
 * itself are handed to the layer, which fills and toggles them on each refresh. Captions are fixed
 * here, and no mail slots are made, because UpdateMail takes those from a pool.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UIMail
{
    public const int kPANEL_DEPTH = 600;
    public const int kSTRING_MAILBOX = 7600;
    public const int kSTRING_DELETE_READ = 7601;
    public const int kSTRING_EMPTY_MAIL = 7602;
    public const int kSTRING_ALL_OBTAIN = 7002;
    public const int kWINDOW_WIDTH = 660;
    public const int kWINDOW_HEIGHT = 1100;
    public const int kLIST_HEIGHT = 800;

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_MAIL, root =>
    {
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        var layer = root.AddComponent<UIMail>();
        PopupFocus.AddToLayer(layer, 30, appliesLook: false);
        var window = UIBuild.ChildAt(root, "Window", 0f, -20f);
        UIBuild.StoryDim(window, 0.72f);
        // The window's close action is the layer's escape handler, so both ways out play the
        // cancel sound and pop the layer.
        var title = UIBuild.RewardWindow(window, kWINDOW_WIDTH, kWINDOW_HEIGHT, 1, layer.OnEscapeEvent);
        title.text = RewardLinks.Text(kSTRING_MAILBOX);
        var bell = UIBuild.CommonSprite(window, "TitleIcon", "icon_mail", UISkin.kCIRCLE, UIPalette.kAMBER, 52, 52, 5);
        bell.transform.localPosition = new Vector3(-kWINDOW_WIDTH / 2f + 62f, kWINDOW_HEIGHT / 2f - 58f, 0f);

        // The grid starts half a slot plus 6 below the view's top at 400, which puts the first
        // slot's upper edge at 394. The 6 is half of the 12 added to each cell as spacing.
        var (view, grid) = UIBuild.ScrollGrid(window, "ScrollView", kPANEL_DEPTH + 1, 0f, 24f, kWINDOW_WIDTH - 50, kLIST_HEIGHT,
            UIScrollView.Movement.Vertical, UIMailSlot.kWIDTH, UIMailSlot.kHEIGHT + 12, UIWidget.Pivot.TopLeft, 0f, kLIST_HEIGHT / 2f - UIMailSlot.kHEIGHT / 2f - 6f);
        layer.m_ScrollViewOfMail = view;
        layer.m_GridOfMail = grid;

        var empty = UIBuild.ChildAt(window, "Empty", 0f, 60f);
        var glow = UIBuild.DrawnSprite(empty, "Glow", UISkin.kCIRCLE, UIPalette.kAMBER with { a = 0.18f }, 260, 260, 3);
        glow.transform.localPosition = new Vector3(0f, 60f, 0f);
        var envelope = UIBuild.CommonSprite(empty, "Icon", "icon_mail", UISkin.kCIRCLE, UIPalette.kVIOLET_LIGHT, 144, 144, 4);
        envelope.transform.localPosition = new Vector3(0f, 60f, 0f);
        var emptyLabel = UIBuild.NamedLabel(empty, "Label", 28, UIPalette.kTEXT_DIM, 520, 90, 4);
        emptyLabel.text = RewardLinks.Text(kSTRING_EMPTY_MAIL);
        emptyLabel.transform.localPosition = new Vector3(0f, -80f, 0f);
        // Hidden until UpdateMail knows whether any mail is held.
        empty.SetActive(false);
        layer.m_RootOfEmptyMail = empty;

        // Gives -462, so the buttons' tops at -414 stay 38 below the list, whose bottom is at 24 -
        // 400 = -376.
        float buttonY = -kWINDOW_HEIGHT / 2f + 88f;
        var delete = UIBuild.ShadowButton(window, "BtnDeleteAll", "bt_purple", UIPalette.kVIOLET_LIGHT, 270, 96, 6, layer.OnTouchDeleteAll, -150f, buttonY);
        delete.label.text = RewardLinks.Text(kSTRING_DELETE_READ);
        var obtain = UIBuild.ShadowButton(window, "BtnObtainAll", "bt_red", UIPalette.kRED, 270, 96, 6, layer.OnTouchObtainAll, 150f, buttonY);
        obtain.label.text = RewardLinks.Text(kSTRING_ALL_OBTAIN);
        // UpdateMail hides this child and not the root, so the layer's own object stays active
        // while the request runs.
        layer.m_RootOfMailPopup = window;
    });
}
