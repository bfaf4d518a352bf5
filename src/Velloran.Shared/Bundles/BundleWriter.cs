/*
 * Adds only register sources under validated, unique names; the real work happens in WriteTo,
 * which WriteToFile wraps for a path on disk. WriteTo makes two passes over the sorted sources:
 * the first fills in each Length and Digest, the second streams header, index and data in that
 * order. BuildIndex runs between them because it needs those lengths and digests. File sources are
 * therefore opened twice and must keep their length from one pass to the next.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Velloran.Shared.Bundles;

/// <summary>
/// Collects assets and writes them as one archive. The output depends only on the names and the bytes
/// of the assets: entries are sorted by name, nothing records a time, a path on disk or the order of Add.
/// </summary>
public sealed class BundleWriter
{
    private sealed class Source
    {
        public required string Name;
        /// <summary>
        /// Either Bytes or FilePath is set, depending on the Add method used; a null Bytes is what
        /// sends WriteTo to the file.
        /// </summary>
        public byte[]? Bytes;
        public string? FilePath;
        public byte[] NameBytes = Array.Empty<byte>();
        /// <summary>
        /// Length and Digest are set by the hashing pass of WriteTo, and again on each further
        /// call.
        /// </summary>
        public long Length;
        public byte[] Digest = Array.Empty<byte>();
    }

    /// <summary>
    /// Ordinal keys make names that differ only in case separate assets.
    /// </summary>
    private readonly Dictionary<string, Source> m_Sources = new(StringComparer.Ordinal);

    public int Count => m_Sources.Count;

    /// <summary>
    /// A live view of the keys, not the sorted order of the archive; adding an asset while
    /// enumerating it breaks the enumeration.
    /// </summary>
    public IEnumerable<string> Names => m_Sources.Keys;

    public bool Contains(string name) => m_Sources.ContainsKey(name);

    public void Add(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        // Keeps the caller's array without copying it, so it must stay unchanged until writing is
        // done.
        AddSource(new Source { Name = name, Bytes = bytes });
    }

    public void Add(string name, string text) => Add(name, new UTF8Encoding(false).GetBytes(text));

    /// <summary>Adds a file by path; it is read when the archive is written.</summary>
    public void AddFile(string name, string filePath)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        AddSource(new Source { Name = name, FilePath = filePath });
    }

    private void AddSource(Source source)
    {
        var problem = BundleAddress.ValidateAssetName(source.Name);
        if (problem != null)
            throw new ArgumentException($"Asset name '{source.Name}': {problem}.", nameof(source));
        source.NameBytes = Encoding.UTF8.GetBytes(source.Name);
        // The limit counts UTF-8 bytes, not characters: "é" counts as 2.
        if (source.NameBytes.Length > BundleFormat.kMAX_NAME_BYTES)
            throw new ArgumentException($"Asset name '{source.Name}' is longer than {BundleFormat.kMAX_NAME_BYTES} bytes.");
        if (!m_Sources.TryAdd(source.Name, source))
            throw new ArgumentException($"Asset name '{source.Name}' is added twice.");
    }

    /// <summary>Writes the archive to a file (replacing it) and answers its size and hash.</summary>
    public BundleWriteResult WriteToFile(string path)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16);
        var result = WriteTo(stream);
        // Passing true also asks the system to push its own file buffers to disk before the result
        // is returned.
        stream.Flush(true);
        return result;
    }

    public BundleWriteResult WriteTo(Stream output)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (m_Sources.Count > BundleFormat.kMAX_ENTRIES)
            throw new InvalidOperationException($"An archive holds at most {BundleFormat.kMAX_ENTRIES} assets.");

        // Byte order of the UTF-8 names, so that readers in any language sort the same way.
        var entries = m_Sources.Values.ToList();
        // Ordinal string order would differ here: U+10000 sorts before U+FF01 as UTF-16 (D800 <
        // FF01) but after it as UTF-8 (F0 > EF).
        entries.Sort(static (a, b) => a.NameBytes.AsSpan().SequenceCompareTo(b.NameBytes));

        // The index precedes the data and carries each asset's digest, so hash everything first.
        Parallel.ForEach(entries, static e =>
        {
            // Each parallel step writes only to its own Source, so no lock is needed; a file that
            // fails to open surfaces as an AggregateException.
            if (e.Bytes != null)
            {
                e.Length = e.Bytes.LongLength;
                e.Digest = MD5.HashData(e.Bytes);
            }
            else
            {
                using var s = OpenSource(e);
                e.Length = s.Length;
                e.Digest = MD5.HashData(s);
            }
        });

        var index = BuildIndex(entries);
        long dataSize = 0;
        foreach (var e in entries)
            dataSize += e.Length;

        // Fields by offset: magic at 0, versions at 8 and 10, entry count at 12, index length at
        // 16, data length at 24, MD5 of the index at 32 to 47.
        var header = new byte[BundleFormat.kHEADER_SIZE];
        BundleFormat.kMAGIC.CopyTo(header);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(8), BundleFormat.kFORMAT_VERSION);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(10), BundleFormat.kMIN_READER_VERSION);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(12), (uint)entries.Count);
        BinaryPrimitives.WriteUInt64LittleEndian(header.AsSpan(16), (ulong)index.Length);
        BinaryPrimitives.WriteUInt64LittleEndian(header.AsSpan(24), (ulong)dataSize);
        MD5.HashData(index).CopyTo(header.AsSpan(32));

        using var fileHash = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        long written = 0;
        // All output goes through here, so the hash and the size cover header, index and data
        // alike, and the stream needs no seeking.
        void Put(ReadOnlySpan<byte> span)
        {
            output.Write(span);
            fileHash.AppendData(span);
            written += span.Length;
        }

        Put(header);
        Put(index);
        var buffer = new byte[1 << 16];
        foreach (var e in entries)
        {
            if (e.Bytes != null)
            {
                Put(e.Bytes);
                continue;
            }
            using var s = OpenSource(e);
            long copied = 0;
            int n;
            // Read may return fewer bytes than asked for; only 0 means the end.
            while ((n = s.Read(buffer, 0, buffer.Length)) > 0)
            {
                Put(buffer.AsSpan(0, n));
                copied += n;
            }
            // The index already written holds this length and the offsets derived from it, so a
            // different count would shift every later asset.
            if (copied != e.Length)
                throw new IOException($"'{e.FilePath}' changed while the archive was written.");
        }
        return new BundleWriteResult(written, BundleHash.ToHex(fileHash.GetHashAndReset()), entries.Count);
    }

    private static FileStream OpenSource(Source e) =>
        new(e.FilePath!, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, FileOptions.SequentialScan);

    private static byte[] BuildIndex(List<Source> entries)
    {
        long size = 0;
        foreach (var e in entries)
            size += BundleFormat.kENTRY_FIXED_SIZE + e.NameBytes.Length;
        // Checked on the long total before the array is allocated.
        if (size > BundleFormat.kMAX_INDEX_BYTES)
            throw new InvalidOperationException("The archive index is too large.");
        var index = new byte[size];
        var span = index.AsSpan();
        // Offsets count from the start of the data, not of the archive: assets of 3, 0 and 5 bytes
        // get 0, 3 and 3.
        long offset = 0;
        foreach (var e in entries)
        {
            // An entry is 2 bytes of name length, 2 of flags, the name, then 8 of offset, 8 of
            // length and 16 of digest: 36 plus the name, which kENTRY_FIXED_SIZE has to match.
            BinaryPrimitives.WriteUInt16LittleEndian(span, (ushort)e.NameBytes.Length);
            BinaryPrimitives.WriteUInt16LittleEndian(span[2..], BundleFormat.kFLAG_STORED);
            e.NameBytes.CopyTo(span[4..]);
            span = span[(4 + e.NameBytes.Length)..];
            BinaryPrimitives.WriteUInt64LittleEndian(span, (ulong)offset);
            BinaryPrimitives.WriteUInt64LittleEndian(span[8..], (ulong)e.Length);
            e.Digest.CopyTo(span[16..]);
            span = span[32..];
            offset += e.Length;
        }
        return index;
    }
}
