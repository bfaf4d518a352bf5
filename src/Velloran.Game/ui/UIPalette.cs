using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The one palette of the game's screens: night blues and violets, lantern amber, teal. The
/// colours that the content's pictures are also drawn in are the same values as the art
/// palette (content/art/palette.json), so a drawn stand-in and the picture that replaces it
/// agree. Every text colour here is chosen to read at 4.5:1 on the panels it is used on.
/// </summary>
public static class UIPalette
{
    // The sky: backdrops, dark discs and panels (as "night_deep", "night" of the art).
    public static readonly Color kNIGHT_DEEP = Hex("#0c0f2c");
    public static readonly Color kNIGHT = Hex("#1a2052");
    /// <summary>The dim under a popup: the deep night, see-through.</summary>
    public static readonly Color kNIGHT_DIM = new(0.031f, 0.035f, 0.086f, 0.62f);
    /// <summary>The story's option bar and reward windows: a near-opaque night panel.</summary>
    public static readonly Color kNIGHT_PANEL = new(0.075f, 0.086f, 0.20f, 0.94f);
    /// <summary>The shadow under light labels.</summary>
    public static readonly Color kSHADOW = new(0.031f, 0.035f, 0.086f, 0.85f);

    // Violets: popup panels, the room's floor, secondary buttons.
    public static readonly Color kVIOLET = Hex("#3b2f6e");
    public static readonly Color kVIOLET_LIGHT = new(0.447f, 0.365f, 0.667f, 1f);
    /// <summary>A row of a list on a violet panel.</summary>
    public static readonly Color kROW = new(0.17f, 0.15f, 0.31f, 0.96f);
    /// <summary>Multiplies the light slot picture down to a violet that light text reads on.</summary>
    public static readonly Color kSLOT_TINT = new(0.36f, 0.32f, 0.56f, 1f);

    // Lantern light: icons, titles, glows.
    public static readonly Color kAMBER = Hex("#ffb547");
    public static readonly Color kAMBER_DEEP = new(0.820f, 0.451f, 0.196f, 1f);
    public static readonly Color kLANTERN = Hex("#ffd98a");
    public static readonly Color kCREAM = Hex("#fff3dc");

    public static readonly Color kTEAL = new(0.361f, 0.784f, 0.753f, 1f);
    public static readonly Color kTEAL_PALE = Hex("#bff1ea");
    public static readonly Color kSLATE = new(0.365f, 0.380f, 0.482f, 1f);
    /// <summary>Hearts and the favour gauge.</summary>
    public static readonly Color kRED = new(0.80f, 0.25f, 0.24f, 1f);
    /// <summary>The confirming button's face: deep enough for light text at 4.5:1.</summary>
    public static readonly Color kBUTTON_RED = new(0.702f, 0.196f, 0.247f, 1f);

    // Text.
    public static readonly Color kTEXT = new(0.953f, 0.933f, 0.902f, 1f);
    public static readonly Color kTEXT_DIM = new(0.80f, 0.78f, 0.86f, 1f);
    /// <summary>Words on amber and other light pictures.</summary>
    public static readonly Color kTEXT_DARK = new(0.125f, 0.090f, 0.188f, 1f);

    public static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.white;
}
