namespace Velloran;

/// <summary>
/// The wardrobe's backend requests in one place: put on, buy, sell. Each continues only from
/// the answer, so a refused request leaves the page and the purse as they were.
/// </summary>
internal static class WardrobeRequests
{
    public static void Equip(int itemCode, Action? onWorn)
        => NetworkManager.Instance.ReqEquipCostume(itemCode, () =>
        {
            var layers = GameManager.Instance;
            layers.Notify<UIWardrobe>(UIWardrobe.kNOTIFY.Refresh);
            layers.Notify<UILobby>(UILobby.kNOTIFY.UpdateCostume);
            onWorn?.Invoke();
        });

    public static void Buy(ShopData article, Action? onBought)
    {
        EventManager.Instance.PurchaseAppEvent(article);
        NetworkManager.Instance.ReqPurchase(article.INDEX, () =>
        {
            var layers = GameManager.Instance;
            layers.Notify<UIWardrobe>(UIWardrobe.kNOTIFY.Refresh);
            layers.Notify<UITopBar>(UITopBar.kNOTIFY.UpdateAssets);
            onBought?.Invoke();
        });
    }

    /// <summary>Sells one costume back for gems; one that was worn leaves the player in the traveller's coat.</summary>
    public static void Sell(int itemCode, Action? onSold)
        => NetworkManager.Instance.ReqSellClothes(itemCode, () =>
        {
            var layers = GameManager.Instance;
            layers.Notify<UIWardrobe>(UIWardrobe.kNOTIFY.Refresh);
            layers.Notify<UILobby>(UILobby.kNOTIFY.UpdateCostume);
            layers.Notify<UITopBar>(UITopBar.kNOTIFY.UpdateAssets);
            onSold?.Invoke();
        });
}
