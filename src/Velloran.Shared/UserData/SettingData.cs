namespace Velloran;

/// <summary>Device settings, kept in the preference store.</summary>
public class SettingData
{
    public enum kLOGIN_TYPE
    {
        None = 0,
        Google = 1,
        Facebook = 2,
        Twitter = 3,
        Guest = 4,
        Apple = 5,
        GameCenter = 6,
    }

    /// <summary>Steps of the story text size; the talk box, the choices and the backlog lay out for each.</summary>
    public enum kTEXT_SIZE
    {
        Small = 0,
        Normal = 1,
        Large = 2,
        Largest = 3,
    }

    /// <summary>How fast a line types out; <see cref="Instant"/> shows it whole at once.</summary>
    public enum kTEXT_SPEED
    {
        Slow = 0,
        Normal = 1,
        Fast = 2,
        Instant = 3,
    }

    /// <summary>How long auto mode rests on a finished line before it moves on.</summary>
    public enum kAUTO_SPEED
    {
        Slow = 0,
        Normal = 1,
        Fast = 2,
    }

    /// <summary>
    /// The layout of this record's text. Bump it when a field changes meaning or range (not when
    /// one is added: an older record simply lacks the new key and keeps its default). A record
    /// with a higher number was written by a newer build and is not read by this one.
    /// 0: the first record, without a version (no reading settings).
    /// 1: the reading settings (text size and speed, auto speed, talk box opacity, high contrast,
    ///    skipping read lines, self-voicing).
    /// </summary>
    public const int kFORMAT_VERSION = 1;

    /// <summary>The talk box's opacity is kept at least this high, so the text never floats on nothing.</summary>
    public const float kMIN_TALK_OPACITY = 0.3f;

    public kLOGIN_TYPE LOGIN_TYPE = kLOGIN_TYPE.None;
    public bool VIB = true;
    public float BGM_VOLUMN = 1f;
    public float SFX_VOLUMN = 1f;
    public bool PUSH = true;
    public bool IS_FIRST_CONNECTION = true;
    public bool IS_CHECK_PERMISSION;
    public bool IS_CHECK_POLICY;
    public bool IS_PERSONAL_AD;
    public bool IS_DO_NOT_SELL;
    public int AGE;
    public int LOADING_INDEX;

    /// <summary>Which layout the text was written in (<see cref="kFORMAT_VERSION"/>); a record read without one is 0.</summary>
    public int FORMAT_VERSION = kFORMAT_VERSION;
    public kTEXT_SIZE TEXT_SIZE = kTEXT_SIZE.Normal;
    public kTEXT_SPEED TEXT_SPEED = kTEXT_SPEED.Normal;
    public kAUTO_SPEED AUTO_SPEED = kAUTO_SPEED.Normal;
    /// <summary>The talk box's background opacity, <see cref="kMIN_TALK_OPACITY"/> to 1.</summary>
    public float TALK_OPACITY = 1f;
    /// <summary>Plain dark panels and white text instead of the soft skin.</summary>
    public bool HIGH_CONTRAST;
    /// <summary>Skipping passes lines already read on this device in any episode; off: the option bar's rule alone.</summary>
    public bool SKIP_READ;
    /// <summary>Lines, choices and popup buttons are read aloud.</summary>
    public bool SELF_VOICING;
    /// <summary>Ask before a spend of many gems (a choice, a shop article); on unless the player turns it off.</summary>
    public bool CONFIRM_GEM_SPEND = true;

    /// <summary>
    /// Brings every value into its range (a hand-edited or damaged record must not give a
    /// negative volume or a text size the layouts do not know); answers whether anything changed.
    /// </summary>
    public bool Normalize()
    {
        bool changed = false;
        BGM_VOLUMN = Clamp(BGM_VOLUMN, 0f, 1f, 1f, ref changed);
        SFX_VOLUMN = Clamp(SFX_VOLUMN, 0f, 1f, 1f, ref changed);
        TALK_OPACITY = Clamp(TALK_OPACITY, kMIN_TALK_OPACITY, 1f, 1f, ref changed);
        if (!Enum.IsDefined(TEXT_SIZE)) { TEXT_SIZE = kTEXT_SIZE.Normal; changed = true; }
        if (!Enum.IsDefined(TEXT_SPEED)) { TEXT_SPEED = kTEXT_SPEED.Normal; changed = true; }
        if (!Enum.IsDefined(AUTO_SPEED)) { AUTO_SPEED = kAUTO_SPEED.Normal; changed = true; }
        if (!Enum.IsDefined(LOGIN_TYPE)) { LOGIN_TYPE = kLOGIN_TYPE.None; changed = true; }
        return changed;
    }

    private static float Clamp(float value, float min, float max, float fallback, ref bool changed)
    {
        float result = float.IsFinite(value) ? Math.Clamp(value, min, max) : fallback;
        if (!result.Equals(value)) changed = true;
        return result;
    }
}
