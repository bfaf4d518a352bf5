using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UITutorial
{
    // Over the lobby and its companions (the lifted buttons are drawn at this depth), under the popups.
    public const int kPANEL_DEPTH = 560;
    public const int kSTRING_SKIP = 10319;
    public const int kSTRING_SPEAKER = 99;
    public const int kTALK_WIDTH = 600;
    public const int kTALK_HEIGHT = 210;

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_TUTORIAL, root =>
    {
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        var tutorial = root.AddComponent<UITutorial>();
        var text = TextManager.Instance;

        // The dimming catches every touch; lifted buttons draw above it at their own depths.
        var dim = UIBuild.Common(root, "Dim", "dim", UIBuild.kFULL_WIDTH, UIBuild.kFULL_HEIGHT, 0, fallback: UISkin.kWHITE, fallbackColor: UIPalette.kNIGHT_DIM, sliced: false);
        if (dim.atlas != UISkin.Atlas) dim.color = Color.white with { a = 0.7f };
        tutorial.m_BoxCollider = UIBuild.TouchArea(dim.gameObject, UIBuild.kFULL_WIDTH, UIBuild.kFULL_HEIGHT);
        dim.gameObject.AddComponent<UIButton>().onClick.Add(tutorial.OnTouchScreen);

        // The talk box: the lantern spirit beside a line of the tutorial table.
        var talk = UIBuild.Child(root, "TalkBox", new Vector3(0f, 200f, 0f));
        UIBuild.Common(talk, "Box", "talkbox_normal", kTALK_WIDTH, kTALK_HEIGHT, 40, fallbackColor: UIPalette.kVIOLET);
        // The spirit's card sits on the box's top-left corner, its name beside it, the line below.
        tutorial.m_SpriteOfCharacter = UIBuild.EmptyIcon(talk, "Character", (int)kCHARACTER_BOX, 44, new Vector3(-kTALK_WIDTH / 2f + 85f, 95f, 0f));
        tutorial.m_SpriteOfCharacter.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
        var plate = UIBuild.Child(talk, "NamePlate", new Vector3(-kTALK_WIDTH / 2f + 260f, kTALK_HEIGHT / 2f, 0f));
        UIBuild.Common(plate, "Back", "name_plate", 180, 54, 42, fallbackColor: UIPalette.kAMBER_DEEP);
        UIBuild.ShadowLabel(plate, "Name", text.GetBundleText(kSTRING_SPEAKER), 28, UIBuild.kCREAM, 150, 40, 43);
        tutorial.m_LabelOfTalkbox = UIBuild.ShadowLabel(talk, "Text", "", 27, UIPalette.kTEXT, 440, 120, 43,
            new Vector3(60f, -30f, 0f), UILabel.Alignment.Left, shadow: false);
        tutorial.m_LabelOfTalkbox.overflowMethod = UILabel.Overflow.ShrinkContent;
        tutorial.m_ObjectOfTalkBox = talk;

        // The pointer: its root turns to the direction, the hand inside bobs towards the target.
        var mouse = UIBuild.Child(root, "Mouse");
        var hand = UIBuild.Common(mouse, "Hand", "pointer", 96, 96, 50, new Vector3(0f, -10f, 0f), UISkin.kCIRCLE, UIBuild.kLANTERN, sliced: false);
        var bob = hand.gameObject.AddComponent<TweenPosition>();
        bob.from = new Vector3(0f, -24f, 0f);
        bob.to = new Vector3(0f, 0f, 0f);
        bob.duration = 0.6f;
        bob.style = UITweener.Style.PingPong;
        tutorial.m_ObjectOfMouse = mouse;

        // Above the story button's left end: clear of the talk-box places and pointers of the table.
        var skip = UIBuild.Child(root, "BtnSkip", new Vector3(-255f, -335f, 0f));
        var skipBack = UIBuild.Common(skip, "Background", "bt_s_gray", 170, 64, 60, fallback: UISkin.kBUTTON, fallbackColor: UIPalette.kSLATE);
        UIBuild.ShadowLabel(skip, "Label", text.GetBundleText(kSTRING_SKIP), 26, UIPalette.kTEXT, 150, 44, 61);
        UIBuild.Touch(skip, 170, 64, tutorial.OnTouchSkip, skipBack);
    });
}
