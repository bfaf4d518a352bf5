/*
 * Assembles simple interface elements in code. Child creates a scene object under a parent, then
 * Quad, Label or TouchArea adds one component to the object it is given and returns that
 * component, so the caller can adjust it further. No state is kept between calls.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

/// <summary>Small builders the game's templates share: plain quads, labels and touch areas.</summary>
internal static class UIBuild
{
    /// <summary>
    /// These colours are copied from UIPalette when the class initialises, so a colour is changed
    /// there, not here.
    /// </summary>
    public static readonly Color kNIGHT_DEEP = UIPalette.kNIGHT_DEEP;
    public static readonly Color kNIGHT = UIPalette.kNIGHT;
    public static readonly Color kVIOLET = UIPalette.kVIOLET;
    public static readonly Color kAMBER = UIPalette.kAMBER;
    public static readonly Color kLANTERN = UIPalette.kLANTERN;
    public static readonly Color kCREAM = UIPalette.kCREAM;
    public static readonly Color kTEAL_PALE = UIPalette.kTEAL_PALE;

    /// <summary>The design area a full-screen element must cover on the tallest accepted screen.</summary>
    public const int kFULL_WIDTH = 720;
    /// <summary>
    /// Width and height equal UtilManager.ScreenMaxSize, which bounds position clamping, so the two
    /// places must change together.
    /// </summary>
    public const int kFULL_HEIGHT = 1560;

    public static Color Hex(string hex) => UIPalette.Hex(hex);

    /// <summary>
    /// The position is relative to the parent and defaults to its origin.
    /// </summary>
    public static GameObject Child(GameObject parent, string name, Vector3 position = default)
    {
        var go = new GameObject(name, parent.transform);
        go.transform.localPosition = position;
        return go;
    }

    public static UITexture Quad(GameObject go, int width, int height, Color color, int depth, Texture2D? texture = null)
    {
        var quad = go.AddComponent<UITexture>();
        // Without a texture the white one is used, which leaves a plain block of the given colour.
        quad.mainTexture = texture ?? Texture2D.White;
        quad.SetDimensions(width, height);
        quad.color = color;
        quad.depth = depth;
        return quad;
    }

    public static UILabel Label(GameObject go, string text, int fontSize, Color color, int depth, int width = 600, int height = 80)
    {
        var label = go.AddComponent<UILabel>();
        label.fontSize = fontSize;
        label.color = color;
        label.depth = depth;
        label.alignment = UILabel.Alignment.Center;
        // Text too large for the width by height box is shrunk to fit, so the font size acts as an
        // upper limit.
        label.overflowMethod = UILabel.Overflow.ShrinkContent;
        label.SetDimensions(width, height);
        label.text = text;
        return label;
    }

    public static BoxCollider TouchArea(GameObject go, float width, float height)
    {
        var col = go.AddComponent<BoxCollider>();
        // The touch area is flat and takes its own size, independent of what Quad or Label was
        // given.
        col.size = new Vector3(width, height, 0f);
        return col;
    }
}
