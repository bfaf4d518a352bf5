/*
 * Exercises the reading page and the switches that depend on a desktop program, by touching the
 * controls and reading the settings back from storage. The constructor puts substitutes behind the
 * static notifier and speech hooks, so the outcome does not depend on what is installed. A test
 * may replace a hook again, but must do so before the settings are opened, since the screen shows
 * availability from that moment. Where a program is unavailable, a touch plays the lock sound and
 * the stored wish stays as it was.
 */
using Velloran.Engine;
using Velloran.Game.Tests.Lobby;

namespace Velloran.Game.Tests.Setting;

/// <summary>The reading page of the settings on its real template, touched where its controls are.</summary>
public sealed class ReadingPageTests : LobbyFixture
{
    /// <summary>
    /// One inner list for each start of the speech program, holding its arguments in order.
    /// </summary>
    private readonly List<List<string>> m_Spoken = new();

    /// <summary>
    /// Stands in for the process runner: it keeps the arguments and returns no utterance, so
    /// nothing is launched and no sound is made.
    /// </summary>
    private sealed class Recorder(List<List<string>> spoken) : ISpeechRunner
    {
        public ISpeechUtterance? Start(System.Diagnostics.ProcessStartInfo start)
        {
            spoken.Add(start.ArgumentList.ToList());
            return null;
        }
    }

    public ReadingPageTests()
    {
        m_Files.Add("Sounds/SFX/LOCK.wav", Wav(0.2f));
        UISetting.HasNotifier = static () => true;
        // Any path that is not null counts as an installed program; the recorder never runs it.
        SpeechService.Locate = static () => "/usr/bin/espeak-ng";
        SpeechService.Runner = new Recorder(m_Spoken);
        SignIn(scene: 2);
    }

    private UISetting OpenReading()
    {
        Layers.Push<UISetting>(Constants.kPREFAB_UI_SETTING);
        m_Host.Frames(2);
        var setting = Layers.GetObject<UISetting>() ?? throw new InvalidOperationException("the settings were not pushed");
        // The settings open on their default page, so the tab has to be touched before the reading
        // controls can be reached.
        Tap(FindObject(setting.gameObject, "TabReading"));
        Assert.Equal(UISetting.kPAGE.Reading, setting.CurrentPage);
        Assert.True(setting.m_RootOfReading!.activeSelf);
        Assert.False(setting.m_RootOfDefault!.activeSelf);
        return setting;
    }

    /// <summary>
    /// Loads from the preferences rather than the live settings object, so a change that was never
    /// saved is noticed.
    /// </summary>
    private static SettingData Stored() => PreferenceManager.Instance.Load<SettingData>(EncryptManager.kTYPE.None);

    // The drawn stand-in has one button picture: the chosen look is told by its colour.
    private static bool LooksChosen(UISprite sprite)
        => sprite.atlas == UISkin.Atlas ? sprite.color == UIPalette.kVIOLET_LIGHT : sprite.spriteName == ChoiceLook.kSPRITE_CHOSEN;

    [Fact]
    public void Choosing_a_step_stores_it_at_once_and_keeps_the_chosen_look_after_the_touch()
    {
        var setting = OpenReading();
        var sizes = setting.m_ListOfTextSizeButton;
        Assert.Equal(4, sizes.Length);
        // Index 1 is the step chosen at the start, which makes the font size read next the
        // baseline for the larger one.
        Assert.True(LooksChosen(sizes[1]));
        int normalFont = setting.m_LabelOfPreview!.fontSize;

        // The list holds the button sprites, while the touch goes to the parent object of each.
        Tap(sizes[3].transform.parent!.gameObject);
        // The extra frames give the button's own touch effect time to end, which could otherwise
        // paint over the chosen colour unnoticed.
        m_Host.Frames(2);
        Assert.Equal(SettingData.kTEXT_SIZE.Largest, Stored().TEXT_SIZE);
        Assert.True(LooksChosen(sizes[3]), "the chosen step went back to grey after the touch");
        Assert.False(LooksChosen(sizes[1]));
        Assert.True(setting.m_LabelOfPreview.fontSize > normalFont);
        Assert.Contains("CONFIRM", Played);

        Tap(setting.m_ListOfTextSpeedButton[3].transform.parent!.gameObject);
        Assert.Equal(SettingData.kTEXT_SPEED.Instant, Stored().TEXT_SPEED);
        Assert.True(VNReadingPace.IsInstant);
        Tap(setting.m_ListOfAutoSpeedButton[0].transform.parent!.gameObject);
        Assert.Equal(SettingData.kAUTO_SPEED.Slow, Stored().AUTO_SPEED);
        // A factor above 1 makes the rest between lines longer, which is what the slow step means.
        Assert.True(VNReadingPace.AutoRestFactor > 1f);
    }

