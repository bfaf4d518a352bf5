using System.Numerics;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// Builders the lobby, the currency bar and the shop templates share: sprites of the content
/// atlas "Common32" (drawn stand-ins in the same palette while it is not loaded), labels,
/// and buttons with their touch areas.
/// </summary>
internal static class LobbySkin
{
    public static readonly Color kTEXT = UIPalette.kTEXT;
    public static readonly Color kAMBER = UIPalette.kAMBER;
    public static readonly Color kTEAL = UIPalette.kTEAL;
    public static readonly Color kNIGHT = UIPalette.kNIGHT_DEEP;
    public static readonly Color kSHADOW = UIPalette.kSHADOW;

    /// <summary>A sprite of "Common32" on a new child; <paramref name="fallback"/> of the drawn atlas before the content atlas is there.</summary>
    public static UISprite Common(GameObject parent, string name, string commonSprite, int width, int height, int depth,
        Vector3 position = default, string fallback = UISkin.kPANEL, Color? fallbackColor = null, bool sliced = true)
    {
        var go = UIBuild.Child(parent, name, position);
        var sprite = go.AddComponent<UISprite>();
        UISkin.Apply(sprite, commonSprite, fallback, fallbackColor ?? UISkin.kVIOLET);
        sprite.type = sliced ? UISprite.Type.Sliced : UISprite.Type.Simple;
        sprite.SetDimensions(width, height);
        sprite.depth = depth;
        return sprite;
    }

    /// <summary>An empty sprite on a new child whose atlas and name the screen fills at run time (items, shop icons).</summary>
    public static UISprite Icon(GameObject parent, string name, int size, int depth, Vector3 position = default)
    {
        var go = UIBuild.Child(parent, name, position);
        var sprite = go.AddComponent<UISprite>();
        sprite.type = UISprite.Type.Simple;
        sprite.SetDimensions(size, size);
        sprite.depth = depth;
        return sprite;
    }

    public static UILabel Label(GameObject parent, string name, string text, int fontSize, Color color, int width, int height, int depth,
        Vector3 position = default, UILabel.Alignment alignment = UILabel.Alignment.Center, bool shadow = true)
    {
        var label = UIBuild.Label(UIBuild.Child(parent, name, position), text, fontSize, color, depth, width, height);
        label.alignment = alignment;
        if (shadow)
        {
            label.effectStyle = UILabel.Effect.Shadow;
            label.effectColor = kSHADOW;
        }
        return label;
    }

    /// <summary>Makes <paramref name="go"/> touchable over <paramref name="width"/> x <paramref name="height"/>; the click runs <paramref name="onClick"/>.</summary>
    public static UIButton Touch(GameObject go, int width, int height, Action onClick, UIWidget? tweenTarget = null)
    {
        UIBuild.TouchArea(go, width, height);
        var button = go.AddComponent<UIButton>();
        if (tweenTarget is not null) button.tweenTarget = tweenTarget.gameObject;
        button.onClick.Add(onClick);
        return button;
    }

    /// <summary>
    /// Lets a swipe that starts on a button of a page move the pages as the swipe area would;
    /// a press that does not drag still clicks the button.
    /// </summary>
    public static void ForwardSwipe(GameObject go)
    {
        var listener = UIEventListener.Get(go);
        bool dragged = false;
        listener.onPress = (_, pressed) =>
        {
            var lobby = GameManager.Instance.GetObject<UILobby>();
            // A plain touch is the button's: settling the pages would put a touch blocker over it before its click.
            if (pressed) dragged = false;
            else if (!dragged) return;
            lobby?.OnPressDragArea(pressed);
        };
        listener.onDrag = (_, delta) =>
        {
            dragged = true;
            GameManager.Instance.GetObject<UILobby>()?.OnDragArea(delta);
        };
    }

    /// <summary>A round icon button of "Common32" (icon_mail, icon_shop ...) on a dark disc, with an optional caption below.</summary>
    public static GameObject IconButton(GameObject parent, string name, string iconSprite, Vector3 position, int depth, Action onClick, string? caption = null)
    {
        var root = UIBuild.Child(parent, name, position);
        var disc = Common(root, "Disc", "panel_dark", 104, 104, depth, fallbackColor: UISkin.kNIGHT);
        var icon = Common(root, "Icon", iconSprite, 72, 72, depth + 1, fallback: UISkin.kCIRCLE, fallbackColor: UISkin.kAMBER, sliced: false);
        if (caption is not null)
            Plated(Label(root, "Caption", caption, 22, kTEXT, 150, 32, depth + 2, new Vector3(0f, -66f, 0f)));
        Touch(root, 110, 110, onClick, disc);
        _ = icon;
        return root;
    }

    /// <summary>
    /// Sets a small caption in bold on a dark plate of its own: over the lobby's lanterns or a
    /// picture, what lies behind a caption changes, and only a plate keeps it readable over all of it.
    /// </summary>
    public static UILabel Plated(UILabel label, int padding = 14)
    {
        label.fontStyle = FontStyle.Bold;
        int width = Math.Clamp((int)MathF.Ceiling(label.printedSize.X) + padding * 2, 72, label.width);
        var plate = Common(label.transform.parent!.gameObject, label.name + "Plate", "panel_dark", width, label.height + 4, label.depth - 1,
            label.transform.localPosition, fallbackColor: UISkin.kNIGHT);
        plate.color = plate.color with { a = 0.9f };
        return label;
    }

