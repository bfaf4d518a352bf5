/*
 * Checks how the shop and the currency bar present prices, tabs, articles and quantities, using
 * the sample tables and no server. A test signs in with chosen items, opens the shop by pushing it
 * and sending a tab message, then inspects the slots. Server answers are imitated by passing JSON
 * to ApplyUpdate; the shop tests then send the matching notification themselves, while the
 * currency bar is expected to follow the merge on its own.
 */
using Velloran.Game.Tests.Lobby;

namespace Velloran.Game.Tests.Shop;

/// <summary>The shop screen on the sample shop table, without a backend.</summary>
public sealed class ShopScreenTests : LobbyFixture
{
    /// <summary>
    /// Pushes a shop unconditionally, so it is meant for one call per test; later tab changes go
    /// through Notify or a tap.
    /// </summary>
    private UIShop OpenShop(UIShop.kNOTIFY tab)
    {
        Layers.Push<UIShop>(Constants.kPREFAB_UI_SHOP);
        Layers.Notify<UIShop>(tab);
        m_Host.Frame();
        return Layers.GetObject<UIShop>()!;
    }

    /// <summary>
    /// Index 202 comes last, after 317, so the expected order is that of the table's sort value and
    /// not of the index.
    /// </summary>
    [Theory]
    [InlineData(UIShop.kNOTIFY.ShowPackage, ShopData.kTAB.Package, new[] { 301, 302, 303 })]
    [InlineData(UIShop.kNOTIFY.ShowItem, ShopData.kTAB.Item, new[] { 311, 312, 313, 314, 315, 316, 317, 202 })]
    public void Each_tab_lists_its_articles_of_the_shop_table_in_sort_order(UIShop.kNOTIFY message, ShopData.kTAB tab, int[] indices)
    {
        SignIn(scene: 2);
        var shop = OpenShop(message);

        Assert.Equal(tab, shop.Tab);
        Assert.Equal(indices, shop.Articles.Select(static a => a.INDEX));
    }

    [Fact]
    public void The_shops_header_keeps_every_purse_and_its_count_on_screen()
    {
        // Five digits make the gem label wide, which is what could push it past the edge.
        SignIn(scene: 2, extra: """{"ITEM": {"200": {"ITEM_CODE": 200, "QTY": 99999}}}""");
        var shop = OpenShop(UIShop.kNOTIFY.ShowPackage);
        var header = FindObject(shop.gameObject, "Header")!;
        foreach (var widget in header.GetComponentsInChildren<Velloran.Engine.UIWidget>())
        {
            var corners = widget.worldCorners;
            // The bounds describe a screen 720 units wide with its centre at 0; every corner of
            // each widget must lie inside, and the message names the widget that does not.
            Assert.True(corners.All(c => c.X >= -360f && c.X <= 360f), $"{widget.name} of {widget.transform.parent?.gameObject.name} reaches past the screen's edge");
        }
        Assert.Equal("99999", shop.m_LabelOfGem!.text);
    }

    [Fact]
    public void The_tabs_switch_by_touch_and_by_message()
    {
        SignIn(scene: 2);
        var shop = OpenShop(UIShop.kNOTIFY.ShowPackage);
        // The first switch goes through a touch on the tab, the second through a message; both
        // must end in the same Tab state.
        Tap(FindObject(shop.gameObject, "TabItem"));
        Assert.Equal(ShopData.kTAB.Item, shop.Tab);
        shop.Notify(UIShop.kNOTIFY.ShowPackage);
        Assert.Equal(ShopData.kTAB.Package, shop.Tab);
        // The item slots went back to their pool with the switch.
        Assert.DoesNotContain(shop.gameObject.GetComponentsInChildren<UIShopItemSlot>(), static s => s.gameObject.activeSelf);
    }

    [Fact]
    public void Prices_show_what_the_player_cannot_pay_and_the_purse_follows_refreshes()
    {
        // Ten gems lie between the two prices: article 311 costs 5 and is payable, article 312
        // costs 20 and is not. Raising the purse to 25 later makes both payable.
        SignIn(scene: 2, gems: 10);
        var shop = OpenShop(UIShop.kNOTIFY.ShowItem);
        var slots = shop.gameObject.GetComponentsInChildren<UIShopItemSlot>();
        var hint = slots.Single(s => s.m_Data!.INDEX == 311);
        var pack = slots.Single(s => s.m_Data!.INDEX == 312);

        Assert.Equal("10", shop.m_LabelOfGem!.text);
        Assert.Equal("5", hint.m_LabelOfPrice!.text);
        // A price the purse covers is on the red button, one it does not on the grey one (the drawn stand-ins
        // before the content atlas: amber and slate); both in light figures.
        var payable = PriceButton(hint);
        Assert.NotEqual(payable, PriceButton(pack));
        Assert.Equal(UIPalette.kTEXT, pack.m_LabelOfPrice!.color);

        // The update sets the quantity to 25 rather than adding to the 10 already there.
        // RefreshPrice then makes the open shop redraw its purse and price buttons.
        DataManager.Instance.ApplyUpdate(System.Text.Json.Nodes.JsonNode.Parse("""{"ITEM": {"200": {"ITEM_CODE": 200, "QTY": 25}}}"""));
        shop.Notify(UIShop.kNOTIFY.RefreshPrice);
        Assert.Equal("25", shop.m_LabelOfGem.text);
        Assert.Equal(payable, PriceButton(pack));
    }

