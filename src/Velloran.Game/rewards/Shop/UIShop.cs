using System.Globalization;
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The shop: packages and single items from the shop table, bought with gems or tickets
/// through the backend (which checks the price and delivers the goods, packages by mail),
/// the daily rewarded advert and the way to the offerwall. It opens over the lobby and over
/// a story, so it shows the player's currencies itself.
/// </summary>
public partial class UIShop : SLayer
{
    public enum kNOTIFY
    {
        ShowPackage = 0,
        ShowItem = 1,
        RefreshPrice = 2,
        UpdateSoldOut = 3,
        UpdatePosition = 4,
    }

    public const int kSTRING_SENT_TO_MAIL = 3312;
    public const int kSTRING_PURCHASED = 3315;
    public const int kSTRING_READY_IN_STORY = 11301;

    public UIScrollView? m_ScrollView;
    public Transform? m_TransOfList;
    public UISprite? m_SpriteOfPackageTab;
    public UISprite? m_SpriteOfItemTab;
    public UILabel? m_LabelOfPackageTab;
    public UILabel? m_LabelOfItemTab;
    public UILabel? m_LabelOfGem;
    public UILabel? m_LabelOfHint;
    public UILabel? m_LabelOfTicket;
    public UIRewardedAd? m_RewardedAd;
    public GameObject? m_RootOfOfferwall;
    public ShopData.kTAB m_Tab = ShopData.kTAB.None;

    private readonly List<UIShopPackageSlot> m_ListOfPackageSlot = new();
    private readonly List<UIShopItemSlot> m_ListOfItemSlot = new();

    /// <summary>The tab on view; <see cref="ShopData.kTAB.None"/> before the first is chosen.</summary>
    public ShopData.kTAB Tab => m_Tab;

    /// <summary>The articles on view, in display order.</summary>
    public IReadOnlyList<ShopData> Articles
        => m_Tab == ShopData.kTAB.Item
            ? m_ListOfItemSlot.Select(static s => s.m_Data!).ToList()
            : m_ListOfPackageSlot.Select(static s => s.m_Data!).ToList();

    public override void Initialization()
    {
        base.Initialization();
        var pools = PoolManager.Instance;
        if (!pools.HasKey<UIShopPackageSlot>()) pools.Create<UIShopPackageSlot>(Constants.kPREFAB_UI_SHOP_PACKAGE_SLOT, 3);
        if (!pools.HasKey<UIShopItemSlot>()) pools.Create<UIShopItemSlot>(Constants.kPREFAB_UI_SHOP_ITEM_SLOT, 8);
        bool hasOfferwall = OfferwallManager.Instance.IsAvailable;
        m_RootOfOfferwall?.SetActive(hasOfferwall);
        // Alone, the daily advert takes the middle of its row.
        if (!hasOfferwall && m_RewardedAd is not null)
            m_RewardedAd.CacheTransform.localPosition = m_RewardedAd.CacheTransform.localPosition with { X = 0f };
        SoundManager.Instance.PlayEffect(kSFX.SHOP);
        ShowTab(ShopData.kTAB.Package);
    }

    public override void Notify(Enum value)
    {
        switch (EnumExtension.Parse<kNOTIFY>(value))
        {
            case kNOTIFY.ShowPackage: ShowTab(ShopData.kTAB.Package); break;
            case kNOTIFY.ShowItem: ShowTab(ShopData.kTAB.Item); break;
            case kNOTIFY.RefreshPrice: RefreshPrice(); break;
            case kNOTIFY.UpdateSoldOut: UpdateSoldOut(); break;
            case kNOTIFY.UpdatePosition: UpdatePosition(); break;
        }
    }

    // ============================================================================ tabs and lists

    public void OnTouchPackageTab()
    {
        if (m_Tab == ShopData.kTAB.Package) return;
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        ShowTab(ShopData.kTAB.Package);
    }

    public void OnTouchItemTab()
    {
        if (m_Tab == ShopData.kTAB.Item) return;
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        ShowTab(ShopData.kTAB.Item);
    }

