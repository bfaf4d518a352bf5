namespace Velloran.Engine.Desktop;

/// <summary>
/// Mixes every sounding voice into one interleaved stereo stream: each source's main voice and
/// its one-shots, resampled to the output rate (linear), scaled by the source's volume and the
/// master volume. Runs on the main thread, where the sources live. A short clip heard for the
/// first time is decoded on a worker and shared by every voice that plays it; its voice keeps
/// time in silence meanwhile and comes in at the right place. A long one (music) is never held
/// decoded whole: its voice reads it from the encoded bytes a window at a time as it plays,
/// which costs a few tens of kilobytes instead of megabytes a track.
/// </summary>
public sealed class SoftwareMixer
{
    private sealed class Voice
    {
        public required AudioSource Source;
        public required Task<short[]> Decoded;
        public short[] Samples = Array.Empty<short>();
        public required int Channels;
        public required double Step;       // input frames per output frame at pitch 1
        public double Position;            // in input frames
        public float Volume = 1f, Pitch = 1f, VolumeScale = 1f;
        public bool Loop, Mute, Paused, OneShot;
        public StreamWindow? Stream;
        public int Frames => Samples.Length / Channels;
    }

    /// <summary>
    /// The part of a streamed clip around the playing position, refilled as it moves on. A
    /// refill keeps the last frame it had, since the step between two frames reads both.
    /// </summary>
    private sealed class StreamWindow : IDisposable
    {
        private const int kFRAMES = 4096;
        private readonly AudioClipStream m_Reader;
        private readonly int m_Channels;
        private readonly float[] m_Buffer;
        private readonly string m_Name;
        // The first frame, for the step from the last frame back to it at a loop's end.
        private float[]? m_Head;
        private long m_Start;
        private int m_Count;

        /// <summary>The frames held now: <see cref="Buffer"/> holds frames Start to Start + Count - 1, interleaved.</summary>
        public float[] Buffer => m_Buffer;
        public long Start => m_Start;
        public int Count => m_Count;

        public long Total { get; private set; }
        public int Bytes => m_Buffer.Length * sizeof(float);

        public StreamWindow(AudioClipStream reader, string name)
        {
            m_Reader = reader;
            m_Name = name;
            m_Channels = reader.Channels;
            m_Buffer = new float[kFRAMES * m_Channels];
            Total = reader.Frames;
        }

        public float Get(long frame, int channel)
        {
            long k = frame - m_Start;
            if ((ulong)k >= (ulong)m_Count)
            {
                if (frame == 0 && m_Head is not null) return m_Head[channel];
                Fill(frame);
                k = frame - m_Start;
                if ((ulong)k >= (ulong)m_Count) return 0f;
            }
            return m_Buffer[(int)k * m_Channels + channel];
        }

        private void Fill(long frame)
        {
            try
            {
                int keep = 0;
                if (m_Count > 0 && frame == m_Start + m_Count && m_Reader.Position == frame)
                {
                    Array.Copy(m_Buffer, (m_Count - 1) * m_Channels, m_Buffer, 0, m_Channels);
                    keep = 1;
                }
                else if (frame != m_Reader.Position) m_Reader.Seek(frame);
                int read = m_Reader.Read(m_Buffer, keep, kFRAMES - keep);
                m_Start = frame - keep;
                m_Count = keep + read;
                // The stated length ran past the real end: the clip ends (or loops) where the data does.
                if (read == 0) Total = Math.Min(Total, frame);
                else if (frame == 0 && m_Head is null) m_Head = m_Buffer[..m_Channels];
            }
            catch (Exception ex) when (ex is InvalidDataException or IOException or ArgumentException or IndexOutOfRangeException)
            {
                EngineLog.WarningOnce("sound:stream:" + m_Name, $"Sound '{m_Name}' stops at {frame} frames: {ex.Message}");
                Total = Math.Min(Total, frame);
                m_Count = 0;
            }
        }

        public void Dispose() => m_Reader.Dispose();
    }

    private readonly List<Voice> m_Voices = new();
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<AudioClip, Task<short[]>> m_Decoding = new();

    public int SampleRate { get; }
    public int VoiceCount => m_Voices.Count;

    /// <summary>Bytes of samples the voices hold now: whole decodes (each counted once) and streaming windows.</summary>
    internal long HeldSampleBytes
    {
        get
        {
            long sum = 0;
            var seen = new HashSet<short[]>(ReferenceEqualityComparer.Instance);
            foreach (var v in m_Voices)
            {
                if (v.Stream is { } w) sum += w.Bytes;
                else if (v.Samples.Length > 0 && seen.Add(v.Samples)) sum += (long)v.Samples.Length * sizeof(short);
            }
            return sum;
        }
    }

    /// <summary>Waits until every clip heard so far is decoded (tests; the game never waits).</summary>
    internal void WaitForDecoding()
    {
        foreach (var v in m_Voices) v.Decoded.Wait();
    }

