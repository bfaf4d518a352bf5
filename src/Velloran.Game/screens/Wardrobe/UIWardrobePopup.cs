/*
 * Fills the purchase popup for one costume and sends the purchase. UpdateUI has to run before the
 * buy button can do anything, because it looks up the shop entry that OnTouch reads from m_Data. A
 * price the player can't pay only plays a sound, while a payable one goes to WardrobeRequests with
 * the popup's closing method as callback.
 */
using System.Globalization;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The purchase of one costume: its name, description and price, and the small figure of the
/// resident whose taste it follows.
/// </summary>
public partial class UIWardrobePopup : SLayer
{
    // The figures of the residents a costume belongs to, in the Item atlas.
    public const string kSPRITE_FIGURE_CHAR_2 = "WARDROBE_FIGURE_2";
    public const string kSPRITE_FIGURE_CHAR_3 = "WARDROBE_FIGURE_3";
    public const string kSPRITE_FIGURE_CHAR_4 = "WARDROBE_FIGURE_4";
    public const string kSPRITE_FIGURE_CHAR_5 = "WARDROBE_FIGURE_5";

    public UILabel? m_LabelOfName;
    public UILabel? m_LabelOfDesc;
    public UILabel? m_LabelOfPrice;
    public UISprite? m_SpriteOfCharacter;
    public UISprite? m_SpriteOfCostume;
    /// <summary>
    /// Null when the shop has no entry for the costume; the price then reads 0 and OnTouch returns
    /// at once.
    /// </summary>
    public ShopData? m_Data;

    /// <summary>
    /// Codes outside 2 to 5 give null, and UpdateUI then hides the figure without a warning.
    /// </summary>
    public static string? GetFigureSprite(int charCode) => charCode switch
    {
        2 => kSPRITE_FIGURE_CHAR_2,
        3 => kSPRITE_FIGURE_CHAR_3,
        4 => kSPRITE_FIGURE_CHAR_4,
        5 => kSPRITE_FIGURE_CHAR_5,
        _ => null,
    };

    public void UpdateUI(ItemData item)
    {
        m_Data = TableManager.Instance.GetShopData(item.ITEM_CODE);
        var text = TextManager.Instance;
        if (m_LabelOfName is not null) m_LabelOfName.text = UIWardrobe.GetCostumeName(item.ITEM_CODE);
        if (m_LabelOfDesc is not null) m_LabelOfDesc.text = text.GetBundleText(item.ITEM_DESC);
        if (m_LabelOfPrice is not null) m_LabelOfPrice.text = (m_Data?.PAYMENT.QTY ?? 0).ToString(CultureInfo.InvariantCulture);
        RoomArt.UpdateCostumeIcon(m_SpriteOfCostume, item.ITEM_CODE, kCOSTUME_SIZE);
        if (m_SpriteOfCharacter is not null)
        {
            var figure = GetFigureSprite(item.CHAR_CODE);
            // The sprite is updated before isValid is read, so that the check judges the new
            // figure.
            if (figure is not null) SpriteManager.Instance.UpdateItem(m_SpriteOfCharacter, figure, true, 0);
            bool shown = figure is not null && m_SpriteOfCharacter.isValid;
            m_SpriteOfCharacter.gameObject.SetActive(shown);
            if (figure is not null && !shown) SDebug.LogWarningOnce("wardrobe-figure:" + figure, $"No figure {figure} in the Item atlas");
        }
    }

    public void OnTouch()
    {
        if (m_Data is not { } article) return;
        var data = DataManager.Instance;
        if (!data.HasItemQty(article.PAYMENT.ITEM_CODE, article.PAYMENT.QTY, true))
        {
            SoundManager.Instance.PlayEffect(kSFX.LOCK);
            return;
        }
        // Played before the request is handed over, so the sound does not confirm a completed
        // purchase.
        SoundManager.Instance.PlayEffect(kSFX.PURCHASE);
        WardrobeRequests.Buy(article, OnEscapeEvent);
    }

    /// <summary>
    /// Also the purchase callback, so closing by that path plays the cancel sound too.
    /// </summary>
    public override void OnEscapeEvent()
    {
        SoundManager.Instance.PlayEffect(kSFX.CANCEL);
        GameManager.Instance.Pop<UIWardrobePopup>();
    }
}
