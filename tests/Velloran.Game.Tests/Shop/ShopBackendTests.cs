/*
 * Plays the shop's money paths through the client's own screens and checks the outcome on the
 * client and, in most tests, in the backend's document too. Gems come from offerwall offers or the
 * daily advert, are spent through an item slot and its package popup, and the goods arrive by mail
 * or directly in hand. After an action that sends a request, a test calls WaitForRequests before
 * reading quantities, because the client's data changes only when the answer has been merged.
 */
using System.Text;

namespace Velloran.Game.Tests.Shop;

/// <summary>Buying, the daily advert and the offerwall against the real backend.</summary>
public sealed class ShopBackendTests : ShopFixture
{
    private const string kKEY = "lantern-house-local-ads-0123456789abcdefghijklmnopqrstuvwxyz_ABCDEFGHIJKLMNOPQRSTUVWXY";

    /// <summary>
    /// xUnit runs the constructor before InitializeAsync, so both settings are in place before the
    /// backend starts and the guest signs in.
    /// </summary>
    public ShopBackendTests()
    {
        m_Files.Add("AdSetting.json", Encoding.UTF8.GetBytes("{\"m_SdkKey\": \"" + kKEY + "\", \"m_AOSRewardedVideoPlacement\": \"r\", \"m_AOSInterstitialPlacement\": \"i\"}"));
        m_Files.Add("OfferwallSetting.json", Encoding.UTF8.GetBytes("{\"m_PlacementNameOfAndroid\": \"wall\"}"));
    }

    /// <summary>
    /// Pushes the shop only if none is open, then selects the tab by message and runs one frame, so
    /// it also works on a shop that is already up.
    /// </summary>
    private UIShop OpenShop(UIShop.kNOTIFY tab)
    {
        if (!Layers.HasKey<UIShop>()) Layers.Push<UIShop>(Constants.kPREFAB_UI_SHOP);
        Layers.Notify<UIShop>(tab);
        m_Host.Frame();
        return Layers.GetObject<UIShop>()!;
    }

    /// <summary>
    /// Inactive toasts are skipped, so an old one cannot be mistaken for the current message. Null
    /// means none is showing, and callers use ?. so that case fails the comparison instead of
    /// throwing.
    /// </summary>
    private static UIToast? ShownToast()
        => Velloran.Engine.World.FindObjectsOfType<UIToast>().FirstOrDefault(static t => t.gameObject.activeSelf);

    [Fact]
    public async Task A_player_with_too_few_gems_is_sent_to_the_shop()
    {
        Assert.Equal(0, Data.GetItemQty(Constants.kITEM_GEM));

        // A gem-priced choice asks for gems the player does not have.
        Assert.False(Data.HasItemQty(Constants.kITEM_GEM, 10, true));
        // Nothing here pushed the shop: the failed quantity check, called with true as its last
        // argument, opened it and raised the toast.
        var shop = Layers.GetObject<UIShop>();
        Assert.NotNull(shop);
        Assert.Equal(ShopData.kTAB.Package, shop!.Tab);
        Assert.Equal("Not enough gems.", ShownToast()?.Message);

        // Trying to buy in the shop itself sends nothing and keeps the player on the packages.
        shop.Notify(UIShop.kNOTIFY.ShowItem);
        var hint = shop.gameObject.GetComponentsInChildren<UIShopItemSlot>().Single(s => s.m_Data!.INDEX == 311);
        hint.OnTouch();
        var popup = Layers.GetObject<UIPackagePopup>()!;
        popup.OnTouchPurchase();
        // A few frames give a wrongly sent request time to raise the network blocker, which is
        // then asserted to be down. The server document confirms that neither gems nor hints
        // moved.
        m_Host.Frames(3);

        Assert.False(Layers.HasKey<UIPackagePopup>());
        Assert.Equal(ShopData.kTAB.Package, shop.Tab);
        Assert.False(Layers.IsActive<UINetworkProgress>());
        var doc = await ServerDocumentAsync();
        Assert.Equal(0, Qty(doc, Constants.kITEM_GEM));
        Assert.Equal(0, Qty(doc, Constants.kITEM_HINT));
    }

