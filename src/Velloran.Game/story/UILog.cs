using System.Numerics;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The backlog: every line shown in the episode and every answer the player chose, oldest
/// first, opened at the newest. The lines are kept by row number for the whole episode (the
/// first store of a row wins), so a skip or a resume that passes a row again never lists it
/// twice, and the row on screen is always the last entry. While it is open the talk box and
/// the choice under it are not drawn, so their text never shows through.
/// </summary>
public partial class UILog : SLayer
{
    private static readonly Dictionary<int, VNScriptData> s_DicOfLog = new();
    private static readonly List<int> s_Order = new();
    private static readonly HashSet<int> s_Answers = new();
    private readonly List<(UIPanel panel, float alpha)> m_Covered = new();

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

    /// <summary>The option row the player chose, read back as the player's own words.</summary>
    public static void AddAnswer(int index, VNScriptData? data)
    {
        if (data is null || s_DicOfLog.ContainsKey(index)) return;
        AddLog(index, data);
        s_Answers.Add(index);
    }

    public static bool IsAnswer(int index) => s_Answers.Contains(index);

    public static void Clear()
    {
        s_DicOfLog.Clear();
        s_Order.Clear();
        s_Answers.Clear();
    }

    public override void Initialization()
    {
        base.Initialization();
        var pools = PoolManager.Instance;
        if (!pools.HasKey<UILogSlot>()) pools.Create<UILogSlot>(Constants.kPREFAB_UI_STORY_LOG_SLOT, 1);
        var parent = m_ScrollView is not null ? m_ScrollView.transform : CacheTransform;
        foreach (var index in s_Order)
        {
            var data = s_DicOfLog[index];
            // A row without a line in this language (a picture-only row) has nothing to read back.
            var line = StoryManager.HasInstance ? StoryManager.Instance.GetText(index) : "";
            if (string.IsNullOrEmpty(line)) line = StoryManager.GetLanguageText(data);
            if (string.IsNullOrEmpty(line)) continue;
            var slot = pools.Pop<UILogSlot>(parent);
            if (slot is null) break;
            slot.Show();
            slot.UpdateUI(index, data, s_Answers.Contains(index));
            m_ListOfLog.Add(slot);
        }
        Stack();
        ShowNewest();
        Cover<UIScript>();
        Cover<UISelect>();
        if (!m_IsListening)
        {
            ReadingSettings.Changed += OnReadingChanged;
            m_IsListening = true;
        }
    }

    private bool m_IsListening;

    // The rows one under another, each as tall as it is now. A row reaches above its place by
    // its name, so it is placed by its top: a named row after a narrated one (no name) would
    // otherwise put its name over the narration, the more so at a large text size.
    private void Stack()
    {
        float cursor = m_ListOfLog.Count > 0 ? kFIRST_ROW_Y + m_ListOfLog[0].Top : kFIRST_ROW_Y;
        foreach (var slot in m_ListOfLog)
        {
            slot.CacheTransform.localPosition = new Vector3(0f, cursor - slot.Top, 0f);
            cursor -= slot.GetHeight();
        }
    }

    /// <summary>A new text size or contrast lays every row out again at once and stays at the newest lines.</summary>
    private void OnReadingChanged(SettingData _)
    {
        if (IsDestroyed) return;
        foreach (var slot in m_ListOfLog) slot.ApplyReading();
        Stack();
        ShowNewest();
    }

    /// <summary>Opened at the newest lines, as a reader expects after the line just read.</summary>
    public void ShowNewest()
    {
        if (m_ScrollView is null) return;
        m_ScrollView.ResetPosition();
        if (m_ScrollView.shouldMoveVertically) m_ScrollView.SetDragAmount(0f, 1f);
    }

    private void Cover<T>() where T : SLayer
    {
        if (GameManager.Instance.GetObject<T>()?.Panel is not { } panel) return;
        m_Covered.Add((panel, panel.alpha));
        panel.alpha = 0f;
    }

    public override void OnEscapeEvent()
    {
        SoundManager.Instance.PlayEffect(kSFX.CANCEL);
        GameManager.Instance.Pop<UILog>();
    }

    public override void DisposeObject()
    {
        if (m_IsListening) ReadingSettings.Changed -= OnReadingChanged;
        m_IsListening = false;
        foreach (var (panel, alpha) in m_Covered)
            if (!panel.IsDestroyed) panel.alpha = alpha;
        m_Covered.Clear();
        GameManager.Instance.DisposeObjectList(m_ListOfLog);
        base.DisposeObject();
    }
}
