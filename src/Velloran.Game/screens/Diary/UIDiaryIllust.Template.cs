/*
 * Registers the builder that assembles the illustration viewer: a touchable backdrop, the picture
 * over it, and a GUI branch with the header and the replay button. The touch handlers are wired
 * here, while the picture and title stay empty until one of the viewer's update methods runs.
 * Hiding the GUI branch leaves the backdrop and picture on screen, so the next tap lands on the
 * backdrop and brings the interface back.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UIDiaryIllust
{
    // Over the diary and its fade's next step, under the common popups.
    public const int kPANEL_DEPTH = 580;
    public const int kSTRING_REPLAY = 11115;
    public const int kSTRING_VIEW = 11118;
    /// <summary>
    /// UpdateSpecialUI formats this title with the character's name for night 1 and the next one
    /// for night 2.
    /// </summary>
    public const int kSTRING_FIRST_NIGHT_TITLE = 11120;
    public const int kSTRING_SECOND_NIGHT_TITLE = 11121;

    internal static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_DIARY_ILLUST, static root =>
    {
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        var viewer = root.AddComponent<UIDiaryIllust>();
        PopupFocus.AddToLayer(viewer, 30);
        var back = UIBuild.Quad(UIBuild.Child(root, "Background"), UIBuild.kFULL_WIDTH, UIBuild.kFULL_HEIGHT, UIBuild.kNIGHT_DEEP, 0);
        // While the interface is shown OnTouchPicture returns at once, so this full-screen touch
        // acts only when the picture is alone.
        UIBuild.Touch(back.gameObject, UIBuild.kFULL_WIDTH, UIBuild.kFULL_HEIGHT, viewer.OnTouchPicture);
        var picture = UIBuild.Child(root, "Illust").AddComponent<UITexture>();
        picture.depth = 1;
        picture.SetDimensions(UIBuild.kFULL_WIDTH, UIBuild.kFULL_HEIGHT);
        viewer.m_TextureOfIllust = picture;

        // Header and replay must stay under this one object: IsGUIShown reads its active state,
        // and OnTouchView hides them all through it.
        var gui = UIBuild.Child(root, "GUI");
        viewer.m_RootOfGUI = gui;
        var header = UIBuild.Child(gui, "Header", new Vector3(0f, 580f, 0f));
        UIBuild.Common(header, "Bar", "panel_dark", 720, 110, 2, fallbackColor: UIPalette.kNIGHT_DEEP).color = Color.white with { a = 0.85f };
        var close = UIBuild.Child(header, "BtnBack", new Vector3(-300f, 0f, 0f));
        var closeIcon = UIBuild.Common(close, "Icon", "icon_back", 64, 64, 5, fallback: UISkin.kCIRCLE, fallbackColor: UIPalette.kSLATE, sliced: false);
        // Shares the back key's handler, which fades and closes the viewer when the interface is
        // shown.
        UIBuild.Touch(close, 96, 96, viewer.OnEscapeEvent, closeIcon);
        viewer.m_LabelOfTitle = UIBuild.ShadowLabel(header, "Title", "", 36, UIBuild.kLANTERN, 480, 56, 5);
        var view = UIBuild.Child(header, "BtnView", new Vector3(300f, 0f, 0f));
        var viewIcon = UIBuild.Common(view, "Icon", "icon_question", 64, 64, 5, fallback: UISkin.kCIRCLE, fallbackColor: UIPalette.kTEAL, sliced: false);
        UIBuild.ShadowLabel(view, "Caption", UIDiary.Text(kSTRING_VIEW), 18, UIPalette.kTEXT, 110, 24, 6, new Vector3(0f, -44f, 0f));
        UIBuild.Touch(view, 96, 96, viewer.OnTouchView, viewIcon);

        // Kept apart from the header so that UpdatePuzzleUI can hide the replay alone.
        var replay = UIBuild.Child(gui, "Replay", new Vector3(0f, -540f, 0f));
        var (_, _, button) = UIBuild.WideButton(replay, "BtnReplay", "bt_red", UIDiary.Text(kSTRING_REPLAY), 340, 104, Vector3.Zero, 5, viewer.OnTouchReplay, 32);
        UIBuild.Common(button.gameObject, "Icon", "icon_story", 56, 56, 8, new Vector3(-124f, 0f, 0f), UISkin.kCIRCLE, UIPalette.kAMBER, sliced: false);
        viewer.m_RootOfReplay = replay;
    });
}
