/*
 * Gives an item code its type, which UserRules uses to recognise puzzle pieces.
 */
namespace Velloran;

/// <summary>A row of "Scripts/ITEM".</summary>
public class ItemData
{
    public enum kTYPE
    {
        None = 0,
        Goods = 1,
        Gift = 2,
        Object = 3,
        Clothes = 4,
        Puzzle = 5,
        Select = 6,
        Random = 7,
        Illust = 9,
    }

    public kTYPE ITEM_TYPE;
    public int ITEM_CODE;
    public int ITEM_DESC;
    /// <summary>
    /// For gifts, the character who accepts the item; the player's code means any character.
    /// </summary>
    public int CHAR_CODE;
    public int FAVOR;
}
