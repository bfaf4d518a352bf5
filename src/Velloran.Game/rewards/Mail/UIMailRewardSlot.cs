using System.Globalization;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// One reward of a mail: the item's icon and amount, a mark when it has been taken, and in the
/// item-choice popup a selector that toggles on touch.
/// </summary>
public partial class UIMailRewardSlot : SObject
{
    public const int kMAX_CELL_SIZE = 50;
    public const int kSTRING_ALREADY_OBTAIN = 7007;
    public const int kSTRING_QTY = 7609;
    public const int kSTRING_FAVOR_QTY = 7610;

    public UISprite? m_SpriteOfIcon;
    public UILabel? m_LabelOfQTY;
    public GameObject? m_RootOfDisable;
    public GameObject? m_RootOfSelector;
    public GameObject? m_RootOfFavor;
    public ItemQtyData? m_Data;
    public bool m_IsSelectable;

    public void UpdateUI(ItemQtyData data, bool isDisable, bool isSelectable)
    {
        m_Data = data;
        m_IsSelectable = isSelectable;
        // A favour choice names a character, not an item: its face stands for it.
        bool isFavor = data is SelectRewardData { TYPE: SelectRewardData.kTYPE.Favor };
        if (isFavor) SpriteManager.Instance.UpdateFaceChip(m_SpriteOfIcon, data.ITEM_CODE);
        else SpriteManager.Instance.UpdateItem(m_SpriteOfIcon, data.ITEM_CODE, true, 0);
        SpriteManager.Instance.UpdateMaxSize(m_SpriteOfIcon, kMAX_CELL_SIZE);
        m_RootOfFavor?.SetActive(isFavor);
        if (m_LabelOfQTY is not null)
            m_LabelOfQTY.text = isFavor
                ? RewardLinks.Format(kSTRING_FAVOR_QTY, RewardLinks.Text(data.ITEM_CODE), data.QTY.ToString(CultureInfo.InvariantCulture))
                : RewardLinks.Format(kSTRING_QTY, data.QTY.ToString(CultureInfo.InvariantCulture));
        m_RootOfSelector?.SetActive(false);
        UpdateDisable(isDisable);
    }

    public void UpdateDisable(bool isDisable) => m_RootOfDisable?.SetActive(isDisable);

    public bool IsSelected() => m_RootOfSelector is { activeSelf: true };

    public ItemQtyData? GetData() => m_Data;

    /// <summary>Toggles the selector; a new pick needs the choice popup to take one more.</summary>
    public void OnTouch()
    {
        if (!m_IsSelectable || m_RootOfSelector is null) return;
        var sound = SoundManager.Instance;
        if (IsSelected())
        {
            sound.PlayEffect(kSFX.CONFIRM);
            m_RootOfSelector.SetActive(false);
            return;
        }
        if (GameManager.Instance.CheckResult<UIMailSelectPopup>(UIMailSelectPopup.kNOTIFY.CanMoreSelect))
        {
            sound.PlayEffect(kSFX.CONFIRM);
            m_RootOfSelector.SetActive(true);
            return;
        }
        sound.PlayEffect(kSFX.LOCK);
        RewardLinks.ShowToast(kSTRING_ALREADY_OBTAIN);
    }

    public override void DisposeObject()
    {
        m_Data = null;
        m_IsSelectable = false;
        m_RootOfSelector?.SetActive(false);
        PoolManager.Instance.Push(this);
    }
}
