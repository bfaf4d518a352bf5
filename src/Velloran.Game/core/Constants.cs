/*
 * Holds compile-time numbers and strings by which other code names items, value-table entries,
 * shop entries, server requests and UI templates; there is no state and nothing runs. The numbers
 * come in two kinds: literals written here, and aliases that take their value from ValueIndex,
 * ApiType or ErrorCode, so an aliased number is changed there and not here. Template paths are
 * built from one private root plus a folder and a template name. Because these are const, the
 * compiler copies the values into the code that uses them, so a changed value reaches another
 * assembly only once that assembly is rebuilt.
 */
namespace Velloran;

/// <summary>Game-wide constants: version, item indices, value-table keys, shop indices, request types and template paths.</summary>
public static class Constants
{
    /// <summary>The client's content version code.</summary>
    public const int kVERSION = 15;
    /// <summary>
    /// Item indices are matched by exact number and are not consecutive: hint is gem plus one, but
    /// ticket is 211. Name the constant instead of computing one index from another.
    /// </summary>
    public const int kITEM_GEM = 200;
    public const int kITEM_HINT = 201;
    public const int kITEM_TICKET = 211;
    /// <summary>
    /// Zero is a real item index here and is also what an unset int holds, so a test for zero
    /// cannot tell the default costume from a value that was never filled in.
    /// </summary>
    public const int kITEM_DEFAULT_COSTUME = 0;
    /// <summary>
    /// This key and the next are literals, unlike the kVALUE_ names after them, so renumbering
    /// entries in ValueIndex does not carry over to these two.
    /// </summary>
    public const int kVALUE_ATTENDANCE_FIRST = 20;
    public const int kVALUE_ATTENDANCE_DEFAULT = 10;
    /// <summary>
    /// From here on the kVALUE_ names forward to ValueIndex. What they hold is the key of a table
    /// entry, not the time, price or reward itself, so the amount still has to be looked up with
    /// it.
    /// </summary>
    public const int kVALUE_MISSION_NEED_TIME = ValueIndex.kVALUE_MISSION_NEED_TIME;
    public const int kVALUE_MISSION_CHANGE_PRICE = ValueIndex.kVALUE_MISSION_CHANGE_PRICE;
    public const int kVALUE_MISSION_CHANGE_AD_COOLDOWN = ValueIndex.kVALUE_MISSION_CHANGE_AD_COOLDOWN;
    /// <summary>
    /// Reduction has separate keys for the ad route and the cash route, so changing the table entry
    /// for one leaves the other as it was.
    /// </summary>
    public const int kVALUE_MISSION_REDUCTION_DT_FOR_AD = ValueIndex.kVALUE_MISSION_REDUCTION_DT_FOR_AD;
    public const int kVALUE_MISSION_REDUCTION_AD_COOLDOWN = ValueIndex.kVALUE_MISSION_REDUCTION_AD_COOLDOWN;
    public const int kVALUE_MISSION_REDUCTION_PRICE = ValueIndex.kVALUE_MISSION_REDUCTION_PRICE;
    public const int kVALUE_MISSION_REDUCTION_DT_FOR_CASH = ValueIndex.kVALUE_MISSION_REDUCTION_DT_FOR_CASH;
    public const int kVALUE_DAILY_SHOP_AD_REWARD = ValueIndex.kVALUE_DAILY_SHOP_AD_REWARD;
    public const int kVALUE_DAILY_SHOP_AD_DELAY = ValueIndex.kVALUE_DAILY_SHOP_AD_DELAY;
    public const int kVALUE_DAILY_MAX_SHOP_AD = ValueIndex.kVALUE_DAILY_MAX_SHOP_AD;
    public const int kVALUE_REVIEW_EPISODE_INDEX = ValueIndex.kVALUE_REVIEW_EPISODE_INDEX;
    public const int kVALUE_START_AD_IS_EPISODE_INDEX = ValueIndex.kVALUE_START_AD_IS_EPISODE_INDEX;
    public const int kVALUE_SHOP_SELL_CLOTHES = ValueIndex.kVALUE_SHOP_SELL_CLOTHES;
    /// <summary>
    /// Scene number and duration form a pair of keys per package, with the shop index written into
    /// the name. Another package of this kind needs both keys as well as its own shop index.
    /// </summary>
    public const int kVALUE_SHOP_322_PACKAGE_SCENE_NUMBER = ValueIndex.kVALUE_SHOP_322_PACKAGE_SCENE_NUMBER;
    public const int kVALUE_SHOP_322_PACKAGE_DURATION = ValueIndex.kVALUE_SHOP_322_PACKAGE_DURATION;
    public const int kVALUE_SHOP_323_PACKAGE_SCENE_NUMBER = ValueIndex.kVALUE_SHOP_323_PACKAGE_SCENE_NUMBER;
    public const int kVALUE_SHOP_323_PACKAGE_DURATION = ValueIndex.kVALUE_SHOP_323_PACKAGE_DURATION;
    public const int kVALUE_MAIN_EPISODE_REWARD = ValueIndex.kVALUE_MAIN_EPISODE_REWARD;
    public const int kVALUE_FAVOR_SMALL = ValueIndex.kVALUE_FAVOR_SMALL;
    public const int kVALUE_FAVOR_MIDDLE = ValueIndex.kVALUE_FAVOR_MIDDLE;
    public const int kVALUE_EXCHANGE_PUZZLE_NEED_PIECE = ValueIndex.kVALUE_EXCHANGE_PUZZLE_NEED_PIECE;
    public const int kVALUE_EXCHANGE_PUZZLE_REWARD = ValueIndex.kVALUE_EXCHANGE_PUZZLE_REWARD;
    /// <summary>
    /// A different key from kVALUE_MAIN_EPISODE_REWARD, so the plain reward and the ad reward can
    /// hold different amounts in the table.
    /// </summary>
    public const int kVALUE_MAIN_EPISODE_REWARD_AD = ValueIndex.kVALUE_MAIN_EPISODE_REWARD_AD;
    /// <summary>
    /// A shop index, not an item index, even though 202 falls between kITEM_HINT (201) and
    /// kITEM_TICKET (211). Both kinds are plain ints, so the compiler does not notice when one is
    /// passed for the other.
    /// </summary>
    public const int kSHOP_INDEX_AD_REMOVE = 202;
    /// <summary>
    /// The number here and in the next constant repeats the one inside the kVALUE_SHOP_322_ and
    /// kVALUE_SHOP_323_ names. Only that naming ties a package to its keys, so a renumbered package
    /// means changing both places.
    /// </summary>
    public const int kSHOP_LOBBY_PACKAGE_INDEX_322 = 322;
    public const int kSHOP_LOBBY_PACKAGE_INDEX_323 = 323;

