/*
 * Checks tween timing frame by frame, along with looping, delay, reverse play, time scale and the
 * easing curves. The host advances 60 frames a second, so a duration of 0.5 is 30 frames, and the
 * first frame after Begin already moves the tween on. Scene() runs one frame before handing over
 * the widget, and the tests then step an exact number of frames and read the widget's alpha or
 * transform.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran.Engine.Tests;

public class TweenTests
{
    private static (UIScene s, UISprite w) Scene()
    {
        var s = new UIScene();
        var w = s.Button("w", s.Panel("p", 1).transform, 0, 0, 10, 10);
        s.Host.Frame();
        return (s, w);
    }

    [Fact]
    public void A_half_second_tween_ends_on_its_thirtieth_frame_and_runs_its_handlers_once()
    {
        var (s, w) = Scene();
        var t = TweenAlpha.Begin(w.gameObject, 0.5f, 0f);
        // -1 stands for "not finished yet", and the call count catches a handler that runs twice.
        int start = Time.frameCount, finishedAt = -1, calls = 0;
        t.onFinished.Add(() => { finishedAt = Time.frameCount; calls++; });
        s.Host.Frames(15);
        Assert.Equal(0.5f, w.alpha, 3);
        // On frame 29 the alpha is 1/30, still above 0, and the handler must not have run.
        s.Host.Frames(14);
        Assert.Equal(-1, finishedAt);
        Assert.True(w.alpha > 0f);
        s.Host.Frame();
        Assert.Equal(start + 30, finishedAt);
        Assert.Equal(0f, w.alpha);
        Assert.False(t.enabled);
        // Ten frames past the end show that the finished tween, now disabled, does not call its
        // handler again.
        s.Host.Frames(10);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// The frame numbers count from Begin. At frame 30 a loop is already back at 0, whereas
    /// ping-pong shows the full 1 and needs until frame 60 to return to 0.
    /// </summary>
    [Theory]
    [InlineData(UITweener.Style.Loop, new[] { 15, 29, 30, 45 }, new[] { 0.5f, 29f / 30f, 0f, 0.5f })]
    [InlineData(UITweener.Style.PingPong, new[] { 15, 30, 45, 60, 75 }, new[] { 0.5f, 1f, 0.5f, 0f, 0.5f })]
    public void Looping_and_ping_pong_tweens_wrap_on_the_frame_they_reach_the_end(UITweener.Style style, int[] frames, float[] values)
    {
        var (s, w) = Scene();
        var t = TweenPosition.Begin(w.gameObject, 0.5f, new Vector3(100, 0, 0));
        t.style = style;
        int done = 0;
        for (int i = 0; i < frames.Length; i++)
        {
            // Steps just the difference, since the listed frames are totals: 15, then 14, then 1,
            // then 15 for the loop.
            s.Host.Frames(frames[i] - done);
            done = frames[i];
            Assert.Equal(values[i] * 100f, w.transform.localPosition.X, 2);
        }
        Assert.True(t.enabled);
    }

    [Fact]
    public void Delay_reverse_reuse_and_instant_tweens()
    {
        var (s, w) = Scene();
        var t = TweenScale.Begin(w.gameObject, 0.5f, new Vector3(2, 2, 1));
        // 0.25 seconds is 15 frames of waiting that do not count towards the duration, so the
        // tween ends on frame 45.
        t.delay = 0.25f;
        s.Host.Frames(15);
        Assert.Equal(1f, w.transform.localScale.X, 4);
        s.Host.Frames(30);
        Assert.Equal(2f, w.transform.localScale.X, 4);
        Assert.False(t.enabled);

        // With the delay cleared, the way back from 2 to 1 takes exactly 30 frames.
        t.delay = 0f;
        t.PlayReverse();
        s.Host.Frames(30);
        Assert.Equal(1f, w.transform.localScale.X, 4);
        Assert.False(t.enabled);

        // Begin again reuses the component and starts from where the object is.
        w.transform.localScale = new Vector3(3, 3, 1);
        var again = TweenScale.Begin(w.gameObject, 1f, Vector3.One);
        Assert.Same(t, again);
        Assert.Equal(new Vector3(3, 3, 1), again.from);
        Assert.Single(w.gameObject.GetComponents<TweenScale>());

        // A duration of 0 applies the end value inside Begin, so no frame is needed before the
        // assert.
        TweenColor.Begin(w.gameObject, 0f, Color.black);
        Assert.Equal(Color.black, w.color);
    }

    [Fact]
    public void Scaled_time_stops_tweens_unless_they_ignore_it()
    {
        var (s, w) = Scene();
        var a = TweenPosition.Begin(w.gameObject, 1f, new Vector3(60, 0, 0));
        var other = s.Button("o", w.transform.parent!, 0, 0, 10, 10);
        var b = TweenPosition.Begin(other.gameObject, 1f, new Vector3(60, 0, 0));
        b.ignoreTimeScale = true;
        Time.timeScale = 0f;
        s.Host.Frames(30);
        // The scale is static, so it is set back before the asserts, where a failure would skip
        // the rest of the method.
        Time.timeScale = 1f;
        Assert.Equal(0f, w.transform.localPosition.X, 3);
        // Half of the one-second tween has passed in 30 frames, so the position is half of 60.
        Assert.Equal(30f, other.transform.localPosition.X, 2);
    }

    /// <summary>
    /// The expected values follow sine curves: 1 - sin(45°) = 0.2929, sin(45°) = 0.7071, and for
    /// EaseInOut at 0.25, 0.25 - 1 / (2 x pi) = 0.0908. The bounce curves are checked at one end
    /// point each.
    /// </summary>
    [Theory]
    [InlineData(UITweener.Method.Linear, 0.5f, 0.5f)]
    [InlineData(UITweener.Method.EaseIn, 0.5f, 0.2929f)]
    [InlineData(UITweener.Method.EaseOut, 0.5f, 0.7071f)]
    [InlineData(UITweener.Method.EaseInOut, 0.5f, 0.5f)]
    [InlineData(UITweener.Method.EaseInOut, 0.25f, 0.0908f)]
    [InlineData(UITweener.Method.BounceOut, 1f, 1f)]
    [InlineData(UITweener.Method.BounceIn, 0f, 0f)]
    public void Easing_curves(UITweener.Method m, float t, float expected) => Assert.Equal(expected, UITweener.Ease(m, t), 3);
}
