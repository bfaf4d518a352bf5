using Velloran.Engine;

namespace Velloran.Game.Tests.Story;

/// <summary>The gamepad and the wheel in a story, the reading pace from the settings, and the lines read on this device.</summary>
public sealed class GamepadAndReadingTests : StoryFixture
{
    [Fact]
    public void The_gamepad_advances_skips_toggles_auto_and_opens_and_closes_the_backlog()
    {
        DataManager.Instance.m_UserData!.STORY.ROUND = 1;
        EnterEpisode();
        m_Host.Frames(60);
        m_Host.Button(GamepadButton.A);
        m_Host.Frame();
        Assert.Equal(2, Story.GetCurrentIndex());

        // A trigger held skips to the choice and waits there.
        m_Host.HoldButton(GamepadButton.RightTrigger, true);
        m_Host.Frames(30);
        m_Host.HoldButton(GamepadButton.RightTrigger, false);
        Assert.Equal(StoryManager.kSTATE.Select, Story.State);
        Assert.Equal(4, Story.GetCurrentIndex());

        m_Stage.Choose(11);
        m_Host.Button(GamepadButton.Y);
        m_Host.Frame();
        Assert.True(Layers.HasKey<UILog>());
        // B is the back key: it closes the backlog.
        m_Host.Button(GamepadButton.B);
        m_Host.Frames(2);
        Assert.False(Layers.HasKey<UILog>());

        m_Host.Button(GamepadButton.X);
        m_Host.Frame();
        Assert.Equal(kAUTO.Fast, Story.Auto);
        m_Host.Button(GamepadButton.X);
        m_Host.Frame();
        Assert.Equal(kAUTO.None, Story.Auto);
    }

    [Fact]
    public void The_wheel_turned_up_opens_the_backlog_and_turned_down_does_not()
    {
        EnterEpisode();
        m_Host.Frames(30);
        m_Host.Scroll(-1f);
        m_Host.Frame();
        Assert.False(Layers.HasKey<UILog>());
        m_Host.Scroll(1f);
        m_Host.Frame();
        Assert.True(Layers.HasKey<UILog>());
        // Turning it up again inside the backlog scrolls it; it does not close it.
        m_Host.Scroll(1f);
        m_Host.Frame();
        Assert.True(Layers.HasKey<UILog>());
    }

    [Fact]
    public void Lines_shown_are_kept_as_read_and_lines_a_skip_folds_away_are_not()
    {
        DataManager.Instance.m_UserData!.STORY.ROUND = 1;
        EnterEpisode();
        m_Host.Frames(60);
        m_Host.Key(KeyCode.Space);
        m_Host.Frame();
        var store = ReadLineStore.Shared;
        Assert.True(store.IsRead("EP_01", 1));
        Assert.True(store.IsRead("EP_01", 2));

        m_Host.HoldButton(GamepadButton.RightTrigger, true);
        m_Host.Frames(30);
        m_Host.HoldButton(GamepadButton.RightTrigger, false);
        Assert.Equal(4, Story.GetCurrentIndex());
        Assert.False(store.IsRead("EP_01", 3));
        Assert.True(store.IsRead("EP_01", 4));
        Assert.Equal(3, store.FirstUnread("EP_01", 1, 11));
        // Kept in the data folder, so a new start knows them.
        Assert.True(new ReadLineStore(store.FilePath).IsRead("EP_01", 2));
    }

    [Theory]
    [InlineData(SettingData.kTEXT_SPEED.Instant, 1)]
    [InlineData(SettingData.kTEXT_SPEED.Normal, 20)]
    public void Instant_text_shows_the_whole_line_in_its_first_frame(SettingData.kTEXT_SPEED speed, int framesAtMost)
    {
        DataManager.Instance.m_SettingData.TEXT_SPEED = speed;
        ReadingSettings.Apply(DataManager.Instance.m_SettingData);
        EnterEpisode();
        int frames = 0;
        while (!StoryStage.LineOnScreen().Contains("The last ferry leaves at midnight.") && frames < 200)
        {
            m_Host.Frame();
            frames++;
        }
        if (speed == SettingData.kTEXT_SPEED.Instant) Assert.InRange(frames, 0, framesAtMost);
        else Assert.True(frames > framesAtMost, $"a typed line was whole after {frames} frames");
    }

    [Theory]
    // read before, skip read lines on, first round -> where a held Ctrl leaves the story
    [InlineData(new[] { 1, 2 }, true, 3)]        // stops on the first unread line and shows it
    [InlineData(new[] { 1, 2, 3 }, true, 4)]     // read up to the choice: stops there as every skip does
    [InlineData(new[] { 2 }, true, 3)]           // the line on screen counts as read once shown
    [InlineData(new int[0], true, 1)]            // the next line is new: it waits for a touch
    [InlineData(new[] { 1, 2, 3 }, false, 1)]    // off: the option bar's rule (no skip in the first round)
    public void Skip_read_lines_passes_lines_read_on_this_device_from_prepared_read_lines(int[] read, bool skipRead, int expected)
    {
        foreach (var row in read) ReadLineStore.Shared.MarkRead("EP_01", row);
        DataManager.Instance.m_SettingData.SKIP_READ = skipRead;
        EnterEpisode();
        Assert.Equal(skipRead, Layers.GetObject<UIStoryOption>()!.IsSkipShown);
        m_Host.Frames(10);
        Input.Current.KeysHeld.Add(KeyCode.LeftControl);
        m_Host.Frames(30);
        Input.Current.KeysHeld.Remove(KeyCode.LeftControl);
        Assert.Equal(expected, Story.GetCurrentIndex());
        if (expected != 4) Assert.Equal(StoryManager.kSTATE.Talk, Story.State);
    }
}