    /// <summary>
    /// Returns sprite name and colour together, because the payable state may show in either one;
    /// comparing the pair works for both looks.
    /// </summary>
    private static (string?, Velloran.Engine.Color) PriceButton(UIShopSlot slot)
    {
        var button = slot.m_RootOfPrice!.transform.Find("Background")!.gameObject.GetComponent<Velloran.Engine.UISprite>()!;
        return (button.spriteName, button.color);
    }

    [Fact]
    public void The_advert_removal_is_sold_out_once_owned()
    {
        SignIn(scene: 2, gems: 500);
        var shop = OpenShop(UIShop.kNOTIFY.ShowItem);
        var lamp = shop.gameObject.GetComponentsInChildren<UIShopItemSlot>().Single(s => s.m_Data!.INDEX == Constants.kSHOP_INDEX_AD_REMOVE);
        Assert.False(lamp.m_RootOfSoldOut!.activeSelf);

        // One piece of item 202 counts as owning the removal. UpdateSoldOut then swaps the price
        // for the sold-out mark on the slot that is already open.
        DataManager.Instance.ApplyUpdate(System.Text.Json.Nodes.JsonNode.Parse("""{"ITEM": {"202": {"ITEM_CODE": 202, "QTY": 1}}}"""));
        shop.Notify(UIShop.kNOTIFY.UpdateSoldOut);

        Assert.True(lamp.m_RootOfSoldOut.activeSelf);
        Assert.False(lamp.m_RootOfPrice!.activeSelf);
        // A sold-out slot must ignore the touch, so no purchase popup may appear.
        lamp.OnTouch();
        Assert.False(Layers.HasKey<UIPackagePopup>());
    }

    [Fact]
    public void An_article_opens_its_details_with_every_item_it_holds()
    {
        SignIn(scene: 2, gems: 100);
        var shop = OpenShop(UIShop.kNOTIFY.ShowPackage);
        var slot = shop.gameObject.GetComponentsInChildren<UIShopPackageSlot>().Single(s => s.m_Data!.INDEX == 301);
        Tap(slot.gameObject);
        var popup = Layers.GetObject<UIPackagePopup>();

        Assert.NotNull(popup);
        Assert.Equal("Five hints, three tickets and a Lantern Box: everything a new lamplighter needs.", popup!.m_LabelOfDesc!.text);
        // The popup has a fixed row of reward labels. This package holds three things, so the
        // third label is on and the fourth is off; only the first two texts are compared.
        Assert.Equal(new[] { "Hint x5", "Ticket x3" }, popup.m_LabelOfRewards.Take(2).Select(static l => l!.text));
        Assert.True(popup.m_LabelOfRewards[2]!.gameObject.activeSelf);
        Assert.False(popup.m_LabelOfRewards[3]!.gameObject.activeSelf);
        Assert.Equal("60", popup.m_LabelOfPrice!.text);
        // Back removes just the topmost layer, leaving the shop beneath it open.
        m_Host.Back();
        Assert.False(Layers.HasKey<UIPackagePopup>());
        Assert.True(Layers.HasKey<UIShop>());
    }

    [Fact]
    public void The_currency_bar_opens_the_shop_on_the_tab_of_its_currency()
    {
        SignIn(scene: 2);
        PushLobby();
        var bar = Layers.GetObject<UITopBar>()!;

        Tap(FindObject(bar.gameObject, "BtnGem"));
        Assert.Equal(ShopData.kTAB.Item, Layers.GetObject<UIShop>()!.Tab);
        // The shop is closed in between, so the ticket tap has to open a new one and choose its
        // tab afresh, instead of passing on what the gem tap left behind.
        m_Host.Back();
        Assert.False(Layers.HasKey<UIShop>());

        Tap(FindObject(bar.gameObject, "BtnTicket"));
        Assert.Equal(ShopData.kTAB.Package, Layers.GetObject<UIShop>()!.Tab);
    }

    [Fact]
    public void The_currency_bar_rises_the_difference_when_a_quantity_changes()
    {
        SignIn(scene: 2, gems: 12);
        PushLobby();
        var bar = Layers.GetObject<UITopBar>()!;
        Assert.Equal("12", bar.m_LabelOfGem!.text);

        // The merge of an update notifies the bar itself.
        DataManager.Instance.ApplyUpdate(System.Text.Json.Nodes.JsonNode.Parse("""{"ITEM": {"200": {"ITEM_CODE": 200, "QTY": 17}}}"""));

        Assert.Equal("17", bar.m_LabelOfGem.text);
        // Inactive direction objects are filtered out, and Single also fails if one change raises
        // two of them. The text is the difference, 17 - 12 = 5, and not the new quantity.
        var direction = Velloran.Engine.World.FindObjectsOfType<UIAssetDirection>().Single(d => d.gameObject.activeSelf);
        Assert.Equal("+5", direction.m_LabelOfQty!.text);
    }
}
