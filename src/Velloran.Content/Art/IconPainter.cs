// SkiaSharp 4 marks the in-place SKPath builders obsolete in favour of SKPathBuilder; they still draw the same
// pixels, and the painters keep them until they move to the builder API.
#pragma warning disable CS0618

using SkiaSharp;

namespace Velloran.Content.Art;

/// <summary>Small pictograms drawn into a square (items, buttons, marks). One shared look: bold outline, soft fill, a glint.</summary>
internal static class IconPainter
{
    /// <summary>
    /// The names Draw accepts, listed for its error message. The switch does not consult this
    /// array, so a new case has to be added in both places.
    /// </summary>
    public static readonly string[] Glyphs =
    [
        "gem", "hint", "adremove", "ticket", "heart", "star", "key", "lock", "mail", "mission", "diary", "room", "wardrobe",
        "shop", "story", "auto", "skip", "log", "exit", "close", "back", "setting", "check", "question", "exclaim", "ad",
        "coin", "gift", "puzzle", "frame", "hanger", "flower", "tea", "scarf", "musicbox", "compass", "shell", "ribbon", "map",
        "oil", "letter", "ring", "feather", "clock", "randombox", "selectbox", "lantern", "plus", "note", "sparkle", "sweat",
        "anger", "ellipsis", "sleep", "cross", "paid", "bell", "calendar", "pointer", "beads", "bun", "candle",
    ];

    /// <summary>Draws glyph <paramref name="glyph"/> centred in the box (x, y, s, s).</summary>
    public static void Draw(SKCanvas c, Ink ink, string glyph, float x, float y, float s, SKColor color)
    {
        // Glyph coordinates are hundredths of the box side measured from its centre, with y
        // growing downwards. With s = 200, u is 2, so the point (-34, -14) lands 68 pixels left of
        // the centre and 28 above it. The outline is 5 units wide but never under 2 pixels, a
        // floor that takes effect when s is below 40.
        var cx = x + (s / 2);
        var cy = y + (s / 2);
        var u = s / 100f;
        var line = Math.Max(2f, 5f * u);
        // Paints one closed part in three passes. The gradient spans the part's own bounds, so a
        // small part gets the full light-to-dark range too. The outline goes last because it is
        // centred on the edge and has to cover the border of the fill and the rim.
        void Shape(SKPath p, SKColor col)
        {
            using var fill = Ink.Vertical(p.Bounds, Ink.Light(col, 0.3f), Ink.Dark(col, 0.2f));
            c.DrawPath(p, fill);
            ink.Rim(c, p, ink.Palette["cream"], 0.5f);
            using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, Color = ink.OutlineColor, StrokeWidth = line, StrokeJoin = SKStrokeJoin.Round };
            c.DrawPath(p, stroke);
        }

        // Gives an open line a coloured core with an outline by drawing it twice, wide and dark
        // first, then narrow on top. The outline shows 0.8 of line on each side: at s = 100 a
        // width of 8 gives an outer stroke of 16, leaving 4 pixels either side.
        void Stroke(SKPath p, SKColor col, float width)
        {
            using var outer = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, Color = ink.OutlineColor, StrokeWidth = width + (line * 1.6f), StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
            c.DrawPath(p, outer);
            using var inner = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, Color = col, StrokeWidth = width, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
            c.DrawPath(p, inner);
        }

        // Turns x, y pairs in glyph units into a canvas polygon. The values must come in pairs,
        // since an odd count reads past the end of the array. The caller disposes the path.
        SKPath P(params float[] xy)
        {
            var pts = new float[xy.Length];
            for (var i = 0; i < xy.Length; i += 2)
            {
                pts[i] = cx + (xy[i] * u);
                pts[i + 1] = cy + (xy[i + 1] * u);
            }

            return Ink.Poly(pts);
        }

        // RR takes the left and top edge relative to the box centre, then a size, while E takes
        // its own centre and two radii. Mixing up the two conventions shifts a part by half its
        // size.
        SKPath RR(float l, float t, float w, float h, float r) => Ink.RoundRect(cx + (l * u), cy + (t * u), w * u, h * u, r * u);
        SKPath E(float ex, float ey, float rx, float ry) => Ink.Ellipse(cx + (ex * u), cy + (ey * u), rx * u, ry * u);
        // Builds a polyline that is not closed, so stroking it leaves two free ends. At least one
        // x, y pair is required, and a closed outline needs the first point repeated at the end.
        SKPath Open(params float[] xy)
        {
            var p = new SKPath();
            p.MoveTo(cx + (xy[0] * u), cy + (xy[1] * u));
            for (var i = 2; i < xy.Length; i += 2)
            {
                p.LineTo(cx + (xy[i] * u), cy + (xy[i + 1] * u));
            }

            return p;
        }