    // Request types and the duplicate-access error are the protocol's own numbers, shared with the backend.
    public const int kAPI_TYPE_USER_GET_ALL = ApiType.kAPI_TYPE_USER_GET_ALL;
    /// <summary>
    /// As aliases, these follow ApiType at the next build. A literal in their place would compile
    /// just as well but could drift from the number the backend expects.
    /// </summary>
    public const int kAPI_TYPE_USER_ATTENDANCE = ApiType.kAPI_TYPE_USER_ATTENDANCE;
    public const int kAPI_TYPE_USER_PUZZLE_REWARD = ApiType.kAPI_TYPE_USER_PUZZLE_REWARD;
    public const int kAPI_TYPE_USER_EQUIP_CLOTHES = ApiType.kAPI_TYPE_USER_EQUIP_CLOTHES;
    public const int kAPI_TYPE_USER_REVIEW = ApiType.kAPI_TYPE_USER_REVIEW;
    public const int kAPI_TYPE_USER_EXCHANGE_PUZZLE_PIECE = ApiType.kAPI_TYPE_USER_EXCHANGE_PUZZLE_PIECE;
    public const int kAPI_TYPE_USER_TUTORIAL_CLEAR = ApiType.kAPI_TYPE_USER_TUTORIAL_CLEAR;
    public const int kAPI_TYPE_MAIL_OPEN = ApiType.kAPI_TYPE_MAIL_OPEN;
    public const int kAPI_TYPE_MAIL_OBTAIN = ApiType.kAPI_TYPE_MAIL_OBTAIN;
    public const int kAPI_TYPE_MAIL_DELETE = ApiType.kAPI_TYPE_MAIL_DELETE;
    public const int kAPI_TYPE_STORY_CLEAR = ApiType.kAPI_TYPE_STORY_CLEAR;
    public const int kAPI_TYPE_STORY_SEND_GIFT = ApiType.kAPI_TYPE_STORY_SEND_GIFT;
    public const int kAPI_TYPE_STORY_SELECT_BUY = ApiType.kAPI_TYPE_STORY_SELECT_BUY;
    public const int kAPI_TYPE_STORY_SELECT_REWARD = ApiType.kAPI_TYPE_STORY_SELECT_REWARD;
    public const int kAPI_TYPE_STORY_START = ApiType.kAPI_TYPE_STORY_START;
    public const int kAPI_TYPE_STORY_INPUT_NAME = ApiType.kAPI_TYPE_STORY_INPUT_NAME;
    public const int kAPI_TYPE_STORY_RESET = ApiType.kAPI_TYPE_STORY_RESET;
    public const int kAPI_TYPE_STORY_USE_HINT = ApiType.kAPI_TYPE_STORY_USE_HINT;
    public const int kAPI_TYPE_STORY_SKIP = ApiType.kAPI_TYPE_STORY_SKIP;
    public const int kAPI_TYPE_STORY_OBTAIN_EPISODE_REWARD = ApiType.kAPI_TYPE_STORY_OBTAIN_EPISODE_REWARD;
    public const int kAPI_TYPE_SHOP_PURCHASE = ApiType.kAPI_TYPE_SHOP_PURCHASE;
    public const int kAPI_TYPE_SHOP_SELL_CLOTHES = ApiType.kAPI_TYPE_SHOP_SELL_CLOTHES;
    public const int kAPI_TYPE_SHOP_REWARDED_AD = ApiType.kAPI_TYPE_SHOP_REWARDED_AD;
    public const int kAPI_TYPE_SHOP_OFFERWALL = ApiType.kAPI_TYPE_SHOP_OFFERWALL;
    public const int kAPI_TYPE_MISSION_START = ApiType.kAPI_TYPE_MISSION_START;
    public const int kAPI_TYPE_MISSION_CHANGE = ApiType.kAPI_TYPE_MISSION_CHANGE;
    public const int kAPI_TYPE_MISSION_REDUCTION = ApiType.kAPI_TYPE_MISSION_REDUCTION;
    public const int kAPI_TYPE_MISSION_COMPLETE = ApiType.kAPI_TYPE_MISSION_COMPLETE;
    /// <summary>
    /// A request type of its own beside kAPI_TYPE_MISSION_CHANGE, so code that switches on the type
    /// must handle both to cover every mission change.
    /// </summary>
    public const int kAPI_TYPE_MISSION_FREE_CHANGE = ApiType.kAPI_TYPE_MISSION_FREE_CHANGE;
    /// <summary>
    /// Comes from ErrorCode, not ApiType, so compare it with an error result and never with a
    /// request type; both are ints and a mix-up would compile.
    /// </summary>
    public const int kERROR_DUPLICATE_ACCESS = ErrorCode.kERROR_DUPLICATE_ACCESS;

