using System.Numerics;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The one builder of the game's templates: children, plain quads, labels, drawn and content
/// sprites ("Common32" pictures with drawn stand-ins before the download), buttons with their
/// touch areas, dims, popup and window frames, scroll grids. Colours come from UIPalette.
/// The story, lobby and reward skins keep their old names as forwards to these.
/// </summary>
internal static class UIBuild
{
    public static readonly Color kNIGHT_DEEP = UIPalette.kNIGHT_DEEP;
    public static readonly Color kNIGHT = UIPalette.kNIGHT;
    public static readonly Color kVIOLET = UIPalette.kVIOLET;
    public static readonly Color kAMBER = UIPalette.kAMBER;
    public static readonly Color kLANTERN = UIPalette.kLANTERN;
    public static readonly Color kCREAM = UIPalette.kCREAM;
    public static readonly Color kTEAL_PALE = UIPalette.kTEAL_PALE;

    /// <summary>The design area a full-screen element must cover on the tallest accepted screen.</summary>
    public const int kFULL_WIDTH = 720;
    public const int kFULL_HEIGHT = 1560;

    public static Color Hex(string hex) => UIPalette.Hex(hex);

    public static GameObject Child(GameObject parent, string name, Vector3 position = default)
    {
        var go = new GameObject(name, parent.transform);
        go.transform.localPosition = position;
        return go;
    }

    public static UITexture Quad(GameObject go, int width, int height, Color color, int depth, Texture2D? texture = null)
    {
        var quad = go.AddComponent<UITexture>();
        quad.mainTexture = texture ?? Texture2D.White;
        quad.SetDimensions(width, height);
        quad.color = color;
        quad.depth = depth;
        return quad;
    }

    public static UILabel Label(GameObject go, string text, int fontSize, Color color, int depth, int width = 600, int height = 80)
    {
        var label = go.AddComponent<UILabel>();
        label.fontSize = fontSize;
        label.color = color;
        label.depth = depth;
        label.alignment = UILabel.Alignment.Center;
        label.overflowMethod = UILabel.Overflow.ShrinkContent;
        label.SetDimensions(width, height);
        label.text = text;
        return label;
    }

    public static BoxCollider TouchArea(GameObject go, float width, float height)
    {
        var col = go.AddComponent<BoxCollider>();
        col.size = new Vector3(width, height, 0f);
        return col;
    }

    /// <summary>The full-screen dim under a popup; its collider keeps touches from what lies below.</summary>
    public static UISprite Dim(GameObject parent, float? alpha = null)
    {
        var dim = DrawnSprite(parent, "Dim", UISkin.kWHITE, alpha is { } a ? UIPalette.kNIGHT_DIM with { a = a } : UIPalette.kNIGHT_DIM, 720, 1560, 0);
        dim.type = UISprite.Type.Simple;
        dim.gameObject.AddComponent<BoxCollider>().ResizeToWidget();
        return dim;
    }

    /// <summary>A sliced sprite of the drawn atlas on a new child (the circle is drawn whole).</summary>
    public static UISprite DrawnSprite(GameObject parent, string name, string spriteName, Color color, int width, int height, int depth)
    {
        var go = new GameObject(name, parent.transform);
        var sprite = go.AddComponent<UISprite>();
        sprite.atlas = UISkin.Atlas;
        sprite.spriteName = spriteName;
        sprite.type = spriteName == UISkin.kCIRCLE ? UISprite.Type.Simple : UISprite.Type.Sliced;
        sprite.color = color;
        sprite.SetDimensions(width, height);
        sprite.depth = depth;
        return sprite;
    }

    public static UILabel PlainLabel(GameObject parent, string name, int fontSize, Color color, int width, int height, int depth)
    {
        var go = new GameObject(name, parent.transform);
        var label = go.AddComponent<UILabel>();
        label.fontSize = fontSize;
        label.color = color;
        label.SetDimensions(width, height);
        label.depth = depth;
        label.alignment = UILabel.Alignment.Center;
        label.overflowMethod = UILabel.Overflow.ShrinkContent;
        return label;
    }

    public static GameObject ChildAt(GameObject parent, string name, float x = 0f, float y = 0f)
    {
        var go = new GameObject(name, parent.transform);
        go.transform.localPosition = new Vector3(x, y, 0f);
        return go;
    }

