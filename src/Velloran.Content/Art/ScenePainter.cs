// SkiaSharp 4 marks the in-place SKPath builders obsolete in favour of SKPathBuilder; they still draw the same
// pixels, and the painters keep them until they move to the builder API.
#pragma warning disable CS0618

using SkiaSharp;

namespace Velloran.Content.Art;

/// <summary>
/// Paints a layered scene (sky, skyline, water, rooms, props, lanterns) from a list of layer recipes.
/// Positions in recipes are fractions of the picture's width and height so one scene fits any size.
/// </summary>
internal static class ScenePainter
{
    /// <summary>
    /// Feeds the error text for an unknown kind, while the switch in PaintLayer decides what is
    /// drawn; a new kind needs an entry here and a case there.
    /// </summary>
    public static readonly string[] Kinds =
    [
        "sky", "stars", "moon", "clouds", "skyline", "water", "pier", "lanterns", "boat", "wall", "floor", "window",
        "shelves", "table", "lamp", "door", "bed", "curtain", "railing", "mast", "deck", "stalls", "bunting", "street",
        "glow", "fog", "vignette", "beam", "fill", "desk", "bottles", "ropes",
    ];

    /// <summary>
    /// Paints the scene's layers in order. <paramref name="withoutSkyBody"/> leaves out the moon (or the
    /// sun that stands in for it at dawn): the mirrored sides of a wide background would repeat it as a second one.
    /// </summary>
    public static void Paint(SKCanvas canvas, float w, float h, RecipeNode layers, Mood mood, Ink ink, string seed, bool withoutSkyBody = false)
    {
        // One generator runs through all the layers, so changing a count or inserting a scattered
        // layer moves the random details of the layers after it. The "moon" case draws no random
        // numbers, which is why skipping it leaves the rest of the scene in place.
        var rng = new Rng(seed);
        foreach (var layer in layers.Items())
        {
            if (withoutSkyBody && layer.Str("kind") == "moon")
            {
                continue;
            }

            PaintLayer(canvas, w, h, layer, mood, ink, rng);
        }
    }

