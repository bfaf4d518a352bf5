// SkiaSharp 4 marks the in-place SKPath builders obsolete in favour of SKPathBuilder; they still draw the same
// pixels, and the painters keep them until they move to the builder API.
#pragma warning disable CS0618

using SkiaSharp;

namespace Velloran.Content.Art;

/// <summary>Draws one atlas sprite by kind (button, panel, talk box, icon, face chip, card...).</summary>
internal sealed class SpritePainter
{
    /// <summary>
    /// Paint's switch has a case for each of these names, and its default branch prints this list
    /// in the error. A new kind therefore needs an entry here as well as a case there, or the
    /// message will leave it out.
    /// </summary>
    public static readonly string[] Kinds =
    [
        "button", "panel", "talkbox", "logbox", "tab", "flag", "digit", "icon", "gauge", "solid", "chip", "mapface",
        "profile", "card", "ending", "shop", "shoptext", "diarytab", "item", "dim", "glow", "mark",
    ];

    private readonly ArtContext m_Art;

    public SpritePainter(ArtContext art)
    {
        m_Art = art;
    }

    /// <summary>
    /// Puts the job's Var in place of "{v}", so one recipe can serve a series: "star{v}" with Var
    /// "2" looks up "star2". The result must be in IconPainter.Glyphs; otherwise the error is
    /// raised on the recipe's glyph node and lists the valid names.
    /// </summary>
    private static string Glyph(RecipeNode n, SpriteJob job)
    {
        var glyph = n.Str("glyph").Replace("{v}", job.Var, StringComparison.Ordinal);
        return IconPainter.Glyphs.Contains(glyph) ? glyph : throw n["glyph"].Error($"unknown glyph \"{glyph}\" (known: {string.Join(", ", IconPainter.Glyphs)})");
    }

    /// <summary>A puzzle piece cut from cell k (3 x 3, row by row) of the puzzle illustration.</summary>
    private void PuzzleCell(SKCanvas c, Ink ink, RecipeNode n, float w, float h)
    {
        var cell = n.Int("cell");
        if (cell is < 0 or > 8)
        {
            throw n["cell"].Error("a puzzle cell is 0 to 8 (three rows of three)");
        }

        const float pw = 1280, ph = 720;
        // Column is cell % 3 and row is cell / 3, and the added half gives the middle of the cell.
        // Cell 5 is column 2, row 1, so its centre is (2.5 * 1280 / 3, 1.5 * 240), about (1066.7,
        // 360).
        var cellX = ((cell % 3) + 0.5f) * pw / 3;
        var cellY = ((cell / 3) + 0.5f) * ph / 3;
        var s = Math.Min(w, h);
        var u = s / 100f;
        using var piece = IconPainter.PuzzlePiece(w / 2, h / 2, u);
        c.Save();
        // The clip is set while the canvas is still in sprite pixels, because the piece path is
        // measured in them. After the translate and scale below it would land in the wrong place.
        c.ClipPath(piece, antialias: true);
        // One row of the illustration (240 units) becomes 62% of the sprite's shorter side. For s
        // = 100 the scale is 62 / 240, about 0.258.
        var scale = s * 0.62f / (ph / 3);
        // Moves the chosen cell's centre to the sprite's centre. The offsets are already
        // multiplied by scale, so this has to come before c.Scale; in the other order they would
        // be scaled twice.
        c.Translate((w / 2) - (cellX * scale), (h / 2) - (cellY * scale));
        c.Scale(scale);
        IllustrationPainter.Paint(c, m_Art, m_Art.Illustration("Puzzle"), pw, ph);
        // Drops both the clip and the transform, so the rim and outline are drawn in sprite pixels
        // and the clip doesn't cut away the outer half of their strokes.
        c.Restore();
        ink.Rim(c, piece, ink.Palette["cream"], 0.45f);
        ink.Outline(c, piece, 1.2f);
    }

