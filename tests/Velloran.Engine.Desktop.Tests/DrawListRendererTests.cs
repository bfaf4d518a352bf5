using System.Numerics;
using Velloran.Engine.Desktop;

namespace Velloran.Engine.Desktop.Tests;

/// <summary>The renderer against hand-made draw lists: geometry, blending, textures, clipping, text.</summary>
public sealed class DrawListRendererTests
{
    private const int kW = 360, kH = 640; // half the design size: 0.5 pixels per unit
    private static readonly Lazy<OffscreenRenderer> s_Renderer = new(() => new OffscreenRenderer(TestFonts.Library));

    private static Pixels Render(DrawList list) => new(s_Renderer.Value.RenderToPixels(list, kW, kH), kW, kH);

    private static void Rect(DrawList list, Texture2D? tex, float x0, float y0, float x1, float y1, Color c)
        => list.AddQuad(tex, Matrix4x4.Identity, x0, y0, x1, y1, 0, 0, 1, 1, c);

    [Fact]
    public void Quads_land_where_their_design_corners_say_and_blend_premultiplied()
    {
        var list = new DrawList { ClearColor = Color.white };
        Rect(list, null, -200, -100, 0, 100, new Color(0, 0, 1));           // opaque blue, left of centre
        Rect(list, null, 100, -100, 300, 100, new Color(1, 0, 0, 0.5f));    // half red over white
        var px = Render(list);

        Assert.True(Pixels.Near(px.AtDesign(-100, 0), 0, 0, 255));
        Assert.True(Pixels.Near(px.AtDesign(200, 0), 255, 128, 128, 3));
        Assert.True(Pixels.Near(px.AtDesign(50, 0), 255, 255, 255));       // between the two
        Assert.True(Pixels.Near(px.AtDesign(-100, 150), 255, 255, 255));   // above the blue one
        // Edges to within a pixel: design x = -200 is pixel 80.
        Assert.True(Pixels.Near(px.At(81, 320), 0, 0, 255));
        Assert.True(Pixels.Near(px.At(78, 320), 255, 255, 255));
    }

    [Fact]
    public void A_rotated_quad_is_drawn_as_the_quadrilateral_not_its_bounding_box()
    {
        var list = new DrawList();
        var m = Matrix4x4.CreateRotationZ(MathF.PI / 4);
        list.AddQuad(null, m, -200, -200, 200, 200, 0, 0, 1, 1, new Color(0, 1, 0));
        var px = Render(list);

        Assert.True(Pixels.Near(px.AtDesign(0, 0), 0, 255, 0));
        Assert.True(Pixels.Near(px.AtDesign(0, 270), 0, 255, 0));     // a diamond reaches 282 along the axes
        Assert.True(Pixels.Near(px.AtDesign(180, 180), 0, 0, 0));     // the box corner stays empty
        Assert.True(Pixels.Near(px.AtDesign(-180, -180), 0, 0, 0));
    }

    [Fact]
    public void Texture_coordinates_start_at_the_top_left_of_the_picture()
    {
        // 2 x 2: red, green on top; blue, white below.
        var tex = new Texture2D(2, 2, new byte[] { 255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255 });
        var list = new DrawList();
        // Sample texel centres only, so linear filtering gives the exact colours.
        list.AddQuad(tex, Matrix4x4.Identity, -200, -200, 200, 200, 0.25f, 0.25f, 0.75f, 0.75f, Color.white);
        var px = Render(list);

        Assert.True(Pixels.Near(px.AtDesign(-190, 190), 255, 0, 0, 20));
        Assert.True(Pixels.Near(px.AtDesign(190, 190), 0, 255, 0, 20));
        Assert.True(Pixels.Near(px.AtDesign(-190, -190), 0, 0, 255, 20));
        Assert.True(Pixels.Near(px.AtDesign(190, -190), 255, 255, 255, 20));
    }

    [Fact]
    public void New_pixels_of_a_texture_are_uploaded_again()
    {
        var tex = new Texture2D(1, 1, new byte[] { 255, 0, 0, 255 });
        var list = new DrawList();
        Rect(list, tex, -100, -100, 100, 100, Color.white);
        Assert.True(Pixels.Near(Render(list).AtDesign(0, 0), 255, 0, 0));

        tex.SetPixels(new byte[] { 0, 0, 255, 255 });
        list.Clear();
        Rect(list, tex, -100, -100, 100, 100, Color.white);
        Assert.True(Pixels.Near(Render(list).AtDesign(0, 0), 0, 0, 255));
    }

