using System.Numerics;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// Builders the mail, mission and attendance templates share, over the story's skin: the
/// window frame with its title bar and close button, section headings, and the gem-price
/// button of the reward screens.
/// </summary>
internal static class RewardSkin
{
    public static readonly Color kTEXT = UIPalette.kTEXT;
    public static readonly Color kTEXT_DIM = UIPalette.kTEXT_DIM;
    public static readonly Color kAMBER = UIPalette.kAMBER;
    public static readonly Color kLANTERN = UIPalette.kLANTERN;
    public static readonly Color kPANEL = UIPalette.kNIGHT_PANEL;
    public static readonly Color kROW = UIPalette.kROW;
    public static readonly Color kRED = UIPalette.kRED;
    public static readonly Color kSLOT_TINT = UIPalette.kSLOT_TINT;

    /// <summary>
    /// The frame of a reward window: dim, lantern glow, the popup panel, a title and a close
    /// button at the top right. Returns the title label; the window's parts go under <paramref name="window"/>.
    /// </summary>
    public static UILabel Window(GameObject window, int width, int height, int depth, Action onClose)
    {
        var glow = UISkin.AddSprite(window, "Glow", UISkin.kCIRCLE, kAMBER with { a = 0.14f }, width - 80, width - 80, depth);
        glow.transform.localPosition = new Vector3(0f, height / 2f - 60f, 0f);
        var panel = StorySkin.Panel(window, "Panel", "panel_popup", UISkin.kVIOLET, width, height, depth + 1);
        panel.gameObject.AddComponent<BoxCollider>().ResizeToWidget();
        var title = StorySkin.Label(window, "Title", 34, kLANTERN, width - 200, 56, depth + 3);
        title.transform.localPosition = new Vector3(0f, height / 2f - 58f, 0f);
        title.effectStyle = UILabel.Effect.Shadow;
        title.effectColor = UIPalette.kSHADOW;
        StorySkin.IconButton(window, "Close", "icon_close", width / 2f - 58f, height / 2f - 58f, depth + 4, onClose);
        return title;
    }

    /// <summary>A primary or secondary button with its label; the sprite names are those of "Common32".</summary>
    public static (GameObject go, UISprite bg, UILabel label) Button(GameObject parent, string name, string sprite, Color fallback,
        int width, int height, int depth, Action onClick, float x, float y, int fontSize = 28)
    {
        var button = StorySkin.Button(parent, name, sprite, fallback, width, height, depth, "", onClick, x, y);
        button.label.fontSize = fontSize;
        button.label.effectStyle = UILabel.Effect.Shadow;
        button.label.effectColor = UIPalette.kSHADOW with { a = 0.6f };
        return button;
    }

    /// <summary>A button that shows a price: a gem icon and the amount.</summary>
    public static (GameObject go, UILabel label) PriceButton(GameObject parent, string name, string sprite, Color fallback,
        int width, int height, int depth, Action onClick, float x, float y)
    {
        var (go, _, label) = Button(parent, name, sprite, fallback, width, height, depth, onClick, x, y);
        var gem = StorySkin.Sprite(go, "Gem", "episode_jem", UISkin.kCIRCLE, UISkin.kTEAL, 44, 44, depth + 2);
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
        var go = StorySkin.Child(parent, name, x, y);
        go.AddComponent<UIPanel>().depth = depth;
        return go;
    }

    /// <summary>A vertical or horizontal scroll view clipped to <paramref name="width"/> x <paramref name="height"/>, with its grid.</summary>
    public static (UIScrollView view, UIGrid grid) ScrollGrid(GameObject parent, string name, int depth, float x, float y, int width, int height,
        UIScrollView.Movement movement, float cellWidth, float cellHeight, UIWidget.Pivot pivot, float gridX, float gridY)
    {
        var viewGo = StorySkin.Child(parent, name, x, y);
        var panel = viewGo.AddComponent<UIPanel>();
        panel.depth = depth;
        panel.clipping = UIClipping.SoftClip;
        panel.baseClipRegion = new Vector4(0f, 0f, width, height);
        var view = viewGo.AddComponent<UIScrollView>();
        view.movement = movement;
        view.scrollWheelFactor = 120f;
        view.disableDragIfFits = true;
        var gridGo = StorySkin.Child(viewGo, "Grid", gridX, gridY);
        var grid = gridGo.AddComponent<UIGrid>();
        grid.arrangement = movement == UIScrollView.Movement.Vertical ? UIGrid.Arrangement.Vertical : UIGrid.Arrangement.Horizontal;
        grid.cellWidth = cellWidth;
        grid.cellHeight = cellHeight;
        grid.pivot = pivot;
        return (view, grid);
    }
}
