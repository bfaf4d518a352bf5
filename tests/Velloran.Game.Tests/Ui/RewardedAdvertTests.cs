/*
 * Checks how RewardedAdvert.ShowInStory treats the music, the reward and the failure toast for
 * different ends of an advert. The advert service is replaced by a delegate that keeps the answer
 * callback, and the test then calls it with an end state of its choice. Toasts are counted
 * indirectly, by how many the pool has lost.
 */
namespace Velloran.Game.Tests.Ui;

public sealed class RewardedAdvertTests : UiFixture
{
    [Theory]
    [InlineData(StoryServices.kSTATE.Rewarded, true, false)]
    [InlineData(StoryServices.kSTATE.FreeRewarded, true, false)]
    [InlineData(StoryServices.kSTATE.Failed, false, true)]
    [InlineData(StoryServices.kSTATE.FailedToDisplay, false, true)]
    [InlineData(StoryServices.kSTATE.Cancel, false, false)]
    [InlineData(StoryServices.kSTATE.NotInit, false, false)]
    public void The_music_pauses_while_the_advert_plays_and_resumes_however_it_ends_and_only_a_reward_pays(StoryServices.kSTATE end, bool pays, bool toasts)
    {
        // Holds the callback until the test answers, which leaves time to see the music paused.
        Action<StoryServices.kSTATE>? answer = null;
        StoryServices.ShowRewardedVideo = callback => answer = callback;
        SoundManager.Instance.PlayBGM(kBGM.LOBBY);
        m_Host.Seconds(0.5f);
        var music = SoundManager.Instance.m_AudioSourceForBGM!;
        int paid = 0, ended = 0, toastsBefore = PoolManager.Instance.GetPool<UIToast>()!.Count;

        RewardedAdvert.ShowInStory(2046, () => paid++, onEnd: () => ended++);
        m_Host.Seconds(0.5f);
        Assert.True(music.isPaused);
        Assert.Equal(0, ended);

        answer!(end);
        Assert.True(music.isPlaying);
        Assert.Equal(1, ended);
        Assert.Equal(pays ? 1 : 0, paid);
        // A shown toast is out of its pool, so the count drops by one for the two failures and
        // stays level otherwise.
        Assert.Equal(toastsBefore - (toasts ? 1 : 0), PoolManager.Instance.GetPool<UIToast>()!.Count);
    }

    [Fact]
    public void An_answer_the_asking_screen_no_longer_wants_resumes_the_music_but_neither_pays_nor_toasts()
    {
        var answers = new List<Action<StoryServices.kSTATE>>();
        StoryServices.ShowRewardedVideo = answers.Add;
        SoundManager.Instance.PlayBGM(kBGM.LOBBY);
        var music = SoundManager.Instance.m_AudioSourceForBGM!;
        int paid = 0, toastsBefore = PoolManager.Instance.GetPool<UIToast>()!.Count;

        // Two requests are needed to cover both paths: the first is answered with a reward that
        // must not pay, the second with a failure that must not toast.
        RewardedAdvert.ShowInStory(2046, () => paid++, stillWanted: () => false);
        RewardedAdvert.ShowInStory(2046, () => paid++, stillWanted: () => false);
        answers[0](StoryServices.kSTATE.Rewarded);
        answers[1](StoryServices.kSTATE.Failed);
        Assert.True(music.isPlaying);
        Assert.Equal(0, paid);
        Assert.Equal(toastsBefore, PoolManager.Instance.GetPool<UIToast>()!.Count);
    }
}
