namespace Velloran.Engine;

/// <summary>One sprite of an atlas: its rectangle in pixels from the top-left, and 9-slice borders.</summary>
public sealed class UISpriteData
{
    public string name = "";
    public int x, y, width, height;
    public int borderLeft, borderBottom, borderRight, borderTop;
    public int paddingLeft, paddingBottom, paddingRight, paddingTop;

    public bool hasBorder => (borderLeft | borderBottom | borderRight | borderTop) != 0;
}
