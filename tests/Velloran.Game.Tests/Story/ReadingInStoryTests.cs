/*
 * Drives a story episode through the headless host by keys, buttons, wheel and touches, and checks
 * what the player would see and hear. Most tests enter the episode or go on to its choice, send
 * inputs with frames in between, and then read the story manager, the open layers and their
 * widgets. Size and contrast go through SetTextSize, which also reaches what is already open.
 * Speech goes through VoiceOn, which has to run before the text to be heard is shown: it installs
 * a Recorder as the speech runner, so tests can compare the words and see which utterances were
 * cut off.
 */
using System.Diagnostics;
using Velloran.Engine;

namespace Velloran.Game.Tests.Story;

/// <summary>The story without a mouse, at the player's text size and contrast, and read aloud.</summary>
public sealed class ReadingInStoryTests : StoryFixture
{
    /// <summary>
    /// Keeps the arguments of each start in the order they came, so index ^1 is the latest caption
    /// and ^2 the one before it, and hands back an Utterance the test can watch. No program is run.
    /// </summary>
    private sealed class Recorder : ISpeechRunner
    {
        public readonly List<(List<string> Args, Utterance Said)> Started = new();

        public ISpeechUtterance? Start(ProcessStartInfo start)
        {
            // With no shell in between, quotes or dollar signs in a story line reach the speech
            // program as they stand.
            Assert.False(start.UseShellExecute);
            var said = new Utterance();
            Started.Add((start.ArgumentList.ToList(), said));
            return said;
        }

        /// <summary>
        /// The spoken text is the last argument, after the options: -v, en, --, then the words.
        /// </summary>
        public List<string> Texts => Started.Select(static s => s.Args[^1]).ToList();
    }

    /// <summary>
    /// Ends only when it is stopped, never by itself, so Stopped being true proves that the game
    /// cut the speech off.
    /// </summary>
    private sealed class Utterance : ISpeechUtterance
    {
        public bool Stopped;
        public bool HasEnded => Stopped;
        public void Stop() => Stopped = true;
    }

    /// <summary>
    /// Leaves the episode waiting at its choice; the extra frames let the options settle before a
    /// test presses a key.
    /// </summary>
    private void ReachChoice()
    {
        EnterEpisode();
        m_Stage.TouchUntilChoice();
        Assert.Equal(StoryManager.kSTATE.Select, Story.State);
        m_Host.Frames(5);
    }

    /// <summary>
    /// Polls instead of looking once, because a line can be typed out over several frames after it
    /// is reached.
    /// </summary>
    private bool Shows(string line) => m_Host.Until(() => StoryStage.LineOnScreen().Contains(line, StringComparison.Ordinal), 5f);

    /// <summary>
    /// Leaving out highContrast turns contrast off as well, so a call that is only about size also
    /// resets the look.
    /// </summary>
    private static void SetTextSize(SettingData.kTEXT_SIZE size, bool highContrast = false)
    {
        var setting = DataManager.Instance.m_SettingData;
        setting.TEXT_SIZE = size;
        setting.HIGH_CONTRAST = highContrast;
        ReadingSettings.Apply(setting);
    }

    // --- keyboard --------------------------------------------------------------------------------

    public static TheoryData<KeyCode[], string?> ChoiceKeys => new()
    {
        // keys pressed at the choice, the line of the branch taken (null: still choosing)
        { new[] { KeyCode.Alpha1 }, "Long it is." },
        { new[] { KeyCode.Alpha2 }, "Hold on tight." },
        { new[] { KeyCode.Alpha3 }, null },                                        // no third option
        { new[] { KeyCode.DownArrow, KeyCode.Return }, "Long it is." },           // the first move focuses the first option
        { new[] { KeyCode.DownArrow, KeyCode.DownArrow, KeyCode.Return }, "Hold on tight." },
        { new[] { KeyCode.UpArrow, KeyCode.Return }, "Hold on tight." },          // backwards from nothing: the last
        { new[] { KeyCode.Tab, KeyCode.Tab, KeyCode.Tab, KeyCode.Return }, "Long it is." }, // round the end
        { new[] { KeyCode.Return }, null },                                       // Enter with nothing focused takes nothing
    };

