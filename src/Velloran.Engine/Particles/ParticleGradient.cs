/*
 * Sorts the colour keys by time once, at construction, so Evaluate can walk them in order and
 * blend the pair around a time.
 */
namespace Velloran.Engine;

/// <summary>A colour over a particle's life (0 at birth, 1 at death), linear between keys.</summary>
public sealed class ParticleGradient
{
    private readonly (float t, Color c)[] m_Keys;

    public ParticleGradient(params (float t, Color c)[] keys)
    {
        // No keys becomes one white key, so Evaluate can read k[0]; sorting a clone leaves the
        // caller's array alone.
        m_Keys = keys.Length == 0 ? new[] { (0f, Color.white) } : ((float, Color)[])keys.Clone();
        Array.Sort(m_Keys, static (a, b) => a.t.CompareTo(b.t));
    }

    public static ParticleGradient Fade(Color c) => new((0f, c), (1f, c with { a = 0f }));

    public Color Evaluate(float t)
    {
        var k = m_Keys;
        if (t <= k[0].t) return k[0].c;
        for (int i = 1; i < k.Length; i++)
        {
            if (t <= k[i].t)
            {
                float span = k[i].t - k[i - 1].t;
                // With keys at 0.5 and 1, t = 0.75 gives 0.25 / 0.5, an even mix.
                return Color.Lerp(k[i - 1].c, k[i].c, span > 0 ? (t - k[i - 1].t) / span : 1f);
            }
        }
        return k[^1].c;
    }
}