        // Parts are painted back to front inside each case, so statement order decides what covers
        // what. Names that share a case draw the same picture unless the body tests glyph again.
        switch (glyph)
        {
            case "gem":
            {
                // The facet line runs at y = -14, the height of the two widest corners, and the
                // inner V ends on the bottom tip (0, 36). Moving a corner means moving these lines
                // with it.
                using var g = P(-34, -14, -18, -32, 18, -32, 34, -14, 0, 36);
                Shape(g, color);
                using var facet = Open(-34, -14, 34, -14);
                ink.Stroke(c, facet, Ink.Alpha(ink.OutlineColor, 0.7f), line * 0.7f);
                using var f2 = Open(-12, -14, 0, 36, 12, -14);
                ink.Stroke(c, f2, Ink.Alpha(ink.OutlineColor, 0.5f), line * 0.6f);
                Sparkle(c, ink, cx + (24 * u), cy - (30 * u), 12 * u);
                break;
            }

            case "hint":
            case "lantern":
            {
                // The glow comes first so that the lantern is painted over it. Its tint is fixed
                // by the palette, and only the lantern receives the caller's colour.
                Ink.Glow(c, cx, cy, 46 * u, ink.Palette["lantern"], 0.6f);
                ScenePainter.Lantern(c, ink, null, cx, cy + (4 * u), 28 * u, color);
                break;
            }

            case "adremove":
            {
                // The slash is drawn last so that it crosses both the screen and the play
                // triangle.
                using var screen = RR(-36, -26, 72, 52, 10);
                Shape(screen, color);
                using var play = P(-8, -12, 14, 0, -8, 12);
                Shape(play, ink.Palette["cream"]);
                using var slash = Open(-40, 36, 40, -36);
                Stroke(slash, ink.Palette["red"], 8 * u);
                break;
            }

            case "ticket":
            {
                // The notch circles are centred on the left and right edges, so subtracting them
                // bites out a half disc of radius 9 at each end. The cut happens before Shape,
                // which lets the outline follow the bites instead of running straight across them.
                using var t = new SKPath();
                t.AddRoundRect(new SKRect(cx - (38 * u), cy - (22 * u), cx + (38 * u), cy + (22 * u)), 6 * u, 6 * u);
                using var notch = new SKPath();
                notch.AddCircle(cx - (38 * u), cy, 9 * u);
                notch.AddCircle(cx + (38 * u), cy, 9 * u);
                using var shape = t.Op(notch, SKPathOp.Difference)!;
                Shape(shape, color);
                using var dash = Open(12, -16, 12, 16);
                ink.Stroke(c, dash, Ink.Alpha(ink.OutlineColor, 0.6f), line * 0.6f);
                // The star reaches from -22 to 2 at most, which keeps it left of the dashed line
                // at x = 12.
                using var star = StarPath(cx - (10 * u), cy, 12 * u, 5.5f * u);
                Shape(star, ink.Palette["cream"]);
                break;
            }

            case "heart":
            {
                // The centre passed in is 4 units low, which puts the bottom tip at 4 + 36 = 40.
                using var h = HeartPath(cx, cy + (4 * u), 36 * u);
                Shape(h, color);
                break;
            }

            case "star":
            {
                // A star with one point up reaches 38 above its centre but only about 31 below it
                // (38 x cos 36°). Moving it down by 3 evens this out to roughly -35 and 34.
                using var st = StarPath(cx, cy + (3 * u), 38 * u, 17 * u);
                Shape(st, color);
                break;
            }

            case "sparkle":
                Sparkle(c, ink, cx, cy, 40 * u, color);
                Sparkle(c, ink, cx + (26 * u), cy - (24 * u), 14 * u, color);
                break;
            case "key":
            {
                // Ring minus hole gives the bow, and shaft and teeth are then merged into it. A
                // single silhouette gets a single outline, whereas shaping the parts separately
                // would draw seams where they overlap.
                using var ring = new SKPath();
                ring.AddCircle(cx - (18 * u), cy - (12 * u), 16 * u);
                using var hole = new SKPath();
                hole.AddCircle(cx - (18 * u), cy - (12 * u), 7 * u);
                using var bow = ring.Op(hole, SKPathOp.Difference)!;
                using var shaft = P(-8, -4, 36, 30, 30, 36, -14, 2);
                using var teeth = P(18, 16, 26, 8, 32, 14, 24, 22);
                using var all = bow.Op(shaft, SKPathOp.Union)!;
                using var all2 = all.Op(teeth, SKPathOp.Union)!;
                Shape(all2, color);
                break;
            }

            case "lock":
            {
                // The shackle's ends reach down to y = -4 while the body starts at -8, so drawing
                // the body afterwards hides the rounded ends.
                using var shackle = Open(-18, -4, -18, -22, -12, -32, 12, -32, 18, -22, 18, -4);
                Stroke(shackle, ink.Palette["steel"], 9 * u);
                using var body = RR(-30, -8, 60, 44, 9);
                Shape(body, color);
                using var kh = E(0, 10, 5, 6);
                ink.Flat(c, kh, ink.OutlineColor, outline: false);
                break;
            }

            case "mail":
            case "letter":
            {
                using var env = RR(-38, -26, 76, 52, 6);
                Shape(env, color);
                // The flap's point is at (0, 6), which is also the centre of the seal that only
                // "letter" adds on top.
                using var flap = Open(-38, -24, 0, 6, 38, -24);
                ink.Stroke(c, flap, ink.OutlineColor, line);
                if (glyph == "letter")
                {
                    using var seal = E(0, 6, 9, 9);
                    Shape(seal, ink.Palette["lantern_red"]);
                }

                break;
            }

            case "mission":
            {
                using var scroll = RR(-28, -34, 56, 68, 6);
                Shape(scroll, color);
                // The three text lines fall at y = -16, -2 and 12.
                for (var i = 0; i < 3; i++)
                {
                    using var l = Open(-16, -16 + (i * 14), 16, -16 + (i * 14));
                    ink.Stroke(c, l, Ink.Alpha(ink.OutlineColor, 0.6f), line * 0.8f);
                }

                // The roll spans y = -40 to -28 and is drawn after the sheet so that it covers the
                // sheet's top edge at -34.
                using var roll = RR(-34, -40, 68, 12, 6);
                Shape(roll, Ink.Dark(color, 0.2f));
                break;
            }

            case "diary":
            case "story":
            {
                // The two glyphs share no parts. "story" draws cream pages mirrored about x = 0
                // and uses the caller's colour just for the bookmark, whose notch is the point
                // (21, -4). "diary" puts the colour on the cover and a darker tint of it on the
                // spine.
                if (glyph == "story")
                {
                    using var left = P(-40, -24, 0, -18, 0, 32, -40, 26);
                    using var right = P(40, -24, 0, -18, 0, 32, 40, 26);
                    Shape(left, ink.Palette["cream"]);
                    Shape(right, ink.Palette["cream"]);
                    using var mark = P(16, -21, 26, -22, 26, 2, 21, -4, 16, 2);
                    Shape(mark, color);
                }
                else
                {
                    using var cover = RR(-30, -38, 60, 76, 8);
                    Shape(cover, color);
                    using var spine = RR(-30, -38, 12, 76, 4);
                    Shape(spine, Ink.Dark(color, 0.3f));
                    using var heart = HeartPath(cx + (6 * u), cy, 14 * u);
                    Shape(heart, ink.Palette["amber"]);
                }

                break;
            }

            case "room":
            {
                // One polygon traces roof and walls together: the eaves stick out to 34 and step
                // back to walls at 26, so no line separates roof from wall.
                using var house = P(-34, -2, 0, -34, 34, -2, 26, -2, 26, 34, -26, 34, -26, -2);
                Shape(house, color);
                using var door = RR(-8, 12, 16, 22, 4);
                Shape(door, ink.Palette["wood"]);
                using var win = E(0, -8, 7, 7);
                Shape(win, ink.Palette["lantern"]);
                break;
            }

            case "wardrobe":
            case "hanger":
            {
                using var hook = Open(0, -14, 0, -22, 6, -28, 0, -34, -6, -30);
                ink.Stroke(c, hook, ink.OutlineColor, line);
                // The first point is repeated at the end because Open does not close its path;
                // without it the hanger would lose its bottom bar.
                using var bar = Open(-38, 10, 0, -14, 38, 10, -38, 10);
                Stroke(bar, color, 7 * u);
                if (glyph == "wardrobe")
                {
                    // The cloth's top edge lies at y = 10, on the bottom bar, and is painted over
                    // it.
                    using var cloth = P(-26, 10, 26, 10, 30, 38, -30, 38);
                    Shape(cloth, ink.Palette["violet_soft"]);
                }

                break;
            }

            case "shop":
            {
                using var bag = RR(-30, -14, 60, 50, 8);
                Shape(bag, color);
                // The handle is drawn after the bag and ends at y = -12, 2 units below the bag's
                // top edge, so it looks attached to the front.
                using var handle = Open(-14, -12, -14, -26, -8, -34, 8, -34, 14, -26, 14, -12);
                ink.Stroke(c, handle, ink.OutlineColor, line * 1.4f);
                using var star = StarPath(cx, cy + (10 * u), 12 * u, 5 * u);
                Shape(star, ink.Palette["amber"]);
                break;
            }

            case "auto":
            case "ad":
            {
                using var circle = E(0, 0, 36, 36);
                Shape(circle, color);
                using var play = P(-10, -16, 18, 0, -10, 16);
                Shape(play, ink.Palette["cream"]);
                break;
            }

            case "skip":
            {
                // The second triangle's left edge passes through x = 0, where the first one has
                // its tip, and being drawn later it lies over that tip.
                using var a = P(-32, -22, 0, 0, -32, 22);
                using var b = P(0, -22, 32, 0, 0, 22);
                Shape(a, color);
                Shape(b, color);
                break;
            }

            case "log":
            {
                for (var i = 0; i < 4; i++)
                {
                    // Bars start 16 units apart, at y = -28, -12, 4 and 20. They share a left edge
                    // and alternate between 64 and 44 wide, like uneven lines of text.
                    using var l = RR(-32, -28 + (i * 16), i % 2 == 0 ? 64 : 44, 9, 4);
                    Shape(l, color);
                }

                break;
            }

            case "exit":
            {
                using var door = RR(-30, -36, 40, 72, 6);
                Shape(door, ink.Palette["wood"]);
                // The arrow begins at x = 0, inside the door panel that ends at x = 10, so it
                // reads as leaving through it. The door keeps the palette's wood tint and the
                // arrow carries the caller's colour.
                using var arrow = Open(0, 0, 38, 0);
                Stroke(arrow, color, 7 * u);
                using var head = P(28, -12, 42, 0, 28, 12);
                Shape(head, color);
                break;
            }

            case "close":
            case "cross":
            {
                using var x1 = Open(-24, -24, 24, 24);
                using var x2 = Open(24, -24, -24, 24);
                // The second bar is painted with its own outline over the first, so one visibly
                // crosses above the other.
                Stroke(x1, color, 10 * u);
                Stroke(x2, color, 10 * u);
                break;
            }

            case "back":
            {
                using var arrow = Open(30, 0, -24, 0);
                Stroke(arrow, color, 9 * u);
                // The head is an open chevron, not a filled triangle, and its tip at -26 lies just
                // past the shaft's end at -24.
                using var head = Open(-4, -22, -26, 0, -4, 22);
                Stroke(head, color, 9 * u);
                break;
            }

            case "setting":
            {
                using var gear = new SKPath();
                // Sixteen points, 22.5 degrees apart, alternate between radius 38 and 28 and so
                // form eight pointed teeth. The first one, k = 0, lies directly right of the
                // centre.
                for (var k = 0; k < 16; k++)
                {
                    var a = k * MathF.PI / 8;
                    var rr = (k % 2 == 0 ? 38 : 28) * u;
                    var px = cx + (MathF.Cos(a) * rr);
                    var py = cy + (MathF.Sin(a) * rr);
                    if (k == 0)
                    {
                        gear.MoveTo(px, py);
                    }
                    else
                    {
                        gear.LineTo(px, py);
                    }
                }

                gear.Close();
                // The hole is subtracted rather than painted over, so the background shows through
                // and the gear's outline also runs around the inside.
                using var hole = new SKPath();
                hole.AddCircle(cx, cy, 11 * u);
                using var g = gear.Op(hole, SKPathOp.Difference)!;
                Shape(g, color);
                break;
            }

            case "check":
            case "paid":
            {
                // "paid" only adds a disc behind the tick. It must be drawn before the tick, which
                // takes the caller's colour in both glyphs.
                if (glyph == "paid")
                {
                    using var disc = E(0, 0, 38, 38);
                    Shape(disc, ink.Palette["teal_deep"]);
                }

                using var tick = Open(-24, 2, -6, 20, 26, -18);
                Stroke(tick, color, 10 * u);
                break;
            }

            case "question":
            case "exclaim":
            {
                using var bubble = E(0, 0, 40, 40);
                Shape(bubble, color);
                if (glyph == "question")
                {
                    // The curve opens at the left, bends over the top and comes down to (0, 6).
                    // The dot below at y = 22 is shared with "exclaim", whose bar ends at the same
                    // height, so both marks line up.
                    using var q = new SKPath();
                    q.MoveTo(cx - (12 * u), cy - (10 * u));
                    q.CubicTo(cx - (12 * u), cy - (30 * u), cx + (16 * u), cy - (30 * u), cx + (14 * u), cy - (10 * u));
                    q.QuadTo(cx + (12 * u), cy, cx, cy + (6 * u));
                    ink.Stroke(c, q, ink.Palette["ink"], 8 * u);
                }
                else
                {
                    ink.Line(c, cx, cy - (24 * u), cx, cy + (6 * u), ink.Palette["ink"], 9 * u);
                }

                using var dot = Ink.Solid(ink.Palette["ink"]);
                c.DrawCircle(cx, cy + (22 * u), 5 * u, dot);
                break;
            }

            case "coin":
            {
                using var coin = E(0, 0, 36, 36);
                Shape(coin, color);
                // The inner ring is only stroked, in a darker tint of the coin colour, so the
                // gradient of the disc stays visible inside it.
                using var inner = E(0, 0, 24, 24);
                ink.Stroke(c, inner, Ink.Dark(color, 0.35f), line * 0.8f);
                break;
            }

            case "gift":
            case "randombox":
            case "selectbox":
            {
                // The lid covers y = -20 to -4 and overlaps the box top at -8. The ribbon then
                // runs from -20 to 36, the full height of lid and box, so it has to follow both.
                using var box = RR(-32, -8, 64, 44, 6);
                Shape(box, color);
                using var lid = RR(-36, -20, 72, 16, 5);
                Shape(lid, Ink.Light(color, 0.1f));
                var ribbonColor = glyph == "gift" ? ink.Palette["amber"] : ink.Palette["cream"];
                using var ribbon = RR(-6, -20, 12, 56, 2);
                Shape(ribbon, ribbonColor);
                using var bowL = E(-12, -26, 12, 8);
                using var bowR = E(12, -26, 12, 8);
                Shape(bowL, ribbonColor);
                Shape(bowR, ribbonColor);
                // The extra mark is placed from x = -19, the middle of the box front left of the
                // ribbon (-32 to -6). The "?" goes through DrawText, so this glyph needs the bold
                // face loaded.
                if (glyph == "randombox")
                {
                    DrawText(c, "?", cx - (19 * u), cy + (24 * u), 30 * u, ink.Palette["cream"], ink);
                }
                else if (glyph == "selectbox")
                {
                    using var st = StarPath(cx - (19 * u), cy + (14 * u), 10 * u, 4.5f * u);
                    Shape(st, ink.Palette["amber"]);
                }

                break;
            }

            case "puzzle":
            {
                // PuzzlePiece takes the unit u, not the box side s.
                using var shape = PuzzlePiece(cx, cy, u);
                Shape(shape, color);
                break;
            }

            case "frame":
            {
                using var frame = RR(-38, -30, 76, 60, 6);
                Shape(frame, ink.Palette["gold"]);
                // The caller's colour is used for one end of the sky gradient. Nothing clips the
                // scene, so the hill has to keep within the picture's own edges, x = -28 to 28 and
                // y = 20 at the bottom. The picture is outlined last to cover the borders of sky
                // and hill.
                using var pic = RR(-28, -20, 56, 40, 3);
                using var sky = Ink.Vertical(pic.Bounds, ink.Palette["night"], color);
                c.DrawPath(pic, sky);
                using var hill = P(-28, 20, -8, 0, 6, 12, 16, 4, 28, 20);
                ink.Flat(c, hill, ink.Palette["violet"], outline: false);
                using var moon = Ink.Solid(ink.Palette["moonlight"]);
                c.DrawCircle(cx + (14 * u), cy - (10 * u), 5 * u, moon);
                ink.Outline(c, pic, 0.5f);
                break;
            }

            case "flower":
            {
                using var stem = Open(0, 4, 0, 40);
                Stroke(stem, ink.Palette["teal_deep"], 5 * u);
                using var petals = new SKPath();
                // Six circles of radius 12 sit 60 degrees apart on a ring of radius 16, so
                // neighbours are 16 apart and overlap.
                for (var k = 0; k < 6; k++)
                {
                    var a = k * MathF.PI / 3;
                    petals.AddCircle(cx + (MathF.Cos(a) * 16 * u), cy - (10 * u) + (MathF.Sin(a) * 16 * u), 12 * u);
                }

                // Merging the circles removes the arcs inside the overlaps, which would otherwise
                // be outlined. A small gap of about 5 units stays open in the middle, and the
                // amber centre of radius 9 covers it.
                using var merged = petals.Simplify() ?? petals;
                Shape(merged, color);
                using var mid = E(0, -10, 9, 9);
                Shape(mid, ink.Palette["amber"]);
                break;
            }

            case "tea":
            {
                using var cup = P(-30, -10, 30, -10, 22, 28, -22, 28);
                Shape(cup, color);
                using var handle = new SKPath();
                handle.AddCircle(cx + (32 * u), cy + (4 * u), 10 * u);
                ink.Stroke(c, handle, ink.OutlineColor, line * 1.3f);
                // Three wisps rise at x = -12, 0 and 12. The control point lies 8 units to the
                // right, which bends each one by half of that, 4 units.
                for (var k = -1; k <= 1; k++)
                {
                    using var steam = new SKPath();
                    steam.MoveTo(cx + (k * 12 * u), cy - (16 * u));
                    steam.QuadTo(cx + (k * 12 * u) + (8 * u), cy - (26 * u), cx + (k * 12 * u), cy - (36 * u));
                    ink.Stroke(c, steam, Ink.Alpha(ink.Palette["cream"], 0.8f), 4 * u);
                }

                break;
            }

            case "scarf":
            {
                using var loop = RR(-34, -28, 68, 22, 11);
                Shape(loop, color);
                using var tail = RR(4, -10, 18, 46, 8);
                Shape(tail, Ink.Dark(color, 0.15f));
                // The fringe threads hang at x = 7, 13 and 19, inside the tail's span of 4 to 22.
                // They start at y = 36, where the tail ends (-10 + 46).
                for (var k = 0; k < 3; k++)
                {
                    ink.Line(c, cx + ((7 + (k * 6)) * u), cy + (36 * u), cx + ((7 + (k * 6)) * u), cy + (42 * u), ink.OutlineColor, 3 * u);
                }

                break;
            }

            case "musicbox":
            {
                using var box = RR(-34, -6, 68, 40, 6);
                Shape(box, color);
                // The lid's lower edge lies on the box top at y = -6, so the two read as one
                // hinged body; moving one requires moving the other.
                using var lid = P(-34, -6, -30, -30, 30, -30, 34, -6);
                Shape(lid, Ink.Light(color, 0.15f));
                Note(c, ink, cx + (26 * u), cy - (34 * u), 12 * u, ink.Palette["amber"]);
                break;
            }

            case "note":
                Note(c, ink, cx, cy, 34 * u, color);
                break;
            case "compass":
            {
                // The case and dial use palette colours, and the caller's colour appears on the
                // needle alone.
                using var body = E(0, 0, 36, 36);
                Shape(body, ink.Palette["brass"]);
                using var face = E(0, 0, 27, 27);
                ink.Flat(c, face, ink.Palette["cream"]);
                using var needle = P(0, -22, 7, 0, 0, 22, -7, 0);
                Shape(needle, color);
                break;
            }

            case "shell":
            {
                using var shell = new SKPath();
                shell.MoveTo(cx - (36 * u), cy + (10 * u));
                // The control point at -60 is not touched by the curve. Halfway along, y is 0.25 x
                // 10 + 0.5 x -60 + 0.25 x 10 = -25, which is the real top of the shell.
                shell.QuadTo(cx, cy - (60 * u), cx + (36 * u), cy + (10 * u));
                shell.LineTo(cx + (10 * u), cy + (30 * u));
                shell.LineTo(cx - (10 * u), cy + (30 * u));
                shell.Close();
                Shape(shell, color);
                // The ribs fan out from (0, 28) to x = -28, -14, 0, 14 and 28.
                for (var k = -2; k <= 2; k++)
                {
                    ink.Line(c, cx, cy + (28 * u), cx + (k * 14 * u), cy - (12 * u), Ink.Alpha(ink.OutlineColor, 0.5f), 3 * u);
                }

                break;
            }

            case "ribbon":
            {
                using var l = P(0, 0, -34, -20, -34, 20);
                using var r = P(0, 0, 34, -20, 34, 20);
                Shape(l, color);
                Shape(r, color);
                // Both triangles meet in a point at the centre, and the knot is drawn last to
                // cover that joint.
                using var knot = E(0, 0, 9, 9);
                Shape(knot, Ink.Dark(color, 0.2f));
                break;
            }

            case "map":
            {
                // The top edge zigzags to suggest folds, and each bottom point lies 58 below its
                // partner on top, so the panels keep parallel sides.
                using var map = P(-36, -26, -12, -32, 12, -26, 36, -32, 36, 26, 12, 32, -12, 26, -36, 32);
                Shape(map, color);
                using var route = new SKPath();
                route.MoveTo(cx - (24 * u), cy + (14 * u));
                route.QuadTo(cx - (4 * u), cy - (20 * u), cx + (20 * u), cy + (4 * u));
                ink.Stroke(c, route, ink.Palette["lantern_red"], 4 * u);
                // The cross is a letter drawn with DrawText, so this glyph also depends on the
                // bold face being loaded.
                DrawText(c, "x", cx + (16 * u), cy + (12 * u), 20 * u, ink.Palette["lantern_red"], ink);
                break;
            }

            case "oil":
            {
                using var can = RR(-24, -14, 48, 50, 8);
                Shape(can, color);
                // The spout is painted after the can and starts inside its right side, which hides
                // the can's outline at the joint.
                using var spout = P(16, -12, 40, -34, 44, -28, 24, -6);
                Shape(spout, Ink.Dark(color, 0.2f));
                using var drop = E(0, 10, 9, 12);
                Shape(drop, ink.Palette["amber"]);
                break;
            }

            case "ring":
            {
                // Cutting the inner circle out leaves the band hollow, so the background shows
                // through. The band's top is at 8 - 26 = -18, and the stone, spanning -32 to -8,
                // is painted over it. The band is gold whatever colour is passed; the stone takes
                // that colour.
                using var band = new SKPath();
                band.AddCircle(cx, cy + (8 * u), 26 * u);
                using var hole = new SKPath();
                hole.AddCircle(cx, cy + (8 * u), 18 * u);
                using var ring = band.Op(hole, SKPathOp.Difference)!;
                Shape(ring, ink.Palette["gold"]);
                using var stone = P(-12, -18, 0, -32, 12, -18, 0, -8);
                Shape(stone, color);
                break;
            }

            case "feather":
            {
                using var f = new SKPath();
                // Two curves run from the base (-30, 34) to the tip (30, -36) and back. The quill
                // starts at the same base and stops short of the tip.
                f.MoveTo(cx - (30 * u), cy + (34 * u));
                f.QuadTo(cx - (30 * u), cy - (30 * u), cx + (30 * u), cy - (36 * u));
                f.QuadTo(cx + (24 * u), cy + (20 * u), cx - (30 * u), cy + (34 * u));
                f.Close();
                Shape(f, color);
                using var quill = Open(-30, 34, 20, -26);
                ink.Stroke(c, quill, Ink.Alpha(ink.OutlineColor, 0.7f), 3 * u);
                break;
            }

            case "clock":
            case "calendar":
            {
                // The pair shares nothing but the case. On the clock the caller's colour fills the
                // face; on the calendar it fills only the header strip, painted over the cream
                // page.
                if (glyph == "clock")
                {
                    using var face = E(0, 0, 36, 36);
                    Shape(face, color);
                    ink.Line(c, cx, cy, cx, cy - (22 * u), ink.OutlineColor, 5 * u);
                    ink.Line(c, cx, cy, cx + (16 * u), cy + (6 * u), ink.OutlineColor, 5 * u);
                }
                else
                {
                    using var page = RR(-32, -26, 64, 60, 8);
                    Shape(page, ink.Palette["cream"]);
                    using var top = RR(-32, -26, 64, 18, 8);
                    Shape(top, color);
                    using var chk = Open(-12, 12, -2, 22, 16, 0);
                    ink.Stroke(c, chk, ink.Palette["red"], 6 * u);
                }

                break;
            }

            case "plus":
            {
                using var h = Open(-24, 0, 24, 0);
                using var v = Open(0, -24, 0, 24);
                Stroke(h, color, 10 * u);
                Stroke(v, color, 10 * u);
                break;
            }

            case "sweat":
            {
                using var drop = new SKPath();
                // Two mirrored curves meet in a sharp tip at the top. Their control points lie 28
                // to the side, but a curve goes only half as far, so the drop is 28 units wide,
                // not 56.
                drop.MoveTo(cx, cy - (34 * u));
                drop.QuadTo(cx + (28 * u), cy + (10 * u), cx, cy + (30 * u));
                drop.QuadTo(cx - (28 * u), cy + (10 * u), cx, cy - (34 * u));
                drop.Close();
                Shape(drop, color);
                break;
            }

            case "anger":
            {
                for (var k = 0; k < 4; k++)
                {
                    // The same corner stroke is drawn four times, turned by 0, 90, 180 and 270
                    // degrees about the centre. Save and Restore keep each turn independent:
                    // without them the angles would add up, and the canvas would stay rotated for
                    // later drawing.
                    c.Save();
                    c.RotateDegrees(k * 90, cx, cy);
                    using var arc = new SKPath();
                    arc.MoveTo(cx - (8 * u), cy - (30 * u));
                    arc.QuadTo(cx - (6 * u), cy - (8 * u), cx - (30 * u), cy - (8 * u));
                    Stroke(arc, color, 8 * u);
                    c.Restore();
                }

                break;
            }

            case "ellipsis":
            {
                // A corner radius of 24 is half the height of 48, which rounds the ends
                // completely. The bubble stays cream, and the caller's colour goes to the dots.
                using var bubble = RR(-40, -24, 80, 48, 24);
                Shape(bubble, ink.Palette["cream"]);
                using var dot = Ink.Solid(color);
                for (var k = -1; k <= 1; k++)
                {
                    c.DrawCircle(cx + (k * 20 * u), cy, 6 * u, dot);
                }

                break;
            }

            case "sleep":
                // The letters shrink from 34 to 26 to 18 units as they climb to the right. They
                // are text, so the bold face must be loaded first.
                DrawText(c, "z", cx - (30 * u), cy + (20 * u), 34 * u, color, ink);
                DrawText(c, "z", cx + (2 * u), cy - (4 * u), 26 * u, color, ink);
                DrawText(c, "z", cx + (22 * u), cy - (22 * u), 18 * u, color, ink);
                break;
            case "bell":
            {
                using var bell = new SKPath();
                bell.MoveTo(cx - (30 * u), cy + (22 * u));
                bell.QuadTo(cx - (24 * u), cy - (36 * u), cx, cy - (34 * u));
                bell.QuadTo(cx + (24 * u), cy - (36 * u), cx + (30 * u), cy + (22 * u));
                bell.Close();
                Shape(bell, color);
                // The clapper spans y = 20 to 36 and is painted over the bell's lower edge at 22.
                using var clapper = E(0, 28, 8, 8);
                Shape(clapper, Ink.Dark(color, 0.2f));
                break;
            }

            case "beads":
            {
                using var thread = new SKPath();
                thread.AddCircle(cx, cy, 26 * u);
                ink.Stroke(c, thread, Ink.Alpha(ink.OutlineColor, 0.6f), 2 * u);
                // Four tints over eight beads means that each tint appears twice, on opposite
                // sides of the string.
                var tints = new[] { color, ink.Palette["amber"], ink.Palette["dawn_pink"], ink.Palette["violet_soft"] };
                for (var k = 0; k < 8; k++)
                {
                    var a = k * MathF.PI / 4;
                    // E applies u itself, so the ring position is given in plain glyph units;
                    // multiplying by u here as well would scale it twice.
                    using var bead = E(MathF.Cos(a) * 26, MathF.Sin(a) * 26, 9, 9);
                    Shape(bead, tints[k % tints.Length]);
                }

                break;
            }

            case "bun":
            {
                using var bun = new SKPath();
                bun.MoveTo(cx - (36 * u), cy + (20 * u));
                // Both curves have their control points at y = -30, the height at which they meet,
                // so the top joins smoothly without a peak.
                bun.QuadTo(cx - (38 * u), cy - (30 * u), cx, cy - (30 * u));
                bun.QuadTo(cx + (38 * u), cy - (30 * u), cx + (36 * u), cy + (20 * u));
                bun.Close();
                Shape(bun, color);
                // The plate starts at y = 18 and is drawn after the bun to cover its flat bottom
                // edge at 20.
                using var plate = RR(-42, 18, 84, 10, 5);
                Shape(plate, ink.Palette["cream"]);
                using var glaze = Open(-20, -12, -6, -18, 8, -16, 20, -10);
                ink.Stroke(c, glaze, Ink.Alpha(ink.Palette["cream"], 0.8f), 4 * u);
                break;
            }

            case "candle":
            {
                // The glow lies behind the candle and is centred on the flame at y = -26, so
                // raising the flame means raising the glow.
                Ink.Glow(c, cx, cy - (26 * u), 30 * u, ink.Palette["lantern"], 0.7f);
                using var wax = RR(-14, -14, 28, 50, 5);
                Shape(wax, color);
                using var flame = new SKPath();
                flame.MoveTo(cx, cy - (44 * u));
                flame.QuadTo(cx + (10 * u), cy - (26 * u), cx, cy - (18 * u));
                flame.QuadTo(cx - (10 * u), cy - (26 * u), cx, cy - (44 * u));
                flame.Close();
                Shape(flame, ink.Palette["amber"]);
                break;
            }

            case "pointer":
            {
                // The fingertip is the short edge from (-12, -36) to (0, -40), which makes the
                // hand point upwards.
                using var hand = P(0, -40, 14, -4, 30, 0, 30, 34, -14, 34, -24, 8, -10, 4, -12, -36);
                Shape(hand, color);
                break;
            }

            default:
                // Names are matched exactly, including case, and null ends up here as well.
                // Nothing has been painted at this point, so a failed call leaves the canvas
                // unchanged.
                throw new ArgumentException($"unknown glyph \"{glyph}\" (known: {string.Join(", ", Glyphs)})");
        }
    }

    /// <summary>A jigsaw piece (tab on top and right, notch on the left) centred on (cx, cy), u = box size / 100.</summary>
    public static SKPath PuzzlePiece(float cx, float cy, float u)
    {
        // The body is a square of 52 units, from -26 to 26 across and -22 to 30 down. Each tab
        // circle has its centre 4 units outside its edge, so the top tab reaches -26 - 11 = -37
        // while its lower part still overlaps the body and joins it.
        using var piece = new SKPath();
        piece.AddRect(new SKRect(cx - (26 * u), cy - (22 * u), cx + (26 * u), cy + (30 * u)));
        piece.AddCircle(cx, cy - (26 * u), 11 * u);
        piece.AddCircle(cx + (30 * u), cy + (4 * u), 11 * u);
        // The notch is centred on the left edge and removes a half disc. Its radius is 10 against
        // 11 for the tabs.
        using var notch = new SKPath();
        notch.AddCircle(cx - (26 * u), cy + (4 * u), 10 * u);
        // If merging or cutting yields null, a copy is used, because piece and merged are disposed
        // when the method returns. The returned path belongs to the caller.
        using var merged = piece.Simplify() ?? new SKPath(piece);
        return merged.Op(notch, SKPathOp.Difference) ?? new SKPath(merged);
    }

    /// <summary>
    /// Here x is the position of the stem and s the scale in pixels. The head lies to the lower
    /// left, with its right edge at -0.3s + 0.32s = 0.02s, so it just touches the stem. Stem and
    /// flag are at least 2 pixels wide, which keeps small notes legible.
    /// </summary>
    private static void Note(SKCanvas c, Ink ink, float x, float y, float s, SKColor color)
    {
        using var head = Ink.Ellipse(x - (s * 0.3f), y + (s * 0.5f), s * 0.32f, s * 0.24f);
        ink.Shape(c, head, color, rim: false);
        ink.Line(c, x, y + (s * 0.45f), x, y - (s * 0.7f), ink.OutlineColor, Math.Max(2, s * 0.12f));
        ink.Line(c, x, y - (s * 0.7f), x + (s * 0.4f), y - (s * 0.4f), ink.OutlineColor, Math.Max(2, s * 0.12f));
    }

    /// <summary>
    /// Each of the four curves uses the centre as its control point, which pulls the sides inwards
    /// between tips at distance r; halfway between two tips the edge is only r / 4 from the centre
    /// on each axis. There is no outline, and a null colour means cream.
    /// </summary>
    public static void Sparkle(SKCanvas c, Ink ink, float x, float y, float r, SKColor? color = null)
    {
        using var p = new SKPath();
        p.MoveTo(x, y - r);
        p.QuadTo(x, y, x + r, y);
        p.QuadTo(x, y, x, y + r);
        p.QuadTo(x, y, x - r, y);
        p.QuadTo(x, y, x, y - r);
        p.Close();
        using var fill = Ink.Solid(color ?? ink.Palette["cream"]);
        c.DrawPath(p, fill);
    }

    /// <summary>
    /// Places ten corners 36 degrees apart, starting straight up, with even ones on the outer
    /// radius and odd ones on the inner. For k = 1 the angle is -54 degrees, the first inner corner
    /// right of the top. The caller disposes the path.
    /// </summary>
    public static SKPath StarPath(float x, float y, float outer, float inner)
    {
        var p = new SKPath();
        for (var k = 0; k < 10; k++)
        {
            var a = (k * MathF.PI / 5) - (MathF.PI / 2);
            var rr = k % 2 == 0 ? outer : inner;
            var px = x + (MathF.Cos(a) * rr);
            var py = y + (MathF.Sin(a) * rr);
            if (k == 0)
            {
                p.MoveTo(px, py);
            }
            else
            {
                p.LineTo(px, py);
            }
        }

        p.Close();
        return p;
    }

    /// <summary>
    /// Two mirrored curves join the bottom tip at y + s to the dip between the lobes at y - 0.45s.
    /// The point (x, y) is an anchor on the axis of symmetry, not the centre of the bounds, so
    /// callers nudge it to balance the heart. The caller disposes the path.
    /// </summary>
    public static SKPath HeartPath(float x, float y, float s)
    {
        var p = new SKPath();
        p.MoveTo(x, y + s);
        p.CubicTo(x - (s * 1.6f), y - (s * 0.1f), x - (s * 0.8f), y - (s * 1.2f), x, y - (s * 0.45f));
        p.CubicTo(x + (s * 0.8f), y - (s * 1.2f), x + (s * 1.6f), y - (s * 0.1f), x, y + s);
        p.Close();
        return p;
    }

    /// <summary>
    /// The x value is the left end of the text and y its baseline, not the centre used by the other
    /// helpers. Fonts.Bold throws until Fonts.Load has run.
    /// </summary>
    public static void DrawText(SKCanvas c, string text, float x, float y, float size, SKColor color, Ink ink)
    {
        using var font = new SKFont(Fonts.Bold, size);
        // The outline is drawn before the fill, which hides its inner half. At size 30 the stroke
        // is 4.2 wide and about 2.1 remains visible around the letter.
        using var outline = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(2, size * 0.14f), Color = ink.OutlineColor, StrokeJoin = SKStrokeJoin.Round };
        c.DrawText(text, x, y, SKTextAlign.Left, font, outline);
        using var fill = Ink.Solid(color);
        c.DrawText(text, x, y, SKTextAlign.Left, font, fill);
    }
}
