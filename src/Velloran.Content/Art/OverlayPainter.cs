/*
 * Draws one full-screen effect, chosen by the recipe's "kind", over an area of w by h. Paint seeds
 * one Rng from the recipe's "name", and the scattered kinds take their positions and sizes from it
 * in a fixed order. The same name therefore gives the same picture, and adding or reordering a
 * random draw moves what is drawn after it. Colours come from the palette behind the shared Ink,
 * and "lanterns" reuses the lantern of ScenePainter.
 */
using SkiaSharp;

namespace Velloran.Content.Art;

/// <summary>Full-screen overlays for the screen-effect layer: mostly transparent so the scene shows through.</summary>
internal static class OverlayPainter
{
    public static readonly string[] Kinds = ["rain", "snow", "lanterns", "vignette", "flash", "fog"];

    public static void Paint(SKCanvas c, ArtContext art, RecipeNode n, float w, float h)
    {
        var ink = art.Ink;
        // The name is required for all kinds, even "vignette" and "flash", which draw no random
        // numbers.
        var rng = new Rng(n.Str("name"));
        var kind = n.Str("kind");
        switch (kind)
        {
            case "rain":
            {
                using var tint = Ink.Solid(Ink.Alpha(ink.Palette["night"], 0.25f));
                c.DrawRect(0, 0, w, h, tint);
                for (var i = 0; i < n.Int("count", 260); i++)
                {
                    // Drops may start up to 40 left of and 60 above the picture, so the slanted
                    // rain also enters across those edges. A drop of length 40 runs 10 to the
                    // right and 40 down.
                    var x = rng.Range(-40, w);
                    var y = rng.Range(-60, h);
                    var len = rng.Range(30, 70);
                    ink.Line(c, x, y, x + (len * 0.25f), y + len, Ink.Alpha(ink.Palette["teal_pale"], rng.Range(0.25f, 0.6f)), rng.Range(1.5f, 3f));
                }

                break;
            }

            case "snow":
            {
                for (var i = 0; i < n.Int("count", 220); i++)
                {
                    var r = rng.Range(2, 7);
                    var x = rng.Range(0, w);
                    var y = rng.Range(0, h);
                    Ink.Glow(c, x, y, r * 2.4f, ink.Palette["cream"], 0.5f);
                    using var p = Ink.Solid(Ink.Alpha(ink.Palette["cream"], rng.Range(0.6f, 0.95f)));
                    c.DrawCircle(x, y, r, p);
                }

                break;
            }

            case "lanterns":
            {
                for (var i = 0; i < n.Int("count", 18); i++)
                {
                    var y = rng.Range(0.05f, 0.95f) * h;
                    // Lanterns lower down look nearer: the base radius is 8 at the top, 19 at half
                    // height and 30 at the bottom, before the random factor.
                    var r = (8 + (22 * (y / h))) * rng.Range(0.7f, 1.2f);
                    var x = rng.Range(0.05f, 0.95f) * w;
                    Ink.Glow(c, x, y, r * 5, ink.Palette["lantern"], 0.45f);
                    // The null mood makes Lantern draw its glass lit at full strength, whatever
                    // the time of day.
                    ScenePainter.Lantern(c, ink.Scaled(r / 30f), null, x, y, r, i % 3 == 0 ? ink.Palette["lantern_red"] : ink.Palette["amber"]);
                }

                break;
            }

            case "fog":
            {
                // Soft seeded banks of mist, thickest along the lower half where a harbour's water and pier lie.
                var color = n.Has("color") ? n.Color("color") : ink.Palette["linen"];
                // Cast from a float, so 7.9 gives 7 banks, where the Int reads of the other kinds
                // would refuse it.
                int banks = (int)n.Num("count", 7);
                for (int i = 0; i < banks; i++)
                {
                    // Bank centres lie between 0.42 and 0.92 of the height.
                    float y = h * (0.42f + 0.5f * rng.Float());
                    float bh = h * (0.05f + 0.06f * rng.Float());
                    float a = n.Num("strength", 0.32f) * (0.6f + 0.4f * rng.Float());
                    using var p = Ink.Vertical(new SKRect(0, y - bh, w, y + bh), [Ink.Alpha(color, 0), Ink.Alpha(color, a), Ink.Alpha(color, 0)], [0, 0.5f, 1]);
                    c.DrawRect(0, y - bh, w, 2 * bh, p);
                }

                break;
            }

            case "vignette":
            {
                // With w = 1000 and h = 2000 the gradient radius is 1240: the middle stays clear
                // out to 620, and the corners, 1118 away, come close to the darkest stop.
                using var p = new SKPaint
                {
                    IsAntialias = true,
                    Shader = SKShader.CreateRadialGradient(
                        new SKPoint(w / 2, h / 2),
                        MathF.Max(w, h) * 0.62f,
                        [SKColors.Transparent, Ink.Alpha(ink.Palette["ink"], 0.55f), Ink.Alpha(ink.Palette["ink"], 0.92f)],
                        [0.5f, 0.8f, 1f],
                        SKShaderTileMode.Clamp),
                };
                c.DrawRect(0, 0, w, h, p);
                break;
            }

            case "flash":
            {
                Ink.Glow(c, w / 2, h / 2, MathF.Max(w, h), n.Color("color", ink.Palette["cream"]), 1f);
                break;
            }

            default:
                throw n["kind"].Error($"unknown overlay kind \"{kind}\" (known: {string.Join(", ", Kinds)})");
        }
    }
}
