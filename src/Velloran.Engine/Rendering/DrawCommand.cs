using System.Numerics;

namespace Velloran.Engine;

public enum DrawKind : byte { Quad, Text }

/// <summary>A run of text to draw: the host's font renderer lays the glyphs along the baseline box.</summary>
public readonly record struct TextDraw(string Font, float Size, string Text, bool Bold, bool Italic);

/// <summary>
/// One thing to draw, in design units (720 x 1280, origin at the centre, y up). Quads carry four
/// corners (bottom-left, top-left, top-right, bottom-right) and their texture coordinates ((0, 0)
/// the top-left of the texture). Text carries its run, the top-left of its line box in P1, and
/// its x and y axes as the vectors P2 - P1 (one unit of width) and P1 - P0 (one unit of height).
/// </summary>
public struct DrawCommand : IEquatable<DrawCommand>
{
    public DrawKind Kind;
    public Texture2D? Texture;
    public Vector2 P0, P1, P2, P3;
    public Vector2 T0, T1, T2, T3;
    /// <summary>Straight-alpha tint with the final alpha; the renderer premultiplies.</summary>
    public Color Color;
    public Rect Clip;
    public bool Clipped;
    public TextDraw Text;
    /// <summary>Texture content version at the time of drawing (video frames change it).</summary>
    public int TextureVersion;

    public bool Equals(DrawCommand o) =>
        Kind == o.Kind && ReferenceEquals(Texture, o.Texture) && TextureVersion == o.TextureVersion &&
        P0 == o.P0 && P1 == o.P1 && P2 == o.P2 && P3 == o.P3 &&
        T0 == o.T0 && T1 == o.T1 && T2 == o.T2 && T3 == o.T3 &&
        Color == o.Color && Clipped == o.Clipped && (!Clipped || Clip == o.Clip) &&
        (Kind != DrawKind.Text || (Text.Size == o.Text.Size && Text.Bold == o.Text.Bold && Text.Italic == o.Text.Italic &&
            string.Equals(Text.Font, o.Text.Font, StringComparison.Ordinal) && string.Equals(Text.Text, o.Text.Text, StringComparison.Ordinal)));

    public override bool Equals(object? obj) => obj is DrawCommand d && Equals(d);
    public override int GetHashCode() => HashCode.Combine(Kind, Texture, P0, P2, Color);
}
