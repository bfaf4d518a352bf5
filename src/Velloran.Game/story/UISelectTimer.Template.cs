/*
 * Registers the builder of the time limit's bar, which hands the fill sprite to UISelectTimer to
 * drain.
 */
using Velloran.Engine;

namespace Velloran;

public partial class UISelectTimer
{
    /// <summary>
    /// One above the choice's own depth, so the bar is drawn over it.
    /// </summary>
    public const int kPANEL_DEPTH = VNBaseTemplates.kDEPTH_SELECT + 1;

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_STORY_SELECT_TIMER, root =>
    {
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        var timer = root.AddComponent<UISelectTimer>();
        var bar = UIBuild.ChildAt(root, "Bar", 0f, 330f);
        UIBuild.CommonSprite(bar, "Clock", "icon_clock", UISkin.kCIRCLE, UIPalette.kAMBER, 48, 48, 3).transform.localPosition = new System.Numerics.Vector3(-250f, 0f, 0f);
        UIBuild.Panel(bar, "Back", "progress_bar", UIPalette.kNIGHT_PANEL, 440, 22, 1);
        var fill = UIBuild.Panel(bar, "Fill", "timer_fill", UIPalette.kAMBER, 440, 22, 2);
        // Filled makes fillAmount cut the bar's length: 3 of 12 seconds left shows a quarter.
        fill.type = UISprite.Type.Filled;
        fill.fillDirection = UISprite.FillDirection.Horizontal;
        fill.fillAmount = 1f;
        timer.m_SpriteOfSlider = fill;
    });
}
