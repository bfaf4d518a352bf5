/*
 * Keeps the settings record, the running game and the reading page in step. Most touch handlers
 * pass a small edit to ChangeReading, which changes the record, saves it, applies it and has
 * UpdateReading redraw the page from it. The widgets hold no state of their own, except the
 * opacity slider, which InitReading sets once from the record. Reading aloud takes another way,
 * through SpeechService, since it depends on a voice being available.
 */
using Velloran.Engine;

namespace Velloran;

/// <summary>The reading page: text size and speed, auto speed, the talk box's opacity and contrast, skipping read lines, reading aloud.</summary>
public partial class UISetting
{
    public UISprite? m_SpriteOfBtnReading;
    public GameObject? m_RootOfReading;
    /// <summary>
    /// In this and the next two arrays a button's index is the number of the enum value it stands
    /// for, so the buttons must be stored in enum order.
    /// </summary>
    public UISprite[] m_ListOfTextSizeButton = Array.Empty<UISprite>();
    public UISprite[] m_ListOfTextSpeedButton = Array.Empty<UISprite>();
    public UISprite[] m_ListOfAutoSpeedButton = Array.Empty<UISprite>();
    public UISlider? m_SliderOfTalkOpacity;
    public GameObject? m_RootOfCheckHighContrast;
    public GameObject? m_RootOfCheckSkipRead;
    public GameObject? m_RootOfCheckSelfVoicing;
    public UILabel? m_LabelOfSelfVoicing;
    public UILabel? m_LabelOfSelfVoicingReason;
    public UILabel? m_LabelOfPush;
    public UILabel? m_LabelOfPushReason;
    public UISprite? m_SpriteOfPreviewBox;
    public UILabel? m_LabelOfPreview;
    public GameObject? m_RootOfCheckSpendConfirm;

    public void OnTouchReadingTab() => ShowPage(kPAGE.Reading);

    private void InitReading(SettingData setting)
    {
        // The slider runs 0..1 over the allowed opacities.
        if (m_SliderOfTalkOpacity is not null)
            m_SliderOfTalkOpacity.value = (setting.TALK_OPACITY - SettingData.kMIN_TALK_OPACITY) / (1f - SettingData.kMIN_TALK_OPACITY);
        // Looks for the speech service again before asking whether it is available, so the answer
        // below belongs to this opening of the page.
        SpeechService.Instance.Relocate();
        bool speech = SpeechService.Instance.IsAvailable;
        m_LabelOfSelfVoicingReason?.gameObject.SetActive(!speech);
        if (!speech)
        {
            if (m_LabelOfSelfVoicing is not null) m_LabelOfSelfVoicing.color = m_ColorOfDisableLable;
            // A record that still asks for reading aloud is switched off when no speech is
            // available.
            if (setting.SELF_VOICING) SpeechService.Instance.SetEnabled(false);
        }
        UpdateReading();
    }

    /// <summary>Asking before a large gem spend (on by default); off, the spend goes through at the first touch.</summary>
    public void OnTouchSpendConfirm() => ChangeReading(s => s.CONFIRM_GEM_SPEND = !s.CONFIRM_GEM_SPEND, true);

    /// <summary>Shows the record's reading settings: the chosen steps, the check marks and the preview.</summary>
    public void UpdateReading()
    {
        var s = DataManager.Instance.m_SettingData;
        ShowChosen(m_ListOfTextSizeButton, (int)s.TEXT_SIZE);
        ShowChosen(m_ListOfTextSpeedButton, (int)s.TEXT_SPEED);
        ShowChosen(m_ListOfAutoSpeedButton, (int)s.AUTO_SPEED);
        m_RootOfCheckHighContrast?.SetActive(s.HIGH_CONTRAST);
        m_RootOfCheckSkipRead?.SetActive(s.SKIP_READ);
        m_RootOfCheckSpendConfirm?.SetActive(s.CONFIRM_GEM_SPEND);
        // The check mark needs both the wish and a working voice, so it never promises speech that
        // cannot be heard.
        m_RootOfCheckSelfVoicing?.SetActive(s.SELF_VOICING && SpeechService.Instance.IsAvailable);
        if (m_SpriteOfPreviewBox is not null)
        {
            var panel = s.HIGH_CONTRAST ? ReadingSettings.kHIGH_CONTRAST_PANEL : UIPalette.kNIGHT_DEEP;
            // Only the alpha is replaced: the panel colour follows the contrast setting and the
            // opacity comes from ReadingSettings.
            m_SpriteOfPreviewBox.color = panel with { a = ReadingSettings.TalkOpacity };
        }
        if (m_LabelOfPreview is not null)
        {
            m_LabelOfPreview.fontSize = ReadingSettings.ScaledFontSize(kPREVIEW_FONT_SIZE);
            m_LabelOfPreview.color = s.HIGH_CONTRAST ? ReadingSettings.kHIGH_CONTRAST_TEXT : UIPalette.kTEXT;
        }
    }

