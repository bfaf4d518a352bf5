/*
 * Keeps the player rules in one list and derives the list of functions and two lookup dictionaries
 * from it. Route turns a function name into its kind, and Rule turns a player function and API
 * type into the rule to run. Static fields are initialised in the order they are written, so
 * kRULES must stay above kFUNCTIONS, and both above the dictionaries built from them. A new entry
 * in kRULES therefore reaches both lookups without further registration.
 */
using System.Collections.Frozen;
using Velloran.Server.Storage;

namespace Velloran.Server.Rules;

/// <summary>
/// Every function the service answers and every rule of the player functions, in one place: the
/// endpoint routes by it, the unknown-function and unknown-API refusals come from it, and a test
/// holds docs/backend-rules.md to it.
/// </summary>
public static class FunctionTable
{
    /// <summary>
    /// Adapts a rule that does no asynchronous work to the RuleBody shape and ignores the third
    /// argument. OfferwallAsync has that shape already and is listed without it.
    /// </summary>
    private static RuleBody Sync(Action<RequestReader, PlayerContext> rule) => (req, ctx, _) =>
    {
        // The rule has finished by the time the completed task is returned, and an exception from
        // it is thrown straight to the caller, not carried in the task.
        rule(req, ctx);
        return ValueTask.CompletedTask;
    };

    /// <summary>
    /// The pair of function and API type must be unique, since it is the key of s_Rules. A null API
    /// type makes the entry the fallback for whatever type a request to that function carries.
    /// </summary>
    public static readonly IReadOnlyList<PlayerRule> kRULES =
    [
        new(FunctionName.kUSER, ApiType.kAPI_TYPE_USER_GET_ALL, "get all", Sync(UserFunction.GetAll), kRULE_ANSWER.Document),
        new(FunctionName.kUSER, ApiType.kAPI_TYPE_USER_ATTENDANCE, "attendance", Sync(UserFunction.Attendance)),
        new(FunctionName.kUSER, ApiType.kAPI_TYPE_USER_PUZZLE_REWARD, "puzzle reward", Sync(UserFunction.PuzzleReward)),
        new(FunctionName.kUSER, ApiType.kAPI_TYPE_USER_EQUIP_CLOTHES, "equip", Sync(UserFunction.EquipClothes)),
        new(FunctionName.kUSER, ApiType.kAPI_TYPE_USER_REVIEW, "review", Sync(UserFunction.Review)),
        new(FunctionName.kUSER, ApiType.kAPI_TYPE_USER_EXCHANGE_PUZZLE_PIECE, "exchange pieces", Sync(UserFunction.ExchangePuzzlePiece)),
        new(FunctionName.kUSER, ApiType.kAPI_TYPE_USER_TUTORIAL_CLEAR, "tutorial", Sync(UserFunction.TutorialClear)),

        new(FunctionName.kSTORY, ApiType.kAPI_TYPE_STORY_START, "start", Sync(StoryFunction.Start)),
        new(FunctionName.kSTORY, ApiType.kAPI_TYPE_STORY_CLEAR, "clear", Sync(StoryFunction.Clear)),
        new(FunctionName.kSTORY, ApiType.kAPI_TYPE_STORY_SEND_GIFT, "gift", Sync(StoryFunction.SendGift)),
        new(FunctionName.kSTORY, ApiType.kAPI_TYPE_STORY_SELECT_BUY, "buy choice", Sync(StoryFunction.SelectBuy)),
        new(FunctionName.kSTORY, ApiType.kAPI_TYPE_STORY_SELECT_REWARD, "choice reward", Sync(StoryFunction.SelectReward)),
        new(FunctionName.kSTORY, ApiType.kAPI_TYPE_STORY_INPUT_NAME, "name", Sync(StoryFunction.InputName)),
        new(FunctionName.kSTORY, ApiType.kAPI_TYPE_STORY_RESET, "reset", Sync(StoryFunction.Reset)),
        new(FunctionName.kSTORY, ApiType.kAPI_TYPE_STORY_USE_HINT, "hint", Sync(StoryFunction.UseHint)),
        new(FunctionName.kSTORY, ApiType.kAPI_TYPE_STORY_SKIP, "skip", Sync(StoryFunction.Skip)),
        new(FunctionName.kSTORY, ApiType.kAPI_TYPE_STORY_OBTAIN_EPISODE_REWARD, "episode reward", Sync(StoryFunction.ObtainEpisodeReward)),

        new(FunctionName.kSHOP, ApiType.kAPI_TYPE_SHOP_PURCHASE, "purchase", Sync(ShopFunction.Purchase)),
        new(FunctionName.kSHOP, ApiType.kAPI_TYPE_SHOP_SELL_CLOTHES, "sell costume", Sync(ShopFunction.SellClothes)),
        new(FunctionName.kSHOP, ApiType.kAPI_TYPE_SHOP_REWARDED_AD, "rewarded advert", Sync(ShopFunction.RewardedAd)),
        new(FunctionName.kSHOP, ApiType.kAPI_TYPE_SHOP_OFFERWALL, "offerwall", ShopFunction.OfferwallAsync),

        new(FunctionName.kMAIL, ApiType.kAPI_TYPE_MAIL_OPEN, "open", Sync(MailFunction.Open)),
        new(FunctionName.kMAIL, ApiType.kAPI_TYPE_MAIL_OBTAIN, "obtain", Sync(MailFunction.Obtain)),
        new(FunctionName.kMAIL, ApiType.kAPI_TYPE_MAIL_DELETE, "delete", Sync(MailFunction.Delete)),
        new(FunctionName.kUPDATE_USER_DATA, null, "out-of-date mails", Sync(MailFunction.ClearInvalid)),

        new(FunctionName.kMISSION, ApiType.kAPI_TYPE_MISSION_START, "start", Sync(MissionFunction.Start)),
        new(FunctionName.kMISSION, ApiType.kAPI_TYPE_MISSION_CHANGE, "change", Sync(MissionFunction.Change)),
        new(FunctionName.kMISSION, ApiType.kAPI_TYPE_MISSION_FREE_CHANGE, "free change", Sync(MissionFunction.FreeChange)),
        new(FunctionName.kMISSION, ApiType.kAPI_TYPE_MISSION_REDUCTION, "reduction", Sync(MissionFunction.Reduction)),
        new(FunctionName.kMISSION, ApiType.kAPI_TYPE_MISSION_COMPLETE, "complete", Sync(MissionFunction.Complete)),

        new(FunctionName.kUPDATE_ACTIVE_DT, null, "last seen", Sync(UserFunction.Active), kRULE_ANSWER.Active, StampsDocument: false),
        new(FunctionName.kSTORY_CHEAT, null, "account drop", Sync(UserFunction.Drop), kRULE_ANSWER.Dropped),
    ];

