/*
 * Lays the object's children out in fixed cells by writing their localPosition, keeping each
 * child's z. Reposition does the work: it takes the ordered children from GetChildList, places
 * them from the top-left, then shifts them all for the pivot. It runs at Start, in LateUpdate once
 * repositionNow is set, or when called directly.
 */
using System.Numerics;

namespace Velloran.Engine;

/// <summary>Places its children on a grid of fixed cells, in rows or columns.</summary>
public class UIGrid : Behaviour
{
    public enum Arrangement { Horizontal, Vertical }
    public enum Sorting { None, Alphabetic, Horizontal, Vertical, Custom }

    public Arrangement arrangement = Arrangement.Horizontal;
    public float cellWidth = 200f;
    public float cellHeight = 200f;
    /// <summary>Cells per row (Horizontal) or column (Vertical); 0 for a single line.</summary>
    public int maxPerLine;
    /// <summary>Which point of the whole grid sits at the grid's origin.</summary>
    public UIWidget.Pivot pivot = UIWidget.Pivot.TopLeft;
    public bool hideInactive = true;
    public Sorting sorting = Sorting.None;
    public Comparison<Transform>? onCustomSort;
    /// <summary>Set to lay the children out again at the end of this frame.</summary>
    public bool repositionNow;
    public Action? onReposition;

    private readonly List<Transform> m_List = new();

    protected internal override void Start() => Reposition();

    protected internal override void LateUpdate()
    {
        if (!repositionNow) return;
        repositionNow = false;
        Reposition();
    }

    /// <summary>The children that take a cell, in cell order.</summary>
    public List<Transform> GetChildList()
    {
        // A new list for each call, so sorting it leaves the transform's own child order alone.
        var list = new List<Transform>();
        foreach (var c in transform.Children)
            if (!hideInactive || c.gameObject.activeSelf) list.Add(c);
        switch (sorting)
        {
            // List.Sort is not stable, so children that compare equal may end up in either order.
            case Sorting.Alphabetic: list.Sort(static (a, b) => string.CompareOrdinal(a.gameObject.name, b.gameObject.name)); break;
            case Sorting.Horizontal: list.Sort(static (a, b) => a.localPosition.X.CompareTo(b.localPosition.X)); break;
            // Descending, since y grows upwards: the highest child comes first.
            case Sorting.Vertical: list.Sort(static (a, b) => b.localPosition.Y.CompareTo(a.localPosition.Y)); break;
            case Sorting.Custom when onCustomSort is not null: list.Sort(onCustomSort); break;
        }
        return list;
    }

    public void Reposition()
    {
        if (IsDestroyed) return;
        m_List.Clear();
        m_List.AddRange(GetChildList());
        // x counts cells along a line and y counts lines; Vertical swaps their axes. With
        // maxPerLine 3, five children get (0,0), (1,0), (2,0), (0,1), (1,1), which leaves maxX 2
        // and maxY 1.
        int x = 0, y = 0, maxX = 0, maxY = 0;
        foreach (var t in m_List)
        {
            float z = t.localPosition.Z;
            t.localPosition = arrangement == Arrangement.Horizontal
                ? new Vector3(cellWidth * x, -cellHeight * y, z)
                : new Vector3(cellWidth * y, -cellHeight * x, z);
            maxX = Math.Max(maxX, x);
            maxY = Math.Max(maxY, y);
            if (++x >= maxPerLine && maxPerLine > 0) { x = 0; ++y; }
        }
        if (pivot != UIWidget.Pivot.TopLeft && m_List.Count > 0)
        {
            // The span runs between the first and last cell positions, not cell edges. For Center
            // with 200 by 200 cells, maxX 2 and maxY 1, fx is 200 and fy is -100, so the first
            // child moves from (0, 0) to (-200, 100).
            var po = PivotOffset(pivot);
            float fx, fy;
            if (arrangement == Arrangement.Horizontal)
            {
                fx = Mathf.Lerp(0f, maxX * cellWidth, po.X);
                fy = Mathf.Lerp(-maxY * cellHeight, 0f, po.Y);
            }
            else
            {
                fx = Mathf.Lerp(0f, maxY * cellWidth, po.X);
                fy = Mathf.Lerp(-maxX * cellHeight, 0f, po.Y);
            }
            foreach (var t in m_List)
            {
                var p = t.localPosition;
                t.localPosition = new Vector3(p.X - fx, p.Y - fy, p.Z);
            }
        }
        // Emptied before the callback, so a handler may call Reposition again.
        m_List.Clear();
        onReposition?.Invoke();
    }

    /// <summary>
    /// X goes from 0 at the left to 1 at the right, Y from 0 at the bottom to 1 at the top.
    /// </summary>
    internal static Vector2 PivotOffset(UIWidget.Pivot p) => p switch
    {
        UIWidget.Pivot.TopLeft => new(0f, 1f), UIWidget.Pivot.Top => new(0.5f, 1f), UIWidget.Pivot.TopRight => new(1f, 1f),
        UIWidget.Pivot.Left => new(0f, 0.5f), UIWidget.Pivot.Center => new(0.5f, 0.5f), UIWidget.Pivot.Right => new(1f, 0.5f),
        UIWidget.Pivot.BottomLeft => new(0f, 0f), UIWidget.Pivot.Bottom => new(0.5f, 0f), _ => new(1f, 0f),
    };
}