    /// <summary>
    /// The trailing slash is needed because the parts are simply joined: "Prefabs/UI/" +
    /// "Title/UITitleLogo" gives "Prefabs/UI/Title/UITitleLogo". Paths carry no file extension.
    /// Moving the whole template tree means changing this one line, while moving a single folder
    /// means editing the constants that name it.
    /// </summary>
    private const string kPREFAB_ROOT = "Prefabs/UI/";

    public const string kPREFAB_UI_LOGO = kPREFAB_ROOT + "Title/UITitleLogo";
    public const string kPREFAB_UI_TITLE = kPREFAB_ROOT + "Title/UITitle";

    public const string kPREFAB_UI_ATTENDANCE = kPREFAB_ROOT + "Attendance/UIAttendance";

    public const string kPREFAB_UI_BUNDLE = kPREFAB_ROOT + "Bundle/UIBundle";

    public const string kPREFAB_UI_COMMON_ASSET_DIRECTION = kPREFAB_ROOT + "Common/UIAssetDirection";
    public const string kPREFAB_UI_COMMON_FADE = kPREFAB_ROOT + "Common/UIFade";
    public const string kPREFAB_UI_COMMON_FAVOR_EFFECT = kPREFAB_ROOT + "Common/UIFavorEffect";
    public const string kPREFAB_UI_COMMON_ITEM_POPUP = kPREFAB_ROOT + "Common/UIItemPopup";
    public const string kPREFAB_UI_COMMON_NETWORK_PROGRESS = kPREFAB_ROOT + "Common/UINetworkProgress";
    public const string kPREFAB_UI_COMMON_PERMISSION_POPUP = kPREFAB_ROOT + "Common/UIPermissionPopup";
    public const string kPREFAB_UI_COMMON_TOAST = kPREFAB_ROOT + "Common/UIToast";
    /// <summary>
    /// The template is spelled "UITopbar" with a small b, although the constant reads TOP_BAR. Copy
    /// the spelling from the path, not from the constant's name.
    /// </summary>
    public const string kPREFAB_UI_COMMON_TOP_BAR = kPREFAB_ROOT + "Common/UITopbar";
    public const string kPREFAB_UI_COMMON_TOUCH_EFFECT = kPREFAB_ROOT + "Common/UITouchEffect";
    public const string kPREFAB_UI_COMMON_TOUCH_IGNORE = kPREFAB_ROOT + "Common/UITouchIgnore";
    /// <summary>
    /// Ends in "PopUp" with a capital U, while the item and permission popups above end in "Popup".
    /// The string has to keep the template's own spelling.
    /// </summary>
    public const string kPREFAB_UI_COMMON_CURRENCY_SALE_POPUP = kPREFAB_ROOT + "Common/UICurrencySalePopUp";
    public const string kPREFAB_UI_COMMON_AGE_SLOT = kPREFAB_ROOT + "Common/UIAgeSlot";