    /// <summary>
    /// A soft round glow in <paramref name="color"/>. Always the drawn circle: a content picture
    /// would be shown at its own colours, and a flat one turns the faint halo into an opaque square.
    /// </summary>
    public static UISprite Glow(GameObject parent, Color color, int size, int depth)
    {
        var glow = DrawnSprite(parent, "Glow", UISkin.kCIRCLE, color, size, size, depth);
        glow.type = UISprite.Type.Simple;
        return glow;
    }

    /// <summary>A sprite of "Common32" (its own colours) or the drawn picture tinted with <paramref name="fallback"/>.</summary>
    public static UISprite CommonSprite(GameObject parent, string name, string commonSprite, string drawn, Color fallback, int width, int height, int depth)
    {
        var sprite = DrawnSprite(parent, name, drawn, fallback, width, height, depth);
        UISkin.Apply(sprite, commonSprite, drawn, fallback);
        sprite.type = drawn == UISkin.kCIRCLE ? UISprite.Type.Simple : UISprite.Type.Sliced;
        if (sprite.atlas is not null && sprite.atlas.name != UISkin.kATLAS_NAME && sprite.GetAtlasSprite() is { } data && data.borderLeft == 0 && data.borderTop == 0)
            sprite.type = UISprite.Type.Simple;
        sprite.SetDimensions(width, height);
        return sprite;
    }

    public static UISprite Panel(GameObject parent, string name, string commonSprite, Color fallback, int width, int height, int depth)
        => CommonSprite(parent, name, commonSprite, UISkin.kPANEL, fallback, width, height, depth);

    /// <summary>An empty sprite that later code fills from a content atlas (icons, face chips).</summary>
    public static UISprite EmptySprite(GameObject parent, string name, int width, int height, int depth)
    {
        var go = new GameObject(name, parent.transform);
        var sprite = go.AddComponent<UISprite>();
        sprite.type = UISprite.Type.Simple;
        sprite.SetDimensions(width, height);
        sprite.depth = depth;
        return sprite;
    }

    public static UILabel NamedLabel(GameObject parent, string name, int size, Color color, int width, int height, int depth, UILabel.Alignment alignment = UILabel.Alignment.Center)
    {
        var label = PlainLabel(parent, name, size, color, width, height, depth);
        label.alignment = alignment;
        return label;
    }

    /// <summary>A full-screen dim that swallows touches below a popup.</summary>
    public static UISprite StoryDim(GameObject root, float alpha = 0.62f) => Dim(root, alpha);

    /// <summary>A button: a sprite with a touch area calling <paramref name="onClick"/>, and its label.</summary>
    public static (GameObject go, UISprite bg, UILabel label) Button(GameObject parent, string name, string commonSprite, Color fallback, int width, int height, int depth, string text, Action onClick, float x = 0f, float y = 0f)
    {
        var go = ChildAt(parent, name, x, y);
        var bg = CommonSprite(go, "Background", commonSprite, UISkin.kBUTTON, fallback, width, height, depth);
        var label = NamedLabel(go, "Label", 30, UIPalette.kTEXT, width - 30, height - 16, depth + 2);
        label.text = text;
        Click(bg.gameObject, width, height, onClick);
        return (go, bg, label);
    }

    /// <summary>An icon button of the option bar: round backing, icon, touch area.</summary>
    public static GameObject BarIconButton(GameObject parent, string name, string icon, float x, float y, int depth, Action onClick)
    {
        var go = ChildAt(parent, name, x, y);
        var back = CommonSprite(go, "Back", "panel_dark", UISkin.kCIRCLE, UIPalette.kNIGHT_PANEL with { a = 0.78f }, 84, 84, depth);
        var mark = CommonSprite(go, "Icon", icon, UISkin.kCIRCLE, UIPalette.kAMBER, 56, 56, depth + 1);
        if (mark.atlas?.name == UISkin.kATLAS_NAME) mark.SetDimensions(22, 22);
        Click(back.gameObject, 88, 88, onClick);
        return go;
    }

    /// <summary>
    /// Makes a widget's object a button. The touch area sits on a widget so that it is picked
    /// at that widget's depth, above the dim of its own layer.
    /// </summary>
    public static void Click(GameObject go, float width, float height, Action onClick)
    {
        go.AddComponent<BoxCollider>().size = new Vector3(width, height, 0f);
        go.AddComponent<UIButton>().onClick.Add(() => onClick());
    }

