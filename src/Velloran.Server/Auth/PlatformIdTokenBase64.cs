/*
 * Converts bytes to unpadded URL-safe Base64 and back, with Decode restoring the padding that
 * Encode strips.
 */
namespace Velloran.Server.Auth;

internal static class PlatformIdTokenBase64
{
    public static string Encode(ReadOnlySpan<byte> bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    public static byte[] Decode(string text)
    {
        var s = text.Replace('-', '+').Replace('_', '/');
        // Ten characters (10 % 4 = 2) get "=="; no Base64 text leaves remainder 1.
        switch (s.Length % 4)
        {
            case 2: s += "=="; break;
            case 3: s += "="; break;
            case 1: throw new FormatException();
        }
        return Convert.FromBase64String(s);
    }
}
