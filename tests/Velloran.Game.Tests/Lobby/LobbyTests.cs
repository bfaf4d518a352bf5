/*
 * Checks how the lobby presents itself for a given scene and round: whether it shows at all, which
 * story button it wears, what that button starts, and how the progress bar fills. A test signs in
 * with a scene number, pushes the lobby and reads its widgets, or StoryManager's current episode
 * to learn whether one has begun. Some tests sign in again and notify the open lobby or progress
 * bar, which then has to redraw from the new document.
 */
using Velloran.Engine;

namespace Velloran.Game.Tests.Lobby;

/// <summary>
/// Scene numbers and episode indexes here are those of the sample tables, so a change to that
/// content can call for new numbers in these tests.
/// </summary>
public sealed class LobbyTests : LobbyFixture
{
    [Fact]
    public void A_new_player_never_sees_the_lobby_and_the_first_episode_starts()
    {
        // Scene 0 of round 0 marks the new player. Scene 0 of a later round is an ordinary lobby
        // visit, as the last row of NextEpisodes shows.
        SignIn(scene: 0, round: 0);
        // The lobby is still pushed and found; it is only inactive, with the prologue running in
        // its place.
        var lobby = PushLobby();

        Assert.False(lobby.gameObject.activeSelf);
        Assert.False(Layers.IsActive<UILobbyNav>());
        Assert.Equal(DirectionData.kTYPE.Prologue, StoryManager.Instance.GetCurrentDirectionData()?.TYPE);
        Assert.Contains("EPISODE", Played);
    }

    [Fact]
    public void A_returning_player_sees_the_lobby_with_its_companions()
    {
        SignIn(scene: 2);
        var lobby = PushLobby();

        Assert.True(lobby.gameObject.activeSelf);
        Assert.True(Layers.IsActive<UIStoryProgress>());
        Assert.True(Layers.IsActive<UITopBar>());
        Assert.True(Layers.IsActive<UILobbyNav>());
        // Entering the lobby must not start an episode by itself.
        Assert.Null(StoryManager.Instance.GetCurrentDirectionData());
        // The progress bar lives on the lobby page and moves with it.
        Assert.Same(lobby.transform, Layers.GetObject<UIStoryProgress>()!.transform.parent);
    }

    /// <summary>
    /// Each row gives scene, round and the look expected for the episode that comes next.
    /// </summary>
    public static TheoryData<int, int, UILobby.kSTORY_BUTTON> NextEpisodes => new()
    {
        { 2, 0, UILobby.kSTORY_BUTTON.Episode },
        { 7, 0, UILobby.kSTORY_BUTTON.Critical },
        { 4, 0, UILobby.kSTORY_BUTTON.Special },
        { 13, 0, UILobby.kSTORY_BUTTON.Ending },
        { 0, 1, UILobby.kSTORY_BUTTON.Episode },
    };

    [Theory]
    [MemberData(nameof(NextEpisodes))]
    public void The_story_button_takes_the_look_of_the_next_episode(int scene, int round, UILobby.kSTORY_BUTTON expected)
    {
        SignIn(scene, round);
        var lobby = PushLobby();

        Assert.Equal(expected, lobby.CurrentStoryButton);
        // The enum's value is the index into the button roots, so the two must keep the same
        // order. The loop also shows that just one look is active.
        for (int i = 0; i < lobby.m_RootOfStoryButtons.Length; i++)
            Assert.Equal(i == (int)expected, lobby.m_RootOfStoryButtons[i]!.activeSelf);
    }

    [Theory]
    [InlineData(12, "imagefont_1", "imagefont_2")]
    [InlineData(9, "imagefont_0", "imagefont_9")]
    public void An_episode_button_shows_its_scene_number_as_two_digits(int scene, string tens, string ones)
    {
        // The first sprite holds the tens and the second the ones: 12 gives 1 and 2, while 9 is
        // padded to 0 and 9.
        SignIn(scene);
        var lobby = PushLobby();

        Assert.Equal(tens, lobby.m_SpriteOfSceneNumbers[0]!.spriteName);
        Assert.Equal(ones, lobby.m_SpriteOfSceneNumbers[1]!.spriteName);
    }

