/*
 * Holds a condition of a choice option, its type a plain number.
 */
namespace Velloran;

public class VNIfData
{
    public int NEED_TYPE;
    public int NEED_INDEX;
    public int NEED_QTY;
}