    [Fact]
    public async Task Gems_earned_on_the_offerwall_buy_an_item_that_arrives_by_mail()
    {
        EarnGemsFromOfferwall(offers: 2);
        int gems = Data.GetItemQty(Constants.kITEM_GEM);
        // The two offers together pay 25, enough for article 312 at 20 gems, which leaves 5.
        Assert.Equal(25, gems);

        var shop = OpenShop(UIShop.kNOTIFY.ShowItem);
        shop.gameObject.GetComponentsInChildren<UIShopItemSlot>().Single(s => s.m_Data!.INDEX == 312).OnTouch();
        Layers.GetObject<UIPackagePopup>()!.OnTouchPurchase();
        WaitForRequests();

        Assert.False(Layers.HasKey<UIPackagePopup>());
        Assert.Equal(gems - 20, Data.GetItemQty(Constants.kITEM_GEM));
        Assert.Equal((gems - 20).ToString(System.Globalization.CultureInfo.InvariantCulture), shop.m_LabelOfGem!.text);
        Assert.Equal("Sent to your mailbox.", ShownToast()?.Message);
        var doc = await ServerDocumentAsync();
        Assert.Equal(gems - 20, Qty(doc, Constants.kITEM_GEM));
        // The five hints are expected as the reward of a single mail, not as an item quantity;
        // taking them is a separate step that this path does not perform.
        var mail = Assert.Single(Data.m_UserData!.MAIL);
        Assert.Equal(new[] { (Constants.kITEM_HINT, 5) }, mail.REWARD.Select(static r => (r.ITEM_CODE, r.QTY)));
    }

    [Fact]
    public async Task An_item_bought_in_the_shop_opened_from_a_story_is_taken_out_of_its_mail_at_once()
    {
        EarnGemsFromOfferwall(offers: 2);
        int gems = Data.GetItemQty(Constants.kITEM_GEM);
        // This layer is the one difference in set-up from the mailbox test above: with a story
        // choice open beneath the shop, the same purchase ends with the hints in hand.
        Layers.Push<UIStoryOption>(Constants.kPREFAB_UI_STORY_OPTION);

        var shop = OpenShop(UIShop.kNOTIFY.ShowItem);
        shop.gameObject.GetComponentsInChildren<UIShopItemSlot>().Single(s => s.m_Data!.INDEX == 312).OnTouch();
        Layers.GetObject<UIPackagePopup>()!.OnTouchPurchase();
        WaitForRequests();

        // The hints are in hand, where the story's choice looks for them, and the mail is taken.
        Assert.Equal(5, Data.GetItemQty(Constants.kITEM_HINT));
        Assert.Equal(gems - 20, Data.GetItemQty(Constants.kITEM_GEM));
        // A taken mail may stay in the list, so the check is for mails with rewards whose
        // OBTAIN_DT is still 0.
        Assert.DoesNotContain(Data.m_UserData!.MAIL, m => m.OBTAIN_DT == 0 && m.REWARD.Count > 0);
        Assert.Equal(TextManager.Instance.GetBundleText(UIShop.kSTRING_READY_IN_STORY), ShownToast()?.Message);
        var doc = await ServerDocumentAsync();
        Assert.Equal(5, Qty(doc, Constants.kITEM_HINT));
    }

    [Fact]
    public void The_offerwall_pays_its_earnings_once_and_a_visit_without_earnings_pays_nothing()
    {
        EarnGemsFromOfferwall(offers: 1);
        int gems = Data.GetItemQty(Constants.kITEM_GEM);

        int calls = 0;
        // The first visit already collected the balance, so closing the wall now has nothing to
        // report. The callback must stay unused, since it is where a caller would request the
        // payout.
        OfferwallManager.Instance.ShowOfferwall(_ => calls++);
        Assert.True(Run(() => Layers.HasKey<UIOfferwall>()));
        Layers.GetObject<UIOfferwall>()!.OnTouchClose();
        m_Host.Frames(5);

        Assert.Equal(0, calls);
        Assert.Equal(0, ((LocalOfferwall)OfferwallManager.Instance.Network).Balance);
        Assert.Equal(gems, Data.GetItemQty(Constants.kITEM_GEM));
    }

