using System.Numerics;

namespace Velloran.Engine;

public enum UIClipping { None, SoftClip }

/// <summary>
/// A draw group: widgets below it (up to the next panel) are drawn together, ordered by their
/// depth; panels are drawn in order of their depth. A panel may clip its widgets to a rectangle.
/// </summary>
public class UIPanel : UIRect
{
    private static readonly List<UIPanel> s_Active = new();
    private static int s_Serial;
    private int m_Depth;

    internal int m_Serial;

    public static IReadOnlyList<UIPanel> ActivePanels => s_Active;

    public int depth
    {
        get => m_Depth;
        set { if (m_Depth != value) { m_Depth = value; World.MarkVisualChange(); } }
    }

    public UIClipping clipping = UIClipping.None;
    /// <summary>Clip rectangle in the panel's local space: centre x, centre y, width, height.</summary>
    public Vector4 baseClipRegion;
    /// <summary>Moves the clip rectangle (scroll views move content and offset the clip the other way).</summary>
    public Vector2 clipOffset;

    public bool hasClipping => clipping != UIClipping.None;

    protected internal override void OnEnable()
    {
        m_Serial = ++s_Serial;
        if (!s_Active.Contains(this)) s_Active.Add(this);
    }

    protected internal override void OnDisable() => s_Active.Remove(this);
    protected internal override void OnDestroy() => s_Active.Remove(this);

    /// <summary>The clip rectangle in design units, intersected with clipping ancestors; null when nothing clips.</summary>
    public Rect? GetWorldClip()
    {
        Rect? clip = null;
        if (hasClipping)
        {
            var m = transform.localToWorldMatrix;
            float cx = baseClipRegion.X + clipOffset.X, cy = baseClipRegion.Y + clipOffset.Y;
            float hw = baseClipRegion.Z * 0.5f, hh = baseClipRegion.W * 0.5f;
            var a = Vector2.Transform(new Vector2(cx - hw, cy - hh), ToMatrix3x2(m));
            var b = Vector2.Transform(new Vector2(cx + hw, cy + hh), ToMatrix3x2(m));
            clip = Rect.FromMinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        }
        var parentPanel = transform.parent?.gameObject.GetComponentInParent<UIPanel>();
        var outer = parentPanel?.GetWorldClip();
        if (outer is null) return clip;
        return clip is null ? outer : clip.Value.Intersect(outer.Value);
    }

    internal static Matrix3x2 ToMatrix3x2(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    /// <summary>Whether a point in design units is inside this panel's clip (always, when it does not clip).</summary>
    public bool IsVisible(Vector2 worldPoint) => GetWorldClip() is not { } c || c.Contains(worldPoint);

    internal static void ResetAll()
    {
        s_Active.Clear();
        s_Serial = 0;
        // The widget toolkit's other statics belong to the world being forgotten too.
        UICamera.ResetAll();
        UIInput.ResetAll();
    }
}
