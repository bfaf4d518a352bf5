/*
 * Plays through the wardrobe as a user would, by touching costumes and buttons, and compares three
 * places after each step: the slots on the page, the stored player document and the costume shown
 * in the lobby. Each test prepares a player with a scene, cleared episodes and items, pushes the
 * lobby and, where needed, opens the wardrobe. The last two tests follow the effect of clothes on
 * the story, where the costume worn decides which episode comes next.
 */
using Velloran.Game.Tests.Room;

namespace Velloran.Game.Tests.Wardrobe;

/// <summary>The wardrobe page: costumes listed, bought, worn and sold by touches, and the lobby wearing them.</summary>
public sealed class WardrobeTests : RoomFixture
{
    /// <summary>
    /// Item codes of three costumes in the shop. Code 0 stands for the traveller's coat, which has
    /// no price and is what remains when nothing else is worn.
    /// </summary>
    private const int kFESTIVAL_ROBE = 260, kDECK_COAT = 261, kARCHIVE_WAISTCOAT = 262;

    private UIWardrobeSlot Costume(int code) => Wardrobe.FindSlot(code)!;

    /// <summary>
    /// What a touch does depends on the costume: one not yet owned opens the buying popup, an owned
    /// one is put on. The wait lets any request finish before the test reads the result.
    /// </summary>
    private void TouchCostume(int code)
    {
        Tap(Costume(code).gameObject);
        WaitForRequests();
    }

    /// <summary>
    /// The buying popup must already be open, so call TouchCostume on an unowned costume first.
    /// </summary>
    private void Buy()
    {
        var popup = Layers.GetObject<UIWardrobePopup>()!;
        Tap(FindObject(popup.gameObject, "BtnBuy"));
        WaitForRequests();
    }

    [Fact]
    public async Task Prepared_with_gems_a_costume_is_bought_then_worn_and_the_lobby_wears_it()
    {
        await PreparePlayerAsync(scene: 2, cleared: [100, 101], (Constants.kITEM_GEM, 100));
        var lobby = PushLobby();
        OpenWardrobe();

        // The traveller's coat first and worn; every costume of the shop with its price.
        Assert.Equal([0, 260, 261, 262, 263, 264], Wardrobe.m_Grid!.GetChildList().Select(t => t.GetComponent<UIWardrobeSlot>()!.GetItemCode()));
        // A slot shows its state by which root is active: pay, possession or equip. A worn costume
        // shows equip and not possession, although it is owned.
        Assert.True(Costume(0).m_RootOfEquip!.activeSelf);
        Assert.False(Costume(0).m_RootOfPossession!.activeSelf);
        Assert.True(Costume(kDECK_COAT).m_RootOfPay!.activeSelf);
        Assert.Equal("40", Costume(kDECK_COAT).m_LabelOfPrice!.text);

        TouchCostume(kDECK_COAT);
        var popup = Layers.GetObject<UIWardrobePopup>();
        Assert.NotNull(popup);
        Assert.Equal("Ferry Deck Coat", popup!.m_LabelOfName!.text);
        Assert.Equal("40", popup.m_LabelOfPrice!.text);

        Buy();
        Assert.False(Layers.HasKey<UIWardrobePopup>());
        var doc = await StoredDocumentAsync();
        // The 100 gems less the price of 40 leave 60, read from the stored document and not from
        // the page.
        Assert.Equal(60, ServerQty(doc, Constants.kITEM_GEM));
        Assert.Equal(1, ServerQty(doc, kDECK_COAT));
        Assert.False(Costume(kDECK_COAT).m_RootOfPay!.activeSelf);
        Assert.True(Costume(kDECK_COAT).m_RootOfPossession!.activeSelf);
        // Buying does not put the costume on; the lobby changes only after the second touch below.
        Assert.Equal(0, lobby.ShownCostume);

        TouchCostume(kDECK_COAT);
        // Wearing must reach both the data held by the game and the stored document, or the choice
        // would be lost at the next start.
        Assert.Equal(kDECK_COAT, Data.m_UserData!.CLOTHES_INDEX);
        Assert.Equal(kDECK_COAT, (await StoredDocumentAsync())["CLOTHES_INDEX"]!.GetValue<int>());
        Assert.True(Costume(kDECK_COAT).m_RootOfEquip!.activeSelf);
        Assert.False(Costume(kDECK_COAT).m_RootOfPossession!.activeSelf);
        Assert.False(Costume(0).m_RootOfEquip!.activeSelf);
        Assert.True(Costume(0).m_RootOfPossession!.activeSelf);
        Assert.Equal(kDECK_COAT, lobby.ShownCostume);
        // This test's bundles hold no lobby pictures: the lobby shows without one, and says so once.
        lobby.Notify(UILobby.kNOTIFY.UpdateCostume);
        // The notification above makes the lobby look for the picture once more, so Single shows
        // that the warning is not repeated.
        Assert.Single(Warnings, w => w.Contains("costume 261", StringComparison.Ordinal));

        // And back into the coat the player arrived in.
        TouchCostume(0);
        Assert.Equal(0, Data.m_UserData!.CLOTHES_INDEX);
        Assert.Equal(0, lobby.ShownCostume);
    }

