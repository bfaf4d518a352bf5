namespace Velloran.Content.Sound;

/// <summary>
/// The small synthesiser both generators share: voices written into a buffer, optionally wrapping around its end
/// so that a loop's last notes ring on into its start and the seam cannot be heard.
/// </summary>
internal sealed class Synth
{
    private readonly float[] m_Buffer;
    private readonly bool m_Wrap;

    public Synth(int sampleRate, int length, bool wrap)
    {
        SampleRate = sampleRate;
        m_Buffer = new float[length];
        m_Wrap = wrap;
    }

    public int SampleRate { get; }

    public float[] Buffer => m_Buffer;

    public static readonly string[] Waves = ["sine", "triangle", "square", "saw", "soft"];

    public static float Wave(string wave, double phase)
    {
        var p = phase - Math.Floor(phase);
        return wave switch
        {
            "sine" => (float)Math.Sin(2 * Math.PI * p),
            "triangle" => (float)(p < 0.5 ? (4 * p) - 1 : 3 - (4 * p)),
            "square" => p < 0.5 ? 0.6f : -0.6f,
            "saw" => (float)((2 * p) - 1) * 0.6f,

            // A few decaying harmonics: a warm, rounded tone for pads and leads.
            "soft" => (float)((Math.Sin(2 * Math.PI * p) * 0.7) + (Math.Sin(4 * Math.PI * p) * 0.2) + (Math.Sin(6 * Math.PI * p) * 0.08)),
            _ => throw new ArgumentException("unknown wave " + wave),
        };
    }

    private void Add(long index, float value)
    {
        if (m_Wrap)
        {
            m_Buffer[(int)(((index % m_Buffer.Length) + m_Buffer.Length) % m_Buffer.Length)] += value;
        }
        else if (index >= 0 && index < m_Buffer.Length)
        {
            m_Buffer[index] += value;
        }
    }

    /// <summary>A tone with an attack/decay envelope, a frequency glide, vibrato and an optional inharmonic partial.</summary>
    public void Tone(double start, double duration, double f0, double f1, string wave, float gain, double attack, double release, double vibrato = 0, double partial = 0, double sustain = 1)
    {
        var s0 = (long)Math.Round(start * SampleRate);
        var n = (long)Math.Round((duration + release) * SampleRate);
        var phase = 0.0;
        var phase2 = 0.0;
        for (long i = 0; i < n; i++)
        {
            var t = i / (double)SampleRate;
            var k = Math.Min(1.0, t / Math.Max(duration, 1e-6));
            var f = f0 * Math.Pow(f1 / f0, k);
            if (vibrato > 0)
            {
                f *= 1 + (0.006 * Math.Sin(2 * Math.PI * vibrato * t) * Math.Min(1, t / 0.3));
            }

            phase += f / SampleRate;
            phase2 += f * partial / SampleRate;
            double env;
            if (t < attack)
            {
                env = t / attack;
            }
            else if (t < duration)
            {
                // Decay towards the sustain level over the note.
                env = sustain + ((1 - sustain) * Math.Exp(-(t - attack) * 3 / Math.Max(duration, 0.05)));
            }
            else
            {
                var end = sustain + ((1 - sustain) * Math.Exp(-(duration - attack) * 3 / Math.Max(duration, 0.05)));
                env = end * Math.Exp(-(t - duration) * 5 / Math.Max(release, 1e-3));
            }

            var v = Wave(wave, phase);
            if (partial > 0)
            {
                v = (0.7f * v) + (0.3f * (float)Math.Sin(2 * Math.PI * phase2) * (float)Math.Exp(-t * 6));
            }

            Add(s0 + i, (float)(v * env * gain));
        }
    }