    /// <summary>Keeps a sprite whose content picture is missing visible as the drawn panel in <paramref name="color"/>.</summary>
    public static void FallBack(UISprite sprite, Color color)
    {
        if (sprite.isValid && sprite.atlas?.name != UISkin.kATLAS_NAME)
        {
            sprite.color = Color.white;
            return;
        }
        sprite.atlas = UISkin.Atlas;
        sprite.spriteName = UISkin.kPANEL;
        sprite.type = UISprite.Type.Sliced;
        sprite.color = color;
    }

    /// <summary>The frame every story popup shares: dim, a lantern-lit panel, and an optional title label.</summary>
    public static UILabel StoryPopupFrame(GameObject root, int width, int height, int depth)
    {
        StoryDim(root);
        var glow = DrawnSprite(root, "Glow", UISkin.kCIRCLE, UIPalette.kAMBER with { a = 0.16f }, width - 120, width - 120, depth);
        glow.transform.localPosition = new Vector3(0f, height / 2f - 80f, 0f);
        var panel = Panel(root, "Panel", "panel_popup", UIPalette.kVIOLET, width, height, depth + 1);
        panel.gameObject.AddComponent<BoxCollider>().ResizeToWidget();
        var title = NamedLabel(root, "Title", 32, UIPalette.kLANTERN, width - 80, 56, depth + 3);
        title.transform.localPosition = new Vector3(0f, height / 2f - 56f, 0f);
        return title;
    }

    /// <summary>A sprite of "Common32" on a new child; <paramref name="fallback"/> of the drawn atlas before the content atlas is there.</summary>
    public static UISprite Common(GameObject parent, string name, string commonSprite, int width, int height, int depth,
        Vector3 position = default, string fallback = UISkin.kPANEL, Color? fallbackColor = null, bool sliced = true)
    {
        var go = Child(parent, name, position);
        var sprite = go.AddComponent<UISprite>();
        UISkin.Apply(sprite, commonSprite, fallback, fallbackColor ?? UIPalette.kVIOLET);
        sprite.type = sliced ? UISprite.Type.Sliced : UISprite.Type.Simple;
        sprite.SetDimensions(width, height);
        sprite.depth = depth;
        return sprite;
    }

    /// <summary>An empty sprite on a new child whose atlas and name the screen fills at run time (items, shop icons).</summary>
    public static UISprite EmptyIcon(GameObject parent, string name, int size, int depth, Vector3 position = default)
    {
        var go = Child(parent, name, position);
        var sprite = go.AddComponent<UISprite>();
        sprite.type = UISprite.Type.Simple;
        sprite.SetDimensions(size, size);
        sprite.depth = depth;
        return sprite;
    }

    public static UILabel ShadowLabel(GameObject parent, string name, string text, int fontSize, Color color, int width, int height, int depth,
        Vector3 position = default, UILabel.Alignment alignment = UILabel.Alignment.Center, bool shadow = true)
    {
        var label = Label(Child(parent, name, position), text, fontSize, color, depth, width, height);
        label.alignment = alignment;
        if (shadow)
        {
            label.effectStyle = UILabel.Effect.Shadow;
            label.effectColor = UIPalette.kSHADOW;
        }
        return label;
    }

    /// <summary>Makes <paramref name="go"/> touchable over <paramref name="width"/> x <paramref name="height"/>; the click runs <paramref name="onClick"/>.</summary>
    public static UIButton Touch(GameObject go, int width, int height, Action onClick, UIWidget? tweenTarget = null)
    {
        TouchArea(go, width, height);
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
    public static GameObject DiscIconButton(GameObject parent, string name, string iconSprite, Vector3 position, int depth, Action onClick, string? caption = null)
    {
        var root = Child(parent, name, position);
        var disc = Common(root, "Disc", "panel_dark", 104, 104, depth, fallbackColor: UIPalette.kNIGHT_DEEP);
        var icon = Common(root, "Icon", iconSprite, 72, 72, depth + 1, fallback: UISkin.kCIRCLE, fallbackColor: UIPalette.kAMBER, sliced: false);
        if (caption is not null)
            Plated(ShadowLabel(root, "Caption", caption, 22, UIPalette.kTEXT, 150, 32, depth + 2, new Vector3(0f, -66f, 0f)));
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
            label.transform.localPosition, fallbackColor: UIPalette.kNIGHT_DEEP);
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
        label.color = onAmber ? UIPalette.kTEXT_DARK : UIPalette.kTEXT;
        label.effectStyle = onAmber ? UILabel.Effect.None : UILabel.Effect.Shadow;
    }

