/*
 * Passes the story templates' building calls straight through to UIBuild, filling in only a few
 * default arguments, and exposes palette colours under the templates' own names. It holds no
 * layout logic, so a change to how a widget is built belongs in UIBuild and reaches callers here
 * unaided. A changed signature there has to be matched here.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The names the story templates have always built with, kept as forwards to UIBuild (the one
/// builder) and UIPalette so the templates did not all have to change at once.
/// </summary>
internal static class StorySkin
{
    /// <summary>
    /// These colours are copied from UIPalette once, when this type is initialised, so they are
    /// fixed values and not live views of the palette.
    /// </summary>
    public static readonly Color kTEXT = UIPalette.kTEXT;
    public static readonly Color kTEXT_DIM = UIPalette.kTEXT_DIM;
    public static readonly Color kAMBER = UIPalette.kAMBER;
    public static readonly Color kNIGHT_PANEL = UIPalette.kNIGHT_PANEL;
    public static readonly Color kVIOLET = UIPalette.kVIOLET;
    public static readonly Color kRED = UIPalette.kRED;
    /// <summary>
    /// The one colour whose name differs from its source: gray here is the palette's slate.
    /// </summary>
    public static readonly Color kGRAY = UIPalette.kSLATE;
    public static readonly Color kTEAL = UIPalette.kTEAL;

    public static GameObject Child(GameObject parent, string name, float x = 0f, float y = 0f) => UIBuild.ChildAt(parent, name, x, y);

    public static UISprite Glow(GameObject parent, Color color, int size, int depth) => UIBuild.Glow(parent, color, size, depth);

    public static UISprite Sprite(GameObject parent, string name, string commonSprite, string drawn, Color fallback, int width, int height, int depth) => UIBuild.CommonSprite(parent, name, commonSprite, drawn, fallback, width, height, depth);

    public static UISprite Panel(GameObject parent, string name, string commonSprite, Color fallback, int width, int height, int depth) => UIBuild.Panel(parent, name, commonSprite, fallback, width, height, depth);

    /// <summary>
    /// Maps to UIBuild.EmptySprite, so the caller gets a sprite with no picture named here and has
    /// to supply one itself.
    /// </summary>
    public static UISprite Icon(GameObject parent, string name, int width, int height, int depth) => UIBuild.EmptySprite(parent, name, width, height, depth);

    public static UILabel Label(GameObject parent, string name, int size, Color color, int width, int height, int depth, UILabel.Alignment alignment = UILabel.Alignment.Center) => UIBuild.NamedLabel(parent, name, size, color, width, height, depth, alignment);

    public static UISprite Dim(GameObject root, float alpha = 0.62f) => UIBuild.StoryDim(root, alpha);

    /// <summary>
    /// Returns the object, its background and its label together, so a template can keep the parts
    /// it will restyle later without searching for them.
    /// </summary>
    public static (GameObject go, UISprite bg, UILabel label) Button(GameObject parent, string name, string commonSprite, Color fallback, int width, int height, int depth, string text, Action onClick, float x = 0f, float y = 0f) => UIBuild.Button(parent, name, commonSprite, fallback, width, height, depth, text, onClick, x, y);

    public static GameObject IconButton(GameObject parent, string name, string icon, float x, float y, int depth, Action onClick) => UIBuild.BarIconButton(parent, name, icon, x, y, depth, onClick);

    public static void AddClick(GameObject go, float width, float height, Action onClick) => UIBuild.Click(go, width, height, onClick);

    public static void FallBack(UISprite sprite, Color color) => UIBuild.FallBack(sprite, color);

    public static UILabel PopupFrame(GameObject root, int width, int height, int depth) => UIBuild.StoryPopupFrame(root, width, height, depth);
}
