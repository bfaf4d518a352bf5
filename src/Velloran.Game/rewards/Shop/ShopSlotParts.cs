using System.Globalization;
using Velloran.Engine;

namespace Velloran;

/// <summary>What the shop's slots and the package popup show alike: the article's icon, its price and its sold-out mark.</summary>
internal static class ShopSlotParts
{
    public static void UpdateIcon(UISprite? sprite, ShopData data, int size)
    {
        if (sprite is null) return;
        SpriteManager.Instance.UpdateShopIcon(sprite, data.INDEX, data.IS_LOCALIZATION);
        SpriteManager.Instance.UpdateMaxSize(sprite, size);
    }

    /// <summary>The price in its currency; on a grey button when the player holds too little (a warning colour on the red one did not read).</summary>
    public static void UpdatePrice(UISprite? currency, UILabel? price, ShopData data)
    {
        if (currency is not null)
        {
            SpriteManager.Instance.UpdateItem(currency, data.PAYMENT.ITEM_CODE, false, 0);
            currency.SetDimensions(44, 44);
        }
        if (price is null) return;
        price.text = data.PAYMENT.QTY.ToString(CultureInfo.InvariantCulture);
        bool canPay = DataManager.Instance.GetItemQty(data.PAYMENT.ITEM_CODE) >= data.PAYMENT.QTY;
        price.color = UIPalette.kTEXT;
        if (price.transform.parent?.Find("Background")?.gameObject.GetComponent<UISprite>() is { } button)
            UIBuild.SetCommon(button, canPay ? "bt_red" : "bt_gray", UISkin.kBUTTON, canPay ? UIPalette.kAMBER_DEEP : UIPalette.kSLATE);
    }

    /// <summary>The name of a one-item article is the item's; an article of several items is described by its text.</summary>
    public static string GetName(ShopData data)
    {
        var text = TextManager.Instance;
        if (data.REWARD.Count == 1)
        {
            var reward = data.REWARD[0];
            var name = text.GetBundleText(reward.ITEM_CODE);
            if (name.Length > 0) return reward.QTY > 1 ? name + " x" + reward.QTY.ToString(CultureInfo.InvariantCulture) : name;
        }
        return text.GetBundleText(data.ITEM_DESC);
    }
}
