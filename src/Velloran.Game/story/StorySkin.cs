using System.Numerics;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// Builders the story templates share: sprites of the content atlas "Common32" when it is
/// loaded (drawn stand-ins in the game's palette before the download, as in the built-in
/// prologue), labels, buttons with their touch areas, and children.
/// </summary>
internal static class StorySkin
{
    public static readonly Color kTEXT = UISkin.kTEXT;
    public static readonly Color kTEXT_DIM = new(0.80f, 0.78f, 0.86f, 1f);
    public static readonly Color kAMBER = UISkin.kAMBER;
    public static readonly Color kNIGHT_PANEL = new(0.075f, 0.086f, 0.20f, 0.94f);
    public static readonly Color kVIOLET = UISkin.kVIOLET;
    public static readonly Color kRED = new(0.80f, 0.25f, 0.24f, 1f);
    public static readonly Color kGRAY = UISkin.kSLATE;
    public static readonly Color kTEAL = UISkin.kTEAL;

    public static GameObject Child(GameObject parent, string name, float x = 0f, float y = 0f)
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
        var glow = UISkin.AddSprite(parent, "Glow", UISkin.kCIRCLE, color, size, size, depth);
        glow.type = UISprite.Type.Simple;
        return glow;
    }

    /// <summary>A sprite of "Common32" (its own colours) or the drawn picture tinted with <paramref name="fallback"/>.</summary>
    public static UISprite Sprite(GameObject parent, string name, string commonSprite, string drawn, Color fallback, int width, int height, int depth)
    {
        var sprite = UISkin.AddSprite(parent, name, drawn, fallback, width, height, depth);
        UISkin.Apply(sprite, commonSprite, drawn, fallback);
        sprite.type = drawn == UISkin.kCIRCLE ? UISprite.Type.Simple : UISprite.Type.Sliced;
        if (sprite.atlas is not null && sprite.atlas.name != UISkin.kATLAS_NAME && sprite.GetAtlasSprite() is { } data && data.borderLeft == 0 && data.borderTop == 0)
            sprite.type = UISprite.Type.Simple;
        sprite.SetDimensions(width, height);
        return sprite;
    }

    public static UISprite Panel(GameObject parent, string name, string commonSprite, Color fallback, int width, int height, int depth)
        => Sprite(parent, name, commonSprite, UISkin.kPANEL, fallback, width, height, depth);

    /// <summary>An empty sprite that later code fills from a content atlas (icons, face chips).</summary>
    public static UISprite Icon(GameObject parent, string name, int width, int height, int depth)
    {
        var go = new GameObject(name, parent.transform);
        var sprite = go.AddComponent<UISprite>();
        sprite.type = UISprite.Type.Simple;
        sprite.SetDimensions(width, height);
        sprite.depth = depth;
        return sprite;
    }

    public static UILabel Label(GameObject parent, string name, int size, Color color, int width, int height, int depth, UILabel.Alignment alignment = UILabel.Alignment.Center)
    {
        var label = UISkin.AddLabel(parent, name, size, color, width, height, depth);
        label.alignment = alignment;
        return label;
    }

    /// <summary>A full-screen dim that swallows touches below a popup.</summary>
    public static UISprite Dim(GameObject root, float alpha = 0.62f) => UISkin.AddDim(root, alpha);

    /// <summary>A button: a sprite with a touch area calling <paramref name="onClick"/>, and its label.</summary>
    public static (GameObject go, UISprite bg, UILabel label) Button(GameObject parent, string name, string commonSprite, Color fallback, int width, int height, int depth, string text, Action onClick, float x = 0f, float y = 0f)
    {
        var go = Child(parent, name, x, y);
        var bg = Sprite(go, "Background", commonSprite, UISkin.kBUTTON, fallback, width, height, depth);
        var label = Label(go, "Label", 30, kTEXT, width - 30, height - 16, depth + 2);
        label.text = text;
        AddClick(bg.gameObject, width, height, onClick);
        return (go, bg, label);
    }

    /// <summary>An icon button of the option bar: round backing, icon, touch area.</summary>
    public static GameObject IconButton(GameObject parent, string name, string icon, float x, float y, int depth, Action onClick)
    {
        var go = Child(parent, name, x, y);
        var back = Sprite(go, "Back", "panel_dark", UISkin.kCIRCLE, kNIGHT_PANEL with { a = 0.78f }, 84, 84, depth);
        var mark = Sprite(go, "Icon", icon, UISkin.kCIRCLE, kAMBER, 56, 56, depth + 1);
        if (mark.atlas?.name == UISkin.kATLAS_NAME) mark.SetDimensions(22, 22);
        AddClick(back.gameObject, 88, 88, onClick);
        return go;
    }

    /// <summary>
    /// Makes a widget's object a button. The touch area sits on a widget so that it is picked
    /// at that widget's depth, above the dim of its own layer.
    /// </summary>
    public static void AddClick(GameObject go, float width, float height, Action onClick)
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
    public static UILabel PopupFrame(GameObject root, int width, int height, int depth)
    {
        Dim(root);
        var glow = UISkin.AddSprite(root, "Glow", UISkin.kCIRCLE, UISkin.kAMBER with { a = 0.16f }, width - 120, width - 120, depth);
        glow.transform.localPosition = new Vector3(0f, height / 2f - 80f, 0f);
        var panel = Panel(root, "Panel", "panel_popup", UISkin.kVIOLET, width, height, depth + 1);
        panel.gameObject.AddComponent<BoxCollider>().ResizeToWidget();
        var title = Label(root, "Title", 32, UIBuild.kLANTERN, width - 80, 56, depth + 3);
        title.transform.localPosition = new Vector3(0f, height / 2f - 56f, 0f);
        return title;
    }
}
