/*
 * Checks that a ParticleEmitter is repeatable for a given seed and obeys its emission, lifetime,
 * gravity and prewarm settings. Emitter builds one with common defaults that each test can
 * override, and the tests then run host frames at 1/60 s and look at the particle count or the
 * drawn quads. Where random lifetimes would blur a count, both ends of the range are set to the
 * same value.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran.Engine.Tests;

public class ParticleTests
{
    private static ParticleEmitter Emitter(UIScene s, int seed, Action<ParticleEmitter>? setup = null)
    {
        var panel = UIPanel.ActivePanels.FirstOrDefault() ?? s.Panel("p", 1);
        var go = new GameObject("fx", panel.transform);
        ParticleEmitter e;
        // The settings are made inside the build scope so that they are in place before the
        // emitter starts; the prewarm test depends on this, as it counts particles right after
        // this method returns.
        using (World.BeginBuild())
        {
            e = go.AddComponent<ParticleEmitter>();
            e.randomSeed = seed;
            e.shape = ParticleEmitter.Shape.Circle;
            e.startSpeed = new Vector2(50, 150);
            e.startSize = new Vector2(5, 15);
            e.startLifetime = new Vector2(0.5f, 1.5f);
            e.gravity = new Vector2(0, -100);
            e.emissionRate = 30;
            // Runs last, so a test's own values replace the defaults above.
            setup?.Invoke(e);
        }
        return e;
    }

    /// <summary>
    /// Two opposite corners capture both the place and the size of each particle.
    /// </summary>
    private static List<(Vector2, Vector2)> Quads(UIScene s) =>
        s.Host.LastDrawList.Commands.Select(c => (c.P0, c.P2)).ToList();

    [Fact]
    public void The_same_seed_on_the_same_clock_gives_the_same_particles()
    {
        var s1 = new UIScene();
        Emitter(s1, 7);
        s1.Host.Frames(45);
        var a = Quads(s1);

        var s2 = new UIScene();
        Emitter(s2, 7);
        s2.Host.Frames(45);
        var b = Quads(s2);

        var s3 = new UIScene();
        Emitter(s3, 8);
        s3.Host.Frames(45);
        var c = Quads(s3);

        // Guards against comparing two empty lists. At 30 a second about 15 particles were born in
        // the last half second, and none lives shorter than that.
        Assert.True(a.Count > 10);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Fact]
    public void A_one_shot_burst_lives_out_its_particles_and_then_stops_playing()
    {
        var s = new UIScene();
        var e = Emitter(s, 1, e =>
        {
            e.looping = false;
            e.duration = 0.2f;
            e.emissionRate = 0;
            e.bursts.Add(new ParticleBurst(0f, 12));
            // Equal bounds give all 12 particles a life of 30 frames, so they are still there
            // after frame 30 and gone by frame 32, well past the 0.2 s duration.
            e.startLifetime = new Vector2(0.5f, 0.5f);
        });
        s.Host.Frame();
        Assert.Equal(12, e.particleCount);
        Assert.True(e.isPlaying);
        s.Host.Frames(29);
        Assert.Equal(12, e.particleCount);
        s.Host.Frames(2);
        Assert.Equal(0, e.particleCount);
        Assert.False(e.isPlaying);
        Assert.False(e.isAlive);
        Assert.Empty(s.Host.LastDrawList.Commands);

        // Playing again after the end fires the burst at time 0 once more.
        e.Play();
        s.Host.Frame();
        Assert.Equal(12, e.particleCount);
    }

    [Fact]
    public void Emission_rate_max_particles_stop_and_clear()
    {
        var s = new UIScene();
        var e = Emitter(s, 3, e => { e.emissionRate = 60; e.startLifetime = new Vector2(10, 10); e.maxParticles = 1000; });
        s.Host.Frames(60);
        // One second at 60 a second gives 60; one fewer is allowed for rounding in the summed
        // frame times.
        Assert.InRange(e.particleCount, 59, 60);

        // Stop ends emission but leaves living particles alone, and a 10 s life keeps them all
        // through these frames. Clear is what removes them.
        e.Stop();
        s.Host.Frames(10);
        Assert.InRange(e.particleCount, 59, 60);
        Assert.True(e.isAlive);
        e.Clear();
        Assert.Equal(0, e.particleCount);

        // 600 a second for half a second would give 300 particles, so the cap of 25 decides the
        // count.
        var capped = Emitter(s, 3, e => { e.emissionRate = 600; e.maxParticles = 25; e.startLifetime = new Vector2(10, 10); });
        s.Host.Frames(30);
        Assert.Equal(25, capped.particleCount);
    }

    [Fact]
    public void Gravity_pulls_and_colour_over_lifetime_fades()
    {
        var s = new UIScene();
        var e = Emitter(s, 5, e =>
        {
            e.shape = ParticleEmitter.Shape.Point;
            e.startSpeed = Vector2.Zero;
            e.emissionRate = 0;
            e.looping = false;
            e.bursts.Add(new ParticleBurst(0, 1));
            e.startLifetime = new Vector2(2, 2);
            e.gravity = new Vector2(0, -100);
            e.colorOverLifetime = ParticleGradient.Fade(Color.white);
        });
        // One frame for the birth and 60 steps of movement. That is half of the 2 s life, so alpha
        // has faded to about 0.5.
        s.Host.Frames(61);
        var q = Assert.Single(s.Host.LastDrawList.Commands);
        var centre = (q.P0 + q.P2) * 0.5f;
        // About half of g t^2 after a second (stepped, so a little more).
        Assert.InRange(centre.Y, -52f, -49f);
        Assert.InRange(q.Color.a, 0.45f, 0.52f);
    }

    [Fact]
    public void Prewarm_starts_a_looping_system_full()
    {
        var s = new UIScene();
        var e = Emitter(s, 2, e => { e.prewarm = true; e.duration = 1; e.startLifetime = new Vector2(5, 5); e.emissionRate = 30; });
        // No frame has run yet: the count comes from simulating one duration ahead, 1 s at 30 a
        // second, with no particle old enough to die.
        Assert.InRange(e.particleCount, 29, 31);
    }
}
