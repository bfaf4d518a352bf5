/*
 * Checks and formats strings without keeping any state. The two character checks treat empty text
 * differently: IsEnglishAndNumber rejects it because the pattern needs at least one character,
 * while IsUnicodeCategory accepts it. The slash helpers cut or complete path-like text.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Velloran;

/// <summary>String checks and number formatting.</summary>
public static partial class TextExtension
{
    [GeneratedRegex("^[a-zA-Z0-9]+$")]
    private static partial Regex EnglishAndNumber();

    public static bool IsEnglishAndNumber(string? text) => text is not null && EnglishAndNumber().IsMatch(text);

    /// <summary>Every character is a letter or digit of any script or a combining mark; an empty text passes.</summary>
    public static bool IsUnicodeCategory(string? text)
    {
        if (string.IsNullOrEmpty(text)) return true;
        for (int i = 0; i < text.Length; i++)
        {
            var cat = CharUnicodeInfo.GetUnicodeCategory(text, i);
            // The category was read for the whole surrogate pair, so its second half is skipped;
            // examined alone it would count as a surrogate and fail the text.
            if (char.IsSurrogatePair(text, i)) i++;
            switch (cat)
            {
                case UnicodeCategory.UppercaseLetter:
                case UnicodeCategory.LowercaseLetter:
                case UnicodeCategory.TitlecaseLetter:
                case UnicodeCategory.ModifierLetter:
                case UnicodeCategory.OtherLetter:
                case UnicodeCategory.DecimalDigitNumber:
                case UnicodeCategory.NonSpacingMark:
                case UnicodeCategory.SpacingCombiningMark:
                    continue;
                default:
                    return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Grouping follows the current culture, so 1234567 becomes "1,234,567" where the separator is
    /// a comma, and 0 stays "0".
    /// </summary>
    public static string ParseToCashFormat(int value) => string.Format(CultureInfo.CurrentCulture, "{0:#,##0}", value);

    /// <summary>
    /// Text that is not a whole number within int range comes back unchanged, for example
    /// "3000000000".
    /// </summary>
    public static string ParseToCashFormat(string text)
        => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? ParseToCashFormat(v) : text;

    /// <summary>
    /// "a/b" gives "b", "a/" gives an empty text, and text without a slash is returned whole.
    /// </summary>
    public static string LastOfSlashString(string text)
    {
        int i = text.LastIndexOf('/');
        return i < 0 ? text : text[(i + 1)..];
    }

    public static string LastOfBackSlashString(string text)
    {
        int i = text.LastIndexOf('\\');
        return i < 0 ? text : text[(i + 1)..];
    }

    /// <summary>
    /// Empty text stays empty rather than becoming "/", which would turn a missing prefix into a
    /// root path.
    /// </summary>
    public static string AppendLastSlash(string text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        return text.EndsWith('/') ? text : text + "/";
    }

    public static void Clear(this StringBuilder stringBuilder) => stringBuilder.Length = 0;
}
