namespace Velloran.Content.Art;

/// <summary>A small seeded generator so that scattered details (stars, windows, drops) land the same way every build.</summary>
internal sealed class Rng
{
    private ulong m_State;

    public Rng(ulong seed)
    {
        m_State = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;
    }

    public Rng(string seed)
        : this(Hash(seed))
    {
    }

    /// <summary>FNV-1a over the UTF-16 code units: stable across runs and machines, unlike string.GetHashCode.</summary>
    public static ulong Hash(string text)
    {
        var h = 14695981039346656037UL;
        foreach (var c in text)
        {
            h ^= c;
            h *= 1099511628211UL;
        }

        return h;
    }

    public ulong Next()
    {
        m_State ^= m_State << 13;
        m_State ^= m_State >> 7;
        m_State ^= m_State << 17;
        return m_State;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Float() => (float)((Next() >> 40) / (double)(1UL << 24));

    public float Range(float min, float max) => min + ((max - min) * Float());

    public int Int(int minInclusive, int maxExclusive) => minInclusive + (int)(Next() % (ulong)Math.Max(1, maxExclusive - minInclusive));
}
