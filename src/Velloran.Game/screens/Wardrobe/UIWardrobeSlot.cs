/*
 * Shows one costume and turns touches on it into wardrobe requests. UpdateUI stores the item and
 * sets the widgets from its held and worn state; the touch handlers and the sell control then work
 * from that stored item. Touching a held costume asks to equip it, while any other opens the
 * purchase popup. The slot does not redraw itself after a request: WardrobeRequests notifies
 * UIWardrobe once the answer arrives.
 */
using System.Globalization;
using Velloran.Engine;

namespace Velloran;

/// <summary>One costume of the wardrobe: its picture and name, its price until it is held, and the owned or worn mark.</summary>
public partial class UIWardrobeSlot : SObject
{
    public const int kSTRING_SELL_CONFIRM = 11005;

    public UISprite? m_SpriteOfIcon;
    public GameObject? m_RootOfPay;
    public UILabel? m_LabelOfPrice;
    public GameObject? m_RootOfEquip;
    public UILabel? m_LabelOfName;
    public GameObject? m_RootOfPossession;
    public GameObject? m_RootOfSell;
    public ItemData? m_Data;

    private bool m_IsSellShown;

    public int GetItemCode() => m_Data?.ITEM_CODE ?? -1;

    /// <summary>
    /// The default costume counts as held whatever the inventory says, so it shows no price.
    /// </summary>
    public static bool IsHeld(int itemCode)
        => itemCode == Constants.kITEM_DEFAULT_COSTUME || DataManager.Instance.GetItemQty(itemCode) > 0;

    /// <summary>
    /// Without user data the default costume counts as worn.
    /// </summary>
    public static bool IsWorn(int itemCode) => (DataManager.Instance.m_UserData?.CLOTHES_INDEX ?? Constants.kITEM_DEFAULT_COSTUME) == itemCode;

    public void UpdateUI(ItemData data)
    {
        m_Data = data;
        int code = data.ITEM_CODE;
        if (m_LabelOfName is not null) m_LabelOfName.text = UIWardrobe.GetCostumeName(code);
        bool held = IsHeld(code);
        var article = TableManager.Instance.GetShopData(code);
        m_RootOfPay?.SetActive(!held);
        if (!held && m_LabelOfPrice is not null) m_LabelOfPrice.text = (article?.PAYMENT.QTY ?? 0).ToString(CultureInfo.InvariantCulture);
        bool worn = IsWorn(code);
        m_RootOfPossession?.SetActive(held && !worn);
        m_RootOfEquip?.SetActive(worn);
        RoomArt.UpdateCostumeIcon(m_SpriteOfIcon, code, UIWardrobeSlot.kICON_SIZE);
        UpdateSell();
        Show();
    }

    /// <summary>The sell control, on a held costume other than the traveller's coat, while the wardrobe page is in view.</summary>
    public void SetSellShown(bool isShown)
    {
        // Kept as a wish, so a later UpdateUI with another costume applies it again.
        m_IsSellShown = isShown;
        UpdateSell();
    }

    private void UpdateSell()
    {
        int code = GetItemCode();
        // An empty slot gives code -1 and fails the range test; a sell price of 0 hides the
        // control on every costume.
        m_RootOfSell?.SetActive(m_IsSellShown && code != Constants.kITEM_DEFAULT_COSTUME && code >= 0 && IsHeld(code) && UIWardrobe.SellPrice > 0);
    }

    public void OnTouch()
    {
        if (m_Data is not { } data) return;
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        if (IsHeld(data.ITEM_CODE))
            WardrobeRequests.Equip(data.ITEM_CODE, null);
        else
            GameManager.Instance.Push<UIWardrobePopup>(popup => popup.UpdateUI(data), Constants.kPREFAB_UI_WARDROBE_POPUP);
    }

    /// <summary>Asks first: a sold costume is gone, and buying it again costs its full price.</summary>
    public void OnTouchSell()
    {
        if (m_Data is not { } data || !IsHeld(data.ITEM_CODE) || data.ITEM_CODE == Constants.kITEM_DEFAULT_COSTUME) return;
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        string question = LobbySkin.Format(TextManager.Instance.GetBundleText(kSTRING_SELL_CONFIRM), UIWardrobe.GetCostumeName(data.ITEM_CODE), UIWardrobe.SellPrice);
        // The answer comes later, so the lambda holds the local item: clearing or refilling m_Data
        // meanwhile cannot change which costume is sold.
        PopupManager.Instance.ShowYesNoPopup(question, () => WardrobeRequests.Sell(data.ITEM_CODE, null), null);
    }

    /// <summary>
    /// Reads the object's real state, so it can be false after SetSellShown(true), as for the
    /// default costume.
    /// </summary>
    public bool IsSellShown => m_RootOfSell is not null && m_RootOfSell.activeSelf;

    public override void DisposeObject()
    {
        // Cleared before pooling; touches on an empty slot do nothing.
        m_Data = null;
        m_IsSellShown = false;
        PoolManager.Instance.Push(this);
    }
}
