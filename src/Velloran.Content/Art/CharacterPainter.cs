// SkiaSharp 4 marks the in-place SKPath builders obsolete in favour of SKPathBuilder; they still draw the same
// pixels, and the painters keep them until they move to the builder API.
#pragma warning disable CS0618

using SkiaSharp;

namespace Velloran.Content.Art;

/// <summary>
/// Draws the cast: a body picture with a blank face, and the face, blink and mouth overlays that the character
/// layer lays over it. Everything is measured from the head radius so that silhouettes stay in proportion.
/// </summary>
internal static class CharacterPainter
{
    /// <summary>
    /// The head's middle sits at x = BodyWidth / 2 in DrawBody, DrawSpirit and FaceCentre alike, so
    /// a face overlay centred on FaceCentre lands where DrawBody would have painted the face
    /// itself.
    /// </summary>
    public const int BodyWidth = 600;
    public const int BodyHeight = 1200;
    /// <summary>
    /// Side of the square face picture, with the face centred at 120, 120. The mask is the widest
    /// part and reaches 0.84 of the head radius, about 76 px at radius 90, so a much larger head
    /// would push it against the edge.
    /// </summary>
    public const int FaceSize = 240;

    /// <summary>
    /// The position in this array is the expression number callers pass, so reordering changes
    /// which face a number gives. Eye, Brow and Mouth match the names by text, and a new name
    /// without cases there falls through to their default shapes.
    /// </summary>
    public static readonly string[] Expressions = ["neutral", "smile", "surprised", "sad", "angry", "shy"];