    [Fact]
    public void The_switches_store_their_state_and_the_preview_follows_contrast_and_opacity()
    {
        var setting = OpenReading();
        var changes = new List<SettingData>();
        ReadingSettings.Changed += changes.Add;

        // The check button has the same name in each row, so the row is found first and the button
        // within it.
        Tap(FindObject(FindObject(setting.gameObject, "HighContrast"), "BtnCheck"));
        Tap(FindObject(FindObject(setting.gameObject, "SkipRead"), "BtnCheck"));
        var stored = Stored();
        Assert.True(stored.HIGH_CONTRAST && stored.SKIP_READ);
        Assert.True(setting.m_RootOfCheckHighContrast!.activeSelf && setting.m_RootOfCheckSkipRead!.activeSelf);
        Assert.Equal(ReadingSettings.kHIGH_CONTRAST_PANEL, setting.m_SpriteOfPreviewBox!.color);
        // Two switches were touched, so exactly two change notices are expected, one for each.
        Assert.Equal(2, changes.Count);

        // High contrast is switched off again first, so that the preview box is back under the
        // opacity slider's control.
        Tap(FindObject(FindObject(setting.gameObject, "HighContrast"), "BtnCheck"));
        // The slider's left end is the lowest opacity allowed, never an invisible box.
        var slider = setting.m_SliderOfTalkOpacity!;
        var back = slider.backgroundWidget!;
        var centre = ScreenPosition(back.gameObject);
        // The touch lands one unit inside the left edge: with a width of 200 and a centre at 400
        // it falls on 301.
        m_Host.Tap(centre.X - back.width / 2f + 1f, centre.Y);
        // Two decimals absorb the small share of the slider that the one-unit inset stands for.
        Assert.Equal(SettingData.kMIN_TALK_OPACITY, Stored().TALK_OPACITY, 2);
        Assert.Equal(SettingData.kMIN_TALK_OPACITY, setting.m_SpriteOfPreviewBox.color.a, 2);
    }

    [Fact]
    public void The_spend_question_switch_on_the_first_page_turns_the_question_off_and_on()
    {
        Layers.Push<UISetting>(Constants.kPREFAB_UI_SETTING);
        m_Host.Frames(2);
        var setting = Layers.GetObject<UISetting>()!;
        Assert.True(setting.m_RootOfDefault!.activeSelf);
        var check = FindObject(FindObject(setting.gameObject, "SpendConfirm"), "BtnCheck");
        Assert.True(setting.m_RootOfCheckSpendConfirm!.activeSelf);
        // The amount is the threshold itself, so this also pins the limit as inclusive.
        Assert.True(SpendConfirm.Asks(Constants.kITEM_GEM, SpendConfirm.kGEM_THRESHOLD));

        Tap(check);
        Assert.False(Stored().CONFIRM_GEM_SPEND);
        Assert.False(setting.m_RootOfCheckSpendConfirm.activeSelf);
        Assert.False(SpendConfirm.Asks(Constants.kITEM_GEM, SpendConfirm.kGEM_THRESHOLD));

        Tap(check);
        Assert.True(Stored().CONFIRM_GEM_SPEND);
        Assert.True(setting.m_RootOfCheckSpendConfirm.activeSelf);
    }

    [Fact]
    public void Reading_aloud_speaks_when_turned_on_and_without_the_program_is_shown_disabled_with_the_reason()
    {
        var setting = OpenReading();
        Assert.False(setting.m_LabelOfSelfVoicingReason!.gameObject.activeSelf);
        Tap(FindObject(FindObject(setting.gameObject, "SelfVoicing"), "BtnCheck"));
        Assert.True(Stored().SELF_VOICING);
        // Turning the switch on speaks its own label once. The double dash ends the options, so a
        // text that starts with a dash would not be read as one.
        Assert.Equal(new[] { "-v", "en", "--", "Read aloud" }, Assert.Single(m_Spoken));
        Tap(FindObject(FindObject(setting.gameObject, "SelfVoicing"), "BtnCheck"));
        Assert.False(Stored().SELF_VOICING);
        // The settings are closed first because the missing program has to show on a fresh
        // opening.
        m_Host.Back();
        m_Host.Frame();

        // The program is gone by the next opening.
        SpeechService.Locate = static () => null;
        var again = OpenReading();
        Assert.True(again.m_LabelOfSelfVoicingReason!.gameObject.activeSelf);
        Tap(FindObject(FindObject(again.gameObject, "SelfVoicing"), "BtnCheck"));
        // The touch on the disabled switch is answered by the lock sound alone; neither the stored
        // value nor the tick changes.
        Assert.False(Stored().SELF_VOICING);
        Assert.False(again.m_RootOfCheckSelfVoicing!.activeSelf);
        Assert.Contains("LOCK", Played);
    }

    [Fact]
    public void Without_a_notifier_notifications_show_unticked_with_the_reason_and_the_wish_is_kept()
    {
        UISetting.HasNotifier = static () => false;
        Layers.Push<UISetting>(Constants.kPREFAB_UI_SETTING);
        m_Host.Frames(2);
        var setting = Layers.GetObject<UISetting>()!;
        // The player's wish is still on while the tick is off: the tick shows what works here, the
        // setting what was asked for.
        Assert.True(DataManager.Instance.m_SettingData.PUSH);
        Assert.False(setting.m_RootOfCheckPush!.activeSelf);
        Assert.True(setting.m_LabelOfPushReason!.gameObject.activeSelf);

        Tap(FindObject(FindObject(setting.gameObject, "Push"), "BtnCheck"));
        Assert.True(Stored().PUSH);
        Assert.False(setting.m_RootOfCheckPush.activeSelf);
        Assert.Contains("LOCK", Played);
    }
}
