using System.Text;

namespace Velloran;

/// <summary>Base64 of UTF-8 text, used by the preference store.</summary>
public class EncryptManager : SingletonObject<EncryptManager>
{
    public enum kTYPE
    {
        None = 0,
        Base64 = 1,
        MD5 = 2,
    }

    public string EncryptBase64(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text ?? ""));

    /// <summary>The decoded text; text that is not Base64 is answered as none (with a warning) rather than thrown.</summary>
    public string? DecryptBase64(string text)
    {
        try { return Encoding.UTF8.GetString(Convert.FromBase64String(text ?? "")); }
        catch (FormatException ex)
        {
            SDebug.LogWarning($"Stored value is not Base64: {ex.Message}");
            return null;
        }
    }
}
