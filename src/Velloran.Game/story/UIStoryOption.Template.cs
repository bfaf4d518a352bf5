/*
 * Registers the builder of the story bar's prefab: a panel, the bar component and four icon
 * buttons whose touches call the bar's own handlers. The builder hands the bar the objects it
 * later shows or hides, which are the exit button, the skip button and the auto mark.
 * Initialization and RefreshAuto then decide which of them are visible.
 */
using Velloran.Engine;

namespace Velloran;

public partial class UIStoryOption
{
    public const int kPANEL_DEPTH = 100;
    public const float kBAR_Y = 585f;

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_STORY_OPTION, root =>
    {
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        var bar = root.AddComponent<UIStoryOption>();

        bar.m_RootOfEscapeButton = UIBuild.BarIconButton(root, "Exit", "icon_exit", -305f, kBAR_Y, 1, () => bar.OnEscapeEvent());
        bar.m_RootOfSkip = UIBuild.BarIconButton(root, "Skip", "icon_skip", 105f, kBAR_Y, 1, () => bar.OnTouchSkip());
        var auto = UIBuild.BarIconButton(root, "Auto", "icon_auto", 205f, kBAR_Y, 1, () => bar.OnTouchAuto());
        UIBuild.BarIconButton(root, "Log", "icon_log", 305f, kBAR_Y, 1, () => bar.OnTouchLog());

        // A lit ring and tag on the auto button while the story advances by itself.
        var mark = UIBuild.ChildAt(auto, "AutoMark");
        var ring = UIBuild.CommonSprite(mark, "Ring", "icon_auto", UISkin.kCIRCLE, UIPalette.kAMBER with { a = 0.35f }, 96, 96, 0);
        // Set after the sprite is built, so the ring ends with an alpha of 0.55, not the 0.35
        // passed above.
        ring.color = UIPalette.kAMBER with { a = 0.55f };
        var tag = UIBuild.NamedLabel(mark, "Tag", 18, UIPalette.kAMBER, 80, 24, 4);
        tag.text = "AUTO";
        tag.transform.localPosition = new System.Numerics.Vector3(0f, -56f, 0f);
        // Starts hidden; RefreshAuto turns it on when the story is in an auto mode.
        mark.SetActive(false);
        bar.m_RootOfAutoMark = mark;
    });
}