    [Fact]
    public void Clipped_commands_draw_only_inside_their_rectangle_and_empty_clips_draw_nothing()
    {
        var list = new DrawList();
        list.SetClip(new Rect(-100, -100, 200, 200));
        Rect(list, null, -300, -300, 300, 300, new Color(1, 1, 0));
        list.SetClip(new Rect(500, 0, 100, 100)); // wholly outside the view
        Rect(list, null, -360, -640, 360, 640, new Color(1, 0, 1));
        list.SetClip(null);
        var px = Render(list);

        Assert.True(Pixels.Near(px.AtDesign(0, 0), 255, 255, 0));
        Assert.True(Pixels.Near(px.AtDesign(90, 90), 255, 255, 0));
        Assert.Equal(0, px.CountDiffering(-360, 110, 360, 640, (0, 0, 0)));
        Assert.Equal(0, px.CountDiffering(110, -640, 360, 640, (0, 0, 0)));
        Assert.Equal(0, px.CountDiffering(-360, -640, 360, -110, (0, 0, 0)));
    }

    private static Texture2D Solid(byte r, byte g, byte b)
    {
        var px = new byte[4 * 4 * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = 255; }
        return new Texture2D(4, 4, px);
    }

    /// <summary>
    /// The backlog's order: a texture drawn outside a clip, the same texture again inside a
    /// scroll panel's clip, then a texture that reaches the GPU for the first time (a face chip
    /// atlas, a glyph page). Each run must keep its own picture, whether the new texture comes
    /// inside the clip or outside it, in the first frame it is seen and in the next.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_texture_first_drawn_after_a_clip_change_leaves_the_runs_before_it_their_own_picture(bool newInsideClip)
    {
        var box = Solid(200, 40, 40);
        var body = Solid(40, 40, 200);
        var face = Solid(40, 200, 40);
        var list = new DrawList();
        Rect(list, box, -300, 400, -100, 600, Color.white);          // title bar, unclipped
        list.SetClip(new Rect(-360, -500, 720, 800));
        Rect(list, box, -300, 100, -100, 300, Color.white);          // a row box, clipped
        if (!newInsideClip) list.SetClip(null);
        Rect(list, face, 100, 100, 300, 300, Color.white);           // first use of this texture
        list.SetClip(null);
        Rect(list, body, -100, -400, 100, -200, Color.white);        // a character, unclipped
        for (int frame = 0; frame < 2; frame++)
        {
            var px = Render(list);
            Assert.True(Pixels.Near(px.AtDesign(-200, 500), 200, 40, 40), $"frame {frame}: the unclipped box has {px.AtDesign(-200, 500)}");
            Assert.True(Pixels.Near(px.AtDesign(-200, 200), 200, 40, 40), $"frame {frame}: the clipped box has {px.AtDesign(-200, 200)}");
            Assert.True(Pixels.Near(px.AtDesign(200, 200), 40, 200, 40), $"frame {frame}: the new texture has {px.AtDesign(200, 200)}");
            Assert.True(Pixels.Near(px.AtDesign(0, -300), 40, 40, 200), $"frame {frame}: the body has {px.AtDesign(0, -300)}");
        }
    }

    [Fact]
    public void Korean_text_is_drawn_in_its_line_box_as_wide_as_the_measurer_says()
    {
        var measurer = new FontStashTextMeasurer(TestFonts.Library);
        const string text = "안녕하세요 Velloran";
        const float size = 48f;
        float width = 0;
        foreach (var r in text.EnumerateRunes()) width += measurer.Advance(FontLibrary.kDEFAULT_FAMILY, size, false, r.Value);
        float lineHeight = measurer.LineHeight(FontLibrary.kDEFAULT_FAMILY, size);

        var list = new DrawList();
        list.AddText(Matrix4x4.Identity, -300, 100, new TextDraw(FontLibrary.kDEFAULT_FAMILY, size, text, false, false), Color.white);
        var px = Render(list);

        // Ink inside the line box, none far outside it.
        int ink = px.CountDiffering(-300, 100 - lineHeight, -300 + width, 100, (0, 0, 0), 60);
        Assert.True(ink > 500, $"only {ink} text pixels in the line box");
        Assert.Equal(0, px.CountDiffering(-360, 110, 360, 640, (0, 0, 0), 60));
        Assert.Equal(0, px.CountDiffering(-300 + width + 12, 100 - lineHeight, 360, 100, (0, 0, 0), 60));
        // The last glyph ends near the measured width: ink within its last em.
        Assert.True(px.CountDiffering(-300 + width - size * 0.5f, 100 - lineHeight, -300 + width, 100, (0, 0, 0), 60) > 20);
        // The Hangul part (first five syllables) has ink too, not only the Latin.
        Assert.True(px.CountDiffering(-300, 100 - lineHeight, -300 + size * 2, 100, (0, 0, 0), 60) > 100);
    }

