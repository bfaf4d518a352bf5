/*
 * Holds the numbers that tell apart the calls of one cloud function, in a group for each of user,
 * mail, story, shop and mission. A number means nothing without its function: 1 is USER_GET_ALL,
 * MAIL_OPEN, STORY_CLEAR, SHOP_PURCHASE or MISSION_START. As constants they are compiled into the
 * code that uses them, so a changed value needs every user rebuilt.
 */
namespace Velloran;

/// <summary>API-type numbers; each is unique only within its cloud function.</summary>
public static class ApiType
{
    /// <summary>
    /// No group below uses 0, so an int left at its default does not match a real call.
    /// </summary>
    public const int kAPI_TYPE_NONE = 0;

    public const int kAPI_TYPE_USER_GET_ALL = 1;
    public const int kAPI_TYPE_USER_ATTENDANCE = 2;
    public const int kAPI_TYPE_USER_PUZZLE_REWARD = 3;
    public const int kAPI_TYPE_USER_EQUIP_CLOTHES = 4;
    /// <summary>
    /// The user group goes from 4 to 6; the numbers are explicit, so a gap does not shift those
    /// after it.
    /// </summary>
    public const int kAPI_TYPE_USER_REVIEW = 6;
    public const int kAPI_TYPE_USER_EXCHANGE_PUZZLE_PIECE = 7;
    public const int kAPI_TYPE_USER_TUTORIAL_CLEAR = 8;

    public const int kAPI_TYPE_MAIL_OPEN = 1;
    public const int kAPI_TYPE_MAIL_OBTAIN = 2;
    public const int kAPI_TYPE_MAIL_DELETE = 3;

    public const int kAPI_TYPE_STORY_CLEAR = 1;
    public const int kAPI_TYPE_STORY_SEND_GIFT = 2;
    public const int kAPI_TYPE_STORY_SELECT_BUY = 3;
    public const int kAPI_TYPE_STORY_SELECT_REWARD = 4;
    public const int kAPI_TYPE_STORY_START = 5;
    public const int kAPI_TYPE_STORY_INPUT_NAME = 6;
    public const int kAPI_TYPE_STORY_RESET = 7;
    public const int kAPI_TYPE_STORY_USE_HINT = 8;
    public const int kAPI_TYPE_STORY_SKIP = 9;
    public const int kAPI_TYPE_STORY_OBTAIN_EPISODE_REWARD = 10;

    public const int kAPI_TYPE_SHOP_PURCHASE = 1;
    public const int kAPI_TYPE_SHOP_SELL_CLOTHES = 2;
    public const int kAPI_TYPE_SHOP_REWARDED_AD = 3;
    public const int kAPI_TYPE_SHOP_OFFERWALL = 4;

    public const int kAPI_TYPE_MISSION_START = 1;
    public const int kAPI_TYPE_MISSION_CHANGE = 2;
    public const int kAPI_TYPE_MISSION_REDUCTION = 3;
    public const int kAPI_TYPE_MISSION_COMPLETE = 4;
    public const int kAPI_TYPE_MISSION_FREE_CHANGE = 5;
}
