namespace Velloran;

/// <summary>An amount of one item: rewards, inventory, prices.</summary>
public class ItemQtyData
{
    public int ITEM_CODE;
    public int QTY;
    public long DT;

    public ItemQtyData()
    {
    }

    public ItemQtyData(int itemCode, int qty)
    {
        ITEM_CODE = itemCode;
        QTY = qty;
    }
}