    /// <summary>Draws the whole body with an empty face; the canvas is in body-picture pixels.</summary>
    public static void DrawBody(SKCanvas c, CastMember m, Outfit o, Ink ink, bool withFace = false, int expression = 0)
    {
        // A spirit has no torso, hair, hat or outfit extras, so this style leaves before any of
        // the body measurements below are used.
        if (o.Style == "orb")
        {
            DrawSpirit(c, m, o, ink);
            if (withFace)
            {
                DrawFaceAt(c, m, expression, ink, BodyWidth / 2f, m.HeadY);
            }

            return;
        }

        var cx = BodyWidth / 2f;
        var r = m.HeadR;
        var hy = m.HeadY;
        // The landmarks hang from the head. At radius 90 the shoulder line is 121.5 px below the
        // head centre and the waist another 306 px below that, so moving HeadY moves the whole
        // figure while the bottom stays at the picture's edge.
        var shoulderY = hy + (1.35f * r);
        var sw = m.Shoulder;
        var waistY = shoulderY + (3.4f * r);
        // Long cuts end 20 px below the picture, which puts their bottom edge and its outline
        // outside the canvas, so the cloth seems to run on.
        var bottom = BodyHeight + 20f;

        // Behind everything: long hair, hood, the keeper's standing collar.
        BackHair(c, m, ink, cx, hy, r);
        // The collar stands behind the head and must be painted before the neck, torso and head,
        // which then cover its lower and middle parts and leave the two upper points showing.
        if (o.Style == "cloak")
        {
            using var collar = new SKPath();
            collar.MoveTo(cx - (1.25f * r), shoulderY + (0.2f * r));
            collar.LineTo(cx - (1.35f * r), hy - (0.3f * r));
            collar.QuadTo(cx, hy + (0.4f * r), cx + (1.35f * r), hy - (0.3f * r));
            collar.LineTo(cx + (1.25f * r), shoulderY + (0.2f * r));
            collar.Close();
            ink.Shape(c, collar, Ink.Dark(o.Main, 0.2f));
            // Only the upper edge is traced again, as an open path. Stroking the closed collar
            // would carry the trim down its sides too.
            using var collarTrim = new SKPath();
            collarTrim.MoveTo(cx - (1.35f * r), hy - (0.3f * r));
            collarTrim.QuadTo(cx, hy + (0.4f * r), cx + (1.35f * r), hy - (0.3f * r));
            ink.Stroke(c, collarTrim, o.Trim, 8);
        }

        // Sleeves behind the torso for the wide cuts, in front otherwise.
        var wideSleeves = o.Style is "robe" or "cloak";
        // Only the cloak takes this early call. A robe also has wide sleeves, but they are drawn
        // by the later call, over its torso. The two conditions are opposites, so each figure gets
        // one pair of sleeves.
        if (o.Style == "cloak")
        {
            Sleeves(c, o, ink, cx, shoulderY, waistY, sw, r, wide: true, m);
        }

        // Legs show under short cuts.
        if (o.Style is "jacket" or "apron")
        {
            // The legs start 0.2 r above the waist while the short torso ends 0.5 r below it. The
            // torso is painted afterwards and hides the tops, so no gap can open between them.
            using var legs = new SKPath();
            legs.AddRoundRect(new SKRect(cx - (0.95f * r), waistY - (0.2f * r), cx - (0.05f * r), bottom), 20, 20);
            legs.AddRoundRect(new SKRect(cx + (0.05f * r), waistY - (0.2f * r), cx + (0.95f * r), bottom), 20, 20);
            // Under an apron the leg colour comes from the hair colour, not the outfit; a jacket
            // darkens its own main colour.
            ink.Shape(c, legs, Ink.Dark(o.Style == "apron" ? m.Hair : o.Main, 0.45f));
        }

        // Neck.
        using (var neck = Ink.RoundRect(cx - (0.2f * r), hy + (0.55f * r), 0.4f * r, shoulderY - hy, 10))
        {
            // The neck runs from inside the head to 0.55 r below the shoulder line. Both ends are
            // covered by later shapes, so only the middle shows; it is slightly darker than the
            // face, which sets the chin off.
            ink.Shape(c, neck, Ink.Dark(m.Skin, 0.12f), rim: false);
        }

        // Torso.
        var torsoBottom = o.Style is "jacket" or "apron" ? waistY + (0.5f * r) : bottom;
        // Half the torso's width at its bottom edge. Short cuts taper from the shoulder: a
        // shoulder of 150 gives 138 for a jacket and 135 for an apron. Long cuts start from the
        // character's Hem: 180 gives 207 for a dress, 225 for a cloak and 180 for the rest.
        var hem = o.Style switch
        {
            "jacket" => sw * 0.92f,
            "apron" => sw * 0.9f,
            "dress" => m.Hem * 1.15f,
            "cloak" => m.Hem * 1.25f,
            _ => m.Hem,
        };
        using var torso = new SKPath();
        // The outline climbs from the lower left corner to just below the shoulder, rounds it
        // towards the neck, and comes down the right side with mirrored numbers. A change to one
        // side needs the same change on the other.
        torso.MoveTo(cx - hem, torsoBottom);
        torso.LineTo(cx - sw + (0.05f * r), shoulderY + (0.9f * r));
        torso.QuadTo(cx - sw, shoulderY + (0.05f * r), cx - (0.6f * r), shoulderY - (0.08f * r));
        torso.LineTo(cx + (0.6f * r), shoulderY - (0.08f * r));
        torso.QuadTo(cx + sw, shoulderY + (0.05f * r), cx + sw - (0.05f * r), shoulderY + (0.9f * r));
        torso.LineTo(cx + hem, torsoBottom);
        torso.Close();
        // For the doctor style the torso is the clothing worn under the coat, so it takes the
        // inner colour; the coat halves are laid over it in the main colour further down.
        var main = o.Style == "doctor" ? o.Inner : o.Main;
        ink.Shape(c, torso, main);

        // Front of the cut.
        switch (o.Style)
        {
            case "coat":
            case "jacket":
            case "cloak":
            {
                // The shirt is a triangle pointing down from the neckline. The lapels are painted
                // after it and overlap its slanted edges, so its own outline does not have to meet
                // them exactly.
                using var shirt = Ink.Poly(cx - (0.42f * r), shoulderY - (0.05f * r), cx + (0.42f * r), shoulderY - (0.05f * r), cx, shoulderY + (1.7f * r));
                ink.Shape(c, shirt, o.Inner, rim: false);
                using var lapelL = Ink.Poly(cx - (0.6f * r), shoulderY - (0.08f * r), cx - (0.05f * r), shoulderY + (1.75f * r), cx - (0.75f * r), shoulderY + (0.9f * r));
                using var lapelR = Ink.Poly(cx + (0.6f * r), shoulderY - (0.08f * r), cx + (0.05f * r), shoulderY + (1.75f * r), cx + (0.75f * r), shoulderY + (0.9f * r));
                ink.Shape(c, lapelL, Ink.Dark(main, 0.25f));
                ink.Shape(c, lapelR, Ink.Dark(main, 0.25f));
                // The front seam starts at the height where the lapels end and follows
                // torsoBottom, so it is short on a jacket and runs out of the picture on a coat or
                // cloak.
                ink.Line(c, cx, shoulderY + (1.75f * r), cx, torsoBottom, Ink.Dark(main, 0.45f), 4);
                // A cloak gets the two trim lines without asking; a coat or jacket needs the trim
                // extra. They spread from 0.05 r to 0.1 r either side of the seam and leave it
                // visible between them.
                if (o.Has("trim") || o.Style == "cloak")
                {
                    ink.Line(c, cx - (0.05f * r), shoulderY + (1.75f * r), cx - (0.1f * r), torsoBottom, o.Trim, 9);
                    ink.Line(c, cx + (0.05f * r), shoulderY + (1.75f * r), cx + (0.1f * r), torsoBottom, o.Trim, 9);
                }

                break;
            }

            case "apron":
            {
                using var apron = new SKPath();
                // The apron hangs 0.9 r below the short torso and so covers the upper legs, which
                // were painted earlier.
                apron.AddRoundRect(new SKRect(cx - (1.05f * r), shoulderY + (0.5f * r), cx + (1.05f * r), torsoBottom + (0.9f * r)), 18, 18);
                ink.Shape(c, apron, o.Trim);
                ink.Line(c, cx - (0.8f * r), shoulderY + (0.55f * r), cx - (0.45f * r), shoulderY - (0.05f * r), Ink.Dark(o.Trim, 0.2f), 10);
                ink.Line(c, cx + (0.8f * r), shoulderY + (0.55f * r), cx + (0.45f * r), shoulderY - (0.05f * r), Ink.Dark(o.Trim, 0.2f), 10);
                using var pocket = Ink.RoundRect(cx - (0.55f * r), waistY - (0.4f * r), 1.1f * r, 0.7f * r, 12);
                ink.Shape(c, pocket, Ink.Dark(o.Trim, 0.15f), rim: false);
                // Both tools start above the pocket's upper edge, at 0.4 r over the waist, and end
                // 0.2 r below that edge. They are drawn after the pocket and so lie over it.
                ink.Line(c, cx - (0.25f * r), waistY - (0.6f * r), cx - (0.2f * r), waistY - (0.2f * r), ink.Palette["steel"], 8);
                ink.Line(c, cx + (0.15f * r), waistY - (0.7f * r), cx + (0.25f * r), waistY - (0.2f * r), ink.Palette["brass"], 8);
                break;
            }

            case "doctor":
            {
                // Each coat half has its inner edge at 0.3 r from the middle on the chest and 0.45
                // r at the bottom. The gap between the halves is what shows the inner torso, and
                // the outer edge goes 0.1 r past the hem to cover the torso's side.
                using var coatL = new SKPath();
                coatL.MoveTo(cx - (0.55f * r), shoulderY - (0.08f * r));
                coatL.QuadTo(cx - sw, shoulderY, cx - sw + (0.05f * r), shoulderY + (0.9f * r));
                coatL.LineTo(cx - hem - (0.1f * r), bottom);
                coatL.LineTo(cx - (0.45f * r), bottom);
                coatL.LineTo(cx - (0.3f * r), shoulderY + (1.6f * r));
                coatL.Close();
                using var coatR = new SKPath();
                coatR.MoveTo(cx + (0.55f * r), shoulderY - (0.08f * r));
                coatR.QuadTo(cx + sw, shoulderY, cx + sw - (0.05f * r), shoulderY + (0.9f * r));
                coatR.LineTo(cx + hem + (0.1f * r), bottom);
                coatR.LineTo(cx + (0.45f * r), bottom);
                coatR.LineTo(cx + (0.3f * r), shoulderY + (1.6f * r));
                coatR.Close();
                ink.Shape(c, coatL, o.Main);
                ink.Shape(c, coatR, o.Main);
                // The pocket is only stroked, so the coat colour shows inside it.
                using var pocket = Ink.RoundRect(cx + (0.6f * r), shoulderY + (1.2f * r), 0.45f * r, 0.35f * r, 6);
                ink.Stroke(c, pocket, Ink.Dark(o.Main, 0.3f), 3);
                break;
            }

            case "robe":
            case "dress":
            {
                // This side of the collar is a filled band that crosses the middle and ends at the
                // waist, where the sash drawn later hides its cut end. The other side is a
                // two-point open line with no area, so it has to be stroked.
                using var wrapL = new SKPath();
                wrapL.MoveTo(cx - (0.45f * r), shoulderY - (0.08f * r));
                wrapL.LineTo(cx + (0.35f * r), waistY);
                wrapL.LineTo(cx + (0.15f * r), waistY);
                wrapL.LineTo(cx - (0.6f * r), shoulderY + (0.1f * r));
                wrapL.Close();
                ink.Shape(c, wrapL, o.Inner, rim: false);
                using var wrapR = new SKPath();
                wrapR.MoveTo(cx + (0.45f * r), shoulderY - (0.08f * r));
                wrapR.LineTo(cx - (0.1f * r), shoulderY + (1.2f * r));
                ink.Stroke(c, wrapR, o.Inner, 14);
                if (o.Style == "robe")
                {
                    // Floral spots: festival cloth.
                    var rng = new Rng("robe" + m.Code);
                    // The generator is seeded from the character's code alone, so the robes of one
                    // character share a seed. Each flower takes its x and then its y from the same
                    // sequence; another draw in between would shift the flowers after it.
                    for (var i = 0; i < 14; i++)
                    {
                        var fx = cx + rng.Range(-hem * 0.9f, hem * 0.9f);
                        var fy = rng.Range(waistY + (0.6f * r), BodyHeight - 20);
                        Flower(c, ink, fx, fy, 0.18f * r, o.Trim);
                    }
                }

                break;
            }
        }

        // Robes and dresses get a sash without listing it. It spans 0.35 r above the waist to 0.25
        // r below and is painted over the front details, whose ends at the waist it covers.
        if (o.Has("sash") || o.Style is "robe" or "dress")
        {
            using var sash = Ink.RoundRect(cx - sw + (0.1f * r), waistY - (0.35f * r), 2 * (sw - (0.1f * r)), 0.6f * r, 8);
            ink.Shape(c, sash, o.Trim);
            using var knot = Ink.Ellipse(cx + (0.5f * r), waistY - (0.05f * r), 0.25f * r, 0.2f * r);
            ink.Shape(c, knot, Ink.Dark(o.Trim, 0.15f));
            using var tails = Ink.Poly(cx + (0.45f * r), waistY, cx + (0.3f * r), waistY + (1.2f * r), cx + (0.65f * r), waistY + (1.1f * r));
            ink.Shape(c, tails, Ink.Dark(o.Trim, 0.1f));
        }

        if (o.Has("buttons"))
        {
            // Up to four rows of paired buttons, 0.7 r apart, stopping 10 px short of the torso's
            // end. On a jacket at radius 90 the limit is 341 px below the shoulder; the rows fall
            // at 189, 252, 315 and 378, so the fourth is dropped.
            for (var i = 0; i < 4; i++)
            {
                var by = shoulderY + (2.1f * r) + (i * 0.7f * r);
                if (by > torsoBottom - 10)
                {
                    break;
                }

                foreach (var side in new[] { -1, 1 })
                {
                    using var button = Ink.Ellipse(cx + (side * 0.4f * r), by, 0.09f * r, 0.09f * r);
                    ink.Shape(c, button, o.Trim, rim: false);
                }
            }
        }

        if (o.Has("scarf"))
        {
            // The wrap begins 0.05 r below the chin, and the tail begins at the shoulder line,
            // inside the wrap. The tail is painted second and in a darker tone, so the two read as
            // separate layers.
            using var scarf = Ink.RoundRect(cx - (0.75f * r), shoulderY - (0.3f * r), 1.5f * r, 0.45f * r, 20);
            ink.Shape(c, scarf, o.Trim);
            using var tail = Ink.RoundRect(cx + (0.2f * r), shoulderY, 0.35f * r, 1.6f * r, 12);
            ink.Shape(c, tail, Ink.Dark(o.Trim, 0.12f));
        }

        if (o.Has("tie"))
        {
            using var tie = Ink.Poly(cx - (0.12f * r), shoulderY + (0.1f * r), cx + (0.12f * r), shoulderY + (0.1f * r), cx + (0.16f * r), shoulderY + (1.2f * r), cx, shoulderY + (1.4f * r), cx - (0.16f * r), shoulderY + (1.2f * r));
            ink.Shape(c, tie, o.Trim);
        }

        if (o.Has("badge"))
        {
            using var badge = Ink.Ellipse(cx + (0.95f * r), shoulderY + (0.8f * r), 0.16f * r, 0.16f * r);
            ink.Shape(c, badge, ink.Palette["brass"]);
        }

        if (o.Has("stethoscope"))
        {
            using var tube = new SKPath();
            tube.MoveTo(cx - (0.45f * r), shoulderY);
            tube.QuadTo(cx - (0.5f * r), shoulderY + (1.4f * r), cx, shoulderY + (1.6f * r));
            tube.QuadTo(cx + (0.5f * r), shoulderY + (1.4f * r), cx + (0.45f * r), shoulderY);
            // The same path is stroked twice, 10 px in the outline colour and then 5 px in steel,
            // which leaves a dark edge of 2.5 px on each side. The bell comes last and covers the
            // lowest point of the loop.
            ink.Stroke(c, tube, ink.OutlineColor, 10);
            ink.Stroke(c, tube, ink.Palette["steel"], 5);
            using var bell = Ink.Ellipse(cx, shoulderY + (1.65f * r), 0.14f * r, 0.14f * r);
            ink.Shape(c, bell, ink.Palette["steel"]);
        }

        if (o.Has("satchel"))
        {
            // The strap crosses from the left shoulder to the right side of the waist, and the bag
            // is drawn over its lower end.
            ink.Line(c, cx - sw + (0.2f * r), shoulderY, cx + (0.9f * r), waistY, Ink.Dark(o.Trim, 0.3f), 14);
            using var bag = Ink.RoundRect(cx + (0.6f * r), waistY - (0.2f * r), 0.9f * r, 0.75f * r, 10);
            ink.Shape(c, bag, o.Trim);
        }

        if (o.Has("flower"))
        {
            Flower(c, ink, cx - (0.85f * r), shoulderY + (0.75f * r), 0.28f * r, ink.Palette["lantern_red"]);
        }

        if (o.Style != "cloak")
        {
            // Sleeves come after the clothing and its extras so that a hand laid on the chest
            // rests on top of them.
            Sleeves(c, o, ink, cx, shoulderY, waistY, sw, r, wide: wideSleeves, m);
        }

        if (o.Has("lantern"))
        {
            // The lantern hangs 0.05 r outside the wrist of a hanging arm, and its handle passes
            // over the hand. The glow is capped so that it ends 4 px before the right edge: with
            // shoulder 150 and radius 90, x is 463.5 and the radius becomes 132.5 where 2.6 r
            // would give 234.
            var lx = cx + sw + (0.15f * r);
            var ly = waistY + (1.4f * r);
            ink.Line(c, lx, waistY + (0.55f * r), lx, ly - (0.55f * r), ink.OutlineColor, 4);
            Ink.Glow(c, lx, ly, MathF.Min(2.6f * r, BodyWidth - lx - 4f), ink.Palette["lantern"], 0.35f);
            ScenePainter.Lantern(c, ink, null, lx, ly, 0.45f * r, ink.Palette["amber"]);
        }

        // Head.
        using (var ears = new SKPath())
        {
            // Each ear spans 0.7 r to 0.98 r from the middle while the head is about 0.85 r wide
            // there, so the head painted next covers the inner half.
            ears.AddOval(new SKRect(cx - (0.98f * r), hy - (0.05f * r), cx - (0.7f * r), hy + (0.35f * r)));
            ears.AddOval(new SKRect(cx + (0.7f * r), hy - (0.05f * r), cx + (0.98f * r), hy + (0.35f * r)));
            ink.Shape(c, ears, m.Skin, rim: false);
        }

        using (var head = HeadPath(cx, hy, r))
        {
            // The head needs its own gradient, so fill, rim and outline are separate calls here in
            // place of ink.Shape. From the middle of the head down the gradient is plain skin
            // colour, which is what lets the flat lids and mouth patch of the animation frames
            // blend in.
            using var fill = Ink.Vertical(head.Bounds, [Ink.Light(m.Skin, 0.12f), m.Skin, m.Skin], [0f, 0.5f, 1f]);
            c.DrawPath(head, fill);
            ink.Rim(c, head, ink.RimColor, 0.35f);
            ink.Outline(c, head);
        }

        // Hair goes over the head, the hat over the hair and the face over both. The face overlays
        // also land on a finished body picture, so painting the face last gives the same layering
        // in both cases.
        FrontHair(c, m, ink, cx, hy, r, o);
        Hat(c, m, ink, cx, hy, r);
        if (withFace)
        {
            DrawFaceAt(c, m, expression, ink, cx, hy);
        }
    }