    [Fact]
    public async Task Prepared_with_few_gems_buying_opens_the_shop_keeps_the_popup_and_pays_nothing()
    {
        // The 10 gems do not cover the price, so Buy is refused.
        await PreparePlayerAsync(scene: 2, cleared: [100, 101], (Constants.kITEM_GEM, 10));
        PushLobby();
        OpenWardrobe();
        TouchCostume(kARCHIVE_WAISTCOAT);
        Buy();

        // The shop opens while the buying popup stays where it was, so both layers exist at the
        // same time.
        Assert.True(Layers.HasKey<UIWardrobePopup>());
        Assert.True(Layers.HasKey<UIShop>());
        Assert.Equal("Not enough gems.", ShownToast()?.Message);
        Assert.Contains("LOCK", Played);
        // The stored document shows that nothing was taken and nothing given: still 10 gems and no
        // waistcoat.
        var doc = await StoredDocumentAsync();
        Assert.Equal(10, ServerQty(doc, Constants.kITEM_GEM));
        Assert.Equal(0, ServerQty(doc, kARCHIVE_WAISTCOAT));
    }

    [Fact]
    public async Task Prepared_with_a_worn_reward_costume_selling_it_pays_gems_and_leaves_the_traveller_coat_on()
    {
        // The festival robe came from a reward and is worn.
        await PreparePlayerAsync(scene: 2, cleared: [100, 101], (kFESTIVAL_ROBE, 1));
        // The edit needs a stored document, which the first preparation provides. Preparing again
        // afterwards starts the player from the edited one, and the lobby then shows the robe from
        // the beginning.
        await EditStoredDocumentAsync(doc => doc["CLOTHES_INDEX"] = kFESTIVAL_ROBE);
        await PreparePlayerAsync(scene: 2, cleared: [100, 101], (kFESTIVAL_ROBE, 1));
        var lobby = PushLobby();
        Assert.Equal(kFESTIVAL_ROBE, lobby.ShownCostume);

        // The sell control shows on held costumes while the page is in view, never on the coat.
        Assert.False(Costume(kFESTIVAL_ROBE).IsSellShown);
        OpenWardrobe();
        Assert.True(Costume(kFESTIVAL_ROBE).IsSellShown);
        Assert.False(Costume(0).IsSellShown);
        Assert.False(Costume(kDECK_COAT).IsSellShown);

        // The sale is asked about first: nothing is sold until the popup's OK is tapped, and the
        // two frames give the popup time to open.
        Tap(FindObject(Costume(kFESTIVAL_ROBE).m_RootOfSell!, "BtnSell"));
        m_Host.Frames(2);
        var question = Assert.Single(OpenPopups());
        Assert.Equal("Sell Lantern Festival Robe for 10 gems?", question.m_LabelText!.text);
        TapButton(question, "OK");
        WaitForRequests();

        var doc = await StoredDocumentAsync();
        Assert.Equal(0, ServerQty(doc, kFESTIVAL_ROBE));
        // The player was given no gems, so the 10 are exactly the sum named in the question.
        Assert.Equal(10, ServerQty(doc, Constants.kITEM_GEM));
        // Selling the worn costume also sets the stored CLOTHES_INDEX back to 0; otherwise the
        // player would go on wearing something no longer owned.
        Assert.Equal(0, doc["CLOTHES_INDEX"]!.GetValue<int>());
        Assert.Equal(0, lobby.ShownCostume);
        Assert.True(Costume(kFESTIVAL_ROBE).m_RootOfPay!.activeSelf);
        Assert.True(Costume(0).m_RootOfEquip!.activeSelf);
    }

