/*
 * Builds the template of the toast: a body that slides up, and a background that fades in, holds
 * and fades out. UIToast.Show activates the body, which starts the clip. The clip's closing event
 * leads through EndAnimation to EndCallback, which returns the toast to its pool, so without that
 * event a toast would stay out.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UIToast
{
    /// <summary>
    /// Base of the stack: the first toast is shown at 2001, the next one over it at 2002.
    /// </summary>
    public const int kPANEL_DEPTH = 2000;
    public const int kWIDTH = 560;
    public const int kMIN_HEIGHT = 84;
    public const int kPADDING = 22;
    public const float kPOSITION_Y = -330f;
    public const float kRISE = 40f;
    public const float kIN = 0.25f;
    public const float kHOLD = 1.45f;
    public const float kOUT = 0.3f;
    public const string kCOMMON_BG = "toast_bg";

    /// <summary>Seconds from the start of the animation to its end.</summary>
    public const float kLENGTH = kIN + kHOLD + kOUT;

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_COMMON_TOAST, root =>
    {
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        var toast = root.AddComponent<UIToast>();

        var body = new GameObject("Root", root.transform);
        body.transform.localPosition = new Vector3(0f, kPOSITION_Y, 0f);
        var bg = UIBuild.DrawnSprite(body, "BG", UISkin.kPANEL, UIPalette.kNIGHT_DEEP with { a = 0.94f }, kWIDTH, kMIN_HEIGHT, 0);
        var accent = UIBuild.DrawnSprite(bg.gameObject, "Accent", UISkin.kCIRCLE, UIPalette.kTEAL, 14, 14, 1);
        accent.transform.localPosition = new Vector3(-kWIDTH / 2f + 26f, 0f, 0f);
        var label = UIBuild.PlainLabel(bg.gameObject, "Message", 26, UIPalette.kTEXT, kWIDTH - 80, kMIN_HEIGHT - kPADDING, 2);
        // Lets the printed height exceed the starting box, as SetText sizes the background from
        // it: 60 printed gives 60 + 2 * 22 = 104, while 30 gives 74 and is raised to 84.
        label.overflowMethod = UILabel.Overflow.ResizeHeight;

        var clip = new AnimationClip("UIToast") { wrapMode = WrapMode.Once };
        // The empty path is the body itself, which moves from -370 to -330 in 0.25 seconds and
        // then rests.
        clip.SetCurve("", AnimationProperty.PositionY, AnimationCurve.Linear((0f, kPOSITION_Y - kRISE), (kIN, kPOSITION_Y), (kLENGTH, kPOSITION_Y)));
        // The path is the child's name, so renaming "BG" above would break the fade. Full opacity
        // lasts from 0.25 to 1.7 seconds, and the end comes at 2.
        clip.SetCurve("BG", AnimationProperty.Alpha, AnimationCurve.Linear((0f, 0f), (kIN, 1f), (kIN + kHOLD, 1f), (kLENGTH, 0f)));
        clip.AddEvent(kLENGTH, nameof(EndAnimation.END_ANIMATION));
        var animation = body.AddComponent<Animation>();
        animation.clip = clip;
        body.AddComponent<EndAnimation>().m_Callback = toast.EndCallback;

        toast.m_RootOfPanel = body;
        toast.m_SpriteBG = bg;
        toast.m_LabelText = label;
    });
}
