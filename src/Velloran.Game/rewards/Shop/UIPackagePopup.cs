using System.Globalization;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The details of one article before it is bought: its picture, its description, every item
/// it holds, and the buy button with the price. Opened from the shop and from the lobby's
/// package icons.
/// </summary>
public partial class UIPackagePopup : SLayer
{
    public const int kMAX_REWARD = 4;

    public UILabel? m_LabelOfTitle;
    public UISprite? m_SpriteOfIcon;
    public UILabel? m_LabelOfDesc;
    public UISprite?[] m_SpriteOfRewards = new UISprite?[kMAX_REWARD];
    public UILabel?[] m_LabelOfRewards = new UILabel?[kMAX_REWARD];
    public UISprite? m_SpriteOfCurrency;
    public UILabel? m_LabelOfPrice;
    public ShopData? m_Data;

    public void UpdateUI(ShopData data)
    {
        m_Data = data;
        var text = TextManager.Instance;
        if (m_LabelOfTitle is not null) m_LabelOfTitle.text = ShopSlotParts.GetName(data);
        if (m_LabelOfDesc is not null) m_LabelOfDesc.text = text.GetBundleText(data.ITEM_DESC);
        ShopSlotParts.UpdateIcon(m_SpriteOfIcon, data, 220);
        for (int i = 0; i < kMAX_REWARD; i++)
        {
            bool has = i < data.REWARD.Count;
            if (m_SpriteOfRewards[i] is { } sprite)
            {
                sprite.gameObject.SetActive(has);
                if (has)
                {
                    SpriteManager.Instance.UpdateItem(sprite, data.REWARD[i].ITEM_CODE, false, 0);
                    sprite.SetDimensions(72, 72);
                }
            }
            if (m_LabelOfRewards[i] is { } label)
            {
                label.gameObject.SetActive(has);
                if (has)
                {
                    var reward = data.REWARD[i];
                    label.text = text.GetBundleText(reward.ITEM_CODE) + " x" + reward.QTY.ToString(CultureInfo.InvariantCulture);
                }
            }
        }
        ShopSlotParts.UpdatePrice(m_SpriteOfCurrency, m_LabelOfPrice, data);
    }

    public void OnTouchPurchase()
    {
        if (m_Data is null) return;
        var data = m_Data;
        // The popup stays while the backend answers, so a refused purchase leaves it as it was.
        UIShop.Purchase(data, () => GameManager.Instance.Pop<UIPackagePopup>());
        // A short purse has pushed the shop with its toast; this popup gives way to it.
        if (!DataManager.Instance.HasItemQty(data.PAYMENT.ITEM_CODE, data.PAYMENT.QTY, false)) GameManager.Instance.Pop(this);
    }

    public void OnTouchClose()
    {
        SoundManager.Instance.PlayEffect(kSFX.CANCEL);
        GameManager.Instance.Pop(this);
    }

    public override void OnEscapeEvent() => GameManager.Instance.Pop(this);
}
