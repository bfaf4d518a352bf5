using System.Numerics;

namespace Velloran.Engine;

/// <summary>A touchable rectangle in its object's local space (the depth axis is ignored).</summary>
public sealed class BoxCollider : Component
{
    public Vector3 center;
    public Vector3 size = new(100f, 100f, 0f);
    public bool enabled = true;
    /// <summary>Follows the rectangle of the widget on the same object as it changes size or pivot.</summary>
    public bool fitWidget;

    /// <summary>Sizes the collider to the widget on the same object (its drawn rectangle).</summary>
    public void ResizeToWidget()
    {
        var w = GetComponent<UIWidget>();
        if (w is null) return;
        var d = w.drawingDimensions;
        center = new Vector3((d.X + d.Z) * 0.5f, (d.Y + d.W) * 0.5f, 0f);
        size = new Vector3(d.Z - d.X, d.W - d.Y, 0f);
    }

    /// <summary>Whether a point in design units lies inside the rectangle.</summary>
    public bool Contains(Vector2 world)
    {
        if (!TryToLocal(transform.localToWorldMatrix, world, out var p)) return false;
        if (fitWidget && GetComponent<UIWidget>() is { } w)
        {
            var d = w.drawingDimensions;
            return p.X >= d.X && p.X <= d.Z && p.Y >= d.Y && p.Y <= d.W;
        }
        float hx = MathF.Abs(size.X) * 0.5f, hy = MathF.Abs(size.Y) * 0.5f;
        return p.X >= center.X - hx && p.X <= center.X + hx && p.Y >= center.Y - hy && p.Y <= center.Y + hy;
    }

    /// <summary>
    /// The plane's 2D inverse: layouts set the depth scale to 0, which a full 4x4 inverse
    /// cannot undo, while the x-y part stays invertible.
    /// </summary>
    internal static bool TryToLocal(in Matrix4x4 m, Vector2 world, out Vector2 local)
    {
        float a = m.M11, b = m.M12, c = m.M21, d = m.M22;
        float det = a * d - b * c;
        if (MathF.Abs(det) < 1e-12f) { local = default; return false; }
        float x = world.X - m.M41, y = world.Y - m.M42;
        local = new Vector2((x * d - y * c) / det, (y * a - x * b) / det);
        return true;
    }
}