    /// <summary>
    /// Each key gets a frame of its own, so two presses of the same key count as two moves. With
    /// two options, Down, Down, Return goes to index 0, then to 1, and takes the second.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChoiceKeys))]
    public void A_choice_is_taken_by_its_number_or_by_arrows_and_enter(KeyCode[] keys, string? branch)
    {
        ReachChoice();
        foreach (var key in keys)
        {
            m_Host.Key(key);
            m_Host.Frame();
        }
        if (branch is null)
        {
            // Nothing should happen here, so a wrongly taken option gets 30 frames to show itself.
            m_Host.Frames(30);
            Assert.Equal(StoryManager.kSTATE.Select, Story.State);
            return;
        }
        Assert.True(Shows(branch), $"the branch '{branch}' was not taken; the screen shows '{StoryStage.LineOnScreen()}'");
    }

    /// <summary>
    /// The ring stays hidden until the first move. Three Down presses on two options then give
    /// places 0, 1 and 0, the last by wrapping round the end.
    /// </summary>
    [Fact]
    public void The_ring_stands_around_the_focused_option_and_moves_with_it()
    {
        ReachChoice();
        var ring = m_Stage.Select.m_FocusRing!;
        var sprite = ring.GetComponent<UISprite>()!;
        Assert.False(sprite.enabled);
        foreach (int place in new[] { 0, 1, 0 })
        {
            m_Host.Key(KeyCode.DownArrow);
            m_Host.Frame();
            var slot = m_Stage.Select.Slots[m_Stage.Select.Focus.Index];
            Assert.Equal(place, m_Stage.Select.Focus.Index);
            Assert.True(sprite.enabled);
            // Equal height on screen, to one decimal place, and a taller sprite show that the ring
            // surrounds the focused slot's frame.
            Assert.Equal(slot.m_SpriteOfFrame!.transform.position.Y, ring.transform.position.Y, 1);
            Assert.True(sprite.height > slot.m_SpriteOfFrame.height);
        }
    }

    /// <summary>
    /// The first move starts from nothing: Tab focuses Cancel, Left goes backwards to OK, and Right
    /// pressed twice passes Cancel to reach OK. Escape closes the popup and stays in the episode,
    /// as Cancel does.
    /// </summary>
    [Theory]
    // keys after the back key opened "Leave this episode?" (Cancel left, OK right), whether the episode is left
    [InlineData(new[] { KeyCode.Tab, KeyCode.Return }, false)]
    [InlineData(new[] { KeyCode.RightArrow, KeyCode.RightArrow, KeyCode.Return }, true)]
    [InlineData(new[] { KeyCode.LeftArrow, KeyCode.Return }, true)]
    [InlineData(new[] { KeyCode.Escape }, false)]
    public void A_popup_over_the_story_is_answered_by_the_keyboard_alone(KeyCode[] keys, bool leaves)
    {
        EnterEpisode();
        m_Host.Frames(60);
        int shown = Story.GetCurrentIndex();
        m_Host.Back();
        Assert.True(Layers.IsActivePopup());
        foreach (var key in keys)
        {
            m_Host.Key(key);
            m_Host.Frame();
        }
        Assert.False(Layers.IsActivePopup());
        if (leaves)
        {
            Assert.True(m_Host.Until(() => !Layers.HasKey<UIStoryOption>()), "the episode was not left");
            return;
        }
        // The key that closed the popup must not also act on the story beneath it, so the row is
        // compared again after ten more frames.
        m_Host.Frames(10);
        Assert.Equal(shown, Story.GetCurrentIndex());
        Assert.True(Story.IsPlay());
    }

