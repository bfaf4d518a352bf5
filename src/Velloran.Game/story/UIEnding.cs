namespace Velloran;

/// <summary>The end of the story line: one slot per ending, open or locked by its conditions.</summary>
public partial class UIEnding : SLayer
{
    public UIEndingSlot[] m_EndingSlots = Array.Empty<UIEndingSlot>();

    public override void Initialization()
    {
        base.Initialization();
        UpdateUI();
    }

    public void UpdateUI()
    {
        foreach (var slot in m_EndingSlots) slot.UpdateUI();
    }

    public UIEndingSlot? GetSlot(UIEndingSlot.kTYPE type) => Array.Find(m_EndingSlots, s => s.m_Type == type);

    public override void OnEscapeEvent()
    {
        SoundManager.Instance.PlayEffect(kSFX.CANCEL);
        GameManager.Instance.Pop<UIEnding>();
    }

    public override void DisposeObject()
    {
        foreach (var slot in m_EndingSlots) slot.DisposeObject();
        base.DisposeObject();
    }
}
