namespace Velloran;

/// <summary>
/// The reader's pace, set from the reading settings: how long each typed token waits (0 shows a
/// line whole at once) and how much longer or shorter auto mode rests on a finished line than
/// its length alone would say. The defaults are the pace the game had before it had settings.
/// </summary>
public static class VNReadingPace
{
    public const float kDEFAULT_CHARACTER_DELAY = UIBaseScript.kTYPING_DELAY;

    /// <summary>Seconds per typed token; 0 or less: the whole line at once.</summary>
    public static float CharacterDelay { get; set; } = kDEFAULT_CHARACTER_DELAY;
    /// <summary>Multiplies auto mode's rest on a finished line (1: as long as the line's length says).</summary>
    public static float AutoRestFactor { get; set; } = 1f;

    public static bool IsInstant => CharacterDelay <= 0f;

    static VNReadingPace() => Singletons.OnReset(Reset);

    public static void Reset()
    {
        CharacterDelay = kDEFAULT_CHARACTER_DELAY;
        AutoRestFactor = 1f;
    }

    /// <summary>The pace a settings record asks for.</summary>
    public static void Apply(SettingData setting)
    {
        CharacterDelay = setting.TEXT_SPEED switch
        {
            SettingData.kTEXT_SPEED.Slow => kDEFAULT_CHARACTER_DELAY * 2f,
            SettingData.kTEXT_SPEED.Fast => kDEFAULT_CHARACTER_DELAY * 0.5f,
            SettingData.kTEXT_SPEED.Instant => 0f,
            _ => kDEFAULT_CHARACTER_DELAY,
        };
        AutoRestFactor = setting.AUTO_SPEED switch
        {
            SettingData.kAUTO_SPEED.Slow => 1.6f,
            SettingData.kAUTO_SPEED.Fast => 0.55f,
            _ => 1f,
        };
    }
}
