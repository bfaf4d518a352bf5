using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UIAdBanner
{
    // Over the story screens, under their popups.
    public const int kPANEL_DEPTH = 880;
    // Low enough to leave the talk box whole (its lower edge is at -595).
    public const int kHEIGHT = 44;
    public const int kSTRING_BANNER = 3326;

    public static void RegisterTemplate() => TemplateRegistry.Register(kPREFAB_UI_AD_BANNER, root =>
    {
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        var banner = root.AddComponent<UIAdBanner>();
        var strip = UIBuild.Child(root, "Banner", new Vector3(0f, -640f + kHEIGHT / 2f, 0f));
        UIBuild.Quad(strip, 720, kHEIGHT, Color.black, 0);
        UIBuild.DrawnSprite(strip, "Lantern", UISkin.kCIRCLE, UIPalette.kAMBER, 26, 30, 1).transform.localPosition = new Vector3(-300f, 0f, 0f);
        UIBuild.ShadowLabel(strip, "Text", TextManager.Instance.GetBundleText(kSTRING_BANNER), 22, UIPalette.kTEXT, 560, 34, 2, new Vector3(20f, 0f, 0f), shadow: false);
        banner.m_RootOfBanner = strip;
    });
}
