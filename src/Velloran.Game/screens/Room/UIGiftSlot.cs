/*
 * Shows one held gift for one resident and carries a touch through to its result. OnTouch checks
 * the amount and the gift's state, then sends the request; OnGiftSent runs on the answer,
 * refreshes the room and pushes the favour effect. When that effect ends, either the gift's
 * episode begins or the visit shows a gift line. Slots are pooled, so the callbacks work from
 * values captured at the touch.
 */
using System.Globalization;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// One gift the player holds, as offered to one resident: its icon and amount, greyed when it
/// is meant for someone else. Giving it raises favour, and a first gift of its kind may open
/// a short episode once the gauge has filled.
/// </summary>
public partial class UIGiftSlot : SObject
{
    public const int kSTRING_DUPLICATE_GIFT = 7030;
    public const int kSTRING_INVALID_TARGET_GIFT = 7031;

    public UISprite? m_SpriteOfIcon;
    public UILabel? m_LabelOfQty;
    public GameObject? m_RootOfDisable;
    public int m_SlotSize = 120;
    public ItemQtyData? m_Data;
    public int m_CharacterIndex;

    public void UpdateUI(ItemQtyData data, int characterIndex)
    {
        m_Data = data;
        m_CharacterIndex = characterIndex;
        RoomArt.UpdateItemIcon(m_SpriteOfIcon, data.ITEM_CODE, m_SlotSize);
        UpdateQty();
        var state = DataManager.Instance.IsUsableGiftItem(data.ITEM_CODE, characterIndex);
        // Duplicate is left out on purpose of the greyed states: such a gift looks normal, and
        // OnTouch answers it with a toast instead.
        m_RootOfDisable?.SetActive(state is DataManager.kGIFT_STATE.InvalidItem or DataManager.kGIFT_STATE.InvalidTarget);
        // Gifts for anyone sort before personal ones when the grid orders by name.
        bool anyone = TableManager.Instance.GetItemData(data.ITEM_CODE)?.CHAR_CODE == (int)kCHARACTER.Player;
        // The grid sorts by this name, so "C_1200" comes before "P_1100" although its code is
        // higher.
        CacheGameObject.name = (anyone ? "C_" : "P_") + data.ITEM_CODE.ToString(CultureInfo.InvariantCulture);
        Show();
    }

    private void UpdateQty()
    {
        if (m_LabelOfQty is not null && m_Data is not null)
            m_LabelOfQty.text = "x" + m_Data.QTY.ToString(CultureInfo.InvariantCulture);
    }

    public bool IsDisabled => m_RootOfDisable is not null && m_RootOfDisable.activeSelf;

    public void OnTouch()
    {
        var data = m_Data;
        if (data is null) return;
        var sound = SoundManager.Instance;
        // The amount is read again at the touch, because the held data can have dropped to zero
        // since the slot was drawn.
        if (data.QTY <= 0)
        {
            sound.PlayEffect(kSFX.LOCK);
            return;
        }
        // States not listed here fall through to the request; InvalidItem is the one refusal
        // without a toast.
        switch (DataManager.Instance.IsUsableGiftItem(data.ITEM_CODE, m_CharacterIndex))
        {
            case DataManager.kGIFT_STATE.InvalidItem:
                return;
            case DataManager.kGIFT_STATE.Duplicate:
                RewardLinks.ShowToast(kSTRING_DUPLICATE_GIFT);
                return;
            case DataManager.kGIFT_STATE.InvalidTarget:
                RewardLinks.ShowToast(kSTRING_INVALID_TARGET_GIFT);
                return;
        }
        sound.PlayEffect(kSFX.CONFIRM);
        // Copied before the request because the slot may be disposed or refilled for another gift
        // before the answer arrives.
        int character = m_CharacterIndex;
        int itemCode = data.ITEM_CODE;
        RoomRequests.SendGift(itemCode, character, favorBefore => OnGiftSent(data, itemCode, character, favorBefore));
    }

    private void OnGiftSent(ItemQtyData data, int itemCode, int character, int favorBefore)
    {
        var layers = GameManager.Instance;
        layers.Notify<UIRoom>(UIRoom.kNOTIFY.UpdateFavor);
        // An item missing from the table counts as a favour gain of 0.
        int favor = TableManager.Instance.GetItemData(itemCode)?.FAVOR ?? 0;
        layers.Push<UIFavorEffect>(Constants.kPREFAB_UI_COMMON_FAVOR_EFFECT, () => OnFavorEffectEnd(itemCode));
        if (layers.GetObject<UIFavorEffect>() is { } effect)
        {
            // UpdateUI runs first, then GaugeFromBefore overwrites the gauge range so that it
            // starts from the favour held before the gift.
            effect.UpdateUI(character, favor);
            RoomArt.GaugeFromBefore(effect, character, favorBefore);
        }
        // The slot is still this gift's when the answer left some: only its amount changes.
        if (data.QTY > 0 && ReferenceEquals(m_Data, data)) UpdateQty();
        else layers.Notify<UIRoomInfo>(UIRoomInfo.kNOTIFY.Refresh);
    }

    private static void OnFavorEffectEnd(int itemCode)
    {
        var layers = GameManager.Instance;
        var story = StoryManager.Instance;
        // True means an episode was entered, so the lobby and the visit are hidden; otherwise the
        // visit stays and the resident says a gift line.
        if (story.EnterGiftStory(story.GetGiftDirectionData(itemCode)))
        {
            layers.Hide<UILobby>();
            layers.Hide<UIRoomInfo>();
            return;
        }
        layers.Notify<UIRoomInfo>(UIRoomInfo.kNOTIFY.SendGift);
    }

    public override void DisposeObject()
    {
        // Cleared before going back to the pool, so a late touch returns early and a late answer
        // fails the ReferenceEquals check.
        m_Data = null;
        PoolManager.Instance.Push(this);
    }
}
