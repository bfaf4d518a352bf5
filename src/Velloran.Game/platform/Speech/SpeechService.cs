using System.Diagnostics;
using System.Text;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// Self-voicing: reads the speaker and the line, the choices and a popup's focused button aloud
/// through the desktop's <c>espeak-ng</c>, in the voice of the game's language. One utterance
/// at a time: a new one cuts the current one off, as the player moving on should. The text is
/// handed to the program as one argument after "--", so no line can become an option, and no
/// shell ever sees it. Without the program the service says why and speaks nothing.
/// </summary>
public sealed class SpeechService : SingletonObject<SpeechService>
{
    public const string kPROGRAM = "espeak-ng";

    /// <summary>Text shown beside the disabled setting when the program is missing.</summary>
    public const int kSTRING_UNAVAILABLE = 11540;

    private static readonly Dictionary<string, string> s_Voices = new(StringComparer.Ordinal)
    {
        ["English"] = "en",
        ["Korean"] = "ko",
        ["Japanese"] = "ja",
        ["Russian"] = "ru",
        ["Spanish"] = "es",
        ["German"] = "de",
        ["French"] = "fr",
        ["Indonesian"] = "id",
        ["Italian"] = "it",
        ["Portuguese"] = "pt",
        ["ChineseSimplified"] = "cmn",
        ["ChineseTraditional"] = "yue",
        ["Malay"] = "ms",
    };

    /// <summary>Where the program is found; tests point it at a fake or at nothing.</summary>
    public static Func<string?> Locate { get; set; } = DefaultLocate;
    /// <summary>How the program is run; tests record instead.</summary>
    public static ISpeechRunner Runner { get; set; } = new ProcessSpeechRunner();

    static SpeechService() => Singletons.OnReset(static () =>
    {
        Locate = DefaultLocate;
        Runner = new ProcessSpeechRunner();
    });

    private static string? DefaultLocate() => NotifySendPlugin.FindOnPath(kPROGRAM);

    private string? m_Program;
    private ISpeechUtterance? m_Current;

    public SpeechService() => Relocate();

    /// <summary>Looks for the program again (the settings do on opening: it may have been installed meanwhile).</summary>
    public void Relocate()
    {
        var found = Locate();
        if (found is null && m_Program is not null) Stop();
        if (found is null && (m_Program is not null || !m_Looked)) EngineLog.Info($"{kPROGRAM} was not found: self-voicing is unavailable");
        m_Program = found;
        m_Looked = true;
    }

    private bool m_Looked;

    public bool IsAvailable => m_Program is not null;

    /// <summary>Whether the player has self-voicing on (the settings record); nothing is spoken while off.</summary>
    public bool IsEnabled => IsAvailable && DataManager.Instance.m_SettingData.SELF_VOICING;

    /// <summary>The utterance now being spoken, if any.</summary>
    public bool IsSpeaking => m_Current is { HasEnded: false };

    /// <summary>The program's voice for a language of the game; English for one it has no voice for.</summary>
    public static string VoiceFor(string language) => s_Voices.GetValueOrDefault(language ?? "", "en");

    /// <summary>The program's arguments for speaking one text in a language.</summary>
    public static List<string> BuildArguments(string text, string language)
        => new() { "-v", VoiceFor(language), "--", text };

    /// <summary>"Name: line", markup removed; the line alone when nobody is named.</summary>
    public static string LineText(string? speaker, string line)
    {
        var clean = Clean(line);
        var name = Clean(speaker);
        return name.Length == 0 ? clean : name + ": " + clean;
    }

    /// <summary>The choices numbered as their keys are ("1. …. 2. …."), so a listener knows what to press.</summary>
    public static string ChoicesText(IReadOnlyList<string> choices)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < choices.Count; i++)
        {
            var text = Clean(choices[i]);
            if (text.Length == 0) continue;
            if (sb.Length > 0) sb.Append(' ');
            sb.Append(i + 1).Append(". ").Append(text);
            if (!EndsSentence(text)) sb.Append('.');
        }
        return sb.ToString();
    }

    /// <summary>Speaks the speaker and the line.</summary>
    public bool SpeakLine(string? speaker, string line) => Speak(LineText(speaker, line));

    /// <summary>Speaks the list of choices.</summary>
    public bool SpeakChoices(IReadOnlyList<string> choices) => Speak(ChoicesText(choices));

    /// <summary>Speaks the caption of the button that has the focus.</summary>
    public bool SpeakButton(string caption) => Speak(Clean(caption));

    /// <summary>
    /// Cuts off what is being spoken and speaks <paramref name="text"/> in the current language;
    /// false when self-voicing is off, the program is missing or there is nothing to say.
    /// </summary>
    public bool Speak(string text)
    {
        if (!IsEnabled) return false;
        Stop();
        if (string.IsNullOrWhiteSpace(text)) return false;
        var start = new ProcessStartInfo(m_Program!);
        foreach (var a in BuildArguments(text, LocalizationSettings.Instance.GetCurrentLanguage())) start.ArgumentList.Add(a);
        m_Current = Runner.Start(start);
        return m_Current is not null;
    }

    /// <summary>Cuts off the current utterance, if any.</summary>
    public void Stop()
    {
        m_Current?.Stop();
        m_Current = null;
    }

    /// <summary>
    /// Turns self-voicing on or off (the setting and the V key), stores it and answers the new
    /// state; stays off while the program is missing. Turning it off cuts off what is being said.
    /// </summary>
    public bool SetEnabled(bool enabled)
    {
        var data = DataManager.Instance;
        bool state = enabled && IsAvailable;
        if (!state) Stop();
        if (data.m_SettingData.SELF_VOICING != state)
        {
            data.m_SettingData.SELF_VOICING = state;
            data.SaveSettingData();
        }
        return state;
    }

    public bool Toggle() => SetEnabled(!DataManager.Instance.m_SettingData.SELF_VOICING);

    private static string Clean(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var plain = TextMarkup.StripSymbols(text);
        var sb = new StringBuilder(plain.Length);
        bool space = false;
        foreach (var c in plain)
        {
            // Line breaks and tabs of the layout are pauses to a listener, not characters.
            if (char.IsWhiteSpace(c) || char.IsControl(c)) { space = sb.Length > 0; continue; }
            if (space) { sb.Append(' '); space = false; }
            sb.Append(c);
        }
        return sb.ToString();
    }

    private static bool EndsSentence(string text) => text[^1] is '.' or '!' or '?' or '…' or '。' or '？' or '！';
}
