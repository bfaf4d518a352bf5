/*
 * Walks one player through the lobby, the special night, a visit with a gift and the wardrobe in a
 * single long test, asserting at each stop that the pictures have loaded. The player is seeded on
 * the backend between two starts, because the game sees the changed document only by signing in
 * again. Later steps depend on earlier ones: the night must be skipped before an ordinary visit,
 * and the costume bought before it can be worn. Each page change is waited for before the next
 * tap, and Shot optionally saves what is on screen.
 */
using System.Text.Json.Nodes;
using Velloran.Engine;
using Velloran.Game.Tests.EndToEnd;

namespace Velloran.Game.Tests.Room;

/// <summary>
/// The room, its visits, the special night and the wardrobe as a returning player meets them,
/// drawn from the real content bundles: every picture they ask for is there. With
/// VELLORAN_SCREENSHOTS set to a folder, each screen is also written there as a PNG.
/// </summary>
public sealed class RoomBundleArtTests : EndToEndFixture
{
    /// <summary>
    /// Read once, when the class is first used. Unset and empty both mean that no pictures are
    /// written.
    /// </summary>
    private static readonly string? kSHOTS = Environment.GetEnvironmentVariable("VELLORAN_SCREENSHOTS");

    private void Shot(string name)
    {
        // The frames run even when no folder is set, so the screen gets time to settle in either
        // case. Saving draws one frame more.
        m_Host.Frames(3);
        if (string.IsNullOrEmpty(kSHOTS)) return;
        Directory.CreateDirectory(kSHOTS);
        RoomScreenshots.Save(m_Host, Path.Combine(kSHOTS, name + ".png"));
    }

