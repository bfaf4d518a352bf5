using Velloran.Engine;

namespace Velloran;

/// <summary>The visible keyboard focus of the game's screens: a lantern-coloured outline (accent yellow in high contrast) that follows a focus list.</summary>
public static class FocusRingSprite
{
    public static readonly Color kCOLOR = UISkin.kAMBER with { a = 0.95f };

    /// <summary>Adds the ring under <paramref name="root"/>, drawn above the root's widgets up to <paramref name="depth"/>; hidden until something is focused.</summary>
    public static UIFocusRing Add(GameObject root, int depth)
    {
        var sprite = UISkin.AddSprite(root, "FocusRing", UISkin.kBUTTON, kCOLOR, 64, 64, depth);
        // Only the rounded rim: the focused button stays readable through the middle.
        sprite.centerType = UISprite.AdvancedType.Invisible;
        sprite.enabled = false;
        return sprite.gameObject.AddComponent<UIFocusRing>();
    }

    /// <summary>The ring's colour for the reading settings now in force.</summary>
    public static void Tint(UIFocusRing ring)
    {
        if (ring.GetComponent<UISprite>() is { } sprite)
            sprite.color = ReadingSettings.HighContrast ? ReadingSettings.kHIGH_CONTRAST_ACCENT : kCOLOR;
    }
}
