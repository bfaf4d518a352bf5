using Velloran.Engine;

namespace Velloran;

/// <summary>What the shop's item and package slots share: the article, its price, sold-out state and touch.</summary>
public abstract class UIShopSlot : SObject
{
    public UISprite? m_SpriteOfCurrency;
    public UILabel? m_LabelOfPrice;
    public GameObject? m_RootOfSoldOut;
    public GameObject? m_RootOfPrice;
    /// <summary>The way to the chances of the random boxes the article holds; shown only on such articles.</summary>
    public GameObject? m_RootOfChance;
    public ShopData? m_Data;

    private UIShop? m_Shop;

    /// <summary>Takes the article, lets the slot fill its own parts, then prices it and shows it.</summary>
    public void UpdateUI(UIShop shop, ShopData data)
    {
        m_Shop = shop;
        m_Data = data;
        UpdateArticle(data);
        m_RootOfChance?.SetActive(data.REWARD.Exists(static r => TableManager.Instance.IsRandomItem(r.ITEM_CODE)));
        UpdatePrice();
        UpdateSoldOut();
        Show();
    }

    protected abstract void UpdateArticle(ShopData data);

    public void UpdatePrice()
    {
        if (m_Data is not null) ShopSlotParts.UpdatePrice(m_SpriteOfCurrency, m_LabelOfPrice, m_Data);
    }

    public void UpdateSoldOut()
    {
        if (m_Data is null) return;
        bool soldOut = UIShop.IsSoldOut(m_Data);
        m_RootOfSoldOut?.SetActive(soldOut);
        m_RootOfPrice?.SetActive(!soldOut);
    }

    public void OnTouch()
    {
        if (m_Data is not null) m_Shop?.OnTouchArticle(m_Data);
    }

    public void OnTouchChance()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        UIShop.ShowChances();
    }

    public override void DisposeObject()
    {
        m_Shop = null;
        m_Data = null;
        // Each slot class has its own pool.
        PoolManager.Instance.Push(GetType(), this);
    }
}
