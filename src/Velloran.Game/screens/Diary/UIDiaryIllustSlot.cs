/*
 * Shows one gallery entry as a card and opens its cut scene on touch. UpdateUI must bind the data
 * first; a touch without it is ignored, and one on an entry not held only shows a toast.
 */
using Velloran.Engine;

namespace Velloran;

/// <summary>A cut scene of the story page: its card, open once the illustration item is held.</summary>
public partial class UIDiaryIllustSlot : SObject
{
    public const int kSTRING_NOT_HAVE_ILLUST = 2018;

    public UISprite? m_SpriteOfSlot;
    public GalleryData? m_Data;

    public bool IsOwned => m_Data is not null && DataManager.Instance.GetItemQty(m_Data.ITEM_CODE) >= 1;

    public void UpdateUI(GalleryData data)
    {
        m_Data = data;
        SpriteManager.Instance.UpdateDiaryIllustSlot(m_SpriteOfSlot, data.ITEM_CODE, IsOwned);
        Show();
    }

    public void OnTouchSlot()
    {
        // The local copy keeps the entry for the delayed push, even if DisposeObject clears m_Data
        // during the fade.
        if (m_Data is not { } data) return;
        if (!IsOwned)
        {
            UIDiary.Toast(UIDiary.Text(kSTRING_NOT_HAVE_ILLUST));
            return;
        }
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        UIDiary.FadeThen(() => GameManager.Instance.Push<UIDiaryCutScene>(scene => scene.UpdateUI(data), Constants.kPREFAB_UI_DIARY_CUT_SCENE));
    }

    public override void DisposeObject()
    {
        m_Data = null;
        PoolManager.Instance.Push(this);
    }
}
