using System.Numerics;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The backlog: every line shown in the episode, oldest first. The lines are kept by row
/// number for the whole episode (the first store of a row wins), so a skip or a resume that
/// passes a row again never lists it twice, and the row on screen is always the last entry.
/// </summary>
public partial class UILog : SLayer
{
    private static readonly Dictionary<int, VNScriptData> s_DicOfLog = new();
    private static readonly List<int> s_Order = new();

    static UILog() => Singletons.OnReset(Clear);

    public UIScrollView? m_ScrollView;
    public readonly List<UILogSlot> m_ListOfLog = new();

    /// <summary>The stored rows in the order they were first shown.</summary>
    public static IReadOnlyList<KeyValuePair<int, VNScriptData>> Entries
        => s_Order.Select(static i => new KeyValuePair<int, VNScriptData>(i, s_DicOfLog[i])).ToList();

    public static void AddLog(int index, VNScriptData? data)
    {
        if (data is null || s_DicOfLog.ContainsKey(index)) return;
        s_DicOfLog[index] = data;
        s_Order.Add(index);
    }

    public static void Clear()
    {
        s_DicOfLog.Clear();
        s_Order.Clear();
    }

    public override void Initialization()
    {
        base.Initialization();
        var pools = PoolManager.Instance;
        if (!pools.HasKey<UILogSlot>()) pools.Create<UILogSlot>(Constants.kPREFAB_UI_STORY_LOG_SLOT, 1);
        var parent = m_ScrollView is not null ? m_ScrollView.transform : CacheTransform;
        float y = kFIRST_ROW_Y;
        foreach (var index in s_Order)
        {
            var data = s_DicOfLog[index];
            // A row without a line in this language (a picture-only row) has nothing to read back.
            if (string.IsNullOrEmpty(StoryManager.HasInstance ? StoryManager.Instance.GetText(index) : StoryManager.GetLanguageText(data))) continue;
            var slot = pools.Pop<UILogSlot>(parent);
            if (slot is null) break;
            slot.Show();
            slot.UpdateUI(index, data);
            slot.CacheTransform.localPosition = new Vector3(0f, y, 0f);
            y -= slot.GetHeight();
            m_ListOfLog.Add(slot);
        }
        if (m_ScrollView is not null)
        {
            m_ScrollView.ResetPosition();
            // Opened at the newest lines, as a reader expects after the line just read.
            var overflow = -y - kVIEW_HEIGHT + kFIRST_ROW_Y_MARGIN;
            if (overflow > 0f) m_ScrollView.MoveRelative(new Vector3(0f, overflow, 0f));
            m_ScrollView.RestrictWithinBounds(true);
        }
    }

    public override void OnEscapeEvent()
    {
        SoundManager.Instance.PlayEffect(kSFX.CANCEL);
        GameManager.Instance.Pop<UILog>();
    }

    public override void DisposeObject()
    {
        GameManager.Instance.DisposeObjectList(m_ListOfLog);
        base.DisposeObject();
    }
}