    /// <summary>
    /// Draws into the area from (0, 0) to (Width, Height), so the caller has to place the canvas
    /// origin at the sprite's top left corner. The kind is matched exactly, case included, and an
    /// unknown one throws.
    /// </summary>
    public void Paint(SKCanvas c, SpriteJob job)
    {
        // Line weights follow the shorter side: 60 pixels gives 0.5, 120 or more gives 1, and
        // anything of 42 or less stays at 0.35 so that lines on tiny sprites don't thin out
        // further.
        var ink = m_Art.Ink.Scaled(Math.Clamp(Math.Min(job.Width, job.Height) / 120f, 0.35f, 1f));
        var n = job.Node;
        float w = job.Width;
        float h = job.Height;
        var pal = ink.Palette;
        // A stroke is centred on its path, so half of it falls outside. Pulling shapes in by that
        // half plus one pixel keeps the outline from being cut at the sprite's edge.
        var inset = ink.OutlineWidth / 2 + 1;
        switch (job.Kind)
        {
            case "button":
            {
                var color = n.Color("color");
                var r = n.Num("radius", h * 0.35f);
                // The shadow ends 5 pixels below the face and shows as the button's lower lip.
                // With h = 80 and inset = 4 the shadow runs from 8 to 76 and the face from 4 to
                // 71.
                using var shadow = Ink.RoundRect(inset, inset + 4, w - (2 * inset), h - (2 * inset) - 4, r);
                using var sp = Ink.Solid(Ink.Dark(color, 0.55f));
                c.DrawPath(shadow, sp);
                using var body = Ink.RoundRect(inset, inset, w - (2 * inset), h - (2 * inset) - 5, r);
                // A gentle gloss: a brighter face or a taller shine would wash out the label across its middle.
                using (var fill = Ink.Vertical(body.Bounds, Ink.Light(color, 0.12f), Ink.Dark(color, 0.12f)))
                {
                    c.DrawPath(body, fill);
                }

                // Starting half a radius in and being one full radius narrower leaves the shine
                // centred and clear of the rounded corners.
                using var shine = Ink.RoundRect(inset + (r * 0.5f), inset + 4, w - (2 * inset) - r, (h - (2 * inset)) * 0.22f, r * 0.5f);
                using var shineP = Ink.Solid(Ink.Alpha(SKColors.White, 0.16f));
                c.DrawPath(shine, shineP);
                ink.Outline(c, shadow);
                ink.Outline(c, body, 0.6f);
                break;
            }

            case "panel":
            case "dim":
            {
                var color = n.Color("color");
                var r = n.Num("radius", 24);
                using var body = Ink.RoundRect(inset, inset, w - (2 * inset), h - (2 * inset), r);
                using (var fill = Ink.Vertical(body.Bounds, Ink.Light(color, 0.06f), Ink.Dark(color, 0.1f)))
                {
                    c.DrawPath(body, fill);
                }

                // The header is painted before the frame, so the frame runs unbroken over it.
                if (n.Has("header"))
                {
                    c.Save();
                    // The header is a plain rectangle, so the clip gives it the body's rounded top
                    // corners. Its height counts from the sprite's top edge, which means the first
                    // inset pixels of it are cut off: 24 with an inset of 4 shows 20.
                    c.ClipPath(body, antialias: true);
                    using var hp = Ink.Vertical(new SKRect(0, 0, w, n.Num("headerHeight", 24)), Ink.Light(n.Color("header"), 0.15f), n.Color("header"));
                    c.DrawRect(0, 0, w, n.Num("headerHeight", 24), hp);
                    c.Restore();
                }

                if (n.Has("frame"))
                {
                    // Reducing the radius by the same 6 pixels as the frame's distance from the
                    // body keeps the corners concentric, 24 becoming 18. The minimum of 2 stops a
                    // small radius from going negative.
                    using var frame = Ink.RoundRect(inset + 6, inset + 6, w - (2 * inset) - 12, h - (2 * inset) - 12, Math.Max(2, r - 6));
                    ink.Stroke(c, frame, n.Color("frame"), 3);
                }

                if (n.Bool("outline", true))
                {
                    ink.Outline(c, body);
                }

                break;
            }

            case "talkbox":
            {
                var color = n.Color("color");
                var r = n.Num("radius", 28);
                // The top edge sits 8 pixels below the usual inset and the height shrinks by the
                // same 8, so the bottom edge stays at h - inset.
                using var body = Ink.RoundRect(inset, inset + 8, w - (2 * inset), h - (2 * inset) - 8, r);
                using (var fill = Ink.Vertical(body.Bounds, Ink.Light(color, 0.08f), Ink.Dark(color, 0.2f)))
                {
                    c.DrawPath(body, fill);
                }

                // Lies 8 pixels inside the body on all four sides; the height loses 24 because the
                // body's own 8-pixel drop is counted in as well.
                using var frame = Ink.RoundRect(inset + 8, inset + 16, w - (2 * inset) - 16, h - (2 * inset) - 24, r - 8);
                ink.Stroke(c, frame, Ink.Alpha(n.Color("frame"), 0.8f), 3);
                ink.Outline(c, body);
                if (n.Bool("ornament", true))
                {
                    ScenePainter.Lantern(c, ink, null, r + 10, inset + 12, 10, pal["amber"]);
                    ScenePainter.Lantern(c, ink, null, w - r - 10, inset + 12, 10, pal["amber"]);
                }

                break;
            }

            case "logbox":
            {
                var color = n.Color("color");
                var tail = n.Bool("tail", true);
                var r = 22f;
                // With a tail the left edge moves 16 pixels in and the width drops by 16, so the
                // right edge stays where it is.
                using var body = Ink.RoundRect(inset + (tail ? 16 : 0), inset, w - (2 * inset) - (tail ? 16 : 0), h - (2 * inset), r);
                if (tail)
                {
                    // The tail's base reaches 2 pixels past the body's left edge (inset + 18
                    // against inset + 16). It is drawn first, so the body fill covers that overlap
                    // and no gap shows at the join.
                    using var t = Ink.Poly(inset + 18, h * 0.3f, inset, h * 0.4f, inset + 18, h * 0.5f);
                    using var tp = Ink.Solid(color);
                    c.DrawPath(t, tp);
                    ink.Outline(c, t);
                }

                using (var fill = Ink.Solid(color))
                {
                    c.DrawPath(body, fill);
                }

                if (tail)
                {
                    ink.Outline(c, body);
                }
                else
                {
                    using var dash = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = pal["violet_soft"], PathEffect = SKPathEffect.CreateDash([10, 8], 0) };
                    c.DrawPath(body, dash);
                }

                break;
            }

            case "tab":
            case "diarytab":
            {
                var on = n.Bool("on", true);
                // An inactive tab takes its colour from the palette, so the recipe's color is read
                // only when the tab is on.
                var color = on ? n.Color("color") : pal["night_soft"];
                using var body = new SKPath();
                // The shape runs 30 pixels past the bottom, more than its 22-pixel corner radius,
                // so the lower corners curve outside the sprite and the tab looks open below.
                body.AddRoundRect(new SKRect(inset, inset, w - inset, h + 30), 22, 22);
                c.Save();
                // Stays in force for the outline too, which leaves the tab without a line along
                // its bottom edge.
                c.ClipRect(new SKRect(0, 0, w, h - inset));
                // The gradient spans the sprite instead of body.Bounds, since the body continues
                // below it and the darkest part would otherwise be cut away.
                using (var fill = Ink.Vertical(new SKRect(0, 0, w, h), Ink.Light(color, 0.2f), Ink.Dark(color, 0.15f)))
                {
                    c.DrawPath(body, fill);
                }

                ink.Outline(c, body);
                c.Restore();
                if (job.Kind == "diarytab")
                {
                    // Var must hold a whole number that picks the member; other text makes
                    // int.Parse throw.
                    var member = m_Art.Member(int.Parse(job.Var, System.Globalization.CultureInfo.InvariantCulture));
                    var box = new SKRect(w * 0.2f, h * 0.1f, w * 0.8f, h * 0.95f);
                    Portrait.Bust(c, m_Art, member, 0, on ? 1 : 0, box, circle: true, dim: !on);
                }

                break;
            }

            case "flag":
            {
                var glyph = Glyph(n, job);
                using var disc = Ink.Ellipse(w / 2, h / 2, (w / 2) - inset, (h / 2) - inset);
                ink.Shape(c, disc, n.Color("color"));
                IconPainter.Draw(c, ink, glyph, w * 0.15f, h * 0.15f, w * 0.7f, pal["cream"]);
                break;
            }

            case "digit":
            {
                var text = job.Var;
                using var font = new SKFont(Fonts.Bold, h * 0.95f);
                var bounds = new SKRect();
                font.MeasureText(text, out bounds);
                // Centres the visible shape, not the text's advance width. Bounds are relative to
                // the baseline, with Top usually negative: for h = 100, Top = -70 and Height = 70,
                // y is 15 + 70 = 85 and the digit fills 15 to 85.
                var x = (w - bounds.Width) / 2 - bounds.Left;
                var y = (h - bounds.Height) / 2 - bounds.Top;
                // Drawn before the fill, which then hides the stroke's inner half, so about 6% of
                // the height remains visible as a border around the digit.
                using var outline = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = h * 0.12f, Color = pal["ink"], StrokeJoin = SKStrokeJoin.Round };
                c.DrawText(text, x, y, SKTextAlign.Left, font, outline);
                using var fill = Ink.Vertical(new SKRect(0, y + bounds.Top, w, y + bounds.Bottom), pal["lantern"], pal["amber_deep"]);
                c.DrawText(text, x, y, SKTextAlign.Left, font, fill);
                break;
            }

