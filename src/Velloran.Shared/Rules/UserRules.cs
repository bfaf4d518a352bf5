/*
 * Answers questions about a player's document by scanning its lists and the game tables, changing
 * neither. Small lookups for items, favour and cleared episodes carry the larger checks.
 * GetNextDirectionData chooses an episode through IsCondition, while IsEndingCondition walks an
 * ending's conditions by rules of its own. The lookups answer a missing entry with null, zero,
 * false or None instead of throwing, but the lists themselves must not be null.
 */
namespace Velloran;

/// <summary>
/// Pure questions about a player's document against the game tables. The game's data managers
/// and the backend ask the same questions, so both read them from here.
/// </summary>
public static class UserRules
{
    public enum kGIFT_STATE
    {
        Usable = 0,
        InvalidItem = 1,
        InvalidTarget = 2,
        Duplicate = 3,
    }

    /// <summary>
    /// Hands out the entry held in user.ITEM itself, not a copy, so changing it changes the
    /// document. If a code occurs twice, the first entry wins.
    /// </summary>
    public static ItemQtyData? FindItem(UserData user, int itemCode)
    {
        foreach (var item in user.ITEM)
        {
            if (item.ITEM_CODE == itemCode)
                return item;
        }
        return null;
    }

    public static int GetItemQty(UserData user, int itemCode) => FindItem(user, itemCode)?.QTY ?? 0;

    /// <summary>
    /// An item not held counts as 0, so asking for a qty of 0 answers true for it.
    /// </summary>
    public static bool HasItemQty(UserData user, int itemCode, int qty) => GetItemQty(user, itemCode) >= qty;

    public static int GetFavor(UserData user, int characterIndex)
    {
        foreach (var favor in user.STORY.FAVOR)
        {
            if (favor.INDEX == characterIndex)
                return favor.QTY;
        }
        return 0;
    }

    /// <summary>
    /// Counts clears of the current ROUND alone: an episode cleared in round 1 answers false here
    /// once ROUND is 2, while IsClearStoryAll still answers true.
    /// </summary>
    public static bool IsClearStory(UserData user, int index)
    {
        foreach (var clear in user.STORY.CLEAR)
        {
            if (clear.INDEX == index && clear.ROUND == user.STORY.ROUND)
                return true;
        }
        return false;
    }

    public static bool IsClearStoryAll(UserData user, int index)
    {
        foreach (var clear in user.STORY.CLEAR)
        {
            if (clear.INDEX == index)
                return true;
        }
        return false;
    }

    public static bool HasIndex(List<IndexTimeData> list, int index)
    {
        foreach (var entry in list)
        {
            if (entry.INDEX == index)
                return true;
        }
        return false;
    }

    /// <summary>
    /// A code missing from the table gives None, so GetDuplicatePuzzlePieceQty passes over held
    /// items the table does not know.
    /// </summary>
    public static ItemData.kTYPE GetItemType(IReadOnlyList<ItemData> items, int itemCode)
    {
        foreach (var item in items)
        {
            if (item.ITEM_CODE == itemCode)
                return item.ITEM_TYPE;
        }
        return ItemData.kTYPE.None;
    }

    /// <summary>Some puzzle piece of the item table is not held at least once.</summary>
    public static bool IsNotHasAllPuzzle(UserData user, IReadOnlyList<ItemData> items)
    {
        // A table without puzzle pieces falls through to false, which lets a Puzzle condition
        // hold.
        foreach (var item in items)
        {
            if (item.ITEM_TYPE == ItemData.kTYPE.Puzzle && GetItemQty(user, item.ITEM_CODE) < 1)
                return true;
        }
        return false;
    }

    public static int GetDuplicatePuzzlePieceQty(UserData user, IReadOnlyList<ItemData> items)
    {
        var total = 0;
        foreach (var held in user.ITEM)
        {
            // One of each piece is held back: 3 of one piece and 1 of another give 2 + 0 = 2.
            if (held.QTY > 1 && GetItemType(items, held.ITEM_CODE) == ItemData.kTYPE.Puzzle)
                total += held.QTY - 1;
        }
        return total;
    }

    /// <summary>Every entry condition of the episode holds for the player.</summary>
    public static bool IsCondition(DirectionData data, UserData user, IReadOnlyList<ItemData> items)
    {
        // An episode without conditions skips the loop and is open.
        foreach (var condition in data.IF)
        {
            if (!IsCondition(data, condition.NEED_TYPE, condition.NEED_INDEX, user, items))
                return false;
        }
        return true;
    }

