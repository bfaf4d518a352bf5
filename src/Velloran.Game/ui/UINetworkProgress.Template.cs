/*
 * Builds the template of the network-progress screen: a touch blocker and a spinner under one
 * panel. RegisterTemplate hands the registry a builder that wires the spinner and its ring into
 * the component. The per-frame Update then turns the ring, but only while the spinner is active.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UINetworkProgress
{
    /// <summary>
    /// Above the popups' base depth of 1000 and the toasts' 2000, so the wait covers both.
    /// </summary>
    public const int kPANEL_DEPTH = 5000;
    /// <summary>
    /// Must stay at least 2, because the fade and colour steps divide by kDOTS - 1.
    /// </summary>
    public const int kDOTS = 8;
    public const float kRING_RADIUS = 46f;
    /// <summary>Degrees the ring turns per second.</summary>
    public const float kSPIN_SPEED = 300f;

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_COMMON_NETWORK_PROGRESS, root =>
    {
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        var progress = root.AddComponent<UINetworkProgress>();

        // Swallows every touch while shown; it draws nothing itself.
        var blocker = new GameObject("Blocker", root.transform);
        blocker.AddComponent<BoxCollider>().size = new Vector3(720f, 1560f, 0f);

        // A sibling of the blocker, so switching the spinner off hides the picture without
        // switching the blocker off.
        var spinner = new GameObject("Spinner", root.transform);
        var dim = UIBuild.DrawnSprite(spinner, "Dim", UISkin.kWHITE, UIPalette.kNIGHT_DIM with { a = 0.35f }, 720, 1560, 0);
        dim.type = UISprite.Type.Simple;
        UIBuild.DrawnSprite(spinner, "Disc", UISkin.kCIRCLE, UIPalette.kNIGHT_DEEP with { a = 0.85f }, 150, 150, 1);
        var ring = new GameObject("Ring", spinner.transform);
        for (int i = 0; i < kDOTS; i++)
        {
            float angle = MathF.PI * 2f * i / kDOTS;
            // Opacity climbs from 0.25 at dot 0 to 1 at dot 7, while the size grows from 16 to 23.
            float fade = 0.25f + 0.75f * i / (kDOTS - 1);
            // The float cast matters: integer division would give 0 for every dot but the last.
            var color = Color.Lerp(UIPalette.kTEAL, UIPalette.kAMBER, i / (float)(kDOTS - 1)) with { a = fade };
            var dot = UIBuild.DrawnSprite(ring, "Dot" + i, UISkin.kCIRCLE, color, 16 + i, 16 + i, 2);
            dot.transform.localPosition = new Vector3(MathF.Cos(angle) * kRING_RADIUS, MathF.Sin(angle) * kRING_RADIUS, 0f);
        }
        progress.m_Root = spinner;
        progress.m_Ring = ring.transform;
    });
}