    public void ShowTab(ShopData.kTAB tab)
    {
        m_Tab = tab;
        ReleaseSlots();
        bool isPackage = tab != ShopData.kTAB.Item;
        UIBuild.SetCommon(m_SpriteOfPackageTab, isPackage ? "tab_on" : "tab_off", UISkin.kPANEL, isPackage ? UIPalette.kAMBER_DEEP : UIPalette.kVIOLET);
        UIBuild.SetCommon(m_SpriteOfItemTab, isPackage ? "tab_off" : "tab_on", UISkin.kPANEL, isPackage ? UIPalette.kVIOLET : UIPalette.kAMBER_DEEP);
        UIBuild.TabCaption(m_LabelOfPackageTab, m_SpriteOfPackageTab, isPackage);
        UIBuild.TabCaption(m_LabelOfItemTab, m_SpriteOfItemTab, !isPackage);

        var pools = PoolManager.Instance;
        int row = 0;
        foreach (var data in TableManager.Instance.GetShopDatas(tab))
        {
            // Only articles on sale for an in-game item are offered here.
            if (!data.ACTIVE || data.PAYMENT.ITEM_CODE == 0 || data.PAYMENT.QTY <= 0) continue;
            if (isPackage)
            {
                var slot = pools.Pop<UIShopPackageSlot>(m_TransOfList);
                if (slot is null) break;
                slot.CacheTransform.localPosition = new Vector3(0f, -row * UIShopPackageSlot.kCELL_HEIGHT, 0f);
                slot.UpdateUI(this, data);
                m_ListOfPackageSlot.Add(slot);
            }
            else
            {
                var slot = pools.Pop<UIShopItemSlot>(m_TransOfList);
                if (slot is null) break;
                slot.CacheTransform.localPosition = new Vector3(
                    (row % 2 == 0 ? -1 : 1) * UIShopItemSlot.kCELL_WIDTH / 2f, -(row / 2) * UIShopItemSlot.kCELL_HEIGHT, 0f);
                slot.UpdateUI(this, data);
                m_ListOfItemSlot.Add(slot);
            }
            row++;
        }
        RefreshPrice();
        UpdatePosition();
    }

    private void ReleaseSlots()
    {
        foreach (var slot in m_ListOfPackageSlot) if (!slot.IsDestroyed) slot.DisposeObject();
        foreach (var slot in m_ListOfItemSlot) if (!slot.IsDestroyed) slot.DisposeObject();
        m_ListOfPackageSlot.Clear();
        m_ListOfItemSlot.Clear();
    }

    /// <summary>Currencies held, and each price marked when the player cannot pay it.</summary>
    public void RefreshPrice()
    {
        var data = DataManager.Instance;
        SetQty(m_LabelOfGem, data.GetItemQty(Constants.kITEM_GEM));
        SetQty(m_LabelOfHint, data.GetItemQty(Constants.kITEM_HINT));
        SetQty(m_LabelOfTicket, data.GetItemQty(Constants.kITEM_TICKET));
        foreach (var slot in m_ListOfPackageSlot) slot.UpdatePrice();
        foreach (var slot in m_ListOfItemSlot) slot.UpdatePrice();
        m_RewardedAd?.UpdateRewardedAd();
    }

    private static void SetQty(UILabel? label, int qty)
    {
        if (label is not null) label.text = qty.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateSoldOut()
    {
        foreach (var slot in m_ListOfPackageSlot) slot.UpdateSoldOut();
        foreach (var slot in m_ListOfItemSlot) slot.UpdateSoldOut();
    }

    /// <summary>Back to the top of the list.</summary>
    public void UpdatePosition()
    {
        if (m_ScrollView is null) return;
        m_ScrollView.ResetPosition();
        m_ScrollView.RestrictWithinBounds(true);
    }

    // ============================================================================ buying

    /// <summary>
    /// An article that can no longer be bought: the advert removal or a costume once owned
    /// (the backend refuses a second one).
    /// </summary>
    public static bool IsSoldOut(ShopData data)
    {
        var dm = DataManager.Instance;
        if (data.INDEX == Constants.kSHOP_INDEX_AD_REMOVE || data.TYPE == ShopData.kTYPE.Clothes)
            return data.REWARD.Count > 0 && data.REWARD.TrueForAll(r => dm.GetItemQty(r.ITEM_CODE) > 0);
        return false;
    }

    /// <summary>Opens the article's detail popup, where it is bought.</summary>
    public void OnTouchArticle(ShopData data)
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        if (IsSoldOut(data)) return;
        GameManager.Instance.Push<UIPackagePopup>(popup => popup.UpdateUI(data), Constants.kPREFAB_UI_POPUP_PACKAGE);
    }

