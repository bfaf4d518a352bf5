/*
 * Draws a character's tab and reports touches by passing its character index to the callback given
 * in UpdateUI. Touching does not change the tab's own state; that happens through IsActive, whose
 * setter redraws the picture.
 */
using Velloran.Engine;

namespace Velloran;

/// <summary>A character's tab at the top of the diary; its picture says whether it is the page on view.</summary>
public partial class UIDiaryTab : SObject
{
    public UISprite? m_SpriteOfBG;
    public int m_CharacterIndex;
    public bool m_IsActive;
    public Action<int>? m_Callback;

    public bool IsActive
    {
        get => m_IsActive;
        set
        {
            m_IsActive = value;
            SpriteManager.Instance.UpdateAtlas(m_SpriteOfBG, SpriteManager.kDIARY_ATLAS_NAME);
            SpriteManager.Instance.UpdateDiaryTab(m_SpriteOfBG, m_CharacterIndex, value);
        }
    }

    public void UpdateUI(int characterIndex, bool isActive, Action<int> callback)
    {
        m_CharacterIndex = characterIndex;
        m_Callback = callback;
        // Must follow the index assignment, because the setter picks the picture by
        // m_CharacterIndex.
        IsActive = isActive;
        Show();
    }

    public void OnTouch() => m_Callback?.Invoke(m_CharacterIndex);

    public override void DisposeObject()
    {
        // Cleared before pooling so a reused tab cannot call its former owner.
        m_Callback = null;
        m_IsActive = false;
        PoolManager.Instance.Push(this);
    }
}
