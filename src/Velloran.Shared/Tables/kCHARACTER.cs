/*
 * Names character codes, cast to int for comparison with table fields.
 */
namespace Velloran;

public enum kCHARACTER
{
    Player = 1,
    Char2 = 2,
    Char3 = 3,
    Char4 = 4,
    Char5 = 5,
    Char6 = 6,
    Char99 = 99,
}
