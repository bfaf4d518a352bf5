using Velloran.Engine;

namespace Velloran;

// The engine's hooks: sound, language, the backlog, touches, skipping, and the keyboard.
public partial class StoryManager
{
    /// <summary>The music value that fades the music out instead of naming a clip.</summary>
    public const string kFADE_OUT_SOUND = "1";
    public const float kSOUND_FADE_SECONDS = 2f;

    public override void UpdateApplicationFocus(bool active) { }

    public override void OnPlay() => base.OnPlay();

    // --- sound -----------------------------------------------------------------------------------

    public override void PlayBGM(VNSoundData data)
    {
        if (string.IsNullOrEmpty(data.BGM)) return;
        var sound = SoundManager.Instance;
        float volume = DataManager.Instance.m_SettingData.BGM_VOLUMN;
        // Whatever fade was running ends here: its music stops and the player's volume returns.
        if (sound.IsFadingBGM)
        {
            sound.StopFadeBGM(false);
            sound.StopBGM();
            sound.SetBGMVolume(volume);
        }
        if (data.BGM == kFADE_OUT_SOUND)
        {
            sound.FadeOutBGM(kSOUND_FADE_SECONDS, volume);
            return;
        }
        if (VNTools.ResourcePath == VNTools.kRESOURCE_PATH.ResourcesFolder) sound.PlayBGM(data.BGM);
        else sound.PlayBGM(kBUNDLE.BGM, data.BGM);
    }

    public override void PlayEffect(VNSoundData data)
    {
        if (string.IsNullOrEmpty(data.SFX)) return;
        var sound = SoundManager.Instance;
        float volume = DataManager.Instance.m_SettingData.SFX_VOLUMN;
        if (sound.IsFadingStoryEffect)
        {
            sound.StopFadeStoryEffect(volume);
        }
        if (data.SFX == kFADE_OUT_SOUND)
        {
            sound.FadeOutStoryEffect(kSOUND_FADE_SECONDS, volume);
            return;
        }
        if (VNTools.ResourcePath == VNTools.kRESOURCE_PATH.ResourcesFolder) sound.PlayStoryEffect(sound.m_EffectRootPath + data.SFX, 1f);
        else sound.PlayStoryEffect(kBUNDLE.SFX, data.SFX, 1f);
    }

    private void StopStorySound()
    {
        // What self-voicing was reading belongs to the episode being left.
        SpeechService.Instance.Stop();
        if (!SoundManager.HasInstance) return;
        var sound = SoundManager.Instance;
        sound.StopFadeStoryEffect(DataManager.Instance.m_SettingData.SFX_VOLUMN);
        sound.StopStoryEffect();
    }

    private static void StopSoundFades()
    {
        if (!SoundManager.HasInstance) return;
        var sound = SoundManager.Instance;
        sound.StopFadeBGM(false);
        sound.StopFadeStoryEffect(null);
    }

    // --- rows ------------------------------------------------------------------------------------

    public override void UpdateToNext() => GameManager.Instance.Notify<UIScript>(UIScript.kNOTIFY.CheckAuto);

    public override bool CheckFollowingData(VNStoryData src, VNStoryData dst, bool isSkip)
    {
        UIScript.CheckUserName(src.SCRIPT);
        UILog.AddLog(src.INDEX, src.SCRIPT);
        bool folded = base.CheckFollowingData(src, dst, isSkip);
        // With "skip read lines", a skip stops on the first line not read on this device, which it shows.
        if (isSkip && m_IsSkipReadOnly && !ReadLineStore.Shared.IsRead(ReadLineEpisode, GetCurrentIndex())) return false;
        return folded;
    }

    public override string GetText(VNScriptData data) => GetLanguageText(data);

    /// <summary>The line in the current language; English for any language without a column of its own.</summary>
    public static string GetLanguageText(VNScriptData data) => LanguageName() switch
    {
        "Korean" => data.KOREAN,
        "Russian" => data.RUSSIAN,
        "Spanish" => data.SPANISH,
        "Japanese" => data.JAPANESE,
        "German" => data.GERMAN,
        "French" => data.FRENCH,
        _ => data.ENGLISH,
    } ?? "";

    /// <summary>Writes the current language's line of a row.</summary>
    public static void SetLanguageText(VNScriptData data, string text)
    {
        switch (LanguageName())
        {
            case "Korean": data.KOREAN = text; break;
            case "Russian": data.RUSSIAN = text; break;
            case "Spanish": data.SPANISH = text; break;
            case "Japanese": data.JAPANESE = text; break;
            case "German": data.GERMAN = text; break;
            case "French": data.FRENCH = text; break;
            default: data.ENGLISH = text; break;
        }
    }

    private static string LanguageName() => LocalizationSettings.Instance.GetCurrentLanguage();

    // --- touches ---------------------------------------------------------------------------------

    public override bool OnTouchIgnore()
    {
        if (IsStoryCovered()) return true;
        if (Auto != kAUTO.None) return false;
        return UICamera.Raycast(ScreenSpace.ScreenToDesign(Input.mousePosition)) is not null;
    }

    /// <summary>The option bar is not on top (a popup, the backlog), a common popup is open, or a fade covers the story.</summary>
    internal static bool IsStoryCovered()
    {
        var layers = GameManager.Instance;
        // Common popups stand outside the layer registry; only their queue knows they are open.
        return !layers.IsTop<UIStoryOption>() || layers.IsTop<UIFade>() || layers.IsActivePopup();
    }

