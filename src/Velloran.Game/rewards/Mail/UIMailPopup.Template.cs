/*
 * Builds the mail popup's object tree under its prefab key: a window with a letter area, an expiry
 * line, a sideways-scrolling reward row and one button. The title, message, expiry and button
 * labels get no text here; they are handed to the layer together with the reward widgets. UIMail
 * pushes the popup and passes it the mails through UpdateUI.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UIMailPopup
{
    /// <summary>
    /// Above the mailbox's 600 and its list at 601, so the popup covers both.
    /// </summary>
    public const int kPANEL_DEPTH = 640;
    public const int kWINDOW_WIDTH = 620;
    public const int kWINDOW_HEIGHT = 900;
    public const int kREWARD_VIEW_WIDTH = 540;
    public const int kREWARD_VIEW_HEIGHT = 170;
    /// <summary>The left end of the reward row when it is longer than the view (first slot's centre).</summary>
    public const float kGRID_LEFT_X = -kREWARD_VIEW_WIDTH / 2f + UIMailRewardSlot.kCELL_WIDTH / 2f;

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_MAIL_POPUP, root =>
    {
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        var layer = root.AddComponent<UIMailPopup>();
        PopupFocus.AddToLayer(layer, 30);
        UIBuild.StoryDim(root, 0.55f);
        var title = UIBuild.RewardWindow(root, kWINDOW_WIDTH, kWINDOW_HEIGHT, 1, layer.OnEscapeEvent);
        layer.m_LabelOfTitle = title;

        var letter = UIBuild.Panel(root, "Letter", "panel_box", UIPalette.kROW, kWINDOW_WIDTH - 80, 340, 3);
        letter.transform.localPosition = new Vector3(0f, 150f, 0f);
        // At 490 by 290 the text keeps a margin of 25 inside the 540 by 340 letter, and longer
        // messages shrink to fit.
        var message = UIBuild.NamedLabel(root, "Message", 26, UIPalette.kTEXT, kWINDOW_WIDTH - 130, 290, 4, UILabel.Alignment.Left);
        message.transform.localPosition = new Vector3(0f, 150f, 0f);
        message.overflowMethod = UILabel.Overflow.ShrinkContent;
        message.spacingY = 6;
        layer.m_LabelOfMessage = message;
        var expire = UIBuild.NamedLabel(root, "Expire", 20, UIPalette.kTEXT_DIM, kWINDOW_WIDTH - 100, 30, 4, UILabel.Alignment.Right);
        // The line spans -53 to -23, between the letter's bottom at -20 and the reward panel's top
        // at -63; moving one means moving the others.
        expire.transform.localPosition = new Vector3(0f, -38f, 0f);
        layer.m_LabelOfExpire = expire;

        var reward = UIBuild.ChildAt(root, "Reward", 0f, -160f);
        UIBuild.Panel(reward, "Back", "panel_dark", UIPalette.kNIGHT_PANEL, kREWARD_VIEW_WIDTH + 30, kREWARD_VIEW_HEIGHT + 24, 3);
        // The row is built centred on the view, which suits a few rewards; kGRID_LEFT_X is the
        // start for a row too long to fit.
        var (view, grid) = UIBuild.ScrollGrid(reward, "ScrollView", kPANEL_DEPTH + 1, 0f, 0f, kREWARD_VIEW_WIDTH, kREWARD_VIEW_HEIGHT,
            UIScrollView.Movement.Horizontal, UIMailRewardSlot.kCELL_WIDTH, UIMailRewardSlot.kCELL_HEIGHT, UIWidget.Pivot.Center, 0f, 0f);
        layer.m_RootOfReward = reward;
        layer.m_ScrollView = view;
        layer.m_Grid = grid;

        var button = UIBuild.ShadowButton(root, "Button", "bt_red", UIPalette.kRED, 300, 96, 6, layer.OnTouch, 0f, -kWINDOW_HEIGHT / 2f + 86f);
        layer.m_LabelOfButton = button.label;
    });
}
