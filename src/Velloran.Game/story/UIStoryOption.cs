using Velloran.Engine;

namespace Velloran;

/// <summary>The bar over an episode: exit (give up), skip, auto mode and the backlog.</summary>
public partial class UIStoryOption : SLayer
{
    public enum kNOTIFY
    {
        RefreshAuto = 0,
    }

    /// <summary>Text of the question before giving the episode up.</summary>
    public const int kSTRING_MOVE_LOBBY_MESSAGE = 1507;

    public GameObject? m_RootOfEscapeButton;
    public GameObject? m_RootOfSkip;
    public GameObject? m_RootOfAutoMark;

    /// <summary>Skipping is offered (after the story was finished once, and never in the built-in prologue).</summary>
    public bool IsSkipShown => m_RootOfSkip is not null && m_RootOfSkip.activeSelf;

    public override void Initialization()
    {
        base.Initialization();
        RefreshAuto();
        bool bundles = VNTools.ResourcePath != VNTools.kRESOURCE_PATH.ResourcesFolder;
        m_RootOfEscapeButton?.SetActive(bundles);
        int round = DataManager.Instance.m_UserData?.STORY.ROUND ?? 0;
        // Skipping read lines (a setting) offers the skip in any episode; it then passes read lines only.
        m_RootOfSkip?.SetActive(bundles && (round > 0 || DataManager.Instance.m_SettingData.SKIP_READ));
    }

    public override void Notify(Enum value)
    {
        if (EnumExtension.Parse<kNOTIFY>(value) == kNOTIFY.RefreshAuto) RefreshAuto();
    }

    private void RefreshAuto() => m_RootOfAutoMark?.SetActive(StoryManager.HasInstance && StoryManager.Instance.Auto != kAUTO.None);

    /// <summary>The back key and the exit button: asks, then gives the episode up (nothing is saved).</summary>
    public override void OnEscapeEvent()
    {
        if (VNTools.ResourcePath == VNTools.kRESOURCE_PATH.ResourcesFolder) return;
        // With the interface hidden the back key only brings it back (the story spends the key).
        if (StoryManager.HasInstance && StoryManager.Instance.IsInterfaceHidden) return;
        SoundManager.Instance.PlayEffect(kSFX.CANCEL);
        PopupManager.Instance.ShowYesNoPopup(kSTRING_MOVE_LOBBY_MESSAGE,
            static () => StoryManager.Instance.FinishEpisode(VNStoryData.kESCAPE.None, true), null);
    }

    public void OnTouchSkip()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        StoryManager.Instance.Skip();
    }

    public void OnTouchAuto()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        var story = StoryManager.Instance;
        story.Auto = story.Auto == kAUTO.None ? kAUTO.Fast : kAUTO.None;
        // The line on screen pauses (and reads) in auto mode; it learns of the switch at once.
        GameManager.Instance.Notify<UIScript>(UIScript.kNOTIFY.CheckAuto);
        RefreshAuto();
    }

    public void OnTouchLog()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        GameManager.Instance.Push<UILog>(Constants.kPREFAB_UI_STORY_LOG);
    }

    public override void DisposeObject() => base.DisposeObject();
}