            case "icon":
            case "mark":
            case "item":
            {
                // Runs ahead of the branches below, so a recipe with a cell also goes through the
                // glyph check although its picture comes from the puzzle.
                var glyph = Glyph(n, job);
                var color = n.Color("color", pal["amber"]);
                // A cell takes precedence over a disc, and with neither the bare glyph is drawn.
                if (n.Has("cell"))
                {
                    PuzzleCell(c, ink, n, w, h);
                }
                else if (n.Has("disc"))
                {
                    using var disc = Ink.Ellipse(w / 2, h / 2, (w / 2) - inset, (h / 2) - inset);
                    ink.Shape(c, disc, n.Color("disc"));
                    IconPainter.Draw(c, ink, glyph, w * 0.14f, h * 0.14f, Math.Min(w, h) * 0.72f, color);
                }
                else
                {
                    // The glyph fills the largest centred square: in a 120 x 80 sprite s is 80 and
                    // the glyph starts at (20, 0).
                    var s = Math.Min(w, h);
                    IconPainter.Draw(c, ink, glyph, (w - s) / 2, (h - s) / 2, s, color);
                }

                // Added over whichever picture was drawn above, in the lower right corner. The
                // badge name is used as written, with no "{v}" replacement.
                if (n.Has("badge"))
                {
                    IconPainter.Draw(c, ink, n.Str("badge"), w * 0.55f, h * 0.55f, w * 0.45f, n.Color("badgeColor", pal["teal"]));
                }

                break;
            }

