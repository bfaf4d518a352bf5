using Velloran.Engine;

namespace Velloran;

/// <summary>
/// A small atlas drawn in code with rounded panels and buttons, in the colours of UIPalette.
/// The content atlas "Common32" replaces these pictures once the bundles are loaded;
/// until then (the boot's first popup comes before any download) the drawn ones stand in.
/// </summary>
public static class UISkin
{
    public const string kATLAS_NAME = "UISkin";
    public const string kPANEL = "panel";
    public const string kBUTTON = "button";
    public const string kCIRCLE = "circle";
    public const string kWHITE = "white";

    private const int kCELL = 64;
    // Cells sit apart with a transparent gutter, so filtering at a sprite's edge never picks up its neighbour.
    private const int kGUTTER = 2;
    private const int kSTRIDE = kCELL + kGUTTER * 2;
    private const int kPANEL_RADIUS = 22;
    private const int kBUTTON_RADIUS = 30;
    private const int kRIM = 3;

    private static UIAtlas? s_Atlas;

    /// <summary>
    /// When set, every picture name asked of "Common32" goes into it, found or not: the content
    /// lint builds the screens with it to learn what they ask for.
    /// </summary>
    public static HashSet<string>? AskedOfCommon { get; set; }

    /// <summary>The drawn atlas; made once per process (it holds no game state).</summary>
    public static UIAtlas Atlas => s_Atlas ??= Build();

    /// <summary>
    /// Gives the sprite the content picture <paramref name="commonSprite"/> of the atlas
    /// "Common32" at its own colours when that atlas is loaded and has it; otherwise the drawn
    /// <paramref name="fallbackSprite"/> tinted with <paramref name="fallbackColor"/>.
    /// </summary>
    public static bool Apply(UISprite sprite, string commonSprite, string fallbackSprite, Color fallbackColor)
    {
        AskedOfCommon?.Add(commonSprite);
        var common = SpriteManager.Instance.GetAtlas(SpriteManager.kCOMMON_ATLAST_NAME);
        bool content = common is not null && common.HasSprite(commonSprite);
        var before = sprite.spriteName;
        sprite.atlas = content ? common : Atlas;
        sprite.spriteName = content ? commonSprite : fallbackSprite;
        sprite.color = content ? Color.white : fallbackColor;
        KeepButtonLook(sprite, before);
        return content;
    }

    /// <summary>
    /// A toolkit button on the sprite remembers the sprite names of its states from when it was
    /// made; those that named the old picture follow it, or a hover or press would ask the new
    /// atlas for a picture only the old one has.
    /// </summary>
    private static void KeepButtonLook(UISprite sprite, string? before)
    {
        foreach (var button in sprite.gameObject.GetComponents<UIButton>())
        {
            if (button.tweenTarget is not null && button.tweenTarget != sprite.gameObject) continue;
            var now = sprite.spriteName;
            if (string.IsNullOrEmpty(button.normalSprite) || button.normalSprite == before) button.normalSprite = now;
            if (button.hoverSprite == before) button.hoverSprite = now;
            if (button.pressedSprite == before) button.pressedSprite = now;
            if (button.disabledSprite == before) button.disabledSprite = now;
            button.defaultColor = sprite.color;
        }
    }

    private static UIAtlas Build()
    {
        const int w = kSTRIDE * 4, h = kSTRIDE;
        var px = new byte[w * h * 4];
        DrawRounded(px, w, Cell(0), kPANEL_RADIUS, gradient: true);
        DrawRounded(px, w, Cell(1), kBUTTON_RADIUS, gradient: true);
        DrawRounded(px, w, Cell(2), kCELL / 2, gradient: false);
        // The white cell fills its gutter too: stretched flat fills stay white to their edges.
        for (int y = 0; y < h; y++)
            for (int x = kSTRIDE * 3; x < kSTRIDE * 4; x++)
                Put(px, w, x, y, 1f, 1f);
        var texture = new Texture2D(w, h, px) { name = kATLAS_NAME, IsReadable = true };
        var atlas = new UIAtlas { name = kATLAS_NAME, texture = texture };
        atlas.AddSprite(Slice(kPANEL, Cell(0), kPANEL_RADIUS + 2));
        atlas.AddSprite(Slice(kBUTTON, Cell(1), kBUTTON_RADIUS + 1));
        atlas.AddSprite(new UISpriteData { name = kCIRCLE, x = Cell(2), y = kGUTTER, width = kCELL, height = kCELL });
        atlas.AddSprite(new UISpriteData { name = kWHITE, x = Cell(3) + 8, y = kGUTTER + 8, width = kCELL - 16, height = kCELL - 16 });
        return atlas;
    }

    private static int Cell(int index) => index * kSTRIDE + kGUTTER;

    private static UISpriteData Slice(string name, int x, int border) => new()
    {
        name = name, x = x, y = kGUTTER, width = kCELL, height = kCELL,
        borderLeft = border, borderBottom = border, borderRight = border, borderTop = border,
    };

    // A rounded square with a brighter rim and a soft top-to-bottom shade, white so that the
    // widget's colour tints it; edges are anti-aliased by coverage.
    private static void DrawRounded(byte[] px, int stride, int x0, int radius, bool gradient)
    {
        for (int y = 0; y < kCELL; y++)
        {
            for (int x = 0; x < kCELL; x++)
            {
                float cx = x + 0.5f, cy = y + 0.5f;
                float dx = MathF.Max(MathF.Max(radius - cx, cx - (kCELL - radius)), 0f);
                float dy = MathF.Max(MathF.Max(radius - cy, cy - (kCELL - radius)), 0f);
                float dist = MathF.Sqrt(dx * dx + dy * dy);
                float coverage = Math.Clamp(radius - dist + 0.5f, 0f, 1f);
                if (coverage <= 0f) continue;
                float edge = MathF.Min(MathF.Min(cx, kCELL - cx), MathF.Min(cy, kCELL - cy));
                float inner = dx > 0f || dy > 0f ? radius - dist : edge;
                float shade = gradient ? 1f - 0.16f * (y / (float)(kCELL - 1)) : 1f;
                float value = inner < kRIM ? 1f : 0.86f * shade;
                Put(px, stride, x0 + x, y + kGUTTER, value, coverage);
            }
        }
    }

    private static void Put(byte[] px, int stride, int x, int y, float value, float alpha)
    {
        int i = (y * stride + x) * 4;
        byte c = (byte)Math.Round(value * alpha * 255f);
        px[i] = c; px[i + 1] = c; px[i + 2] = c;
        px[i + 3] = (byte)Math.Round(alpha * 255f);
    }
}