    [Fact]
    public void A_story_popup_opened_directly_is_walked_and_closed_by_keys_and_its_buttons_are_said()
    {
        var voice = VoiceOn("English");
        // The corner button is a picture without words of its own; this entry supplies the name
        // that is said for it.
        StoryStage.LoadTexts("[{\"INDEX\":11555,\"SCRIPT\":{\"ENGLISH\":\"Close\",\"KOREAN\":\"닫기\"}}]");
        Layers.Push<UIMemoryPopup>(Constants.kPREFAB_UI_POPUP_MEMORY);
        m_Host.Frame();
        Assert.True(Layers.IsActive<UIMemoryPopup>());
        // Reading order: the corner close (a picture, said by name) above the OK button.
        m_Host.Key(KeyCode.Tab);
        m_Host.Frame();
        Assert.Equal("Close", voice.Texts[^1]);
        m_Host.Key(KeyCode.Tab);
        m_Host.Frame();
        Assert.Equal("OK", voice.Texts[^1]);
        Assert.True(voice.Started[^2].Said.Stopped, "moving the focus did not cut off the caption before it");
        m_Host.Key(KeyCode.Return);
        m_Host.Frames(2);
        Assert.False(Layers.IsActive<UIMemoryPopup>());
    }

    public static TheoryData<string> RestoringInputs => new() { "space", "tap", "gamepad", "wheel", "middle", "escape" };

    /// <summary>
    /// Several of these inputs have a job of their own in a story, such as moving on, opening the
    /// backlog or asking to leave. While the interface is hidden they are spent on bringing it
    /// back, which the checks on row, backlog and popup confirm.
    /// </summary>
    [Theory]
    [MemberData(nameof(RestoringInputs))]
    public void H_hides_the_interface_and_any_input_brings_it_back_without_doing_anything_else(string input)
    {
        EnterEpisode();
        m_Host.Frames(60);
        int shown = Story.GetCurrentIndex();
        var talk = Layers.GetObject<UIScript>()!.Panel!;
        var bar = Layers.GetObject<UIStoryOption>()!.Panel!;
        // Noted before hiding, because the panels must return to the alpha they had, whatever it
        // was.
        float talkAlpha = talk.alpha, barAlpha = bar.alpha;
        m_Host.Key(KeyCode.H);
        m_Host.Frame();
        Assert.True(Story.IsInterfaceHidden);
        Assert.Equal(0f, talk.alpha);
        Assert.Equal(0f, bar.alpha);
        // Nothing moves on by itself while the picture is looked at.
        m_Host.Frames(30);
        Assert.Equal(shown, Story.GetCurrentIndex());

        switch (input)
        {
            case "space": m_Host.Key(KeyCode.Space); break;
            case "tap": m_Host.Tap(StoryStage.kEMPTY_X, StoryStage.kEMPTY_Y); break;
            case "gamepad": m_Host.Button(GamepadButton.A); break;
            case "wheel": m_Host.Scroll(1f); break;
            case "middle": m_Host.MiddleClick(); break;
            case "escape": m_Host.Key(KeyCode.Escape); break;
        }
        // Five frames give an input that was also passed on to the story time to show its effect.
        m_Host.Frames(5);
        Assert.False(Story.IsInterfaceHidden);
        Assert.Equal(talkAlpha, talk.alpha);
        Assert.Equal(barAlpha, bar.alpha);
        Assert.Equal(shown, Story.GetCurrentIndex());
        Assert.False(Layers.HasKey<UILog>());
        Assert.False(Layers.IsActivePopup());
    }