    /// <summary>
    /// The words on an amber plate ("name_plate", "tab_on") are dark: light text on the picture
    /// stands at about 2:1. The drawn stand-in is deep enough for light text and keeps it.
    /// </summary>
    public static void OnAmber(UILabel label, UISprite plate)
    {
        if (plate.atlas is null || plate.atlas == UISkin.Atlas) return;
        label.color = UIPalette.kTEXT_DARK;
        label.effectStyle = UILabel.Effect.None;
    }

    /// <summary>A wide button of "Common32" (bt_red, bt_purple, bt_gray) with its label.</summary>
    public static (UISprite Sprite, UILabel Label, UIButton Button) WideButton(GameObject parent, string name, string buttonSprite,
        string text, int width, int height, Vector3 position, int depth, Action onClick, int fontSize = 28)
    {
        var root = Child(parent, name, position);
        var fallback = buttonSprite switch
        {
            "bt_purple" or "bt_s_purple" => UIPalette.kVIOLET_LIGHT,
            "bt_gray" or "bt_s_gray" => UIPalette.kSLATE,
            "bt_teal" => UIPalette.kTEAL,
            _ => UIPalette.kAMBER_DEEP,
        };
        var sprite = Common(root, "Background", buttonSprite, width, height, depth, fallback: UISkin.kBUTTON, fallbackColor: fallback);
        var label = ShadowLabel(root, "Label", text, fontSize, UIPalette.kTEXT, width - 24, height - 16, depth + 2);
        var button = Touch(root, width, height, onClick, sprite);
        return (sprite, label, button);
    }

    /// <summary>Gives a sprite a "Common32" picture by name at run time (the content atlas, or the drawn stand-in before it).</summary>
    public static void SetCommon(UISprite? sprite, string commonSprite, string fallback, Color fallbackColor)
    {
        if (sprite is null) return;
        UISkin.Apply(sprite, commonSprite, fallback, fallbackColor);
    }

    /// <summary>
    /// The frame of a popup: a dim over the whole screen that catches stray touches, the
    /// rounded panel, its title, and a close button in the corner when <paramref name="onClose"/> is given.
    /// Answers the root that holds it all and the title label.
    /// </summary>
    public static (GameObject Root, UILabel Title) PopupFrame(GameObject parent, int width, int height, Action? onClose)
    {
        var root = Child(parent, "Popup");
        var dim = Common(root, "Dim", "dim", kFULL_WIDTH, kFULL_HEIGHT, 0, fallback: UISkin.kWHITE, fallbackColor: UIPalette.kNIGHT_DIM, sliced: false);
        if (dim.atlas != UISkin.Atlas) dim.color = Color.white with { a = 0.75f };
        TouchArea(dim.gameObject, kFULL_WIDTH, kFULL_HEIGHT);
        var panel = Common(root, "Panel", "panel_popup", width, height, 1, fallbackColor: UIPalette.kVIOLET);
        TouchArea(panel.gameObject, width, height);
        Common(root, "Lantern", "white", width - 120, 3, 2, new Vector3(0f, height / 2f - 110f, 0f), UISkin.kWHITE, UIPalette.kTEAL with { a = 0.5f }, sliced: false)
            .color = UIPalette.kTEAL with { a = 0.5f };
        var title = ShadowLabel(root, "Title", "", 34, UIPalette.kLANTERN, width - 160, 56, 3, new Vector3(0f, height / 2f - 70f, 0f));
        if (onClose is not null)
        {
            var close = Child(root, "BtnClose", new Vector3(width / 2f - 52f, height / 2f - 52f, 0f));
            var icon = Common(close, "Icon", "icon_close", 64, 64, 4, fallback: UISkin.kCIRCLE, fallbackColor: UIPalette.kSLATE, sliced: false);
            Touch(close, 80, 80, onClose, icon);
        }
        return (root, title);
    }

