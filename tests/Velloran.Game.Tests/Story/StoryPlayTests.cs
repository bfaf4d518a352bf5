/*
 * Plays a short scripted episode headlessly and checks the current row, the backlog, the open
 * layers and the player's data after touches, keys and button calls. xUnit builds a new instance
 * for each test, so the fixture's constructor sets the world up afresh. Input goes through m_Host,
 * and a key press needs a frame after it before its effect can be read. Row numbers in the checks
 * refer to the fixture's script: rows 1 to 4 lead to the choice, 5 to 7 and 8 to 9 are its
 * branches, and 10 and 11 close both.
 */
using Velloran.Engine;

namespace Velloran.Game.Tests.Story;

public class StoryPlayTests : StoryFixture
{
    [Fact]
    public void An_episode_plays_by_touches_through_the_taken_branch_and_records_the_choice()
    {
        EnterEpisode();
        Assert.True(Layers.IsActive<UIStoryOption>());
        Assert.Equal(1, Story.GetCurrentIndex());

        m_Stage.TouchUntilChoice();
        Assert.Equal(4, Story.GetCurrentIndex());
        Assert.Equal(new[] { 11, 12 }, m_Stage.Select.Slots.Select(s => s.GetData()!.SELECT_INDEX));
        // These texts are not in the choice data; they are the lines of rows 5 and 8, to which the
        // options' BUTTON_INDEX points.
        Assert.Equal(new[] { "The long way.", "The rooftops." }, m_Stage.Select.Slots.Select(s => s.m_LabelOfText!.text));

        m_Stage.Choose(12);
        Assert.Equal(new[] { 12 }, Story.GetSelectIndexs());
        // Option 12 points at row 8, but that row is the answer itself, so play goes straight on
        // to row 9. This is why 8 is missing from Presented below and yet stands in the backlog.
        Assert.Equal(9, Story.GetCurrentIndex());
        m_Stage.Touch();
        Assert.Equal(10, Story.GetCurrentIndex());
        m_Stage.Touch();
        Assert.Equal(11, Story.GetCurrentIndex());
        Assert.Equal(new[] { 2, 3, 4, 9, 10, 11 }, m_Stage.Presented);
        // The player's name is in the line, and the backlog holds each line once, the answer taken
        // under its question, the one on screen last.
        Assert.Equal("Evening, Ada.", UILog.Entries[1].Value.ENGLISH);
        Assert.Equal(new[] { 1, 2, 3, 4, 8, 9, 10, 11 }, UILog.Entries.Select(e => e.Key));
        Assert.True(UILog.IsAnswer(8));
    }

    [Fact]
    public void A_touch_while_a_line_types_shows_it_whole_and_the_next_touch_advances()
    {
        EnterEpisode();
        // Two frames are enough for some letters to appear but not for the whole line, which
        // leaves the typing unfinished for the first tap.
        m_Host.Frames(2);
        Assert.NotEqual("", StoryStage.LineOnScreen());
        Assert.True(Story.IsEnableDirection());
        m_Host.Tap(StoryStage.kEMPTY_X, StoryStage.kEMPTY_Y);
        Assert.Contains("The last ferry leaves at midnight.", StoryStage.LineOnScreen());
        Assert.Equal(1, Story.GetCurrentIndex());
        m_Host.Tap(StoryStage.kEMPTY_X, StoryStage.kEMPTY_Y);
        Assert.Equal(2, Story.GetCurrentIndex());
    }

    [Fact]
    public void A_touch_on_the_option_bar_does_not_advance_the_story()
    {
        EnterEpisode();
        // Gives the line time to finish typing. A tap that leaked through the bar would then move
        // to row 2, while during typing it would merely complete the line and the check on row 1
        // would miss it.
        m_Host.Frames(60);
        var log = Layers.GetObject<UIStoryOption>()!.CacheTransform.Find("Log")!;
        m_Host.Tap(log.position.X, log.position.Y);
        Assert.True(Layers.HasKey<UILog>());
        Assert.Equal(1, Story.GetCurrentIndex());
    }