    public SoftwareMixer(int sampleRate = 44100) => SampleRate = sampleRate;

    public void Play(AudioSource source, AudioClip clip, float fromTime) => PlayDecoding(source, clip, fromTime, null);

    /// <summary>Plays with the clip's samples coming from the given decoding (tests hold it back to see the wait).</summary>
    internal void PlayDecoding(AudioSource source, AudioClip clip, float fromTime, Task<short[]>? decoding)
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

    public void Stop(AudioSource source) => Remove(v => ReferenceEquals(v.Source, source));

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
            if (v.Source.IsDestroyed) { RemoveAt(i); continue; }
            if (v.Paused) continue;
            float gain = v.Mute ? 0f : v.Volume * v.VolumeScale * master;
            if (!(v.Stream is { } w ? MixStreamed(v, w, output, frames, gain) : MixVoice(v, output, frames, gain))) RemoveAt(i);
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
            const float k = AudioClip.kFROM_PCM;
            float l = Between(s[i0 * ch] * k, s[i1 * ch] * k, t);
            float r = ch > 1 ? Between(s[i0 * ch + 1] * k, s[i1 * ch + 1] * k, t) : l;
            output[f * 2] += l * gain;
            output[f * 2 + 1] += r * gain;
            v.Position += step;
        }
        return v.Loop || v.Position < total;
    }

    /// <summary>
    /// A streamed voice: the same steps as <see cref="MixVoice"/> (linear between neighbouring
    /// frames, the last frame leading back to the first when looping), reading through its window.
    /// </summary>
    private static bool MixStreamed(Voice v, StreamWindow w, Span<float> output, int frames, float gain)
    {
        double step = v.Step * Math.Max(0.01f, MathF.Abs(v.Pitch));
        int ch = v.Channels;
        for (int f = 0; f < frames; f++)
        {
            long total = w.Total;
            if (total == 0) return false;
            if (v.Position >= total)
            {
                if (!v.Loop) return false;
                v.Position %= total;
            }
            long i0 = (long)v.Position;
            long i1 = i0 + 1 < total ? i0 + 1 : (v.Loop ? 0 : i0);
            float t = (float)(v.Position - i0);
            float l, r;
            long k0 = i0 - w.Start;
            if (i1 == i0 + 1 && k0 >= 0 && k0 + 1 < w.Count)
            {
                // Both frames in the window: read it directly (nearly every frame).
                var s = w.Buffer;
                int j0 = (int)k0 * ch, j1 = j0 + ch;
                l = Between(s[j0], s[j1], t);
                r = ch > 1 ? Between(s[j0 + 1], s[j1 + 1], t) : l;
            }
            else
            {
                l = Between(w.Get(i0, 0), w.Get(i1, 0), t);
                r = ch > 1 ? Between(w.Get(i0, 1), w.Get(i1, 1), t) : l;
            }
            output[f * 2] += l * gain;
            output[f * 2 + 1] += r * gain;
            v.Position += step;
        }
        return v.Loop || v.Position < w.Total;
    }

    /// <summary>
    /// The one step between two neighbouring samples, for decoded and streamed voices alike: a
    /// streamed track mixes to the bit like the same track decoded whole.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static float Between(float a, float b, float t) => a + (b - a) * t;

    private Voice? NewVoice(AudioSource source, AudioClip clip, bool oneShot, Task<short[]>? decoding = null)
    {
        if (clip.channels <= 0 || clip.frequency <= 0) return null;
        if (decoding is null && clip.IsStreamed)
        {
            AudioClipStream reader;
            try { reader = clip.OpenStream(); }
            catch (Exception ex)
            {
                EngineLog.WarningOnce("sound:stream:" + clip.name, $"Sound '{clip.name}' could not be read: {ex.Message}");
                return null;
            }
            return new Voice
            {
                Source = source, Decoded = Task.FromResult(Array.Empty<short>()), Channels = reader.Channels,
                Step = clip.frequency / (double)SampleRate, OneShot = oneShot, Stream = new StreamWindow(reader, clip.name),
            };
        }
        var decoded = decoding ?? m_Decoding.GetValue(clip, c => Task.Run(c.GetPcm));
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

    private void RemoveMain(AudioSource source) => Remove(v => ReferenceEquals(v.Source, source) && !v.OneShot);

    private void Remove(Predicate<Voice> match)
    {
        for (int i = m_Voices.Count - 1; i >= 0; i--)
            if (match(m_Voices[i])) RemoveAt(i);
    }

    private void RemoveAt(int i)
    {
        m_Voices[i].Stream?.Dispose();
        m_Voices.RemoveAt(i);
    }

    private static void Read(Voice v, AudioSource source)
    {
        v.Volume = source.volume;
        v.Pitch = source.pitch;
        v.Loop = source.loop;
        v.Mute = source.mute;
    }
}