            case "gauge":
            {
                var color = n.Color("color");
                // The radius equals half the bar's height, which makes the ends full half circles:
                // h = 40 with an inset of 4 gives a height of 32 and a radius of 16.
                using var bar = Ink.RoundRect(inset, inset, w - (2 * inset), h - (2 * inset), (h / 2) - inset);
                using (var fill = Ink.Vertical(bar.Bounds, Ink.Light(color, 0.3f), Ink.Dark(color, 0.15f)))
                {
                    c.DrawPath(bar, fill);
                }

                if (n.Bool("outline", true))
                {
                    ink.Outline(c, bar);
                }

                break;
            }

            case "solid":
            {
                // Clear replaces the pixels of the whole current clip without blending and ignores
                // w and h, so the canvas must already be limited to this sprite.
                c.Clear(n.Color("color"));
                break;
            }

            case "glow":
            {
                Ink.Glow(c, w / 2, h / 2, Math.Min(w, h) / 2, n.Color("color"), 1f);
                break;
            }

            case "chip":
            case "mapface":
            case "profile":
            {
                var member = m_Art.Member(int.Parse(job.Var, System.Globalization.CultureInfo.InvariantCulture));
                var circle = job.Kind == "chip";
                // Either branch creates a new path, and the using statement below owns it and
                // disposes it.
                SKPath frame = circle ? Ink.Ellipse(w / 2, h / 2, (w / 2) - inset, (h / 2) - inset) : Ink.RoundRect(inset, inset, w - (2 * inset), h - (2 * inset), Math.Min(w, h) * 0.16f);
                using (frame)
                {
                    var back = member.Accent;
                    using var fill = Ink.Vertical(frame.Bounds, Ink.Light(back, 0.25f), Ink.Dark(back, 0.35f));
                    c.DrawPath(frame, fill);
                    c.Save();
                    c.ClipPath(frame, antialias: true);
                    Ink.Glow(c, w * 0.7f, h * 0.2f, w * 0.6f, pal["lantern"], 0.35f);
                    // The box deliberately runs below the sprite, and the clip cuts the bust off
                    // at the frame. For h = 200 a profile box spans 10 to 270 and the others 16 to
                    // 220.
                    var box = job.Kind == "profile" ? new SKRect(0, h * 0.05f, w, h * 1.35f) : new SKRect(0, h * 0.08f, w, h * 1.1f);
                    Portrait.Bust(c, m_Art, member, 0, n.Int("face", 1), box, circle: false, dim: false, zoom: job.Kind == "profile" ? 0.75f : 1f);
                    // The clip has to end here, or the outline would lose the half of its stroke
                    // that lies outside the frame.
                    c.Restore();
                    ink.Outline(c, frame, 1.2f);
                    using var rim = circle ? Ink.Ellipse(w / 2, h / 2, (w / 2) - inset - 5, (h / 2) - inset - 5) : Ink.RoundRect(inset + 5, inset + 5, w - (2 * inset) - 10, h - (2 * inset) - 10, Math.Min(w, h) * 0.13f);
                    ink.Stroke(c, rim, Ink.Alpha(pal["gold_light"], 0.8f), 3);
                }

                break;
            }

