/*
 * Checks how the layer registry turns a device resolution and a design size into a stretch ratio
 * and a pixel offset. Each test sets the screen size first, because the initialization that
 * follows reads it, then compares the registry's public values. The registry keeps state between
 * calls, and one test depends on that.
 */
using Velloran.Engine;

namespace Velloran.Game.Tests.Core;

public sealed class ScreenGeometryTests : CoreFixture
{
    /// <summary>
    /// At 1080x2340 the width scale is 1.5, so the height is 1560 design units: 1560 / 1280 =
    /// 1.21875, and half of the extra 280 is 140. At 1440x3200 the plain result would be 1.25, but
    /// it is held at the same limit.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f, 1f, 0f, 0f)]
    [InlineData(1080, 2340, 1f, 1.21875f, 0f, 140f)]
    [InlineData(1440, 3200, 1f, 1.21875f, 0f, 140f)]
    [InlineData(1536, 2048, 1.33333f, 1f, 0f, 0f)]
    [InlineData(720, 1280, 1f, 1f, 0f, 0f)]
    public void Portrait_ratio_and_offset(int width, int height, float rx, float ry, float fx, float fy)
    {
        Screen.SetSize(width, height);
        var gm = Layers;
        gm.InitDefaultScreenSize(720, 1280, ScreenOrientation.Portrait);

        Assert.Equal(rx, gm.Ratio.X, 4);
        Assert.Equal(ry, gm.Ratio.Y, 4);
        Assert.Equal(fx, gm.FixPixel.X, 3);
        Assert.Equal(fy, gm.FixPixel.Y, 3);
        Assert.Equal(new System.Numerics.Vector2(width, height), gm.DeviceScreenSize);
        Assert.Equal(new System.Numerics.Vector2(720, 1280), gm.GameScreenSize);
    }

    [Fact]
    public void The_wider_branch_keeps_the_offset_of_an_earlier_call()
    {
        var gm = Layers;
        Screen.SetSize(1080, 2340);
        gm.InitDefaultScreenSize(720, 1280, ScreenOrientation.Portrait);
        // This screen is wider than the design, and that case leaves FixPixel untouched, so the
        // 140 from the first call survives.
        Screen.SetSize(1536, 2048);
        gm.InitDefaultScreenSize(720, 1280, ScreenOrientation.Portrait);
        Assert.Equal(140f, gm.FixPixel.Y, 3);
        Assert.Equal(1.33333f, gm.Ratio.X, 4);
    }

    [Fact]
    public void Landscape_stretches_along_x_up_to_the_limit()
    {
        var gm = Layers;
        Screen.SetSize(2340, 1080);
        gm.InitDefaultScreenSize(1280, 720, ScreenOrientation.LandscapeLeft);
        Assert.Equal(1.21875f, gm.Ratio.X, 4);
        Assert.Equal(1f, gm.Ratio.Y, 4);
        Assert.Equal(140f, gm.FixPixel.X, 3);
    }

    [Fact]
    public void Initialization_sets_the_frame_rate_the_sleep_time_out_and_the_ui_root()
    {
        var root = CreateUIRoot();
        Application.targetFrameRate = 30;
        Layers.Initialization(kTAG.UIRoot, 720, 1280, ScreenOrientation.Portrait);
        Assert.Equal(60, Application.targetFrameRate);
        Assert.Equal(Screen.NeverSleep, Screen.sleepTimeout);
        Assert.Same(root.transform, Layers.GetUIRoot());
        Assert.Equal(ScreenOrientation.Portrait, Layers.ScreenOrientation);
    }
}
