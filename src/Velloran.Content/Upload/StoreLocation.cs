/*
 * Parses the text of a store argument into either a folder or a bucket with a key prefix, and
 * opens the matching store. Parse sets just one of Folder and Bucket, and Open chooses by that.
 */
namespace Velloran.Content.Upload;

/// <summary>A --store argument: a folder path, or "s3://bucket[/prefix]".</summary>
public sealed record StoreLocation(string? Folder, string? Bucket, string Prefix)
{
    public const string kS3_SCHEME = "s3://";

    public bool IsBucket => Bucket != null;

    public static StoreLocation Parse(string text)
    {
        if (string.IsNullOrWhiteSpace(text))
            throw new ArgumentException("The store is empty.");
        if (!text.StartsWith(kS3_SCHEME, StringComparison.OrdinalIgnoreCase))
        {
            if (text.Contains("://", StringComparison.Ordinal))
                throw new ArgumentException($"'{text}' is neither a folder nor an s3:// bucket.");
            return new StoreLocation(text, null, "");
        }
        var rest = text[kS3_SCHEME.Length..];
        var slash = rest.IndexOf('/');
        var bucket = slash < 0 ? rest : rest[..slash];
        var prefix = slash < 0 ? "" : rest[(slash + 1)..].Trim('/');
        if (bucket.Length < 3 || bucket.Length > 63 || !bucket.All(static c => char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c) || c is '-' or '.'))
            throw new ArgumentException($"'{bucket}' is not a bucket name (3 to 63 lower-case letters, digits, '-' and '.').");
        // The slash goes back on because S3Store joins prefix and key directly; an empty prefix
        // stays empty, so keys never start with '/'.
        return new StoreLocation(null, bucket, prefix.Length == 0 ? "" : prefix + "/");
    }

    /// <summary>Opens the store with the tool settings (bucket endpoint, region and credentials).</summary>
    public IContentStore Open(ToolSettings settings) =>
        IsBucket ? new S3Store(Bucket!, Prefix, settings) : new FolderStore(Folder!);
}
