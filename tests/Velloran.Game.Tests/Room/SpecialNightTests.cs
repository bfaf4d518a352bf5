/*
 * Drives the special night through real touches and checks both the client's state and the
 * document stored on the backend. A test prepares a player at scene 4, pushes the lobby, touches
 * the story button to reach the room, and then answers through a resident's selector or the
 * banner's alone button. Going together starts that resident's direction file or, for want of a
 * ticket, opens the shop; staying alone moves the story from scene 4 to 5. The helpers depend on
 * that order, since each looks up a layer that the step before has opened.
 */
namespace Velloran.Game.Tests.Room;

/// <summary>The special night: the lobby sends the player to the room, where a resident is chosen or the night passes alone.</summary>
public sealed class SpecialNightTests : RoomFixture
{
    private const int kREN = 2, kSORA = 3;
    /// <summary>
    /// Goes with scene 4 in these tests: together they bring the player to the point where the
    /// lobby offers the special night.
    /// </summary>
    private static readonly int[] kTHROUGH_EPISODE_3 = [100, 101, 102, 103];

    /// <summary>
    /// Looked up afresh on each use, because choosing closes the selector and touching a resident
    /// opens another. It is null while no resident has been touched.
    /// </summary>
    private UISpecialSelector Selector => Layers.GetObject<UISpecialSelector>()!;

    /// <summary>Touches the lobby's story button, which on a special night slides the room in with its banner.</summary>
    private void TouchStoryButton()
    {
        var lobby = Layers.GetObject<UILobby>()!;
        // The lobby's current story button doubles as the index into its button roots, so the
        // touch lands on whichever button is on offer.
        Tap(lobby.m_RootOfStoryButtons[(int)lobby.CurrentStoryButton]!);
        // Half a second lets the room finish sliding in before a test touches anything inside it.
        m_Host.Seconds(0.5f);
    }

    private void Choose(int option)
    {
        // The index follows the order on screen: 0 goes together, 1 chooses again, 2 stays alone.
        Tap(Selector.Options[option].gameObject);
        WaitForRequests();
    }

    [Fact]
    public async Task Prepared_after_episode_three_going_together_pays_the_ticket_and_starts_that_residents_night()
    {
        // One ticket is exactly the price, so a correct payment leaves 0 on the client and in the
        // stored document.
        await PreparePlayerAsync(scene: 4, kTHROUGH_EPISODE_3, (Constants.kITEM_TICKET, 1));
        var lobby = PushLobby();
        Assert.Equal(UILobby.kSTORY_BUTTON.Special, lobby.CurrentStoryButton);

        TouchStoryButton();
        Assert.Equal(UILobbyNav.kSTATE.Room, Nav.STATE);
        Assert.True(Room.IsSpecialUI);

        TouchResident(kREN);
        // In special mode a touched resident brings up the night's question instead of the usual
        // info layer.
        Assert.False(Layers.HasKey<UIRoomInfo>());
        var options = Selector.Options.Cast<UISelectSlot>().ToList();
        Assert.Equal(["Spend the night with: Ren", "Choose again", "Stay alone tonight"], options.Select(o => o.m_LabelOfText!.text));
        Assert.True(options[0].m_RootOfPay!.activeSelf);
        Assert.Equal("1", options[0].m_LabelOfPay!.text);
        Assert.False(options[1].m_RootOfPay!.activeSelf);
        Assert.False(options[2].m_RootOfPay!.activeSelf);

        Choose(0);
        Assert.Equal("SP_REN_1", StoryManager.Instance.GetCurrentDirectionData()?.DIRECTION_FILE);
        Assert.False(Layers.HasKey<UISpecialSelector>());
        Assert.False(Layers.IsActive<UILobby>());
        Assert.Equal(0, Data.GetItemQty(Constants.kITEM_TICKET));
        Assert.Equal(0, ServerQty(await StoredDocumentAsync(), Constants.kITEM_TICKET));
    }

    [Fact]
    public async Task Prepared_after_episode_three_without_a_ticket_going_together_opens_the_shop_and_starts_nothing()
    {
        await PreparePlayerAsync(scene: 4, kTHROUGH_EPISODE_3);
        PushLobby();
        TouchStoryButton();
        TouchResident(kSORA);

        Choose(0);
        Assert.True(Layers.HasKey<UIShop>());
        Assert.Equal("Not enough tickets.", ShownToast()?.Message);
        Assert.Null(StoryManager.Instance.GetCurrentDirectionData());
        // The scene still being 4 on the backend shows that the failed payment did not use up the
        // night.
        Assert.Equal(4, ServerScene(await StoredDocumentAsync()));
    }

