using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The visible keyboard focus of the game's screens: a thin rounded outline in lantern amber
/// (the accent yellow in high contrast) that follows a focus list. The outline is drawn in code,
/// one small sliced picture, so it stays thin around a button of any size.
/// </summary>
public static class FocusRingSprite
{
    public static readonly Color kCOLOR = UIPalette.kAMBER with { a = 0.95f };
    public const string kATLAS_NAME = "FocusRing";
    public const string kSPRITE = "ring";

    private const int kCELL = 64;
    private const int kRADIUS = 22;
    private const float kTHICKNESS = 5f;

    private static UIAtlas? s_Atlas;

    /// <summary>The outline's picture; made once per process (it holds no game state).</summary>
    public static UIAtlas Atlas => s_Atlas ??= Build();

    /// <summary>Adds the ring under <paramref name="root"/>, drawn above the root's widgets up to <paramref name="depth"/>; hidden until something is focused.</summary>
    public static UIFocusRing Add(GameObject root, int depth)
    {
        var go = new GameObject("FocusRing", root.transform);
        var sprite = go.AddComponent<UISprite>();
        sprite.atlas = Atlas;
        sprite.spriteName = kSPRITE;
        sprite.type = UISprite.Type.Sliced;
        sprite.color = kCOLOR;
        sprite.SetDimensions(kCELL, kCELL);
        sprite.depth = depth;
        sprite.enabled = false;
        return go.AddComponent<UIFocusRing>();
    }

    /// <summary>The ring's colour for the reading settings now in force.</summary>
    public static void Tint(UIFocusRing ring)
    {
        if (ring.GetComponent<UISprite>() is { } sprite)
            sprite.color = ReadingSettings.HighContrast ? ReadingSettings.kHIGH_CONTRAST_ACCENT : kCOLOR;
    }

    private static UIAtlas Build()
    {
        var px = new byte[kCELL * kCELL * 4];
        for (int y = 0; y < kCELL; y++)
        {
            for (int x = 0; x < kCELL; x++)
            {
                float cx = x + 0.5f, cy = y + 0.5f;
                float dx = MathF.Max(MathF.Max(kRADIUS - cx, cx - (kCELL - kRADIUS)), 0f);
                float dy = MathF.Max(MathF.Max(kRADIUS - cy, cy - (kCELL - kRADIUS)), 0f);
                // Distance inside the rounded square's edge; the rim is the band nearest it.
                float inside = dx > 0f || dy > 0f
                    ? kRADIUS - MathF.Sqrt(dx * dx + dy * dy)
                    : MathF.Min(MathF.Min(cx, kCELL - cx), MathF.Min(cy, kCELL - cy));
                float coverage = Math.Clamp(inside + 0.5f, 0f, 1f) * Math.Clamp(kTHICKNESS - inside + 0.5f, 0f, 1f);
                int i = (y * kCELL + x) * 4;
                byte a = (byte)MathF.Round(coverage * 255f);
                px[i] = a; px[i + 1] = a; px[i + 2] = a; px[i + 3] = a;
            }
        }
        var atlas = new UIAtlas { name = kATLAS_NAME, texture = new Texture2D(kCELL, kCELL, px) { name = kATLAS_NAME, IsReadable = true } };
        atlas.AddSprite(new UISpriteData
        {
            name = kSPRITE, x = 0, y = 0, width = kCELL, height = kCELL,
            borderLeft = kRADIUS + 2, borderBottom = kRADIUS + 2, borderRight = kRADIUS + 2, borderTop = kRADIUS + 2,
        });
        return atlas;
    }
}