    public const string kPREFAB_UI_DIARY = kPREFAB_ROOT + "Diary/UIDiary";
    public const string kPREFAB_UI_DIARY_CUT_SCENE = kPREFAB_ROOT + "Diary/UIDiaryCutScene";
    public const string kPREFAB_UI_DIARY_ILLUST = kPREFAB_ROOT + "Diary/UIDiaryIllust";
    public const string kPREFAB_UI_DIARY_ILLUST_SLOT = kPREFAB_ROOT + "Diary/UIDiaryIllustSlot";
    public const string kPREFAB_UI_DIARY_MEMORY_BUTTON = kPREFAB_ROOT + "Diary/UIDiaryMemoryButton";
    public const string kPREFAB_UI_DIARY_TAB = kPREFAB_ROOT + "Diary/UIDiaryTab";
    /// <summary>
    /// Lies in the Diary folder, but its template name lacks the "Diary" that the others in this
    /// group carry, so the path cannot be guessed from the pattern.
    /// </summary>
    public const string kPREFAB_UI_DIARY_PUZZLE_SLOT = kPREFAB_ROOT + "Diary/UIPuzzleSlot";

    public const string kPREFAB_UI_ENDING = kPREFAB_ROOT + "Ending/UIEnding";
    /// <summary>
    /// Illustrations have separate templates for the ending, the diary and the story, so a change
    /// meant for all of them must be made in each.
    /// </summary>
    public const string kPREFAB_UI_ENDING_ILLUST = kPREFAB_ROOT + "Ending/UIEndingIllust";

