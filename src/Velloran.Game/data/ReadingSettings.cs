using Velloran.Engine;

namespace Velloran;

/// <summary>
/// What the reading settings mean to the screens that show story text: the font scale of a
/// text size step, the talk box's opacity, the high-contrast colours, and the typing and auto
/// pace. Screens read the values when they lay out and listen to <see cref="Changed"/> to lay
/// out again; the settings screen calls <see cref="Apply"/> after each change.
/// </summary>
public static class ReadingSettings
{
    /// <summary>Panels behind story text in high contrast: near-black, opaque.</summary>
    public static readonly Color kHIGH_CONTRAST_PANEL = new(0.02f, 0.02f, 0.04f, 1f);
    public static readonly Color kHIGH_CONTRAST_TEXT = Color.white;
    /// <summary>The speaker's name and the focus ring in high contrast: a yellow that reads on the dark panel.</summary>
    public static readonly Color kHIGH_CONTRAST_ACCENT = new(1f, 0.87f, 0.2f, 1f);

    /// <summary>Raised after the reading settings changed (and at load), with the record.</summary>
    public static event Action<SettingData>? Changed;

    static ReadingSettings() => Singletons.OnReset(static () => Changed = null);

    private static SettingData Current => DataManager.Instance.m_SettingData;

    /// <summary>The font scale of a text size step.</summary>
    public static float TextScale(SettingData.kTEXT_SIZE size) => size switch
    {
        SettingData.kTEXT_SIZE.Small => 0.85f,
        SettingData.kTEXT_SIZE.Large => 1.2f,
        SettingData.kTEXT_SIZE.Largest => 1.4f,
        _ => 1f,
    };

    public static float CurrentTextScale => TextScale(Current.TEXT_SIZE);

    /// <summary>A font size of a layout scaled to the player's text size, whole pixels.</summary>
    public static int ScaledFontSize(int baseSize) => Math.Max(1, (int)MathF.Round(baseSize * CurrentTextScale));

    /// <summary>The talk box's background opacity (1 in high contrast, which wants the panel solid).</summary>
    public static float TalkOpacity => Current.HIGH_CONTRAST ? 1f : Current.TALK_OPACITY;

    public static bool HighContrast => Current.HIGH_CONTRAST;

    /// <summary>Sets the typing and auto pace from the record and tells the story screens.</summary>
    public static void Apply(SettingData setting)
    {
        VNReadingPace.Apply(setting);
        Changed?.Invoke(setting);
    }
}
