using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The backend requests of the room, its visits and the special night, in one place: each
/// sends its request and continues only from the answer, so a refused or failed request
/// leaves every screen as it was and pays nothing.
/// </summary>
internal static class RoomRequests
{
    /// <summary>Gives one gift; the callback gets the resident's favour from before the gift.</summary>
    public static void SendGift(int itemCode, int characterIndex, Action<int> onGiven)
    {
        int before = DataManager.Instance.GetFavor(characterIndex);
        NetworkManager.Instance.ReqSendGift(itemCode, characterIndex, () => onGiven(before));
    }

    /// <summary>Starts a special night with the resident: the backend takes the price and the episode begins.</summary>
    public static void StartSpecial(DirectionData episode, Action? onStarted)
    {
        NetworkManager.Instance.ReqStartStory(episode.INDEX, () =>
        {
            var layers = GameManager.Instance;
            StoryManager.Instance.EnterStory(episode.INDEX, () => layers.Hide<UILobby>());
            onStarted?.Invoke();
        });
    }

    /// <summary>Lets the special night pass: the story moves to the scene after it.</summary>
    public static void SkipSpecial(Action? onSkipped)
    {
        var next = StoryManager.Instance.GetNextDirectionData();
        if (next is null || next.TYPE != DirectionData.kTYPE.Special)
        {
            SDebug.LogWarning("Skip story: the next episode is not a special night");
            return;
        }
        NetworkManager.Instance.ReqSkipStory(next, () =>
        {
            onSkipped?.Invoke();
            var layers = GameManager.Instance;
            layers.Notify<UILobbyNav>(UILobbyNav.kNOTIFY.ShowWardrobe);
            layers.Notify<UILobby>(UILobby.kNOTIFY.UpdateStoryButton);
            layers.Notify<UIStoryProgress>(UIStoryProgress.kNOTIFY.UpdateProgress);
        });
    }

    /// <summary>
    /// The diary lives with its own screens; it is reached by its class name until its type
    /// is in this build.
    /// </summary>
    public static void PushDiary() => GameManager.Instance.Push<UIDiary>(Constants.kPREFAB_UI_DIARY);
}
