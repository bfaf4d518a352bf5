using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UITitle
{
    /// <summary>
    /// Far below the 900 of the name and permission popups, which have to appear over the title.
    /// </summary>
    public const int kPANEL_DEPTH = 10;
    public const string kBACKGROUND_TEXTURE = "Textures/Title/title_bg";
    public const string kLOGO_TEXTURE = "Textures/Title/logo";
    public const int kSTRING_SIGN_IN_PLATFORM = 10040;
    public const int kSTRING_SIGN_IN_GUEST = 10041;
    public const int kSTRING_TOUCH_TO_START = 10042;
    public const int kSTRING_SETTING = 10049;
    public const int kBUTTON_WIDTH = 480;
    public const int kBUTTON_HEIGHT = 96;

    public static readonly Vector3 kLOGO_POSITION = new(0f, 330f, 0f);
    public static readonly Vector3 kSIGN_IN_POSITION = new(0f, -300f, 0f);
    public static readonly Vector3 kTOUCH_TO_START_POSITION = new(0f, -420f, 0f);

    // Where the four character pictures stand (endings 2 to 5), behind the logo.
    private static readonly Vector3[] kCHARACTER_POSITIONS =
    {
        new(-220f, -60f, 0f), new(220f, -60f, 0f), new(-120f, -110f, 0f), new(120f, -110f, 0f),
    };

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_TITLE, root =>
    {
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        var title = root.AddComponent<UITitle>();
        PopupFocus.AddToLayer(title, 30, appliesLook: false);
        var text = TextManager.Instance;

        // The harbour at night, shipped with the application; a plain night sky without it.
        var background = UIBuild.Child(root, "Background");
        title.m_RootOfBackground = background;
        // Null when no source holds the path with ".png" added, so a picture in another format
        // counts as absent. A picture found is drawn at full width with its height in proportion:
        // one of 500 by 1000 becomes twice as tall as wide. Math.Max keeps a zero width from
        // dividing by zero.
        var bgPicture = ShippedTexture(kBACKGROUND_TEXTURE);
        if (bgPicture is not null) UIBuild.Quad(background, UIBuild.kFULL_WIDTH, UIBuild.kFULL_WIDTH * bgPicture.height / Math.Max(1, bgPicture.width), Color.white, 0, bgPicture);
        else UIBuild.Quad(background, UIBuild.kFULL_WIDTH, UIBuild.kFULL_HEIGHT, UIBuild.kNIGHT, 0);

        var characters = UIBuild.Child(root, "Characters");
        for (int i = 0; i < title.m_ArrOfTextureCharacter.Length; i++)
        {
            // Slots 0 to 3 are named Character2 to Character5, in the order of kENDING_NUMBERS,
            // which UpdateCharacter uses to pick each slot's picture. The slot count,
            // kCHARACTER_POSITIONS and kENDING_NUMBERS must change together; a slot without a
            // position would throw here. The first two slots get depth 1 and the last two depth 2,
            // so the inner pair overlaps the outer one.
            var slot = UIBuild.Quad(UIBuild.Child(characters, "Character" + (i + 2), kCHARACTER_POSITIONS[i]), 300, 600, Color.white, 1 + (i < 2 ? 0 : 1));
            // Stays empty until UpdateCharacter finds the ending cleared; it then sets the picture
            // and replaces the 300 by 600 size with the picture's own.
            slot.mainTexture = null;
            title.m_ArrOfTextureCharacter[i] = slot;
        }

        var logoRoot = UIBuild.Child(root, "Logo", kLOGO_POSITION);
        // Without this picture the name is drawn as two labels and m_TextureOfLogo stays null, so
        // code that uses that field has to check it.
        var logo = ShippedTexture(kLOGO_TEXTURE);
        if (logo is not null)
        {
            var fit = UtilManager.Instance.FixedToMaxSize(640, 400, logo.width, logo.height);
            title.m_TextureOfLogo = UIBuild.Quad(logoRoot, (int)fit.X, (int)fit.Y, Color.white, 4, logo);
        }
        else
        {
            UIBuild.Label(UIBuild.Child(logoRoot, "Name"), "Velloran", 110, UIBuild.kLANTERN, 4, 680, 150);
            UIBuild.Label(UIBuild.Child(logoRoot, "Subtitle", new Vector3(0, -90, 0)), "The Lantern House", 40, UIBuild.kCREAM, 4, 600, 60);
        }

        // Buttons: the sign-in group and touch-to-start, shown once the content is in.
        var buttons = UIBuild.Child(root, "Buttons");
        // Hiding this one object hides the settings button as well, so settings can't be opened
        // from here until the first sign-in result or the choice of sign-in buttons shows the
        // group.
        title.m_RootOfButtons = buttons;
        var sprites = new List<UISprite?>();

        var signIn = UIBuild.Child(buttons, "SignIn", kSIGN_IN_POSITION);
        title.m_RootOfSignInButtons = signIn;
        var grid = signIn.AddComponent<UIGrid>();
        grid.arrangement = UIGrid.Arrangement.Vertical;
        // 96 + 28 = 124 from one button to the next, which leaves a gap of 28.
        grid.cellHeight = kBUTTON_HEIGHT + 28;
        grid.pivot = UIWidget.Pivot.Center;
        title.m_GridOfSignIn = grid;
        title.m_RootOfBtnGoogle = Button(signIn, "BtnGoogle", text.GetLocalText(kSTRING_SIGN_IN_PLATFORM), UIPalette.kAMBER_DEEP, title.OnTouchGoogle, sprites);
        title.m_RootOfBtnApple = Button(signIn, "BtnApple", text.GetLocalText(kSTRING_SIGN_IN_PLATFORM), UIPalette.kSLATE, title.OnTouchApple, sprites);
        title.m_RootOfBtnGuest = Button(signIn, "BtnGuest", text.GetLocalText(kSTRING_SIGN_IN_GUEST), UIPalette.kVIOLET_LIGHT, title.OnTouchGuest, sprites);

        // Touch anywhere to start, once signed in.
        var start = UIBuild.Child(buttons, "BtnTouchToStart", kTOUCH_TO_START_POSITION);
        var label = UIBuild.Label(start, text.GetLocalText(kSTRING_TOUCH_TO_START), 44, UIBuild.kCREAM, 6, 600, 70);
        var pulse = start.AddComponent<UITweenAlpha>();
        pulse.m_Widget = label;
        pulse.m_From = 1f;
        pulse.m_To = 0.35f;
        pulse.m_During = 1.2f;
        pulse.m_Type = UITweenAlpha.kTYPE.PingPong;
        // The parent stands at y -420, so the opposite offset of +420 brings the area back to the
        // centre, where its full width and height cover the screen. Moving the caption through the
        // constant leaves the area in place.
        var area = UIBuild.Child(start, "TouchArea", -kTOUCH_TO_START_POSITION);
        UIBuild.TouchArea(area, UIBuild.kFULL_WIDTH, UIBuild.kFULL_HEIGHT);
        area.AddComponent<UIButton>().onClick.Add(title.OnTouchStart);
        title.m_RootOfBtnTouchToStart = start;

        // Settings, top right, above the touch area.
        var setting = UIBuild.Child(buttons, "Setting", new Vector3(250f, 560f, 0f));
        // ApplyButtonLooks chooses the picture by the name of the sprite's own object, so
        // "BtnSetting" has to be on this object and not just on its parent.
        var settingSprite = UIBuild.DrawnSprite(setting, "BtnSetting", UISkin.kBUTTON, UIPalette.kVIOLET_LIGHT, 160, 64, 7);
        settingSprite.gameObject.AddComponent<BoxCollider>().ResizeToWidget();
        settingSprite.gameObject.AddComponent<UIButton>().onClick.Add(title.OnTouchSetting);
        UIBuild.PlainLabel(setting, "Label", 26, UIPalette.kTEXT, 140, 44, 8).text = text.GetLocalText(kSTRING_SETTING);
        sprites.Add(settingSprite);
        title.m_RootOfBtnSetting = setting;
        // ToArray copies the list, so this must follow the last Add; a sprite added later would
        // never get its content picture.
        title.m_ArrOfButtonSprite = sprites.ToArray();
    });

    /// <summary>
    /// Makes one sign-in button and adds its sprite to the shared list. The name goes on both the
    /// holder and the sprite: ApplyButtonLooks matches it on the sprite, while the returned holder
    /// is what Initialization switches, taking picture, collider and caption together.
    /// </summary>
    private static GameObject Button(GameObject parent, string name, string caption, Color color, Action onClick, List<UISprite?> sprites)
    {
        var go = UIBuild.Child(parent, name);
        var sprite = UIBuild.DrawnSprite(go, name, UISkin.kBUTTON, color, kBUTTON_WIDTH, kBUTTON_HEIGHT, 7);
        sprite.gameObject.AddComponent<BoxCollider>().ResizeToWidget();
        sprite.gameObject.AddComponent<UIButton>().onClick.Add(onClick);
        UIBuild.PlainLabel(go, "Label", 32, UIPalette.kTEXT, kBUTTON_WIDTH - 40, 56, 8).text = caption;
        sprites.Add(sprite);
        return go;
    }

    // Optional pictures: their absence falls back to drawn shapes and is no fault to log.
    private static Texture2D? ShippedTexture(string path)
        => Resources.Sources.Any(s => s.Exists(path + ".png")) ? Resources.Load<Texture2D>(path) : null;
}
