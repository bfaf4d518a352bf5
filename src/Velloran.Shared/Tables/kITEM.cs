/*
 * Names item codes, the numbers that ITEM_CODE fields hold.
 */
namespace Velloran;

public enum kITEM
{
    Gem = 200,
    Hint = 201,
    AdRemove = 202,
    Ticket = 211,
}
