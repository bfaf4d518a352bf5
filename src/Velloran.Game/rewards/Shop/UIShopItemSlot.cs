using Velloran.Engine;

namespace Velloran;

/// <summary>One article of the shop's item tab: its icon, its name and its price.</summary>
public partial class UIShopItemSlot : SObject
{
    public const float kCELL_WIDTH = 320f;
    public const float kCELL_HEIGHT = 330f;

    public UISprite? m_SpriteOfIcon;
    public UILabel? m_LabelOfName;
    public UISprite? m_SpriteOfCurrency;
    public UILabel? m_LabelOfPrice;
    public GameObject? m_RootOfSoldOut;
    public GameObject? m_RootOfPrice;
    public ShopData? m_Data;

    private UIShop? m_Shop;

    public void UpdateUI(UIShop shop, ShopData data)
    {
        m_Shop = shop;
        m_Data = data;
        ShopSlotParts.UpdateIcon(m_SpriteOfIcon, data, 170);
        if (m_LabelOfName is not null) m_LabelOfName.text = ShopSlotParts.GetName(data);
        UpdatePrice();
        UpdateSoldOut();
        Show();
    }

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

    public override void DisposeObject()
    {
        m_Shop = null;
        m_Data = null;
        PoolManager.Instance.Push(this);
    }
}