            case "card":
            case "ending":
            {
                var open = n.Bool("open", true);
                // Var fills "{v}" as it does for glyphs, so a numbered set of pictures can share
                // one recipe.
                var picture = n.Str("picture").Replace("{v}", job.Var, StringComparison.Ordinal);
                using var frame = Ink.RoundRect(inset, inset, w - (2 * inset), h - (2 * inset), 16);
                c.Save();
                c.ClipPath(frame, antialias: true);
                m_Art.PaintPicture(c, picture, w, h);
                // A closed card still paints its picture first; the veil at 78% opacity lets it
                // show faintly behind the lock.
                if (!open)
                {
                    using var veil = Ink.Solid(Ink.Alpha(pal["ink"], 0.78f));
                    c.DrawRect(0, 0, w, h, veil);
                    var s = Math.Min(w, h) * 0.4f;
                    IconPainter.Draw(c, ink, "lock", (w - s) / 2, (h - s) / 2, s, pal["steel"]);
                }

                c.Restore();
                ink.Outline(c, frame, 1.2f);
                using var rim = Ink.RoundRect(inset + 6, inset + 6, w - (2 * inset) - 12, h - (2 * inset) - 12, 12);
                ink.Stroke(c, rim, Ink.Alpha(open ? pal["gold_light"] : pal["steel"], 0.8f), 3);
                break;
            }

            case "shop":
            case "shoptext":
            {
                var color = n.Color("color", pal["violet"]);
                using var card = Ink.RoundRect(inset, inset, w - (2 * inset), h - (2 * inset), 22);
                using (var fill = Ink.Vertical(card.Bounds, Ink.Light(color, 0.2f), Ink.Dark(color, 0.3f)))
                {
                    c.DrawPath(card, fill);
                }

                c.Save();
                c.ClipPath(card, antialias: true);
                Ink.Glow(c, w / 2, h * 0.45f, w * 0.55f, pal["lantern"], 0.4f);
                var glyphs = n.Strings("glyphs");
                var count = glyphs.Length;
                // A lone glyph gets 62% of the shorter side, while several get 45% each so that
                // the row fits. An empty list skips the loop and leaves just the card and its
                // glow.
                var gs = Math.Min(w, h) * (count > 1 ? 0.45f : 0.62f);
                for (var i = 0; i < count; i++)
                {
                    // Spreads the glyphs evenly around the middle in steps of 0.55 of their size,
                    // so neighbours overlap. Three glyphs of size 100 are shifted by -55, 0 and
                    // 55.
                    var gx = (w / 2) - (gs / 2) + ((i - ((count - 1) / 2f)) * gs * 0.55f);
                    // On shoptext cards the row moves up to make room for the text band, which
                    // starts at 72% of the height. Every second glyph hangs 12% of its size lower.
                    var gy = (h * (job.Kind == "shoptext" ? 0.36f : 0.45f)) - (gs / 2) + ((i % 2) * gs * 0.12f);
                    IconPainter.Draw(c, ink, glyphs[i], gx, gy, gs, n.Color("glyphColor", pal["teal"]));
                }

                c.Restore();
                if (job.Kind == "shoptext")
                {
                    var text = n.Str("text");
                    using var font = new SKFont(Fonts.Bold, h * 0.13f);
                    var tw = font.MeasureText(text);
                    // Shrinks text wider than 86% of the sprite, just inside the 88% band, and
                    // never enlarges it. With w = h = 200 the limit is 172, so text measuring 215
                    // at size 26 is drawn at 20.8.
                    var size = tw > w * 0.86f ? h * 0.13f * (w * 0.86f / tw) : h * 0.13f;
                    using var fit = new SKFont(Fonts.Bold, size);
                    using var band = Ink.RoundRect(w * 0.06f, h * 0.72f, w * 0.88f, h * 0.2f, h * 0.1f);
                    ink.Shape(c, band, pal["red"], rim: false);
                    using var textPaint = Ink.Solid(pal["cream"]);
                    // The y passed to DrawText is the baseline. 0.82 of the height is the band's
                    // middle, and the extra 0.36 of the font size lowers the baseline so the
                    // letters sit around that middle.
                    c.DrawText(text, w / 2, (h * 0.82f) + (size * 0.36f), SKTextAlign.Center, fit, textPaint);
                }

                ink.Outline(c, card, 1.2f);
                break;
            }

            default:
                throw n["kind"].Error($"unknown sprite kind \"{job.Kind}\" (known: {string.Join(", ", Kinds)})");
        }
    }
}
