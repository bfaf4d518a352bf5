/*
 * Checks who can be visited in the room and what a gift does, from the touch to the stored
 * account. PreparePlayerAsync comes first, since it edits the backend's document and signs in
 * again; then the lobby is pushed, the room opened and a resident touched. A gift is sent to the
 * backend, and only when it is accepted does the favour gauge play, followed by either a thank-you
 * line or the gift's own episode. The gift tests compare the game's data with StoredDocumentAsync,
 * which reads the account without ending the game's session.
 */
using Velloran.Engine;

namespace Velloran.Game.Tests.Room;

/// <summary>The room page, visits and gifts, by touches on the real screens against the real backend.</summary>
public sealed class RoomTests : RoomFixture
{
    /// <summary>
    /// These match the INDEX of the residents' slots and also serve as keys for character data and
    /// stored favour.
    /// </summary>
    private const int kREN = 2, kSORA = 3, kELIAS = 4;
    private const int kCOMPASS = 220, kSCARF = 221, kBEADS = 222, kCANDLE = 228;

    [Fact]
    public async Task Prepared_after_episode_one_the_room_shows_whom_the_player_has_met_and_the_others_stay_locked()
    {
        await PreparePlayerAsync(scene: 2, cleared: [100, 101]);
        PushLobby();
        OpenRoom();

        // Compares order as well as content, so a resident listed in another place fails too.
        Assert.Equal([2, 3, 4, 5], Room.m_List.Select(s => s.m_Data!.INDEX));
        Assert.Equal(["Ren", "Sora", "Elias", "Mina"], Room.m_List.Select(s => s.m_LabelOfName!.text));
        Assert.False(Resident(kREN).m_SpriteOfLock!.gameObject.activeSelf);
        Assert.True(Resident(kELIAS).m_SpriteOfLock!.gameObject.activeSelf);
        Assert.Equal(0f, Resident(kELIAS).m_SpriteOfGauge!.fillAmount);
        // A resident already met shows the gauge's minimum fill even without favour, while a
        // locked one shows exactly 0.
        Assert.Equal(UIRoomSlot.kFILL_MIN_VALUE, Resident(kREN).m_SpriteOfGauge!.fillAmount, 3);

        // Elias is met in episode 2: touching him names it and opens nothing.
        TouchResident(kELIAS);
        Assert.Equal("Clear Episode 2 to meet this character.", ShownToast()?.Message);
        Assert.Contains("LOCK", Played);
        Assert.False(Layers.HasKey<UIRoomInfo>());

        TouchResident(kREN);
        var info = Layers.GetObject<UIRoomInfo>();
        Assert.NotNull(info);
        // The visit may open with any of Ren's lines that have a BASIC text, so the test accepts
        // the whole set. Rows with BASIC 0 have no such line and are left out.
        var visitLines = TableManager.Instance.GetCharacterData(kREN)!.MAP_SCRIPT.Where(m => m.BASIC != 0).Select(m => Text(m.BASIC));
        Assert.Contains(info!.Talk, visitLines);
        Assert.True(info.m_RootOfEmptyLabel!.activeSelf);
        Assert.Equal(kREN, info.m_Character!.Data!.CODE);

        info.OnEscapeEvent();
        m_Host.Frame();
        Assert.False(Layers.HasKey<UIRoomInfo>());
        Assert.Contains("CANCEL", Played);
    }