    [Fact]
    public void A_main_episode_shows_its_clear_reward_from_the_value_table()
    {
        var values = TableManager.Instance.m_ListOfValueData;
        // The old row is removed first so that the index is not there twice, and Reindex makes
        // lookups see the new one. The fixture's constructor loads fresh tables for each test, so
        // the change does not reach the others in this class.
        values.RemoveAll(static v => v.INDEX == Constants.kVALUE_MAIN_EPISODE_REWARD);
        values.Add(new ValueData { INDEX = Constants.kVALUE_MAIN_EPISODE_REWARD, VALUE = 30 });
        TableManager.Instance.Reindex();
        SignIn(scene: 3);
        var lobby = PushLobby();

        Assert.True(lobby.m_RootOfMainEpisodeReward!.activeSelf);
        Assert.Equal("+30 Gems", lobby.m_LabelOfReward!.text);

        // A special night is not a main episode: no reward badge.
        SignIn(scene: 4);
        // The lobby stays open across the second sign-in, so it has to be told to read the new
        // scene.
        lobby.Notify(UILobby.kNOTIFY.UpdateStoryButton);
        Assert.False(lobby.m_RootOfMainEpisodeReward.activeSelf);
    }

    [Fact]
    public void A_critical_night_in_the_wrong_costume_asks_first_and_starts_nothing()
    {
        SignIn(scene: 7, clothes: 0);
        var lobby = PushLobby();
        // Calls the button's handler directly, so the test does not depend on where the button
        // lies.
        lobby.OnTouchEnterStory();
        m_Host.Frame();

        Assert.True(Layers.HasKey<UICharacterPopup>());
        Assert.Null(StoryManager.Instance.GetCurrentDirectionData());
    }

    [Fact]
    public void A_critical_night_in_the_festival_robe_starts_at_once()
    {
        // The extra ITEM replaces the fixture's whole item list, leaving the worn robe, 260, as
        // the one item owned.
        SignIn(scene: 7, clothes: 260, extra: """{"ITEM": {"260": {"ITEM_CODE": 260, "QTY": 1}}}""");
        var lobby = PushLobby();
        lobby.OnTouchEnterStory();

        Assert.False(Layers.HasKey<UICharacterPopup>());
        // No frame is run in between: the episode must be current as soon as the handler returns.
        Assert.Equal(106, StoryManager.Instance.GetCurrentDirectionData()?.INDEX);
    }

    [Fact]
    public void The_question_mark_over_a_night_of_choice_on_the_progress_bar_says_what_it_means()
    {
        SignIn(scene: 2);
        PushLobby();
        m_Host.Frames(2);
        var spot = Velloran.Engine.World.FindObjectsOfType<UIStoryProgressSpot>().First(s => s.gameObject.activeInHierarchy);
        Assert.Equal(UIStoryProgressSpot.kSTRING_CRITICAL_AHEAD, spot.ExplanationText());
        Tap(spot.m_SpriteOfResult!.gameObject);
        var said = TextManager.Instance.GetBundleText(UIStoryProgressSpot.kSTRING_CRITICAL_AHEAD);
        // The toast is compared with this same lookup, so the text itself is checked once to be
        // the hint about what to wear.
        Assert.Contains("wear", said, StringComparison.Ordinal);
        // Searches among all toasts, since hidden ones may exist too; the right one is active and
        // carries this text.
        Assert.Contains(Velloran.Engine.World.FindObjectsOfType<UIToast>(), t => t.gameObject.activeSelf && t.Message == said);
        // Touched, the flag still shows the question mark.
        Assert.Equal("flag_what", spot.m_SpriteOfResult.spriteName);
    }