    /// <summary>
    /// A tab's caption: dark on the chosen tab's amber picture, light on the others (and on the
    /// drawn stand-ins, which are deep enough for light text).
    /// </summary>
    public static void TabCaption(UILabel? label, UISprite? tab, bool chosen)
    {
        if (label is null) return;
        bool onAmber = chosen && tab?.atlas is { } atlas && atlas != UISkin.Atlas;
        label.color = onAmber ? UISkin.kTEXT_DARK : kTEXT;
        label.effectStyle = onAmber ? UILabel.Effect.None : UILabel.Effect.Shadow;
    }

    /// <summary>
    /// The words on an amber plate ("name_plate", "tab_on") are dark: light text on the picture
    /// stands at about 2:1. The drawn stand-in is deep enough for light text and keeps it.
    /// </summary>
    public static void OnAmber(UILabel label, UISprite plate)
    {
        if (plate.atlas is null || plate.atlas == UISkin.Atlas) return;
        label.color = UISkin.kTEXT_DARK;
        label.effectStyle = UILabel.Effect.None;
    }

    /// <summary>A wide button of "Common32" (bt_red, bt_purple, bt_gray) with its label.</summary>
    public static (UISprite Sprite, UILabel Label, UIButton Button) WideButton(GameObject parent, string name, string buttonSprite,
        string text, int width, int height, Vector3 position, int depth, Action onClick, int fontSize = 28)
    {
        var root = UIBuild.Child(parent, name, position);
        var fallback = buttonSprite switch
        {
            "bt_purple" or "bt_s_purple" => UISkin.kVIOLET_LIGHT,
            "bt_gray" or "bt_s_gray" => UISkin.kSLATE,
            "bt_teal" => UISkin.kTEAL,
            _ => UISkin.kAMBER_DEEP,
        };
        var sprite = Common(root, "Background", buttonSprite, width, height, depth, fallback: UISkin.kBUTTON, fallbackColor: fallback);
        var label = Label(root, "Label", text, fontSize, kTEXT, width - 24, height - 16, depth + 2);
        var button = Touch(root, width, height, onClick, sprite);
        return (sprite, label, button);
    }

    /// <summary>Gives a sprite a "Common32" picture by name at run time (the content atlas, or the drawn stand-in before it).</summary>
    public static void SetCommon(UISprite? sprite, string commonSprite, string fallback, Color fallbackColor)
    {
        if (sprite is null) return;
        UISkin.Apply(sprite, commonSprite, fallback, fallbackColor);
    }

    /// <summary>A text of the tables formatted with numbers; a text whose placeholders do not fit shows as it stands.</summary>
    public static string Format(string pattern, params object[] args)
    {
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, pattern, args); }
        catch (FormatException)
        {
            SDebug.LogWarningOnce("lobby-format:" + pattern, $"Text '{pattern}' does not take {args.Length} value(s)");
            return pattern;
        }
    }

    /// <summary>
    /// The frame of a popup: a dim over the whole screen that catches stray touches, the
    /// rounded panel, its title, and a close button in the corner when <paramref name="onClose"/> is given.
    /// Answers the root that holds it all and the title label.
    /// </summary>
    public static (GameObject Root, UILabel Title) PopupFrame(GameObject parent, int width, int height, Action? onClose)
    {
        var root = UIBuild.Child(parent, "Popup");
        var dim = Common(root, "Dim", "dim", UIBuild.kFULL_WIDTH, UIBuild.kFULL_HEIGHT, 0, fallback: UISkin.kWHITE, fallbackColor: UISkin.kNIGHT_DIM, sliced: false);
        if (dim.atlas != UISkin.Atlas) dim.color = Color.white with { a = 0.75f };
        UIBuild.TouchArea(dim.gameObject, UIBuild.kFULL_WIDTH, UIBuild.kFULL_HEIGHT);
        var panel = Common(root, "Panel", "panel_popup", width, height, 1, fallbackColor: UISkin.kVIOLET);
        UIBuild.TouchArea(panel.gameObject, width, height);
        Common(root, "Lantern", "white", width - 120, 3, 2, new Vector3(0f, height / 2f - 110f, 0f), UISkin.kWHITE, kTEAL with { a = 0.5f }, sliced: false)
            .color = kTEAL with { a = 0.5f };
        var title = Label(root, "Title", "", 34, UIBuild.kLANTERN, width - 160, 56, 3, new Vector3(0f, height / 2f - 70f, 0f));
        if (onClose is not null)
        {
            var close = UIBuild.Child(root, "BtnClose", new Vector3(width / 2f - 52f, height / 2f - 52f, 0f));
            var icon = Common(close, "Icon", "icon_close", 64, 64, 4, fallback: UISkin.kCIRCLE, fallbackColor: UISkin.kSLATE, sliced: false);
            Touch(close, 80, 80, onClose, icon);
        }
        return (root, title);
    }
}
