namespace Velloran.Engine.Desktop;

/// <summary>
/// Mixes every sounding voice into one interleaved stereo stream: each source's main voice and
/// its one-shots, resampled to the output rate (linear), scaled by the source's volume and the
/// master volume. Runs on the main thread, where the sources live. A clip heard for the first
/// time is decoded on a worker (a long OGG takes a second or more); its voice keeps time in
/// silence meanwhile and comes in at the right place.
/// </summary>
public sealed class SoftwareMixer
{
    private sealed class Voice
    {
        public required AudioSource Source;
        public required Task<float[]> Decoded;
        public float[] Samples = Array.Empty<float>();
        public required int Channels;
        public required double Step;       // input frames per output frame at pitch 1
        public double Position;            // in input frames
        public float Volume = 1f, Pitch = 1f, VolumeScale = 1f;
        public bool Loop, Mute, Paused, OneShot;
        public int Frames => Samples.Length / Channels;
    }

    private readonly List<Voice> m_Voices = new();
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<AudioClip, Task<float[]>> m_Decoding = new();

    public int SampleRate { get; }
    public int VoiceCount => m_Voices.Count;

    /// <summary>Waits until every clip heard so far is decoded (tests; the game never waits).</summary>
    internal void WaitForDecoding()
    {
        foreach (var v in m_Voices) v.Decoded.Wait();
    }

    public SoftwareMixer(int sampleRate = 44100) => SampleRate = sampleRate;

    public void Play(AudioSource source, AudioClip clip, float fromTime) => PlayDecoding(source, clip, fromTime, null);

    /// <summary>Plays with the clip's samples coming from the given decoding (tests hold it back to see the wait).</summary>
    internal void PlayDecoding(AudioSource source, AudioClip clip, float fromTime, Task<float[]>? decoding)
    {
        RemoveMain(source);
        var v = NewVoice(source, clip, oneShot: false, decoding);
        if (v is null) return;
        v.Position = Math.Clamp(fromTime, 0f, clip.length) * clip.frequency;
        Read(v, source);
        m_Voices.Add(v);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        var v = NewVoice(source, clip, oneShot: true);
        if (v is null) return;
        Read(v, source);
        v.VolumeScale = volumeScale;
        v.Loop = false;
        m_Voices.Add(v);
    }

    public void Stop(AudioSource source) => m_Voices.RemoveAll(v => ReferenceEquals(v.Source, source));

    public void SetPaused(AudioSource source, bool paused)
    {
        foreach (var v in m_Voices)
            if (ReferenceEquals(v.Source, source) && !v.OneShot) v.Paused = paused;
    }

    public void ParametersChanged(AudioSource source)
    {
        foreach (var v in m_Voices)
            if (ReferenceEquals(v.Source, source))
            {
                bool loop = v.Loop;
                Read(v, source);
                if (v.OneShot) v.Loop = loop;
            }
    }

    /// <summary>Mixes the next <paramref name="frames"/> stereo frames into <paramref name="output"/> (overwritten), clamped to [-1, 1].</summary>
    public void Mix(Span<float> output, int frames)
    {
        output[..(frames * 2)].Clear();
        float master = Math.Clamp(AudioSystem.masterVolume, 0f, 1f);
        for (int i = m_Voices.Count - 1; i >= 0; i--)
        {
            var v = m_Voices[i];
            if (v.Source.IsDestroyed) { m_Voices.RemoveAt(i); continue; }
            if (v.Paused) continue;
            if (!MixVoice(v, output, frames, v.Mute ? 0f : v.Volume * v.VolumeScale * master)) m_Voices.RemoveAt(i);
        }
        for (int i = 0; i < frames * 2; i++) output[i] = Math.Clamp(output[i], -1f, 1f);
    }

    /// <summary>False when the voice has ended.</summary>
    private static bool MixVoice(Voice v, Span<float> output, int frames, float gain)
    {
        double step = v.Step * Math.Max(0.01f, MathF.Abs(v.Pitch));
        if (v.Samples.Length == 0)
        {
            if (!v.Decoded.IsCompleted)
            {
                // Still decoding: time passes silently, so the sound starts where it should be by now.
                v.Position += step * frames;
                return true;
            }
            if (!v.Decoded.IsCompletedSuccessfully) return false;
            v.Samples = v.Decoded.Result;
        }
        int total = v.Frames;
        if (total == 0) return false;
        var s = v.Samples;
        int ch = v.Channels;
        for (int f = 0; f < frames; f++)
        {
            if (v.Position >= total)
            {
                if (!v.Loop) return false;
                v.Position %= total;
            }
            int i0 = (int)v.Position;
            int i1 = i0 + 1 < total ? i0 + 1 : (v.Loop ? 0 : i0);
            float t = (float)(v.Position - i0);
            float l = s[i0 * ch] + (s[i1 * ch] - s[i0 * ch]) * t;
            float r = ch > 1 ? s[i0 * ch + 1] + (s[i1 * ch + 1] - s[i0 * ch + 1]) * t : l;
            output[f * 2] += l * gain;
            output[f * 2 + 1] += r * gain;
            v.Position += step;
        }
        return v.Loop || v.Position < total;
    }

    private Voice? NewVoice(AudioSource source, AudioClip clip, bool oneShot, Task<float[]>? decoding = null)
    {
        if (clip.channels <= 0 || clip.frequency <= 0) return null;
        var decoded = decoding ?? m_Decoding.GetValue(clip, c => Task.Run(c.GetSamples));
        var v = new Voice
        {
            Source = source, Decoded = decoded, Channels = clip.channels,
            Step = clip.frequency / (double)SampleRate, OneShot = oneShot,
        };
        if (decoded.IsCompletedSuccessfully)
        {
            v.Samples = decoded.Result;
            if (v.Samples.Length < clip.channels) return null;
        }
        return v;
    }

    private void RemoveMain(AudioSource source) => m_Voices.RemoveAll(v => ReferenceEquals(v.Source, source) && !v.OneShot);

    private static void Read(Voice v, AudioSource source)
    {
        v.Volume = source.volume;
        v.Pitch = source.pitch;
        v.Loop = source.loop;
        v.Mute = source.mute;
    }
}