    public const string kPREFAB_UI_LOBBY = kPREFAB_ROOT + "Lobby/UILobby";
    public const string kPREFAB_UI_LOBBY_CHARACTER = kPREFAB_ROOT + "Lobby/UILobbyCharacter";
    public const string kPREFAB_UI_LOBBY_NAV = kPREFAB_ROOT + "Lobby/UILobbyNav";
    public const string kPREFAB_UI_LOBBY_PACKAGE_ICON = kPREFAB_ROOT + "Lobby/UILobbyPackageIcon";
    /// <summary>
    /// The constant says LOBBY because of the folder, while the template itself is named for story
    /// progress; the same holds for its spot below.
    /// </summary>
    public const string kPREFAB_UI_LOBBY_PROGRESS = kPREFAB_ROOT + "Lobby/UIStoryProgress";
    public const string kPREFAB_UI_LOBBY_PROGRESS_SPOT = kPREFAB_ROOT + "Lobby/UIStoryProgressSpot";

    public const string kPREFAB_UI_MAIL = kPREFAB_ROOT + "Mail/UIMail";
    public const string kPREFAB_UI_MAIL_POPUP = kPREFAB_ROOT + "Mail/UIMailPopup";
    public const string kPREFAB_UI_MAIL_REWARD_SLOT = kPREFAB_ROOT + "Mail/UIMailRewardSlot";
    public const string kPREFAB_UI_MAIL_SLOT = kPREFAB_ROOT + "Mail/UIMailSlot";
    public const string kPREFAB_UI_MAIL_SELECT_POPUP = kPREFAB_ROOT + "Mail/UIMailSelectPopup";

    /// <summary>
    /// The plain popup template; the specialised ones in this folder have paths of their own and
    /// are not reached through this one.
    /// </summary>
    public const string kPREFAB_UI_POPUP = kPREFAB_ROOT + "Popup/UIPopup";
    public const string kPREFAB_UI_POPUP_CHARACTER = kPREFAB_ROOT + "Popup/UICharacterPopup";
    /// <summary>
    /// Distinct from kPREFAB_UI_POPUP_BUTTON at the end of the class, which names "UIPopUpButton"
    /// in the same folder.
    /// </summary>
    public const string kPREFAB_UI_POPUP_CUSTOM_BUTTON = kPREFAB_ROOT + "Popup/UICustomButton";
    public const string kPREFAB_UI_POPUP_STORY_REWARD_POPUP = kPREFAB_ROOT + "Popup/UIStoryRewardPopup";
    public const string kPREFAB_UI_POPUP_INPUT_NAME_POPUP = kPREFAB_ROOT + "Popup/UIInputNamePopup";
    public const string kPREFAB_UI_POPUP_PACKAGE = kPREFAB_ROOT + "Popup/UIPackagePopup";
    public const string kPREFAB_UI_POPUP_STORY_OBJECT = kPREFAB_ROOT + "Popup/UIStoryObjectPopup";
    public const string kPREFAB_UI_POPUP_VIEW_CHANCE_POPUP = kPREFAB_ROOT + "Popup/UIViewChancePopup";
    public const string kPREFAB_UI_POPUP_VIEW_CHANCE_TITLE_SLOT = kPREFAB_ROOT + "Popup/UIViewChanceTitleSlot";
    public const string kPREFAB_UI_POPUP_VIEW_CHANCE_INFO_SLOT = kPREFAB_ROOT + "Popup/UIViewChanceInfoSlot";
    public const string kPREFAB_UI_POPUP_PRIVACY = kPREFAB_ROOT + "Popup/UIPrivacyPopup";
    public const string kPREFAB_UI_POPUP_AGE = kPREFAB_ROOT + "Popup/UIAgePopup";
    public const string kPREFAB_UI_POPUP_MEMORY = kPREFAB_ROOT + "Popup/UIMemoryPopup";

    public const string kPREFAB_UI_MISSION = kPREFAB_ROOT + "Mission/UIMission";
    public const string kPREFAB_UI_MISSION_CHANGE = kPREFAB_ROOT + "Mission/UIMissionChange";

    /// <summary>
    /// The gift slot and the special selector belong to the Room folder, though their constants do
    /// not mention it.
    /// </summary>
    public const string kPREFAB_UI_GIFT_SLOT = kPREFAB_ROOT + "Room/UIGiftSlot";
    public const string kPREFAB_UI_ROOM = kPREFAB_ROOT + "Room/UIRoom";
    public const string kPREFAB_UI_ROOM_INFO = kPREFAB_ROOT + "Room/UIRoomInfo";
    public const string kPREFAB_UI_ROOM_SLOT = kPREFAB_ROOT + "Room/UIRoomSlot";
    public const string kPREFAB_UI_SPECIAL_SELECTOR = kPREFAB_ROOT + "Room/UISpecialSelector";