    [Fact]
    public void Text_turns_with_its_transform()
    {
        var list = new DrawList();
        var m = Matrix4x4.CreateRotationZ(-MathF.PI / 2); // x axis now points down the screen
        list.AddText(m, -200, 20, new TextDraw(FontLibrary.kDEFAULT_FAMILY, 40, "IIIIIIIIII", true, false), Color.white);
        var px = Render(list);
        // Rotated a quarter turn clockwise the run goes from (20, 200) downwards, on the right of the y axis.
        Assert.True(px.CountDiffering(-60, -200, 30, 200, (0, 0, 0), 60) > 100);
        Assert.Equal(0, px.CountDiffering(-360, -640, 360, -250, (0, 0, 0), 60));
        Assert.Equal(0, px.CountDiffering(60, -640, 360, 640, (0, 0, 0), 60));
    }

    [Fact]
    public void Italic_runs_lean_their_tops_to_the_right()
    {
        float Lean(bool italic)
        {
            var list = new DrawList();
            list.AddText(Matrix4x4.Identity, -50, 100, new TextDraw(FontLibrary.kDEFAULT_FAMILY, 120, "l", false, italic), Color.white);
            var px = Render(list);
            // Mean x of the ink in the top and in the bottom quarter of the stroke.
            var rows = new List<(int y, double meanX)>();
            for (int y = 0; y < kH; y++)
            {
                double sum = 0; int n = 0;
                for (int x = 0; x < kW; x++) if (px.At(x, y).r >= 128) { sum += x; n++; }
                if (n > 0) rows.Add((y, sum / n));
            }
            Assert.True(rows.Count > 20, "no ink");
            int q = rows.Count / 4;
            (double sum, int n) top = (rows.Take(q).Sum(r => r.meanX), q), bottom = (rows.TakeLast(q).Sum(r => r.meanX), q);
            Assert.True(top.n > 0 && bottom.n > 0, "no ink");
            return (float)(top.sum / top.n - bottom.sum / bottom.n);
        }
        float upright = Lean(false), slanted = Lean(true);
        Assert.True(Math.Abs(upright) < 1.5f, $"upright l leans {upright}");
        Assert.True(slanted > 3f, $"italic l leans only {slanted} pixels");
    }

    [Fact]
    public void Frames_of_another_size_are_letterboxed_with_black_bars()
    {
        var list = new DrawList { ClearColor = Color.white };
        var px = new Pixels(s_Renderer.Value.RenderToPixels(list, 400, 400), 400, 400);
        // 9:16 inside 400 x 400 is 225 wide, centred: bars 87 pixels each side.
        Assert.True(Pixels.Near(px.At(10, 200), 0, 0, 0));
        Assert.True(Pixels.Near(px.At(390, 200), 0, 0, 0));
        Assert.True(Pixels.Near(px.At(200, 200), 255, 255, 255));
    }

    [Fact]
    public void Png_files_are_written_straight_alpha()
    {
        var list = new DrawList();
        Rect(list, null, -100, -100, 100, 100, new Color(1, 0, 0, 0.5f));
        var file = Path.Combine(Path.GetTempPath(), $"velloran-render-{Guid.NewGuid():N}.png");
        try
        {
            s_Renderer.Value.RenderToPng(list, kW, kH, file);
            var img = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(file), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            Assert.Equal(kW, img.Width);
            var p = new Pixels(img.Data, img.Width, img.Height);
            Assert.True(Pixels.Near(p.AtDesign(0, 0), 128, 0, 0, 3)); // half red over opaque black
            Assert.Equal(255, p.AtDesign(0, 0).a);
        }
        finally { File.Delete(file); }
    }
}
