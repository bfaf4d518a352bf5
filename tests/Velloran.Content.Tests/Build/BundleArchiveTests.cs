/*
 * Checks the bundle archive format from both sides: what BundleWriter accepts and produces, and
 * what BundleReader returns or refuses. Most tests write s_Assets to a byte array through Write,
 * some then cut or alter those bytes, and open the result. Header and index damage has to show
 * when the archive is opened, while damage inside an asset shows when that asset is read or
 * VerifyAll runs.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Velloran.Shared.Bundles;

namespace Velloran.Content.Tests.Build;

public class BundleArchiveTests
{
    /// <summary>
    /// The set mixes binary and text data, a name outside ASCII, an empty asset and two names that
    /// differ just in extension. It is deliberately not in sorted order, so the sorting test means
    /// something. Other tests use entries 0 and 1 by index, so keep those two in place.
    /// </summary>
    private static readonly (string Name, byte[] Bytes)[] s_Assets =
    {
        ("Textures/BG/harbour_night.png", RandomBytes(5000, 1)),
        ("Scripts/ITEM.json", Encoding.UTF8.GetBytes("[{\"INDEX\":200}]")),
        ("Scripts/Story/Ep_01.json", Encoding.UTF8.GetBytes("[]")),
        ("Textures/Illust/빛.png", RandomBytes(300, 2)),
        ("Empty.bin", Array.Empty<byte>()),
        ("Textures/BG/harbour_night.asset", Encoding.UTF8.GetBytes("{}")),
    };

    /// <summary>
    /// A fixed seed gives the same bytes on each run, so hashes and failures repeat.
    /// </summary>
    private static byte[] RandomBytes(int count, int seed)
    {
        var bytes = new byte[count];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Returns a fresh array on each call, so a test may damage it without affecting the others.
    /// </summary>
    private static byte[] Write(IEnumerable<(string Name, byte[] Bytes)> assets, out BundleWriteResult result)
    {
        var writer = new BundleWriter();
        foreach (var (name, bytes) in assets)
            writer.Add(name, bytes);
        using var ms = new MemoryStream();
        result = writer.WriteTo(ms);
        return ms.ToArray();
    }

    [Fact]
    public void Assets_round_trip_sorted_by_name_and_the_hash_is_the_md5_of_the_file()
    {
        var bytes = Write(s_Assets, out var result);
        Assert.Equal(bytes.Length, result.Size);
        // The hash covers the complete archive, header and index included, and is written as
        // lowercase hex.
        Assert.Equal(Convert.ToHexStringLower(MD5.HashData(bytes)), result.Hash);

        using var reader = BundleReader.Open(bytes);
        Assert.Equal(BundleFormat.kFORMAT_VERSION, reader.FormatVersion);
        // Names are ordered by their UTF-8 bytes, not by culture, so the order is the same on each
        // machine: Scripts/ITEM.json comes before Scripts/Story/Ep_01.json because I (0x49) is
        // below S (0x53).
        Assert.Equal(s_Assets.Select(a => a.Name).OrderBy(n => Encoding.UTF8.GetBytes(n), new ByteOrder()), reader.Entries.Select(e => e.Name));
        foreach (var (name, data) in s_Assets)
            Assert.Equal(data, reader.ReadAllBytes(name));
        Assert.Null(reader.TryReadAllBytes("Textures/BG/missing.png"));
        reader.VerifyAll();
    }

    [Fact]
    public void The_same_assets_added_in_another_order_give_the_same_bytes()
    {
        var a = Write(s_Assets, out _);
        var b = Write(s_Assets.Reverse(), out _);
        Assert.Equal(a, b);
    }

    [Fact]
    public void A_file_opened_from_disk_reads_one_asset_by_name_and_finds_paths_without_extension()
    {
        using var temp = new TempFolder();
        var file = temp.Combine("bg");
        var writer = new BundleWriter();
        foreach (var (name, bytes) in s_Assets)
            writer.Add(name, bytes);
        var result = writer.WriteToFile(file);
        Assert.Equal(BundleHash.ComputeFile(file), result.Hash);

        using var reader = BundleReader.Open(file);
        Assert.Equal(s_Assets[0].Bytes, reader.ReadAllBytes("Textures/BG/harbour_night.png"));
        Assert.True(reader.TryFindWithoutExtension("Scripts/ITEM", out var item));
        Assert.Equal("Scripts/ITEM.json", item.Name);
        // "Scripts/Story" is a folder, not a file without extension.
        Assert.False(reader.TryFindWithoutExtension("Scripts/Story", out _));
        // The part before the extension must match in full; a mere beginning of ITEM does not
        // count.
        Assert.False(reader.TryFindWithoutExtension("Scripts/ITE", out _));
    }

    /// <summary>
    /// The number is how many bytes to keep. A negative one counts back from the end, so -1 keeps
    /// all but the last byte.
    /// </summary>
    public static TheoryData<string, int> Truncations => new()
    {
        { "empty file", 0 },
        { "part of the magic", 5 },
        { "header cut", BundleFormat.kHEADER_SIZE - 1 },
        { "index cut", BundleFormat.kHEADER_SIZE + 10 },
        { "data cut", -1 },
    };

    [Theory]
    [MemberData(nameof(Truncations))]
    public void A_truncated_archive_is_refused_with_a_clear_reason(string what, int length)
    {
        var bytes = Write(s_Assets, out _);
        var cut = bytes.AsMemory(0, length < 0 ? bytes.Length + length : length);
        // The second argument labels the archive in error messages, which is checked below.
        var ex = Assert.Throws<BundleFormatException>(() => BundleReader.Open(cut, what));
        Assert.Contains("truncated", ex.Message);
        Assert.Contains(what, ex.Message);
    }

    /// <summary>
    /// Each action changes the archive in place and is paired with part of the expected message.
    /// The format version is a 16-bit number at byte 10, the entry count a 32-bit number at byte
    /// 12, and the index follows the header. XOR with 0x20 flips a single bit.
    /// </summary>
    public static TheoryData<string, Action<byte[]>, string> Damages => new()
    {
        { "bad magic", b => b[1] = (byte)'X', "bad magic" },
        { "newer format", b => BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(10), BundleFormat.kFORMAT_VERSION + 1), "needs a reader of version" },
        { "index byte flipped", b => b[BundleFormat.kHEADER_SIZE + 5] ^= 0x20, "damaged index" },
        { "absurd entry count", b => BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(12), uint.MaxValue), "damaged header" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_or_foreign_archive_is_refused_on_open(string what, Action<byte[]> damage, string expected)
    {
        var bytes = Write(s_Assets, out _);
        damage(bytes);
        var ex = Assert.Throws<BundleFormatException>(() => BundleReader.Open(bytes, what));
        Assert.Contains(expected, ex.Message);
    }

    [Fact]
    public void Bytes_after_the_announced_end_are_refused()
    {
        var bytes = Write(s_Assets, out _).Concat(new byte[] { 1, 2, 3 }).ToArray();
        var ex = Assert.Throws<BundleFormatException>(() => BundleReader.Open(bytes));
        Assert.Contains("3 unexpected bytes", ex.Message);
    }

    [Fact]
    public void A_damaged_asset_is_found_when_it_is_read_and_the_others_still_read()
    {
        var bytes = Write(s_Assets, out _);
        // A first reader is needed to learn where the asset's data lies. The offset counts from
        // the start of the archive, so it indexes the array directly, and XOR with 0xFF changes
        // the byte whatever its value was.
        using (var probe = BundleReader.Open(bytes))
        {
            var entry = probe.Entries.First(e => e.Name == "Textures/BG/harbour_night.png");
            bytes[entry.Offset + 10] ^= 0xFF;
        }
        // Opening still succeeds, because asset data is not checked until it is read.
        using var reader = BundleReader.Open(bytes);
        var ex = Assert.Throws<BundleFormatException>(() => reader.ReadAllBytes("Textures/BG/harbour_night.png"));
        Assert.Contains("harbour_night.png", ex.Message);
        Assert.Contains("damaged", ex.Message);
        Assert.Equal(s_Assets[1].Bytes, reader.ReadAllBytes("Scripts/ITEM.json"));
        Assert.Throws<BundleFormatException>(reader.VerifyAll);
    }

    [Fact]
    public void A_missing_file_is_a_format_error_naming_the_path()
    {
        // The caller gets the same exception type as for a damaged archive, so one handler covers
        // both.
        var ex = Assert.Throws<BundleFormatException>(() => BundleReader.Open("/nonexistent/velloran/bg"));
        Assert.Contains("/nonexistent/velloran/bg", ex.Message);
    }

    /// <summary>
    /// The rows are an empty name, an empty path segment, a step to the parent folder, backslashes,
    /// a leading slash and a control character.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Textures//BG/a.png")]
    [InlineData("../outside.png")]
    [InlineData("Textures\\BG\\a.png")]
    [InlineData("/rooted.png")]
    [InlineData("bad\u0001name")]
    public void The_writer_refuses_names_that_cannot_address_an_asset(string name)
    {
        Assert.Throws<ArgumentException>(() => new BundleWriter().Add(name, new byte[1]));
    }

    [Fact]
    public void The_writer_refuses_the_same_name_twice()
    {
        var writer = new BundleWriter();
        writer.Add("Scripts/ITEM.json", new byte[1]);
        Assert.Throws<ArgumentException>(() => writer.Add("Scripts/ITEM.json", new byte[2]));
    }

    private sealed class ByteOrder : IComparer<byte[]>
    {
        /// <summary>
        /// A null array becomes an empty span and sorts first. Bytes compare as unsigned values,
        /// and a name that is the beginning of another comes before it.
        /// </summary>
        public int Compare(byte[]? x, byte[]? y) => x.AsSpan().SequenceCompareTo(y);
    }
}