    [Fact]
    public void Keys_advance_skip_toggle_auto_and_open_the_backlog()
    {
        // Skipping depends on the story having been finished once, so the round is raised before
        // the episode opens; without it the held Ctrl below would stay on the current row.
        DataManager.Instance.m_UserData!.STORY.ROUND = 1;
        EnterEpisode();
        m_Host.Frames(60);
        m_Host.Key(KeyCode.Space);
        m_Host.Frame();
        Assert.Equal(2, Story.GetCurrentIndex());
        m_Host.Frames(60);
        m_Host.Key(KeyCode.Return);
        m_Host.Frame();
        Assert.Equal(3, Story.GetCurrentIndex());

        // Held Ctrl skips on to the choice and waits there, however long it is held.
        Input.Current.KeysHeld.Add(KeyCode.LeftControl);
        m_Host.Frames(30);
        Input.Current.KeysHeld.Remove(KeyCode.LeftControl);
        Assert.Equal(StoryManager.kSTATE.Select, Story.State);
        Assert.Equal(4, Story.GetCurrentIndex());
        Assert.Equal(new[] { 1, 2, 3, 4 }, UILog.Entries.Select(e => e.Key));

        m_Stage.Choose(11);
        m_Host.Key(KeyCode.L);
        m_Host.Frame();
        Assert.True(Layers.HasKey<UILog>());
        // With the backlog open, Space must leave the story where it is, so the row is remembered
        // before the key is pressed.
        int shown = Story.GetCurrentIndex();
        m_Host.Key(KeyCode.Space);
        m_Host.Frame();
        Assert.Equal(shown, Story.GetCurrentIndex());
        m_Host.Key(KeyCode.L);
        m_Host.Frame();
        Assert.False(Layers.HasKey<UILog>());

        m_Host.Key(KeyCode.A);
        m_Host.Frame();
        Assert.Equal(kAUTO.Fast, Story.Auto);
        Assert.True(Layers.GetObject<UIStoryOption>()!.m_RootOfAutoMark!.activeSelf);
        m_Host.Key(KeyCode.A);
        m_Host.Frame();
        Assert.Equal(kAUTO.None, Story.Auto);
    }

    [Fact]
    public void A_yes_no_popup_over_the_story_takes_the_keys_and_enter_answers_its_confirm_button()
    {
        EnterEpisode();
        // The line is fully typed before the question opens, so a Space that got past the popup
        // would change the row and be noticed.
        m_Host.Frames(60);
        m_Host.Back();
        Assert.True(Layers.IsActivePopup());
        int shown = Story.GetCurrentIndex();
        // Neither key nor a touch on the dim reaches the story beneath the question.
        foreach (var key in new[] { KeyCode.Space, KeyCode.A })
        {
            m_Host.Key(key);
            m_Host.Frames(30);
        }
        m_Host.Tap(StoryStage.kEMPTY_X, StoryStage.kEMPTY_Y);
        m_Host.Frames(30);
        Assert.Equal(shown, Story.GetCurrentIndex());
        Assert.Equal(kAUTO.None, Story.Auto);
        Assert.Equal(StoryManager.kSTATE.Talk, Story.State);
        Assert.True(Layers.IsActivePopup());

        // Escape says no; Enter on the next question says yes, and that same press does not advance the line.
        m_Host.Back();
        Assert.False(Layers.IsActivePopup());
        m_Host.Back();
        m_Host.Key(KeyCode.Return);
        m_Host.Frame();
        Assert.False(Layers.IsActivePopup());
        Assert.Equal(shown, Story.GetCurrentIndex());
        // The yes given by Enter really leaves the episode: its option bar goes away, though the
        // row had not moved when the popup closed.
        Assert.True(m_Host.Until(() => !Layers.HasKey<UIStoryOption>()));
    }

    [Fact]
    public void The_lobbys_currency_bar_is_hidden_while_an_episode_plays()
    {
        Layers.Push<UITopBar>(Constants.kPREFAB_UI_COMMON_TOP_BAR);
        // Proves the bar was showing beforehand, so the check after entering can fail if the
        // episode leaves it alone.
        Assert.True(Layers.IsActive<UITopBar>());
        EnterEpisode();
        Assert.False(Layers.IsActive<UITopBar>());
    }

