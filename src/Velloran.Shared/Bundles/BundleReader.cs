/*
 * Opens a bundle archive from a file handle or a memory block and serves its assets by name. The
 * private constructor does the structural checking: it validates the header, compares the index
 * with its digest, and has ParseIndex turn it into a sorted entry array plus a name lookup. Later
 * reads rely on those checks and go through ReadAt, which hides whether the bytes come from disk
 * or memory. Asset contents are compared with their digests only when read, so a successful open
 * says nothing about damage in the data area.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Velloran.Shared.Bundles;

/// <summary>
/// Reads a bundle archive. Opening reads only the header and the index; an asset is read on demand
/// with a positioned read, so one asset of a large bundle costs one seek. Reads are safe from several
/// threads at once. Every problem with the file is a <see cref="BundleFormatException"/> naming it.
/// </summary>
public sealed class BundleReader : IDisposable
{
    /// <summary>
    /// Null for an archive held in memory; ReadAt picks its source by this. The reader owns the
    /// handle and closes it in Dispose.
    /// </summary>
    private readonly SafeFileHandle? m_Handle;
    /// <summary>
    /// Refers to the caller's buffer without copying it, so that buffer must stay unchanged while
    /// the reader is in use.
    /// </summary>
    private readonly ReadOnlyMemory<byte> m_Memory;
    private readonly string m_Source;
    /// <summary>
    /// In ascending order of the names' UTF-8 bytes, as ParseIndex enforces; LowerBound's binary
    /// search depends on it.
    /// </summary>
    private readonly BundleEntryInfo[] m_Entries;
    private readonly Dictionary<string, int> m_ByName;
    private bool m_IsDisposed;

    public ushort FormatVersion { get; }

    public ushort MinReaderVersion { get; }

    /// <summary>Every asset, sorted by name.</summary>
    public IReadOnlyList<BundleEntryInfo> Entries => m_Entries;

    public int Count => m_Entries.Length;

    public long Length { get; }

    /// <summary>The file path, or "(memory)".</summary>
    public string Source => m_Source;

    private BundleReader(SafeFileHandle? handle, ReadOnlyMemory<byte> memory, string source)
    {
        // These fields come first because ReadAt and Fail, used throughout the checks below,
        // depend on them.
        m_Handle = handle;
        m_Memory = memory;
        m_Source = source;
        Length = handle != null ? RandomAccess.GetLength(handle) : memory.Length;

        // Input of 8 to 47 bytes with the wrong magic is reported as not an archive; anything else
        // this short is reported as truncated.
        if (Length < BundleFormat.kHEADER_SIZE)
        {
            if (Length >= 8 && !HasMagic(ReadAt(0, (int)Math.Min(Length, 8))))
                throw Fail("not a bundle archive (bad magic)");
            throw Fail($"truncated: {Length} bytes, shorter than the {BundleFormat.kHEADER_SIZE}-byte header");
        }
        var header = ReadAt(0, BundleFormat.kHEADER_SIZE);
        if (!HasMagic(header))
            throw Fail("not a bundle archive (bad magic)");
        FormatVersion = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(8));
        MinReaderVersion = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(10));
        // Tested before the counts and sizes are used, since a file needing a newer reader may lay
        // those fields out differently.
        if (MinReaderVersion > BundleFormat.kFORMAT_VERSION)
            throw Fail($"written in format {FormatVersion}, which needs a reader of version {MinReaderVersion} or newer; this reader is version {BundleFormat.kFORMAT_VERSION}");
        var count = BinaryPrimitives.ReadUInt32LittleEndian(header.AsSpan(12));
        var indexSize = BinaryPrimitives.ReadUInt64LittleEndian(header.AsSpan(16));
        var dataSize = BinaryPrimitives.ReadUInt64LittleEndian(header.AsSpan(24));
        if (count > BundleFormat.kMAX_ENTRIES)
            throw Fail($"damaged header: {count} entries");
        // Each entry takes at least 36 bytes besides its name, so 3 entries need an index of 108
        // or more. The upper bound also keeps the later cast of indexSize to int in range.
        if (indexSize > (ulong)BundleFormat.kMAX_INDEX_BYTES || indexSize < (ulong)count * BundleFormat.kENTRY_FIXED_SIZE)
            throw Fail($"damaged header: index of {indexSize} bytes for {count} entries");
        // Keeping this to half the long range means the sum below cannot overflow.
        if (dataSize > long.MaxValue / 2)
            throw Fail("damaged header: data size out of range");
        // The length must match exactly: an index of 100 bytes and 1000 bytes of data require a
        // file of 48 + 100 + 1000 = 1148 bytes.
        var expected = BundleFormat.kHEADER_SIZE + (long)indexSize + (long)dataSize;
        if (Length < expected)
            throw Fail($"truncated: {Length} bytes, the header announces {expected}");
        if (Length > expected)
            throw Fail($"{Length - expected} unexpected bytes after the end announced by the header");

        var index = ReadAt(BundleFormat.kHEADER_SIZE, (int)indexSize);
        // The stored digest covers the index alone, not the header fields, which are held in check
        // by the range and length tests above.
        if (!MD5.HashData(index).AsSpan().SequenceEqual(header.AsSpan(32, 16)))
            throw Fail("damaged index (digest mismatch)");
        m_Entries = ParseIndex(index, (int)count, BundleFormat.kHEADER_SIZE + (long)indexSize, (long)dataSize);
        m_ByName = new Dictionary<string, int>(m_Entries.Length, StringComparer.Ordinal);
        for (var i = 0; i < m_Entries.Length; i++)
            m_ByName[m_Entries[i].Name] = i;
    }

    /// <summary>Opens an archive file; the file stays open (shared for reading) until disposal.</summary>
    public static BundleReader Open(string path)
    {
        SafeFileHandle handle;
        try
        {
            // Delete sharing lets the file be renamed or removed while a reader has it open;
            // writers are kept out.
            handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new BundleFormatException($"Bundle '{path}': cannot be opened: {ex.Message}", ex);
        }
        try
        {
            return new BundleReader(handle, default, path);
        }
        catch
        {
            // When the constructor throws, no reader exists to own the handle, so it has to be
            // closed here.
            handle.Dispose();
            throw;
        }
    }

    /// <summary>Reads an archive held in memory (a download that has not been stored yet).</summary>
    public static BundleReader Open(ReadOnlyMemory<byte> bytes, string source = "(memory)") => new(null, bytes, source);

    public bool Contains(string name) => m_ByName.ContainsKey(name);

    public bool TryGetEntry(string name, out BundleEntryInfo entry)
    {
        if (m_ByName.TryGetValue(name, out var i))
        {
            entry = m_Entries[i];
            return true;
        }
        entry = default;
        return false;
    }

    /// <summary>
    /// Finds an asset named <paramref name="path"/> followed by one extension (".png", ".json" ...), for
    /// loaders that are given paths without extensions. With several candidates the first by name wins.
    /// </summary>
    public bool TryFindWithoutExtension(string path, out BundleEntryInfo entry)
    {
        // The dot is part of the search key, so "ui/icon" does not match "ui/icons.png". Names
        // sharing a prefix are adjacent in sorted order, which lets the loop stop at the first one
        // that differs.
        var prefix = path + ".";
        var lo = LowerBound(prefix);
        for (var i = lo; i < m_Entries.Length; i++)
        {
            var name = m_Entries[i].Name;
            if (!name.StartsWith(prefix, StringComparison.Ordinal))
                break;
            var rest = name.AsSpan(prefix.Length);
            // For "ui/icon" this accepts "ui/icon.png" but passes over "ui/icon.min.json",
            // "ui/icon.d/a.png" and a bare "ui/icon.".
            if (rest.Length > 0 && rest.IndexOfAny('/', '.') < 0)
            {
                entry = m_Entries[i];
                return true;
            }
        }
        entry = default;
        return false;
    }

    /// <summary>The asset's bytes, checked against its digest; null when the archive has no such asset.</summary>
    public byte[]? TryReadAllBytes(string name)
    {
        if (!TryGetEntry(name, out var entry))
            return null;
        return ReadAllBytes(entry);
    }

    /// <summary>
    /// Unlike TryReadAllBytes, a missing name is an error here, raised as KeyNotFoundException
    /// because the archive itself is not at fault.
    /// </summary>
    public byte[] ReadAllBytes(string name)
    {
        if (!TryGetEntry(name, out var entry))
            throw new KeyNotFoundException($"Bundle '{m_Source}' has no asset '{name}'.");
        return ReadAllBytes(entry);
    }

    /// <summary>
    /// The entry's offset is absolute within its own archive, so pass only entries obtained from
    /// this reader.
    /// </summary>
    public byte[] ReadAllBytes(BundleEntryInfo entry)
    {
        // A single array cannot hold more than this, and the test also makes the cast to int below
        // lossless.
        if (entry.Length > Array.MaxLength)
            throw Fail($"asset '{entry.Name}' is too large to read at once");
        var bytes = ReadAt(entry.Offset, (int)entry.Length);
        if (!BundleHash.AreEqual(BundleHash.Compute(bytes), entry.Digest))
            throw Fail($"asset '{entry.Name}' is damaged (digest mismatch)");
        return bytes;
    }

    public string? TryReadText(string name)
    {
        var bytes = TryReadAllBytes(name);
        return bytes == null ? null : DecodeText(bytes);
    }

    /// <summary>UTF-8 text, without a byte-order mark if the author's editor left one.</summary>
    public static string DecodeText(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            span = span[3..];
        // Invalid UTF-8 in an asset becomes replacement characters instead of an exception, unlike
        // asset names, which ParseIndex decodes strictly.
        return Encoding.UTF8.GetString(span);
    }

    /// <summary>Reads every asset and checks it against its digest; throws at the first damaged one.</summary>
    public void VerifyAll()
    {
        // Assets are loaded whole, one after another, so one too large for a single array also
        // makes this throw.
        foreach (var e in m_Entries)
            ReadAllBytes(e);
    }

    /// <summary>
    /// Repeated calls do nothing. Afterwards reads throw ObjectDisposedException, while name
    /// lookups still work because the index stays in memory.
    /// </summary>
    public void Dispose()
    {
        if (m_IsDisposed)
            return;
        m_IsDisposed = true;
        m_Handle?.Dispose();
    }

    /// <summary>
    /// Index of the first entry whose name is not below the prefix, or the entry count when there
    /// is none.
    /// </summary>
    private int LowerBound(string prefix)
    {
        // Comparison is on UTF-8 bytes to match the index order. Ordinal string order can differ:
        // U+1F600 sorts before U+FF01 as UTF-16 but after it as UTF-8.
        var key = Encoding.UTF8.GetBytes(prefix);
        int lo = 0, hi = m_Entries.Length;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (Encoding.UTF8.GetBytes(m_Entries[mid].Name).AsSpan().SequenceCompareTo(key) < 0)
                lo = mid + 1;
            else
                hi = mid;
        }
        return lo;
    }

    /// <summary>
    /// Returns exactly count bytes in a new array or throws. Each read names its own offset, so
    /// concurrent callers share no file position.
    /// </summary>
    private byte[] ReadAt(long offset, int count)
    {
        ObjectDisposedException.ThrowIf(m_IsDisposed, this);
        var buffer = new byte[count];
        if (m_Handle == null)
        {
            m_Memory.Span.Slice((int)offset, count).CopyTo(buffer);
            return buffer;
        }
        var done = 0;
        // One read may deliver fewer bytes than asked for, so the loop continues until the buffer
        // is full. Getting nothing means the file ended early, for instance because it shrank
        // after opening.
        while (done < count)
        {
            var n = RandomAccess.Read(m_Handle, buffer.AsSpan(done), offset + done);
            if (n <= 0)
                throw Fail($"truncated: the file ended at {offset + done} while reading");
            done += n;
        }
        return buffer;
    }

    /// <summary>
    /// Walks the index by cutting each decoded piece off the front of span. An entry is name length
    /// (2), flags (2), the name, offset (8), length (8) and digest (16).
    /// </summary>
    private BundleEntryInfo[] ParseIndex(byte[] index, int count, long dataStart, long dataSize)
    {
        var entries = new BundleEntryInfo[count];
        var span = index.AsSpan();
        long expectedOffset = 0;
        byte[]? previous = null;
        // The second argument makes invalid bytes throw, so a damaged name is reported instead of
        // being silently altered.
        var utf8 = new UTF8Encoding(false, true);
        for (var i = 0; i < count; i++)
        {
            if (span.Length < BundleFormat.kENTRY_FIXED_SIZE)
                throw Fail($"damaged index: entry {i} runs past the end of the index");
            int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(span);
            var flags = BinaryPrimitives.ReadUInt16LittleEndian(span[2..]);
            // Checking the name together with the fixed part here keeps the slices below within
            // the index.
            if (nameLength == 0 || nameLength > BundleFormat.kMAX_NAME_BYTES || span.Length < BundleFormat.kENTRY_FIXED_SIZE + nameLength)
                throw Fail($"damaged index: entry {i} has a name of {nameLength} bytes");
            var nameBytes = span.Slice(4, nameLength);
            string name;
            try
            {
                name = utf8.GetString(nameBytes);
            }
            catch (DecoderFallbackException)
            {
                throw Fail($"damaged index: entry {i} has a name that is not UTF-8");
            }
            // Strictly ascending byte order rules out duplicates and gives the binary search its
            // sorted input.
            if (previous != null && nameBytes.SequenceCompareTo(previous) <= 0)
                throw Fail($"damaged index: '{name}' is out of order or repeated");
            previous = nameBytes.ToArray();
            if (flags != BundleFormat.kFLAG_STORED)
                throw Fail($"asset '{name}' uses encoding {flags}, which this reader does not know");
            span = span[(4 + nameLength)..];
            var offset = BinaryPrimitives.ReadUInt64LittleEndian(span);
            var length = BinaryPrimitives.ReadUInt64LittleEndian(span[8..]);
            // Assets must follow one another without gaps or overlaps. With 300 data bytes and a
            // first asset of 100, the second must start at 100 and hold at most 200. Earlier
            // lengths passed this same test, so the subtraction cannot go negative.
            if (offset != (ulong)expectedOffset || length > (ulong)(dataSize - expectedOffset))
                throw Fail($"damaged index: asset '{name}' lies outside the data");
            var digest = BundleHash.ToHex(span.Slice(16, 16));
            // Stored offsets count from the data area. With a 100-byte index that area starts at
            // 148, so a stored offset of 100 becomes 248.
            entries[i] = new BundleEntryInfo(name, dataStart + (long)offset, (long)length, flags, digest);
            expectedOffset += (long)length;
            span = span[32..];
        }
        if (span.Length != 0)
            throw Fail($"damaged index: {span.Length} bytes left after the last entry");
        // Completes the coverage rule: data bytes that belong to no asset are treated as damage.
        if (expectedOffset != dataSize)
            throw Fail($"damaged index: the assets cover {expectedOffset} of {dataSize} data bytes");
        return entries;
    }

    private static bool HasMagic(ReadOnlySpan<byte> bytes) =>
        bytes.Length >= 8 && bytes[..8].SequenceEqual(BundleFormat.kMAGIC);

    private BundleFormatException Fail(string reason) => new($"Bundle '{m_Source}': {reason}.");
}
