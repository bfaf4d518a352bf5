/*
 * Holds one reward of a choice option.
 */
namespace Velloran;

public class VNRewardData
{
    public int TYPE;
    public int ITEM_CODE;
    public int QTY;

    /// <summary>
    /// Either zero is enough: item 200 with QTY 0 is empty.
    /// </summary>
    public bool IsEmpty() => ITEM_CODE == 0 || QTY == 0;
}