    /// <summary>
    /// Four curves run clockwise from the crown, symmetrical about cx: crown at hy - r, chin at hy
    /// + r, widest near 0.85 r just below the middle. The caller owns the returned path and must
    /// dispose of it.
    /// </summary>
    private static SKPath HeadPath(float cx, float hy, float r)
    {
        var p = new SKPath();
        p.MoveTo(cx, hy - r);
        p.CubicTo(cx + (0.62f * r), hy - r, cx + (0.86f * r), hy - (0.5f * r), cx + (0.85f * r), hy + (0.05f * r));
        p.CubicTo(cx + (0.84f * r), hy + (0.55f * r), cx + (0.45f * r), hy + (0.95f * r), cx, hy + r);
        p.CubicTo(cx - (0.45f * r), hy + (0.95f * r), cx - (0.84f * r), hy + (0.55f * r), cx - (0.85f * r), hy + (0.05f * r));
        p.CubicTo(cx - (0.86f * r), hy - (0.5f * r), cx - (0.62f * r), hy - r, cx, hy - r);
        p.Close();
        return p;
    }

    private static void Sleeves(SKCanvas c, Outfit o, Ink ink, float cx, float shoulderY, float waistY, float sw, float r, bool wide, CastMember m)
    {
        // The doctor's sleeves belong to the coat and use the main colour as it is. Elsewhere they
        // are a little darker than the torso, so that an arm lying against it stays readable.
        var color = o.Style == "doctor" ? o.Main : Ink.Dark(o.Main, 0.08f);
        // side is -1 on the left of the picture and 1 on the right. Every horizontal offset is
        // multiplied by it, so one set of numbers gives both arms.
        foreach (var side in new[] { -1f, 1f })
        {
            using var sleeve = new SKPath();
            // sx is the shoulder end of the sleeve; ex and ey are the wrist, 0.1 r outside the
            // shoulder width and 0.5 r below the waist. The sleeve, its trim and the hand are all
            // placed from these.
            var sx = cx + (side * (sw - (0.25f * r)));
            var ex = cx + (side * (sw + (0.1f * r)));
            var ey = waistY + (0.5f * r);

            // A bent arm (the right-hand one in the picture): a hand laid on the chest or raised in a wave.
            if (side > 0 && o.Pose is "chest" or "wave" && !(o.Pose == "wave" && wide))
            {
                // BentArm paints its own trim and hand, so the rest of this pass is skipped. A
                // wide sleeve bends only for chest: with the wave pose it fails the test above and
                // hangs like the other arm.
                BentArm(c, o, ink, color, cx, shoulderY, waistY, sw, r, m, wide);
                continue;
            }

            if (wide)
            {
                // The wide cut opens to 1.3 r at the wrist and hangs below it, against 0.58 r for
                // the narrow cut in the other branch.
                sleeve.MoveTo(sx - (side * 0.3f * r), shoulderY);
                sleeve.QuadTo(cx + (side * (sw + (0.3f * r))), shoulderY, ex + (side * 0.5f * r), ey + (0.4f * r));
                sleeve.LineTo(ex - (side * 0.8f * r), ey + (0.55f * r));
                sleeve.QuadTo(sx - (side * 0.4f * r), shoulderY + (2f * r), sx - (side * 0.6f * r), shoulderY + (0.6f * r));
                sleeve.Close();
            }
            else
            {
                sleeve.MoveTo(sx - (side * 0.35f * r), shoulderY + (0.1f * r));
                sleeve.QuadTo(cx + (side * (sw + (0.2f * r))), shoulderY - (0.05f * r), ex + (side * 0.28f * r), ey);
                sleeve.LineTo(ex - (side * 0.3f * r), ey + (0.1f * r));
                sleeve.QuadTo(sx - (side * 0.1f * r), shoulderY + (1.8f * r), sx - (side * 0.35f * r), shoulderY + (0.9f * r));
                sleeve.Close();
            }

            ink.Shape(c, sleeve, color);
            if (o.Has("trim") || o.Style == "cloak")
            {
                // The line joins the two wrist corners of the narrow sleeve, so it must change
                // together with the points in the branch above.
                ink.Line(c, ex - (side * 0.3f * r), ey + (0.1f * r), ex + (side * 0.28f * r), ey, o.Trim, 8);
            }

            using var hand = Ink.Ellipse(ex, ey + (0.32f * r), 0.24f * r, 0.27f * r);
            ink.Shape(c, hand, m.Skin, rim: false);
        }
    }

