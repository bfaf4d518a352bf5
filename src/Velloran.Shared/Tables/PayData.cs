namespace Velloran;

/// <summary>A price: the item code paid or needed and its amount.</summary>
public class PayData
{
    public int NEED_INDEX;
    public int NEED_QTY;
}
