/*
 * Registers two templates: the story progress bar and the spot that UIStoryProgress takes from a
 * pool for each critical episode. The fill and the "Spots" parent are both given x = -326, half of
 * kBAR_WIDTH to the left, so that progress is measured from the bar's left end. The spot's
 * template only creates its sprites; UpdateState later chooses which of them show.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UIStoryProgress
{
    /// <summary>
    /// Lower than the navigator's panel depth of 6.
    /// </summary>
    public const int kPANEL_DEPTH = 4;
    public const float kBAR_Y = 500f;

    public static void RegisterTemplate()
    {
        TemplateRegistry.Register(Constants.kPREFAB_UI_LOBBY_PROGRESS, root =>
        {
            root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
            var progress = root.AddComponent<UIStoryProgress>();
            var bar = UIBuild.Child(root, "Bar", new Vector3(0f, kBAR_Y, 0f));
            UIBuild.Common(bar, "Frame", "panel_dark", kBAR_WIDTH + 28, kBAR_HEIGHT + 28, 0, fallbackColor: UIPalette.kNIGHT_DEEP).color = Color.white with { a = 0.85f };
            UIBuild.Common(bar, "Background", "progress_bar", kBAR_WIDTH, kBAR_HEIGHT, 1, fallbackColor: UIPalette.kSLATE);
            var fill = UIBuild.Common(bar, "Fill", "progress_fill", kBAR_WIDTH, kBAR_HEIGHT, 2,
                new Vector3(-kBAR_WIDTH / 2f, 0f, 0f), fallbackColor: UIPalette.kAMBER);
            // With its pivot on the left edge, the fill grows to the right when UpdateBar sets a
            // new width.
            fill.pivot = UIWidget.Pivot.Left;
            progress.m_SpriteOfBar = fill;
            // Spots hang here at their share of the story line times 652, so a share of 0.5 gives
            // x = 326, the middle of the bar.
            progress.m_TransOfCriticalSpot = UIBuild.Child(bar, "Spots", new Vector3(-kBAR_WIDTH / 2f, 0f, 0f)).transform;
        });

        TemplateRegistry.Register(Constants.kPREFAB_UI_LOBBY_PROGRESS_SPOT, root =>
        {
            var spot = root.AddComponent<UIStoryProgressSpot>();
            // Off and On share one place and depth, which works because UpdateState enables
            // exactly one of them.
            spot.m_SpriteOfOff = UIBuild.Common(root, "Off", "progress_spot_off", 40, 40, 5, fallback: UISkin.kCIRCLE, fallbackColor: UIPalette.kSLATE, sliced: false);
            spot.m_SpriteOfOn = UIBuild.Common(root, "On", "progress_spot_on", 40, 40, 5, fallback: UISkin.kCIRCLE, fallbackColor: UIPalette.kAMBER, sliced: false);
            spot.m_SpriteOfResult = UIBuild.Common(root, "Result", "flag_what", 40, 40, 6, new Vector3(0f, 40f, 0f), UISkin.kCIRCLE, UIPalette.kTEAL, sliced: false);
            // A finger-sized touch area over the small flag.
            UIBuild.Touch(spot.m_SpriteOfResult.gameObject, 72, 72, spot.OnTouchResult, spot.m_SpriteOfResult);
        });
    }
}
