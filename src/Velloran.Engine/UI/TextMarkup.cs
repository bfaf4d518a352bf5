using System.Text;

namespace Velloran.Engine;

/// <summary>
/// The inline markup of labels: "[rrggbb]" or "[rrggbbaa]" pushes a colour and "[-]" pops
/// it; "[b]", "[i]", "[u]", "[s]" (strike) and "[c]" (ignore the label's tint) switch a style
/// on, "[/b]" ... "[/c]" off. Any other bracket is plain text.
/// </summary>
public static class TextMarkup
{
    private static readonly int[] s_Digits = { 6, 8 };

    public enum SymbolKind { None, Color, PopColor, Bold, EndBold, Italic, EndItalic, Underline, EndUnderline, Strike, EndStrike, IgnoreColor, EndIgnoreColor }

    /// <summary>Whether a markup symbol starts at <paramref name="index"/>; its length and colour when it is one.</summary>
    public static SymbolKind ParseSymbol(string text, int index, out int length, out Color color)
    {
        length = 0;
        color = Color.white;
        if (index < 0 || index >= text.Length || text[index] != '[') return SymbolKind.None;
        int remain = text.Length - index;
        if (remain >= 3 && text[index + 2] == ']')
        {
            char c = char.ToLowerInvariant(text[index + 1]);
            var kind = c switch
            {
                '-' => SymbolKind.PopColor, 'b' => SymbolKind.Bold, 'i' => SymbolKind.Italic, 'u' => SymbolKind.Underline,
                's' => SymbolKind.Strike, 'c' => SymbolKind.IgnoreColor, _ => SymbolKind.None,
            };
            if (kind != SymbolKind.None) { length = 3; return kind; }
        }
        if (remain >= 4 && text[index + 1] == '/' && text[index + 3] == ']')
        {
            char c = char.ToLowerInvariant(text[index + 2]);
            var kind = c switch
            {
                'b' => SymbolKind.EndBold, 'i' => SymbolKind.EndItalic, 'u' => SymbolKind.EndUnderline,
                's' => SymbolKind.EndStrike, 'c' => SymbolKind.EndIgnoreColor, _ => SymbolKind.None,
            };
            if (kind != SymbolKind.None) { length = 4; return kind; }
        }
        foreach (int digits in s_Digits)
        {
            if (remain >= digits + 2 && text[index + digits + 1] == ']' && Color.TryParseHex(text.AsSpan(index + 1, digits), out color))
            {
                length = digits + 2;
                return SymbolKind.Color;
            }
        }
        color = Color.white;
        return SymbolKind.None;
    }

    /// <summary>The text without its markup symbols.</summary>
    public static string StripSymbols(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.IndexOf('[') < 0) return text ?? "";
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length;)
        {
            if (ParseSymbol(text, i, out int len, out _) != SymbolKind.None) { i += len; continue; }
            sb.Append(text[i++]);
        }
        return sb.ToString();
    }

    /// <summary>
    /// How many characters a label's <see cref="UILabel.visibleCharacters"/> counts through for
    /// this text: every character but markup symbols and line breaks (a surrogate pair is one).
    /// </summary>
    public static int CountPrintable(string? text, bool encoding = true)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        int n = 0;
        for (int i = 0; i < text.Length;)
        {
            if (encoding && text[i] == '[' && ParseSymbol(text, i, out int len, out _) != SymbolKind.None) { i += len; continue; }
            char ch = text[i];
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { n++; i += 2; continue; }
            if (ch != '\n' && ch != '\r') n++;
            i++;
        }
        return n;
    }
}