    private static void ShowChosen(UISprite[] buttons, int chosen)
    {
        // Every button is set, not just the new one, so the earlier choice turns grey again. With
        // chosen 1 of three, 0 and 2 go grey; a number outside the array leaves them all grey.
        for (int i = 0; i < buttons.Length; i++) ChoiceLook.Set(buttons[i], i == chosen);
    }

    /// <summary>
    /// A step that is no value of the enum is dropped by ChangeReading before any sound, edit or
    /// save.
    /// </summary>
    public void OnTouchTextSize(int step) => ChangeReading(s => s.TEXT_SIZE = (SettingData.kTEXT_SIZE)step, Enum.IsDefined((SettingData.kTEXT_SIZE)step));

    public void OnTouchTextSpeed(int step) => ChangeReading(s => s.TEXT_SPEED = (SettingData.kTEXT_SPEED)step, Enum.IsDefined((SettingData.kTEXT_SPEED)step));

    public void OnTouchAutoSpeed(int step) => ChangeReading(s => s.AUTO_SPEED = (SettingData.kAUTO_SPEED)step, Enum.IsDefined((SettingData.kAUTO_SPEED)step));

    public void OnTouchHighContrast() => ChangeReading(s => s.HIGH_CONTRAST = !s.HIGH_CONTRAST, true);

    public void OnTouchSkipRead() => ChangeReading(s => s.SKIP_READ = !s.SKIP_READ, true);

    public void OnChangeTalkOpacity()
    {
        // Slider reports are ignored until the page is ready, so they cannot write to the record
        // before then.
        if (!m_IsReady || m_SliderOfTalkOpacity is null) return;
        // The inverse of the sum in InitReading: 0 gives the minimum opacity, 1 gives full
        // opacity. If the minimum were 0.4, the middle of the slider would give 0.7. The two
        // formulas must change together.
        float opacity = SettingData.kMIN_TALK_OPACITY + m_SliderOfTalkOpacity.value * (1f - SettingData.kMIN_TALK_OPACITY);
        // A drag reports every frame; the record is written once the value really moved.
        if (MathF.Abs(opacity - DataManager.Instance.m_SettingData.TALK_OPACITY) < 0.005f) return;
        // The comparison is with the stored value, so a slow drag's small steps add up until they
        // count. Quiet, because a drag would otherwise repeat the confirm sound at each write.
        ChangeReading(s => s.TALK_OPACITY = opacity, true, quiet: true);
    }

    public void OnTouchSelfVoicing()
    {
        var speech = SpeechService.Instance;
        if (!speech.IsAvailable)
        {
            SoundManager.Instance.PlayEffect(kSFX.LOCK);
            return;
        }
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        // The returned value is the new state, and it decides whether the sample is spoken below.
        bool on = speech.Toggle();
        UpdateReading();
        ReadingSettings.Apply(DataManager.Instance.m_SettingData);
        // Heard at once, so a player who turned it on knows it works.
        if (on) speech.Speak(TextManager.Instance.GetBundleText(kSTRING_SELF_VOICING));
    }

    /// <summary>
    /// The shared path for edits to the record. An invalid edit ends here with nothing changed;
    /// quiet leaves out only the sound, not the save.
    /// </summary>
    private void ChangeReading(Action<SettingData> change, bool valid, bool quiet = false)
    {
        if (!valid) return;
        if (!quiet) SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        var data = DataManager.Instance;
        change(data.m_SettingData);
        data.SaveSettingData();
        // Applied before the redraw, because the preview takes its opacity and font size from
        // ReadingSettings and not directly from the record.
        ReadingSettings.Apply(data.m_SettingData);
        UpdateReading();
    }
}
