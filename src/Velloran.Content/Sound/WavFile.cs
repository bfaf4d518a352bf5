using System.Buffers.Binary;

namespace Velloran.Content.Sound;

/// <summary>16-bit PCM RIFF/WAVE files: written by the generators, read back by the tests and tools.</summary>
internal static class WavFile
{
    public const int HeaderSize = 44;

    /// <summary>Interleaved samples in -1..1, clipped, rounded to 16 bits.</summary>
    public static byte[] Encode(float[] samples, int sampleRate, int channels)
    {
        var data = samples.Length * 2;
        var bytes = new byte[HeaderSize + data];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + data);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], data);
        for (var i = 0; i < samples.Length; i++)
        {
            var v = Math.Clamp(samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderSize + (i * 2))..], (short)Math.Round(v * 32767f));
        }

        return bytes;
    }

    public sealed record Info(int SampleRate, int Channels, int BitsPerSample, short[] Samples)
    {
        public double Seconds => Samples.Length / (double)Channels / SampleRate;
    }

    /// <summary>Reads a canonical 44-byte-header PCM file (what <see cref="Encode"/> writes).</summary>
    public static Info Decode(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (bytes.Length < HeaderSize || !span[..4].SequenceEqual("RIFF"u8) || !span[8..12].SequenceEqual("WAVE"u8) || !span[36..40].SequenceEqual("data"u8))
        {
            throw new InvalidDataException("not a canonical PCM WAVE file");
        }

        var channels = BinaryPrimitives.ReadInt16LittleEndian(span[22..]);
        var rate = BinaryPrimitives.ReadInt32LittleEndian(span[24..]);
        var bits = BinaryPrimitives.ReadInt16LittleEndian(span[34..]);
        var length = BinaryPrimitives.ReadInt32LittleEndian(span[40..]);
        var samples = new short[length / 2];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(span[(HeaderSize + (i * 2))..]);
        }

        return new Info(rate, channels, bits, samples);
    }
}
