using System.Globalization;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// One memory episode of a character: bought (replayed at no cost), on sale (its price shown,
/// bought by the story-start request) or locked (a toast says what opens it).
/// </summary>
public partial class UIDiaryMemoryButton : SObject
{
    public enum kSTATUS
    {
        None = 0,
        Purchased = 1,
        Sale = 2,
        Lock = 3,
    }

    public const int kSTRING_MEMORY = 2012;
    public const int kSTRING_MEMORY_MAIN = 2014;
    public const int kSTRING_BLOCK_FAVOR_MEMORY = 7034;
    public const int kSTRING_MEMORY_ENDING = 7035;
    public const int kSTRING_MEMORY_HIDDEN = 7036;
    public const int kSTRING_EPILOGUE_LOCK = 7038;

    public GameObject? m_RootOfPurchased;
    public GameObject? m_RootOfSale;
    public GameObject? m_RootOfLock;
    public UILabel? m_LabelPurhcasedButton;
    public UILabel? m_LabelSaleButton;
    public UILabel? m_LabelLockButton;
    public UILabel? m_LabelOfPrice;
    public UISprite? m_SpriteOfPrice;
    public DirectionData? m_Data;
    public kSTATUS m_Status;

    // The story-start request for this button is under way.
    private bool m_IsRequesting;

    public void UpdateUI(DirectionData data, int index)
    {
        m_Data = data;
        var dm = DataManager.Instance;
        m_Status = dm.HasPurchaseStory(data.INDEX) ? kSTATUS.Purchased
            : data.IsCondition() ? kSTATUS.Sale
            : kSTATUS.Lock;
        var text = TextManager.Instance.GetBundleText(kSTRING_MEMORY + index);
        m_RootOfPurchased?.SetActive(m_Status == kSTATUS.Purchased);
        m_RootOfSale?.SetActive(m_Status == kSTATUS.Sale);
        m_RootOfLock?.SetActive(m_Status == kSTATUS.Lock);
        var label = m_Status switch
        {
            kSTATUS.Purchased => m_LabelPurhcasedButton,
            kSTATUS.Sale => m_LabelSaleButton,
            _ => m_LabelLockButton,
        };
        if (label is not null) label.text = text;
        if (m_LabelOfPrice is not null) m_LabelOfPrice.text = data.PAY.NEED_QTY.ToString(CultureInfo.InvariantCulture);
        if (m_SpriteOfPrice is not null && data.PAY.NEED_INDEX != 0)
        {
            SpriteManager.Instance.UpdateItem(m_SpriteOfPrice, data.PAY.NEED_INDEX, false, 0);
            m_SpriteOfPrice.SetDimensions(40, 40);
        }
        Show();
    }

    public void OnTouch()
    {
        if (m_Data is not { } data || m_IsRequesting) return;
        switch (m_Status)
        {
            case kSTATUS.Purchased:
                SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
                Enter(data);
                break;
            case kSTATUS.Sale:
                // A short purse opens the shop with its toast.
                if (!DataManager.Instance.HasItemQty(data.PAY, true)) return;
                SoundManager.Instance.PlayEffect(kSFX.PURCHASE);
                Enter(data);
                break;
            case kSTATUS.Lock:
                SoundManager.Instance.PlayEffect(kSFX.LOCK);
                if (GetLockText(data) is { } lockText) UIDiary.Toast(TextManager.Instance.GetBundleText(lockText));
                break;
        }
    }

    /// <summary>What a locked memory's toast says, by the first condition that can open it; none when nothing can.</summary>
    public static int? GetLockText(DirectionData data)
    {
        var first = data.IF.Find(static i => i.NEED_TYPE is IfData.kTYPE.Favor or IfData.kTYPE.Story);
        if (first is null) return null;
        if (data.IF.Count(static i => i.NEED_TYPE == IfData.kTYPE.Story) >= 3) return kSTRING_EPILOGUE_LOCK;
        if (first.NEED_TYPE == IfData.kTYPE.Favor) return kSTRING_BLOCK_FAVOR_MEMORY;
        return StoryManager.Instance.GetDirectionData(first.NEED_INDEX)?.TYPE switch
        {
            DirectionData.kTYPE.Main => kSTRING_MEMORY_MAIN,
            DirectionData.kTYPE.Ending or DirectionData.kTYPE.Memory => kSTRING_MEMORY_ENDING,
            DirectionData.kTYPE.Hidden => kSTRING_MEMORY_HIDDEN,
            _ => 0,
        };
    }

    /// <summary>
    /// Starts the memory with the backend (which takes the price of one not bought yet), then
    /// plays it. Only an accepted start closes the screens around: a refused one leaves them
    /// as they were and takes nothing.
    /// </summary>
    private void Enter(DirectionData data)
    {
        m_IsRequesting = true;
        NetworkManager.Instance.ReqStartStory(data.INDEX, () =>
        {
            var layers = GameManager.Instance;
            if (layers.GetObject<UIMemoryPopup>() is { } popup)
            {
                // After an ending the round's screens are closed here instead of by the way back to the title.
                popup.SetDisposeCallback(AfterEndingMemory);
                layers.Pop<UIMemoryPopup>();
            }
            StoryManager.Instance.EnterStory(data.INDEX, UIDiary.LeaveForStory);
        }).OnSettled(_ => m_IsRequesting = false);
    }

    private static void AfterEndingMemory()
    {
        var layers = GameManager.Instance;
        layers.Pop<UIEndingIllust>();
        layers.Notify<UILobby>(UILobby.kNOTIFY.UpdateCostume);
        GameManager.Instance.Notify<UIWardrobe>(UIWardrobe.kNOTIFY.Refresh);
        layers.Notify<UIDiary>(UIDiary.kNOTIFY.Refresh);
        GameManager.Instance.Notify<UIRoom>(UIRoom.kNOTIFY.UpdateThumbnail);
        GameManager.Instance.Notify<UIRoom>(UIRoom.kNOTIFY.UpdateFavor);
    }

    public override void DisposeObject()
    {
        m_Data = null;
        m_Status = kSTATUS.None;
        m_IsRequesting = false;
        PoolManager.Instance.Push(this);
    }
}