    /// <summary>
    /// The first press of 1 is spent on showing the choice again; only the second takes the option.
    /// </summary>
    [Fact]
    public void A_number_key_at_a_hidden_choice_only_brings_the_choice_back()
    {
        ReachChoice();
        m_Host.Key(KeyCode.H);
        m_Host.Frame();
        Assert.Equal(0f, m_Stage.Select.Panel!.alpha);
        m_Host.Key(KeyCode.Alpha1);
        m_Host.Frames(10);
        Assert.False(Story.IsInterfaceHidden);
        Assert.Equal(StoryManager.kSTATE.Select, Story.State);
        m_Host.Key(KeyCode.Alpha1);
        Assert.True(Shows("Long it is."));
    }

    /// <summary>
    /// Together with the "middle" case of the test above, this makes the middle button a toggle: it
    /// hides here and restores there.
    /// </summary>
    [Fact]
    public void The_middle_button_hides_the_interface_too()
    {
        EnterEpisode();
        m_Host.Frames(60);
        m_Host.MiddleClick();
        m_Host.Frame();
        Assert.True(Story.IsInterfaceHidden);
    }

    // --- text size and contrast --------------------------------------------------------------------

    [Fact]
    public void Changing_the_text_size_lays_out_the_open_talk_box_and_backlog_again_by_the_next_frame()
    {
        DataManager.Instance.m_UserData!.STORY.ROUND = 1;
        EnterEpisode();
        m_Host.Frames(60);
        // Moving on to another line gives the backlog more than the opening line to stack.
        m_Host.Key(KeyCode.Space);
        m_Host.Frames(60);
        m_Host.Key(KeyCode.L);
        m_Host.Frame();
        var log = Layers.GetObject<UILog>()!;
        var talk = Layers.GetObject<UIScript>()!;
        var line = talk.GetLabelWithType()!;
        Assert.Equal(UIScript.kLINE_FONT_SIZE, line.fontSize);
        int rowLine = log.m_ListOfLog[0].m_LabelOfScript!.fontSize;

        SetTextSize(SettingData.kTEXT_SIZE.Largest);
        m_Host.Frame();
        // Largest scales by 1.4, so a base of 30 becomes 42. Backlog rows are rounded to whole
        // sizes: 24 would give 33.6 and then 34.
        Assert.Equal(42, line.fontSize);
        Assert.Equal(UIScript.GrowthFor(1.4f), talk.Growth);
        Assert.True(line.height > UIScript.kBOX_HEIGHT - 70);
        Assert.All(log.m_ListOfLog, row => Assert.Equal((int)MathF.Round(rowLine * 1.4f), row.m_LabelOfScript!.fontSize));
        AssertRowsStacked(log);

        SetTextSize(SettingData.kTEXT_SIZE.Small);
        m_Host.Frame();
        Assert.Equal(26, line.fontSize);
        // Growth is 0 and not negative: small text leaves the talk box at its plain height.
        Assert.Equal(0, talk.Growth);
        AssertRowsStacked(log);
    }

    // Each backlog row (its name included) starts below where the one before it ends: no two rows overlap at any size.
    private static void AssertRowsStacked(UILog log)
    {
        // Y grows upwards, and Top is how far a row reaches above its own position. A row at 0
        // with Top 30 and height 100 ends at -70, so the next one, with the same Top, has to stand
        // at about -100 or lower; the 0.5 allows for rounding. With fewer than two rows nothing is
        // compared.
        for (int i = 1; i < log.m_ListOfLog.Count; i++)
        {
            var above = log.m_ListOfLog[i - 1];
            var below = log.m_ListOfLog[i];
            float aboveBottom = above.CacheTransform.localPosition.Y + above.Top - above.GetHeight();
            float belowTop = below.CacheTransform.localPosition.Y + below.Top;
            Assert.True(belowTop <= aboveBottom + 0.5f, $"row {i} reaches {belowTop - aboveBottom:0} units into the row above it");
            // A name has to fit inside Top with 4 units to spare: one 24 high needs a Top of at
            // least 27.5. Rows without a name are passed over.
            if (below.m_LabelOfName!.text.Length > 0)
                Assert.True(below.m_LabelOfName.printedSize.Y + 4f <= below.Top + 0.5f, $"row {i}'s name stands above the row's top");
            Assert.True(above.GetHeight() >= above.m_LabelOfScript!.printedSize.Y, $"row {i - 1} is shorter than its line");
        }
    }

