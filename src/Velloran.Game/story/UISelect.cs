using System.Collections;
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The game's choice: options with their prices, adverts, story objects and rewards, the hint
/// that marks the most rewarding option, and the time limit. A replay takes the option
/// recorded at the first clear without asking.
/// </summary>
public partial class UISelect : UIBaseSelect
{
    public enum kNOTIFY
    {
        TimeOut = 0,
        ShowHint = 1,
    }

    public GameObject? m_RootOfHint;
    public GameObject? m_ObjectTip;
    public float m_TipDisableTime = 3f;
    private Coroutine? m_TipTask;

    public new IReadOnlyList<UISelectSlot> Slots => m_List.OfType<UISelectSlot>().ToList();

    public override void UpdateUI(List<VNSelectData> options, float timeLimit)
    {
        var story = StoryManager.Instance;
        if (story.IsReplay())
        {
            foreach (var option in options)
            {
                if (!DataManager.Instance.IsSelectedIndex(option.SELECT_INDEX)) continue;
                Hide();
                story.MoveToSelect(story.GetCurrentIndex(), option.BUTTON_INDEX + 1);
                return;
            }
        }
        base.UpdateUI(options, timeLimit);
        LayoutColumn();
        BuildFocus();
        SpeakChoices();
        // Window tests and tools follow the story by the log: which options stand, top to bottom.
        SDebug.Log($"choice open: {string.Join(",", Slots.Select(static s => s.GetData()?.SELECT_INDEX ?? 0))}");
        if (options.Exists(static o => o.PAY.NEED_QTY != 0))
        {
            m_RootOfHint?.SetActive(false);
            return;
        }
        m_RootOfHint?.SetActive(options.Exists(HasReward));
        if (m_TipTask is not null) StopCoroutine(m_TipTask);
        m_TipTask = StartCoroutine(Tip());
    }

    private IEnumerator Tip()
    {
        m_ObjectTip?.SetActive(true);
        float total = 0f;
        while (total < m_TipDisableTime)
        {
            yield return null;
            total += Time.deltaTime;
        }
        m_ObjectTip?.SetActive(false);
        m_TipTask = null;
    }

    public override void ShowTimeLimit(float timeLimit)
    {
        if (timeLimit == 0f) return;
        GameManager.Instance.Push<UISelectTimer>(timer => timer.UpdateUI(timeLimit), Constants.kPREFAB_UI_STORY_SELECT_TIMER);
    }

    public override void Notify(Enum value)
    {
        switch (EnumExtension.Parse<kNOTIFY>(value))
        {
            case kNOTIFY.TimeOut: TimeOut(); break;
            case kNOTIFY.ShowHint: ShowHint(); break;
        }
    }

    /// <summary>Time is up: the least rewarding option is taken (the first when all give the same or none give anything).</summary>
    private void TimeOut()
    {
        var slots = Slots;
        if (slots.Count == 0) return;
        var rewarded = slots.Where(static s => s.GetData() is { } d && HasReward(d)).ToList();
        UISelectSlot pick = slots[0];
        if (rewarded.Count > 0)
        {
            var amounts = rewarded.Select(static s => FirstReward(s.GetData()!)!.QTY).ToList();
            if (amounts.Distinct().Count() > 1)
            {
                int min = amounts.Min();
                pick = rewarded.First(s => FirstReward(s.GetData()!)!.QTY == min);
            }
        }
        pick.OnTouch();
    }

    public void OnTouchHint()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        // The authors' preview has no hints to spend: the hint is shown at once.
        if (StoryManager.HasInstance && StoryManager.Instance.IsPreview())
        {
            ShowHint();
            return;
        }
        if (DataManager.Instance.GetItemQty(Constants.kITEM_HINT) >= 1)
        {
            NetworkManager.Instance.ReqUseHint(ShowHint);
            return;
        }
        GameManager.Instance.Push<UICharacterPopup>(Constants.kPREFAB_UI_POPUP_CHARACTER);
        GameManager.Instance.Notify<UICharacterPopup>(UICharacterPopup.kNOTIFY.Hint);
    }

    /// <summary>Lights the option with the largest reward (the first such).</summary>
    public void ShowHint()
    {
        var slots = Slots;
        int best = int.MinValue;
        foreach (var slot in slots)
            if (slot.GetData() is { } d && FirstReward(d) is { } r) best = Math.Max(best, r.QTY);
        var lit = slots.FirstOrDefault(s => s.GetData() is { } d && FirstReward(d) is { } r && r.QTY == best);
        lit?.ShowHintGlow();
        m_RootOfHint?.SetActive(false);
    }

    public void OnSelect(UIBaseSelectSlot slot) => (slot as UISelectSlot)?.OnTouch();

    public override void Hide()
    {
        if (m_TipTask is not null)
        {
            StopCoroutine(m_TipTask);
            m_TipTask = null;
        }
        m_ObjectTip?.SetActive(false);
        GameManager.Instance.Pop<UISelectTimer>();
        m_Focus.Clear();
        base.Hide();
    }

    internal static bool HasReward(VNSelectData data) => data.REWARD.Exists(static r => !r.IsEmpty());

    internal static VNRewardData? FirstReward(VNSelectData data) => data.REWARD.Find(static r => !r.IsEmpty());
}
