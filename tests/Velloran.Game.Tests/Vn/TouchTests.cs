/*
 * Plays short scripts through a VNScriptManager whose outputs are replaced by a journal, and
 * checks which touches move it on. Start loads the rows, plays them and runs one frame so that the
 * first row is up before any input. The host then presses, moves and taps, and the journal must
 * hold the expected rows and endings in order. The last test swaps touches for auto mode and a
 * background layer.
 */
namespace Velloran.Game.Tests.Vn;

/// <summary>Touch rules of the interpreter with no layers registered: every release advances unless it was a drag.</summary>
public sealed class TouchTests : VnFixture
{
    /// <summary>
    /// Sound, focus and UpdateToNext do nothing here. UpdateData writes its entry before calling
    /// the base class, so a row is in the journal ahead of whatever the base does with it.
    /// </summary>
    public sealed class Driver : VNScriptManager<Driver>
    {
        public readonly List<string> Journal = new();
        public override void UpdateApplicationFocus(bool active) { }
        public override void FinishEpisode(VNStoryData.kESCAPE escapeType, bool giveUp) => Journal.Add("end " + escapeType);
        public override void PlayBGM(VNSoundData data) { }
        public override void PlayEffect(VNSoundData data) { }
        public override void UpdateToNext() { }
        public override void UpdateData(VNStoryData data, bool isSkip)
        {
            Journal.Add("row " + data.INDEX);
            base.UpdateData(data, isSkip);
        }
    }

    private Driver Start(params VNStoryData[] rows)
    {
        // VnFixture resets the singletons for each test, so the driver starts with an empty
        // journal.
        var driver = Driver.Instance;
        driver.SetEpisodeData(rows.ToList());
        driver.Play(Driver.kSCRIPT_TYPE.Script);
        m_Host.Frame();
        return driver;
    }

    private static VNStoryData Row(int index, VNStoryData.kESCAPE escape = VNStoryData.kESCAPE.None) => new() { INDEX = index, ESCAPE = escape };

    /// <summary>
    /// The limit is inclusive and works in both directions: 10 pixels to the left is a drag, 9 to
    /// the right is still a touch, and 400 pixels of purely vertical movement do not count.
    /// </summary>
    [Theory]
    [InlineData(12f, 0f, false)]
    [InlineData(-10f, 0f, false)]
    [InlineData(9f, 0f, true)]
    [InlineData(0f, 400f, true)]
    public void A_sideways_drag_of_10_pixels_never_advances_and_a_vertical_one_does(float dx, float dy, bool advances)
    {
        var driver = Start(Row(1), Row(2));
        m_Host.Press(100f, 0f);
        m_Host.Frame();
        // The way is covered in two halves, so -10 arrives as two steps of 5 and must be judged by
        // the whole distance from the press.
        m_Host.Move(100f + dx / 2f, dy / 2f);
        m_Host.Frame();
        m_Host.Move(100f + dx, dy);
        m_Host.Release(100f + dx, dy);
        m_Host.Frame();
        Assert.Equal(advances ? new[] { "row 1", "row 2" } : new[] { "row 1" }, driver.Journal);
    }

    [Fact]
    public void An_escape_row_is_shown_and_the_next_touch_ends_the_episode_although_rows_follow()
    {
        var driver = Start(Row(1), Row(2, VNStoryData.kESCAPE.Prologue), Row(3));
        m_Host.Tap(0f, 0f);
        // The second tap ends the episode with the escape type of row 2, so row 3 never reaches
        // the journal.
        m_Host.Tap(0f, 0f);
        Assert.Equal(new[] { "row 1", "row 2", "end Prologue" }, driver.Journal);
    }

    [Fact]
    public void In_auto_mode_an_until_touched_background_finishes_after_one_second()
    {
        VNBaseTemplates.RegisterBackground<UIBaseBackground>("Tests/Vn/AutoBackground");
        var driver = Driver.Instance;
        driver.OnBackgroundEvent<UIBaseBackground>("Tests/Vn/AutoBackground");
        driver.Auto = kAUTO.Fast;
        var flicker = new VNStoryData { INDEX = 1, BG = new VNBackgroundData { IMAGE_NAME = "night", EFFECT = VNBackgroundData.kEFFECT.Flicker, DURATION = -1f } };
        driver.SetEpisodeData(new List<VNStoryData> { flicker, Row(2) });
        driver.Play(Driver.kSCRIPT_TYPE.Script);
        // Play has already changed the endless -1 to one second, in the row object the test still
        // holds.
        Assert.Equal(1f, flicker.BG.DURATION);
        // 54 frames are not enough to finish the second; the 12 below bring it to 66 and past the
        // end.
        Run(0.9f);
        Assert.Equal(new[] { "row 1" }, driver.Journal);
        Run(0.2f);
        Assert.Equal("row 2", driver.Journal[1]);
        // The script ran out in auto mode: the episode is left as a touch would leave it, once,
        // and auto switches off.
        m_Host.Frames(3);
        Assert.Equal(kAUTO.None, driver.Auto);
        Assert.Equal(new[] { "row 1", "row 2", "end None" }, driver.Journal);
    }
}
