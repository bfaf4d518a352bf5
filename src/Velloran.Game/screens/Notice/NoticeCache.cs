using System.Security.Cryptography;
using System.Text;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// Where the notice pictures are kept on the device: for a picture address, a record named
/// after the address's last path segment without ".png", and beside it that name + "_IMAGE"
/// holding the picture's bytes.
/// </summary>
public static class NoticeCache
{
    public const string kFOLDER = "Notice";
    public const string kIMAGE_SUFFIX = "_IMAGE";
    public const string kPNG = ".png";

    /// <summary>The cache folder: a folder of its own in the persistent data folder.</summary>
    public static string Folder => Path.Combine(Application.persistentDataPath, kFOLDER);

    /// <summary>
    /// The cache name of a picture address. The address comes from the server, so a segment
    /// that is not a plain file name (empty, dots, separators, odd characters) is replaced by
    /// a digest of the whole address; nothing in it can point outside the cache folder.
    /// </summary>
    public static string FileName(string address)
    {
        var path = address ?? "";
        if (Uri.TryCreate(path, UriKind.Absolute, out var uri)) path = uri.AbsolutePath;
        int cut = path.IndexOfAny(new[] { '?', '#' });
        if (cut >= 0) path = path[..cut];
        var segment = TextExtension.LastOfSlashString(path);
        if (segment.EndsWith(kPNG, StringComparison.OrdinalIgnoreCase)) segment = segment[..^kPNG.Length];
        return IsPlainName(segment) ? segment : "notice_" + Digest(address ?? "");
    }

    /// <summary>
    /// The web address of a notice picture: an absolute web address as it stands, a relative
    /// one (the shipped server document names "AOS/1/notice_welcome.png") on the content
    /// server. None for anything else (a local file, another scheme).
    /// </summary>
    public static Uri? ResolveAddress(string? imagePath, string contentBaseUrl)
    {
        if (string.IsNullOrWhiteSpace(imagePath)) return null;
        if (Uri.TryCreate(imagePath, UriKind.Absolute, out var absolute) && absolute.Scheme != Uri.UriSchemeFile)
            return IsWeb(absolute) ? absolute : null;
        if (!Uri.TryCreate(TextExtension.AppendLastSlash(contentBaseUrl), UriKind.Absolute, out var root) || !IsWeb(root)) return null;
        return Uri.TryCreate(root, imagePath.TrimStart('/'), out var resolved) && IsWeb(resolved) ? resolved : null;
    }

    private static bool IsWeb(Uri uri) => uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps;

    public static string RecordPath(string address) => Path.Combine(Folder, FileName(address));

    public static string ImagePath(string address) => Path.Combine(Folder, FileName(address) + kIMAGE_SUFFIX);

    /// <summary>The cached picture of the address, or none when it is not cached or unreadable.</summary>
    public static Texture2D? Load(string address)
    {
        string record = RecordPath(address), image = ImagePath(address);
        if (!File.Exists(record) || !File.Exists(image)) return null;
        try
        {
            var data = JsonRecord.ParseObject<NoticeFileData>(File.ReadAllText(record), out var error);
            if (error is not null || data.WIDTH <= 0 || data.HEIGHT <= 0) return null;
            var texture = Texture2D.Decode(File.ReadAllBytes(image), FileName(address));
            if (texture.width != data.WIDTH || texture.height != data.HEIGHT)
            {
                SDebug.LogWarning($"Notice cache {FileName(address)}: the picture is not the size its record says; it is fetched again");
                return null;
            }
            return texture;
        }
        // A damaged file of any kind is fetched again rather than shown.
        catch (Exception ex)
        {
            SDebug.LogWarning($"Notice cache {FileName(address)} is unreadable: {ex.Message}");
            return null;
        }
    }

    /// <summary>Decodes downloaded bytes; the picture, or none when they are not a picture.</summary>
    public static Texture2D? Decode(string address, byte[]? bytes)
    {
        if (bytes is null || bytes.Length == 0) return null;
        try { return Texture2D.Decode(bytes, FileName(address)); }
        catch (Exception ex)
        {
            SDebug.LogWarning($"Notice picture {address} is not a picture: {ex.Message}");
            return null;
        }
    }

    /// <summary>Keeps a downloaded picture: its bytes, then the record that makes them count.</summary>
    public static void Save(string address, Texture2D picture, byte[] bytes)
    {
        string record = RecordPath(address), image = ImagePath(address);
        try
        {
            Directory.CreateDirectory(Folder);
            WriteAtomically(image, bytes);
            var data = new NoticeFileData { WIDTH = picture.width, HEIGHT = picture.height, IMAGE_PATH = image };
            WriteAtomically(record, Encoding.UTF8.GetBytes(JsonRecord.ToJson(data)));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            SDebug.LogWarning($"Notice picture {FileName(address)} could not be cached: {ex.Message}");
        }
    }

    // A picture cut short by a crash must not be read back as a whole one.
    private static void WriteAtomically(string file, byte[] bytes)
    {
        var temp = file + ".part";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, file, true);
    }

    private static bool IsPlainName(string name)
    {
        if (name.Length == 0 || name.Length > 100 || name.Trim('.').Length == 0) return false;
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.')) return false;
        return true;
    }

    private static string Digest(string text) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..24].ToLowerInvariant();
}