    [Fact]
    public async Task Prepared_with_gifts_a_gift_raises_favour_once_and_a_second_of_the_same_kind_is_refused_with_a_toast()
    {
        await PreparePlayerAsync(scene: 2, cleared: [100, 101], (kSCARF, 2), (kBEADS, 1), (kCANDLE, 1));
        PushLobby();
        OpenRoom();
        TouchResident(kREN);

        // Anyone's gifts come first; Sora's beads are greyed for Ren.
        var info = Layers.GetObject<UIRoomInfo>()!;
        // The grid's order follows from the names: C_228 is the candle for anyone, P_221 and P_222
        // are personal gifts. Beads meant for another resident are still listed, only disabled.
        Assert.Equal(["C_228", "P_221", "P_222"], info.m_Grid!.GetChildList().Select(t => t.gameObject.name));
        Assert.True(Gift(kBEADS).IsDisabled);
        Assert.False(Gift(kSCARF).IsDisabled);

        GiveGift(kSCARF);
        // The scarf is worth 8 favour, from 0 to 8 of 100, and the same figure must be in the
        // backend's document.
        Assert.Equal(8, Data.GetFavor(kREN));
        Assert.Equal(8, ServerFavor(await StoredDocumentAsync(), kREN));
        Assert.Equal("x1", Gift(kSCARF).m_LabelOfQty!.text);
        var effect = Layers.GetObject<UIFavorEffect>();
        Assert.NotNull(effect);
        // The gauge rises from the favour before the gift to the favour after it.
        Assert.Equal(UIRoomSlot.GetFill(0, 100), effect!.m_StartGaugeAmount, 3);
        Assert.Equal(UIRoomSlot.GetFill(8, 100), effect.m_EndGaugeAmount, 3);
        Assert.Equal(UIRoomSlot.GetFill(8, 100), Resident(kREN).m_SpriteOfGauge!.fillAmount, 3);

        // The scarf has no episode: when the gauge is done Ren thanks the player.
        Assert.True(m_Host.Until(() => !Layers.HasKey<UIFavorEffect>(), 5f));
        m_Host.Frame();
        // Gift lines come from the same table as visit lines but from the rows whose GIFT is set,
        // so a leftover greeting would normally not pass for thanks.
        var giftLines = TableManager.Instance.GetCharacterData(kREN)!.MAP_SCRIPT.Where(m => m.GIFT != 0).Select(m => Text(m.GIFT));
        Assert.Contains(info.Talk, giftLines);

        // One scarf is still held, so the refusal comes from the kind having been given already,
        // not from a lack of stock. The stored quantity of 1 and favour of 8 show that nothing was
        // taken or paid.
        GiveGift(kSCARF);
        Assert.Equal("You've already given this gift.", ShownToast()?.Message);
        Assert.False(Layers.HasKey<UIFavorEffect>());
        var doc = await StoredDocumentAsync();
        Assert.Equal(1, ServerQty(doc, kSCARF));
        Assert.Equal(8, ServerFavor(doc, kREN));

        // ShownToast returns the first active toast, so the previous message has to disappear
        // before the next one can be read reliably.
        Assert.True(m_Host.Until(() => ShownToast() is null, 10f));
        // A disabled slot still answers a tap: it explains itself with a toast and leaves the
        // beads in the account.
        GiveGift(kBEADS);
        Assert.Equal("This gift is meant for someone else.", ShownToast()?.Message);
        Assert.Equal(1, ServerQty(await StoredDocumentAsync(), kBEADS));
    }

    [Fact]
    public async Task Prepared_with_one_compass_the_last_gift_leaves_the_grid_and_its_episode_starts_after_the_gauge()
    {
        await PreparePlayerAsync(scene: 2, cleared: [100, 101], (kCOMPASS, 1));
        PushLobby();
        OpenRoom();
        TouchResident(kREN);

        GiveGift(kCOMPASS);
        var info = Layers.GetObject<UIRoomInfo>()!;
        // With the only compass given, its slot is removed instead of staying at x0, and the empty
        // label takes its place.
        Assert.Empty(info.m_List);
        Assert.True(info.m_RootOfEmptyLabel!.activeSelf);
        Assert.Equal(12, Data.GetFavor(kREN));
        // The favour is already 12, but the episode must wait until the gauge has finished. This
        // check pins that order before the effect is allowed to end.
        Assert.Null(StoryManager.Instance.GetCurrentDirectionData());

        Assert.True(m_Host.Until(() => !Layers.HasKey<UIFavorEffect>(), 5f));
        m_Host.Frame();
        Assert.Equal("GIFT_REN", StoryManager.Instance.GetCurrentDirectionData()?.DIRECTION_FILE);
        // Once the episode runs, both the lobby and the visit are inactive, so neither remains
        // active beneath the story.
        Assert.False(Layers.IsActive<UILobby>());
        Assert.False(Layers.IsActive<UIRoomInfo>());
    }

    [Fact]
    public async Task A_gift_the_backend_refuses_leaves_the_visit_as_it_was_and_pays_nothing()
    {
        await PreparePlayerAsync(scene: 2, cleared: [100, 101], (kSCARF, 1));
        PushLobby();
        OpenRoom();
        TouchResident(kREN);

        // Meanwhile the scarf left the account (spent on another device): the backend holds none.
        await EditStoredDocumentAsync(doc => doc["ITEM"] = new System.Text.Json.Nodes.JsonArray());
        // The game still believes it holds one scarf, so the gift passes its own checks and the
        // backend is the one to refuse it.
        GiveGift(kSCARF);

        Assert.False(Layers.HasKey<UIFavorEffect>());
        Assert.True(Layers.IsActive<UIRoomInfo>());
        // The refusal does not refresh the item list, so the slot keeps the x1 from sign-in even
        // though the backend holds none.
        Assert.Equal("x1", Gift(kSCARF).m_LabelOfQty!.text);
        Assert.Equal(0, Data.GetFavor(kREN));
        // ServerFavor also gives 0 when the document has no entry for Ren, which is how an
        // untouched favour may look.
        Assert.Equal(0, ServerFavor(await StoredDocumentAsync(), kREN));
    }
}