    [Fact]
    public void The_back_key_on_the_lobby_asks_before_quitting()
    {
        // QuitHandler is static, so it is swapped for a counter and put back in the finally block;
        // otherwise a failed assertion would leave the counter in place for later tests.
        int quits = 0;
        var old = Application.QuitHandler;
        Application.QuitHandler = () => quits++;
        try
        {
            SignIn(scene: 2);
            PushLobby();
            m_Host.Back();
            var popup = Assert.Single(OpenPopups());
            Assert.Equal("Leave the Lantern House for tonight?", popup.m_LabelText!.text);
            TapButton(popup, "OK");
            // The count is read only after OK, and must be exactly one.
            Assert.Equal(1, quits);
        }
        finally
        {
            Application.QuitHandler = old;
        }
    }

    [Fact]
    public void Entries_whose_screens_are_missing_are_hidden()
    {
        // A build without the side pages' templates, and with no offerwall provider.
        Velloran.Engine.TemplateRegistry.Unregister(Constants.kPREFAB_UI_ROOM);
        // Both templates must be gone before PushLobby, which is when the side pages are pushed.
        Velloran.Engine.TemplateRegistry.Unregister(Constants.kPREFAB_UI_WARDROBE);
        SignIn(scene: 2);
        var lobby = PushLobby();
        var nav = Layers.GetObject<UILobbyNav>()!;

        // Missions and mail are screens of every build.
        Assert.True(lobby.m_RootOfMission!.activeSelf);
        Assert.True(nav.m_RootOfMail!.activeSelf);
        Assert.False(nav.m_RootOfLeftButton!.activeSelf);
        Assert.False(nav.m_RootOfRightButton!.activeSelf);
        Assert.False(lobby.m_RootOfOfferwall!.activeSelf);
        // Without pages to go to, a swipe leaves the lobby where it is.
        Assert.Equal(0, lobby.m_LeftLimitX);
        Assert.Equal(0, lobby.m_RightLimitX);
    }

    [Fact]
    public void The_progress_bar_fills_with_this_rounds_main_line_and_lights_the_critical_flag_once_reached()
    {
        long now = DataManager.Instance.GetCurrentTime();
        // Five main-line episodes cleared this round, one in the round before, and a gift episode off the line.
        string clears = string.Join(",", new[] { 100, 101, 102, 103, 111 }.Select(i => $"\"{i}\": {{\"INDEX\": {i}, \"ROUND\": 1, \"DT\": {now}}}"))
                        + $", \"104\": {{\"INDEX\": 104, \"ROUND\": 0, \"DT\": {now}}}, \"141\": {{\"INDEX\": 141, \"ROUND\": 1, \"DT\": {now}}}";
        // The extra STORY replaces the whole entry, so scene and round are repeated. Of the seven
        // clears only 100 to 103 and 111 count: 104 belongs to round 0, and 141 is off the main
        // line.
        SignIn(scene: 5, round: 1, extra: "{\"STORY\": {\"SCENE_NUMBER\": 5, \"ROUND\": 1, \"CLEAR\": {" + clears + "}}}");
        PushLobby();
        var progress = Layers.GetObject<UIStoryProgress>()!;
        int count = StoryManager.Instance.GetCountStoryLine();

        // The float 5f keeps the division from being cut to 0; the cast drops the fraction only at
        // the end. With 20 episodes on the line the bar would be a quarter of its full width.
        Assert.Equal((int)(5f / count * UIStoryProgress.kBAR_WIDTH), progress.m_SpriteOfBar!.width);
        var spot = Assert.Single(progress.m_List);
        Assert.Equal(106, spot.m_Index);
        // The player is at scene 5, and episode 106 is the critical night played at scene 7.
        Assert.False(spot.IsOn);

        // This document holds no clears, so the flag has to go by the scene reached. The spot
        // fetched earlier is checked again, so the update must light that same object.
        SignIn(scene: 8, round: 1);
        progress.Notify(UIStoryProgress.kNOTIFY.UpdateProgress);
        Assert.True(spot.IsOn);
    }
}