    [Fact]
    public void The_backlog_opens_at_the_newest_line_with_narration_centred_the_answer_on_the_players_side_and_the_talk_box_hidden()
    {
        EnterEpisode();
        m_Stage.TouchUntilChoice();
        // Option 12 lands on row 9, and the two touches that follow reach row 11, the last of the
        // script.
        m_Stage.Choose(12);
        m_Stage.Touch();
        m_Stage.Touch();
        // Fill the backlog past its view, so it has somewhere to open.
        for (int i = 0; i < 40; i++) UILog.AddLog(100 + i, new VNScriptData { NAME_CODE = i % 2 == 0 ? 0 : 2, ENGLISH = "A line of the long evening, number " + i + "." });
        m_Host.Key(KeyCode.L);
        m_Host.Frames(3);
        var log = Layers.GetObject<UILog>()!;
        var slots = log.m_ListOfLog;
        var clip = log.m_ScrollView!.panel!.GetWorldClip()!.Value;
        // A slot counts as seen when all corners of its text lie between the clip's lower and
        // upper edges, with one unit of tolerance. A line cut off by an edge is therefore not
        // seen.
        bool Seen(UILogSlot s) => s.m_LabelOfScript!.worldCorners.All(c => c.Y <= clip.yMax + 1f && c.Y >= clip.yMin - 1f);
        Assert.True(Seen(slots[^1]), "the newest line is not in view");
        Assert.False(Seen(slots[0]), "the oldest line is in view");

        var narration = slots.First(s => s.Index == 1);
        Assert.True(narration.IsNarration);
        Assert.Equal(UILabel.Alignment.Center, narration.m_LabelOfScript!.alignment);
        // Index 8 is the row of the option taken. It bears the player's name and sits on the
        // right, whereas row 2, spoken by a character, sits on the left.
        var answer = slots.Single(s => s.Index == 8);
        Assert.False(answer.IsLeft);
        Assert.Equal("The rooftops.", answer.m_LabelOfScript!.text);
        Assert.Equal("Ada", answer.m_LabelOfName!.text);
        Assert.True(slots.Single(s => s.Index == 2).IsLeft);

        // The talk box is hidden through its panel's alpha and keeps its layer, so closing the
        // backlog can bring it back by restoring 1.
        Assert.Equal(0f, Layers.GetObject<UIScript>()!.Panel!.alpha);
        m_Host.Back();
        Assert.False(Layers.HasKey<UILog>());
        Assert.Equal(1f, Layers.GetObject<UIScript>()!.Panel!.alpha);
    }

    /// <summary>
    /// The first two cases carry a price in gems or tickets and must show the badge; the last has
    /// price 0 and must not.
    /// </summary>
    [Theory]
    [InlineData(Constants.kITEM_GEM, 10)]
    [InlineData(Constants.kITEM_TICKET, 1)]
    [InlineData(0, 0)]
    public void An_options_text_ends_before_its_price_badge(int payItem, int price)
    {
        // The slot is made straight from its template, without an episode or a choice list, so the
        // text can be longer than those in the fixture's script.
        var slot = Resources.LoadTemplate(UISelect.kSLOT_PATH)!.Instantiate().GetComponent<UISelectSlot>()!;
        var data = new VNSelectData { SELECT_INDEX = 99, BUTTON_INDEX = 5 };
        data.PAY.NEED_INDEX = payItem;
        data.PAY.NEED_QTY = price;
        slot.UpdateSpecialUI(data, "Let Ren sneak you through the side door of the archive", null);
        m_Host.Frame();
        var text = slot.m_LabelOfText!.worldCorners;
        float textRight = text.Max(c => c.X);
        Assert.Equal(price > 0, slot.m_RootOfPay!.activeSelf);
        foreach (var badge in slot.m_RootOfPay.GetComponentsInChildren<UIWidget>())
            Assert.True(textRight <= badge.worldCorners.Min(c => c.X), $"the text runs to x={textRight}, under {badge.name}");
        // Without a badge the text has the whole width.
        if (price == 0) Assert.Equal(UISelectSlot.kTEXT_WIDTH, slot.m_LabelOfText.width);
    }

    [Fact]
    public void Skip_is_offered_only_after_the_story_was_finished_once_and_ctrl_follows_it()
    {
        // The player's round is left as the fixture made it. Thirty frames of held Ctrl, which
        // reach the choice at row 4 in the key test, must leave this player on row 1.
        EnterEpisode();
        Assert.False(Layers.GetObject<UIStoryOption>()!.IsSkipShown);
        Input.Current.KeysHeld.Add(KeyCode.LeftControl);
        m_Host.Frames(30);
        Input.Current.KeysHeld.Remove(KeyCode.LeftControl);
        Assert.Equal(1, Story.GetCurrentIndex());
    }

