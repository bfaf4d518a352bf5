/*
 * Fills a pooled package row with its article's picture, description and first few rewards.
 * UpdateUI in the base class calls UpdateArticle, then sets the price and sold-out state itself.
 * The widgets written here are created by the slot's template.
 */
using System.Globalization;
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

/// <summary>One package of the shop's package tab: its picture, what it holds and its price.</summary>
public partial class UIShopPackageSlot : UIShopSlot
{
    /// <summary>
    /// Distance from one row to the next; the plate is 280 high, so 20 stay free.
    /// </summary>
    public const float kCELL_HEIGHT = 300f;
    public const int kMAX_REWARD = 3;

    public UISprite? m_SpriteOfIcon;
    public UILabel? m_LabelOfDesc;
    public UISprite?[] m_SpriteOfRewards = new UISprite?[kMAX_REWARD];
    public UILabel?[] m_LabelOfRewards = new UILabel?[kMAX_REWARD];

    protected override void UpdateArticle(ShopData data)
    {
        ShopSlotParts.UpdateIcon(m_SpriteOfIcon, data, 220);
        if (m_LabelOfDesc is not null) m_LabelOfDesc.text = TextManager.Instance.GetBundleText(data.ITEM_DESC);
        for (int i = 0; i < kMAX_REWARD; i++)
        {
            // Slots are reused, so unused positions must be switched off as well: with two
            // rewards, i = 2 gives false and the third icon and label disappear. Rewards past
            // kMAX_REWARD are not drawn.
            bool has = i < data.REWARD.Count;
            var sprite = m_SpriteOfRewards[i];
            var label = m_LabelOfRewards[i];
            if (sprite is not null)
            {
                sprite.gameObject.SetActive(has);
                if (has)
                {
                    SpriteManager.Instance.UpdateItem(sprite, data.REWARD[i].ITEM_CODE, false, 0);
                    sprite.SetDimensions(64, 64);
                }
            }
            if (label is not null)
            {
                label.gameObject.SetActive(has);
                if (has) label.text = "x" + data.REWARD[i].QTY.ToString(CultureInfo.InvariantCulture);
            }
        }
    }
}
