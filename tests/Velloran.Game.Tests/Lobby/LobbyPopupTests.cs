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
        Assert.Null(StoryManager.Instance.ClearRewards);
        Assert.False(Layers.HasKey<UIStoryRewardPopup>());
    }

    [Fact]
    public void A_waiting_episode_reward_opens_its_popup()
    {
        SignIn(scene: 3, extra: """{"STORY": {"SCENE_NUMBER": 3, "REWARD_SCENE_NUMBER": 2}}""");
        PushLobby();

        Assert.True(Layers.HasKey<UIStoryRewardPopup>());
    }

    [Fact]
    public void The_store_review_is_asked_once_when_the_next_episode_follows_the_review_episode()
    {
        // The review episode (value 30015) leads to scene 4.
        var review = StoryManager.Instance.GetDirectionData(TableManager.Instance.GetValue(Constants.kVALUE_REVIEW_EPISODE_INDEX))!;
        SignIn(scene: review.SCENE_NUMBER.NEXT, extra: """{"REVIEW": 0}""");
        var lobby = PushLobby();

        Assert.True(Layers.HasKey<UICharacterPopup>());
        Assert.True(lobby.m_IsShowReviewPopup);

        Layers.Pop<UICharacterPopup>();
        lobby.Notify(UILobby.kNOTIFY.ShowReviewPopup);
        Assert.False(Layers.HasKey<UICharacterPopup>());
    }

    [Fact]
    public void A_player_who_reviewed_is_not_asked()
    {
        var review = StoryManager.Instance.GetDirectionData(TableManager.Instance.GetValue(Constants.kVALUE_REVIEW_EPISODE_INDEX))!;
        SignIn(scene: review.SCENE_NUMBER.NEXT);
        PushLobby();

        Assert.False(Layers.HasKey<UICharacterPopup>());
    }

    [Fact]
    public void The_mission_badge_lights_when_the_running_patrol_comes_home()
    {
        SignIn(scene: 2);
        var lobby = PushLobby();
        DataManager.Instance.m_UserData!.MISSION.EDDT = DataManager.Instance.GetCurrentTime() + 2500;
        lobby.Notify(UILobby.kNOTIFY.UpdateMissionDT);
        Assert.False(lobby.m_SpriteOfNewMission!.enabled);
        Assert.Equal(2, lobby.m_RemainMissionDT);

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

        Assert.Equal(0, DataManager.Instance.m_UserData!.MISSION.EDDT);
        Assert.False(lobby.m_SpriteOfNewMission!.enabled);
    }
}