    [Fact]
    public async Task Prepared_at_the_special_night_the_room_gifts_selector_and_wardrobe_show_their_bundle_pictures()
    {
        // The first start creates the guest account that the two seeding calls then change.
        FirstStartToSignedInTitle();
        await SeedPlayerAsync(4, gems: 100);
        await SeedDocumentAsync(doc =>
        {
            // Items are appended to the existing array, so whatever the player already holds
            // stays. The codes are four gifts and one ticket.
            var items = (JsonArray)doc["ITEM"]!;
            foreach (var (code, qty) in new[] { (220, 1), (221, 2), (222, 1), (228, 1), (Constants.kITEM_TICKET, 1) })
                items.Add(new JsonObject { ["ITEM_CODE"] = code, ["QTY"] = qty, ["DT"] = 0 });
            doc["REVIEW"] = 1;
            var clears = new JsonArray();
            // Each clear carries the story's current ROUND, taken from the same document, so the
            // episodes count as cleared in this round and not in an earlier one.
            foreach (var index in new[] { 100, 101, 102, 103 })
                clears.Add(new JsonObject { ["INDEX"] = index, ["ROUND"] = doc["STORY"]!["ROUND"]!.GetValue<int>(), ["DT"] = 1, ["SELECT"] = new JsonArray() });
            doc["STORY"]!["CLEAR"] = clears;
        });
        var title = StartAgainToSignedInTitle();
        // Signed in, the title opens the notice board with the server's notices.
        var notices = WaitForLayer<UINotice>();
        Assert.NotEmpty(notices.gameObject.GetComponentsInChildren<UINoticeSlot>());
        var lobby = TouchToStart(title);
        Assert.NotNull(lobby.m_TextureOfLobby!.mainTexture);
        Shot("lobby");

        // The special night: the story button slides the room in with its banner.
        Tap(lobby, "BtnSpecial");
        // The state alone is not enough to go on: the wait also requires the UITouchIgnore layer
        // to be gone, so that the next tap comes after the slide. The later page changes wait in
        // the same way.
        AddUntilStep("the room is in view", () => Layers.GetObject<UILobbyNav>()!.STATE == UILobbyNav.kSTATE.Room && !Layers.HasKey<UITouchIgnore>());
        var room = Layers.GetObject<UIRoom>()!;
        Assert.True(room.IsSpecialUI);
        // Assert.All passes on an empty list, but the tap on the first slot further down would
        // then fail, so an empty room cannot slip through.
        Assert.All(room.m_List, slot => Assert.True(slot.m_SpriteOfIcon!.isValid, $"no room face of {slot.m_Data!.INDEX}"));
        Assert.NotNull(FindObject(room.gameObject, "Backdrop").GetComponent<UITexture>()!.mainTexture);
        Shot("room_special");

        TapObject(room.m_List[0].gameObject);
        var selector = WaitForLayer<UISpecialSelector>();
        Assert.NotNull(selector.m_Character!.m_TextureOfBody!.mainTexture);
        Shot("special_selector");
        selector.OnRetry();
        WaitForGone<UISpecialSelector>();
        // Leaving the selector by OnRetry settles nothing, so the room is still on its special
        // night. This button is what moves the story on to scene 5 and slides back to the lobby.
        Tap(room, "BtnAlone");
        AddUntilStep("the night is skipped", () => Data.m_UserData!.STORY.SCENE_NUMBER == 5 && Layers.GetObject<UILobbyNav>()!.STATE == UILobbyNav.kSTATE.Lobby);

        // A visit with gifts.
        Tap(Layers.GetObject<UILobbyNav>()!, "BtnRight");
        AddUntilStep("the room is in view again", () => !Layers.HasKey<UITouchIgnore>() && Layers.GetObject<UILobbyNav>()!.STATE == UILobbyNav.kSTATE.Room);
        Shot("room");
        // The room object was fetched during the special night and is used again here, so the page
        // must survive the trip to the lobby and back.
        TapObject(room.m_List[0].gameObject);
        var info = WaitForLayer<UIRoomInfo>();
        Assert.All(info.m_List, gift => Assert.True(gift.m_SpriteOfIcon!.isValid, $"no icon of gift {gift.m_Data!.ITEM_CODE}"));
        Shot("room_info");
        // Item 221 was seeded with a quantity of 2. Single also makes the test fail if the gift is
        // missing or listed twice.
        TapObject(info.m_List.Single(g => g.m_Data!.ITEM_CODE == 221).gameObject);
        WaitForLayer<UIFavorEffect>();
        Shot("room_info_gift");
        WaitForGone<UIFavorEffect>();
        info.OnEscapeEvent();
        WaitForGone<UIRoomInfo>();

        // The wardrobe: every costume's picture, and the purchase popup with its resident's figure.
        Tap(Layers.GetObject<UILobbyNav>()!, "BtnLeft");
        AddUntilStep("back on the lobby page", () => !Layers.HasKey<UITouchIgnore>() && Layers.GetObject<UILobbyNav>()!.STATE == UILobbyNav.kSTATE.Lobby);
        // The pages lie in a row, wardrobe, lobby, room, so the wardrobe is two left taps from the
        // room with a full slide between them.
        Tap(Layers.GetObject<UILobbyNav>()!, "BtnLeft");
        AddUntilStep("the wardrobe is in view", () => !Layers.HasKey<UITouchIgnore>() && Layers.GetObject<UILobbyNav>()!.STATE == UILobbyNav.kSTATE.Wardrobe);
        var wardrobe = Layers.GetObject<UIWardrobe>()!;
        Assert.All(wardrobe.m_List, slot => Assert.True(slot.m_SpriteOfIcon!.isValid, $"no picture of costume {slot.GetItemCode()}"));
        Shot("wardrobe");
        TapObject(wardrobe.FindSlot(261)!.gameObject);
        var popup = WaitForLayer<UIWardrobePopup>();
        Assert.True(popup.m_SpriteOfCharacter!.gameObject.activeSelf && popup.m_SpriteOfCharacter.isValid);
        Shot("wardrobe_popup");
        Tap(popup, "BtnBuy");
        // Waits for the item in the game's data and for the popup to close, since the next tap is
        // meant for the slot behind it.
        AddUntilStep("the deck coat is held", () => Data.GetItemQty(261) == 1 && !Layers.HasKey<UIWardrobePopup>());
        // The same slot now behaves differently: an unowned costume opened the purchase popup,
        // while an owned one is put on. Both the stored choice and the figure in the lobby must
        // follow.
        TapObject(wardrobe.FindSlot(261)!.gameObject);
        AddUntilStep("the deck coat is worn", () => Data.m_UserData!.CLOTHES_INDEX == 261 && lobby.ShownCostume == 261);
        Assert.NotNull(lobby.m_TextureOfLobby!.mainTexture);
        Shot("wardrobe_worn");
    }

    /// <summary>
    /// Takes the first object whose name matches exactly and throws if there is none, so a renamed
    /// object fails the test at the lookup.
    /// </summary>
    private static GameObject FindObject(GameObject root, string name)
        => root.GetComponentsInChildren<Transform>(true).First(t => t.gameObject.name == name).gameObject;
}
