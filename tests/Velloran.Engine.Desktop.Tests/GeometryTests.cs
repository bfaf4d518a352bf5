/*
 * Checks the layout arithmetic and font naming of the desktop engine without opening a window.
 * Letterbox turns window and display sizes into 9:16 rectangles, DesignViewport maps centred, y-up
 * design units to top-left pixels, and FontLibrary splits file names and refuses unusable data.
 * The tests share no state.
 */
using System.Numerics;
using Velloran.Engine.Desktop;

namespace Velloran.Engine.Desktop.Tests;

public sealed class GeometryTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]     // exactly 9:16
    [InlineData(1000, 960, 230, 0, 540, 960)]  // wide window: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]  // tall window: bars above and below
    [InlineData(1920, 1080, 656, 0, 608, 1080)]
    public void The_game_view_is_the_largest_centred_9_by_16_rectangle(int ww, int wh, int x, int y, int w, int h)
        => Assert.Equal((x, y, w, h), Letterbox.Fit(ww, wh));

    /// <summary>
    /// The first two heights are about 0.89 of the display's. In the third that would need 641
    /// pixels of width, so 0.95 of 600, which is 570, sets the size instead.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 541, 961)]
    [InlineData(720, 1280, 641, 1139)]
    [InlineData(600, 1280, 570, 1013)]  // a display narrower than the portrait window
    public void The_default_window_is_most_of_the_display_height_at_9_by_16(int dw, int dh, int w, int h)
        => Assert.Equal((w, h), Letterbox.DefaultWindow(dw, dh));

    [Fact]
    public void Design_units_map_to_view_pixels_from_the_centre_with_y_up()
    {
        // 720 design units over 360 pixels is half a pixel per unit, so the origin lands at (100 +
        // 180, 20 + 320).
        var vp = new DesignViewport(100, 20, 360, 640);
        Assert.Equal(new Vector2(280, 340), vp.ToPixel(Vector2.Zero));
        Assert.Equal(new Vector2(100, 20), vp.ToPixel(new Vector2(-360, 640)));
        Assert.Equal(new Vector2(460, 660), vp.ToPixel(new Vector2(360, -640)));
        // Pixel y runs down, so the scissor's top comes from the rectangle's upper edge: 340 - 100
        // / 2 = 290.
        Assert.Equal((280, 290, 50, 50), vp.ToScissor(new Rect(0, 0, 100, 100)));
        Assert.Equal((100, 20, 360, 640), vp.ToScissor(new Rect(-2000, -2000, 4000, 4000))); // kept inside the view
        Assert.Equal(0, vp.ToScissor(new Rect(400, 0, 100, 100)).width);
    }

    [Theory]
    [InlineData("NanumSquareRoundB", "NanumSquareRound", true)]
    [InlineData("NanumSquareRoundR", "NanumSquareRound", false)]
    [InlineData("NotoSans-Bold", "NotoSans", true)]
    [InlineData("NotoSansJP-Regular", "NotoSansJP", false)]
    [InlineData("MyFont", "MyFont", false)]
    [InlineData("ABC", "ABC", false)] // capitals throughout: not a weight suffix
    public void Font_file_names_give_family_and_weight(string stem, string family, bool bold)
        => Assert.Equal((family, bold), FontLibrary.SplitName(stem));

    [Fact]
    public void Font_collections_and_other_files_are_refused_with_a_clear_error()
    {
        var lib = new FontLibrary();
        // The bytes open with the tag of a TrueType collection; the refusal must leave no
        // half-added face behind.
        var ttc = System.Text.Encoding.ASCII.GetBytes("ttcf\0\0\0\0\0\0\0\0\0\0\0\0");
        Assert.Throws<ArgumentException>(() => lib.AddFace("X", false, ttc));
        Assert.False(lib.HasFaces);
    }
}