    [Fact]
    public void Auto_mode_keeps_a_long_line_longer_than_a_short_one()
    {
        EnterEpisode();
        Layers.GetObject<UIStoryOption>()!.OnTouchAuto();
        var seconds = new List<double>();
        int index = Story.GetCurrentIndex();
        double started = Time.time;
        // The condition also does the measuring: on each change of row it stores how long the
        // previous one stayed and restarts the clock. Rows 1, 2 and 3 fill seconds[0] to
        // seconds[2], and arriving at row 4 ends the wait with three entries.
        Assert.True(m_Host.Until(() =>
        {
            if (Story.GetCurrentIndex() == index) return false;
            seconds.Add(Time.time - started);
            index = Story.GetCurrentIndex();
            started = Time.time;
            return index >= 4;
        }, 30f), $"auto mode stopped at row {Story.GetCurrentIndex()}");
        // Row 3 (64 letters) stays on screen longer than row 2 ("Evening, Ada.", 13 letters), typing included.
        Assert.Equal(3, seconds.Count);
        // The margin is in seconds: if row 2 stayed 2.0 s, row 3 has to stay more than 3.5 s.
        Assert.True(seconds[2] > seconds[1] + 1.5, $"long line {seconds[2]} s, short line {seconds[1]} s");
    }

    [Fact]
    public void Giving_up_asks_first_and_then_leaves_without_saving()
    {
        EnterEpisode();
        m_Stage.TouchUntilChoice();
        m_Stage.Choose(11);
        m_Host.Back();
        // Closed popups may still be among the objects found, so the open one is picked out.
        var popup = World.FindObjectsOfType<UIPopUp>().Single(p => p.IsOpen);
        Assert.Equal("Leave this episode?", popup.Message);
        var yes = popup.m_ButtonList.Single(b => b.Label == "OK").CacheTransform.position;
        m_Host.Tap(yes.X, yes.Y);
        Assert.True(m_Host.Until(() => Story.GetCurrentDirectionData() is null && !Layers.HasKey<UIFade>(), 10f));
        Assert.False(Story.IsPlay());
        Assert.False(Layers.HasKey<UIStoryOption>());
        Assert.Null(Story.ClearRewards);
        // The choice of option 11 made above is dropped together with the episode.
        Assert.Empty(Story.GetSelectIndexs());
        // There is no backend in this fixture, so a save attempt while leaving would show up as
        // this warning.
        Assert.DoesNotContain(Warnings, w => w.Contains("no backend", StringComparison.Ordinal));
    }

    [Fact]
    public void A_script_that_cannot_be_read_returns_to_the_lobby_with_a_toast()
    {
        var lobby = RegisterLayer<QuietLobby>(10);
        Layers.Push<UILobby>(lobby);
        // The lobby is hidden before the episode is entered, so finding it active afterwards shows
        // that the failed start brought it back.
        Layers.Hide<UILobby>();
        m_Stage.Scripts["Scripts/Story/EP_01"] = "{ not a script";
        Story.EnterStory(kEPISODE, null);
        m_Host.Frame();
        Assert.False(Story.IsPlay());
        Assert.Null(Story.GetCurrentDirectionData());
        Assert.False(Layers.HasKey<UIStoryOption>());
        Assert.True(Layers.IsActive<UILobby>());
        Assert.Contains(World.FindObjectsOfType<UIToast>(), t => t.Message == "This episode could not be opened.");
        // The error names the script, which lets a reader of the log find the broken file behind
        // the general toast.
        Assert.Contains(m_Log, l => l.level == LogLevel.Error && l.message.Contains("EP_01", StringComparison.Ordinal));
    }

    [Fact]
    public void A_finished_ending_shows_its_illustration_clears_the_name_and_leads_to_the_title()
    {
        // Cleared in this round already: finished without a clear request.
        DataManager.Instance.m_UserData!.STORY.CLEAR.Add(new UserClearData { INDEX = kENDING, ROUND = 0 });
        m_Stage.Scripts["Scripts/Story/END_NORMAL"] = StoryStage.Script(StoryStage.Row(1, 0, "Dawn over the harbour."));
        EnterEpisode(kENDING);
        m_Stage.TouchToEnd();
        Assert.True(m_Host.Until(() => Layers.HasKey<UIEndingIllust>(), 10f));
        Assert.Equal(1, Layers.GetObject<UIEndingIllust>()!.m_CharacterIndex);
        // The name is already empty while the illustration is showing, before the player confirms
        // it.
        Assert.Equal("", DataManager.Instance.m_UserData!.NAME);

        // Confirming starts a change of layers that takes some frames, so the wait asks for both
        // the title's arrival and the illustration's removal.
        Layers.GetObject<UIEndingIllust>()!.OnTouchConfirm();
        Assert.True(m_Host.Until(() => Layers.HasKey<UITitle>() && !Layers.HasKey<UIEndingIllust>(), 10f));
    }
}