    // --- read lines ------------------------------------------------------------------------------

    /// <summary>The read-lines key of the episode playing: its script file; the built-in prologue has its own.</summary>
    public const string kPROLOGUE_READ_KEY = "Prologue";

    public string ReadLineEpisode => m_CurrentDirection?.DIRECTION_FILE is { Length: > 0 } file ? file : kPROLOGUE_READ_KEY;

    /// <summary>
    /// A row presented counts as read on this device (the row a skip stops on is shown too);
    /// the rows a skip folds into it were never on screen and stay unread.
    /// </summary>
    public override void UpdateData(VNStoryData data, bool isSkip)
    {
        base.UpdateData(data, isSkip);
        ReadLineStore.Shared.MarkRead(ReadLineEpisode, GetCurrentIndex());
    }

    // --- skipping --------------------------------------------------------------------------------

    public override void Skip()
    {
        m_IsSkipReadOnly = DataManager.Instance.m_SettingData.SKIP_READ;
        // Skipping read lines never races through new ones: at an unread line it waits for a touch.
        if (m_IsSkipReadOnly && !ReadLineStore.Shared.IsRead(ReadLineEpisode, GetCurrentIndex() + 1) && m_State != kSTATE.SelectTalk)
            return;
        FinishDirection();
        base.Skip();
        m_IsSkipReadOnly = false;
    }

    // Set while a skip that passes only read lines runs.
    private bool m_IsSkipReadOnly;

    /// <summary>One touch finishes everything that can be finished; a video, an inference or a reward cannot and does not hold it up.</summary>
    public override bool FinishDirection() => FinishDirectionUntilIdle();

    // --- hiding the interface --------------------------------------------------------------------

    // The layers drawn over the picture, with the opacity each had when the interface was hidden.
    private readonly List<(UIPanel panel, float alpha)> m_HiddenPanels = new();

    /// <summary>The option bar, the talk box and the choice are hidden so the picture can be seen whole.</summary>
    public bool IsInterfaceHidden => m_HiddenPanels.Count > 0;

    /// <summary>Hides the option bar, the talk box and any open choice (H or the middle button); the next input shows them again.</summary>
    public void HideInterface()
    {
        if (IsInterfaceHidden) return;
        // Drawn fully transparent rather than switched off: the typing and the auto pace go on,
        // and a widget at no opacity takes no touch.
        Conceal(GameManager.Instance.GetObject<UIStoryOption>()?.Panel);
        Conceal(GameManager.Instance.GetObject<UIScript>()?.Panel);
        Conceal(GameManager.Instance.GetObject<UISelect>()?.Panel);
    }

    private void Conceal(UIPanel? panel)
    {
        if (panel is null || panel.IsDestroyed) return;
        m_HiddenPanels.Add((panel, panel.alpha));
        panel.alpha = 0f;
    }

    public void ShowInterface()
    {
        foreach (var (panel, alpha) in m_HiddenPanels)
            if (!panel.IsDestroyed) panel.alpha = alpha;
        m_HiddenPanels.Clear();
    }

    // The input that shows the interface again does nothing else: the line does not advance, no key acts.
    private static void SpendInput(InputFrame frame)
    {
        frame.KeysDown.Clear();
        frame.ButtonsDown.Clear();
        frame.ScrollDelta = 0f;
        frame.MiddleButtonDown = false;
    }

    protected override void Update()
    {
        if (IsInterfaceHidden && InputActions.AnyInput(Input.Current))
        {
            ShowInterface();
            SpendInput(Input.Current);
            return;
        }
        base.Update();
    }

    // --- keyboard --------------------------------------------------------------------------------

    protected override void LateUpdate()
    {
        if (IsInterfaceHidden && (m_State == kSTATE.None || m_IsLeaving)) ShowInterface();
        base.LateUpdate();
        if (m_State == kSTATE.None || m_IsLeaving) return;
        if (InputActions.Down(InputAction.HideInterface) && !IsStoryCovered() && !IsInterfaceHidden)
        {
            HideInterface();
            return;
        }
        // The same actions from the keyboard and the gamepad (InputActions holds the bindings).
        if (InputActions.Down(InputAction.ScrollBack) && !IsStoryCovered())
        {
            // The wheel turned up over the story reads back; it never closes the backlog.
            GameManager.Instance.GetObject<UIStoryOption>()?.OnTouchLog();
            return;
        }
        if (InputActions.Down(InputAction.ToggleBacklog))
        {
            if (GameManager.Instance.HasKey<UILog>()) GameManager.Instance.Pop<UILog>();
            else if (!IsStoryCovered()) GameManager.Instance.GetObject<UIStoryOption>()?.OnTouchLog();
            return;
        }
        if (IsStoryCovered()) return;
        var option = GameManager.Instance.GetObject<UIStoryOption>();
        if (InputActions.Down(InputAction.ToggleAuto))
        {
            option?.OnTouchAuto();
            return;
        }
        if (InputActions.Held(InputAction.Skip) && option is not null && option.IsSkipShown)
        {
            // Held, it skips on to each stop in turn; at a choice it waits for the pick.
            if (m_State != kSTATE.Select) Skip();
            return;
        }
        if (InputActions.Down(InputAction.Advance) && Auto == kAUTO.None
            && m_State is kSTATE.Talk or kSTATE.SelectTalk)
        {
            // The same as a touch released on empty screen.
            if (IsEnableDirection()) FinishDirection();
            else if (!MoveToNext(false)) FinishEpisode(m_EscapeType, false);
        }
    }
}