    public const string kPREFAB_UI_SETTING = kPREFAB_ROOT + "Setting/UISetting";
    /// <summary>
    /// Account link and language templates sit under Setting, which their constant names leave out.
    /// </summary>
    public const string kPREFAB_UI_ACCOUNT_LINK = kPREFAB_ROOT + "Setting/UIAccountLink";
    public const string kPREFAB_UI_LANGUAGE_POPUP = kPREFAB_ROOT + "Setting/UILanguagePopup";
    public const string kPREFAB_UI_LANGUAGE_SLOT = kPREFAB_ROOT + "Setting/UILanguageSlot";

    public const string kPREFAB_UI_SHOP = kPREFAB_ROOT + "Shop/UIShop";
    public const string kPREFAB_UI_SHOP_ITEM_SLOT = kPREFAB_ROOT + "Shop/UIShopItemSlot";
    public const string kPREFAB_UI_SHOP_PACKAGE_SLOT = kPREFAB_ROOT + "Shop/UIShopPackageSlot";

    /// <summary>
    /// Most templates in this folder drop the word Story, as in "UIDebug" and "UILog", but
    /// "UIStoryOption" and "UIStoryLogo" keep it. Check the template's name before adding one by
    /// analogy.
    /// </summary>
    public const string kPREFAB_UI_STORY_DEBUG = kPREFAB_ROOT + "Story/UIDebug";
    public const string kPREFAB_UI_STORY_ILLUST = kPREFAB_ROOT + "Story/UIIllust";
    public const string kPREFAB_UI_STORY_ILLUST_SLOT = kPREFAB_ROOT + "Story/UIIllustSlot";
    public const string kPREFAB_UI_STORY_LOG = kPREFAB_ROOT + "Story/UILog";
    public const string kPREFAB_UI_STORY_LOG_SLOT = kPREFAB_ROOT + "Story/UILogSlot";
    public const string kPREFAB_UI_STORY_BACKGROUND = kPREFAB_ROOT + "Story/UIBackground";
    /// <summary>
    /// The story's character template, separate from the lobby's "UILobbyCharacter" and the popup's
    /// "UICharacterPopup".
    /// </summary>
    public const string kPREFAB_UI_STORY_CHARACTER = kPREFAB_ROOT + "Story/UICharacter";
    public const string kPREFAB_UI_STORY_SCREEN_EFFECT = kPREFAB_ROOT + "Story/UIScreenEffect";
    public const string kPREFAB_UI_STORY_SCRIPT = kPREFAB_ROOT + "Story/UIScript";
    public const string kPREFAB_UI_STORY_SELECT = kPREFAB_ROOT + "Story/UISelect";
    public const string kPREFAB_UI_STORY_SELECT_TIMER = kPREFAB_ROOT + "Story/UISelectTimer";
    public const string kPREFAB_UI_STORY_OPTION = kPREFAB_ROOT + "Story/UIStoryOption";
    public const string kPREFAB_UI_STORY_LOGO = kPREFAB_ROOT + "Story/UIStoryLogo";

    public const string kPREFAB_UI_NOTICE = kPREFAB_ROOT + "Notice/UINotice";

    public const string kPREFAB_UI_WARDROBE = kPREFAB_ROOT + "Wardrobe/UIWardrobe";
    public const string kPREFAB_UI_WARDROBE_POPUP = kPREFAB_ROOT + "Wardrobe/UIWardrobePopup";
    public const string kPREFAB_UI_WARDROBE_SLOT = kPREFAB_ROOT + "Wardrobe/UIWardrobeSlot";

    public const string kPREFAB_UI_TUTORIAL = kPREFAB_ROOT + "Tutorial/UITutorial";

    /// <summary>The popup button template (no constant of its own in the popup code).</summary>
    public const string kPREFAB_UI_POPUP_BUTTON = kPREFAB_ROOT + "Popup/UIPopUpButton";
}