    /// <summary>
    /// Judges one condition the episode lists. A type and index pair it does not list answers
    /// false, even if the player would meet it.
    /// </summary>
    public static bool IsCondition(DirectionData data, IfData.kTYPE type, int index, UserData user, IReadOnlyList<ItemData> items)
    {
        IfData? found = null;
        foreach (var condition in data.IF)
        {
            if (condition.NEED_TYPE == type && condition.NEED_INDEX == index)
            {
                found = condition;
                break;
            }
        }
        if (found == null)
            return false;
        // Clothes asks for the outfit set in CLOTHES_INDEX, Story accepts a clear from any round,
        // and Character passes as soon as the condition is listed.
        return type switch
        {
            IfData.kTYPE.Favor => GetFavor(user, index) >= found.NEED_QTY,
            IfData.kTYPE.Clothes => user.CLOTHES_INDEX == index,
            IfData.kTYPE.Story => IsClearStoryAll(user, index),
            IfData.kTYPE.Character => true,
            IfData.kTYPE.Puzzle => !IsNotHasAllPuzzle(user, items),
            _ => false,
        };
    }

    /// <summary>The next episode on the story line: the most specific one whose conditions hold.</summary>
    public static DirectionData? GetNextDirectionData(IReadOnlyList<DirectionData> directions, UserData user, IReadOnlyList<ItemData> items)
    {
        // Scene 0 is where StoryData.Reset puts the player; the first Prologue is taken without
        // looking at its conditions.
        if (user.STORY.SCENE_NUMBER == 0)
        {
            foreach (var d in directions)
            {
                if (d.TYPE == DirectionData.kTYPE.Prologue)
                    return d;
            }
            return null;
        }
        DirectionData? best = null;
        foreach (var d in directions)
        {
            // Gift episodes stay off the story line even when their scene number matches.
            if (d.SCENE_NUMBER.CURRENT != user.STORY.SCENE_NUMBER || d.TYPE == DirectionData.kTYPE.Gift)
                continue;
            if (!IsCondition(d, user, items))
                continue;
            // The number of conditions measures how specific an episode is: of two that are open,
            // one with 2 conditions beats one with 0. The strict comparison keeps the earlier row
            // on a tie.
            if (best == null || d.IF.Count > best.IF.Count)
                best = d;
        }
        return best;
    }

    /// <summary>Whether an ending (or the hidden ending) is open to the player.</summary>
    public static bool IsEndingCondition(DirectionData? data, UserData user, IReadOnlyList<ItemData> items)
    {
        if (data == null || (data.TYPE != DirectionData.kTYPE.Ending && data.TYPE != DirectionData.kTYPE.Hidden))
            return false;
        foreach (var condition in data.IF)
        {
            switch (condition.NEED_TYPE)
            {
                case IfData.kTYPE.Favor:
                    if (GetFavor(user, condition.NEED_INDEX) < condition.NEED_QTY)
                        return false;
                    break;
                // Unlike in IsCondition, the clothes must be held in ITEM in the needed amount;
                // what is worn does not matter.
                case IfData.kTYPE.Clothes:
                    if (!HasItemQty(user, condition.NEED_INDEX, condition.NEED_QTY))
                        return false;
                    break;
                case IfData.kTYPE.Story:
                    if (!IsClearStoryAll(user, condition.NEED_INDEX))
                        return false;
                    break;
                case IfData.kTYPE.Puzzle:
                    return !IsNotHasAllPuzzle(user, items);
                default:
                    return false;
            }
        }
        return true;
    }

    public static kGIFT_STATE IsUsableGiftItem(UserData user, IReadOnlyList<ItemData> items, int itemCode, int characterIndex)
    {
        ItemData? item = null;
        foreach (var i in items)
        {
            if (i.ITEM_CODE == itemCode)
            {
                item = i;
                break;
            }
        }
        if (item == null)
            return kGIFT_STATE.InvalidItem;
        // Looked up before the target check, so a repeated gift reports Duplicate whatever the
        // item's CHAR_CODE is.
        foreach (var gift in user.STORY.GIFT)
        {
            if (gift.CHAR_CODE == characterIndex && gift.ITEM.Contains(itemCode))
                return kGIFT_STATE.Duplicate;
        }
        // An item marked with the player's code (1) suits any character. One with CHAR_CODE 3 is
        // Usable for character 3 and InvalidTarget for character 2.
        if (item.CHAR_CODE == (int)kCHARACTER.Player || item.CHAR_CODE == characterIndex)
            return kGIFT_STATE.Usable;
        return kGIFT_STATE.InvalidTarget;
    }
}
