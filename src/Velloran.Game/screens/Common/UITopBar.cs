/*
 * Keeps three currency labels in step with DataManager and opens the shop or the settings on
 * touch. Initialization writes the numbers plainly; afterwards other layers call Notify, which
 * compares each label with the held quantity before rewriting it. The label's own text is the
 * record of the last number shown, so no separate copy is kept.
 */
using System.Globalization;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The currency bar over the lobby: tickets, hints and gems as the account holds them, each
/// a way into the shop, and the settings button. A quantity that changes while the bar is up
/// rises from its label as an asset direction showing the difference.
/// </summary>
public partial class UITopBar : SLayer
{
    public enum kNOTIFY
    {
        UpdateAssets = 0,
        UpdateHint = 1,
        UpdateTicket = 2,
        UpdateGem = 3,
    }

    public UILabel? m_LabelOfTicket;
    public UILabel? m_LabelOfHint;
    public UILabel? m_LabelOfGem;
    public UISprite? m_SpriteOfTicket;
    public UISprite? m_SpriteOfHint;
    public UISprite? m_SpriteOfGem;
    public GameObject? m_RootOfSetting;

    public override void Initialization()
    {
        base.Initialization();
        IsEscapeEvent = false;
        IsTopCheckable = false;
        // The bar keeps to the top edge of screens taller than the design.
        if (m_RootOfBar is not null)
            m_RootOfBar.transform.localPosition += new System.Numerics.Vector3(0f, GameManager.Instance.FixPixel.Y, 0f);
        var sprites = SpriteManager.Instance;
        sprites.UpdateItem(m_SpriteOfTicket, Constants.kITEM_TICKET, false, 0);
        sprites.UpdateItem(m_SpriteOfHint, Constants.kITEM_HINT, false, 0);
        sprites.UpdateItem(m_SpriteOfGem, Constants.kITEM_GEM, false, 0);
        m_RootOfSetting?.SetActive(true);
        // WriteQty and not UpdateQty: the template's "0" would otherwise count as the old quantity
        // and the whole balance would rise as a gain.
        WriteQty(m_LabelOfTicket, Constants.kITEM_TICKET);
        WriteQty(m_LabelOfHint, Constants.kITEM_HINT);
        WriteQty(m_LabelOfGem, Constants.kITEM_GEM);
    }

    public override void Notify(Enum value)
    {
        switch (EnumExtension.Parse<kNOTIFY>(value))
        {
            case kNOTIFY.UpdateAssets:
                UpdateQty(m_LabelOfTicket, Constants.kITEM_TICKET);
                UpdateQty(m_LabelOfHint, Constants.kITEM_HINT);
                UpdateQty(m_LabelOfGem, Constants.kITEM_GEM);
                break;
            case kNOTIFY.UpdateHint: UpdateQty(m_LabelOfHint, Constants.kITEM_HINT); break;
            case kNOTIFY.UpdateTicket: UpdateQty(m_LabelOfTicket, Constants.kITEM_TICKET); break;
            case kNOTIFY.UpdateGem: UpdateQty(m_LabelOfGem, Constants.kITEM_GEM); break;
        }
    }

    /// <summary>Writes the held quantity; a shown number that differs rises as the difference first.</summary>
    private static void UpdateQty(UILabel? label, int itemCode)
    {
        if (label is null) return;
        int qty = DataManager.Instance.GetItemQty(itemCode);
        // The comparison must come before WriteQty, which overwrites the old number. A label
        // reading 120 with 90 held gives 90 - 120 = -30; equal numbers or text that does not parse
        // show no effect.
        if (int.TryParse(label.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int shown) && shown != qty)
            ShowDirection(label.transform, itemCode, qty - shown);
        WriteQty(label, itemCode);
    }

    private static void WriteQty(UILabel? label, int itemCode)
    {
        if (label is null) return;
        label.text = DataManager.Instance.GetItemQty(itemCode).ToString(CultureInfo.InvariantCulture);
    }

    private static void ShowDirection(Transform at, int itemCode, int difference)
    {
        // The effect is optional: without its pool, or with none to pop, this returns and
        // UpdateQty still writes the number.
        if (!PoolManager.HasInstance || !PoolManager.Instance.HasKey<UIAssetDirection>()) return;
        var effect = PoolManager.Instance.Pop<UIAssetDirection>();
        if (effect is null) return;
        // World position, since the effect need not share a parent with the label.
        effect.CacheTransform.position = at.position;
        effect.UpdateUI(itemCode, difference);
    }

    public void OnTouchTicket() => OpenShop(UIShop.kNOTIFY.ShowPackage);

    public void OnTouchHint() => OpenShop(UIShop.kNOTIFY.ShowPackage);

    /// <summary>
    /// Gems open the item tab, while tickets and hints open the packages.
    /// </summary>
    public void OnTouchGem() => OpenShop(UIShop.kNOTIFY.ShowItem);

    public void OnTouchSetting()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        GameManager.Instance.Push<UISetting>(Constants.kPREFAB_UI_SETTING);
    }

    private static void OpenShop(UIShop.kNOTIFY tab)
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        var layers = GameManager.Instance;
        // Pushes the shop only if it is not already up, then selects the tab. The order matters: a
        // new shop's Initialization shows the packages, so the gem chip's ShowItem has to arrive
        // after it.
        if (!layers.HasKey<UIShop>()) layers.Push<UIShop>(Constants.kPREFAB_UI_SHOP);
        layers.Notify<UIShop>(tab);
    }
}
