using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UITitleLogo
{
    // In front of everything the boot opens beneath it while it plays (the title, the download
    // screen, the sign-in's blocker, first-run popups), so the title is ready when it ends.
    public const int kPANEL_DEPTH = 5200;
    public const string kLOGO_TEXTURE = "Textures/Logo";
    public const string kCLIP = "UITitleLogo";

    // Fade in, hold, fade out; the clip's last frame reports its end.
    public const float kFADE_IN_END = 0.6f;
    public const float kFADE_OUT_START = 2.0f;
    public const float kLENGTH = 2.5f;

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_LOGO, root =>
    {
        var panel = root.AddComponent<UIPanel>();
        panel.depth = kPANEL_DEPTH;
        panel.alpha = 0f;
        var logo = root.AddComponent<UITitleLogo>();
        root.AddComponent<Velloran.EndAnimation>().m_Callback = logo.EndAnimation;

        // A full-screen backdrop that also keeps touches from reaching anything below.
        var bg = UIBuild.Child(root, "Background");
        UIBuild.Quad(bg, UIBuild.kFULL_WIDTH, UIBuild.kFULL_HEIGHT, UIBuild.kNIGHT_DEEP, 0);
        UIBuild.TouchArea(bg, UIBuild.kFULL_WIDTH, UIBuild.kFULL_HEIGHT);

        // The picture is optional: without it the logo is typographic, which is no fault to log.
        var picture = HasLogoPicture() ? Resources.Load<Texture2D>(kLOGO_TEXTURE) : null;
        if (picture is not null)
        {
            var tex = UIBuild.Quad(UIBuild.Child(root, "Logo", new Vector3(0, 40, 0)), picture.width, picture.height, Color.white, 2, picture);
            var fit = UtilManager.Instance.FixedToMaxSize(600, 600, picture.width, picture.height);
            tex.SetDimensions((int)fit.X, (int)fit.Y);
        }
        else
        {
            UIBuild.Quad(UIBuild.Child(root, "Lantern", new Vector3(0, 150, 0)), 18, 18, UIBuild.kAMBER, 1).transform.localEulerZ = 45f;
            var word = UIBuild.Label(UIBuild.Child(root, "Logo", new Vector3(0, 50, 0)), "VELLORAN", 104, UIBuild.kLANTERN, 2, 680, 140);
            word.spacingX = 10;
            UIBuild.Quad(UIBuild.Child(root, "Rule", new Vector3(0, -40, 0)), 360, 2, UIBuild.kAMBER.WithAlpha(0.7f), 1);
            UIBuild.Label(UIBuild.Child(root, "Tagline", new Vector3(0, -90, 0)), "stories by lantern light", 32, UIBuild.kTEAL_PALE, 2, 600, 50);
        }

        var clip = new AnimationClip(kCLIP);
        clip.SetCurve("", AnimationProperty.Alpha, AnimationCurve.Linear((0f, 0f), (kFADE_IN_END, 1f), (kFADE_OUT_START, 1f), (kLENGTH, 0f)));
        clip.AddEvent(kLENGTH, nameof(Velloran.EndAnimation.END_ANIMATION));
        var animation = root.AddComponent<Animation>();
        animation.clip = clip;
        animation.playAutomatically = true;
    });

    private static bool HasLogoPicture()
        => Resources.Sources.Any(static s => s.Exists(kLOGO_TEXTURE + ".png") || s.Exists(kLOGO_TEXTURE + ".jpg"));
}
