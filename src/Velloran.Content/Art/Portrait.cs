/*
 * Draws a character's whole body, scaled and shifted so that a round or square crop shows the head
 * and shoulders, and can lay a dark veil over the result.
 */
using SkiaSharp;

namespace Velloran.Content.Art;

/// <summary>Head-and-shoulders crops of the full character drawing, for chips, tabs, profiles and room faces.</summary>
internal static class Portrait
{
    public static void Bust(SKCanvas c, ArtContext art, CastMember m, int outfit, int expression, SKRect box, bool circle, bool dim, float zoom = 1f)
    {
        c.Save();
        if (circle)
        {
            using var clip = Ink.Ellipse(box.MidX, box.MidY, box.Width / 2, box.Height / 2);
            c.ClipPath(clip, antialias: true);
        }
        else
        {
            c.ClipRect(box);
        }

        // Frame the head: its radius fills about a third of the box.
        var scale = box.Height / (m.HeadR * 3.4f) * zoom;
        // An outfit index past the end falls back to the last outfit.
        if (m.Outfits[Math.Min(outfit, m.Outfits.Count - 1)].Style == "orb")
        {
            scale *= 0.75f;
        }

        // The calls act on the body in reverse order: its head centre moves to the origin, is
        // scaled there, and then lands 42% down the box.
        c.Translate(box.MidX, box.Top + (box.Height * 0.42f));
        c.Scale(scale);
        c.Translate(-CharacterPainter.BodyWidth / 2f, -m.HeadY);
        var ink = art.Ink.Scaled(1f);
        CharacterPainter.DrawBody(c, m, m.Outfits[Math.Min(outfit, m.Outfits.Count - 1)], ink, withFace: true, expression: expression);
        c.Restore();
        // Restore has dropped the crop, so the circle is clipped again; otherwise the veil would
        // darken the box's corners.
        if (dim)
        {
            c.Save();
            if (circle)
            {
                using var clip = Ink.Ellipse(box.MidX, box.MidY, box.Width / 2, box.Height / 2);
                c.ClipPath(clip, antialias: true);
            }

            using var veil = Ink.Solid(Ink.Alpha(art.Ink.Palette["night"], 0.55f));
            c.DrawRect(box, veil);
            c.Restore();
        }
    }
}
