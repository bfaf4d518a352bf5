namespace Velloran.Shared.Bundles;

/// <summary>
/// Fixed numbers of the bundle archive layout (docs/content-format.md describes the layout in full).
/// </summary>
public static class BundleFormat
{
    /// <summary>
    /// First eight bytes of every archive. The high byte and the CR LF / SUB / LF tail catch a file that
    /// went through a text-mode transfer or is not an archive at all.
    /// </summary>
    public static ReadOnlySpan<byte> kMAGIC => new byte[] { 0x89, (byte)'V', (byte)'L', (byte)'B', 0x0D, 0x0A, 0x1A, 0x0A };

    /// <summary>
    /// The layout this code writes. Bump it on every change to the layout, even one old readers can
    /// still follow (a new optional flag, a reinterpreted reserved field), so files say what made them.
    /// </summary>
    public const ushort kFORMAT_VERSION = 1;

    /// <summary>
    /// The oldest reader that can read what this code writes; it is stored in every file. Raise it to the
    /// new format version only when an older reader would misread the file (a new entry encoding such as
    /// compression, a moved field); leave it when the change is invisible to old readers. A reader refuses
    /// a file whose minimum is above its own format version.
    /// </summary>
    public const ushort kMIN_READER_VERSION = 1;

    /// <summary>Magic, versions, entry count, index size, data size, index digest.</summary>
    public const int kHEADER_SIZE = 8 + 2 + 2 + 4 + 8 + 8 + 16;

    /// <summary>Fixed part of one index entry besides its name: name length, flags, offset, length, digest.</summary>
    public const int kENTRY_FIXED_SIZE = 2 + 2 + 8 + 8 + 16;

    /// <summary>Entry flag value: the asset's bytes are stored as they are (the only encoding so far).</summary>
    public const ushort kFLAG_STORED = 0;

    /// <summary>Longest asset name in UTF-8 bytes.</summary>
    public const int kMAX_NAME_BYTES = 1024;

    /// <summary>Sanity bounds so that a damaged header fails with a message instead of a huge allocation.</summary>
    public const int kMAX_ENTRIES = 1_000_000;

    public const long kMAX_INDEX_BYTES = 64L * 1024 * 1024;
}
