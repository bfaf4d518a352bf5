/*
 * Checks the components that adapt a layout to the screen, FixedPosition and FixedRatio, together
 * with the alpha tween and the end-of-animation hook. Geometry sets the real screen against a 720
 * x 1280 design, and the expected numbers follow from how far the screen stretches beyond it.
 * Components are configured inside World.BeginBuild, so their fields are set before they start,
 * and m_Host then advances frames or seconds. Alpha checks made while a tween runs use ranges
 * because time moves in whole frames.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran.Game.Tests.Core;

public sealed class LayoutHelperTests : CoreFixture
{
    /// <summary>
    /// The screen size has to be set before InitDefaultScreenSize, which compares it with the
    /// design size.
    /// </summary>
    private void Geometry(int width, int height)
    {
        Screen.SetSize(width, height);
        Layers.InitDefaultScreenSize(720, 1280, ScreenOrientation.Portrait);
    }

    private static GameObject Element(Vector3 position, Vector3 scale)
    {
        var go = new GameObject("Element");
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        return go;
    }

    /// <summary>
    /// At 1080 x 2340 the width scale is 1080 / 720 = 1.5, so the visible height is 2340 / 1.5 =
    /// 1560 design units. That is 280 more than 1280, or 140 at each end, and the half types move
    /// by 70. 1080 x 1920 has the design's own ratio, so nothing moves.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, FixedPosition.kTYPE.Top, 140f)]
    [InlineData(1080, 2340, FixedPosition.kTYPE.Bottom, -140f)]
    [InlineData(1080, 2340, FixedPosition.kTYPE.HalfTop, 70f)]
    [InlineData(1080, 2340, FixedPosition.kTYPE.HalfBottom, -70f)]
    [InlineData(1080, 2340, FixedPosition.kTYPE.Left, 0f)]
    [InlineData(1080, 1920, FixedPosition.kTYPE.Top, 0f)]
    public void FixedPosition_moves_towards_the_stretched_edge_once_and_removes_itself(int w, int h, FixedPosition.kTYPE type, float dy)
    {
        Geometry(w, h);
        var go = Element(new Vector3(5, 100, 0), Vector3.One);
        using (World.BeginBuild())
        {
            var fp = go.AddComponent<FixedPosition>();
            fp.m_Type = type;
        }
        m_Host.Frame();
        Assert.Equal(new Vector3(5, 100 + dy, 0), go.transform.localPosition);
        Assert.Null(go.GetComponent<FixedPosition>());
    }

    [Fact]
    public void FixedPosition_waits_its_start_delay()
    {
        Geometry(1080, 2340);
        var go = Element(Vector3.Zero, Vector3.One);
        using (World.BeginBuild())
        {
            var fp = go.AddComponent<FixedPosition>();
            fp.m_Type = FixedPosition.kTYPE.Top;
            fp.m_StartDelay = 0.5f;
        }
        // At 0.4 s the 0.5 s delay is still running; at 0.6 s it has passed and the full 140 is
        // applied in one step.
        m_Host.Seconds(0.4f);
        Assert.Equal(0f, go.transform.localPosition.Y);
        m_Host.Seconds(0.2f);
        Assert.Equal(140f, go.transform.localPosition.Y, 3);
    }

    /// <summary>
    /// At 1080 x 2340 the vertical stretch is 1560 / 1280 = 1.21875. At 1536 x 2048 the height fits
    /// and the width becomes 1536 / 1.6 = 960 design units, a stretch of 960 / 720 = 1.33333. The
    /// type decides which axes take the factor.
    /// </summary>
    [Theory]
    [InlineData(1536, 2048, FixedRatio.kTYPE.FitToTablet, 1f, 1f)]
    [InlineData(1080, 2340, FixedRatio.kTYPE.FitToTablet, 1f, 1.21875f)]
    [InlineData(1080, 2340, FixedRatio.kTYPE.FitToPortrait, 1.21875f, 1.21875f)]
    [InlineData(1536, 2048, FixedRatio.kTYPE.FitToHorizontal, 1.33333f, 1.33333f)]
    [InlineData(1536, 2048, FixedRatio.kTYPE.FitToRatio, 1.33333f, 1f)]
    [InlineData(1080, 1920, FixedRatio.kTYPE.FitToRatio, 1f, 1f)]
    public void FixedRatio_scales_by_the_stretch_flattens_depth_and_removes_itself(int w, int h, FixedRatio.kTYPE type, float sx, float sy)
    {
        Geometry(w, h);
        // Starting from a scale of 2 shows that the factor multiplies the existing scale and
        // doesn't replace it; Z goes from 1 to 0.
        var go = Element(Vector3.Zero, new Vector3(2, 2, 1));
        using (World.BeginBuild()) go.AddComponent<FixedRatio>().m_Type = type;
        m_Host.Frame();
        var s = go.transform.localScale;
        Assert.Equal(2 * sx, s.X, 3);
        Assert.Equal(2 * sy, s.Y, 3);
        Assert.Equal(0f, s.Z);
        Assert.Null(go.GetComponent<FixedRatio>());
    }

    /// <summary>
    /// Builds a one-second fade from 0 to 1. The panel starts at 0.3, a value that is neither end,
    /// so a test can tell an untouched alpha from one the tween has written.
    /// </summary>
    private (UITweenAlpha tween, UIPanel panel) Tween(UITweenAlpha.kTYPE type, float delay)
    {
        var go = new GameObject("Faded");
        UIPanel panel;
        UITweenAlpha tween;
        using (World.BeginBuild())
        {
            panel = go.AddComponent<UIPanel>();
            panel.alpha = 0.3f;
            tween = go.AddComponent<UITweenAlpha>();
            tween.m_From = 0f;
            tween.m_To = 1f;
            tween.m_During = 1f;
            tween.m_Type = type;
            tween.m_StartDelay = delay;
        }
        return (tween, panel);
    }

    [Fact]
    public void PingPong_goes_up_in_one_run_and_back_down_in_the_next()
    {
        var (_, panel) = Tween(UITweenAlpha.kTYPE.PingPong, 0f);
        m_Host.Frame();
        Assert.InRange(panel.alpha, 0f, 0.05f);
        m_Host.Seconds(0.5f);
        Assert.InRange(panel.alpha, 0.45f, 0.55f);
        m_Host.Seconds(0.5f);
        Assert.InRange(panel.alpha, 0.95f, 1f);
        // One more second completes the downward run, and the half second after it is on the way
        // up again.
        m_Host.Seconds(1f);
        Assert.InRange(panel.alpha, 0f, 0.05f);
        m_Host.Seconds(0.5f);
        Assert.InRange(panel.alpha, 0.45f, 0.55f);
    }

    [Fact]
    public void Once_leaves_the_alpha_alone_during_its_delay_then_runs_and_disables_itself()
    {
        var (tween, panel) = Tween(UITweenAlpha.kTYPE.Once, 0.5f);
        // The run starts at 0.5 s, so at 1.0 s it is about half done, and by 1.6 s it has ended
        // exactly on 1.
        m_Host.Seconds(0.45f);
        Assert.Equal(0.3f, panel.alpha);
        m_Host.Seconds(0.55f);
        Assert.InRange(panel.alpha, 0.4f, 0.6f);
        m_Host.Seconds(0.6f);
        Assert.Equal(1f, panel.alpha);
        Assert.False(tween.enabled);

        // Once has switched the component off, so a replay needs both the reset and enabling it
        // again. After 0.3 s the alpha still holds the 1 of the first run.
        tween.ResetToPlay();
        tween.enabled = true;
        m_Host.Seconds(0.3f);
        Assert.Equal(1f, panel.alpha);
        Assert.True(tween.m_IsEndStartDelay);
    }

    [Fact]
    public void Loop_jumps_back_to_the_start_at_the_end_of_each_run()
    {
        var (_, panel) = Tween(UITweenAlpha.kTYPE.Loop, 0f);
        m_Host.Seconds(0.9f);
        Assert.InRange(panel.alpha, 0.85f, 0.95f);
        // At 1.2 s in total the second run is 0.2 s old, so the alpha is near 0.2.
        m_Host.Seconds(0.3f);
        Assert.InRange(panel.alpha, 0.1f, 0.3f);
    }

    [Fact]
    public void EndAnimation_runs_its_event_deactivates_on_request_and_forgets_the_event_when_disposed()
    {
        var go = new GameObject("Animated");
        var end = go.AddComponent<EndAnimation>();
        int calls = 0;
        end.m_Callback = () => calls++;
        end.END_ANIMATION();
        // The inactive variant only switches the object off, so the count stays at 1.
        end.END_ANIMATION_INACTIVE();
        Assert.Equal(1, calls);
        Assert.False(go.activeSelf);
        end.DisposeObject();
        end.END_ANIMATION();
        Assert.Equal(1, calls);
    }
}
