using System.Globalization;

namespace Velloran;

/// <summary>
/// What story play needs from the platform services that are wired in elsewhere: rewarded
/// videos, interstitials and the banner (the advert manager), the play events (analytics) and
/// the name entry (the title's name popup). Each is a replaceable delegate, so the story never
/// depends on those managers existing; the defaults behave as the services do when their SDK
/// is not there: a rewarded video answers <see cref="kSTATE.NotInit"/>, an interstitial closes
/// at once, the banner does nothing, events go to the backend wrapper's analytics, and the name
/// is asked with the name popup when that layer exists.
/// </summary>
public static class StoryServices
{
    /// <summary>Result of a rewarded video; the members and values of the advert manager's own states.</summary>
    public enum kSTATE
    {
        None = 0,
        NotInit = 1,
        Failed = 2,
        FailedToDisplay = 3,
        Rewarded = 4,
        FreeRewarded = 5,
        Cancel = 6,
    }

    public const string kSUFFIX_EPISODE_PLAY = "_PLAY";
    public const string kSUFFIX_EPISODE_CLEAR = "_CLEAR";
    public const string kSUFFIX_SELECT = "_SELECT";
    public const string kSUFFIX_GEM = "_GEM";

    static StoryServices() => Singletons.OnReset(Reset);

    /// <summary>Shows a rewarded video and reports how it ended.</summary>
    public static Action<Action<kSTATE>> ShowRewardedVideo { get; set; } = DefaultRewardedVideo;

    /// <summary>Shows an interstitial; the callback runs when it has closed (at once when none can be shown).</summary>
    public static Action<Action?> ShowInterstitial { get; set; } = DefaultInterstitial;

    public static Action ShowBanner { get; set; } = static () => { };

    public static Action HideBanner { get; set; } = static () => { };

    /// <summary>Sends one analytics event by name.</summary>
    public static Action<string> SendEvent { get; set; } = DefaultSendEvent;

    /// <summary>Asks the player's name, then continues; the name itself is stored by the asker.</summary>
    public static Action<Action> AskName { get; set; } = DefaultAskName;

    /// <summary>Whether a state pays the reward.</summary>
    public static bool IsRewardState(kSTATE state) => state is kSTATE.Rewarded or kSTATE.FreeRewarded;

    /// <summary>The advert manager's state by member name (any enumeration with the same member names).</summary>
    public static kSTATE ToState(Enum state)
        => Enum.TryParse<kSTATE>(state.ToString(), out var s) ? s : kSTATE.None;

    public static void StoryEvent(string directionFile, bool isPlayEvent)
        => SendEvent(directionFile + (isPlayEvent ? kSUFFIX_EPISODE_PLAY : kSUFFIX_EPISODE_CLEAR));

    public static void StorySelectEvent(string directionFile, bool isGemSlot)
        => SendEvent(directionFile + kSUFFIX_SELECT + (isGemSlot ? kSUFFIX_GEM : ""));

    public static void Reset()
    {
        ShowRewardedVideo = DefaultRewardedVideo;
        ShowInterstitial = DefaultInterstitial;
        ShowBanner = static () => { };
        HideBanner = static () => { };
        SendEvent = DefaultSendEvent;
        AskName = DefaultAskName;
    }

    private static void DefaultRewardedVideo(Action<kSTATE> callback) => callback(kSTATE.NotInit);

    private static void DefaultInterstitial(Action? callback) => callback?.Invoke();

    private static void DefaultSendEvent(string name)
    {
        if (!BackendManager.HasInstance) return;
        var parameters = new List<KeyValuePair<string, object?>>();
        if (DataManager.HasInstance && DataManager.Instance.m_UserData is not null)
            parameters.Add(new("HAVE_GEM", DataManager.Instance.GetItemQty(Constants.kITEM_GEM).ToString(CultureInfo.InvariantCulture)));
        // Analytics never holds up play.
        try { BackendManager.Instance.Event(name, parameters); }
        catch (Exception ex) { SDebug.LogWarning($"Analytics event {name} not sent: {ex.Message}"); }
    }

    private static void DefaultAskName(Action next)
    {
        GameManager.Instance.Push<UIInputNamePopup>(Constants.kPREFAB_UI_POPUP_INPUT_NAME_POPUP, next);
    }
}