    /// <summary>
    /// Draws the arm as one thick line from shoulder over elbow to hand, with round joins standing
    /// in for the elbow. It serves the right side only, since its offsets are added to cx without a
    /// side factor.
    /// </summary>
    private static void BentArm(SKCanvas c, Outfit o, Ink ink, SKColor color, float cx, float shoulderY, float waistY, float sw, float r, CastMember m, bool wide)
    {
        var shoulder = new SKPoint(cx + sw - (0.45f * r), shoulderY + (0.35f * r));
        var elbow = new SKPoint(cx + sw + (0.05f * r), shoulderY + (1.9f * r));
        // The caller passes chest or wave only, so the second point is the wave: the hand ends 0.4
        // r above the shoulder line and well outside it. The chest hand ends 0.35 r right of the
        // middle.
        var hand = o.Pose == "chest"
            ? new SKPoint(cx + (0.35f * r), shoulderY + (1.3f * r))
            : new SKPoint(cx + sw + (0.55f * r), shoulderY - (0.4f * r));
        var width = (wide ? 0.85f : 0.56f) * r;
        using var arm = new SKPath();
        arm.MoveTo(shoulder);
        arm.LineTo(elbow);
        arm.LineTo(hand);
        // The wider dark stroke goes first and the sleeve colour covers all but OutlineWidth on
        // each side. The arm is an open line, so this takes the place of outlining a filled shape.
        using (var outline = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width + (2 * ink.OutlineWidth), Color = ink.OutlineColor, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round })
        {
            c.DrawPath(arm, outline);
        }

