/*
 * Registers the builder of the episode's title card: a full-screen background, one logo for each
 * kind in kLOOKS and a shared name band. Every logo carries its own panel and fade clip and is
 * listed in m_ListStoryLogoData. UpdateUI later picks one by its kind, moves the name band under
 * it and plays the clip. The clip's closing event leads back to EndAnimationEvent, which lets the
 * episode begin.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UIStoryLogo
{
    public const int kPANEL_DEPTH = 500;
    public const string kCLIP = "UIStoryLogo";
    public const float kFADE_IN_END = 0.5f;
    public const float kFADE_OUT_START = 2.0f;
    /// <summary>
    /// EndLater waits this long too, so a kind without a logo keeps the card up for the same time.
    /// </summary>
    public const float kLENGTH = 2.5f;

    /// <summary>
    /// Each row becomes one logo, found again by its type. The colour tints the name band, not the
    /// word; a kind with no row takes the timed ending in UpdateUI.
    /// </summary>
    private static readonly (DirectionData.kTYPE type, string word, Color color)[] kLOOKS =
    {
        (DirectionData.kTYPE.Prologue, "PROLOGUE", UIPalette.kVIOLET),
        (DirectionData.kTYPE.Main, "EPISODE", UIPalette.kVIOLET),
        (DirectionData.kTYPE.Critical, "A NIGHT OF CHOICE", new Color(0.55f, 0.18f, 0.24f, 1f)),
        (DirectionData.kTYPE.Gift, "A GIFT", new Color(0.20f, 0.45f, 0.45f, 1f)),
        (DirectionData.kTYPE.Ending, "ENDING", new Color(0.58f, 0.40f, 0.12f, 1f)),
        (DirectionData.kTYPE.Special, "SPECIAL NIGHT", new Color(0.36f, 0.22f, 0.52f, 1f)),
        (DirectionData.kTYPE.Memory, "MEMORY", new Color(0.20f, 0.35f, 0.55f, 1f)),
        (DirectionData.kTYPE.Hidden, "HIDDEN ENDING", new Color(0.10f, 0.08f, 0.10f, 1f)),
    };

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_STORY_LOGO, root =>
    {
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        var card = root.AddComponent<UIStoryLogo>();
        var bg = UIBuild.Quad(UIBuild.ChildAt(root, "Background"), UIBuild.kFULL_WIDTH, UIBuild.kFULL_HEIGHT, UIBuild.kNIGHT_DEEP, 0);
        UIBuild.TouchArea(bg.gameObject, UIBuild.kFULL_WIDTH, UIBuild.kFULL_HEIGHT);

        foreach (var (type, word, color) in kLOOKS)
        {
            var logo = UIBuild.ChildAt(root, "Logo_" + type);
            var panel = logo.AddComponent<UIPanel>();
            panel.depth = kPANEL_DEPTH + 1;
            // The clip fades this panel, and with it all that hangs under the logo; it starts at
            // zero so nothing shows before the fade.
            panel.alpha = 0f;
            UIBuild.Glow(logo, UIPalette.kAMBER with { a = 0.16f }, 520, 1).transform.localPosition = new Vector3(0f, 90f, 0f);
            var kind = UIBuild.NamedLabel(logo, "Kind", 40, UIBuild.kLANTERN, 640, 60, 3);
            kind.text = word;
            kind.spacingX = 8;
            kind.transform.localPosition = new Vector3(0f, 200f, 0f);
            UIBuild.Quad(UIBuild.ChildAt(logo, "Rule", 0f, 160f), 320, 2, UIBuild.kAMBER.WithAlpha(0.7f), 2);
            // Only main episodes carry a number. UpdateUI writes it with two digits, 7 as "07",
            // one to each sprite, and uses the label when a picture is missing.
            if (type == DirectionData.kTYPE.Main)
            {
                var digits = UIBuild.ChildAt(logo, "Number", 0f, 70f);
                card.m_ArraySpriteFont = new UISprite?[]
                {
                    UIBuild.EmptySprite(digits, "Digit0", 56, 76, 3),
                    UIBuild.EmptySprite(digits, "Digit1", 56, 76, 3),
                };
                card.m_ArraySpriteFont[0]!.transform.localPosition = new Vector3(-30f, 0f, 0f);
                card.m_ArraySpriteFont[1]!.transform.localPosition = new Vector3(30f, 0f, 0f);
                card.m_LabelOfNumber = UIBuild.NamedLabel(digits, "Label", 88, UIBuild.kLANTERN, 300, 100, 3);
            }
            var clip = new AnimationClip(kCLIP + type);
            // Rises to full by 0.5 seconds, holds until 2.0 and is gone at 2.5; at 0.25 and again
            // at 2.25 the logo is half visible.
            clip.SetCurve("", AnimationProperty.Alpha, AnimationCurve.Linear((0f, 0f), (kFADE_IN_END, 1f), (kFADE_OUT_START, 1f), (kLENGTH, 0f)));
            // The event calls its method by name, so the EndAnimation component has to sit on the
            // same object as the Animation.
            clip.AddEvent(kLENGTH, nameof(Velloran.EndAnimation.END_ANIMATION));
            var animation = logo.AddComponent<Animation>();
            animation.clip = clip;
            // UpdateUI starts the clip itself, after it has made the chosen logo active.
            animation.playAutomatically = false;
            logo.AddComponent<Velloran.EndAnimation>().m_Callback = card.EndAnimationEvent;
            card.m_ListStoryLogoData.Add(new StoryLogoData { STORY_TYPE = type, LOGO = logo, LOGO_ANIMATION = animation, TITLE_COLOR = color });
        }

        // The episode's name on a band in the colour of its kind, shown with every look.
        var band = UIBuild.ChildAt(root, "Name", 0f, -60f);
        var nameBg = UIBuild.CommonSprite(band, "Band", "white", UISkin.kPANEL, UIPalette.kVIOLET, 620, 96, 1);
        nameBg.atlas = UISkin.Atlas;
        nameBg.spriteName = UISkin.kPANEL;
        var name = UIBuild.NamedLabel(band, "Label", 40, UIPalette.kTEXT, 580, 70, 2);
        card.m_SpriteOfNameBG = nameBg;
        card.m_LabelOfEpisodeName = name;
        card.m_RootOfName = band;
    });
}
