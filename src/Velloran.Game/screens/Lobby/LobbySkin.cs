using System.Numerics;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The names the lobby, currency bar and shop templates have always built with, kept as
/// forwards to UIBuild (the one builder) and UIPalette; and the lobby's text formatting.
/// </summary>
internal static class LobbySkin
{
    public static readonly Color kTEXT = UIPalette.kTEXT;
    public static readonly Color kAMBER = UIPalette.kAMBER;
    public static readonly Color kTEAL = UIPalette.kTEAL;
    public static readonly Color kNIGHT = UIPalette.kNIGHT_DEEP;
    public static readonly Color kSHADOW = UIPalette.kSHADOW;

    public static UISprite Common(GameObject parent, string name, string commonSprite, int width, int height, int depth,
        Vector3 position = default, string fallback = UISkin.kPANEL, Color? fallbackColor = null, bool sliced = true) => UIBuild.Common(parent, name, commonSprite, width, height, depth, position, fallback, fallbackColor, sliced);

    public static UISprite Icon(GameObject parent, string name, int size, int depth, Vector3 position = default) => UIBuild.EmptyIcon(parent, name, size, depth, position);

    public static UILabel Label(GameObject parent, string name, string text, int fontSize, Color color, int width, int height, int depth,
        Vector3 position = default, UILabel.Alignment alignment = UILabel.Alignment.Center, bool shadow = true) => UIBuild.ShadowLabel(parent, name, text, fontSize, color, width, height, depth, position, alignment, shadow);

    public static UIButton Touch(GameObject go, int width, int height, Action onClick, UIWidget? tweenTarget = null) => UIBuild.Touch(go, width, height, onClick, tweenTarget);

    public static void ForwardSwipe(GameObject go) => UIBuild.ForwardSwipe(go);

    public static GameObject IconButton(GameObject parent, string name, string iconSprite, Vector3 position, int depth, Action onClick, string? caption = null) => UIBuild.DiscIconButton(parent, name, iconSprite, position, depth, onClick, caption);

    public static UILabel Plated(UILabel label, int padding = 14) => UIBuild.Plated(label, padding);

    public static void TabCaption(UILabel? label, UISprite? tab, bool chosen) => UIBuild.TabCaption(label, tab, chosen);

    public static void OnAmber(UILabel label, UISprite plate) => UIBuild.OnAmber(label, plate);

    public static (UISprite Sprite, UILabel Label, UIButton Button) WideButton(GameObject parent, string name, string buttonSprite,
        string text, int width, int height, Vector3 position, int depth, Action onClick, int fontSize = 28) => UIBuild.WideButton(parent, name, buttonSprite, text, width, height, position, depth, onClick, fontSize);

    public static void SetCommon(UISprite? sprite, string commonSprite, string fallback, Color fallbackColor) => UIBuild.SetCommon(sprite, commonSprite, fallback, fallbackColor);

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

    public static (GameObject Root, UILabel Title) PopupFrame(GameObject parent, int width, int height, Action? onClose) => UIBuild.PopupFrame(parent, width, height, onClose);
}
