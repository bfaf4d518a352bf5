namespace Velloran.Engine;

/// <summary>A small seeded generator (xorshift), so an emitter with a seed repeats itself exactly.</summary>
public struct ParticleRandom
{
    private uint m_State;

    public ParticleRandom(int seed) => m_State = (uint)seed * 2654435761u ^ 0x9E3779B9u | 1u;

    public uint NextUInt()
    {
        uint x = m_State;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        m_State = x;
        return x;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next01() => (NextUInt() >> 8) * (1f / 16777216f);

    public float Range(float min, float max) => min + (max - min) * Next01();
}
