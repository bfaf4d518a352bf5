/*
 * Checks what appears on the lobby without a touch: item rewards, the episode reward, the review
 * request, the mission badge and a timed package. Each test prepares the player's document, and
 * sometimes StoryManager, before PushLobby, because the lobby decides on entry what to show. Where
 * the data changes afterwards, the test sends the lobby a notification to make it look again.
 */
namespace Velloran.Game.Tests.Lobby;

/// <summary>What the lobby shows by itself when it appears: rewards, the store-review request, the mission badge.</summary>
public sealed class LobbyPopupTests : LobbyFixture
{
    [Fact]
    public void The_rewards_of_the_episode_just_cleared_are_shown_one_by_one()
    {
        SignIn(scene: 2);
        var rewards = new Queue<ItemQtyData>(new[] { new ItemQtyData { ITEM_CODE = 200, QTY = 10 }, new ItemQtyData { ITEM_CODE = 201, QTY = 1 } });
        StoryManager.Instance.ClearRewards = rewards;
        PushLobby();

        var popup = Layers.GetObject<UIItemPopup>();
        Assert.NotNull(popup);
        // The lobby takes the queue over and clears it on the manager, so a later entry does not
        // show the same rewards again.
        Assert.Null(StoryManager.Instance.ClearRewards);
        Assert.False(Layers.HasKey<UIStoryRewardPopup>());
    }

    [Fact]
    public void A_waiting_episode_reward_opens_its_popup()
    {
        // The extra STORY replaces the fixture's whole entry, so the scene number is repeated
        // beside the waiting reward.
        SignIn(scene: 3, extra: """{"STORY": {"SCENE_NUMBER": 3, "REWARD_SCENE_NUMBER": 2}}""");
        PushLobby();

        Assert.True(Layers.HasKey<UIStoryRewardPopup>());
    }

    [Fact]
    public void The_store_review_is_asked_once_when_the_next_episode_follows_the_review_episode()
    {
        // The review episode (value 30015) leads to scene 4.
        var review = StoryManager.Instance.GetDirectionData(TableManager.Instance.GetValue(Constants.kVALUE_REVIEW_EPISODE_INDEX))!;
        // REVIEW 0 overrides the fixture's default of now, which stands for a player who has
        // already reviewed.
        SignIn(scene: review.SCENE_NUMBER.NEXT, extra: """{"REVIEW": 0}""");
        var lobby = PushLobby();

        Assert.True(Layers.HasKey<UICharacterPopup>());
        Assert.True(lobby.m_IsShowReviewPopup);

        Layers.Pop<UICharacterPopup>();
        // Asks again on the same lobby while the document still says unreviewed, so only the
        // lobby's own flag can hold the popup back.
        lobby.Notify(UILobby.kNOTIFY.ShowReviewPopup);
        Assert.False(Layers.HasKey<UICharacterPopup>());
    }

    [Fact]
    public void A_player_who_reviewed_is_not_asked()
    {
        var review = StoryManager.Instance.GetDirectionData(TableManager.Instance.GetValue(Constants.kVALUE_REVIEW_EPISODE_INDEX))!;
        // The scene is the same as in the test above; only the default REVIEW time differs, so
        // that alone must stop the request.
        SignIn(scene: review.SCENE_NUMBER.NEXT);
        PushLobby();

        Assert.False(Layers.HasKey<UICharacterPopup>());
    }

    [Fact]
    public void The_mission_badge_lights_when_the_running_patrol_comes_home()
    {
        SignIn(scene: 2);
        var lobby = PushLobby();
        // Written straight into the user data, which is why the lobby is notified next. The 2,500
        // ms left are held as 2 whole seconds.
        DataManager.Instance.m_UserData!.MISSION.EDDT = DataManager.Instance.GetCurrentTime() + 2500;
        lobby.Notify(UILobby.kNOTIFY.UpdateMissionDT);
        Assert.False(lobby.m_SpriteOfNewMission!.enabled);
        Assert.Equal(2, lobby.m_RemainMissionDT);

        // The patrol ends 2.5 seconds in, so the badge must be dark at 2.2 and lit by 3.2.
        m_Host.Seconds(2.2f);
        Assert.False(lobby.m_SpriteOfNewMission.enabled);
        m_Host.Seconds(1f);
        Assert.True(lobby.m_SpriteOfNewMission.enabled);
    }

    [Fact]
    public void A_mission_that_never_started_lights_no_badge()
    {
        SignIn(scene: 2);
        var lobby = PushLobby();

        // An end time of 0 lies in the past, so comparing it with the clock alone would light the
        // badge; 0 has to mean that no mission is running.
        Assert.Equal(0, DataManager.Instance.m_UserData!.MISSION.EDDT);
        Assert.False(lobby.m_SpriteOfNewMission!.enabled);
    }

    [Fact]
    public void A_lobby_package_is_offered_for_its_time_from_the_night_the_player_reached_it()
    {
        // Package 322 opens at the scene of value 30022, reached by clearing the episode that leads there.
        int scene = TableManager.Instance.GetValue(Constants.kVALUE_SHOP_322_PACKAGE_SCENE_NUMBER);
        // The duration is in seconds while document times are in milliseconds, hence the factor of
        // 1000 further down.
        long duration = TableManager.Instance.GetValue(Constants.kVALUE_SHOP_322_PACKAGE_DURATION);
        // The offer runs from the DT at which this episode was cleared, as its NEXT is the
        // package's scene.
        var leading = TableManager.Instance.GetDirectionData().First(d => d.SCENE_NUMBER.NEXT == scene);
        long now = DataManager.Instance.GetCurrentTime();
        string Clear(long dt) => "{\"STORY\": {\"SCENE_NUMBER\": " + scene + ", \"CLEAR\": {\"" + leading.INDEX + "\": {\"INDEX\": " + leading.INDEX + ", \"ROUND\": 0, \"DT\": " + dt + "}}}}";

        SignIn(scene, extra: Clear(now - 3_600_000));
        var lobby = PushLobby();
        var icon = Assert.Single(lobby.m_TransOfPackageGrid!.gameObject.GetComponentsInChildren<UILobbyPackageIcon>());
        Assert.Equal(Constants.kSHOP_LOBBY_PACKAGE_INDEX_322, icon.m_Index);
        // Cleared an hour ago, so 3,600 seconds are gone, with five more allowed for the test's
        // own running time. A duration of 7,200 would have to leave 3,595 to 3,600.
        Assert.InRange(icon.m_RemainDT, duration - 3600 - 5, duration - 3600);
        Assert.Matches("^[0-9]{2}:[0-5][0-9]:[0-5][0-9]$", icon.m_LabelOfTime!.text);

        icon.OnTouch();
        Assert.Equal(Constants.kSHOP_LOBBY_PACKAGE_INDEX_322, Layers.GetObject<UIPackagePopup>()?.m_Data?.INDEX);
        Layers.Pop<UIPackagePopup>();

        // Its time over, the package is no longer offered.
        SignIn(scene, extra: Clear(now - duration * 1000 - 1000));
        // The second sign-in puts the clear one second past the duration, but the lobby is still
        // the old one and must be told to rebuild its grid.
        lobby.Notify(UILobby.kNOTIFY.UpdatePackageGrid);
        Assert.Empty(lobby.m_TransOfPackageGrid.gameObject.GetComponentsInChildren<UILobbyPackageIcon>());
    }
}
