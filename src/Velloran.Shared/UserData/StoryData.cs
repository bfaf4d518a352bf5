/*
 * Collects cleared episodes, favour, gifts, purchases and the current scene and round for
 * UserRules to read.
 */
namespace Velloran;

/// <summary>Story progress of the account.</summary>
public class StoryData
{
    public List<UserClearData> CLEAR = new();
    public List<IndexQtyData> CRITICAL = new();
    public List<IndexTimeData> PURCHASE_SELECT = new();
    public List<IndexTimeData> PURCHASE_STORY = new();
    public List<IndexQtyData> FAVOR = new();
    public List<GiftData> GIFT = new();
    public int SCENE_NUMBER;
    public int REWARD_SCENE_NUMBER;
    public int ROUND;

    /// <summary>
    /// Keeps ROUND, gifts, CRITICAL and purchases; scene 0 leads back to the prologue.
    /// </summary>
    public void Reset()
    {
        CLEAR.Clear();
        FAVOR.Clear();
        SCENE_NUMBER = 0;
    }
}
