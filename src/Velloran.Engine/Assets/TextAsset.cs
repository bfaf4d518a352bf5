/*
 * Holds a text as bytes and decodes it when text is first read, keeping the string for later
 * reads.
 */
using System.Text;

namespace Velloran.Engine;

public sealed class TextAsset : Asset
{
    public byte[] bytes { get; }
    private string? m_Text;

    public TextAsset(byte[] bytes) => this.bytes = bytes;
    public TextAsset(string text) { m_Text = text; bytes = Encoding.UTF8.GetBytes(text); }

    /// <summary>The UTF-8 text, without a byte-order mark.</summary>
    public string text => m_Text ??= DecodeUtf8(bytes);

    public static string DecodeUtf8(byte[] data)
    {
        var span = data.AsSpan();
        // GetString would keep the mark as a leading U+FEFF character, so its three bytes are cut
        // first.
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }
}
