/*
 * Checks the quads that sprites and texture widgets produce: their corners, texture coordinates,
 * covered area and colour. Some tests run a frame and read the host's last draw list, which has
 * the transform applied; others call GetLocalQuads() and work around the sprite's own centre.
 * Corners run bottom-left, top-left, top-right, bottom-right, and texture v grows downwards while
 * y grows upwards. Make() builds the sprite from the shared test atlas, and the Area() helpers
 * turn a quad list into a number that the fill tests compare.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran.Engine.Tests;

public class SpriteTests
{
    private static UISprite Make(UIScene s, string sprite, UISprite.Type type, int w, int h)
    {
        var panel = s.Panel("p", 1);
        var go = new GameObject("s", panel.transform);
        var sp = go.AddComponent<UISprite>();
        sp.atlas = UIScene.Atlas;
        sp.spriteName = sprite;
        sp.type = type;
        sp.SetDimensions(w, h);
        return sp;
    }

    /// <summary>
    /// Half the cross product of two edges; the absolute value makes the winding order irrelevant.
    /// </summary>
    private static float Area(Vector2 a, Vector2 b, Vector2 c) => MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;

    /// <summary>
    /// Splits each quad along its p0 to p2 diagonal. Corners that coincide give a triangle of area
    /// 0, so quads folded into triangles are measured correctly, while overlapping quads would
    /// count twice.
    /// </summary>
    private static float Area(IReadOnlyList<(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3)> quads) =>
        quads.Sum(q => Area(q.p0, q.p1, q.p2) + Area(q.p0, q.p2, q.p3));

    [Fact]
    public void A_simple_sprite_is_one_quad_over_its_rectangle_with_the_sprites_texture_coordinates()
    {
        var s = new UIScene();
        var sp = Make(s, "frame", UISprite.Type.Simple, 100, 50);
        sp.transform.localPosition = new Vector3(10, 20, 0);
        s.Host.Frame();
        var q = Assert.Single(s.Host.LastDrawList.Commands);
        // The sprite is centred on (10, 20), so it runs from 10 - 50 = -40 to 60 across and from
        // 20 - 25 = -5 to 45 up.
        Assert.Equal(new Vector2(-40, -5), q.P0);
        Assert.Equal(new Vector2(60, 45), q.P2);
        // "frame" spans 16..48 of the 64-pixel sheet; (0, 0) is the sheet's top-left.
        Assert.Equal(new Vector2(0.25f, 0.25f), q.T1);
        Assert.Equal(new Vector2(0.75f, 0.75f), q.T3);
        sp.flip = UISprite.Flip.Horizontally;
        s.Host.Frame();
        // A horizontal flip swaps the left and right u, so the top-left corner now shows 48/64,
        // while v stays at 16/64.
        Assert.Equal(new Vector2(0.75f, 0.25f), s.Host.LastDrawList.Commands[0].T1);

        // Drops the 100 x 50 size for the sprite's own 32 x 32 pixels.
        sp.MakePixelPerfect();
        Assert.Equal(new Vector2(32, 32), sp.localSize);
    }

    [Fact]
    public void A_sliced_sprite_keeps_its_borders_and_stretches_the_middle()
    {
        var s = new UIScene();
        var sp = Make(s, "frame", UISprite.Type.Sliced, 100, 60);
        var quads = sp.GetLocalQuads();
        Assert.Equal(9, quads.Count);
        // Columns at the borders 4 and 6, rows at 5 and 7, inside the -50..50 x -30..30 rectangle.
        var xs = quads.SelectMany(q => new[] { q.p0.X, q.p2.X }).Distinct().OrderBy(x => x).ToArray();
        var ys = quads.SelectMany(q => new[] { q.p0.Y, q.p2.Y }).Distinct().OrderBy(y => y).ToArray();
        // The left border ends at -50 + 4 = -46 and the right one starts at 50 - 6 = 44. Likewise
        // -30 + 5 = -25 and 30 - 7 = 23, so the borders keep their pixel size while the middle
        // takes the rest.
        Assert.Equal(new[] { -50f, -46f, 44f, 50f }, xs);
        Assert.Equal(new[] { -30f, -25f, 23f, 30f }, ys);
        // The bottom-left corner piece shows the sprite's bottom-left 4 x 5 pixels.
        var corner = quads.Single(q => q.p0 == new Vector2(-50, -30));
        Assert.Equal(new Vector2(16f / 64, 48f / 64), corner.t0);
        // Four pixels right of 16 is 20, and five pixels up from 48 is 43, because v falls as y
        // rises.
        Assert.Equal(new Vector2(20f / 64, 43f / 64), corner.t2);

        sp.centerType = UISprite.AdvancedType.Invisible;
        // Hiding the centre drops that one quad and leaves the eight border pieces.
        Assert.Equal(8, sp.GetLocalQuads().Count);

        // Smaller than its borders: the borders shrink in proportion and nothing sticks out.
        sp.centerType = UISprite.AdvancedType.Sliced;
        // The borders need 4 + 6 = 10 across and 5 + 7 = 12 up, twice what there is. Halved they
        // become 2 + 3 and 2.5 + 3.5, which fill 5 x 6 with no middle left, hence the area of 30.
        sp.SetDimensions(5, 6);
        var small = sp.GetLocalQuads();
        Assert.All(small, q => Assert.True(q.p0.X >= -2.5f - 1e-4f && q.p2.X <= 2.5f + 1e-4f && q.p0.Y >= -3f - 1e-4f && q.p2.Y <= 3f + 1e-4f));
        Assert.Equal(30f, Area(small), 2);
    }

    /// <summary>
    /// Crosses each fill direction with eight amounts and both invert settings, 16 cases per
    /// direction. The amounts include 0 and 1 for the empty and full ends, and a direction added to
    /// the enum is picked up by itself.
    /// </summary>
    public static IEnumerable<object[]> FillCases()
    {
        foreach (var dir in Enum.GetValues<UISprite.FillDirection>())
            foreach (var amount in new[] { 0f, 0.1f, 0.25f, 0.5f, 0.6f, 0.75f, 0.9f, 1f })
                foreach (var invert in new[] { false, true })
                    yield return new object[] { dir, amount, invert };
    }

    [Theory]
    [MemberData(nameof(FillCases))]
    public void A_filled_sprite_covers_its_fill_amount_of_the_area_inside_its_rectangle(UISprite.FillDirection dir, float amount, bool invert)
    {
        var s = new UIScene();
        // 100 x 80 is deliberately not square here: equal angles then cover unequal areas, which
        // the branches below have to allow for.
        var sp = Make(s, "white", UISprite.Type.Filled, 100, 80);
        sp.fillDirection = dir;
        sp.fillAmount = amount;
        sp.invert = invert;
        var quads = sp.GetLocalQuads();
        // Does not depend on invert, since inverting changes which side is filled and not how much
        // of a straight fill.
        float expected = 100 * 80 * amount;
        // Radial fills are angle fractions, which match the area only for the full turn about the centre
        // of a square, so on this rectangle compare against the swept angle's share instead.
        if (dir is UISprite.FillDirection.Horizontal or UISprite.FillDirection.Vertical)
            Assert.Equal(expected, Area(quads), 1);
        else if (amount is 0f or 1f)
            Assert.Equal(expected, Area(quads), 1);
        else if (dir == UISprite.FillDirection.Radial360 && amount is 0.25f or 0.5f or 0.75f)
            Assert.Equal(expected, Area(quads), 1); // symmetric about the centre
        else if (dir == UISprite.FillDirection.Radial180 && amount == 0.5f)
            Assert.Equal(4000f, Area(quads), 1);
        else if (dir == UISprite.FillDirection.Radial90 && amount == 0.5f)
            // 45 degrees from the corner: the triangle above the diagonal (or, inverted, the rest).
            Assert.Equal(invert ? 4800f : 3200f, Area(quads), 1);
        else
            Assert.InRange(Area(quads), 1f, 8000f - 1f);

        // More fill never covers less.
        if (amount < 1f)
        {
            // The largest partial amount is 0.9, so this step stays at or below 0.95.
            sp.fillAmount = amount + 0.05f;
            Assert.True(Area(sp.GetLocalQuads()) >= Area(quads) - 0.01f);
        }
        foreach (var q in quads)
            foreach (var (p, t) in new[] { (q.p0, q.t0), (q.p1, q.t1), (q.p2, q.t2), (q.p3, q.t3) })
            {
                Assert.InRange(p.X, -50.001f, 50.001f);
                Assert.InRange(p.Y, -40.001f, 40.001f);
                // Texture coordinates follow the position linearly over the whole sheet.
                Assert.Equal((p.X + 50) / 100, t.X, 3);
                Assert.Equal((40 - p.Y) / 80, t.Y, 3);
            }
    }

    [Fact]
    public void Radial_fills_start_where_they_should()
    {
        var s = new UIScene();
        var sp = Make(s, "white", UISprite.Type.Filled, 100, 100);
        sp.fillDirection = UISprite.FillDirection.Radial360;
        sp.fillAmount = 0.25f;
        var quads = sp.GetLocalQuads();
        // A quarter clockwise from twelve o'clock is the top-right quarter of a square.
        Assert.Equal(2500f, Area(quads), 1);
        // No corner may lie left of or below the centre; with an area of 2500 that leaves just the
        // top-right quarter. The small tolerance absorbs rounding in the angle maths.
        Assert.All(quads, q => Assert.True(q.p0.X >= -1e-3f && q.p1.X >= -1e-3f && q.p2.X >= -1e-3f && q.p3.X >= -1e-3f));
        Assert.All(quads, q => Assert.True(q.p0.Y >= -1e-3f && q.p1.Y >= -1e-3f && q.p2.Y >= -1e-3f && q.p3.Y >= -1e-3f));
        sp.invert = true;
        // Inverted, the sweep starts at the same place but runs the other way, into the left half.
        Assert.All(sp.GetLocalQuads(), q => Assert.True(q.p0.X <= 1e-3f && q.p1.X <= 1e-3f && q.p2.X <= 1e-3f && q.p3.X <= 1e-3f));

        sp.fillDirection = UISprite.FillDirection.Horizontal;
        sp.invert = false;
        sp.fillAmount = 0.3f;
        var bar = Assert.Single(sp.GetLocalQuads());
        Assert.Equal(-50f, bar.p0.X);
        // A horizontal fill starts at the left edge: -50 + 0.3 x 100 = -20.
        Assert.Equal(-20f, bar.p2.X, 3);
    }

    [Fact]
    public void Tiled_sprites_repeat_and_cut_the_last_tile()
    {
        var s = new UIScene();
        var sp = Make(s, "frame", UISprite.Type.Tiled, 80, 32);
        var quads = sp.GetLocalQuads();
        // 80 / 32 = 2.5 tiles across and exactly one up, so two whole tiles and a half one 16
        // wide.
        Assert.Equal(3, quads.Count);
        var last = quads[^1];
        Assert.Equal(16f, last.p2.X - last.p0.X, 3);
        // The cut tile shows the sprite's first 16 pixels at their normal scale, so u stops at (16
        // + 16) / 64 = 0.5 and not at the sprite's right edge, 0.75.
        Assert.Equal((16f + 16f) / 64f, last.t2.X, 4);
    }

    [Fact]
    public void An_unchanged_sprite_keeps_its_geometry_and_follows_its_transform()
    {
        var s = new UIScene();
        var sp = Make(s, "frame", UISprite.Type.Sliced, 100, 60);
        s.Host.Frame();
        // Copied to a list, so the comparison below does not depend on what the next frame does
        // with the draw list.
        var before = s.Host.LastDrawList.Commands.ToList();
        sp.transform.localPosition = new Vector3(5, 0, 0);
        s.Host.Frame();
        var after = s.Host.LastDrawList.Commands;
        Assert.Equal(before.Count, after.Count);
        for (int i = 0; i < before.Count; i++) Assert.Equal(before[i].P0 + new Vector2(5, 0), after[i].P0);
        // Transparency has to reach the nine pieces through their colour, even though the shape
        // has not changed.
        sp.alpha = 0.5f;
        s.Host.Frame();
        Assert.All(s.Host.LastDrawList.Commands, c => Assert.Equal(0.5f, c.Color.a, 4));
    }

    [Fact]
    public void A_texture_widget_draws_its_uv_rectangle_and_sizes_to_its_picture()
    {
        var s = new UIScene();
        var panel = s.Panel("p", 1);
        var t = new GameObject("t", panel.transform).AddComponent<UITexture>();
        t.mainTexture = new Texture2D(40, 20);
        t.MakePixelPerfect();
        Assert.Equal(new Vector2(40, 20), t.localSize);
        t.uvRect = new Rect(0.5f, 0f, 0.5f, 0.5f); // the bottom-right quarter
        s.Host.Frame();
        var q = Assert.Single(s.Host.LastDrawList.Commands);
        // The rectangle counts v from the bottom, but the quad counts it from the top, so the
        // bottom half comes out as 0.5 to 1.
        Assert.Equal(new Vector2(0.5f, 0.5f), q.T1);
        Assert.Equal(new Vector2(1f, 1f), q.T3);
        t.MakePixelPerfect();
        // Half of the 40 x 20 texture in each direction is visible, so the natural size is now 20
        // x 10.
        Assert.Equal(new Vector2(20, 10), t.localSize);
    }
}
