/*
 * Registers the builder for the item popup: a dim that takes taps and, on a panel above it, a card
 * with glow, icon and labels. The builder stores the icon, labels and animation in the popup's
 * fields, and UpdateUI then fills the icon and item text and replays the animation for each item.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UIItemPopup
{
    public const int kPANEL_DEPTH = 1150;
    /// <summary>
    /// UpdateUI passes this size only for Puzzle and Illust items; other types pass 0 with the
    /// natural flag set.
    /// </summary>
    public const int kICON_SIZE = 200;
    public const string kCLIP = "UIItemPopup";

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_COMMON_ITEM_POPUP, root =>
    {
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        var popup = root.AddComponent<UIItemPopup>();
        PopupFocus.AddToLayer(popup, 30);
        var dim = UIBuild.StoryDim(root, 0.7f);
        // StoryDim already adds the collider, so a button is enough here; a tap takes the back
        // key's path, showing the next queued item or closing.
        dim.gameObject.AddComponent<UIButton>().onClick.Add(() => popup.OnEscapeEvent());
        var card = UIBuild.ChildAt(root, "Card");
        var panel = card.AddComponent<UIPanel>();
        panel.depth = kPANEL_DEPTH + 1;
        UIBuild.Glow(card, UIPalette.kAMBER with { a = 0.22f }, 420, 1).transform.localPosition = new Vector3(0f, 60f, 0f);
        popup.m_SpriteOfIcon = UIBuild.EmptySprite(card, "Icon", 128, 128, 3);
        popup.m_SpriteOfIcon.transform.localPosition = new Vector3(0f, 60f, 0f);
        popup.m_LabelOfTitle = UIBuild.NamedLabel(card, "Title", 34, UIBuild.kLANTERN, 560, 56, 3);
        popup.m_LabelOfTitle.transform.localPosition = new Vector3(0f, 260f, 0f);
        popup.m_LabelOfItem = UIBuild.NamedLabel(card, "Item", 30, UIPalette.kTEXT, 560, 90, 3);
        popup.m_LabelOfItem.transform.localPosition = new Vector3(0f, -140f, 0f);
        var clip = new AnimationClip(kCLIP);
        // The empty path targets the card itself, so the dim does not scale with it; the size
        // overshoots to 1.08 at 0.18 s and settles at 1 by 0.3 s.
        clip.SetCurve("", AnimationProperty.ScaleX, AnimationCurve.Linear((0f, 0.6f), (0.18f, 1.08f), (0.3f, 1f)));
        clip.SetCurve("", AnimationProperty.ScaleY, AnimationCurve.Linear((0f, 0.6f), (0.18f, 1.08f), (0.3f, 1f)));
        clip.SetCurve("", AnimationProperty.Alpha, AnimationCurve.Linear((0f, 0f), (0.18f, 1f)));
        var animation = card.AddComponent<Animation>();
        animation.clip = clip;
        // UpdateUI stops and plays the clip itself, so each item restarts it.
        animation.playAutomatically = false;
        popup.m_Animation = animation;
    });
}
