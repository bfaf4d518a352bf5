using System.Buffers.Binary;
using System.IO.Compression;

namespace Velloran.Engine;

/// <summary>
/// Reads a PNG's rows in order straight out of its compressed data, a strip at a time, for the
/// pictures the content tools write (8-bit RGBA or RGB, not interlaced, no transparency key).
/// A whole decode holds the inflated file and the picture side by side (twice the picture's
/// size) at the moment it finishes; this holds two rows and one strip. Anything else is left to
/// the general decoder by answering false before a strip is handed on.
/// </summary>
internal static class PngStrips
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// Hands the picture's RGBA rows to <paramref name="strip"/> (first row, row count, bytes)
    /// in strips of <paramref name="rows"/>; false when the file is not of the handled kind or
    /// does not match the size. Throws <see cref="InvalidDataException"/> (or
    /// <see cref="EndOfStreamException"/>) when the data breaks off after strips were handed on.
    /// </summary>
    public static bool TryRead(byte[] png, int width, int height, int rows, Action<int, int, byte[]> strip)
    {
        if (!TryParse(png, out var header, out var data)) return false;
        if (header.Width != width || header.Height != height || header.Depth != 8 || header.Interlace != 0
            || header.Compression != 0 || header.Filter != 0 || header.ColorType is not (2 or 6)) return false;

        int bpp = header.ColorType == 6 ? 4 : 3;
        int rowBytes = checked(width * bpp), stride = width * 4;
        var prior = new byte[rowBytes];
        var row = new byte[rowBytes];
        var buffer = new byte[Math.Min(rows, height) * stride];
        using var inflate = new ZLibStream(new ChunkStream(png, data), CompressionMode.Decompress);
        Span<byte> filter = stackalloc byte[1];
        int inStrip = 0;
        for (int y = 0; y < height; y++)
        {
            inflate.ReadExactly(filter);
            inflate.ReadExactly(row);
            Unfilter(filter[0], row, prior, bpp);
            var dest = buffer.AsSpan(inStrip * stride, stride);
            if (bpp == 4) row.AsSpan().CopyTo(dest);
            else
                for (int x = 0, s = 0, d = 0; x < width; x++, s += 3, d += 4)
                {
                    dest[d] = row[s]; dest[d + 1] = row[s + 1]; dest[d + 2] = row[s + 2]; dest[d + 3] = 255;
                }
            (prior, row) = (row, prior);
            if (++inStrip == rows || y == height - 1)
            {
                strip(y + 1 - inStrip, inStrip, buffer);
                inStrip = 0;
            }
        }
        return true;
    }

    private static void Unfilter(byte type, byte[] row, byte[] prior, int bpp)
    {
        int n = row.Length;
        switch (type)
        {
            case 0: return;
            case 1:
                for (int i = bpp; i < n; i++) row[i] = (byte)(row[i] + row[i - bpp]);
                return;
            case 2:
                for (int i = 0; i < n; i++) row[i] = (byte)(row[i] + prior[i]);
                return;
            case 3:
                for (int i = 0; i < n; i++) row[i] = (byte)(row[i] + (((i >= bpp ? row[i - bpp] : 0) + prior[i]) >> 1));
                return;
            case 4:
                for (int i = 0; i < n; i++)
                {
                    int a = i >= bpp ? row[i - bpp] : 0, b = prior[i], c = i >= bpp ? prior[i - bpp] : 0;
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    row[i] = (byte)(row[i] + (pa <= pb && pa <= pc ? a : pb <= pc ? b : c));
                }
                return;
            default:
                throw new InvalidDataException($"unknown row filter {type}");
        }
    }

    private readonly record struct Header(int Width, int Height, byte Depth, byte ColorType, byte Compression, byte Filter, byte Interlace);

    /// <summary>The header and where the compressed data lies (its chunks in order); false for anything but a plain PNG.</summary>
    private static bool TryParse(byte[] png, out Header header, out List<(int offset, int length)> data)
    {
        header = default;
        data = new List<(int, int)>();
        if (png.Length < 8 || !png.AsSpan(0, 8).SequenceEqual(Signature)) return false;
        bool sawHeader = false;
        for (int pos = 8; pos + 12 <= png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            if (length < 0 || pos + 12L + length > png.Length) return false;
            var type = png.AsSpan(pos + 4, 4);
            int body = pos + 8;
            if (type.SequenceEqual("IHDR"u8))
            {
                if (length < 13) return false;
                header = new Header(BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(body)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(body + 4)),
                    png[body + 8], png[body + 9], png[body + 10], png[body + 11], png[body + 12]);
                sawHeader = true;
            }
            else if (type.SequenceEqual("IDAT"u8)) data.Add((body, length));
            else if (type.SequenceEqual("tRNS"u8) || type.SequenceEqual("PLTE"u8)) return false;
            else if (type.SequenceEqual("IEND"u8)) break;
            pos = body + length + 4;
        }
        return sawHeader && data.Count > 0;
    }

    /// <summary>The compressed data chunks of a PNG read one after another as one stream, without copying them together.</summary>
    private sealed class ChunkStream(byte[] png, List<(int offset, int length)> chunks) : Stream
    {
        private int m_Chunk, m_At;

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            while (m_Chunk < chunks.Count && m_At == chunks[m_Chunk].length) { m_Chunk++; m_At = 0; }
            if (m_Chunk == chunks.Count || buffer.IsEmpty) return 0;
            var (offset, length) = chunks[m_Chunk];
            int n = Math.Min(buffer.Length, length - m_At);
            png.AsSpan(offset + m_At, n).CopyTo(buffer);
            m_At += n;
            return n;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
