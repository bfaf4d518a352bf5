/*
 * Gives names to rows of the tunable number table, so that code can ask for a value without
 * spelling out its row number. Each constant is matched with ValueData.INDEX, not with a position
 * in the list, and the numbering has gaps, such as 30002 to 30005. The constant is the key; the
 * tuned number is in ValueData.VALUE.
 */
namespace Velloran;

/// <summary>Named rows of the VALUE table (each an INDEX of "Scripts/VALUE").</summary>
public static class ValueIndex
{
    public const int kVALUE_DAILY_SHOP_AD_REWARD = 30000;
    public const int kVALUE_DAILY_SHOP_AD_DELAY = 30001;
    public const int kVALUE_DAILY_MAX_SHOP_AD = 30002;
    public const int kVALUE_MISSION_NEED_TIME = 30005;
    public const int kVALUE_MISSION_CHANGE_PRICE = 30006;
    public const int kVALUE_MISSION_CHANGE_AD_COOLDOWN = 30007;
    /// <summary>
    /// The advert reduction has its own row, apart from the cash one at 30011, so each can be tuned
    /// alone.
    /// </summary>
    public const int kVALUE_MISSION_REDUCTION_DT_FOR_AD = 30008;
    public const int kVALUE_MISSION_REDUCTION_AD_COOLDOWN = 30009;
    public const int kVALUE_MISSION_REDUCTION_PRICE = 30010;
    public const int kVALUE_MISSION_REDUCTION_DT_FOR_CASH = 30011;
    public const int kVALUE_REVIEW_EPISODE_INDEX = 30015;
    public const int kVALUE_START_AD_IS_EPISODE_INDEX = 30017;
    public const int kVALUE_SHOP_SELL_CLOTHES = 30020;
    public const int kVALUE_SHOP_322_PACKAGE_SCENE_NUMBER = 30022;
    public const int kVALUE_SHOP_322_PACKAGE_DURATION = 30023;
    public const int kVALUE_SHOP_323_PACKAGE_SCENE_NUMBER = 30024;
    public const int kVALUE_SHOP_323_PACKAGE_DURATION = 30025;
    public const int kVALUE_MAIN_EPISODE_REWARD = 30027;
    public const int kVALUE_FAVOR_SMALL = 30028;
    public const int kVALUE_FAVOR_MIDDLE = 30029;
    public const int kVALUE_EXCHANGE_PUZZLE_NEED_PIECE = 30030;
    public const int kVALUE_EXCHANGE_PUZZLE_REWARD = 30031;
    public const int kVALUE_MAIN_EPISODE_REWARD_AD = 30039;
}
