/*
 * Holds the price of a choice option, shaped like PayData.
 */
namespace Velloran;

public class VNSelectPayData
{
    public int NEED_INDEX;
    public int NEED_QTY;
}
