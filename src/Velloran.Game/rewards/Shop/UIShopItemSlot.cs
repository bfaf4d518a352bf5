using Velloran.Engine;

namespace Velloran;

/// <summary>One article of the shop's item tab: its icon, its name and its price.</summary>
public partial class UIShopItemSlot : UIShopSlot
{
    public const float kCELL_WIDTH = 320f;
    public const float kCELL_HEIGHT = 330f;

    public UISprite? m_SpriteOfIcon;
    public UILabel? m_LabelOfName;

    protected override void UpdateArticle(ShopData data)
    {
        ShopSlotParts.UpdateIcon(m_SpriteOfIcon, data, 170);
        if (m_LabelOfName is not null) m_LabelOfName.text = ShopSlotParts.GetName(data);
    }
}