        using (var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, Color = color, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round })
        {
            c.DrawPath(arm, fill);
        }

        // Light along the upper edge of the sleeve, as on every other shape.
        using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width * 0.18f, Color = Ink.Alpha(ink.RimColor, 0.45f), StrokeCap = SKStrokeCap.Round })
        {
            // The light follows the upper arm only, shifted right by about 0.3 of the width. The
            // sleeve's edge is at 0.5, so the 0.18 wide line stays inside it.
            using var edge = new SKPath();
            edge.MoveTo(shoulder.X + (width * 0.3f), shoulder.Y);
            edge.LineTo(elbow.X + (width * 0.32f), elbow.Y);
            c.DrawPath(edge, rim);
        }

        if (o.Has("trim") || o.Style == "cloak")
        {
            // dir over len is the unit direction from elbow to hand. The cuff sits 0.25 r back
            // along it, and swapping the components with one sign changed gives the perpendicular
            // along which the trim spans the sleeve. Both poses put the hand at least 0.6 r above
            // the elbow, so len is not zero for a positive radius.
            var dir = new SKPoint(hand.X - elbow.X, hand.Y - elbow.Y);
            var len = MathF.Sqrt((dir.X * dir.X) + (dir.Y * dir.Y));
            var cuff = new SKPoint(hand.X - (dir.X / len * 0.25f * r), hand.Y - (dir.Y / len * 0.25f * r));
            ink.Line(c, cuff.X - (dir.Y / len * width * 0.5f), cuff.Y + (dir.X / len * width * 0.5f), cuff.X + (dir.Y / len * width * 0.5f), cuff.Y - (dir.X / len * width * 0.5f), o.Trim, 8);
        }

        using var palm = Ink.Ellipse(hand.X, hand.Y, 0.25f * r, 0.27f * r);
        ink.Shape(c, palm, m.Skin, rim: false);
    }

    private static void Flower(SKCanvas c, Ink ink, float x, float y, float s, SKColor color)
    {
        // Five circles of radius 0.45 s sit 0.55 s from the centre, so the flower reaches exactly
        // s; the first petal points straight up. They overlap, and being one path they are filled
        // once, so the translucent colour does not darken where they meet.
        using var petals = new SKPath();
        for (var k = 0; k < 5; k++)
        {
            var a = (k * MathF.PI * 2 / 5) - (MathF.PI / 2);
            petals.AddCircle(x + (MathF.Cos(a) * s * 0.55f), y + (MathF.Sin(a) * s * 0.55f), s * 0.45f);
        }

        using var fill = Ink.Solid(Ink.Alpha(color, 0.9f));
        c.DrawPath(petals, fill);
        using var heart = Ink.Solid(ink.Palette["cream"]);
        c.DrawCircle(x, y, s * 0.25f, heart);
    }

    /// <summary>
    /// The part of the hair or hood that lies behind the figure. It has to be called before the
    /// body is painted; styles without a case, such as short and messy, have nothing at the back.
    /// </summary>
    private static void BackHair(SKCanvas c, CastMember m, Ink ink, float cx, float hy, float r)
    {
        switch (m.HairStyle)
        {
            case "bob":
            {
                using var back = new SKPath();
                back.MoveTo(cx - (1.05f * r), hy + (0.85f * r));
                back.CubicTo(cx - (1.25f * r), hy - (0.4f * r), cx - (0.8f * r), hy - (1.2f * r), cx, hy - (1.18f * r));
                back.CubicTo(cx + (0.8f * r), hy - (1.2f * r), cx + (1.25f * r), hy - (0.4f * r), cx + (1.05f * r), hy + (0.85f * r));
                back.QuadTo(cx, hy + (1.05f * r), cx - (1.05f * r), hy + (0.85f * r));
                back.Close();
                ink.Shape(c, back, m.Hair);
                break;
            }

            case "neat_long":
            {
                // The hair falls to 1.6 r below the head centre, past the shoulder line at 1.35 r,
                // so the torso covers its ends and it seems to drop behind the shoulders. The
                // darker tone separates it from the front hair.
                using var back = new SKPath();
                back.MoveTo(cx - (0.95f * r), hy + (1.6f * r));
                back.CubicTo(cx - (1.2f * r), hy - (0.5f * r), cx - (0.7f * r), hy - (1.15f * r), cx, hy - (1.12f * r));
                back.CubicTo(cx + (0.7f * r), hy - (1.15f * r), cx + (1.2f * r), hy - (0.5f * r), cx + (0.95f * r), hy + (1.6f * r));
                back.LineTo(cx + (0.4f * r), hy + (1.3f * r));
                back.LineTo(cx - (0.4f * r), hy + (1.3f * r));
                back.Close();
                ink.Shape(c, back, Ink.Dark(m.Hair, 0.15f));
                break;
            }

            case "tousled":
            {
                using var back = new SKPath();
                // Corner radii of 0.9 r on a box 1.96 r wide and 1.85 r high leave almost no
                // straight edge, so the shape is close to an oval.
                back.AddRoundRect(new SKRect(cx - (0.98f * r), hy - (1.1f * r), cx + (0.98f * r), hy + (0.75f * r)), 0.9f * r, 0.9f * r);
                ink.Shape(c, back, Ink.Dark(m.Hair, 0.1f));
                break;
            }

            case "hood":
            {
                using var hood = new SKPath();
                hood.MoveTo(cx - (1.35f * r), hy + (1.45f * r));
                hood.CubicTo(cx - (1.5f * r), hy - (0.6f * r), cx - (0.9f * r), hy - (1.55f * r), cx, hy - (1.5f * r));
                hood.CubicTo(cx + (0.9f * r), hy - (1.55f * r), cx + (1.5f * r), hy - (0.6f * r), cx + (1.35f * r), hy + (1.45f * r));
                hood.Close();
                ink.Shape(c, hood, ink.Palette["keeper_black"]);
                // The gold line is an open arc drawn inside the hood's edge. It is left unclosed
                // so that no stroke runs across the bottom.
                using var trim = new SKPath();
                trim.MoveTo(cx - (1.2f * r), hy + (1.2f * r));
                trim.CubicTo(cx - (1.32f * r), hy - (0.5f * r), cx - (0.8f * r), hy - (1.35f * r), cx, hy - (1.32f * r));
                trim.CubicTo(cx + (0.8f * r), hy - (1.35f * r), cx + (1.32f * r), hy - (0.5f * r), cx + (1.2f * r), hy + (1.2f * r));
                ink.Stroke(c, trim, ink.Palette["gold"], 7);
                break;
            }
        }
    }

    /// <summary>
    /// The hair that lies over the head, called after the head is painted. Each style traces the
    /// top of the skull from left to right and returns along the fringe. The outfit is needed only
    /// for goggles, which belong to the messy style.
    /// </summary>
    private static void FrontHair(SKCanvas c, CastMember m, Ink ink, float cx, float hy, float r, Outfit o)
    {
        switch (m.HairStyle)
        {
            case "short":
            {
                using var top = new SKPath();
                top.MoveTo(cx - (0.9f * r), hy + (0.1f * r));
                top.CubicTo(cx - (1.0f * r), hy - (0.9f * r), cx - (0.4f * r), hy - (1.12f * r), cx + (0.1f * r), hy - (1.08f * r));
                top.CubicTo(cx + (0.7f * r), hy - (1.05f * r), cx + (1.0f * r), hy - (0.6f * r), cx + (0.9f * r), hy + (0.1f * r));
                top.LineTo(cx + (0.78f * r), hy - (0.3f * r));
                top.LineTo(cx + (0.5f * r), hy - (0.42f * r));
                top.LineTo(cx + (0.3f * r), hy - (0.3f * r));
                top.LineTo(cx + (0.05f * r), hy - (0.45f * r));
                top.LineTo(cx - (0.25f * r), hy - (0.32f * r));
                top.LineTo(cx - (0.5f * r), hy - (0.45f * r));
                top.LineTo(cx - (0.78f * r), hy - (0.25f * r));
                top.Close();
                ink.Shape(c, top, m.Hair);
                break;
            }

            case "messy":
            {
                using var top = new SKPath();
                var spikes = 11;
                top.MoveTo(cx - (0.92f * r), hy + (0.15f * r));
                // Twelve points cover the half circle from left over the top to right, about 16.4
                // degrees apart. Even ones reach 1.3 r and odd ones 1.02 r, giving spikes and
                // valleys. As 11 is odd, the left end is a spike and the right end a valley, so
                // the hair is not symmetrical.
                for (var i = 0; i <= spikes; i++)
                {
                    var a = MathF.PI + (MathF.PI * i / spikes);
                    var rr = (i % 2 == 0 ? 1.3f : 1.02f) * r;
                    top.LineTo(cx + (MathF.Cos(a) * rr), hy - (0.1f * r) + (MathF.Sin(a) * rr * 0.95f));
                }

                top.LineTo(cx + (0.92f * r), hy + (0.15f * r));
                top.LineTo(cx + (0.7f * r), hy - (0.28f * r));
                top.LineTo(cx + (0.45f * r), hy - (0.2f * r));
                top.LineTo(cx + (0.3f * r), hy - (0.42f * r));
                top.LineTo(cx + (0.05f * r), hy - (0.22f * r));
                top.LineTo(cx - (0.2f * r), hy - (0.45f * r));
                top.LineTo(cx - (0.45f * r), hy - (0.2f * r));
                top.LineTo(cx - (0.7f * r), hy - (0.35f * r));
                top.Close();
                ink.Shape(c, top, m.Hair);
                if (o.Has("goggles"))
                {
                    using var band = new SKPath();
                    band.MoveTo(cx - (0.95f * r), hy - (0.55f * r));
                    band.QuadTo(cx, hy - (0.95f * r), cx + (0.95f * r), hy - (0.55f * r));
                    // Two strokes of 16 and 10 px leave a 3 px dark border on the strap. The
                    // lenses are painted over its highest part.
                    ink.Stroke(c, band, ink.OutlineColor, 16);
                    ink.Stroke(c, band, Ink.Dark(ink.Palette["wood"], 0.1f), 10);
                    foreach (var side in new[] { -1f, 1f })
                    {
                        using var lens = Ink.Ellipse(cx + (side * 0.32f * r), hy - (0.78f * r), 0.22f * r, 0.18f * r);
                        ink.Shape(c, lens, ink.Palette["teal"]);
                        using var glint = Ink.Solid(Ink.Alpha(ink.Palette["cream"], 0.8f));
                        c.DrawCircle(cx + (side * 0.32f * r) + (0.06f * r), hy - (0.83f * r), 0.05f * r, glint);
                    }
                }

                break;
            }

            case "neat_long":
            {
                using var top = new SKPath();
                top.MoveTo(cx - (0.9f * r), hy + (0.3f * r));
                top.CubicTo(cx - (1.0f * r), hy - (0.9f * r), cx - (0.3f * r), hy - (1.15f * r), cx + (0.2f * r), hy - (1.08f * r));
                top.CubicTo(cx + (0.8f * r), hy - (1.0f * r), cx + (1.0f * r), hy - (0.5f * r), cx + (0.9f * r), hy + (0.5f * r));
                top.QuadTo(cx + (0.55f * r), hy - (0.2f * r), cx + (0.2f * r), hy - (0.55f * r));
                top.QuadTo(cx - (0.4f * r), hy - (0.3f * r), cx - (0.9f * r), hy + (0.3f * r));
                top.Close();
                ink.Shape(c, top, m.Hair);
                {
                    // The tied tail reaches 2.6 r below the head centre, well past the shoulder
                    // line. It is drawn with the front hair and therefore lies over the clothes.
                    // The tie is last, to cover the place where the tail begins.
                    using var tail = new SKPath();
                    tail.MoveTo(cx + (0.75f * r), hy + (0.6f * r));
                    tail.QuadTo(cx + (1.05f * r), hy + (1.5f * r), cx + (0.7f * r), hy + (2.6f * r));
                    tail.QuadTo(cx + (0.55f * r), hy + (1.6f * r), cx + (0.55f * r), hy + (0.75f * r));
                    tail.Close();
                    ink.Shape(c, tail, m.Hair);
                    using var tie = Ink.Ellipse(cx + (0.72f * r), hy + (0.85f * r), 0.13f * r, 0.1f * r);
                    ink.Shape(c, tie, m.Accent, rim: false);
                }

                break;
            }

            case "bob":
            {
                // The fringe is a straight edge at 0.25 r above the head centre, while the sides
                // run down to 0.5 r below it and join the back hair drawn earlier.
                using var bangs = new SKPath();
                bangs.MoveTo(cx - (0.92f * r), hy + (0.5f * r));
                bangs.CubicTo(cx - (1.0f * r), hy - (0.9f * r), cx - (0.4f * r), hy - (1.1f * r), cx, hy - (1.1f * r));
                bangs.CubicTo(cx + (0.4f * r), hy - (1.1f * r), cx + (1.0f * r), hy - (0.9f * r), cx + (0.92f * r), hy + (0.5f * r));
                bangs.LineTo(cx + (0.8f * r), hy - (0.25f * r));
                bangs.LineTo(cx - (0.8f * r), hy - (0.25f * r));
                bangs.Close();
                ink.Shape(c, bangs, m.Hair);
                using var clip = Ink.RoundRect(cx + (0.45f * r), hy - (0.55f * r), 0.3f * r, 0.1f * r, 4);
                ink.Shape(c, clip, m.Accent, rim: false);
                break;
            }

            case "tousled":
            {
                using var top = new SKPath();
                top.MoveTo(cx - (0.92f * r), hy + (0.35f * r));
                top.CubicTo(cx - (1.05f * r), hy - (0.95f * r), cx - (0.3f * r), hy - (1.2f * r), cx + (0.25f * r), hy - (1.1f * r));
                top.CubicTo(cx + (0.85f * r), hy - (1.0f * r), cx + (1.05f * r), hy - (0.4f * r), cx + (0.92f * r), hy + (0.35f * r));
                top.LineTo(cx + (0.75f * r), hy - (0.15f * r));
                // The two curves meet left of the middle at 0.55 r above the centre, which makes
                // an off-centre parting.
                top.QuadTo(cx + (0.2f * r), hy - (0.2f * r), cx - (0.35f * r), hy - (0.55f * r));
                top.QuadTo(cx - (0.55f * r), hy - (0.15f * r), cx - (0.8f * r), hy - (0.05f * r));
                top.Close();
                ink.Shape(c, top, m.Hair);
                break;
            }

            case "hood":
            {
                using var fringe = new SKPath();
                fringe.MoveTo(cx - (0.85f * r), hy - (0.1f * r));
                fringe.CubicTo(cx - (0.9f * r), hy - (1.0f * r), cx + (0.9f * r), hy - (1.0f * r), cx + (0.85f * r), hy - (0.1f * r));
                fringe.LineTo(cx + (0.6f * r), hy - (0.45f * r));
                fringe.LineTo(cx + (0.2f * r), hy - (0.35f * r));
                fringe.LineTo(cx - (0.2f * r), hy - (0.5f * r));
                fringe.LineTo(cx - (0.6f * r), hy - (0.35f * r));
                fringe.Close();
                ink.Shape(c, fringe, m.Hair);
                // The front of the hood is a band: the path goes over the outer edge and comes
                // back along the inner one, so the face stays uncovered. It is painted after the
                // fringe and overlaps its upper edge.
                using var hoodFront = new SKPath();
                hoodFront.MoveTo(cx - (1.1f * r), hy + (0.9f * r));
                hoodFront.CubicTo(cx - (1.2f * r), hy - (0.8f * r), cx - (0.7f * r), hy - (1.3f * r), cx, hy - (1.28f * r));
                hoodFront.CubicTo(cx + (0.7f * r), hy - (1.3f * r), cx + (1.2f * r), hy - (0.8f * r), cx + (1.1f * r), hy + (0.9f * r));
                hoodFront.LineTo(cx + (0.92f * r), hy + (0.9f * r));
                hoodFront.CubicTo(cx + (1.0f * r), hy - (0.7f * r), cx + (0.6f * r), hy - (1.12f * r), cx, hy - (1.12f * r));
                hoodFront.CubicTo(cx - (0.6f * r), hy - (1.12f * r), cx - (1.0f * r), hy - (0.7f * r), cx - (0.92f * r), hy + (0.9f * r));
                hoodFront.Close();
                ink.Shape(c, hoodFront, ink.Palette["keeper_black"]);
                break;
            }
        }
    }

    private static void Hat(SKCanvas c, CastMember m, Ink ink, float cx, float hy, float r)
    {
        // Only cap draws anything. Read does not check this name against a list, so none and an
        // unknown name alike leave the head bare.
        if (m.Hat != "cap")
        {
            return;
        }

        using var crown = new SKPath();
        crown.MoveTo(cx - (0.95f * r), hy - (0.55f * r));
        crown.CubicTo(cx - (1.15f * r), hy - (1.35f * r), cx + (1.15f * r), hy - (1.45f * r), cx + (1.0f * r), hy - (0.55f * r));
        crown.Close();
        ink.Shape(c, crown, ink.Palette["navy"]);
        // The band overlaps the straight lower edge of the crown and hides its outline.
        using var band = Ink.RoundRect(cx - (0.97f * r), hy - (0.72f * r), 1.97f * r, 0.2f * r, 6);
        ink.Shape(c, band, Ink.Dark(ink.Palette["navy"], 0.4f), rim: false);
        using var brim = new SKPath();
        // The brim is a crescent between two curves with the same ends. At the middle the lower
        // one reaches 0.36 r above the head centre and the upper one 0.47 r, so it is 0.11 r thick
        // there and narrows to points.
        brim.MoveTo(cx - (0.9f * r), hy - (0.52f * r));
        brim.QuadTo(cx, hy - (0.2f * r), cx + (0.95f * r), hy - (0.52f * r));
        brim.QuadTo(cx, hy - (0.42f * r), cx - (0.9f * r), hy - (0.52f * r));
        brim.Close();
        ink.Shape(c, brim, ink.Palette["ink"], rim: false);
        using var badge = Ink.Ellipse(cx, hy - (0.9f * r), 0.17f * r, 0.13f * r);
        ink.Shape(c, badge, ink.Palette["brass"]);
    }

    private static void DrawSpirit(SKCanvas c, CastMember m, Outfit o, Ink ink)
    {
        var cx = BodyWidth / 2f;
        var y = m.HeadY;
        // The spirit is 1.35 times the head radius, while its face is still measured from HeadR.
        // At radius 90 this r is 121.5; the glow would be 388.8 px wide but is held to 296 when
        // HeadY is at least 300.
        var r = m.HeadR * 1.35f;
        // The glow fades out inside the figure's picture: one reaching past its edges is cut there and shows on stage as a lit rectangle.
        Ink.Glow(c, cx, y, MathF.Min(r * 3.2f, MathF.Min(cx, y) - 4f), o.Main, 0.55f);
        // The flame's flat base lies inside the orb, which is painted next and hides it.
        using var flame = new SKPath();
        flame.MoveTo(cx - (0.45f * r), y - (0.75f * r));
        flame.QuadTo(cx - (0.4f * r), y - (1.4f * r), cx + (0.1f * r), y - (1.75f * r));
        flame.QuadTo(cx, y - (1.35f * r), cx + (0.35f * r), y - (1.3f * r));
        flame.QuadTo(cx + (0.5f * r), y - (1.0f * r), cx + (0.45f * r), y - (0.75f * r));
        flame.Close();
        ink.Shape(c, flame, o.Trim);
        using var orb = Ink.Ellipse(cx, y, r, r * 0.95f);
        // The bright centre of the gradient is moved up and left, which makes the disc look round
        // and lit from that side.
        using (var fill = Ink.Radial(cx - (0.25f * r), y - (0.3f * r), r * 1.3f, Ink.Light(o.Main, 0.75f), o.Main))
        {
            c.DrawPath(orb, fill);
        }

        ink.Rim(c, orb, ink.Palette["cream"], 0.6f);
        ink.Outline(c, orb);
        foreach (var side in new[] { -1f, 1f })
        {
            using var hand = Ink.Ellipse(cx + (side * 1.15f * r), y + (0.3f * r), 0.22f * r, 0.2f * r);
            ink.Shape(c, hand, o.Inner);
        }

        // The seed is a fixed text, so the pattern does not depend on the character. Each spark
        // draws angle, distance and size in that order, and the distance starts at 1.5 r to keep
        // sparks' centres off the orb.
        var rng = new Rng("pip-sparks");
        for (var i = 0; i < 9; i++)
        {
            var a = rng.Range(0, MathF.PI * 2);
            var d = rng.Range(1.5f, 2.4f) * r;
            Ink.Glow(c, cx + (MathF.Cos(a) * d), y + (MathF.Sin(a) * d), rng.Range(8, 18), o.Trim, 0.9f);
        }
    }

    /// <summary>The position of the face picture's centre in the body picture, from its top-left corner.</summary>
    public static (float X, float Y) FaceCentre(CastMember m) => (BodyWidth / 2f, m.HeadY);

    /// <summary>Face overlay (FaceSize square): eyes, brows, mouth, cheeks and the face-worn extras (glasses, mask).</summary>
    public static void DrawFace(SKCanvas c, CastMember m, int expression, Ink ink) => DrawFaceAt(c, m, expression, ink, FaceSize / 2f, FaceSize / 2f);

    /// <summary>
    /// Shared by the face overlay, centred in its own square, and by DrawBody, centred on the head.
    /// The painting order matters: cheeks, mask, eyes and brows, glasses, mouth, then drops.
    /// expression must be a valid index into Expressions, or the lookup throws.
    /// </summary>
    private static void DrawFaceAt(SKCanvas c, CastMember m, int expression, Ink ink, float fx, float fy)
    {
        var r = m.HeadR;
        var e = Expressions[expression];
        var dot = m.EyeShape == "dot";
        // DrawEyesFrame and DrawMouthFrame repeat these offsets, so a change here has to be made
        // there too, or lids and open mouths miss their targets. At radius 90 in the face picture
        // the eyes are at y 130.8, 32.4 px either side, and the mouth at 166.8; for dot eyes it is
        // 120, 28.8 and 151.5.
        var eyeY = fy + ((dot ? 0f : 0.12f) * r);
        var eyeDx = (dot ? 0.32f : 0.36f) * r;
        var mouthY = fy + ((dot ? 0.35f : 0.52f) * r);
        // This looks at the mask worn on the face. The masked eye shape is a separate setting,
        // read in Eye and DrawEyesFrame, and CastMember.Unmasked clears both together.
        var masked = m.FaceExtras.Contains("mask");

        // Cheeks first, under everything.
        var blush = e == "shy" ? 0.6f : e == "smile" ? 0.3f : 0.15f;
        if (!masked)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                using var cheek = Ink.Ellipse(fx + (side * 0.52f * r), fy + (0.38f * r), 0.17f * r, 0.09f * r);
                using var p = Ink.Solid(Ink.Alpha(ink.Palette["blush"], blush));
                c.DrawPath(cheek, p);
            }

            if (e == "shy")
            {
                foreach (var side in new[] { -1f, 1f })
                {
                    for (var k = 0; k < 3; k++)
                    {
                        // Three short strokes per cheek at 0.42, 0.50 and 0.58 r from the middle.
                        // The slant is not multiplied by side, so the strokes lean the same way on
                        // both cheeks.
                        var x0 = fx + (side * (0.42f + (k * 0.08f)) * r);
                        ink.Line(c, x0, fy + (0.33f * r), x0 - (0.04f * r), fy + (0.43f * r), Ink.Alpha(ink.Palette["lantern_red"], 0.7f), 2);
                    }
                }
            }
        }

        if (masked)
        {
            // The mask and its dark holes go down before the eyes, so that the eyes show inside
            // the holes.
            Mask(c, ink, fx, fy, r);
        }

        foreach (var side in new[] { -1f, 1f })
        {
            Eye(c, m, ink, e, fx + (side * eyeDx), eyeY, r, side);
            // Brows are left out on a mask, which covers their place, and on dot-eyed faces.
            if (!dot && !masked)
            {
                Brow(c, m, ink, e, fx + (side * eyeDx), eyeY - (0.3f * r), r, side);
            }
        }

        if (m.FaceExtras.Contains("glasses"))
        {
            // Glasses follow the eyes so that the faint lens tint lies over them. The frames reuse
            // eyeDx and eyeY and move with the eyes; the bridge joins the inner edges of the two
            // lenses.
            using var glasses = new SKPath();
            glasses.AddRoundRect(new SKRect(fx - eyeDx - (0.22f * r), eyeY - (0.18f * r), fx - eyeDx + (0.22f * r), eyeY + (0.18f * r)), 0.08f * r, 0.08f * r);
            glasses.AddRoundRect(new SKRect(fx + eyeDx - (0.22f * r), eyeY - (0.18f * r), fx + eyeDx + (0.22f * r), eyeY + (0.18f * r)), 0.08f * r, 0.08f * r);
            using var lens = Ink.Solid(Ink.Alpha(ink.Palette["teal_pale"], 0.22f));
            c.DrawPath(glasses, lens);
            ink.Stroke(c, glasses, ink.Palette["ink"], 4);
            ink.Line(c, fx - eyeDx + (0.22f * r), eyeY - (0.05f * r), fx + eyeDx - (0.22f * r), eyeY - (0.05f * r), ink.Palette["ink"], 4);
            ink.Line(c, fx + eyeDx + (0.2f * r), eyeY - (0.1f * r), fx + eyeDx + (0.22f * r) - 0.2f, eyeY - (0.12f * r), ink.Palette["cream"], 3);
        }

        Mouth(c, ink, e, fx, mouthY, r, dot);
        if (e == "sad" && !masked)
        {
            // One tear, under the eye on the right of the picture. It would fall on the mask, so a
            // masked face goes without.
            using var tear = new SKPath();
            var tx = fx + eyeDx + (0.05f * r);
            var ty = eyeY + (0.2f * r);
            tear.MoveTo(tx, ty);
            tear.QuadTo(tx + (0.08f * r), ty + (0.14f * r), tx, ty + (0.18f * r));
            tear.QuadTo(tx - (0.08f * r), ty + (0.14f * r), tx, ty);
            tear.Close();
            ink.Flat(c, tear, ink.Palette["teal_pale"], outline: false);
        }

        if (e == "surprised" && !dot)
        {
            using var sweat = Ink.Ellipse(fx - (0.68f * r), fy - (0.25f * r), 0.05f * r, 0.08f * r);
            ink.Flat(c, sweat, ink.Palette["teal_pale"], outline: false);
        }
    }

    private static void Mask(SKCanvas c, Ink ink, float fx, float fy, float r)
    {
        using var mask = new SKPath();
        mask.MoveTo(fx - (0.84f * r), fy - (0.2f * r));
        mask.QuadTo(fx - (0.6f * r), fy - (0.6f * r), fx, fy - (0.42f * r));
        mask.QuadTo(fx + (0.6f * r), fy - (0.6f * r), fx + (0.84f * r), fy - (0.2f * r));
        mask.QuadTo(fx + (0.8f * r), fy + (0.3f * r), fx + (0.25f * r), fy + (0.32f * r));
        mask.QuadTo(fx, fy + (0.2f * r), fx - (0.25f * r), fy + (0.32f * r));
        mask.QuadTo(fx - (0.8f * r), fy + (0.3f * r), fx - (0.84f * r), fy - (0.2f * r));
        mask.Close();
        ink.Shape(c, mask, ink.Palette["gold"]);
        using var filigree = new SKPath();
        filigree.MoveTo(fx, fy - (0.42f * r));
        filigree.LineTo(fx, fy + (0.2f * r));
        ink.Stroke(c, filigree, Ink.Dark(ink.Palette["gold"], 0.35f), 3);
        foreach (var side in new[] { -1f, 1f })
        {
            // The holes use the eye offsets of DrawFaceAt for faces without dot eyes, 0.36 r and
            // 0.12 r, so the two must stay equal for the eyes to sit in the holes.
            using var hole = Ink.Ellipse(fx + (side * 0.36f * r), fy + (0.12f * r), 0.2f * r, 0.13f * r);
            using var dark = Ink.Solid(ink.Palette["ink"]);
            c.DrawPath(hole, dark);
        }
    }

    /// <summary>One eye in the given expression (also the iris colour and the character's eye shape).</summary>
    private static void Eye(SKCanvas c, CastMember m, Ink ink, string e, float x, float y, float r, float side)
    {
        // Masked eyes are glowing slits that fit within the mask's holes. Expression changes only
        // their half-height: at radius 90 it is 4.5 px by default, 8.1 surprised, 2.7 angry and
        // 2.25 smiling.
        if (m.EyeShape == "masked")
        {
            var glow = ink.Palette["gold_light"];
            var h = e switch { "surprised" => 0.09f, "angry" => 0.03f, "smile" => 0.025f, _ => 0.05f } * r;
            Ink.Glow(c, x, y, 0.22f * r, glow, 0.6f);
            using var slit = Ink.Ellipse(x, y, 0.11f * r, h);
            using var p = Ink.Solid(glow);
            c.DrawPath(slit, p);
            return;
        }

        if (m.EyeShape == "dot")
        {
            var ry = e switch { "surprised" => 0.12f, "smile" => 0f, _ => 0.09f } * r;
            // A smile sets the height factor to 0, and 0 times the radius is exactly 0, so the
            // equality test holds. It stands for a closed, upturned eye drawn as an arc.
            if (ry == 0)
            {
                using var arc = new SKPath();
                arc.MoveTo(x - (0.09f * r), y + (0.03f * r));
                arc.QuadTo(x, y - (0.09f * r), x + (0.09f * r), y + (0.03f * r));
                ink.Stroke(c, arc, ink.Palette["ink"], 6);
                return;
            }

            using var d = Ink.Ellipse(x, y, 0.075f * r, ry);
            using var dp = Ink.Solid(ink.Palette["ink"]);
            c.DrawPath(d, dp);
            using var hl = Ink.Solid(ink.Palette["cream"]);
            c.DrawCircle(x + (0.025f * r), y - (0.03f * r), 0.025f * r, hl);
            return;
        }

        // Half-sizes of the eye. At radius 90 a plain eye has 12.6 by 15.3 px and a round one
        // 13.86 by 18.36; narrow and sly change the height alone.
        var shapeH = m.EyeShape switch { "narrow" => 0.7f, "round" => 1.2f, "sly" => 0.85f, _ => 1f };
        var rx = 0.14f * r * (m.EyeShape == "round" ? 1.1f : 1f);
        var rh = 0.17f * r * shapeH;
        // A smiling eye is shut, so it returns before the white, iris and lids. The arc's height
        // follows rh, which keeps narrow eyes flatter than round ones.
        if (e == "smile")
        {
            using var arc = new SKPath();
            arc.MoveTo(x - rx, y + (0.03f * r));
            arc.QuadTo(x, y - (rh * 1.1f), x + rx, y + (0.03f * r));
            ink.Stroke(c, arc, ink.Palette["ink"], 6);
            return;
        }

        if (e == "surprised")
        {
            rh *= 1.2f;
            rx *= 1.1f;
        }

        using var white = Ink.Ellipse(x, y, rx, rh);
        ink.Flat(c, white, ink.Palette["eye_white"], outline: false);
        // From here to Restore everything is clipped to the white, so a shifted iris or a lid
        // cannot spill onto the face. Do not return in between, or the clip would stay on the
        // canvas for later drawing.
        c.Save();
        c.ClipPath(white, antialias: true);
        // A shy look moves both irises to the left of the picture, as the shift does not depend on
        // side.
        var look = e == "shy" ? -0.06f * r : 0f;
        // A surprised eye is larger but its iris is smaller, 8.3 px against 9.8 for a plain eye at
        // radius 90, so more white shows around it.
        var irisR = e == "surprised" ? rx * 0.6f : rx * 0.78f;
        using (var iris = Ink.Radial(x + look, y - (rh * 0.2f), irisR * 1.6f, Ink.Light(m.EyeColor, 0.35f), Ink.Dark(m.EyeColor, 0.3f)))
        {
            c.DrawCircle(x + look, y + (rh * 0.08f), irisR, iris);
        }

        using (var pupil = Ink.Solid(ink.Palette["ink"]))
        {
            c.DrawCircle(x + look, y + (rh * 0.1f), irisR * 0.45f, pupil);
        }

        using (var hl = Ink.Solid(ink.Palette["cream"]))
        {
            c.DrawCircle(x + look + (irisR * 0.35f), y - (rh * 0.25f), irisR * 0.28f, hl);
        }

        // Lids: half-lidded looks and narrowed anger cover the top of the eye.
        var lid = e switch { "angry" => 0.45f, "sad" => 0.3f, _ => m.EyeShape == "sly" ? 0.35f : 0f };
        // Anger and sadness set the lid for any eye shape; otherwise only sly eyes have one. For
        // anger the number merely switches the lid on, because the slanted cut has fixed
        // proportions.
        if (lid > 0)
        {
            using var skin = Ink.Solid(m.Skin);
            if (e == "angry")
            {
                // The lower edge of the cut slopes: 0.1 rh above the eye's middle on the nose side
                // and 1.0 rh on the outer side. side swaps the two ends so that both eyes slant
                // inwards.
                using var cut = Ink.Poly(x - (rx * 1.2f), y - (rh * 1.3f), x + (rx * 1.2f), y - (rh * 1.3f), x + (rx * 1.2f), y - (rh * (side > 0 ? 1.0f : 0.1f)), x - (rx * 1.2f), y - (rh * (side > 0 ? 0.1f : 1.0f)));
                c.DrawPath(cut, skin);
            }
            else
            {
                // The rectangle starts above the eye and its height grows with lid. For sad it
                // ends 0.58 rh above the middle, for sly 0.5 rh, so roughly the top quarter of the
                // eye is covered.
                c.DrawRect(x - (rx * 1.2f), y - (rh * 1.3f), rx * 2.4f, rh * (0.3f + lid * 2f) * 0.8f, skin);
            }
        }

        c.Restore();
        // The lash reaches past the white on both sides, so it must come after Restore. Under a
        // straight lid its control point drops from 1.35 to 0.55 rh, which brings the line down to
        // the lid's edge.
        using var lash = new SKPath();
        lash.MoveTo(x - (rx * 1.15f), y - (rh * 0.1f));
        lash.QuadTo(x, y - (rh * (lid > 0 && e != "angry" ? 0.55f : 1.35f)), x + (rx * 1.15f), y - (rh * 0.2f));
        ink.Stroke(c, lash, ink.Palette["ink"], 6);
    }

    private static void Brow(SKCanvas c, CastMember m, Ink ink, string e, float x, float y, float r, float side)
    {
        // inner is the end towards the nose on either side. Smaller y is higher, so anger lowers
        // the inner end and raises the outer one, and sadness does the reverse.
        var inner = x - (side * 0.14f * r);
        var outer = x + (side * 0.16f * r);
        var (innerY, outerY) = e switch
        {
            "angry" => (y + (0.08f * r), y - (0.06f * r)),
            "sad" => (y - (0.07f * r), y + (0.05f * r)),
            "surprised" => (y - (0.1f * r), y - (0.08f * r)),
            "shy" => (y - (0.04f * r), y + (0.02f * r)),
            _ => (y, y - (0.02f * r)),
        };
        using var brow = new SKPath();
        brow.MoveTo(inner, innerY);
        // The control point is placed above the higher of the two ends, which keeps the brow
        // arched in each expression.
        brow.QuadTo(x, Math.Min(innerY, outerY) - (0.05f * r), outer, outerY);
        ink.Stroke(c, brow, Ink.Dark(m.Hair, 0.3f), 6);
    }

    private static void Mouth(SKCanvas c, Ink ink, string e, float x, float y, float r, bool dot)
    {
        // Half the mouth's width, 14.4 px at radius 90, or 10.8 on a dot-eyed face. The cases use
        // it in full or in part.
        var w = (dot ? 0.12f : 0.16f) * r;
        using var mouth = new SKPath();
        // Smile and surprised are closed shapes that fill and outline themselves and return. The
        // other cases only build an open line, which the single stroke at the end paints.
        switch (e)
        {
            case "smile":
                mouth.MoveTo(x - w, y - (0.03f * r));
                // Two curves between the same corners, the first bowed deeper than the second,
                // enclose a crescent that can be filled.
                mouth.QuadTo(x, y + (0.14f * r), x + w, y - (0.03f * r));
                mouth.QuadTo(x, y + (0.04f * r), x - w, y - (0.03f * r));
                mouth.Close();
                ink.Flat(c, mouth, ink.Palette["mouth"], outline: false);
                ink.Stroke(c, mouth, ink.Palette["ink"], 4);
                return;
            case "surprised":
            {
                using var o = Ink.Ellipse(x, y + (0.03f * r), w * 0.45f, 0.08f * r);
                ink.Flat(c, o, ink.Palette["mouth"], outline: false);
                ink.Stroke(c, o, ink.Palette["ink"], 4);
                return;
            }

            case "sad":
                mouth.MoveTo(x - (w * 0.7f), y + (0.04f * r));
                mouth.QuadTo(x, y - (0.05f * r), x + (w * 0.7f), y + (0.04f * r));
                break;
            case "angry":
                mouth.MoveTo(x - (w * 0.8f), y + (0.03f * r));
                mouth.LineTo(x - (w * 0.2f), y - (0.01f * r));
                mouth.LineTo(x + (w * 0.3f), y + (0.01f * r));
                mouth.LineTo(x + (w * 0.8f), y - (0.02f * r));
                break;
            case "shy":
                mouth.MoveTo(x - (w * 0.6f), y);
                mouth.QuadTo(x - (w * 0.3f), y - (0.04f * r), x, y);
                mouth.QuadTo(x + (w * 0.3f), y + (0.04f * r), x + (w * 0.6f), y);
                break;
            default:
                mouth.MoveTo(x - (w * 0.6f), y);
                mouth.QuadTo(x, y + (0.05f * r), x + (w * 0.6f), y);
                break;
        }

        ink.Stroke(c, mouth, ink.Palette["ink"], 5);
    }

    /// <summary>Blink frame k (1 half shut, 2 shut): lids of the face's own colour over the eye area, with the lash line.</summary>
    public static void DrawEyesFrame(SKCanvas c, CastMember m, int frame, Ink ink)
    {
        // Positions are worked out as in DrawFaceAt with the face picture's centre, so that this
        // frame can be laid over the face at the same place.
        var r = m.HeadR;
        var fx = FaceSize / 2f;
        var fy = FaceSize / 2f;
        var dot = m.EyeShape == "dot";
        var masked = m.EyeShape == "masked";
        var eyeY = fy + ((dot ? 0f : 0.12f) * r);
        var eyeDx = (dot ? 0.32f : 0.36f) * r;
        // Masked eyes lie in the mask's dark holes, so their lids take the hole's colour; skin
        // would show as patches there.
        var lidColor = masked ? ink.Palette["ink"] : m.Skin;
        foreach (var side in new[] { -1f, 1f })
        {
            var x = fx + (side * eyeDx);
            // The lids must hide the largest eye Eye can draw. A round, surprised one measures
            // 0.169 by 0.245 r, with lashes to 0.195 r, and the lid is 0.2 by 0.27 r. Masked lids
            // are slightly smaller than the hole, 0.19 by 0.12 against 0.2 by 0.13, and so stay
            // off the gold.
            var rx = (masked ? 0.19f : dot ? 0.1f : 0.2f) * r;
            var rh = (masked ? 0.12f : dot ? 0.14f : 0.27f) * r;
            using var lid = new SKPath();
            // Any frame from 2 up covers the whole eye; lower numbers cover only the part above
            // its middle.
            if (frame >= 2)
            {
                lid.AddOval(new SKRect(x - rx, eyeY - rh, x + rx, eyeY + rh));
            }
            else
            {
                lid.AddRect(new SKRect(x - rx, eyeY - rh, x + rx, eyeY));
            }

            using var p = Ink.Solid(lidColor);
            c.DrawPath(lid, p);
            using var lash = new SKPath();
            lash.MoveTo(x - (rx * 0.8f), eyeY - (frame >= 2 ? 0 : rh * 0.05f));
            // Shut, the lash line sags below the middle of the eye. Half shut, it runs almost flat
            // along the lid's lower edge.
            lash.QuadTo(x, eyeY + (frame >= 2 ? rh * 0.35f : rh * 0.1f), x + (rx * 0.8f), eyeY - (frame >= 2 ? 0 : rh * 0.05f));
            ink.Stroke(c, lash, masked ? ink.Palette["gold_light"] : ink.Palette["ink"], masked ? 3 : 5);
        }

    }

    /// <summary>Talking frame k (1 small, 2 medium, 3 wide): a patch of face colour over the mouth, then the open mouth.</summary>
    public static void DrawMouthFrame(SKCanvas c, CastMember m, int frame, Ink ink)
    {
        var r = m.HeadR;
        var fx = FaceSize / 2f;
        var dot = m.EyeShape == "dot";
        // The same height as mouthY in DrawFaceAt, so the talking mouth replaces the one already
        // painted.
        var y = (FaceSize / 2f) + ((dot ? 0.35f : 0.52f) * r);
        // The patch is 0.22 by 0.12 r, enough for the widest closed mouth at 0.16 r. A dot-eyed
        // face gets no patch, so what is beneath shows around the open mouth.
        if (!dot)
        {
            using var patch = Ink.Ellipse(fx, y + (0.02f * r), 0.22f * r, 0.12f * r);
            using var p = Ink.Solid(m.Skin);
            c.DrawPath(patch, p);
        }

        // At radius 90 the half-height is 3.15, 5.4 and 8.1 px for frames 1 to 3, and the
        // half-width 9.45, 10.8 and 12.15. Other numbers take the tallest height while the width
        // still follows frame.
        var open = frame switch { 1 => 0.035f, 2 => 0.06f, _ => 0.09f } * r;
        var w = (0.09f + (frame * 0.015f)) * r;
        // The centre moves down by 0.6 of the opening, so the upper lip rises by 0.4 of it while
        // the lower drops by 1.6, like a falling jaw.
        using var mouth = Ink.Ellipse(fx, y + (open * 0.6f), w, open);
        ink.Flat(c, mouth, ink.Palette["mouth"], outline: false);
        c.Save();
        c.ClipPath(mouth, antialias: true);
        using (var tongue = Ink.Solid(ink.Palette["blush"]))
        {
            // The tongue is a circle centred near the bottom of the mouth; the clip trims it to
            // the opening.
            c.DrawCircle(fx, y + (open * 1.5f), w * 0.7f, tongue);
        }

        // The clip is lifted before the outline is drawn, since it would cut away the outer half
        // of the stroke.
        c.Restore();
        ink.Stroke(c, mouth, ink.Palette["ink"], 4);
    }
}
