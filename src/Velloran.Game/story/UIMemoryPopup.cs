/*
 * Lists one character's memory episodes as buttons that live only as long as the popup shows them.
 * Show runs Initialization first, so the button pool exists, and UpdateUI swaps the current
 * buttons for those UIDiary supplies.
 */
using Velloran.Engine;

namespace Velloran;

/// <summary>The memory episodes of a character, offered right after that character's ending.</summary>
public partial class UIMemoryPopup : SLayer
{
    public UIGrid? m_Grid;
    public readonly List<UIDiaryMemoryButton> m_ListOfMemoryButton = new();
    public int m_CharacterIndex;

    public override void Initialization()
    {
        base.Initialization();
        var pools = PoolManager.Instance;
        // The pool is keyed by type and Show may run again, so it is created only when missing.
        if (!pools.HasKey<UIDiaryMemoryButton>()) pools.Create<UIDiaryMemoryButton>(Constants.kPREFAB_UI_DIARY_MEMORY_BUTTON, 2);
    }

    public void UpdateUI(int characterIndex)
    {
        m_CharacterIndex = characterIndex;
        // The previous character's buttons go first, or both sets would share the grid.
        GameManager.Instance.DisposeObjectList(m_ListOfMemoryButton);
        UIDiary.FillMemoryButtons(characterIndex, m_Grid is not null ? m_Grid.transform : CacheTransform, m_ListOfMemoryButton);
        m_Grid?.Reposition();
    }

    public override void Show()
    {
        Initialization();
        base.Show();
    }

    public void OnTouchClose()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        GameManager.Instance.Pop<UIMemoryPopup>();
    }

    /// <summary>
    /// Unlike OnTouchClose, escape pops the popup without the confirm sound.
    /// </summary>
    public override void OnEscapeEvent() => GameManager.Instance.Pop<UIMemoryPopup>();

    public override void DisposeObject()
    {
        GameManager.Instance.DisposeObjectList(m_ListOfMemoryButton);
        base.DisposeObject();
    }
}
