using System.Numerics;

namespace Velloran.Engine;

/// <summary>
/// A widget's quads in its own local space, kept between frames and rebuilt only when the
/// widget changes; each frame they are moved through the world matrix into the draw list.
/// A quad's corners go bottom-left, top-left, top-right, bottom-right and it is drawn as
/// the triangles (0, 1, 2) and (0, 2, 3), so fans of triangles pack two to a quad.
/// </summary>
internal sealed class UIGeometry
{
    internal struct Quad
    {
        public Vector2 P0, P1, P2, P3;
        public Vector2 T0, T1, T2, T3;
        public Color Tint;
    }

    private Quad[] m_Quads = new Quad[4];
    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public ref Quad Add()
    {
        if (Count == m_Quads.Length) Array.Resize(ref m_Quads, m_Quads.Length * 2);
        ref var q = ref m_Quads[Count++];
        q.Tint = Color.white;
        return ref q;
    }

    /// <summary>An axis-aligned quad; (u0, v0) is the texture's top-left of the piece.</summary>
    public void AddRect(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        ref var q = ref Add();
        q.P0 = new(x0, y0); q.P1 = new(x0, y1); q.P2 = new(x1, y1); q.P3 = new(x1, y0);
        q.T0 = new(u0, v1); q.T1 = new(u0, v0); q.T2 = new(u1, v0); q.T3 = new(u1, v1);
    }

    public ref Quad this[int i] => ref m_Quads[i];

    public void Fill(DrawList list, Texture2D? texture, in Matrix4x4 m, Color color)
    {
        for (int i = 0; i < Count; i++)
        {
            ref var q = ref m_Quads[i];
            var c = q.Tint == Color.white ? color : color * q.Tint;
            list.AddQuad(texture, Xf(m, q.P0), Xf(m, q.P1), Xf(m, q.P2), Xf(m, q.P3), q.T0, q.T1, q.T2, q.T3, c);
        }
    }

    internal static Vector2 Xf(in Matrix4x4 m, Vector2 p) => new(p.X * m.M11 + p.Y * m.M21 + m.M41, p.X * m.M12 + p.Y * m.M22 + m.M42);
}