    [Theory]
    [InlineData(SettingData.kTEXT_SIZE.Small)]
    [InlineData(SettingData.kTEXT_SIZE.Normal)]
    [InlineData(SettingData.kTEXT_SIZE.Largest)]
    public void The_options_stand_apart_and_clear_of_the_talk_box_at_every_text_size(SettingData.kTEXT_SIZE size)
    {
        SetTextSize(size);
        ReachChoice();
        var slots = m_Stage.Select.Slots;
        var rects = slots.Select(static s => Rect(s.m_SpriteOfFrame!)).ToList();
        // Slots run from top to bottom, so each top edge must lie below the bottom edge of the
        // slot before. The message counts options from 1, which is why index i - 1 is printed as
        // i.
        for (int i = 1; i < rects.Count; i++)
            Assert.True(rects[i].top < rects[i - 1].bottom, $"options {i} and {i + 1} overlap at {size}");
        // Checking the last option is enough, since the loop has shown that it stands lowest.
        float talkTop = Layers.GetObject<UIScript>()!.TopEdge();
        Assert.True(rects[^1].bottom > talkTop, $"the last option reaches into the talk box at {size}");
        Assert.All(slots, s => Assert.Equal(ReadingSettings.ScaledFontSize(28), s.m_LabelOfText!.fontSize));
    }

    /// <summary>
    /// Takes the highest and the lowest corner by value, so the order of the corners in the array
    /// does not matter.
    /// </summary>
    private static (float top, float bottom) Rect(UIWidget w)
    {
        var c = w.worldCorners;
        return (c.Max(static p => p.Y), c.Min(static p => p.Y));
    }

    [Fact]
    public void High_contrast_makes_the_talk_box_solid_dark_with_white_text_and_a_yellow_name_and_gives_the_own_look_back()
    {
        // Half opacity gives the panel a look that has to be restored later: its alpha is 0.5
        // times that of kNIGHT_PANEL, compared to two decimals.
        DataManager.Instance.m_SettingData.TALK_OPACITY = 0.5f;
        ReadingSettings.Apply(DataManager.Instance.m_SettingData);
        EnterEpisode();
        m_Host.Frames(60);
        m_Host.Key(KeyCode.Space);
        m_Host.Frames(60);
        var talk = Layers.GetObject<UIScript>()!;
        var frame = talk.m_RootOfTalkBox!.transform.Find("Frame")!.GetComponent<UISprite>()!;
        var own = (frame.spriteName, frame.color);
        Assert.Equal(0.5f * UIPalette.kNIGHT_PANEL.a, frame.color.a, 2);

        SetTextSize(SettingData.kTEXT_SIZE.Normal, highContrast: true);
        // No frame is run between the change and these checks, so contrast has to take effect
        // within Apply itself, on the talk box already open.
        Assert.Equal(ReadingSettings.kHIGH_CONTRAST_PANEL, frame.color);
        Assert.Equal(ReadingSettings.kHIGH_CONTRAST_TEXT, talk.m_LabelOfTalkBoxScript!.color);
        Assert.Equal(ReadingSettings.kHIGH_CONTRAST_ACCENT, talk.m_LabelOfName!.color);

        SetTextSize(SettingData.kTEXT_SIZE.Normal, highContrast: false);
        Assert.Equal(own, (frame.spriteName, frame.color));
    }

