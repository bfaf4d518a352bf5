/*
 * Adds a PROB weight to an item and amount in a random box.
 */
namespace Velloran;

public class ItemProbData
{
    public int ITEM_CODE;
    public int QTY;
    public int PROB;
}
