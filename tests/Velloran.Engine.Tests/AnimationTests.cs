/*
 * Plays short clips on a headless scene and checks when they move, when they fire events and when
 * they stop. Scene builds a panel holding an animated object with a "Child" button under it, an
 * event receiver and two clips, and hands back the host that steps the frames. The expected
 * numbers rest on 60 frames to a second, so the half-second clip from Clip lasts 30 frames.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran.Engine.Tests;

public class AnimationTests
{
    private sealed class Receiver : Behaviour, IAnimationEventReceiver
    {
        /// <summary>
        /// Each event is stored with the frame it arrived in, so a test can check timing as well as
        /// order.
        /// </summary>
        public readonly List<(string name, int frame)> Events = new();
        public void OnAnimationEvent(string name) => Events.Add((name, Time.frameCount));
    }

    private static AnimationClip Clip(string name, WrapMode mode)
    {
        var clip = new AnimationClip(name) { wrapMode = mode };
        // The empty path animates the object that holds the Animation, while "Child" must match
        // the name of the button made in Scene. X rises from 0 to 100 as the child's alpha falls
        // from 1 to 0.
        clip.SetCurve("", AnimationProperty.PositionX, AnimationCurve.Linear(0f, 0f, 0.5f, 100f));
        clip.SetCurve("Child", AnimationProperty.Alpha, AnimationCurve.Linear(0f, 1f, 0.5f, 0f));
        clip.AddEvent(0f, "begin");
        clip.AddEvent(0.25f, "middle");
        clip.AddEvent(0.5f, "END_ANIMATION");
        return clip;
    }

    private static (HeadlessHost host, Animation anim, Receiver rec, UISprite child) Scene(WrapMode mode)
    {
        var s = new UIScene();
        var go = new GameObject("anim", s.Panel("p", 1).transform);
        var child = s.Button("Child", go.transform, 0, 0, 10, 10);
        var rec = go.AddComponent<Receiver>();
        var anim = go.AddComponent<Animation>();
        // Without this, the settling frame below could start a clip before the test calls Play.
        anim.playAutomatically = false;
        anim.AddClip(Clip("show", mode));
        anim.AddClip(new AnimationClip("other") { length = 1f });
        s.Host.Frame();
        return (s.Host, anim, rec, child);
    }

    [Fact]
    public void A_once_clip_fires_its_end_event_on_its_last_frame_and_stops_there()
    {
        var (host, anim, rec, child) = Scene(WrapMode.Once);
        int start = Time.frameCount;
        Assert.True(anim.Play("show"));
        // 29 frames reach about 0.483 s, just short of the end at 0.5 s.
        host.Frames(29);
        Assert.True(anim.isPlaying);
        Assert.DoesNotContain(rec.Events, e => e.name == "END_ANIMATION");
        host.Frame();
        Assert.Equal(new[] { ("begin", start + 1), ("middle", start + 15), ("END_ANIMATION", start + 30) }, rec.Events);
        Assert.False(anim.isPlaying);
        Assert.Equal(100f, anim.transform.localPosition.X, 3);
        Assert.Equal(0f, child.alpha, 3);
        host.Frames(10);
        Assert.Equal(3, rec.Events.Count);
    }

    [Fact]
    public void Jumping_a_state_to_its_end_finishes_it_with_its_end_event()
    {
        var (host, anim, rec, _) = Scene(WrapMode.Once);
        anim.Play("show");
        host.Frames(5);
        // Five frames reach only about 0.083 s, so this jump passes over "middle" at 0.25 s, which
        // must not fire.
        anim["show"]!.time = anim["show"]!.length;
        host.Frame();
        Assert.Equal("END_ANIMATION", rec.Events[^1].name);
        Assert.DoesNotContain(rec.Events, e => e.name == "middle");
        Assert.False(anim.IsPlaying("show"));
    }

    [Fact]
    public void Looping_clips_repeat_their_events_and_clamp_forever_holds_the_last_frame()
    {
        var (host, anim, rec, _) = Scene(WrapMode.Loop);
        anim.Play("show");
        // One second is two cycles: the end event falls at 0.5 s and 1 s, "begin" at 0, 0.5 and 1
        // s.
        host.Frames(60);
        Assert.Equal(2, rec.Events.Count(e => e.name == "END_ANIMATION"));
        // The wrap instant is both the end of one cycle and the start of the next.
        Assert.Equal(3, rec.Events.Count(e => e.name == "begin"));
        Assert.True(anim.isPlaying);

        var (host2, anim2, rec2, _) = Scene(WrapMode.ClampForever);
        anim2.Play("show");
        host2.Frames(90);
        Assert.True(anim2.isPlaying);
        Assert.Single(rec2.Events, e => e.name == "END_ANIMATION");
        Assert.Equal(100f, anim2.transform.localPosition.X, 3);

        var (host3, anim3, rec3, _) = Scene(WrapMode.PingPong);
        anim3.Play("show");
        // 0.75 s is the full way up and half the way back, so X is 50 and "middle" has fired once
        // in each direction.
        host3.Frames(45);
        Assert.Equal(50f, anim3.transform.localPosition.X, 2);
        Assert.Equal(2, rec3.Events.Count(e => e.name == "middle"));
    }

    [Fact]
    public void States_come_in_clip_order_and_playing_one_stops_the_others()
    {
        var (host, anim, _, _) = Scene(WrapMode.Once);
        Assert.Equal(new[] { "show", "other" }, anim.Select(st => st.name));
        Assert.Equal("other", anim.GetStateAt(1)!.name);
        Assert.Null(anim.GetStateAt(2));
        Assert.Null(anim["missing"]);
        Assert.False(anim.Play("missing"));

        anim.Play("show");
        anim.Play("other");
        Assert.False(anim.IsPlaying("show"));
        Assert.True(anim.IsPlaying("other"));
        // Half a second of the one-second "other" clip gives a normalized time of 0.5.
        host.Frames(30);
        Assert.Equal(0.5f, anim["other"]!.normalizedTime, 3);
        anim.Stop();
        Assert.False(anim.isPlaying);
    }

    [Fact]
    public void The_default_clip_plays_when_its_object_becomes_active()
    {
        var s = new UIScene();
        var go = new GameObject("a");
        // The object is inactive before the component and its clip are added, so activation is
        // what starts it; no frame is stepped before the check.
        go.SetActive(false);
        var anim = go.AddComponent<Animation>();
        anim.clip = Clip("intro", WrapMode.Once);
        Assert.False(anim.isPlaying);
        go.SetActive(true);
        Assert.True(anim.IsPlaying("intro"));
    }
}
