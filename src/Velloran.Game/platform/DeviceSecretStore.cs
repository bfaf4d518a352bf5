using System.Buffers.Text;
using System.Security.Cryptography;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The guest account's device secret: 32 random bytes, base64url, made on first use and kept
/// in the data folder readable by the owner only. The same secret always signs in to the same
/// guest account, so a file that cannot be read is an error, never a reason to make a new one.
/// </summary>
internal static class DeviceSecretStore
{
    public const string kFILE_NAME = "device-secret";
    private const int kMIN_LENGTH = 22;
    private const int kMAX_LENGTH = 200;

    public static string LoadOrCreate(string directory)
    {
        var path = Path.Combine(directory, kFILE_NAME);
        if (File.Exists(path))
        {
            var text = File.ReadAllText(path).Trim();
            if (!IsWellFormed(text))
                throw new BackendException($"the device secret in {path} is damaged; it was left as it is");
            RestrictToOwner(path);
            return text;
        }
        Directory.CreateDirectory(directory);
        var secret = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));
        PlatformIdToken.WriteSecretFile(path, secret);
        EngineLog.Info("Created the device secret for guest sign-in");
        return secret;
    }

    public static bool IsWellFormed(string text)
        => text.Length is >= kMIN_LENGTH and <= kMAX_LENGTH
           && text.All(static c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>A secret copied in with wider permissions is narrowed to its owner.</summary>
    public static void RestrictToOwner(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        const UnixFileMode kOWNER = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            if ((File.GetUnixFileMode(path) & ~kOWNER) != 0) File.SetUnixFileMode(path, kOWNER);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Cannot narrow the permissions of {path}: {ex.Message}");
        }
    }
}
