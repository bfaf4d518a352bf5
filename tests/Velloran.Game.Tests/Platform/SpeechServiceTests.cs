/*
 * Swaps the speech program for a recorder, so the tests can see which process would be started,
 * with which arguments, and when an utterance is cut off. Service() installs the program path, the
 * recorder, the language and the self-voicing setting, then returns the singleton. A test speaks
 * through it and reads Recorder.Started, where each entry also holds the fake utterance that
 * remembers being stopped. Locate and Runner are set on the SpeechService type itself, so
 * Service() has to run before a test speaks.
 */
using System.Diagnostics;
using Velloran.Game.Tests.Data;

namespace Velloran.Game.Tests.Platform;

/// <summary>Self-voicing through the speech program: its arguments per language, and the cut-off.</summary>
public sealed class SpeechServiceTests : DataFixture
{
    private sealed class Recorder : ISpeechRunner
    {
        public readonly List<(string File, List<string> Args, Utterance Said)> Started = new();

        public ISpeechUtterance? Start(ProcessStartInfo start)
        {
            var said = new Utterance();
            // ToList takes a copy, so the recorded arguments stay as they were at the start.
            Started.Add((start.FileName, start.ArgumentList.ToList(), said));
            // Checked on every start, so each test that speaks also proves that no shell parses
            // the text.
            Assert.False(start.UseShellExecute);
            return said;
        }
    }

    private sealed class Utterance : ISpeechUtterance
    {
        public bool Stopped;
        /// <summary>
        /// Ends only when stopped, so an ended utterance in a test means a cut-off and not a line
        /// that ran out.
        /// </summary>
        public bool HasEnded => Stopped;
        public void Stop() => Stopped = true;
    }

    private readonly Recorder m_Runner = new();

    /// <summary>
    /// A null program plays a machine on which the speech program was not found.
    /// </summary>
    private SpeechService Service(string language, bool enabled = true, string? program = "/usr/bin/espeak-ng")
    {
        SpeechService.Locate = () => program;
        SpeechService.Runner = m_Runner;
        LocalizationSettings.Instance.SaveData(language);
        Data.m_SettingData.SELF_VOICING = enabled;
        return SpeechService.Instance;
    }

    /// <summary>
    /// Choices are numbered from 1 and closed with a full stop unless they already end in
    /// punctuation: "Trust Ren" becomes "1. Trust Ren." but "Ask Sora first?" keeps its question
    /// mark.
    /// </summary>
    public static TheoryData<string, string, string[]> Utterances => new()
    {
        // language, what is spoken, the arguments expected
        { "English", "line", new[] { "-v", "en", "--", "Ren: Mind the [FFC000]lamp[-]".Replace("[FFC000]", "").Replace("[-]", "") } },
        { "Korean", "line", new[] { "-v", "ko", "--", "렌: 등불 조심해." } },
        { "English", "choices", new[] { "-v", "en", "--", "1. Trust Ren. 2. Ask Sora first?" } },
        { "Korean", "choices", new[] { "-v", "ko", "--", "1. 렌을 믿는다. 2. 소라에게 먼저 묻는다?" } },
        { "English", "button", new[] { "-v", "en", "--", "Confirm" } },
        { "Korean", "button", new[] { "-v", "ko", "--", "확인" } },
    };

    [Theory]
    [MemberData(nameof(Utterances))]
    public void Each_utterance_runs_the_program_with_the_language_voice_and_the_text_as_one_argument(string language, string kind, string[] expected)
    {
        var speech = Service(language);
        bool korean = language == "Korean";
        // The Korean line holds a line break that must come out as a space, and the English one
        // colour tags that must vanish.
        bool spoken = kind switch
        {
            "line" => korean ? speech.SpeakLine("렌", "등불\n조심해.") : speech.SpeakLine("Ren", "Mind the [FFC000]lamp[-]"),
            "choices" => korean ? speech.SpeakChoices(new[] { "렌을 믿는다", "소라에게 먼저 묻는다?" }) : speech.SpeakChoices(new[] { "Trust Ren", "Ask Sora first?" }),
            _ => speech.SpeakButton(korean ? "확인" : "Confirm"),
        };
        Assert.True(spoken);
        var (file, args, _) = Assert.Single(m_Runner.Started);
        Assert.Equal("/usr/bin/espeak-ng", file);
        Assert.Equal(expected, args);
    }

    [Fact]
    public void A_text_that_looks_like_an_option_stays_text()
    {
        // Without a speaker there is no "name: " prefix, so the text itself starts with a dash and
        // only the "--" before it keeps it from being read as an option.
        Service("English").SpeakLine(null, "-w /tmp/x.wav");
        Assert.Equal(new[] { "-v", "en", "--", "-w /tmp/x.wav" }, m_Runner.Started.Single().Args);
    }

    [Fact]
    public void A_new_utterance_cuts_off_the_current_one_and_stop_cuts_off_the_last()
    {
        var speech = Service("English");
        speech.SpeakLine("Ren", "First line.");
        speech.SpeakLine("Ren", "Second line.");
        Assert.True(m_Runner.Started[0].Said.Stopped);
        Assert.False(m_Runner.Started[1].Said.Stopped);
        Assert.True(speech.IsSpeaking);

        speech.Stop();
        Assert.True(m_Runner.Started[1].Said.Stopped);
        Assert.False(speech.IsSpeaking);
    }

    [Fact]
    public void Nothing_is_spoken_while_off_and_turning_it_off_cuts_off_the_current_utterance()
    {
        var speech = Service("English", enabled: false);
        Assert.False(speech.SpeakLine("Ren", "Quiet."));
        Assert.Empty(m_Runner.Started);

        // Toggle returns the state after the call: true once on, false once off.
        Assert.True(speech.Toggle());
        Assert.True(Data.m_SettingData.SELF_VOICING);
        speech.SpeakLine("Ren", "Now it speaks.");
        Assert.False(speech.Toggle());
        Assert.True(m_Runner.Started.Single().Said.Stopped);
        // Read from the stored JSON, which proves the setting was saved and not only changed in
        // memory.
        Assert.Contains("\"SELF_VOICING\":false", PreferenceManager.Instance.LoadString(DataManager.kSETTING_KEY));
    }

    [Fact]
    public void Without_the_program_it_is_unavailable_and_cannot_be_turned_on()
    {
        var speech = Service("English", enabled: false, program: null);
        Assert.False(speech.IsAvailable);
        Assert.False(speech.Toggle());
        Assert.False(Data.m_SettingData.SELF_VOICING);
        Assert.False(speech.SpeakButton("Confirm"));
        Assert.Empty(m_Runner.Started);
    }
}
