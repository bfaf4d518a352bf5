using System.Buffers.Binary;

namespace Velloran.Engine;

/// <summary>
/// A sound: interleaved 16-bit samples decoded from WAV or OGG on first use. A long OGG (music)
/// is not decoded whole: each voice playing it reads it in short windows as it goes.
/// </summary>
public sealed class AudioClip : Asset
{
    /// <summary>
    /// OGG clips at least this long are streamed while they play; shorter ones are decoded once and
    /// shared. Streaming decodes a looping track again on every pass, which costs a story line at
    /// rest about a fifth of its CPU; a short loop decoded once costs a few megabytes instead.
    /// </summary>
    public const float kSTREAM_SECONDS = 30f;

    /// <summary>
    /// Full scale of the kept samples. Sixteen bits hold a decoded track in half the memory of
    /// floats, and the device is fed sixteen bits in the end.
    /// </summary>
    public const float kPCM_FULL_SCALE = 32768f;
    /// <summary>From a kept sample to [-1, 1]: the one conversion every reader of samples uses, so all agree to the bit.</summary>
    public const float kFROM_PCM = 1f / kPCM_FULL_SCALE;

    private readonly byte[] m_Encoded;
    private readonly bool m_IsOgg;
    private short[]? m_Pcm;

    public int channels { get; private set; }
    public int frequency { get; private set; }
    /// <summary>Length in seconds.</summary>
    public float length { get; private set; }

    private AudioClip(byte[] encoded, bool isOgg)
    {
        m_Encoded = encoded;
        m_IsOgg = isOgg;
    }

    /// <summary>Whether voices read this clip from its encoded bytes as they play instead of from <see cref="GetPcm"/>.</summary>
    public bool IsStreamed => m_IsOgg && length >= kSTREAM_SECONDS;

    /// <summary>A reader of the clip's samples from the start (streamed clips; any OGG clip in tests).</summary>
    internal AudioClipStream OpenStream()
    {
        if (!m_IsOgg) throw new InvalidOperationException($"sound '{name}' is not an OGG clip");
        return new AudioClipStream(m_Encoded);
    }

    /// <summary>Reads the header; samples are decoded when first played. Null when the data is not a sound.</summary>
    public static AudioClip? Decode(byte[] data, string name = "")
    {
        try
        {
            bool ogg = data.Length > 4 && data[0] == 'O' && data[1] == 'g' && data[2] == 'g' && data[3] == 'S';
            var clip = new AudioClip(data, ogg) { name = name };
            if (ogg)
            {
                using var vorbis = new NVorbis.VorbisReader(new MemoryStream(data), closeOnDispose: true);
                clip.channels = vorbis.Channels;
                clip.frequency = vorbis.SampleRate;
                clip.length = (float)vorbis.TotalTime.TotalSeconds;
            }
            else
            {
                var info = ReadWavHeader(data) ?? throw new InvalidDataException("not a RIFF/WAVE PCM file");
                clip.channels = info.Channels;
                clip.frequency = info.Rate;
                clip.length = info.DataLength / (float)(info.Rate * info.Channels * (info.Bits / 8));
            }
            return clip;
        }
        catch (Exception ex)
        {
            EngineLog.Warning($"Sound '{name}' could not be read: {ex.Message}");
            return null;
        }
    }

    /// <summary>A sample in [-1, 1] as it is kept (rounded, clipped to the sixteen bits).</summary>
    public static short ToPcm(float x) => (short)Math.Clamp(MathF.Round(x * kPCM_FULL_SCALE), short.MinValue, short.MaxValue);

