using System.Numerics;

namespace Velloran.Engine;

/// <summary>Everything to draw this frame, in order. Hosts draw it; headless tests inspect it.</summary>
public sealed class DrawList
{
    private readonly List<DrawCommand> m_Commands = new(512);
    private Rect m_Clip;
    private bool m_Clipped;

    public IReadOnlyList<DrawCommand> Commands => m_Commands;
    internal List<DrawCommand> MutableCommands => m_Commands;
    public int Count => m_Commands.Count;
    /// <summary>Colour the host clears to before drawing.</summary>
    public Color ClearColor { get; set; } = Color.black;

    public void Clear() { m_Commands.Clear(); m_Clipped = false; }

    /// <summary>Sets the clip rectangle (design units) for the commands added after it; null for none.</summary>
    public void SetClip(Rect? clip)
    {
        m_Clipped = clip.HasValue;
        m_Clip = clip ?? default;
    }

    public void AddQuad(Texture2D? texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
        Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3, Color color)
    {
        if (color.a <= 0f) return;
        m_Commands.Add(new DrawCommand
        {
            Kind = DrawKind.Quad, Texture = texture, TextureVersion = texture?.ContentVersion ?? 0,
            P0 = p0, P1 = p1, P2 = p2, P3 = p3, T0 = t0, T1 = t1, T2 = t2, T3 = t3,
            Color = color, Clip = m_Clip, Clipped = m_Clipped,
        });
    }

    /// <summary>Adds an axis-aligned quad given by its corners in a transform's local space.</summary>
    public void AddQuad(Texture2D? texture, in Matrix4x4 world, float x0, float y0, float x1, float y1,
        float u0, float v0, float u1, float v1, Color color)
    {
        AddQuad(texture,
            Xf(world, x0, y0), Xf(world, x0, y1), Xf(world, x1, y1), Xf(world, x1, y0),
            new Vector2(u0, v1), new Vector2(u0, v0), new Vector2(u1, v0), new Vector2(u1, v1), color);
    }

    /// <summary>Adds a text run whose line box has its top-left corner at (x, y) in local space.</summary>
    public void AddText(in Matrix4x4 world, float x, float y, TextDraw text, Color color)
    {
        if (color.a <= 0f || string.IsNullOrEmpty(text.Text)) return;
        var origin = Xf(world, x, y);
        m_Commands.Add(new DrawCommand
        {
            Kind = DrawKind.Text, Text = text, Color = color, Clip = m_Clip, Clipped = m_Clipped,
            P0 = Xf(world, x, y - 1f), P1 = origin, P2 = Xf(world, x + 1f, y), P3 = origin,
        });
    }

    public void Add(in DrawCommand command) => m_Commands.Add(command);

    private static Vector2 Xf(in Matrix4x4 m, float x, float y)
        => new(x * m.M11 + y * m.M21 + m.M41, x * m.M12 + y * m.M22 + m.M42);

    /// <summary>Whether another list draws exactly the same picture (the host then skips the draw).</summary>
    public bool ContentEquals(DrawList other)
    {
        if (other.m_Commands.Count != m_Commands.Count || other.ClearColor != ClearColor) return false;
        var a = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(m_Commands);
        var b = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(other.m_Commands);
        for (int i = 0; i < a.Length; i++)
            if (!a[i].Equals(b[i])) return false;
        return true;
    }

    public void CopyFrom(DrawList other)
    {
        m_Commands.Clear();
        m_Commands.AddRange(other.m_Commands);
        ClearColor = other.ClearColor;
    }
}
