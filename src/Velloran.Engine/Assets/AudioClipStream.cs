namespace Velloran.Engine;

/// <summary>
/// Sequential reading of a long clip's samples straight from its encoded bytes, so that playing
/// it holds one decoder and a short window instead of the whole track decoded. Moving back
/// starts the decoder again and reads forward to the frame (the decoder's own page seeking is
/// not exact for every encoder's files), so the samples are always those of a whole decode.
/// </summary>
internal sealed class AudioClipStream : IDisposable
{
    private readonly byte[] m_Encoded;
    private NVorbis.VorbisReader m_Vorbis;
    private float[]? m_Skip;

    public int Channels { get; }

    /// <summary>Frames the file states (it can be off by a little; reading finds the true end).</summary>
    public long Frames { get; }

    /// <summary>The frame the next <see cref="Read"/> starts at.</summary>
    public long Position { get; private set; }

    public AudioClipStream(byte[] encoded)
    {
        m_Encoded = encoded;
        m_Vorbis = Open(encoded);
        Channels = Math.Max(1, m_Vorbis.Channels);
        Frames = Math.Max(0, m_Vorbis.TotalSamples);
    }

    private static NVorbis.VorbisReader Open(byte[] encoded) => new(new MemoryStream(encoded, writable: false), closeOnDispose: true);

    /// <summary>Reads up to <paramref name="frames"/> interleaved frames into the buffer from frame <paramref name="at"/> of it; 0 at the end.</summary>
    public int Read(float[] buffer, int at, int frames)
    {
        // The decoder may stop short at a packet's end, even in the middle of a frame: read on
        // until the request is filled or the data ends, so channels never slip.
        int start = at * Channels, want = frames * Channels, filled = 0, n;
        while (filled < want && (n = m_Vorbis.ReadSamples(buffer, start + filled, want - filled)) > 0) filled += n;
        int read = filled / Channels;
        // The same values a whole decode keeps, so a streamed track sounds exactly as a decoded one.
        for (int i = start, end = start + read * Channels; i < end; i++) buffer[i] = AudioClip.ToPcm(buffer[i]) * AudioClip.kFROM_PCM;
        Position += read;
        return read;
    }

    public void Seek(long frame)
    {
        if (frame < Position)
        {
            m_Vorbis.Dispose();
            m_Vorbis = Open(m_Encoded);
            Position = 0;
        }
        m_Skip ??= new float[4096 * Channels];
        while (Position < frame && Read(m_Skip, 0, (int)Math.Min(4096, frame - Position)) > 0) { }
    }

    public void Dispose() => m_Vorbis.Dispose();
}