    [Fact]
    public void An_offer_is_credited_once_a_day_even_by_an_offerwall_that_forgot_it()
    {
        EarnGemsFromOfferwall(offers: 1);
        int gems = Data.GetItemQty(Constants.kITEM_GEM);

        // As after a restart: a fresh offerwall that does not know the offer was done today.
        var fresh = new LocalOfferwall(static (_, action) => action(), static () => OfferwallManager.Provider);
        // The new offerwall runs its scheduled actions at once and starts with no memory of
        // finished offers, but it shares the provider, and so the backend, that credited this
        // offer a moment ago.
        var offer = OfferwallManager.Provider!.Offers[0];
        Assert.False(fresh.IsDone(offer));
        OfferwallCreditResult? result = null;
        fresh.Complete(offer, r => result = r);
        Assert.True(Run(() => result.HasValue));

        Assert.Equal(OfferwallCreditResult.Duplicate, result);
        Assert.Equal(0, fresh.Balance);
        Assert.True(fresh.IsDone(offer));
        // Asks for the reward anyway, naming the full amount. The unchanged gem count shows that
        // the backend pays from what was credited, not from the number the client sends.
        Network.ReqOfferwall(HttpOfferwallProvider.kNAME, offer.Reward);
        WaitForRequests();
        Assert.Equal(gems, Data.GetItemQty(Constants.kITEM_GEM));
    }

    [Fact]
    public async Task The_daily_advert_pays_its_gems_and_then_counts_down_its_cool_down()
    {
        // The network has to be started and given a second to get ready; otherwise the touch below
        // would open no advert.
        AdManager.Instance.Initialization();
        m_Host.Seconds(1f);
        var shop = OpenShop(UIShop.kNOTIFY.ShowPackage);
        var button = shop.m_RewardedAd!;
        Assert.True(button.IsReady);
        Assert.Equal("Watch an ad: +5", button.m_LabelOfAds!.text);

        button.OnTouch();
        // Closing pays only if the rewarded time has run out, so the wait goes half a second past
        // it.
        m_Host.Seconds(LocalAdNetwork.RewardedSeconds + 0.5f);
        Layers.GetObject<UIAdvert>()!.OnTouchClose();
        WaitForRequests();

        Assert.Equal(5, Data.GetItemQty(Constants.kITEM_GEM));
        Assert.Equal(5, Qty(await ServerDocumentAsync(), Constants.kITEM_GEM));
        Assert.False(button.IsReady);
        // Accepts 04:00 to 05:59, because the exact second depends on how long the requests took.
        // Two more seconds must then change the text, which proves that it is running.
        Assert.Matches("^0[45]:[0-5][0-9]$", button.m_LabelOfAds.text);
        var shown = button.m_LabelOfAds.text;
        m_Host.Seconds(2f);
        Assert.NotEqual(shown, button.m_LabelOfAds.text);

        // During the cool-down a touch only says no.
        int before = m_Audio.OneShots.Count(static s => s == "LOCK");
        button.OnTouch();
        Assert.Equal(before + 1, m_Audio.OneShots.Count(static s => s == "LOCK"));
        Assert.False(Layers.HasKey<UIAdvert>());
    }

    [Fact]
    public async Task A_mission_missing_from_the_table_is_changed_first()
    {
        // Only the client's copy gets the unknown index. The touch must fetch a mission the table
        // knows, and client and server must then agree on it.
        Data.m_UserData!.MISSION.INDEX = 999;
        // A bare component is enough, as only OnTouchMission is called; the lobby is never pushed
        // as a layer.
        var lobby = new Velloran.Engine.GameObject("lobby-for-missions").AddComponent<UILobby>();
        lobby.OnTouchMission();
        WaitForRequests();

        int picked = Data.m_UserData.MISSION.INDEX;
        Assert.NotNull(TableManager.Instance.GetMissionData(picked));
        Assert.Equal(picked, (await ServerDocumentAsync())["MISSION"]?["INDEX"]?.GetValue<int>());
        Assert.Contains("CONFIRM", Played);
    }
}