    /// <summary>
    /// Opens the popup twice: first in the plain look, to note the colour of the OK caption, then
    /// in high contrast. Panel, title and guide must take the contrast colours, while the caption
    /// on the button keeps the colour noted before.
    /// </summary>
    [Fact]
    public void A_story_popup_opened_directly_in_high_contrast_has_a_solid_dark_panel_white_words_a_yellow_title_and_buttons_as_drawn()
    {
        Layers.Push<UIMemoryPopup>(Constants.kPREFAB_UI_POPUP_MEMORY);
        m_Host.Frame();
        var popup = Layers.GetObject<UIMemoryPopup>()!;
        var okLabel = FindLabel(popup, "BtnOK");
        var ownOk = okLabel.color;
        Layers.Pop<UIMemoryPopup>();
        m_Host.Frame();

        SetTextSize(SettingData.kTEXT_SIZE.Normal, highContrast: true);
        Layers.Push<UIMemoryPopup>(Constants.kPREFAB_UI_POPUP_MEMORY);
        m_Host.Frame();
        // Fetched again, because the first popup was popped and the layer open now need not be the
        // same object.
        popup = Layers.GetObject<UIMemoryPopup>()!;
        var panel = popup.gameObject.GetComponentsInChildren<UISprite>(true).First(static s => s.gameObject.name == "Panel");
        Assert.Equal(ReadingSettings.kHIGH_CONTRAST_PANEL, panel.color);
        var labels = popup.gameObject.GetComponentsInChildren<UILabel>(true);
        Assert.Equal(ReadingSettings.kHIGH_CONTRAST_ACCENT, labels.First(static l => l.gameObject.name == "Title").color);
        Assert.Equal(ReadingSettings.kHIGH_CONTRAST_TEXT, labels.First(static l => l.gameObject.name == "Guide").color);
        Assert.Equal(ownOk, FindLabel(popup, "BtnOK").color);
    }

    /// <summary>
    /// Looks one and two levels up for the holder, so a label nested in a child of the button is
    /// found too. First throws when there is none.
    /// </summary>
    private static UILabel FindLabel(SLayer layer, string holder)
        => layer.gameObject.GetComponentsInChildren<UILabel>(true).First(l => l.transform.parent?.gameObject.name == holder || l.transform.parent?.parent?.gameObject.name == holder);

    // --- self-voicing ------------------------------------------------------------------------------

    private Recorder VoiceOn(string language)
    {
        var recorder = new Recorder();
        // Locate and Runner have to be in place before Relocate makes the service look for its
        // program again. The path is only a name here, since the Recorder takes each start.
        SpeechService.Locate = static () => "/usr/bin/espeak-ng";
        SpeechService.Runner = recorder;
        SpeechService.Instance.Relocate();
        DataManager.Instance.m_SettingData.SELF_VOICING = true;
        LocalizationSettings.Instance.SaveData(language);
        return recorder;
    }

    /// <summary>
    /// Row 4 opens the choice through its group; by tag, rows 5 to 7 belong to the first option and
    /// rows 8 and 9 to the second. Rows 5 and 8 hold the options' own words, hence "1. The long
    /// way. 2. The rooftops." in the expected speech.
    /// </summary>
    private static readonly string s_KoreanScript = StoryStage.Script(
        Korean(StoryStage.Row(1, 0, "The last ferry leaves at midnight."), "마지막 배는 자정에 떠나요."),
        Korean(StoryStage.Row(2, 2, "Evening.", character: 2), "좋은 저녁이야."),
        Korean(StoryStage.Row(3, 0, "The lamps go dark."), "등불이 꺼져요."),
        Korean(StoryStage.Row(4, 2, "Which way?", group: 1, character: 2), "어느 쪽으로 갈까?"),
        Korean(StoryStage.Row(5, 0, "The long way.", tag: 1), "먼 길로."),
        Korean(StoryStage.Row(6, 2, "Long it is.", tag: 1), "먼 길이구나."),
        Korean(StoryStage.Row(7, 0, "You walk the pier.", tag: 1), "부두를 걸어요."),
        Korean(StoryStage.Row(8, 0, "The rooftops.", tag: 2), "지붕 위로."),
        Korean(StoryStage.Row(9, 2, "Hold on tight.", tag: 2), "꽉 잡아."),
        Korean(StoryStage.Row(10, 0, "The house waits."), "집이 기다려요."),
        Korean(StoryStage.Row(11, 2, "Good night."), "잘 자."));

