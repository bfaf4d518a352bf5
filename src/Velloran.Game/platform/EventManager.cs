namespace Velloran;

/// <summary>
/// Names the game's analytics events and adds the default parameters (the player's gems and
/// mission reward count) before the backend wrapper sends them. Never blocks a game action.
/// </summary>
public class EventManager : SingletonObject<EventManager>
{
    public enum kEVENT_NAME
    {
        MISSION_PLAY = 0,
        MISSION_TIME_GEM = 1,
        MISSION_TIME_AD = 2,
        MISSION_REWARD = 3,
    }

    public const string kSUFFIX_EPISODE_PLAY = "_PLAY";
    public const string kSUFFIX_EPISODE_CLEAR = "_CLEAR";
    public const string kSUFFIX_SELECT = "_SELECT";
    public const string kSUFFIX_GEM = "_GEM";
    public const string kPARAM_HAVE_GEM = "HAVE_GEM";
    public const string kPARAM_MISSION_REWARD_COUNT = "MISSION_REWARD_COUNT";

    public void AppEvent(kEVENT_NAME name) => AppEvent(name.ToString(), null, false);

    public void StoryEvent(DirectionData data, bool isPlayEvent) => StoryEvent(data.DIRECTION_FILE, isPlayEvent);

    /// <summary>An episode, gift story or ending started (play) or finished (clear).</summary>
    public void StoryEvent(string directionFile, bool isPlayEvent)
        => AppEvent(directionFile + (isPlayEvent ? kSUFFIX_EPISODE_PLAY : kSUFFIX_EPISODE_CLEAR), null, false);

    public void StorySelectEvent(DirectionData data, bool isGemSlot) => StorySelectEvent(data.DIRECTION_FILE, isGemSlot);

    /// <summary>A choice taken; paid choices (bought or still to buy) carry the gem suffix.</summary>
    public void StorySelectEvent(string directionFile, bool isGemSlot)
        => AppEvent(directionFile + kSUFFIX_SELECT + (isGemSlot ? kSUFFIX_GEM : ""), null, false);

    /// <summary>A shop entry, story object or costume bought with in-game currency, under the row's log name.</summary>
    public void PurchaseAppEvent(ShopData data)
    {
        if (string.IsNullOrEmpty(data?.LOG_NAME))
        {
            SDebug.LogWarning($"Shop row {data?.INDEX} has no log name; its purchase is not reported");
            return;
        }
        AppEvent(data.LOG_NAME, null, false);
    }

    /// <summary>The common path: default parameters, then the caller's (which replace defaults of the same name).</summary>
    public void AppEvent(string name, Dictionary<string, object?>? param, bool isImmediate)
    {
        _ = isImmediate; // every event is sent at once
        if (string.IsNullOrEmpty(name)) return;
        var parameters = GetDefaultParams();
        if (param is not null)
            foreach (var (key, value) in param) AddParams(parameters, key, value);
        BackendManager.Instance.Event(name, parameters);
    }

    /// <summary>Empty before any account is held.</summary>
    public Dictionary<string, object?> GetDefaultParams()
    {
        var parameters = new Dictionary<string, object?>();
        var data = DataManager.Instance;
        if (data.m_UserData is not { } user) return parameters;
        AddParams(parameters, kPARAM_HAVE_GEM, data.GetItemQty(Constants.kITEM_GEM));
        if (user.MISSION is { } mission) AddParams(parameters, kPARAM_MISSION_REWARD_COUNT, mission.REWARD_COUNT);
        return parameters;
    }

    public static void AddParams(Dictionary<string, object?> dic, string name, object? value) => dic[name] = value;
}
