/*
 * Forwards colours to UIPalette and building calls to UIBuild, adding no layout or state of its
 * own. A change to how a window, button or list looks therefore belongs in those two classes, and
 * here only the names and signatures matter to callers.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The names the mail, mission and attendance templates have always built with, kept as
/// forwards to UIBuild (the one builder) and UIPalette.
/// </summary>
internal static class RewardSkin
{
    /// <summary>
    /// The colours are read from the palette once, when this type is initialised.
    /// </summary>
    public static readonly Color kTEXT = UIPalette.kTEXT;
    public static readonly Color kTEXT_DIM = UIPalette.kTEXT_DIM;
    public static readonly Color kAMBER = UIPalette.kAMBER;
    public static readonly Color kLANTERN = UIPalette.kLANTERN;
    /// <summary>
    /// The name differs from its source here: this is the palette's night panel colour.
    /// </summary>
    public static readonly Color kPANEL = UIPalette.kNIGHT_PANEL;
    public static readonly Color kROW = UIPalette.kROW;
    public static readonly Color kRED = UIPalette.kRED;
    public static readonly Color kSLOT_TINT = UIPalette.kSLOT_TINT;

    /// <summary>
    /// Returns the label made by the window builder, for the caller to set its title.
    /// </summary>
    public static UILabel Window(GameObject window, int width, int height, int depth, Action onClose) => UIBuild.RewardWindow(window, width, height, depth, onClose);

    /// <summary>
    /// The default font size of 28 is passed on explicitly, so callers through here do not pick up
    /// a default set in ShadowButton.
    /// </summary>
    public static (GameObject go, UISprite bg, UILabel label) Button(GameObject parent, string name, string sprite, Color fallback,
        int width, int height, int depth, Action onClick, float x, float y, int fontSize = 28) => UIBuild.ShadowButton(parent, name, sprite, fallback, width, height, depth, onClick, x, y, fontSize);

    public static (GameObject go, UILabel label) PriceButton(GameObject parent, string name, string sprite, Color fallback,
        int width, int height, int depth, Action onClick, float x, float y) => UIBuild.PriceButton(parent, name, sprite, fallback, width, height, depth, onClick, x, y);

    public static void Tint(UISprite sprite, Color color) => UIBuild.Tint(sprite, color);

    public static GameObject PanelChild(GameObject parent, string name, int depth, float x = 0f, float y = 0f) => UIBuild.PanelChild(parent, name, depth, x, y);

    public static (UIScrollView view, UIGrid grid) ScrollGrid(GameObject parent, string name, int depth, float x, float y, int width, int height,
        UIScrollView.Movement movement, float cellWidth, float cellHeight, UIWidget.Pivot pivot, float gridX, float gridY) => UIBuild.ScrollGrid(parent, name, depth, x, y, width, height, movement, cellWidth, cellHeight, pivot, gridX, gridY);
}