    /// <summary>
    /// Changes the row it is given and returns that same row, so calls can be nested in the script
    /// above.
    /// </summary>
    private static System.Text.Json.Nodes.JsonObject Korean(System.Text.Json.Nodes.JsonObject row, string korean)
    {
        row["SCRIPT"]!["KOREAN"] = korean;
        return row;
    }

    public static TheoryData<string, string[]> Voiced => new()
    {
        // language; what is said: the first line, the next, the choices, the popup's question, its focused button
        { "English", new[] { "The last ferry leaves at midnight.", "Ren: Evening.", "1. The long way. 2. The rooftops.", "Leave this episode?", "Cancel" } },
        { "Korean", new[] { "마지막 배는 자정에 떠나요.", "렌: 좋은 저녁이야.", "1. 먼 길로. 2. 지붕 위로.", "이 에피소드를 나갈까요?", "취소" } },
    };

    [Theory]
    [MemberData(nameof(Voiced))]
    public void Self_voicing_reads_the_line_the_choices_and_the_focused_button_in_the_game_language_and_moving_on_cuts_it_off(string language, string[] said)
    {
        // Script, voice, language and text tables are all set before the episode is entered,
        // because its first line is spoken without any further input.
        m_Stage.Scripts["Scripts/Story/EP_01"] = s_KoreanScript;
        var voice = VoiceOn(language);
        StoryStage.LoadTexts("[{\"INDEX\":2,\"SCRIPT\":{\"ENGLISH\":\"Ren\",\"KOREAN\":\"렌\"}},{\"INDEX\":1507,\"SCRIPT\":{\"ENGLISH\":\"Leave this episode?\",\"KOREAN\":\"이 에피소드를 나갈까요?\"}}]");
        StoryStage.LoadLocalTexts("[{\"INDEX\":999,\"SCRIPT\":{\"ENGLISH\":\"Cancel\",\"KOREAN\":\"취소\"}},{\"INDEX\":1000,\"SCRIPT\":{\"ENGLISH\":\"OK\",\"KOREAN\":\"확인\"}}]");
        string code = language == "Korean" ? "ko" : "en";

        EnterEpisode();
        Assert.True(m_Host.Until(() => voice.Started.Count > 0, 5f));
        // Compares the whole argument list: the voice for the language, then --, which by
        // convention ends the options, so a line that starts with a dash still counts as text.
        Assert.Equal(new[] { "-v", code, "--", said[0] }, voice.Started[0].Args);

        m_Stage.Touch();
        m_Host.Frames(5);
        Assert.Equal(said[1], voice.Texts[^1]);
        // The player moved on: the first line is cut off, the new one is being said.
        Assert.True(voice.Started[0].Said.Stopped);
        Assert.False(voice.Started[^1].Said.Stopped);

        m_Stage.TouchUntilChoice();
        m_Host.Frames(5);
        // All options are said in one utterance, numbered from 1 to match the number keys that
        // take them.
        Assert.Equal(new[] { "-v", code, "--", said[2] }, voice.Started[^1].Args);

        m_Host.Back();
        m_Host.Frame();
        Assert.Equal(said[3], voice.Texts[^1]);
        m_Host.Key(KeyCode.Tab);
        m_Host.Frame();
        Assert.Equal(new[] { "-v", code, "--", said[4] }, voice.Started[^1].Args);
        m_Host.Key(KeyCode.Return);
        m_Host.Frame();
        // Return on Cancel closes the popup and must cut off the button's caption too, so no
        // utterance is left running.
        Assert.All(voice.Started, s => Assert.True(s.Said.Stopped));
    }
}
