/*
 * Builds one picture on the given canvas from a recipe node, working from back to front. The
 * scene's own layers go down first, then the optional "before" layers, the cast, the optional
 * "after" layers and finally the vignette. Later steps cover earlier ones, so the order of the
 * calls, and of the figures within the cast, decides what hides what. All layers share one mood
 * and one ink.
 */
using SkiaSharp;

namespace Velloran.Content.Art;

/// <summary>An illustration: a scene, characters drawn close, light and effects laid over, a soft vignette.</summary>
internal static class IllustrationPainter
{
    public static void Paint(SKCanvas c, ArtContext art, RecipeNode illust, float w, float h)
    {
        var sceneName = illust.Str("scene");
        var moodName = illust.Str("mood", "night");
        var mood = art.Mood(moodName, illust);
        var scene = art.Scene(sceneName, illust);
        var ink = art.Ink;
        ScenePainter.Paint(c, w, h, scene["layers"], mood, ink, illust.Str("name"));
        if (illust.Has("before"))
        {
            ScenePainter.Paint(c, w, h, illust["before"], mood, ink, illust.Str("name") + "/before");
        }

        foreach (var figure in illust.Items("cast"))
        {
            var member = art.Member(figure.Int("code"), figure);
            if (!figure.Bool("mask", true))
            {
                member = member.Unmasked();
            }

            // Out-of-range indexes fall back to the nearest outfit. The list must hold at least
            // one, since Math.Clamp throws when its maximum is below its minimum.
            var outfit = member.Outfits[Math.Clamp(figure.Int("body", 0), 0, member.Outfits.Count - 1)];
            // Sizes are relative to a height of 1280: at h = 640 a recipe scale of 1 becomes 0.5.
            var scale = figure.Num("scale", 1f) * h / 1280f;
            c.Save();
            // A figure never ends above the frame's bottom edge: bodies are cut at the knees.
            var top = Math.Max(figure.Num("y", 0.1f) * h, h - (CharacterPainter.BodyHeight * scale) + (0.01f * h));
            // Canvas transforms reach the body's points in reverse order: centre on x = 0, tilt,
            // scale or mirror, then move. So "x" places the body's middle, and tilt and flip pivot
            // on its top centre.
            c.Translate(figure.Num("x", 0.5f) * w, top);
            c.Scale(figure.Bool("flip", false) ? -scale : scale, scale);
            c.RotateDegrees(figure.Num("tilt", 0));
            c.Translate(-CharacterPainter.BodyWidth / 2f, 0);
            CharacterPainter.DrawBody(c, member, outfit, ink, withFace: true, expression: Math.Clamp(figure.Int("face", 0), 0, 5));
            c.Restore();
        }

        if (illust.Has("after"))
        {
            ScenePainter.Paint(c, w, h, illust["after"], mood, ink, illust.Str("name") + "/after");
        }

        if (illust.Bool("vignette", true))
        {
            // The centre stays clear out to 55% of the radius. At 1000 by 1280 the radius is 896,
            // so darkening starts about 493 from the centre.
            using var p = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateRadialGradient(
                    new SKPoint(w / 2, h * 0.45f),
                    MathF.Max(w, h) * 0.7f,
                    [SKColors.Transparent, Ink.Alpha(ink.Palette["ink"], 0.5f)],
                    [0.55f, 1f],
                    SKShaderTileMode.Clamp),
            };
            c.DrawRect(0, 0, w, h, p);
        }
    }
}