    /// <summary>Filtered noise with a cutoff sweep: breath, wind, cloth, doors, footsteps, crowds.</summary>
    public void Noise(double start, double duration, string filter, double cutoff0, double cutoff1, float gain, double attack, double release, ulong seed)
    {
        var s0 = (long)Math.Round(start * SampleRate);
        var n = (long)Math.Round((duration + release) * SampleRate);
        var state = seed | 1;
        double lp = 0, lp2 = 0, bp = 0;
        for (long i = 0; i < n; i++)
        {
            state ^= state << 13;
            state ^= state >> 7;
            state ^= state << 17;
            var white = ((state >> 40) / (double)(1UL << 23)) - 1.0;
            var t = i / (double)SampleRate;
            var k = Math.Min(1.0, t / Math.Max(duration, 1e-6));
            var cutoff = cutoff0 * Math.Pow(cutoff1 / cutoff0, k);
            var a = 1 - Math.Exp(-2 * Math.PI * cutoff / SampleRate);
            lp += a * (white - lp);
            lp2 += a * (lp - lp2);
            double v = filter switch
            {
                "low" => lp2 * 1.6,
                "high" => white - lp2,
                "band" => (bp = lp - lp2) * 3.0,
                _ => white,
            };
            var env = t < attack ? t / attack : t < duration ? 1.0 : Math.Exp(-(t - duration) * 5 / Math.Max(release, 1e-3));
            Add(s0 + i, (float)(v * env * gain));
        }

        _ = bp;
    }

    /// <summary>A plucked string (Karplus-Strong with a seeded burst): warm, quickly decaying notes.</summary>
    public void Pluck(double start, double frequency, double duration, float gain, ulong seed)
    {
        var period = Math.Max(2, (int)Math.Round(SampleRate / frequency));
        var line = new float[period];
        var state = seed | 1;
        for (var i = 0; i < period; i++)
        {
            state ^= state << 13;
            state ^= state >> 7;
            state ^= state << 17;
            line[i] = (float)(((state >> 40) / (double)(1UL << 23)) - 1.0);
        }

        var s0 = (long)Math.Round(start * SampleRate);
        var n = (long)Math.Round(duration * SampleRate);
        var prev = 0f;
        for (long i = 0; i < n; i++)
        {
            var j = (int)(i % period);
            var v = line[j];
            line[j] = 0.996f * 0.5f * (v + prev);
            prev = v;
            var fade = i > n - 2000 ? (n - i) / 2000f : 1f;
            Add(s0 + i, v * gain * fade);
        }
    }

    /// <summary>A short feedback echo; in a wrapping buffer it runs twice round so the tail is already in place at the start.</summary>
    public void Echo(double delaySeconds, float feedback, float mix)
    {
        var d = Math.Max(1, (int)(delaySeconds * SampleRate));
        var dry = (float[])m_Buffer.Clone();
        var wet = new float[m_Buffer.Length];
        var passes = m_Wrap ? 2 : 1;
        for (var pass = 0; pass < passes; pass++)
        {
            for (var i = 0; i < m_Buffer.Length; i++)
            {
                var j = i - d;
                float back;
                if (j >= 0)
                {
                    back = wet[j];
                }
                else if (m_Wrap)
                {
                    back = wet[j + m_Buffer.Length];
                }
                else
                {
                    back = 0;
                }

                wet[i] = dry[i] + (back * feedback);
            }
        }

        for (var i = 0; i < m_Buffer.Length; i++)
        {
            m_Buffer[i] = dry[i] + ((wet[i] - dry[i]) * mix);
        }
    }

    /// <summary>Scales the whole clip so that its loudest sample sits at <paramref name="peak"/>.</summary>
    public void Normalize(float peak)
    {
        var max = 0f;
        foreach (var v in m_Buffer)
        {
            max = Math.Max(max, Math.Abs(v));
        }

        if (max < 1e-6f)
        {
            return;
        }

        var k = peak / max;
        for (var i = 0; i < m_Buffer.Length; i++)
        {
            m_Buffer[i] *= k;
        }
    }

    /// <summary>Short fades at both ends of a one-shot so it starts and stops without a click.</summary>
    public void Edges(double seconds)
    {
        var n = Math.Min(m_Buffer.Length / 2, (int)(seconds * SampleRate));
        for (var i = 0; i < n; i++)
        {
            var k = i / (float)n;
            m_Buffer[i] *= k;
            m_Buffer[m_Buffer.Length - 1 - i] *= k;
        }
    }
}
