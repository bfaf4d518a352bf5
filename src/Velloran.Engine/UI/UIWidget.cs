using System.Numerics;

namespace Velloran.Engine;

/// <summary>
/// Something drawn: a size, a pivot, a colour and a depth within its panel. Subclasses add
/// their quads in <see cref="OnFill"/>.
/// </summary>
public abstract class UIWidget : UIRect
{
    public enum Pivot { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

    private int m_Width = 100, m_Height = 100, m_Depth;
    private Color m_Color = Color.white;
    private Pivot m_Pivot = Pivot.Center;
    private UIPanel? m_Panel;
    private int m_PanelStructure = -1;

    /// <summary>Which side drives the other when the aspect ratio is kept.</summary>
    public enum AspectRatioSource { Free, BasedOnWidth, BasedOnHeight }

    private AspectRatioSource m_KeepAspect = AspectRatioSource.Free;

    /// <summary>Width over height, kept when <see cref="keepAspectRatio"/> is not Free.</summary>
    public float aspectRatio = 1f;

    public AspectRatioSource keepAspectRatio
    {
        get => m_KeepAspect;
        set
        {
            if (m_KeepAspect == value) return;
            m_KeepAspect = value;
            if (value != AspectRatioSource.Free) aspectRatio = m_Width / (float)m_Height;
        }
    }

    public int width
    {
        get => m_Width;
        set
        {
            value = Math.Max(value, 2);
            if (m_Width == value) return;
            m_Width = value;
            if (m_KeepAspect == AspectRatioSource.BasedOnWidth && aspectRatio > 0f) m_Height = Math.Max(2, (int)MathF.Round(value / aspectRatio));
            MarkAsChanged();
        }
    }

    public int height
    {
        get => m_Height;
        set
        {
            value = Math.Max(value, 2);
            if (m_Height == value) return;
            m_Height = value;
            if (m_KeepAspect == AspectRatioSource.BasedOnHeight) m_Width = Math.Max(2, (int)MathF.Round(value * aspectRatio));
            MarkAsChanged();
        }
    }
    public int depth { get => m_Depth; set { if (m_Depth != value) { m_Depth = value; MarkAsChanged(); } } }
    public Color color { get => m_Color; set { if (m_Color != value) { m_Color = value; MarkAsChanged(); } } }
    public Pivot pivot { get => m_Pivot; set { if (m_Pivot != value) { m_Pivot = value; MarkAsChanged(); } } }

    public Vector2 localSize => new(m_Width, m_Height);

    /// <summary>The pivot as a fraction of the size from the bottom-left (0..1, 0..1).</summary>
    public Vector2 pivotOffset => m_Pivot switch
    {
        Pivot.TopLeft => new(0f, 1f), Pivot.Top => new(0.5f, 1f), Pivot.TopRight => new(1f, 1f),
        Pivot.Left => new(0f, 0.5f), Pivot.Center => new(0.5f, 0.5f), Pivot.Right => new(1f, 0.5f),
        Pivot.BottomLeft => new(0f, 0f), Pivot.Bottom => new(0.5f, 0f), _ => new(1f, 0f),
    };

    /// <summary>Left, bottom, right, top edges in local space.</summary>
    public Vector4 drawingDimensions
    {
        get
        {
            var p = pivotOffset;
            float x0 = -p.X * m_Width, y0 = -p.Y * m_Height;
            return new Vector4(x0, y0, x0 + m_Width, y0 + m_Height);
        }
    }

    /// <summary>Corners in design units: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3[] worldCorners
    {
        get
        {
            var d = drawingDimensions;
            var m = transform.localToWorldMatrix;
            return new[]
            {
                Vector3.Transform(new Vector3(d.X, d.Y, 0), m), Vector3.Transform(new Vector3(d.X, d.W, 0), m),
                Vector3.Transform(new Vector3(d.Z, d.W, 0), m), Vector3.Transform(new Vector3(d.Z, d.Y, 0), m),
            };
        }
    }

    /// <summary>The panel that draws this widget: the nearest one at or above it.</summary>
    public UIPanel? panel
    {
        get
        {
            if (m_PanelStructure != World.StructureVersion)
            {
                m_Panel = gameObject.GetComponentInParent<UIPanel>();
                m_PanelStructure = World.StructureVersion;
            }
            return m_Panel;
        }
    }

    /// <summary>Colour with the final alpha applied.</summary>
    public Color finalColor => m_Color with { a = m_Color.a * finalAlpha };

    public void SetDimensions(int w, int h) { width = w; height = h; }

    /// <summary>Sizes the widget to its content's natural pixel size (a sprite's rectangle, a texture's size).</summary>
    public virtual void MakePixelPerfect() { }

    /// <summary>Marks the picture changed so that the host draws again.</summary>
    public void MarkAsChanged() => World.MarkVisualChange();

    /// <summary>Adds this widget's quads and text to the list, in its transform's space.</summary>
    public abstract void OnFill(DrawList list);
}