    /// <summary>
    /// Draws one layer, chosen by its "kind", over what the earlier layers left. Shapes inside a
    /// case are painted back to front, and random draws must keep their order for a seed to give
    /// the same picture.
    /// </summary>
    private static void PaintLayer(SKCanvas c, float w, float h, RecipeNode l, Mood mood, Ink ink, Rng rng)
    {
        var kind = l.Str("kind");
        // A fraction of 0.5 on a width of 1080 gives 540. Radii and many sizes are also multiplied
        // by w, so that circles stay round at any aspect ratio.
        float X(string key, float fallback) => l.Num(key, fallback) * w;
        float Y(string key, float fallback) => l.Num(key, fallback) * h;
        // Tones the recipe's colour as well as the palette fallback. Cases that call l.Color
        // directly show the colour untinted by the mood.
        SKColor Col(string key, string fallback) => mood.Tone(l.Has(key) ? l.Color(key) : ink.Palette[fallback]);

        switch (kind)
        {
            case "fill":
                // Clear overwrites all that earlier layers painted within the clip, so this kind
                // belongs first in a list. Its colour is required.
                c.Clear(l.Color("color"));
                break;
            case "sky":
            {
                var bottom = Y("bottom", 1f);
                // The middle colour sits 55% of the way down to "bottom", not down the whole
                // picture.
                using var paint = Ink.Vertical(new SKRect(0, 0, w, bottom), [mood.SkyTop, mood.SkyMid, mood.SkyBottom], [0f, 0.55f, 1f]);
                c.DrawRect(0, 0, w, bottom, paint);
                break;
            }

            case "stars":
            {
                // Leaving here draws no random numbers, so the scattered details of later layers
                // fall differently than under a starry mood.
                if (!mood.Stars)
                {
                    break;
                }

                var count = l.Int("count", 60);
                var bottom = Y("bottom", 0.5f);
                for (var i = 0; i < count; i++)
                {
                    var x = rng.Range(0, w);
                    var y = rng.Range(0, bottom);
                    var r = rng.Range(0.8f, 2.6f) * ink.Scale;
                    // Stars fade towards the horizon: full brightness at the top, 70% halfway down
                    // and 40% at "bottom".
                    var a = rng.Range(0.35f, 1f) * (1f - (y / bottom * 0.6f));
                    using var p = Ink.Solid(Ink.Alpha(ink.Palette["starlight"], a));
                    c.DrawCircle(x, y, r, p);
                    // Radii run from 0.8 to 2.6 times the scale, so roughly the largest fifth get
                    // a halo.
                    if (r > 2.2f * ink.Scale)
                    {
                        Ink.Glow(c, x, y, r * 5, ink.Palette["starlight"], 0.25f);
                    }
                }

                break;
            }

            case "moon":
            {
                var x = X("x", 0.75f);
                var y = Y("y", 0.15f);
                var r = l.Num("r", 0.07f) * w;
                // The same layer serves as the sun: it keeps "x" but takes its height from "sunY",
                // and its disc is 1.3 times as wide as the moon's.
                if (mood.Sun)
                {
                    var sy = Y("sunY", 0.5f);
                    Ink.Glow(c, x, sy, r * 7, mood.Light, 0.55f);
                    using var sun = Ink.Radial(x, sy, r * 1.3f, Ink.Light(mood.Light, 0.6f), mood.Light);
                    c.DrawCircle(x, sy, r * 1.3f, sun);
                }
                else
                {
                    Ink.Glow(c, x, y, r * 4, ink.Palette["moonlight"], 0.35f);
                    // The gradient centre is moved up and left by 0.3 r to light that side. Its
                    // radius of 1.4 r then just about reaches the far edge, 1.42 r away.
                    using var moon = Ink.Radial(x - (r * 0.3f), y - (r * 0.3f), r * 1.4f, ink.Palette["cream"], ink.Palette["moonlight"]);
                    c.DrawCircle(x, y, r, moon);
                    using var crater = Ink.Solid(Ink.Alpha(ink.Palette["moonshade"], 0.35f));
                    c.DrawCircle(x + (r * 0.3f), y + (r * 0.2f), r * 0.18f, crater);
                    c.DrawCircle(x - (r * 0.25f), y + (r * 0.4f), r * 0.1f, crater);
                }

                break;
            }

            case "clouds":
            {
                var y = Y("y", 0.25f);
                var count = l.Int("count", 4);
                var color = mood.Sun ? Ink.Mix(mood.SkyBottom, mood.Light, 0.4f) : Ink.Mix(mood.SkyMid, ink.Palette["cream"], 0.12f);
                for (var i = 0; i < count; i++)
                {
                    // Centres may lie a tenth of the width outside, so some clouds are cut by the
                    // edge.
                    var cx = rng.Range(-0.1f, 1.1f) * w;
                    var cy = y + rng.Range(-0.06f, 0.06f) * h;
                    var cw = rng.Range(0.25f, 0.45f) * w;
                    using var p = Ink.Solid(Ink.Alpha(color, 0.55f));
                    // The bar and both puffs share one path, so their overlaps are filled once;
                    // drawn separately at this alpha, they would show as denser patches.
                    using var path = new SKPath();
                    path.AddRoundRect(new SKRect(cx - (cw / 2), cy - (cw * 0.06f), cx + (cw / 2), cy + (cw * 0.06f)), cw * 0.06f, cw * 0.06f);
                    path.AddCircle(cx - (cw * 0.15f), cy - (cw * 0.05f), cw * 0.1f);
                    path.AddCircle(cx + (cw * 0.1f), cy - (cw * 0.07f), cw * 0.13f);
                    c.DrawPath(path, p);
                }

                break;
            }

            case "skyline":
                Skyline(c, w, h, l, mood, ink, rng);
                break;
            case "water":
            {
                var top = Y("y", 0.6f);
                var bottom = Y("bottom", 1f);
                var deep = Ink.Dark(mood.Water, 0.5f);
                using (var paint = Ink.Vertical(new SKRect(0, top, w, bottom), Ink.Mix(mood.Water, mood.SkyBottom, 0.35f), deep))
                {
                    c.DrawRect(0, top, w, bottom - top, paint);
                }

                // Ripples catch the lantern light: short strokes that thin out with depth.
                for (var i = 0; i < l.Int("ripples", 40); i++)
                {
                    // The power crowds ripples towards the far edge of the water: a draw of 0.5
                    // lands at 0.33 of its height.
                    var y = top + (MathF.Pow(rng.Float(), 1.6f) * (bottom - top));
                    var x = rng.Range(0, w);
                    // The last factor grows from 0.5 at the far edge to 1.5 at the near one, so
                    // closer ripples are longer.
                    var len = rng.Range(0.03f, 0.1f) * w * (0.5f + ((y - top) / (bottom - top)));
                    var col = rng.Float() < 0.4f ? mood.Light : ink.Palette["teal"];
                    ink.Line(c, x, y, x + len, y, Ink.Alpha(col, rng.Range(0.2f, 0.55f)), 2.5f * ink.Scale);
                }

                // Light spilled on the water: broken strokes that widen and fade towards the viewer.
                foreach (var rx in l.Floats("reflections"))
                {
                    // Fourteen strokes run from 6 units below the water's top edge to about half
                    // its height.
                    for (var k = 0; k < 14; k++)
                    {
                        var t = k / 14f;
                        var ry = top + 6 + ((bottom - top) * 0.55f * t);
                        var half = (0.01f + (0.03f * t)) * w * (0.6f + (0.4f * rng.Float()));
                        var jitter = rng.Range(-0.01f, 0.01f) * w;
                        // With lamp strength 1 the alpha falls from 0.65 at the first stroke to
                        // about 0.14 at the last. The added 0.1 keeps a faint reflection when the
                        // lamps give nothing.
                        ink.Line(c, (rx * w) - half + jitter, ry, (rx * w) + half + jitter, ry, Ink.Alpha(mood.Light, 0.55f * (1 - t) * mood.LampStrength + 0.1f), 4 * ink.Scale);
                    }
                }

                break;
            }

            case "pier":
            {
                var y = Y("y", 0.78f);
                var color = Col("color", "wood");
                // The right end lies 0.02 h higher than the left, which tilts the pier's far edge.
                using var deckPath = Ink.Poly(0, y, w, y - (0.02f * h), w, h, 0, h);
                ink.Shape(c, deckPath, color, outline: true, rim: false);
                for (var i = 1; i < 9; i++)
                {
                    var py = y + ((h - y) * (i / 9f) * (i / 9f));
                    ink.Line(c, 0, py, w, py - (0.02f * h * (1 - (i / 9f))), Ink.Dark(color, 0.35f), 2 * ink.Scale);
                }

                for (var i = 0; i < 4; i++)
                {
                    // Posts stand at 0.08, 0.36, 0.64 and 0.92 of the width, and come after the
                    // board lines so that they stand in front.
                    var px = (0.08f + (i * 0.28f)) * w;
                    using var post = Ink.RoundRect(px, y - (0.09f * h), 0.035f * w, 0.11f * h, 6 * ink.Scale);
                    ink.Shape(c, post, Ink.Dark(color, 0.15f));
                }

                break;
            }

            case "lanterns":
                Lanterns(c, w, h, l, mood, ink, rng);
                break;
            case "boat":
            {
                var x = X("x", 0.3f);
                var y = Y("y", 0.66f);
                // All parts of the boat are fractions of this size. The hull runs from -0.25 to
                // 0.28 of it, so at scale 1 on a width of 1000 it is 530 long.
                var s = l.Num("scale", 1f) * w;
                var hull = Col("color", "boat");
                using var hullPath = new SKPath();
                hullPath.MoveTo(x - (0.25f * s), y);
                hullPath.LineTo(x + (0.28f * s), y);
                hullPath.QuadTo(x + (0.22f * s), y + (0.08f * s), x + (0.12f * s), y + (0.09f * s));
                hullPath.LineTo(x - (0.18f * s), y + (0.09f * s));
                hullPath.Close();
                using var cabin = Ink.RoundRect(x - (0.1f * s), y - (0.09f * s), 0.16f * s, 0.09f * s, 6 * ink.Scale);
                ink.Shape(c, cabin, Ink.Mix(hull, ink.Palette["cream"], 0.3f));
                // The cabin windows keep an alpha of 0.4 even at lamp strength 0.
                using var win = Ink.Solid(Ink.Alpha(mood.Light, 0.4f + (0.6f * mood.LampStrength)));
                c.DrawRect(x - (0.07f * s), y - (0.065f * s), 0.04f * s, 0.035f * s, win);
                c.DrawRect(x - (0.01f * s), y - (0.065f * s), 0.04f * s, 0.035f * s, win);
                // Painted after the cabin so that the hull's top edge covers the cabin's lower
                // outline.
                ink.Shape(c, hullPath, hull);
                ink.Line(c, x + (0.15f * s), y, x + (0.15f * s), y - (0.2f * s), ink.OutlineColor, 4 * ink.Scale);
                Lantern(c, ink, mood, x + (0.19f * s), y - (0.17f * s), 0.025f * s, ink.Palette["amber"]);
                break;
            }

            case "wall":
            {
                var top = Y("y", 0f);
                var bottom = Y("bottom", 0.75f);
                var color = Col("color", "wall");
                using (var paint = Ink.Vertical(new SKRect(0, top, w, bottom), Ink.Dark(color, 0.25f), Ink.Light(color, 0.05f)))
                {
                    c.DrawRect(0, top, w, bottom - top, paint);
                }

                if (l.Bool("panels", true))
                {
                    // The panelled strip takes the lowest 16% of the picture's height above
                    // "bottom", however tall the wall is.
                    var py = bottom - (0.16f * h);
                    using var wains = Ink.Solid(Ink.Dark(color, 0.3f));
                    c.DrawRect(0, py, w, bottom - py, wains);
                    ink.Line(c, 0, py, w, py, ink.OutlineColor, 3 * ink.Scale);
                    // Gives five panels, centred at 0.1, 0.3, 0.5, 0.7 and 0.9 of the width.
                    for (var x = 0.1f; x < 1f; x += 0.2f)
                    {
                        using var panel = Ink.RoundRect((x * w) - (0.07f * w), py + (0.02f * h), 0.14f * w, bottom - py - (0.04f * h), 8 * ink.Scale);
                        ink.Stroke(c, panel, Ink.Alpha(ink.Palette["ink"], 0.5f), 2 * ink.Scale);
                    }
                }

                break;
            }

            case "floor":
            {
                var top = Y("y", 0.75f);
                var color = Col("color", "wood");
                using (var paint = Ink.Vertical(new SKRect(0, top, w, h), Ink.Dark(color, 0.2f), Ink.Dark(color, 0.55f)))
                {
                    c.DrawRect(0, top, w, h - top, paint);
                }

                ink.Line(c, 0, top, w, top, ink.OutlineColor, 4 * ink.Scale);
                // Thirteen lines fan out from the middle, 0.05 w apart at the back and 0.22 w
                // apart at the front, which gives the floor its perspective.
                for (var i = -6; i <= 6; i++)
                {
                    ink.Line(c, (0.5f * w) + (i * 0.05f * w), top, (0.5f * w) + (i * 0.22f * w), h, Ink.Alpha(Ink.Dark(color, 0.6f), 0.6f), 2 * ink.Scale);
                }

                break;
            }

            case "window":
            {
                var x = X("x", 0.5f);
                var y = Y("y", 0.3f);
                var ww = l.Num("w", 0.3f) * w;
                var wh = l.Num("h", 0.3f) * h;
                // "x" and "y" give the window's centre, while its width and height are fractions
                // of the picture's width and height.
                var rect = new SKRect(x - (ww / 2), y - (wh / 2), x + (ww / 2), y + (wh / 2));
                using var shape = new SKPath();
                shape.AddRoundRect(rect, ww * 0.5f, ww * 0.5f);
                using var clip = new SKPath();
                // The arch is a circle half the window's width in radius, with a rectangle from
                // the circle's centre down to the sill. A window 300 wide thus has its top 150
                // taken up by the curve.
                clip.AddRect(new SKRect(rect.Left, rect.Top + (ww * 0.5f), rect.Right, rect.Bottom));
                clip.AddCircle(x, rect.Top + (ww * 0.5f), ww * 0.5f);
                // The view is painted inside this clip. It must be restored before the frame is
                // stroked, or the outer half of the frame would be cut away.
                c.Save();
                c.ClipPath(clip, antialias: true);
                using (var sky = Ink.Vertical(rect, mood.SkyTop, mood.SkyBottom))
                {
                    c.DrawRect(rect, sky);
                }

                // Stars also decides whether the moon is shown here. Without it the window gets a
                // glow from its lower edge, and draws no random numbers for stars.
                if (mood.Stars)
                {
                    for (var i = 0; i < 14; i++)
                    {
                        using var s = Ink.Solid(Ink.Alpha(ink.Palette["starlight"], rng.Range(0.4f, 1f)));
                        // Positions stop at the middle of the window, which leaves the lower half
                        // to the houses.
                        c.DrawCircle(rng.Range(rect.Left, rect.Right), rng.Range(rect.Top, rect.MidY), rng.Range(1f, 2.2f) * ink.Scale, s);
                    }

                    using var moon = Ink.Solid(ink.Palette["moonlight"]);
                    c.DrawCircle(rect.Left + (ww * 0.7f), rect.Top + (wh * 0.3f), ww * 0.1f, moon);
                }
                else
                {
                    Ink.Glow(c, x, rect.Bottom, ww * 0.8f, mood.Light, 0.7f);
                }

                using (var far = Ink.Solid(Ink.Mix(mood.SkyBottom, ink.Palette["ink"], 0.55f)))
                {
                    for (var i = 0; i < 5; i++)
                    {
                        // Houses are ww / 5 wide but start ww / 4.5 apart, which leaves narrow
                        // gaps; the fifth starts at 0.89 of the width and is cut by the clip.
                        var bx = rect.Left + (i * ww / 4.5f);
                        var bh = wh * rng.Range(0.12f, 0.3f);
                        c.DrawRect(bx, rect.Bottom - bh, ww / 5f, bh, far);
                    }
                }

                c.Restore();
                var frame = Col("frame", "wood");
                using var framePaint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 14 * ink.Scale, Color = frame };
                c.DrawPath(clip, framePaint);
                ink.Line(c, x, rect.Top + (ww * 0.1f), x, rect.Bottom, frame, 8 * ink.Scale);
                ink.Line(c, rect.Left, rect.MidY + (wh * 0.1f), rect.Right, rect.MidY + (wh * 0.1f), frame, 8 * ink.Scale);
                ink.Outline(c, clip, 0.8f);
                using var sill = Ink.RoundRect(rect.Left - (ww * 0.08f), rect.Bottom, ww * 1.16f, 0.015f * h, 4 * ink.Scale);
                ink.Shape(c, sill, frame);
                break;
            }

            case "shelves":
                Shelves(c, w, h, l, mood, ink, rng);
                break;
            case "table":
            case "desk":
            {
                // "x" is the middle of the table and "y" its top surface, the line on which the
                // items stand.
                var x = X("x", 0.5f);
                var y = Y("y", 0.8f);
                var tw = l.Num("w", 0.5f) * w;
                var color = Col("color", "wood");
                using var top = Ink.RoundRect(x - (tw / 2), y, tw, 0.025f * h, 6 * ink.Scale);
                using var legs = new SKPath();
                legs.AddRect(new SKRect(x - (tw * 0.45f), y, x - (tw * 0.4f), y + (0.12f * h)));
                legs.AddRect(new SKRect(x + (tw * 0.4f), y, x + (tw * 0.45f), y + (0.12f * h)));
                // Legs come first, then the desk's front, then the top, so that each hides the
                // join of the one before.
                ink.Shape(c, legs, Ink.Dark(color, 0.3f));
                if (kind == "desk")
                {
                    using var front = Ink.RoundRect(x - (tw * 0.48f), y + (0.02f * h), tw * 0.96f, 0.1f * h, 6 * ink.Scale);
                    ink.Shape(c, front, Ink.Dark(color, 0.15f));
                }

                ink.Shape(c, top, color);
                foreach (var item in l.Strings("items"))
                {
                    // Items keep to the middle 70% of the top and may overlap. An unknown name
                    // makes Prop throw.
                    var ix = x + (rng.Range(-0.35f, 0.35f) * tw);
                    Prop(c, ink, mood, item, ix, y, 0.08f * w, rng);
                }

                break;
            }

            case "lamp":
            {
                var x = X("x", 0.5f);
                var y = Y("y", 0.15f);
                var r = l.Num("r", 0.04f) * w;
                ink.Line(c, x, 0, x, y - r, ink.OutlineColor, 3 * ink.Scale);
                // Strength scales both size and opacity: at 0.5 the glow has 75% of its full
                // radius and an alpha of 0.3, and at 0 it is invisible.
                Ink.Glow(c, x, y, r * 7 * (0.5f + (0.5f * mood.LampStrength)), mood.Light, 0.6f * mood.LampStrength);
                // The lamp's own colour is passed on untinted, since Lantern applies the mood's
                // light itself.
                Lantern(c, ink, mood, x, y, r, l.Has("color") ? l.Color("color") : ink.Palette["amber"]);
                break;
            }

            case "door":
            {
                var x = X("x", 0.5f);
                // Here "y" is the foot of the door, from which it rises by "h".
                var bottom = Y("y", 0.75f);
                var dw = l.Num("w", 0.22f) * w;
                var dh = l.Num("h", 0.3f) * h;
                var color = Col("color", "wood");
                using var door = new SKPath();
                door.AddRoundRect(new SKRect(x - (dw / 2), bottom - dh, x + (dw / 2), bottom), dw / 2, dw / 2);
                using var rect = new SKPath();
                // A rectangle and a circle make the round-topped door. With dw = 220 and dh = 600
                // the curve takes the top 110 and the straight part the other 490.
                rect.AddRect(new SKRect(x - (dw / 2), bottom - dh + (dw / 2), x + (dw / 2), bottom));
                rect.AddCircle(x, bottom - dh + (dw / 2), dw / 2);
                ink.Shape(c, rect, color);
                ink.Line(c, x, bottom - dh + 6, x, bottom, Ink.Dark(color, 0.4f), 3 * ink.Scale);
                using var knob = Ink.Solid(ink.Palette["brass"]);
                c.DrawCircle(x + (dw * 0.3f), bottom - (dh * 0.45f), 6 * ink.Scale, knob);
                break;
            }

            case "bed":
            {
                var x = X("x", 0.5f);
                // This is the top of the bed frame; the sheet and pillow rise above it and the
                // legs reach 0.1 h below.
                var y = Y("y", 0.78f);
                var bw = l.Num("w", 0.55f) * w;
                using var frame = Ink.RoundRect(x - (bw / 2), y, bw, 0.05f * h, 8 * ink.Scale);
                using var sheet = Ink.RoundRect(x - (bw * 0.48f), y - (0.03f * h), bw * 0.96f, 0.05f * h, 18 * ink.Scale);
                using var pillow = Ink.RoundRect(x - (bw * 0.45f), y - (0.055f * h), bw * 0.25f, 0.035f * h, 20 * ink.Scale);
                using var legs = new SKPath();
                legs.AddRect(new SKRect(x - (bw * 0.47f), y, x - (bw * 0.43f), y + (0.1f * h)));
                legs.AddRect(new SKRect(x + (bw * 0.43f), y, x + (bw * 0.47f), y + (0.1f * h)));
                // Painted from back to front: the frame covers the tops of the legs, the sheet
                // covers the frame and the pillow lies on the sheet.
                ink.Shape(c, legs, mood.Tone(ink.Palette["steel"]));
                ink.Shape(c, frame, mood.Tone(ink.Palette["steel"]));
                ink.Shape(c, sheet, mood.Tone(ink.Palette["linen"]));
                ink.Shape(c, pillow, mood.Tone(ink.Palette["cream"]));
                break;
            }

            case "curtain":
            {
                var x = X("x", 0.8f);
                var cw = l.Num("w", 0.3f) * w;
                var top = Y("y", 0.1f);
                var bottom = Y("bottom", 0.8f);
                var color = Col("color", "teal_pale");
                ink.Line(c, x - (cw / 2) - 10, top, x + (cw / 2) + 10, top, ink.Palette["steel"], 6 * ink.Scale);
                using var path = new SKPath();
                path.MoveTo(x - (cw / 2), top);
                // Seven hem points, with the odd ones hanging 12 scaled units lower, give the
                // lower edge its zigzag. The fold lines further down use the same x positions,
                // leaving out the two edges.
                for (var i = 0; i <= 6; i++)
                {
                    var fx = x - (cw / 2) + (cw * i / 6f);
                    path.LineTo(fx, bottom + (((i % 2) == 0) ? 0 : 12 * ink.Scale));
                }

                path.LineTo(x + (cw / 2), top);
                path.Close();
                ink.Shape(c, path, color);
                for (var i = 1; i < 6; i++)
                {
                    var fx = x - (cw / 2) + (cw * i / 6f);
                    ink.Line(c, fx, top + 10, fx, bottom, Ink.Alpha(Ink.Dark(color, 0.4f), 0.6f), 3 * ink.Scale);
                }

                break;
            }

            case "railing":
            {
                var y = Y("y", 0.7f);
                var color = Col("color", "brass");
                // The wider dark line under the coloured one leaves a border of 3 scaled units on
                // each side; the posts are bordered the same way.
                ink.Line(c, 0, y, w, y, ink.OutlineColor, 14 * ink.Scale);
                ink.Line(c, 0, y, w, y, color, 8 * ink.Scale);
                for (var x = 0.04f; x < 1f; x += 0.12f)
                {
                    ink.Line(c, x * w, y, x * w, y + (0.12f * h), ink.OutlineColor, 10 * ink.Scale);
                    ink.Line(c, x * w, y, x * w, y + (0.12f * h), Ink.Dark(color, 0.2f), 5 * ink.Scale);
                }

                ink.Line(c, 0, y + (0.06f * h), w, y + (0.06f * h), Ink.Dark(color, 0.25f), 5 * ink.Scale);
                break;
            }

            case "mast":
            {
                var x = X("x", 0.2f);
                var color = Col("color", "wood");
                // "bottom" is the mast's length here, because it starts at the top of the picture.
                using var mast = Ink.RoundRect(x - (0.02f * w), 0, 0.04f * w, Y("bottom", 0.75f), 6 * ink.Scale);
                ink.Shape(c, mast, color);
                ink.Line(c, x, 0.1f * h, w, 0.02f * h, Ink.Alpha(ink.OutlineColor, 0.8f), 3 * ink.Scale);
                ink.Line(c, x, 0.2f * h, 0, 0.05f * h, Ink.Alpha(ink.OutlineColor, 0.8f), 3 * ink.Scale);
                Lantern(c, ink, mood, x + (0.06f * w), 0.26f * h, 0.03f * w, ink.Palette["amber"]);
                // Drawn after the lantern, so the light also falls over its glass. Both radius and
                // alpha shrink to nothing at lamp strength 0.
                Ink.Glow(c, x + (0.06f * w), 0.26f * h, 0.2f * w * mood.LampStrength, mood.Light, 0.5f * mood.LampStrength);
                break;
            }

            case "deck":
            {
                var top = Y("y", 0.8f);
                var color = Col("color", "wood");
                using (var paint = Ink.Vertical(new SKRect(0, top, w, h), Ink.Dark(color, 0.1f), Ink.Dark(color, 0.5f)))
                {
                    c.DrawRect(0, top, w, h - top, paint);
                }

                ink.Line(c, 0, top, w, top, ink.OutlineColor, 4 * ink.Scale);
                // Seventeen lines spread from 0.06 w apart at the back to 0.25 w at the front, a
                // stronger fan than that of "floor".
                for (var i = -8; i <= 8; i++)
                {
                    ink.Line(c, (0.5f * w) + (i * 0.06f * w), top, (0.5f * w) + (i * 0.25f * w), h, Ink.Alpha(Ink.Dark(color, 0.6f), 0.7f), 2 * ink.Scale);
                }

                break;
            }

            case "stalls":
            {
                var y = Y("y", 0.7f);
                var count = l.Int("count", 3);
                var colors = new[] { ink.Palette["red"], ink.Palette["teal_deep"], ink.Palette["violet_soft"], ink.Palette["amber_deep"] };
                for (var i = 0; i < count; i++)
                {
                    // Stalls share the width evenly: three on a width of 1080 get 360 each, with a
                    // booth of about 302 and a margin of about 29 on either side. A count of 0
                    // never reaches this division.
                    var sw = w / count;
                    var x = (i * sw) + (sw * 0.08f);
                    var bw = sw * 0.84f;
                    using var booth = Ink.RoundRect(x, y - (0.12f * h), bw, 0.14f * h, 6 * ink.Scale);
                    ink.Shape(c, booth, mood.Tone(ink.Palette["wood"]));
                    using var glow = Ink.Solid(Ink.Alpha(mood.Light, 0.35f + (0.4f * mood.LampStrength)));
                    c.DrawRect(x + (bw * 0.1f), y - (0.1f * h), bw * 0.8f, 0.06f * h, glow);
                    using var awning = new SKPath();
                    awning.MoveTo(x - (bw * 0.05f), y - (0.12f * h));
                    awning.LineTo(x + (bw * 0.1f), y - (0.17f * h));
                    awning.LineTo(x + (bw * 0.9f), y - (0.17f * h));
                    awning.LineTo(x + (bw * 1.05f), y - (0.12f * h));
                    // The path now stands at the awning's right end, so the scallops run from
                    // right to left. The first curve ends where the path already is; the other six
                    // form the hem.
                    for (var k = 6; k >= 0; k--)
                    {
                        var ax = x - (bw * 0.05f) + (bw * 1.1f * k / 6f);
                        awning.QuadTo(ax + (bw * 0.09f), y - (0.1f * h), ax, y - (0.12f * h));
                    }

                    awning.Close();
                    ink.Shape(c, awning, mood.Tone(colors[i % colors.Length]));
                }

                break;
            }

            case "bunting":
            {
                var y = Y("y", 0.2f);
                var sag = l.Num("sag", 0.04f) * h;
                var colors = new[] { ink.Palette["amber"], ink.Palette["teal"], ink.Palette["red"], ink.Palette["violet_soft"], ink.Palette["cream"] };
                using var rope = new SKPath();
                rope.MoveTo(0, y);
                // A quadratic curve reaches half the depth of its control point, so the doubled
                // sag puts the lowest point at y + sag.
                rope.QuadTo(w / 2, y + (2 * sag), w, y);
                ink.Stroke(c, rope, ink.OutlineColor, 3 * ink.Scale);
                var n = l.Int("count", 12);
                for (var i = 0; i < n; i++)
                {
                    // The half step keeps flags off the ends of the rope: with 12 flags the first
                    // hangs at 1/24 of the width.
                    var t = (i + 0.5f) / n;
                    var fx = t * w;
                    // This is the height of the rope's own curve at t: a full sag at 0.5 and three
                    // quarters of it at 0.25. It must change together with the curve above, or the
                    // flags leave the rope.
                    var fy = y + (4 * sag * t * (1 - t));
                    using var flag = Ink.Poly(fx - (0.025f * w), fy, fx + (0.025f * w), fy, fx, fy + (0.05f * w));
                    ink.Shape(c, flag, mood.Tone(colors[i % colors.Length]), rim: false);
                }

                break;
            }

            case "street":
            {
                var top = Y("y", 0.72f);
                var color = Col("color", "stone");
                using (var paint = Ink.Vertical(new SKRect(0, top, w, h), Ink.Dark(color, 0.2f), Ink.Dark(color, 0.6f)))
                {
                    c.DrawRect(0, top, w, h - top, paint);
                }

                for (var row = 0; row < 10; row++)
                {
                    // Rows grow towards the viewer by squares: the first takes 1% of the street's
                    // height and the last 19%, and the ten together fill it exactly.
                    var ry = top + ((h - top) * (row / 10f) * (row / 10f));
                    var rh = (h - top) * (((row + 1) * (row + 1)) - (row * row)) / 100f;
                    var stones = 6 + row;
                    for (var s = 0; s < stones; s++)
                    {
                        // Odd rows shift by half a stone so that the joints don't line up; their
                        // last stone runs off the right edge.
                        var sx = ((s + ((row % 2) * 0.5f)) / stones) * w;
                        // The margins of 2 units form the joints. Far rows would almost vanish
                        // without the minimum height: a street 300 tall has a first row of 3,
                        // which is less than the margins take.
                        using var stone = Ink.RoundRect(sx, ry + 2, (w / stones) - 4, Math.Max(2, rh - 4), 6 * ink.Scale);
                        using var p = Ink.Solid(Ink.Alpha(Ink.Light(color, 0.08f), 0.5f));
                        c.DrawPath(stone, p);
                    }
                }

                ink.Line(c, 0, top, w, top, ink.OutlineColor, 4 * ink.Scale);
                break;
            }

            case "glow":
            {
                var color = l.Has("color") ? l.Color("color") : mood.Light;
                // A glow dims with the lamps unless the recipe sets "lamp" to false, as a light of
                // another source would need.
                Ink.Glow(c, X("x", 0.5f), Y("y", 0.5f), l.Num("r", 0.4f) * w, color, l.Num("strength", 0.5f) * (l.Bool("lamp", true) ? mood.LampStrength : 1f));
                break;
            }

            case "fog":
            {
                var y = Y("y", 0.6f);
                // This is half the band's height: the default 0.2 covers 0.4 of the picture,
                // centred on "y".
                var fh = l.Num("h", 0.2f) * h;
                var color = l.Has("color") ? l.Color("color") : mood.SkyBottom;
                // Fading to alpha 0 at both ends leaves no visible edge to the band.
                using var p = Ink.Vertical(new SKRect(0, y - fh, w, y + fh), [Ink.Alpha(color, 0), Ink.Alpha(color, l.Num("strength", 0.5f)), Ink.Alpha(color, 0)], [0, 0.5f, 1]);
                c.DrawRect(0, y - fh, w, 2 * fh, p);
                break;
            }

            case "vignette":
            {
                var strength = l.Num("strength", 0.55f);
                // The clear centre lies slightly above the middle. With w = 1000 and h = 2000 the
                // radius is 1500, so darkening starts 675 from that centre and is still short of
                // full strength at the corners.
                using var p = new SKPaint
                {
                    IsAntialias = true,
                    Shader = SKShader.CreateRadialGradient(
                        new SKPoint(w / 2, h * 0.45f),
                        MathF.Max(w, h) * 0.75f,
                        [SKColors.Transparent, Ink.Alpha(ink.Palette["ink"], strength * 0.35f), Ink.Alpha(ink.Palette["ink"], strength)],
                        [0.45f, 0.75f, 1f],
                        SKShaderTileMode.Clamp),
                };
                c.DrawRect(0, 0, w, h, p);
                break;
            }

            case "beam":
            {
                var y = Y("y", 0.08f);
                var color = Col("color", "wood");
                // Ten units beyond each side keep the beam's rounded ends and their outline out of
                // view.
                using var beam = Ink.RoundRect(-10, y, w + 20, 0.035f * h, 4 * ink.Scale);
                ink.Shape(c, beam, Ink.Dark(color, 0.2f));
                break;
            }

            case "bottles":
            {
                var x = X("x", 0.5f);
                var y = Y("y", 0.6f);
                for (var i = 0; i < l.Int("count", 5); i++)
                {
                    // "x" places the first piece and the row grows to the right: five from 0.5 end
                    // at 0.74 of the width. Bottles and jars alternate.
                    Prop(c, ink, mood, i % 2 == 0 ? "bottle" : "jar", x + (i * 0.06f * w), y, 0.05f * w, rng);
                }

                break;
            }

            case "ropes":
            {
                var y = Y("y", 0.3f);
                for (var i = 0; i < 3; i++)
                {
                    using var rope = new SKPath();
                    rope.MoveTo(0, y + (i * 0.05f * h));
                    // The right ends are 0.04 h apart and the left ends 0.05 h, so the ropes draw
                    // together to the right.
                    rope.QuadTo(w * 0.5f, y + (i * 0.05f * h) + (0.08f * h), w, y + (i * 0.04f * h));
                    ink.Stroke(c, rope, Ink.Alpha(ink.OutlineColor, 0.8f), 4 * ink.Scale);
                }

                break;
            }

            default:
                throw l["kind"].Error($"unknown layer kind \"{kind}\" (known: {string.Join(", ", Kinds)})");
        }
    }

    /// <summary>
    /// Draws a row of houses from left to right until the right edge is passed. "depth" tells how
    /// near the row is: a high value keeps its own colour and adds rim, outline and window glow,
    /// while a low one fades it into the sky.
    /// </summary>
    private static void Skyline(SKCanvas c, float w, float h, RecipeNode l, Mood mood, Ink ink, Rng rng)
    {
        var baseY = l.Num("y", 0.6f) * h;
        var height = l.Num("height", 0.15f) * h;
        var depth = l.Num("depth", 0.5f);
        // At depth 1 no sky is mixed in; at the default 0.5 it makes up 22.5% of the colour.
        var color = Ink.Mix(mood.Tone(l.Has("color") ? l.Color("color") : ink.Palette["violet"]), mood.SkyBottom, (1 - depth) * 0.45f);
        var roofs = l.Str("style", "houses") == "roofs";
        // Starting up to 5% of the width to the left cuts the first house at a varying place.
        var x = -rng.Range(0, 0.05f) * w;
        // The loop ends because each house is at least 0.09 w wide.
        while (x < w)
        {
            var bw = rng.Range(0.09f, 0.2f) * w;
            var bh = rng.Range(0.45f, 1f) * height;
            var top = baseY - bh;
            using var house = new SKPath();
            // Walls go on for half the picture's height below the base line, so no gap opens above
            // the water or ground painted later.
            house.MoveTo(x, baseY + (h * 0.5f));
            house.LineTo(x, top);
            var peak = rng.Float() < 0.6f;
            if (peak)
            {
                house.LineTo(x + (bw / 2), top - (bw * 0.35f));
            }

            house.LineTo(x + bw, top);
            house.LineTo(x + bw, baseY + (h * 0.5f));
            house.Close();
            ink.Shape(c, house, color, outline: depth > 0.6f, rim: depth > 0.3f, shade: 0.15f);
            // The random draw happens only in the "roofs" style, so switching style also changes
            // the houses that follow.
            if (roofs && rng.Float() < 0.6f)
            {
                using var chimney = Ink.RoundRect(x + (bw * 0.65f), top - (bw * 0.3f), bw * 0.12f, bw * 0.3f, 2);
                ink.Shape(c, chimney, Ink.Dark(color, 0.1f), outline: depth > 0.6f, rim: false);
            }

            // One row of windows per 5% of the picture's height, and at least one: a house 200
            // tall in a picture of 1920 gets 200 / 96, cut to 2.
            var rows = Math.Max(1, (int)(bh / (0.05f * h)));
            for (var r = 0; r < rows; r++)
            {
                for (var k = 0; k < 2; k++)
                {
                    // One number is drawn per window before its height is tested. A WindowsLit of
                    // 0.6 lights about six in ten, and 1 leaves none dark here, since Float stays
                    // below 1.
                    if (rng.Float() > mood.WindowsLit)
                    {
                        continue;
                    }

                    var wx = x + (bw * (0.22f + (k * 0.36f)));
                    var wy = top + (bh * 0.15f) + (r * 0.05f * h);
                    if (wy > baseY + (0.1f * h))
                    {
                        continue;
                    }

                    var lit = Ink.Alpha(mood.Light, 0.55f + (0.45f * depth));
                    using var p = Ink.Solid(lit);
                    c.DrawRoundRect(wx, wy, bw * 0.18f, 0.022f * h, 3, 3, p);
                    // Halos are kept for near rows with lamps above half strength; a row at the
                    // default depth of 0.5 has none.
                    if (depth > 0.5f && mood.LampStrength > 0.5f)
                    {
                        Ink.Glow(c, wx + (bw * 0.09f), wy + (0.011f * h), bw * 0.3f, mood.Light, 0.18f);
                    }
                }
            }

            x += bw + (rng.Range(0, 0.015f) * w);
        }
    }

    /// <summary>
    /// Spreads lanterns evenly between "x0" and "x1", hung on a sagging rope or, when "string" is
    /// false, floating freely. The glow is painted before its lantern so that the body stays crisp.
    /// </summary>
    private static void Lanterns(SKCanvas c, float w, float h, RecipeNode l, Mood mood, Ink ink, Rng rng)
    {
        var y = l.Num("y", 0.3f) * h;
        var sag = l.Num("sag", 0.05f) * h;
        var count = l.Int("count", 7);
        var r = l.Num("r", 0.025f) * w;
        var x0 = l.Num("x0", 0f) * w;
        var x1 = l.Num("x1", 1f) * w;
        var colors = new[] { ink.Palette["amber"], ink.Palette["lantern_red"], ink.Palette["amber"], ink.Palette["teal"] };
        if (l.Bool("string", true))
        {
            using var rope = new SKPath();
            rope.MoveTo(x0, y);
            // As with the bunting, the doubled sag makes the curve dip by exactly sag, which the
            // lantern height below relies on.
            rope.QuadTo((x0 + x1) / 2, y + (2 * sag), x1, y);
            ink.Stroke(c, rope, Ink.Alpha(ink.OutlineColor, 0.9f), 3 * ink.Scale);
        }

        for (var i = 0; i < count; i++)
        {
            var t = (i + 0.5f) / count;
            var lx = x0 + ((x1 - x0) * t);
            // The first part follows the rope. The added 1.2 r is half a lantern's height, so the
            // body hangs from the rope instead of being centred on it.
            var ly = y + (4 * sag * t * (1 - t)) + (r * 1.2f);
            if (!l.Bool("string", true))
            {
                // Without a rope, sag becomes the random spread above and below "y". This costs
                // one more draw per lantern, so changing "string" also alters sizes and later
                // layers.
                ly = y + (rng.Range(-1f, 1f) * sag);
            }

            var color = colors[i % colors.Length];
            Ink.Glow(c, lx, ly, r * 6, Ink.Mix(color, mood.Light, 0.5f), 0.45f * mood.LampStrength);
            Lantern(c, ink, mood, lx, ly, r * rng.Range(0.85f, 1.15f), color);
        }
    }

    /// <summary>The house's paper lantern: a rounded body with ribs, caps and a bright core.</summary>
    public static void Lantern(SKCanvas c, Ink ink, Mood? mood, float x, float y, float r, SKColor color)
    {
        // A missing mood counts as full lamp strength, and it can't match the lamps-out case below
        // either.
        var strength = mood?.LampStrength ?? 1f;
        using var body = Ink.Ellipse(x, y, r, r * 1.2f);
        // An unlit lantern is its paper in the dark: the colour still tells which one it is, but nothing shines through.
        var (inner, outer) = mood is { LampsOut: true } ? (Ink.Dark(color, 0.62f), Ink.Dark(color, 0.78f)) : (Ink.Light(color, 0.3f + (0.4f * strength)), Ink.Dark(color, 0.15f));
        // The gradient centre sits up and left of the middle, which makes the light core look
        // round.
        using (var paint = Ink.Radial(x - (r * 0.2f), y - (r * 0.2f), r * 1.4f, inner, outer))
        {
            c.DrawPath(body, paint);
        }

        for (var k = -1; k <= 1; k++)
        {
            using var rib = new SKPath();
            rib.MoveTo(x + (k * r * 0.5f), y - (r * 1.15f));
            // The middle rib is straight. The outer two start 0.5 r from the axis and bulge to
            // about 0.73 r, because the curve goes only halfway to its control point.
            rib.QuadTo(x + (k * r * 0.95f), y, x + (k * r * 0.5f), y + (r * 1.15f));
            ink.Stroke(c, rib, Ink.Alpha(Ink.Dark(color, 0.45f), 0.6f), Math.Max(1, r * 0.08f));
        }

        // The outline thins with the lantern: half weight at r = 15, full from r = 30, and not
        // below 0.4, so tiny ones keep an edge.
        ink.Outline(c, body, Math.Clamp(r / 30f, 0.4f, 1f));
        using var cap = Ink.Solid(ink.OutlineColor);
        // The body ends 1.2 r from its centre; the caps reach from about 1.1 r to beyond that, so
        // they overlap it and leave no gap.
        c.DrawRoundRect(x - (r * 0.45f), y - (r * 1.32f), r * 0.9f, r * 0.25f, 2, 2, cap);
        c.DrawRoundRect(x - (r * 0.45f), y + (r * 1.1f), r * 0.9f, r * 0.25f, 2, 2, cap);
    }

    /// <summary>
    /// Draws one small object about x, standing on the surface at y and sized by s. Only "books"
    /// draws random numbers, so swapping it for another item shifts the details that come after.
    /// </summary>
    public static void Prop(SKCanvas c, Ink ink, Mood mood, string item, float x, float y, float s, Rng rng)
    {
        switch (item)
        {
            case "lantern":
                Ink.Glow(c, x, y - (s * 0.9f), s * 3, mood.Light, 0.5f * mood.LampStrength);
                Lantern(c, ink, mood, x, y - (s * 0.8f), s * 0.55f, ink.Palette["amber"]);
                break;
            case "book":
            {
                using var book = Ink.RoundRect(x - (s * 0.6f), y - (s * 0.25f), s * 1.2f, s * 0.25f, 3);
                ink.Shape(c, book, mood.Tone(ink.Palette["wine"]));
                break;
            }

            case "books":
            {
                var colors = new[] { "wine", "teal_deep", "violet_soft", "amber_deep", "navy" };
                for (var i = 0; i < 3; i++)
                {
                    // The stack builds upwards with equal left edges, each book 6 units narrower
                    // than the one below.
                    using var book = Ink.RoundRect(x - (s * 0.6f), y - (s * 0.22f * (i + 1)), s * 1.2f - (i * 6), s * 0.22f, 3);
                    // The random offset is 0 to 4 and is drawn anew for each book, so two books
                    // may share a colour.
                    ink.Shape(c, book, mood.Tone(ink.Palette[colors[(i + rng.Int(0, 5)) % colors.Length]]), rim: false);
                }

                break;
            }

            case "cup":
            {
                using var cup = Ink.RoundRect(x - (s * 0.3f), y - (s * 0.45f), s * 0.6f, s * 0.45f, s * 0.15f);
                ink.Shape(c, cup, mood.Tone(ink.Palette["cream"]));
                break;
            }

            case "bottle":
            {
                using var bottle = new SKPath();
                bottle.AddRoundRect(new SKRect(x - (s * 0.25f), y - (s * 0.8f), x + (s * 0.25f), y), s * 0.12f, s * 0.12f);
                // The neck starts 0.05 s inside the body, so the two join without a gap.
                bottle.AddRect(new SKRect(x - (s * 0.08f), y - (s * 1.1f), x + (s * 0.08f), y - (s * 0.75f)));
                ink.Shape(c, bottle, mood.Tone(Ink.Alpha(ink.Palette["teal"], 0.9f)));
                break;
            }

            case "jar":
            {
                using var jar = Ink.RoundRect(x - (s * 0.35f), y - (s * 0.6f), s * 0.7f, s * 0.6f, s * 0.2f);
                ink.Shape(c, jar, mood.Tone(ink.Palette["amber_deep"]));
                break;
            }

            case "tools":
            {
                ink.Line(c, x - (s * 0.5f), y - 2, x + (s * 0.4f), y - (s * 0.3f), ink.Palette["steel"], s * 0.12f);
                ink.Line(c, x - (s * 0.2f), y - 2, x + (s * 0.6f), y - (s * 0.15f), ink.Palette["brass"], s * 0.1f);
                break;
            }

            case "paper":
            {
                using var paper = Ink.Poly(x - (s * 0.6f), y - 2, x + (s * 0.5f), y - (s * 0.1f), x + (s * 0.6f), y - 2, x - (s * 0.5f), y + 2);
                ink.Flat(c, paper, mood.Tone(ink.Palette["cream"]));
                break;
            }

            default:
                throw new InvalidOperationException("unknown prop " + item);
        }
    }

    /// <summary>
    /// Must match the cases of Prop: Shelves accepts the names listed here and passes all but the
    /// book kinds on to it.
    /// </summary>
    public static readonly string[] Props = ["lantern", "book", "books", "cup", "bottle", "jar", "tools", "paper"];

    /// <summary>
    /// Paints a shelf unit whose "x" and "y" give its top left corner, not its middle. The item
    /// names are checked before anything is drawn; then come the back, each row's contents and its
    /// plank, and the outer edge.
    /// </summary>
    private static void Shelves(SKCanvas c, float w, float h, RecipeNode l, Mood mood, Ink ink, Rng rng)
    {
        var x = l.Num("x", 0.2f) * w;
        var y = l.Num("y", 0.2f) * h;
        var sw = l.Num("w", 0.35f) * w;
        var sh = l.Num("h", 0.45f) * h;
        var color = mood.Tone(l.Has("color") ? l.Color("color") : ink.Palette["wood"]);
        var items = l.Strings("items");
        foreach (var item in items)
        {
            if (!Props.Contains(item))
            {
                throw l["items"].Error($"unknown prop \"{item}\" (known: {string.Join(", ", Props)})");
            }
        }

        using var back = Ink.RoundRect(x, y, sw, sh, 6 * ink.Scale);
        ink.Shape(c, back, Ink.Dark(color, 0.45f), rim: false);
        var rows = l.Int("rows", 4);
        var rowH = sh / rows;
        var spines = new[] { "wine", "teal_deep", "violet_soft", "amber_deep", "navy", "cream", "wood" };
        for (var r = 0; r < rows; r++)
        {
            // The lower edge of the row: with sh = 800 and four rows they lie 200, 400, 600 and
            // 800 below the top.
            var sy = y + (sh * (r + 1) / rows);

            // Fill the shelf left to right: runs of upright book spines between jars, lanterns and tools.
            var cursor = x + (8 * ink.Scale);
            var guard = 0;
            // An empty item list must be caught here, as there would be nothing to pick from.
            // Filling stops 0.3 of a row's height before the right side, and the guard limits a
            // row to 40 picks however little the cursor moves.
            while (items.Length > 0 && cursor < x + sw - (rowH * 0.3f) && guard++ < 40)
            {
                // Picks with repetition, so naming an item twice in the recipe makes it twice as
                // likely.
                var item = items[rng.Int(0, items.Length)];
                if (item is "books" or "book")
                {
                    // The upper bound is exclusive, so a run has 3 to 7 spines; it breaks off
                    // earlier near the right side.
                    var count = rng.Int(3, 8);
                    for (var k = 0; k < count && cursor < x + sw - (10 * ink.Scale); k++)
                    {
                        var bw = rng.Range(0.07f, 0.12f) * rowH;
                        var bh = rng.Range(0.5f, 0.82f) * rowH;
                        var spineColor = mood.Tone(ink.Palette[spines[rng.Int(0, spines.Length)]]);
                        // Spines stand 6 units above the row's edge, exactly where the top of the
                        // plank is drawn below.
                        using var spine = Ink.RoundRect(cursor, sy - 6 - bh, bw, bh, 2);
                        ink.Shape(c, spine, spineColor, outline: true, rim: false);
                        ink.Line(c, cursor + 2, sy - 6 - (bh * 0.8f), cursor + bw - 2, sy - 6 - (bh * 0.8f), Ink.Alpha(ink.Palette["gold_light"], 0.6f), 2);
                        cursor += bw + 1;
                    }

                    cursor += rowH * 0.08f;
                }
                else
                {
                    var size = rowH * 0.42f;
                    // The widest props reach 0.6 of their size to each side, so this offset starts
                    // them at the cursor. The step of 1.4 then leaves a gap of 0.2 before the next
                    // thing.
                    Prop(c, ink, mood, item, cursor + (size * 0.6f), sy - 6, size, rng);
                    cursor += size * 1.4f;
                }
            }

            // Painted after the contents so that the plank's edge covers their feet; it sticks out
            // 6 units on both sides.
            using var plank = Ink.RoundRect(x - 6, sy - 6, sw + 12, 14 * ink.Scale, 3);
            ink.Shape(c, plank, color, rim: true);
        }

        // The spines and planks have painted over the back's first outline, so it is drawn again
        // on top.
        ink.Outline(c, back);
    }
}
