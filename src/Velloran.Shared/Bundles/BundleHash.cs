using System.Security.Cryptography;

namespace Velloran.Shared.Bundles;

/// <summary>
/// The 128-bit content hash of a bundle: MD5 of the whole file, written as 32 lower-case hexadecimal
/// digits. It identifies a cached copy; it is not a security measure.
/// </summary>
public static class BundleHash
{
    public const int kHEX_LENGTH = 32;

    /// <summary>The hash of no content at all; the value a failed request reports.</summary>
    public const string kZERO = "00000000000000000000000000000000";

    public static string ComputeFile(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, FileOptions.SequentialScan);
        return Compute(stream);
    }

    public static string Compute(Stream stream) => ToHex(MD5.HashData(stream));

    public static string Compute(ReadOnlySpan<byte> bytes) => ToHex(MD5.HashData(bytes));

    public static string ToHex(ReadOnlySpan<byte> digest) => Convert.ToHexStringLower(digest);

    /// <summary>32 hexadecimal digits, either case.</summary>
    public static bool IsWellFormed(string? hash)
    {
        if (hash == null || hash.Length != kHEX_LENGTH)
            return false;
        foreach (var c in hash)
        {
            if (!char.IsAsciiHexDigit(c))
                return false;
        }
        return true;
    }

    /// <summary>Hashes compare without regard to the case of their digits.</summary>
    public static bool AreEqual(string? a, string? b) =>
        a != null && b != null && string.Equals(a, b, StringComparison.OrdinalIgnoreCase);
}