    /// <summary>Interleaved samples at <see cref="kPCM_FULL_SCALE"/>, decoded once and kept.</summary>
    public short[] GetPcm()
    {
        if (m_Pcm is not null) return m_Pcm;
        try
        {
            if (m_IsOgg)
            {
                using var vorbis = new NVorbis.VorbisReader(new MemoryStream(m_Encoded), closeOnDispose: true);
                // Straight into one array of the stated length: a growing list and its copy would
                // hold a long track twice over at the moment it is finished.
                // The stated length comes from the last page and can be off: grow or trim only then.
                int block = 4096 * Math.Max(1, vorbis.Channels);
                var pcm = new short[checked((int)(Math.Max(0, vorbis.TotalSamples) * vorbis.Channels))];
                var read = new float[block];
                int filled = 0, n;
                while ((n = vorbis.ReadSamples(read, 0, block)) > 0)
                {
                    if (filled + n > pcm.Length) Array.Resize(ref pcm, filled + Math.Max(n, pcm.Length / 4));
                    for (int i = 0; i < n; i++) pcm[filled + i] = ToPcm(read[i]);
                    filled += n;
                }
                m_Pcm = filled == pcm.Length ? pcm : pcm[..filled];
            }
            else
            {
                m_Pcm = DecodeWav(m_Encoded);
            }
        }
        catch (Exception ex)
        {
            EngineLog.Warning($"Sound '{name}' could not be decoded: {ex.Message}");
            m_Pcm = Array.Empty<short>();
        }
        return m_Pcm;
    }

    private readonly record struct WavInfo(int Channels, int Rate, int Bits, int DataOffset, int DataLength);

    private static WavInfo? ReadWavHeader(byte[] d)
    {
        if (d.Length < 12 || d[0] != 'R' || d[1] != 'I' || d[2] != 'F' || d[3] != 'F' || d[8] != 'W' || d[9] != 'A' || d[10] != 'V' || d[11] != 'E') return null;
        int pos = 12, channels = 0, rate = 0, bits = 0;
        while (pos + 8 <= d.Length)
        {
            int size = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(pos + 4));
            if (size < 0) return null;
            bool fmt = d[pos] == 'f' && d[pos + 1] == 'm' && d[pos + 2] == 't';
            bool data = d[pos] == 'd' && d[pos + 1] == 'a' && d[pos + 2] == 't' && d[pos + 3] == 'a';
            if (fmt && pos + 24 <= d.Length)
            {
                int format = BinaryPrimitives.ReadInt16LittleEndian(d.AsSpan(pos + 8));
                if (format != 1 && format != 3) return null;
                channels = BinaryPrimitives.ReadInt16LittleEndian(d.AsSpan(pos + 10));
                rate = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(pos + 12));
                bits = BinaryPrimitives.ReadInt16LittleEndian(d.AsSpan(pos + 22));
                if (format == 3) bits = -32; // float samples
            }
            else if (data)
            {
                if (channels <= 0 || rate <= 0 || bits == 0) return null;
                int len = Math.Min(size, d.Length - pos - 8);
                return new WavInfo(channels, rate, Math.Abs(bits), pos + 8, len) with { Bits = bits < 0 ? 32 : bits };
            }
            pos += 8 + size + (size & 1);
        }
        return null;
    }

    private static short[] DecodeWav(byte[] d)
    {
        var info = ReadWavHeader(d) ?? throw new InvalidDataException("not a RIFF/WAVE file");
        var span = d.AsSpan(info.DataOffset, info.DataLength);
        switch (info.Bits)
        {
            case 8:
            {
                var s = new short[span.Length];
                for (int i = 0; i < s.Length; i++) s[i] = ToPcm((span[i] - 128) / 128f);
                return s;
            }
            case 16:
            {
                var s = new short[span.Length / 2];
                for (int i = 0; i < s.Length; i++) s[i] = BinaryPrimitives.ReadInt16LittleEndian(span[(i * 2)..]);
                return s;
            }
            case 24:
            {
                var s = new short[span.Length / 3];
                for (int i = 0; i < s.Length; i++)
                {
                    int v = span[i * 3] | (span[i * 3 + 1] << 8) | ((sbyte)span[i * 3 + 2] << 16);
                    s[i] = ToPcm(v / 8388608f);
                }
                return s;
            }
            case 32:
            {
                var s = new short[span.Length / 4];
                for (int i = 0; i < s.Length; i++) s[i] = ToPcm(BinaryPrimitives.ReadSingleLittleEndian(span[(i * 4)..]));
                return s;
            }
            default:
                throw new InvalidDataException($"{info.Bits}-bit WAV is not supported");
        }
    }
}