    /// <summary>
    /// Buys an article: a short purse sends the player to the packages with a toast; otherwise
    /// the backend takes the price and the shop refreshes from its answer.
    /// </summary>
    public static void Purchase(ShopData data, Action? callback)
    {
        if (IsSoldOut(data)) return;
        if (!DataManager.Instance.HasItemQty(data.PAYMENT.ITEM_CODE, data.PAYMENT.QTY, true)) return;
        SpendConfirm.Run(data.PAYMENT.ITEM_CODE, data.PAYMENT.QTY, () => Buy(data, callback));
    }

    private static void Buy(ShopData data, Action? callback)
    {
        SoundManager.Instance.PlayEffect(kSFX.PURCHASE);
        NetworkManager.Instance.ReqPurchase(data.INDEX, () =>
        {
            bool byMail = data.TYPE is not (ShopData.kTYPE.Clothes or ShopData.kTYPE.Object);
            // The mailbox cannot be reached from a story: what was bought there is taken out of
            // its mail at once, so the choice that sent the player here can use it.
            if (byMail && IsInStory() && NewestMailOf(data.INDEX) is { } mail)
            {
                NetworkManager.Instance.ReqObtainMail(mail.MAIL_ID, _ =>
                {
                    ShowToast(kSTRING_READY_IN_STORY);
                    GameManager.Instance.Notify<UIShop>(kNOTIFY.RefreshPrice);
                    callback?.Invoke();
                });
                return;
            }
            ShowToast(byMail ? kSTRING_SENT_TO_MAIL : kSTRING_PURCHASED);
            var layers = GameManager.Instance;
            layers.Notify<UIShop>(kNOTIFY.RefreshPrice);
            layers.Notify<UIShop>(kNOTIFY.UpdateSoldOut);
            layers.Notify<UITopBar>(UITopBar.kNOTIFY.UpdateAssets);
            callback?.Invoke();
        });
    }

    /// <summary>The story's screen is up under the shop (its option bar stands for the whole story).</summary>
    private static bool IsInStory() => GameManager.Instance.HasKey<UIStoryOption>();

    /// <summary>The unopened mail the purchase of that article just brought, if the mailbox holds one.</summary>
    private static MailData? NewestMailOf(int shopIndex)
    {
        var key = shopIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return DataManager.Instance.m_UserData?.MAIL
            .Where(m => m.SHOP_INDEX == key && m.OBTAIN_DT == 0 && m.REWARD.Count > 0)
            .MaxBy(static m => m.MAIL_ID);
    }

    private static void ShowToast(int text)
    {
        if (PoolManager.HasInstance && PoolManager.Instance.HasKey<UIToast>())
            PoolManager.Instance.Pop<UIToast>()?.Show(text, null, 0f, false);
    }

    /// <summary>The chance table of every random box the shop sells.</summary>
    public static void ShowChances()
    {
        if (!GameManager.Instance.HasKey<UIViewChancePopup>())
            GameManager.Instance.Push<UIViewChancePopup>(Constants.kPREFAB_UI_POPUP_VIEW_CHANCE_POPUP);
    }

    public void OnTouchOfferwall()
    {
        SoundManager.Instance.PlayEffect(kSFX.PURCHASE);
        UILobby.OpenOfferwall();
    }

    public void OnTouchClose()
    {
        SoundManager.Instance.PlayEffect(kSFX.CANCEL);
        GameManager.Instance.Pop(this);
    }

    public override void OnEscapeEvent() => GameManager.Instance.Pop(this);

    public override void DisposeObject()
    {
        ReleaseSlots();
        // The lobby under the shop shows what was bought or earned here.
        var layers = GameManager.Instance;
        layers.Notify<UITopBar>(UITopBar.kNOTIFY.UpdateAssets);
        layers.Notify<UILobby>(UILobby.kNOTIFY.UpdateRemainAdTime);
        base.DisposeObject();
    }
}
