/*
 * Gathers the account's inventory, mail, missions and story progress into one document, with its
 * nested parts created up front so that a new account has empty lists instead of nulls.
 */
namespace Velloran;

/// <summary>The player account as the server holds it.</summary>
public class UserData
{
    public long ACTIVE_DT;
    public long CRDT;
    public long DT;
    public long REVIEW;
    public string NAME = "";
    public string PREV_NAME = "";
    public AdData AD = new();
    public UserAttendanceData ATTENDANCE = new();
    /// <summary>
    /// Compared with NEED_INDEX when an episode asks for clothes.
    /// </summary>
    public int CLOTHES_INDEX;
    public long PUZZLE_REWARD_DT;
    public List<ItemQtyData> ITEM = new();
    public List<ItemQtyData> USED_ITEM = new();
    public List<IndexTimeData> SELECT = new();
    public List<UserShareData> SHARE = new();
    public List<MailData> MAIL = new();
    public UserMissionData MISSION = new();
    public StoryData STORY = new();
    public long TUTORIAL;
    public bool IS_DO_NOT_SELL;
    public bool IS_CHECK_CURRENCY_SALE;

    /// <summary>
    /// Shows the previous name while NAME is null or empty.
    /// </summary>
    public string Name => string.IsNullOrEmpty(NAME) ? PREV_NAME : NAME;
}
