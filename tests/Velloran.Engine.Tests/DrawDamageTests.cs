using System.Numerics;

namespace Velloran.Engine.Tests;

/// <summary>Which parts of a picture a new draw list changes: what the window redraws, and what it leaves alone.</summary>
public sealed class DrawDamageTests
{
    private const float kTOLERANCE = 0.4f; // a quarter pixel at 0.625 pixels per unit

    private static DrawList Scene(float markX = 0f, float markAlpha = 1f, string caption = "Touch to start", bool extra = false)
    {
        var list = new DrawList();
        list.AddQuad(null, Matrix4x4.Identity, -360, -640, 360, 640, 0, 0, 1, 1, new Color(0.1f, 0.1f, 0.3f));  // background
        list.AddQuad(null, Matrix4x4.Identity, markX - 20, 500, markX + 20, 540, 0, 0, 1, 1, new Color(1, 1, 0, markAlpha)); // a star
        if (extra) list.AddQuad(null, Matrix4x4.Identity, 100, 100, 140, 140, 0, 0, 1, 1, Color.white);
        list.AddText(Matrix4x4.CreateTranslation(-150, -400, 0), 0, 0, new TextDraw("Regular", 40, caption, false, false), Color.white);
        return list;
    }

    private static IReadOnlyList<Rect> Damage(DrawList shown, DrawList next)
    {
        var d = new DrawDamage();
        d.Compute(shown, next, kTOLERANCE);
        return d.Rects;
    }

    private static bool Covers(IReadOnlyList<Rect> rects, float x, float y) => rects.Any(r => r.Contains(new Vector2(x, y)));

    [Fact]
    public void An_unchanged_picture_has_no_damage_and_a_changed_one_only_around_what_changed()
    {
        Assert.Empty(Damage(Scene(), Scene()));

        // The star fades: only its own box is damaged, not the background behind the whole screen.
        var fade = Damage(Scene(), Scene(markAlpha: 0.5f));
        Assert.True(Covers(fade, 0, 520));
        Assert.False(Covers(fade, 0, 0));
        Assert.False(Covers(fade, 0, -380));
        Assert.True(fade.Sum(r => r.width * r.height) < 60 * 60);

        // A moved star damages where it was and where it is now.
        var moved = Damage(Scene(), Scene(markX: 200));
        Assert.True(Covers(moved, 0, 520) && Covers(moved, 200, 520));
        Assert.False(Covers(moved, 100, 0));

        // A caption that changes damages its line, the glyphs' whole reach.
        var text = Damage(Scene(), Scene(caption: "Touch to begin"));
        Assert.True(Covers(text, -140, -420));
        Assert.False(Covers(text, 0, 520));
    }

    [Fact]
    public void Added_or_removed_commands_damage_what_lies_between_the_common_ends()
    {
        var added = Damage(Scene(), Scene(extra: true));
        Assert.True(Covers(added, 120, 120));
        Assert.False(Covers(added, 0, 520)); // the star before it is common to both
        var removed = Damage(Scene(extra: true), Scene());
        Assert.True(Covers(removed, 120, 120));
        // A different clear colour changes every pixel.
        var other = Scene();
        other.ClearColor = Color.white;
        var d = new DrawDamage();
        d.Compute(Scene(), other, kTOLERANCE);
        Assert.True(d.Full);
    }

    [Fact]
    public void A_drift_below_the_tolerance_is_not_drawn_until_it_adds_up()
    {
        // The next list keeps the command as drawn, so the comparison runs from what is on screen.
        var shown = Scene();
        var step1 = Scene(markX: 0.3f);
        Assert.Empty(Damage(shown, step1));
        Assert.Equal(-20f, step1.Commands[1].P0.X); // carried over as shown
        var step2 = Scene(markX: 0.6f);
        Assert.NotEmpty(Damage(step1, step2));

        // Colour steps finer than one 8-bit level are not drawn either; a whole level is.
        Assert.Empty(Damage(Scene(markAlpha: 1f), Scene(markAlpha: 1f - 0.3f / 255f)));
        Assert.NotEmpty(Damage(Scene(markAlpha: 1f), Scene(markAlpha: 1f - 1f / 255f)));
    }

    [Fact]
    public void Many_scattered_changes_merge_into_a_few_rectangles_that_still_cover_every_change()
    {
        DrawList Twinkle(float alpha)
        {
            var list = new DrawList();
            for (int i = 0; i < 40; i++)
                list.AddQuad(null, Matrix4x4.Identity, -340 + i * 17, -600 + i * 30, -336 + i * 17, -596 + i * 30, 0, 0, 1, 1, new Color(1, 1, 1, i % 2 == 0 ? alpha : 1f));
            return list;
        }
        var rects = Damage(Twinkle(1f), Twinkle(0.5f));
        Assert.InRange(rects.Count, 1, DrawDamage.kMAX_RECTS);
        for (int i = 0; i < 40; i += 2) Assert.True(Covers(rects, -338 + i * 17, -598 + i * 30), $"star {i} is not covered");
        for (int a = 0; a < rects.Count; a++)
            for (int b = a + 1; b < rects.Count; b++)
                Assert.True(rects[a].Intersect(rects[b]).IsEmpty, "damaged rectangles overlap: their pixels would be drawn twice");
    }

    [Fact]
    public void A_clipped_command_damages_no_more_than_its_clip()
    {
        DrawList Clipped(float x)
        {
            var list = new DrawList();
            list.SetClip(new Rect(-100, -100, 200, 200));
            list.AddQuad(null, Matrix4x4.Identity, x - 300, -50, x + 300, 50, 0, 0, 1, 1, Color.white);
            return list;
        }
        var rects = Damage(Clipped(0), Clipped(10));
        Assert.All(rects, r => Assert.True(r.xMin >= -100 && r.xMax <= 100, $"damage {r} reaches outside the clip"));
    }
}
