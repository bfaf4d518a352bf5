using System.Globalization;
using System.Text.Json.Nodes;

namespace Velloran;

// The request catalogue: one operation per player action, each sending its keys after the
// default node and applying the answer before its callback. Each hands back the request,
// which settles once it has ended: OnSettled(ok => ...) or IsSettled, for screens that must
// know when they may take a touch again, whether it worked or not.
public partial class NetworkManager
{
    private static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);

    private static int Flag(bool value) => value ? 1 : 0;

    // --- "user" ----------------------------------------------------------------------------

    public NetworkRequest ReqAttendance(int index, bool isAd, Action<Queue<ItemQtyData>>? callback)
    {
        var node = GetDefaultNode(Constants.kAPI_TYPE_USER_ATTENDANCE);
        AddChildNode(node, RequestKey.kINDEX, index);
        AddChildNode(node, RequestKey.kIS_AD, Flag(isAd));
        return UpdateWithRewards(node, FunctionName.kUSER, callback);
    }

    public NetworkRequest ReqPuzzleReward(Action? callback) => SendUpdate(GetDefaultNode(Constants.kAPI_TYPE_USER_PUZZLE_REWARD), FunctionName.kUSER, callback);

    public NetworkRequest ReqEquipCostume(int index, Action? callback)
        => SendUpdate(AddChildNode(GetDefaultNode(Constants.kAPI_TYPE_USER_EQUIP_CLOTHES), RequestKey.kINDEX, index), FunctionName.kUSER, callback);

    public NetworkRequest ReqReview(Action? callback) => SendUpdate(GetDefaultNode(Constants.kAPI_TYPE_USER_REVIEW), FunctionName.kUSER, callback);

    public NetworkRequest ReqExchangePuzzlePiece(Action? callback) => SendUpdate(GetDefaultNode(Constants.kAPI_TYPE_USER_EXCHANGE_PUZZLE_PIECE), FunctionName.kUSER, callback);

    public NetworkRequest ReqTutorialClear(Action? callback) => SendUpdate(GetDefaultNode(Constants.kAPI_TYPE_USER_TUTORIAL_CLEAR), FunctionName.kUSER, callback);

    // --- "mail" ----------------------------------------------------------------------------

    /// <summary>Opens one mail, or every mail when <paramref name="data"/> is none. A mail already open sends nothing.</summary>
    public NetworkRequest ReqOpenMail(MailData? data, Action? callback)
    {
        if (data is not null && data.OPEN_DT != 0)
        {
            callback?.Invoke();
            return NetworkRequest.Completed(true);
        }
        var node = GetDefaultNode(Constants.kAPI_TYPE_MAIL_OPEN);
        if (data is not null) AddChildNode(node, RequestKey.kMAIL_ID, Text(data.MAIL_ID));
        return SendUpdate(node, FunctionName.kMAIL, callback);
    }

    /// <summary>
    /// Takes one mail's rewards, or every mail's when <paramref name="mailId"/> is 0. The mail
    /// screen passes its selection table (mail id to the chosen contents of its select items).
    /// </summary>
    public NetworkRequest ReqObtainMail(long mailId, Action<Queue<ItemQtyData>>? callback, IReadOnlyDictionary<long, List<ItemQtyData>>? selectedItems = null)
    {
        var node = GetDefaultNode(Constants.kAPI_TYPE_MAIL_OBTAIN);
        if (mailId != 0) AddChildNode(node, RequestKey.kMAIL_ID, Text(mailId));
        if (selectedItems is { Count: > 0 })
            AddChildNode(node, RequestKey.kSELECTED_ITEM, SelectedItemNode(selectedItems));
        return UpdateWithRewards(node, FunctionName.kMAIL, callback);
    }

    /// <summary>Per mail id, its picks keyed by position ("0", "1", ...), each an item code and amount.</summary>
    internal static JsonObject SelectedItemNode(IReadOnlyDictionary<long, List<ItemQtyData>> selectedItems)
    {
        var selected = new JsonObject();
        foreach (var (id, items) in selectedItems)
        {
            var picks = new JsonObject();
            for (int i = 0; i < items.Count; i++)
                picks[i.ToString(CultureInfo.InvariantCulture)] = new JsonObject { ["ITEM_CODE"] = items[i].ITEM_CODE, ["QTY"] = items[i].QTY };
            selected[Text(id)] = picks;
        }
        return selected;
    }

    /// <summary>Deletes one mail, or every finished one when <paramref name="mailId"/> is 0.</summary>
    public NetworkRequest ReqDeleteMail(long mailId, Action? callback)
    {
        var node = GetDefaultNode(Constants.kAPI_TYPE_MAIL_DELETE);
        if (mailId != 0) AddChildNode(node, RequestKey.kMAIL_ID, Text(mailId));
        return SendUpdate(node, FunctionName.kMAIL, callback);
    }

    /// <summary>Asks the backend to drop the held mails that are out of date; none out of date sends nothing.</summary>
    public NetworkRequest ReqClearInvalidMail(Action? callback)
    {
        var now = GetLocalCurrentTime();
        var invalid = DataManager.Instance.m_UserData?.MAIL.FindAll(m => !m.IsValid(now)) ?? new List<MailData>();
        if (invalid.Count == 0)
        {
            callback?.Invoke();
            return NetworkRequest.Completed(true);
        }
        var mail = new JsonObject();
        foreach (var m in invalid) mail[Text(m.MAIL_ID)] = null;
        var node = AddChildNode(GetDefaultNode(ApiType.kAPI_TYPE_NONE), RequestKey.kMAIL, mail);
        return RequestUpdate(node, ResUpdateUserData, callback);
    }

    // --- "story" ---------------------------------------------------------------------------

    /// <summary>
    /// Finishes an episode with the choice indices taken in it (the story driver's list); the
    /// callback gets what the clear granted.
    /// </summary>
    public NetworkRequest ReqClearStory(DirectionData data, Action<Queue<ItemQtyData>>? callback, IReadOnlyList<int>? selectIndices = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        var node = GetDefaultNode(Constants.kAPI_TYPE_STORY_CLEAR);
        AddChildNode(node, RequestKey.kINDEX, data.INDEX);
        AddChildNode(node, RequestKey.kSELECT, SelectNode(selectIndices));
        return UpdateWithRewards(node, FunctionName.kSTORY, callback);
    }

    /// <summary>The empty string for no choices, else each chosen index with one server time, then "DT" with it.</summary>
    internal JsonNode SelectNode(IReadOnlyList<int>? selectIndices)
    {
        if (selectIndices is not { Count: > 0 }) return JsonValue.Create("");
        var time = Text(GetCurrentTime());
        var select = new JsonObject();
        foreach (var index in selectIndices) select[index.ToString(CultureInfo.InvariantCulture)] = time;
        select[RequestKey.kDT] = time;
        return select;
    }

    public NetworkRequest ReqSendGift(int itemCode, int characterIndex, Action? callback)
    {
        var node = GetDefaultNode(Constants.kAPI_TYPE_STORY_SEND_GIFT);
        AddChildNode(node, RequestKey.kITEM_CODE, itemCode);
        AddChildNode(node, RequestKey.kCHARACTER_INDEX, characterIndex);
        return SendUpdate(node, FunctionName.kSTORY, callback);
    }

    public NetworkRequest ReqBuySelect(int index, Action? callback)
        => SendUpdate(AddChildNode(GetDefaultNode(Constants.kAPI_TYPE_STORY_SELECT_BUY), RequestKey.kINDEX, index), FunctionName.kSTORY, callback);

    /// <summary>Takes a choice's rewards; the callback gets the "SELECT_REWARD" node, taken out before the answer is applied.</summary>
    public NetworkRequest ReqRewardSelect(int index, Action<JsonNode?>? callback)
    {
        var node = AddChildNode(GetDefaultNode(Constants.kAPI_TYPE_STORY_SELECT_REWARD), RequestKey.kINDEX, index);
        return Request(FunctionName.kSTORY, node, (response, isError) =>
        {
            if (!IsAnswer(response, isError)) return;
            JsonNode? reward = null;
            if (response![ResponseKey.kSTORY] is JsonObject story && story.TryGetPropertyValue(ResponseKey.kSELECT_REWARD, out reward))
                story.Remove(ResponseKey.kSELECT_REWARD);
            ResUpdateUserData(response, false, () => callback?.Invoke(reward));
        });
    }

    public NetworkRequest ReqStartStory(int index, Action? callback)
        => SendUpdate(AddChildNode(GetDefaultNode(Constants.kAPI_TYPE_STORY_START), RequestKey.kINDEX, index), FunctionName.kSTORY, callback);

    public NetworkRequest ReqInputName(string name, Action? callback)
        => SendUpdate(AddChildNode(GetDefaultNode(Constants.kAPI_TYPE_STORY_INPUT_NAME), RequestKey.kNAME, name ?? ""), FunctionName.kSTORY, callback);

    public NetworkRequest ReqResetStory(Action? callback) => SendUpdate(GetDefaultNode(Constants.kAPI_TYPE_STORY_RESET), FunctionName.kSTORY, callback);

    public NetworkRequest ReqUseHint(Action? callback) => SendUpdate(GetDefaultNode(Constants.kAPI_TYPE_STORY_USE_HINT), FunctionName.kSTORY, callback);

    public NetworkRequest ReqSkipStory(DirectionData data, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(data);
        var node = AddChildNode(GetDefaultNode(Constants.kAPI_TYPE_STORY_SKIP), RequestKey.kNEXT_SCENE_NUMBER, data.SCENE_NUMBER.NEXT);
        return SendUpdate(node, FunctionName.kSTORY, callback);
    }

    public NetworkRequest ReqObtainEpisodeReward(bool isAd, Action? callback)
        => SendUpdate(AddChildNode(GetDefaultNode(Constants.kAPI_TYPE_STORY_OBTAIN_EPISODE_REWARD), RequestKey.kIS_AD, Flag(isAd)), FunctionName.kSTORY, callback);

    // --- "shop" ----------------------------------------------------------------------------

    /// <summary>Buys a shop article with in-game currency; afterwards the lobby checks for the mail it may have brought.</summary>
    public NetworkRequest ReqPurchase(int index, Action? callback)
        => SendUpdate(AddChildNode(GetDefaultNode(Constants.kAPI_TYPE_SHOP_PURCHASE), RequestKey.kINDEX, index), FunctionName.kSHOP, () =>
        {
            callback?.Invoke();
            GameManager.Instance.Notify<UILobbyNav>(UILobbyNav.kNOTIFY.CheckNewMail);
        });

    public NetworkRequest ReqSellClothes(int itemCode, Action? callback)
        => SendUpdate(AddChildNode(GetDefaultNode(Constants.kAPI_TYPE_SHOP_SELL_CLOTHES), RequestKey.kITEM_CODE, itemCode), FunctionName.kSHOP, callback);

    public NetworkRequest ReqShopRewardedAd(Action? callback) => SendUpdate(GetDefaultNode(Constants.kAPI_TYPE_SHOP_REWARDED_AD), FunctionName.kSHOP, callback);

    /// <summary>Collects the offerwall credits of <paramref name="name"/>; the backend grants what the provider credited.</summary>
    public NetworkRequest ReqOfferwall(string name, int reward)
    {
        var node = GetDefaultNode(Constants.kAPI_TYPE_SHOP_OFFERWALL);
        AddChildNode(node, RequestKey.kNAME, name ?? "");
        AddChildNode(node, RequestKey.kREWARD, reward);
        return SendUpdate(node, FunctionName.kSHOP, null);
    }

    // --- "mission" -------------------------------------------------------------------------

    public NetworkRequest ReqStartMission(Action? callback)
    {
        var index = DataManager.Instance.UserMissionData?.INDEX ?? 0;
        return SendUpdate(AddChildNode(GetDefaultNode(Constants.kAPI_TYPE_MISSION_START), RequestKey.kINDEX, index), FunctionName.kMISSION, callback);
    }

    public NetworkRequest ReqChangeMission(bool isAd, Action? callback)
        => SendUpdate(AddChildNode(GetDefaultNode(Constants.kAPI_TYPE_MISSION_CHANGE), RequestKey.kIS_AD, isAd), FunctionName.kMISSION, callback);

    public NetworkRequest ReqChangeMission(int changeIndex, Action? callback)
        => SendUpdate(AddChildNode(GetDefaultNode(Constants.kAPI_TYPE_MISSION_FREE_CHANGE), RequestKey.kINDEX, changeIndex), FunctionName.kMISSION, callback);

    public NetworkRequest ReqReductionMission(bool isAd, Action? callback)
        => SendUpdate(AddChildNode(GetDefaultNode(Constants.kAPI_TYPE_MISSION_REDUCTION), RequestKey.kIS_AD, isAd), FunctionName.kMISSION, callback);

    public NetworkRequest ReqFinishMission(Action<Queue<ItemQtyData>>? callback)
        => UpdateWithRewards(GetDefaultNode(Constants.kAPI_TYPE_MISSION_COMPLETE), FunctionName.kMISSION, callback);

    // --- account drop ----------------------------------------------------------------------

    /// <summary>Deletes the account on the backend; the callback runs only when the backend did it.</summary>
    public NetworkRequest ReqDropAccount(Action? callback)
        => Request(FunctionName.kSTORY_CHEAT, GetDefaultNode(ApiType.kAPI_TYPE_NONE), (response, isError) =>
        {
            if (!IsAnswer(response, isError)) return;
            callback?.Invoke();
        });
}
