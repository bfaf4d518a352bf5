/*
 * Fills a popup from one choice's payment data and buys the shop article that sells the needed
 * item. UpdateUI stores the data, draws the item and then calls UpdatePay, which looks up the
 * article and shows its price. OnTouchPurchase works only from that stored article, so UpdateUI
 * has to run first. A purchase that succeeds pops the popup, and so does the back key.
 */
using System.Globalization;
using Velloran.Engine;

namespace Velloran;

/// <summary>Buying the story object a choice needs: the object, its price from the shop, and the purchase.</summary>
public partial class UIStoryObjectPopup : SLayer
{
    /// <summary>
    /// Added to the item's index to get its description text: item 12 has its name at text 12 and
    /// its description at text 4012.
    /// </summary>
    public const int kSTRING_DESC_BASE = 4000;

    public UILabel? m_LabelOfDesc;
    public UISprite? m_SpriteOfObjectIcon;
    public UILabel? m_LabelOfObjectQty;
    public UILabel? m_LabelOfObjectName;
    public UISprite? m_SpriteOfPayIcon;
    public UILabel? m_LabelOfPrice;
    public VNSelectPayData? m_Data;
    /// <summary>
    /// Null until UpdatePay finds an article, and null again when a later lookup fails; the
    /// purchase button then does nothing.
    /// </summary>
    private ShopData? m_Article;
    private bool m_IsRequesting;

    public void UpdateUI(VNSelectPayData data)
    {
        m_Data = data;
        var sprites = SpriteManager.Instance;
        var text = TextManager.Instance;
        sprites.UpdateItem(m_SpriteOfObjectIcon, data.NEED_INDEX, true, 0);
        if (m_LabelOfObjectQty is not null) m_LabelOfObjectQty.text = "x" + data.NEED_QTY.ToString(CultureInfo.InvariantCulture);
        if (m_LabelOfObjectName is not null) m_LabelOfObjectName.text = text.GetBundleText(data.NEED_INDEX);
        if (m_LabelOfDesc is not null) m_LabelOfDesc.text = text.GetBundleText(kSTRING_DESC_BASE + data.NEED_INDEX);
        UpdatePay();
    }

    private void UpdatePay()
    {
        m_Article = m_Data is null ? null : TableManager.Instance.GetShopData(m_Data.NEED_INDEX);
        if (m_Article is null)
        {
            SDebug.LogError("UIStoryObjectPopup::UpdatePay - Not found shop data.");
            if (m_LabelOfPrice is not null) m_LabelOfPrice.text = "";
            if (m_SpriteOfPayIcon is not null) m_SpriteOfPayIcon.enabled = false;
            return;
        }
        // The icon and number show what is paid, not what is bought; the bought item was drawn in
        // UpdateUI.
        SpriteManager.Instance.UpdateItem(m_SpriteOfPayIcon, m_Article.PAYMENT.ITEM_CODE, true, 56);
        if (m_LabelOfPrice is not null) m_LabelOfPrice.text = m_Article.PAYMENT.QTY.ToString(CultureInfo.InvariantCulture);
    }

    public void OnTouchPurchase()
    {
        var article = m_Article;
        if (article is null || m_IsRequesting) return;
        // Without enough of the payment item only the lock sound plays: no event is sent, no
        // request starts and the popup stays open.
        if (!DataManager.Instance.HasItemQty(article.PAYMENT.ITEM_CODE, article.PAYMENT.QTY, true))
        {
            SoundManager.Instance.PlayEffect(kSFX.LOCK);
            return;
        }
        SoundManager.Instance.PlayEffect(kSFX.PURCHASE);
        StoryServices.SendEvent(article.LOG_NAME);
        // Raised before the request is made, so a second touch is ignored while it runs, and a
        // request that settled at once would still leave the flag lowered.
        m_IsRequesting = true;
        // Bought or not, once the request has ended the button may be touched again.
        NetworkManager.Instance.ReqPurchase(article.INDEX, () => GameManager.Instance.Pop<UIStoryObjectPopup>())
            .OnSettled(_ => m_IsRequesting = false);
    }

    public override void OnEscapeEvent()
    {
        SoundManager.Instance.PlayEffect(kSFX.CANCEL);
        GameManager.Instance.Pop<UIStoryObjectPopup>();
    }
}
