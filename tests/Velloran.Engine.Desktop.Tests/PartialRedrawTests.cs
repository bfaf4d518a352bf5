using System.Numerics;
using Velloran.Engine.Desktop;

namespace Velloran.Engine.Desktop.Tests;

/// <summary>
/// The window's way from one frame to the next, off screen: the last picture kept, only the
/// damaged rectangles drawn again. The result must be the picture a whole redraw would give.
/// </summary>
public sealed class PartialRedrawTests
{
    private const int kW = 360, kH = 640;
    private static readonly Lazy<OffscreenRenderer> s_Renderer = new(() => new OffscreenRenderer(TestFonts.Library));

    private static Texture2D Gradient()
    {
        var px = new byte[64 * 64 * 4];
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                int i = (y * 64 + x) * 4;
                px[i] = (byte)(x * 4); px[i + 1] = (byte)(y * 4); px[i + 2] = 128; px[i + 3] = 255;
            }
        return new Texture2D(64, 64, px);
    }

    private static readonly Texture2D s_Backdrop = Gradient();

    /// <summary>A layered screen: a picture behind everything, a panel, a blinking face, a pulsing caption.</summary>
    private static DrawList Screen(float faceAlpha, float captionAlpha, float faceX = 0)
    {
        var list = new DrawList(); // cleared to black, which the renderer leaves to the bars' own clear
        list.AddQuad(s_Backdrop, Matrix4x4.Identity, -360, -300, 360, 640, 0, 0, 1, 1, Color.white); // the caption below it stands on the clear colour
        list.AddQuad(null, Matrix4x4.Identity, -300, -200, 300, 200, 0, 0, 1, 1, new Color(0.2f, 0.2f, 0.5f, 0.7f));
        list.AddQuad(null, Matrix4x4.Identity, faceX - 60, 0, faceX + 60, 120, 0, 0, 1, 1, new Color(1f, 0.8f, 0.6f, faceAlpha));
        list.AddText(Matrix4x4.CreateTranslation(-200, -420, 0), 0, 0, new TextDraw(FontLibrary.kDEFAULT_FAMILY, 48, "Touch to start", false, false), new Color(1, 1, 1, captionAlpha));
        return list;
    }

    private static int MaxDifference(byte[] a, byte[] b)
    {
        int max = 0;
        for (int i = 0; i < a.Length; i++) max = Math.Max(max, Math.Abs(a[i] - b[i]));
        return max;
    }

    [Theory]
    [InlineData(0.2f, 1f, 0f)]      // the face blinks
    [InlineData(1f, 0.4f, 0f)]      // the caption pulses
    [InlineData(1f, 1f, 150f)]      // the face moves across the panel
    [InlineData(0.5f, 0.5f, -80f)]  // all at once
    public void Redrawing_only_the_damage_gives_the_picture_a_whole_redraw_gives(float faceAlpha, float captionAlpha, float faceX)
    {
        var shown = Screen(1f, 1f);
        var next = Screen(faceAlpha, captionAlpha, faceX);
        var whole = s_Renderer.Value.RenderToPixels(Screen(faceAlpha, captionAlpha, faceX), kW, kH);
        var (partial, damaged, calls) = s_Renderer.Value.RenderChangesToPixels(shown, next, kW, kH);

        Assert.NotEmpty(damaged);
        Assert.True(calls > 0);
        Assert.True(damaged.Sum(r => r.width * r.height) < 720 * 1280 / 4f, "most of the screen was redrawn for a small change");
        Assert.True(MaxDifference(whole, partial) <= 2, $"the partly redrawn picture differs from a whole redraw by {MaxDifference(whole, partial)}");
    }

    [Fact]
    public void A_still_screen_issues_no_draw_calls_and_keeps_every_pixel()
    {
        var before = s_Renderer.Value.RenderToPixels(Screen(1f, 1f), kW, kH);
        var (after, damaged, calls) = s_Renderer.Value.RenderChangesToPixels(Screen(1f, 1f), Screen(1f, 1f), kW, kH);
        Assert.Empty(damaged);
        Assert.Equal(0, calls);
        Assert.Equal(before, after);
    }

    [Fact]
    public void An_animated_region_changes_no_pixel_outside_its_rectangle()
    {
        var old = new Pixels(s_Renderer.Value.RenderToPixels(Screen(1f, 1f), kW, kH), kW, kH);
        var (px, damaged, _) = s_Renderer.Value.RenderChangesToPixels(Screen(1f, 1f), Screen(0.1f, 1f), kW, kH);
        var now = new Pixels(px, kW, kH);
        Assert.Single(damaged);
        var r = damaged[0];
        // Around the face's box (design 120 x 120 at the centre): a pixel's margin inside, changed; outside, untouched.
        Assert.NotEqual(old.AtDesign(0, 60), now.AtDesign(0, 60));
        int changedOutside = 0;
        for (int y = 0; y < kH; y++)
            for (int x = 0; x < kW; x++)
            {
                float dx = (x + 0.5f - kW / 2f) * 2f, dy = (kH / 2f - y - 0.5f) * 2f;
                bool near = dx > r.xMin - 8 && dx < r.xMax + 8 && dy > r.yMin - 8 && dy < r.yMax + 8;
                if (!near && old.At(x, y) != now.At(x, y)) changedOutside++;
            }
        Assert.Equal(0, changedOutside);
    }

    [Theory]
    [InlineData(640, 360)]  // landscape: bars left and right
    [InlineData(300, 700)]  // tall and narrow: bars above and below
    public void A_picture_larger_than_the_design_area_stays_inside_the_game_view(int width, int height)
    {
        var list = new DrawList();
        // A backdrop three screens wide and tall, as wide scenery and tall characters are.
        list.AddQuad(null, Matrix4x4.Identity, -1080, -1920, 1080, 1920, 0, 0, 1, 1, new Color(0.9f, 0.5f, 0.1f));
        var px = new Pixels(s_Renderer.Value.RenderToPixels(list, width, height), width, height);
        var (vx, vy, vw, vh) = Letterbox.Fit(width, height);
        Assert.True(vx > 0 || vy > 0);
        var inside = px.At(vx + vw / 2, vy + vh / 2);
        Assert.True(inside.r > 200, "the backdrop is not drawn in the view");
        if (vx > 0)
        {
            Assert.Equal((0, 0, 0), (px.At(vx / 2, height / 2).r, px.At(vx / 2, height / 2).g, px.At(vx / 2, height / 2).b));
            Assert.Equal((0, 0, 0), (px.At(width - vx / 2 - 1, height / 2).r, px.At(width - vx / 2 - 1, height / 2).g, px.At(width - vx / 2 - 1, height / 2).b));
        }
        if (vy > 0)
        {
            Assert.Equal((0, 0, 0), (px.At(width / 2, vy / 2).r, px.At(width / 2, vy / 2).g, px.At(width / 2, vy / 2).b));
            Assert.Equal((0, 0, 0), (px.At(width / 2, height - vy / 2 - 1).r, px.At(width / 2, height - vy / 2 - 1).g, px.At(width / 2, height - vy / 2 - 1).b));
        }
    }
}
