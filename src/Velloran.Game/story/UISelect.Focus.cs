using System.Numerics;
using Velloran.Engine;

namespace Velloran;

// The choice without a mouse and at the player's text size: the number keys take an option,
// arrows or Tab and Enter move and take; self-voicing reads the options as they open; the
// options grow with the text and stand clear above the talk box.
public partial class UISelect
{
    /// <summary>Space kept between two options, and between the last option and the talk box.</summary>
    public const float kOPTION_GAP = 24f;
    public const float kTALK_BOX_CLEARANCE = 20f;

    public UIFocusRing? m_FocusRing;
    private readonly FocusList m_Focus = new() { TakesNumbers = true };
    private bool m_IsFollowed;
    private bool m_IsListening;

    public FocusList Focus => m_Focus;

    // The list is made anew for each choice, in the order the options stand.
    private void BuildFocus()
    {
        m_Focus.Clear();
        foreach (var slot in Slots)
        {
            var target = slot.m_SpriteOfFrame is not null ? slot.m_SpriteOfFrame.gameObject : slot.CacheGameObject;
            m_Focus.Add(target, slot.OnTouch, slot.Caption);
        }
        if (m_FocusRing is not null && !m_IsFollowed)
        {
            m_FocusRing.Follow(m_Focus);
            m_IsFollowed = true;
        }
    }

    private void SpeakChoices()
    {
        if (!DataManager.Instance.m_SettingData.SELF_VOICING) return;
        SpeechService.Instance.SpeakChoices(Slots.Select(static s => s.Caption).ToList());
    }

    protected override void Update()
    {
        base.Update();
        if (m_Focus.Entries.Count == 0) return;
        // A popup over the choice (a spend to confirm, an object to buy) or the backlog has the keys.
        // With the interface hidden the next input only shows it again, whichever of the two reads the frame first.
        if (StoryManager.IsStoryCovered() || StoryManager.HasInstance && StoryManager.Instance.IsInterfaceHidden) return;
        m_Focus.Handle();
    }

    /// <summary>The options stand in one column, the first on top, at their height for the text size, clear above the talk box.</summary>
    private void LayoutColumn()
    {
        var slots = m_List.OfType<UISelectSlot>().ToList();
        foreach (var slot in slots) slot.ApplyReading();
        int count = m_List.Count;
        float height = slots.Count > 0 ? slots.Max(static s => s.Height) : UISelectSlot.kFRAME_HEIGHT;
        float spacing = MathF.Max(kOPTION_SPACING, height + kOPTION_GAP);
        float top = kCOLUMN_CENTRE_Y + (count - 1) * spacing / 2f;
        float bottom = top - (count - 1) * spacing - height / 2f;
        // A taller talk box (large text) would reach the last option: the column moves up instead.
        if (GameManager.Instance.GetObject<UIScript>() is { } talk && talk.CacheGameObject.activeSelf)
        {
            float talkTop = talk.TopEdge();
            if (talkTop > float.MinValue && bottom < talkTop + kTALK_BOX_CLEARANCE) top += talkTop + kTALK_BOX_CLEARANCE - bottom;
        }
        for (int i = 0; i < count; i++)
            m_List[i].CacheTransform.localPosition = new Vector3(0f, top - i * spacing, 0f);
        if (m_RootOfHint is not null)
            m_RootOfHint.transform.localPosition = new Vector3(kHINT_X, top + height * 0.5f + 88f, 0f);
        if (m_FocusRing is not null) FocusRingSprite.Tint(m_FocusRing);
    }

    private void OnReadingChanged(SettingData _)
    {
        if (CacheGameObject.activeSelf && m_List.Count > 0) LayoutColumn();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (m_IsListening) return;
        ReadingSettings.Changed += OnReadingChanged;
        m_IsListening = true;
    }

    protected override void OnDestroy()
    {
        if (m_IsListening) ReadingSettings.Changed -= OnReadingChanged;
        m_IsListening = false;
        base.OnDestroy();
    }
}