    [Fact]
    public async Task Prepared_with_the_night_already_bought_the_option_has_no_price()
    {
        await PreparePlayerAsync(scene: 4, kTHROUGH_EPISODE_3);
        // The purchase is written straight into the stored document, so the first preparation has
        // to come before it and the second lets the client start from the edited state.
        await EditStoredDocumentAsync(doc => doc["STORY"]!["PURCHASE_STORY"] = new System.Text.Json.Nodes.JsonArray(
            new System.Text.Json.Nodes.JsonObject { ["INDEX"] = 111, ["DT"] = 0 }));
        await PreparePlayerAsync(scene: 4, kTHROUGH_EPISODE_3);
        PushLobby();
        TouchStoryButton();
        TouchResident(kREN);
        Assert.False(((UISelectSlot)Selector.Options[0]).m_RootOfPay!.activeSelf);

        // No ticket was given here, so the night can only start if the earlier purchase is
        // honoured.
        Choose(0);
        Assert.Equal("SP_REN_1", StoryManager.Instance.GetCurrentDirectionData()?.DIRECTION_FILE);
    }

    [Fact]
    public async Task Prepared_after_episode_three_staying_alone_skips_the_night_and_the_story_goes_on_to_episode_four()
    {
        await PreparePlayerAsync(scene: 4, kTHROUGH_EPISODE_3, (Constants.kITEM_TICKET, 1));
        var lobby = PushLobby();
        TouchStoryButton();
        TouchResident(kREN);

        // Choosing again closes the question and keeps the room in its special mode.
        Choose(1);
        Assert.False(Layers.HasKey<UISpecialSelector>());
        Assert.True(Room.IsSpecialUI);

        TouchResident(kREN);
        Choose(2);
        m_Host.Seconds(0.5f);
        Assert.False(Layers.HasKey<UISpecialSelector>());
        Assert.Equal(5, Data.UserStoryData!.SCENE_NUMBER);
        Assert.Equal(5, ServerScene(await StoredDocumentAsync()));
        // Staying alone costs nothing: the ticket handed out at the start is still there.
        Assert.Equal(1, Data.GetItemQty(Constants.kITEM_TICKET));
        // Back on the lobby page, whose button now offers episode four.
        Assert.Equal(UILobbyNav.kSTATE.Lobby, Nav.STATE);
        Assert.False(Room.IsSpecialUI);
        Assert.Equal(UILobby.kSTORY_BUTTON.Episode, lobby.CurrentStoryButton);
        Assert.Equal("EP04_ROOFTOPS", StoryManager.Instance.GetNextDirectionData()?.DIRECTION_FILE);
    }

    [Fact]
    public async Task Prepared_after_episode_three_the_banners_alone_button_skips_the_night_too()
    {
        await PreparePlayerAsync(scene: 4, kTHROUGH_EPISODE_3);
        PushLobby();
        TouchStoryButton();

        // This way skips the resident and the selector, yet must end in the same scene 5 on both
        // sides.
        Tap(FindObject(Room.m_RootOfSpecialInfo!, "BtnAlone"));
        WaitForRequests();
        Assert.Equal(5, ServerScene(await StoredDocumentAsync()));
        Assert.Equal(5, Data.UserStoryData!.SCENE_NUMBER);
    }

    [Fact]
    public async Task A_skip_the_backend_refuses_leaves_the_room_in_its_special_mode()
    {
        await PreparePlayerAsync(scene: 4, kTHROUGH_EPISODE_3);
        PushLobby();
        TouchStoryButton();
        // Another device moved the story on meanwhile: the night is no longer next on the backend.
        await EditStoredDocumentAsync(doc => doc["STORY"]!["SCENE_NUMBER"] = 5);

        Tap(FindObject(Room.m_RootOfSpecialInfo!, "BtnAlone"));
        WaitForRequests();
        // The client keeps its own 4 although the backend holds 5, so a refused skip neither
        // advances the story nor leaves the room.
        Assert.Equal(4, Data.UserStoryData!.SCENE_NUMBER);
        Assert.True(Room.IsSpecialUI);
        Assert.Equal(UILobbyNav.kSTATE.Room, Nav.STATE);
    }
}
