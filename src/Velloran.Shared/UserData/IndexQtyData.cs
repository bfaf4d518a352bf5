/*
 * Pairs an index with an amount, such as character and favour.
 */
namespace Velloran;

public class IndexQtyData
{
    public int INDEX;
    public int QTY;
}
