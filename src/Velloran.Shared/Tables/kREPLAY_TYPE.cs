/*
 * Tells an ending replay from the two special kinds.
 */
namespace Velloran;

public enum kREPLAY_TYPE
{
    Ending = 0,
    Special1 = 1,
    Special2 = 2,
}