    /// <summary>
    /// The frame of a reward window: dim, lantern glow, the popup panel, a title and a close
    /// button at the top right. Returns the title label; the window's parts go under <paramref name="window"/>.
    /// </summary>
    public static UILabel RewardWindow(GameObject window, int width, int height, int depth, Action onClose)
    {
        var glow = DrawnSprite(window, "Glow", UISkin.kCIRCLE, UIPalette.kAMBER with { a = 0.14f }, width - 80, width - 80, depth);
        glow.transform.localPosition = new Vector3(0f, height / 2f - 60f, 0f);
        var panel = Panel(window, "Panel", "panel_popup", UIPalette.kVIOLET, width, height, depth + 1);
        panel.gameObject.AddComponent<BoxCollider>().ResizeToWidget();
        var title = NamedLabel(window, "Title", 34, UIPalette.kLANTERN, width - 200, 56, depth + 3);
        title.transform.localPosition = new Vector3(0f, height / 2f - 58f, 0f);
        title.effectStyle = UILabel.Effect.Shadow;
        title.effectColor = UIPalette.kSHADOW;
        BarIconButton(window, "Close", "icon_close", width / 2f - 58f, height / 2f - 58f, depth + 4, onClose);
        return title;
    }

    /// <summary>A primary or secondary button with its label; the sprite names are those of "Common32".</summary>
    public static (GameObject go, UISprite bg, UILabel label) ShadowButton(GameObject parent, string name, string sprite, Color fallback,
        int width, int height, int depth, Action onClick, float x, float y, int fontSize = 28)
    {
        var button = Button(parent, name, sprite, fallback, width, height, depth, "", onClick, x, y);
        button.label.fontSize = fontSize;
        button.label.effectStyle = UILabel.Effect.Shadow;
        button.label.effectColor = UIPalette.kSHADOW with { a = 0.6f };
        return button;
    }

    /// <summary>A button that shows a price: a gem icon and the amount.</summary>
    public static (GameObject go, UILabel label) PriceButton(GameObject parent, string name, string sprite, Color fallback,
        int width, int height, int depth, Action onClick, float x, float y)
    {
        var (go, _, label) = ShadowButton(parent, name, sprite, fallback, width, height, depth, onClick, x, y);
        var gem = CommonSprite(go, "Gem", "episode_jem", UISkin.kCIRCLE, UIPalette.kTEAL, 44, 44, depth + 2);
        gem.transform.localPosition = new Vector3(-34f, 0f, 0f);
        label.SetDimensions(90, height - 16);
        label.alignment = UILabel.Alignment.Left;
        label.transform.localPosition = new Vector3(34f, 0f, 0f);
        return (go, label);
    }

    /// <summary>
    /// Darkens a light picture of "Common32" so light text reads on it; the drawn stand-in
    /// already has its own dark colour and is left alone.
    /// </summary>
    public static void Tint(UISprite sprite, Color color)
    {
        if (sprite.atlas is not null && sprite.atlas.name != UISkin.kATLAS_NAME) sprite.color = color;
    }

    /// <summary>An empty child with a panel of its own depth (windows sit above the layer's dim).</summary>
    public static GameObject PanelChild(GameObject parent, string name, int depth, float x = 0f, float y = 0f)
    {
        var go = ChildAt(parent, name, x, y);
        go.AddComponent<UIPanel>().depth = depth;
        return go;
    }

    /// <summary>A vertical or horizontal scroll view clipped to <paramref name="width"/> x <paramref name="height"/>, with its grid.</summary>
    public static (UIScrollView view, UIGrid grid) ScrollGrid(GameObject parent, string name, int depth, float x, float y, int width, int height,
        UIScrollView.Movement movement, float cellWidth, float cellHeight, UIWidget.Pivot pivot, float gridX, float gridY)
    {
        var viewGo = ChildAt(parent, name, x, y);
        var panel = viewGo.AddComponent<UIPanel>();
        panel.depth = depth;
        panel.clipping = UIClipping.SoftClip;
        panel.baseClipRegion = new Vector4(0f, 0f, width, height);
        var view = viewGo.AddComponent<UIScrollView>();
        view.movement = movement;
        view.scrollWheelFactor = 120f;
        view.disableDragIfFits = true;
        var gridGo = ChildAt(viewGo, "Grid", gridX, gridY);
        var grid = gridGo.AddComponent<UIGrid>();
        grid.arrangement = movement == UIScrollView.Movement.Vertical ? UIGrid.Arrangement.Vertical : UIGrid.Arrangement.Horizontal;
        grid.cellWidth = cellWidth;
        grid.cellHeight = cellHeight;
        grid.pivot = pivot;
        return (view, grid);
    }
}
