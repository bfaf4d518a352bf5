using System.Numerics;
using Velloran.Engine;

namespace Velloran;

/// <summary>Small builders the game's templates share: plain quads, labels and touch areas.</summary>
internal static class UIBuild
{
    public static readonly Color kNIGHT_DEEP = Hex("#0c0f2c");
    public static readonly Color kNIGHT = Hex("#1a2052");
    public static readonly Color kVIOLET = Hex("#3b2f6e");
    public static readonly Color kAMBER = Hex("#ffb547");
    public static readonly Color kLANTERN = Hex("#ffd98a");
    public static readonly Color kCREAM = Hex("#fff3dc");
    public static readonly Color kTEAL_PALE = Hex("#bff1ea");

    /// <summary>The design area a full-screen element must cover on the tallest accepted screen.</summary>
    public const int kFULL_WIDTH = 720;
    public const int kFULL_HEIGHT = 1560;

    public static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.white;

    public static GameObject Child(GameObject parent, string name, Vector3 position = default)
    {
        var go = new GameObject(name, parent.transform);
        go.transform.localPosition = position;
        return go;
    }

    public static UITexture Quad(GameObject go, int width, int height, Color color, int depth, Texture2D? texture = null)
    {
        var quad = go.AddComponent<UITexture>();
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
        label.overflowMethod = UILabel.Overflow.ShrinkContent;
        label.SetDimensions(width, height);
        label.text = text;
        return label;
    }

    public static BoxCollider TouchArea(GameObject go, float width, float height)
    {
        var col = go.AddComponent<BoxCollider>();
        col.size = new Vector3(width, height, 0f);
        return col;
    }
}
