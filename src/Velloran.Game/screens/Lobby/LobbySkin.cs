using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The lobby's text formatting (its widgets come from UIBuild, its colours from UIPalette).
/// </summary>
internal static class LobbySkin
{
    /// <summary>A text of the tables formatted with numbers; a text whose placeholders do not fit shows as it stands.</summary>
    public static string Format(string pattern, params object[] args)
    {
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, pattern, args); }
        catch (FormatException)
        {
            SDebug.LogWarningOnce("lobby-format:" + pattern, $"Text '{pattern}' does not take {args.Length} value(s)");
            return pattern;
        }
    }
}
