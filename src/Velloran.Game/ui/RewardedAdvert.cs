namespace Velloran;

/// <summary>
/// A rewarded advert from the player's touch to the pay: the music pauses while it plays and
/// resumes however it ends, a failure shows a toast, a reward runs the caller's pay step, and
/// any other end (closed early, adverts not ready) does nothing more.
/// </summary>
public static class RewardedAdvert
{
    /// <summary>Through the advert manager (the shop, missions and attendance).</summary>
    public static void Show(int failedText, Action onReward, Action? onEnd = null, Func<bool>? stillWanted = null)
        => Run(static answer => AdManager.Instance.ShowRewardedVideo(state => answer(StoryServices.ToState(state))), failedText, onReward, onEnd, stillWanted);

    /// <summary>Through the story's advert hook, so story play never needs the advert manager to exist.</summary>
    public static void ShowInStory(int failedText, Action onReward, Action? onEnd = null, Func<bool>? stillWanted = null)
        => Run(StoryServices.ShowRewardedVideo, failedText, onReward, onEnd, stillWanted);

    /// <param name="onEnd">Runs on every end, before the toast or the pay (a caller letting its buttons be touched again).</param>
    /// <param name="stillWanted">Whether the screen that asked still wants the answer; when not, neither toast nor pay.</param>
    private static void Run(Action<Action<StoryServices.kSTATE>> show, int failedText, Action onReward, Action? onEnd, Func<bool>? stillWanted)
    {
        // The manager that paused the music is the one that resumes it, even if the advert ends
        // after a restart has replaced the managers.
        var sound = SoundManager.Instance;
        sound.PauseBGM();
        show(state =>
        {
            sound.ResumeBGM();
            onEnd?.Invoke();
            if (stillWanted is not null && !stillWanted()) return;
            switch (state)
            {
                case StoryServices.kSTATE.Failed:
                case StoryServices.kSTATE.FailedToDisplay:
                    ShowToast(failedText);
                    break;
                case StoryServices.kSTATE.Rewarded:
                case StoryServices.kSTATE.FreeRewarded:
                    onReward();
                    break;
            }
        });
    }

    private static void ShowToast(int text)
    {
        var pools = PoolManager.Instance;
        if (!pools.HasKey<UIToast>()) pools.Create<UIToast>(Constants.kPREFAB_UI_COMMON_TOAST, 1);
        pools.Pop<UIToast>()?.Show(text, null, 0f, false);
    }
}
