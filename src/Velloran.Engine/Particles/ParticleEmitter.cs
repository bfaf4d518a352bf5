using System.Numerics;

namespace Velloran.Engine;

/// <summary>
/// Emits and moves particles on frame time; a <see cref="UIParticles"/> widget on the same
/// object draws them (one is added when missing). With a fixed seed and clock it repeats
/// exactly. Particles live in the emitter's local space unless <see cref="worldSpace"/>.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    public enum Shape { Point, Circle, Box, Cone }

    internal struct Particle
    {
        public Vector2 position, velocity;
        public float age, lifetime, size, rotation, angularVelocity;
        public Color startColor;
    }

    // What the particles look like.
    public Texture2D? texture;
    public UIAtlas? atlas;
    public string? spriteName;

    // Emission.
    public float emissionRate = 10f;
    public List<ParticleBurst> bursts = new();
    public int maxParticles = 100;
    public bool looping = true;
    /// <summary>Seconds of one emission cycle.</summary>
    public float duration = 1f;
    public bool prewarm;
    public bool playOnAwake = true;
    /// <summary>Seconds after Play before anything is emitted.</summary>
    public float startDelay;

    // Where particles start.
    public Shape shape = Shape.Point;
    public float radius = 10f;
    public Vector2 boxSize = new(100f, 100f);
    /// <summary>Direction (degrees, 90 = up) and spread (degrees) of a cone.</summary>
    public float coneDirection = 90f;
    public float coneAngle = 30f;

    // Start values, uniformly between min and max.
    public Vector2 startLifetime = new(1f, 1f);
    public Vector2 startSpeed = new(100f, 100f);
    public Vector2 startSize = new(20f, 20f);
    /// <summary>Degrees.</summary>
    public Vector2 startRotation = Vector2.Zero;
    /// <summary>Degrees per second.</summary>
    public Vector2 angularVelocity = Vector2.Zero;
    public Color startColor = Color.white;
    /// <summary>Design units per second squared; negative y pulls down.</summary>
    public Vector2 gravity = Vector2.Zero;
    /// <summary>Slows particles (fraction of speed lost per second).</summary>
    public float drag;

    // Over the lifetime.
    public ParticleGradient? colorOverLifetime;
    /// <summary>Size multiplier over the normalised lifetime.</summary>
    public AnimationCurve? sizeOverLifetime;

    public int randomSeed;
    /// <summary>Takes a fresh seed at each Play (otherwise every play repeats the same particles).</summary>
    public bool useAutoRandomSeed;
    public bool worldSpace;
    public bool ignoreTimeScale;

    private Particle[] m_Particles = Array.Empty<Particle>();
    private int m_Count;
    private ParticleRandom m_Random;
    private bool m_Emitting, m_HasPlayed;
    private double m_Time;          // time since Play, delay included
    private double m_EmitCarry;
    private int m_BurstCycle = -1;
    private int m_BurstsDone;
    private static int s_AutoSeed = 1;

    public int particleCount => m_Count;
    /// <summary>Emitting, or a one-shot cycle not yet over with particles still alive.</summary>
    public bool isPlaying => m_HasPlayed && (m_Emitting || m_Count > 0);
    public bool isEmitting => m_Emitting;
    public bool isStopped => !isPlaying;
    /// <summary>Emitting or with live particles.</summary>
    public bool isAlive => m_Emitting || m_Count > 0;
    /// <summary>Seconds since Play.</summary>
    public float time => (float)m_Time;

    internal ReadOnlySpan<Particle> Particles => m_Particles.AsSpan(0, m_Count);

    public bool IsAlive() => isAlive;

    protected internal override void Awake()
    {
        if (GetComponent<UIParticles>() is null) gameObject.AddComponent<UIParticles>();
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    protected internal override void OnDisable() => Stop(true);

    public void Play()
    {
        if (m_Particles.Length != Math.Max(1, maxParticles)) m_Particles = new Particle[Math.Max(1, maxParticles)];
        m_Count = 0;
        m_Random = new ParticleRandom(useAutoRandomSeed ? s_AutoSeed++ : randomSeed);
        m_Time = 0;
        m_EmitCarry = 0;
        m_BurstCycle = -1;
        m_BurstsDone = 0;
        m_Emitting = true;
        m_HasPlayed = true;
        if (prewarm && looping && duration > 0f)
        {
            const float step = 1f / 30f;
            m_Time = startDelay;
            for (float t = 0; t < duration; t += step) Simulate(step);
        }
        World.MarkVisualChange();
    }

    /// <summary>Stops emitting; live particles run out their lives (or vanish with <paramref name="clear"/>).</summary>
    public void Stop(bool clear = false)
    {
        m_Emitting = false;
        if (clear) Clear();
    }

    public void Clear()
    {
        if (m_Count == 0) return;
        m_Count = 0;
        World.MarkVisualChange();
    }

    /// <summary>Emits <paramref name="count"/> particles now.</summary>
    public void Emit(int count)
    {
        if (m_Particles.Length != Math.Max(1, maxParticles)) Array.Resize(ref m_Particles, Math.Max(1, maxParticles));
        for (int i = 0; i < count; i++) Spawn();
    }

    protected internal override void Update()
    {
        if (!m_HasPlayed) return;
        float dt = ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
        if (dt <= 0f) return;
        if (m_Emitting || m_Count > 0) Simulate(dt);
    }

    /// <summary>Moves the system on by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        // Age and move what lives; the dead are swapped out from the end.
        var gx = gravity * dt;
        float dragK = drag > 0 ? MathF.Max(0f, 1f - drag * dt) : 1f;
        for (int i = 0; i < m_Count;)
        {
            ref var p = ref m_Particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                m_Particles[i] = m_Particles[--m_Count];
                continue;
            }
            p.velocity = (p.velocity + gx) * dragK;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
            i++;
        }
        if (m_Emitting) EmitFor(dt);
        World.MarkVisualChange();
    }

    private void EmitFor(float dt)
    {
        double before = m_Time;
        m_Time += dt;
        double t0 = before - startDelay, t1 = m_Time - startDelay;
        if (t1 <= 0) return;
        t0 = Math.Max(0, t0);
        double d = Math.Max(1e-4, duration);
        if (!looping && t0 >= d) { m_Emitting = false; return; }
        double end = looping ? t1 : Math.Min(t1, d);

        // Bursts: each cycle's bursts fire once when the cycle's time passes them.
        if (bursts.Count > 0)
        {
            int c0 = (int)Math.Floor(t0 / d), c1 = (int)Math.Floor(Math.Max(t0, end - 1e-9) / d);
            for (int c = c0; c <= c1; c++)
            {
                if (c != m_BurstCycle) { m_BurstCycle = c; m_BurstsDone = 0; }
                double cycleStart = c * d;
                for (int b = m_BurstsDone; b < bursts.Count; b++)
                {
                    double bt = cycleStart + bursts[b].time;
                    if (bt > end + 1e-9) break;
                    if (bt >= t0 - 1e-9 || (before <= startDelay && bt <= end)) for (int k = 0; k < bursts[b].count; k++) Spawn();
                    m_BurstsDone = b + 1;
                }
                if (!looping) break;
            }
        }

        if (emissionRate > 0f)
        {
            m_EmitCarry += (end - t0) * emissionRate;
            int n = (int)Math.Floor(m_EmitCarry + 1e-9);
            m_EmitCarry -= n;
            for (int i = 0; i < n; i++) Spawn();
        }
        if (!looping && t1 >= d) m_Emitting = false;
    }

    private void Spawn()
    {
        if (m_Count >= m_Particles.Length) return;
        ref var p = ref m_Particles[m_Count++];
        Vector2 pos = Vector2.Zero, dir;
        switch (shape)
        {
            case Shape.Circle:
            {
                float a = m_Random.Range(0f, MathF.PI * 2f);
                float r = radius * MathF.Sqrt(m_Random.Next01());
                dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                pos = dir * r;
                break;
            }
            case Shape.Box:
            {
                pos = new Vector2(m_Random.Range(-0.5f, 0.5f) * boxSize.X, m_Random.Range(-0.5f, 0.5f) * boxSize.Y);
                float a = m_Random.Range(0f, MathF.PI * 2f);
                dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                break;
            }
            case Shape.Cone:
            {
                float a = (coneDirection + m_Random.Range(-0.5f, 0.5f) * coneAngle) * Mathf.Deg2Rad;
                dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                break;
            }
            default:
            {
                float a = m_Random.Range(0f, MathF.PI * 2f);
                dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                break;
            }
        }
        if (worldSpace)
        {
            var m = transform.localToWorldMatrix;
            pos = UIGeometry.Xf(m, pos);
            dir = Vector2.Normalize(new Vector2(dir.X * m.M11 + dir.Y * m.M21, dir.X * m.M12 + dir.Y * m.M22) + new Vector2(1e-9f, 0));
        }
        p.position = pos;
        p.velocity = dir * m_Random.Range(startSpeed.X, startSpeed.Y);
        p.age = 0;
        p.lifetime = MathF.Max(1e-3f, m_Random.Range(startLifetime.X, startLifetime.Y));
        p.size = m_Random.Range(startSize.X, startSize.Y);
        p.rotation = m_Random.Range(startRotation.X, startRotation.Y);
        p.angularVelocity = m_Random.Range(angularVelocity.X, angularVelocity.Y);
        p.startColor = startColor;
    }
}