    /// <summary>
    /// Distinct is needed because a function has one rule per API type but may have only one route,
    /// the name being the key of s_Routes. Among player functions only kUPDATE_ACTIVE_DT is marked
    /// as taking no API type; the other functions whose rule has a null type still take one.
    /// </summary>
    public static readonly IReadOnlyList<FunctionRoute> kFUNCTIONS =
    [
        .. kRULES.Select(r => r.Function).Distinct().Select(f => new FunctionRoute(f, kFUNCTION_KIND.Player, f != FunctionName.kUPDATE_ACTIVE_DT)),
        new(FunctionName.kGET_SERVER_DATA, kFUNCTION_KIND.ServerData),
        .. FunctionName.kADMIN_FUNCTIONS.Select(f => new FunctionRoute(f, kFUNCTION_KIND.Admin)),
    ];

    /// <summary>
    /// Ordinal comparison makes names case-sensitive, so a name in other casing finds no route.
    /// </summary>
    private static readonly FrozenDictionary<string, FunctionRoute> s_Routes = kFUNCTIONS.ToFrozenDictionary(f => f.Name, StringComparer.Ordinal);

    /// <summary>
    /// Rule looks up the exact pair first and the pair with null second. For kUPDATE_USER_DATA with
    /// type 7, the pair with 7 is missing and the null entry answers; for kUSER with a type not
    /// listed, both lookups miss and the request is refused.
    /// </summary>
    private static readonly FrozenDictionary<(string, int?), PlayerRule> s_Rules = kRULES.ToFrozenDictionary(r => (r.Function, r.ApiType));

    /// <summary>The function of that name, or null: the endpoint answers unknown function.</summary>
    public static FunctionRoute? Route(string name) => s_Routes.GetValueOrDefault(name);

    /// <summary>The rule of a player function's API type; refused as an unknown API type when it has none.</summary>
    public static PlayerRule Rule(string function, int apiType)
        => s_Rules.GetValueOrDefault((function, apiType)) ?? s_Rules.GetValueOrDefault((function, null))
           ?? throw new RuleException(ErrorCode.kERROR_UNKNOWN_API_TYPE, $"unknown API type {apiType} for \"{RequestReader.Clip(function)}\"");
}
