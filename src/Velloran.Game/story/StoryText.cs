using System.Globalization;

namespace Velloran;

/// <summary>Text formatting for the story screens: a text with a bad placeholder is shown as it stands rather than failing.</summary>
internal static class StoryText
{
    public static string Format(string? format, params object?[] args)
    {
        if (string.IsNullOrEmpty(format)) return "";
        try { return string.Format(CultureInfo.InvariantCulture, format, args); }
        catch (FormatException)
        {
            SDebug.LogWarningOnce("story-format:" + format, $"Text \"{format}\" is not a valid format; shown as it stands");
            return format;
        }
    }
}
