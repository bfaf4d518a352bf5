using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UITitle
{
    public const int kPANEL_DEPTH = 10;

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_TITLE, root =>
    {
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        var title = root.AddComponent<UITitle>();

        UIBuild.Quad(UIBuild.Child(root, "Background"), UIBuild.kFULL_WIDTH, UIBuild.kFULL_HEIGHT, UIBuild.kNIGHT, 0);
        UIBuild.Quad(UIBuild.Child(root, "Glow", new Vector3(0, 260, 0)), 520, 520, UIBuild.kVIOLET.WithAlpha(0.6f), 1).transform.localEulerZ = 45f;
        UIBuild.Label(UIBuild.Child(root, "Name", new Vector3(0, 260, 0)), "Velloran", 110, UIBuild.kLANTERN, 3, 680, 150);
        UIBuild.Label(UIBuild.Child(root, "Subtitle", new Vector3(0, 170, 0)), "The Lantern House", 40, UIBuild.kCREAM, 3, 600, 60);

        // Touch anywhere to start, once the content is up to date.
        var start = UIBuild.Child(root, "BtnTouchToStart", new Vector3(0, -420, 0));
        var label = UIBuild.Label(start, "Touch to start", 44, UIBuild.kCREAM, 4, 600, 70);
        var pulse = start.AddComponent<UITweenAlpha>();
        pulse.m_Widget = label;
        pulse.m_From = 1f;
        pulse.m_To = 0.35f;
        pulse.m_During = 1.2f;
        pulse.m_Type = UITweenAlpha.kTYPE.PingPong;
        var area = UIBuild.Child(start, "TouchArea", new Vector3(0, 420, 0));
        UIBuild.TouchArea(area, UIBuild.kFULL_WIDTH, UIBuild.kFULL_HEIGHT);
        area.AddComponent<UIButton>().onClick.Add(title.OnTouchStart);
        title.m_RootOfBtnTouchToStart = start;
    });
}
