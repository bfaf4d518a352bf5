using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UINetworkProgress
{
    public const int kPANEL_DEPTH = 5000;

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_COMMON_NETWORK_PROGRESS, root =>
    {
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        var progress = root.AddComponent<UINetworkProgress>();

        // Invisible while a request is short, but it always takes the touches.
        var blocker = UIBuild.Child(root, "Blocker");
        UIBuild.Quad(blocker, UIBuild.kFULL_WIDTH, UIBuild.kFULL_HEIGHT, Color.black.WithAlpha(0.01f), 0);
        UIBuild.TouchArea(blocker, UIBuild.kFULL_WIDTH, UIBuild.kFULL_HEIGHT);

        var spinner = UIBuild.Child(root, "Spinner");
        UIBuild.Quad(spinner, UIBuild.kFULL_WIDTH, UIBuild.kFULL_HEIGHT, Color.black.WithAlpha(0.35f), 1);
        var dot = UIBuild.Child(spinner, "Dot");
        UIBuild.Quad(dot, 44, 44, UIBuild.kAMBER, 2);
        var clip = new AnimationClip("Spin") { wrapMode = WrapMode.Loop };
        clip.SetCurve("", AnimationProperty.RotationZ, AnimationCurve.Linear(0f, 0f, 1f, -360f));
        var spin = dot.AddComponent<Animation>();
        spin.clip = clip;
        progress.m_Root = spinner;
    });
}
