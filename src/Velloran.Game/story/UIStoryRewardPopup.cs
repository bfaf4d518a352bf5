/*
 * Offers an episode's reward through two buttons that end in the same server request, told apart
 * by a flag for the advert. Initialization fills the texts and starts a coroutine that reveals the
 * plain button later. Both buttons share m_IsRequesting, so one blocks the other while an advert
 * or a request is under way. The popup is popped when the reward is obtained, and its disposal
 * notifies the lobby.
 */
using System.Collections;
using Velloran.Engine;

namespace Velloran;

/// <summary>The completion reward of a main episode: take it, or watch an advert for more; the plain button appears after a moment.</summary>
public partial class UIStoryRewardPopup : SLayer
{
    public const float kSHOW_CONFIRM_BUTTON_DELAY = 2f;
    public const int kSTRING_OBTAIN_MAIN_EPISODE_REWARD_TITLE = 2057;
    public const int kSTRING_OBTAIN_MAIN_EPISODE_REWARD_AD = 2059;
    public const int kSTRING_OBTAIN_MAIN_EPISODE_REWARD = 2060;
    public const int kSTRING_AD_FAILED = 7507;

    public UILabel? m_LabelOfTitle;
    public UILabel? m_LabelOfAdButton;
    public GameObject? m_RootOfConfirmButton;
    public UILabel? m_LabelOfButton;
    /// <summary>
    /// Set only while the confirm button is still waiting to appear; DisposeObject uses it to know
    /// whether there is a coroutine to stop.
    /// </summary>
    private Coroutine? m_DelayTask;
    private bool m_IsRequesting;

    public override void Initialization()
    {
        base.Initialization();
        var text = TextManager.Instance;
        var tables = TableManager.Instance;
        // Without user data the title is formatted with scene 0.
        int scene = DataManager.Instance.m_UserData?.STORY.REWARD_SCENE_NUMBER ?? 0;
        if (m_LabelOfTitle is not null) m_LabelOfTitle.text = StoryText.Format(text.GetBundleText(kSTRING_OBTAIN_MAIN_EPISODE_REWARD_TITLE), scene);
        if (m_LabelOfAdButton is not null) m_LabelOfAdButton.text = StoryText.Format(text.GetBundleText(kSTRING_OBTAIN_MAIN_EPISODE_REWARD_AD), tables.GetValue(Constants.kVALUE_MAIN_EPISODE_REWARD_AD));
        if (m_LabelOfButton is not null) m_LabelOfButton.text = StoryText.Format(text.GetBundleText(kSTRING_OBTAIN_MAIN_EPISODE_REWARD), tables.GetValue(Constants.kVALUE_MAIN_EPISODE_REWARD));
        // Hidden before the wait starts, so for the first two seconds the advert button is the
        // only one to press.
        m_RootOfConfirmButton?.SetActive(false);
        m_DelayTask = StartCoroutine(ShowConfirmLater());
    }

    private IEnumerator ShowConfirmLater()
    {
        yield return new WaitForSeconds(kSHOW_CONFIRM_BUTTON_DELAY);
        m_RootOfConfirmButton?.SetActive(true);
        m_DelayTask = null;
    }

    public void OnTouchConfirm()
    {
        if (m_IsRequesting) return;
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        Request(false);
    }

    public void OnTouchAd()
    {
        if (m_IsRequesting) return;
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        // Raised before the advert starts, since the request itself begins only once the advert
        // has earned the reward; until then this flag alone holds back both buttons.
        m_IsRequesting = true;
        // A popup destroyed in the meantime answers that the advert is no longer wanted.
        RewardedAdvert.ShowInStory(kSTRING_AD_FAILED, () => Request(true),
            onEnd: () => m_IsRequesting = false,
            stillWanted: () => !IsDestroyed);
    }

    private void Request(bool isAd)
    {
        // The confirm button comes here without having raised the flag, so it is raised here for
        // both ways in.
        m_IsRequesting = true;
        // Collected or not, once the request has ended the buttons may be touched again.
        NetworkManager.Instance.ReqObtainEpisodeReward(isAd, () => GameManager.Instance.Pop<UIStoryRewardPopup>())
            .OnSettled(_ => m_IsRequesting = false);
    }

    /// <summary>The reward is collected by a button; the back key does not drop it.</summary>
    public override void OnEscapeEvent() { }

    public override void DisposeObject()
    {
        // Stopped so that the coroutine does not wake up and show a button of a popup that is
        // already disposed.
        if (m_DelayTask is not null) StopCoroutine(m_DelayTask);
        m_DelayTask = null;
        GameManager.Instance.Notify<UILobby>(UILobby.kNOTIFY.ShowReviewPopup);
        base.DisposeObject();
    }
}
