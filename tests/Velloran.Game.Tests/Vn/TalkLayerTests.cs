/*
 * Tests the dialogue layer, which splits a line into tokens and types them out frame by frame.
 * SplitText fills TextQueue, UpdateUI starts the typing, and EnableDirection stays true until the
 * line is done and the callback has fired. The tests count frames to check the speed and the
 * closing pause, and call FinishDirection where a touch would hurry the line.
 */
using Velloran.Engine;

namespace Velloran.Game.Tests.Vn;

public sealed class TalkLayerTests : VnFixture
{
    private sealed class Talk : UIBaseScript
    {
        /// <summary>
        /// Reads the English column only, so a row with just a Korean text counts as an empty line.
        /// </summary>
        public override string GetText() => m_Data?.ENGLISH ?? "";
    }

    /// <summary>
    /// Plain text is opened with [FFFFFF]. A colour symbol closes that with [-] first, and white is
    /// opened again after the colour's own [-]; a line that starts with a colour gets no white in
    /// front, and [b] leaves the white open.
    /// </summary>
    public static TheoryData<string, string[]> Splits => new()
    {
        { "ab [FF0000]cde[-] fgh", new[] { "[FFFFFF]", "a", "b", " ", "[-]", "[FF0000]", "c", "d", "e", "[-]", "[FFFFFF]", " ", "f", "g", "h" } },
        { "[FF0000]red", new[] { "[FF0000]", "r", "e", "d" } },
        { "x[a]y", new[] { "[FFFFFF]", "x", "[-]", "[a]", "y" } },
        { "[b]hi[/b]", new[] { "[FFFFFF]", "[b]", "h", "i", "[/b]" } },
    };

    [Theory]
    [MemberData(nameof(Splits))]
    public void A_line_splits_into_characters_and_whole_markup_symbols(string line, string[] tokens)
    {
        var talk = Push<Talk>(VNBaseTemplates.RegisterScript<Talk>);
        talk.SplitText(line);
        Assert.Equal(tokens, talk.TextQueue);
    }

    [Theory]
    [InlineData(0.5f, 3)]   // one token each 0.05 s: every third frame
    [InlineData(1f, 2)]     // 0.025 s: catching up, two frames at most
    [InlineData(4f, 1)]     // faster than the frame rate: still one token a frame
    public void The_typewriter_follows_speed_and_types_at_most_one_token_a_frame(float speed, int framesPerTokenAtMost)
    {
        var talk = Push<Talk>(VNBaseTemplates.RegisterScript<Talk>);
        int done = 0;
        talk.UpdateUI(new VNScriptData { ENGLISH = "abcdefghij", SPEED = speed }, false, () => done++);
        int tokens = talk.TextQueue.Count;
        int frames = 0;
        while (talk.EnableDirection && frames < 1000) { m_Host.Frame(); frames++; }
        Assert.Equal(1, done);
        Assert.Equal("[FFFFFF]abcdefghij", talk.GetLabelText());
        // The ten letters and the leading [FFFFFF] make 11 tokens. At speed 1 that allows 11 to 23
        // frames; at speed 0.5 the check below narrows it to 32 to 34.
        Assert.InRange(frames, tokens, tokens * framesPerTokenAtMost + 1);
        if (speed == 0.5f) Assert.InRange(frames, tokens * 3 - 1, tokens * 3 + 1);
    }

    [Fact]
    public void A_touch_shows_the_whole_line_except_on_lines_that_cannot_be_hurried()
    {
        var talk = Push<Talk>(VNBaseTemplates.RegisterScript<Talk>);
        int done = 0;
        talk.UpdateUI(new VNScriptData { ENGLISH = "hello [FF0000]world[-]" }, false, () => done++);
        m_Host.Frames(3);
        // Three frames type at most three tokens, so most of the line is still queued;
        // FinishDirection must add the rest, markup included, and call back at once.
        talk.FinishDirection();
        Assert.Equal("[FFFFFF]hello [-][FF0000]world[-][FFFFFF]", talk.GetLabelText());
        Assert.False(talk.EnableDirection);
        Assert.Equal(1, done);

        // AUTO marks a line that cannot be hurried: FinishDirection leaves it typing and the count
        // stays at 1.
        talk.UpdateUI(new VNScriptData { ENGLISH = "slow", AUTO = true }, false, () => done++);
        m_Host.Frames(2);
        talk.FinishDirection();
        Assert.True(talk.EnableDirection);
        Assert.Equal(1, done);
    }

    [Fact]
    public void With_the_closing_pause_the_line_reports_done_a_quarter_second_after_its_last_token()
    {
        var talk = Push<Talk>(VNBaseTemplates.RegisterScript<Talk>);
        talk.IsEndTypingDelay = true;
        talk.UpdateUI(new VNScriptData { ENGLISH = "ab", SPEED = 4f }, false, () => { });
        int frames = 0;
        // GetIsScriptDirection turns false with the last token, while EnableDirection stays true
        // through the pause, so the two loops time the two phases apart. The three tokens are
        // [FFFFFF], a and b, one a frame, and a quarter second is 15 frames.
        while (talk.GetIsScriptDirection()) { m_Host.Frame(); frames++; }
        int pause = 0;
        while (talk.EnableDirection) { m_Host.Frame(); pause++; }
        Assert.Equal(3, frames);
        Assert.InRange(pause, 15, 16);
    }

    [Fact]
    public void An_empty_line_hides_the_layer_and_continues_at_once()
    {
        var talk = Push<Talk>(VNBaseTemplates.RegisterScript<Talk>);
        talk.Show();
        int done = 0;
        talk.UpdateUI(new VNScriptData { KOREAN = "only korean" }, false, () => done++);
        Assert.Equal(1, done);
        Assert.False(talk.gameObject.activeSelf);
    }
}