    [Fact]
    public async Task Prepared_at_the_festival_in_the_wrong_clothes_the_advice_popups_change_button_opens_the_wardrobe()
    {
        // The same progress as in the next test but without the robe, so the story button leads to
        // advice instead of an episode.
        await PreparePlayerAsync(scene: 7, cleared: [100, 101, 102, 103, 104, 105]);
        var lobby = PushLobby();
        Assert.Equal(UILobby.kSTORY_BUTTON.Critical, lobby.CurrentStoryButton);

        // The enum value serves as the index of the button in the array.
        Tap(lobby.m_RootOfStoryButtons[(int)UILobby.kSTORY_BUTTON.Critical]!);
        m_Host.Frames(3);
        var advice = Layers.GetObject<UICharacterPopup>();
        Assert.NotNull(advice);
        // No episode may have started behind the advice popup.
        Assert.Null(StoryManager.Instance.GetCurrentDirectionData());

        var change = advice!.gameObject.GetComponentsInChildren<UICustomButton>().Single(b => b.m_LabelOfText!.text == "Change clothes");
        Tap(change.gameObject);
        // Half a second, or 30 frames, lets the popup close and the navigation move to the
        // wardrobe page.
        m_Host.Seconds(0.5f);
        Assert.False(Layers.HasKey<UICharacterPopup>());
        Assert.Equal(UILobbyNav.kSTATE.Wardrobe, Nav.STATE);
        Assert.True(Layers.IsActive<UIWardrobe>());
    }

    [Fact]
    public async Task Prepared_at_the_festival_with_the_robe_putting_it_on_opens_the_festival_gate_episode()
    {
        await PreparePlayerAsync(scene: 7, cleared: [100, 101, 102, 103, 104, 105], (kFESTIVAL_ROBE, 1));
        var lobby = PushLobby();
        // The robe is owned but not worn yet, so the episode outside the festival comes next.
        // Touching the robe is all that happens before the next check, so the change of episode
        // comes from the clothes alone.
        Assert.Equal("EP06_FESTIVAL_OUTSIDE", StoryManager.Instance.GetNextDirectionData()?.DIRECTION_FILE);

        OpenWardrobe();
        TouchCostume(kFESTIVAL_ROBE);
        Assert.Equal("EP06_FESTIVAL", StoryManager.Instance.GetNextDirectionData()?.DIRECTION_FILE);
        // The right navigation button leads from the wardrobe back to the lobby, where the story
        // button tapped next is found.
        Tap(Nav.m_RootOfRightButton!);
        m_Host.Seconds(0.5f);

        Tap(lobby.m_RootOfStoryButtons[(int)UILobby.kSTORY_BUTTON.Critical]!);
        WaitForRequests();
        // In the robe the same button gives no advice popup and starts the festival episode
        // directly.
        Assert.False(Layers.HasKey<UICharacterPopup>());
        Assert.Equal("EP06_FESTIVAL", StoryManager.Instance.GetCurrentDirectionData()?.DIRECTION_FILE);
    }
}
