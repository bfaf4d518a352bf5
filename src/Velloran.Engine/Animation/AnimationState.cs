namespace Velloran.Engine;

/// <summary>One clip on an <see cref="Animation"/>: where it is, how fast it runs, whether it plays.</summary>
public sealed class AnimationState
{
    internal double m_Time;
    internal bool m_TimeSet;
    internal bool m_Enabled;
    internal int m_StartFrame = -1;
    internal Transform?[]? m_Targets;
    internal double m_Unwrapped;

    internal AnimationState(AnimationClip clip, string name)
    {
        this.clip = clip;
        this.name = name;
    }

    public AnimationClip clip { get; }
    public string name { get; }
    public float speed { get; set; } = 1f;
    public float weight { get; set; } = 1f;
    /// <summary>Default takes the clip's own mode.</summary>
    public WrapMode wrapMode { get; set; } = WrapMode.Default;
    public float length => clip.length;

    internal WrapMode EffectiveWrap => wrapMode != WrapMode.Default ? wrapMode : clip.wrapMode == WrapMode.Default ? WrapMode.Once : clip.wrapMode;

    /// <summary>Seconds into the clip. Setting it jumps there; events from there on fire as the clip runs.</summary>
    public float time
    {
        get => (float)m_Time;
        set { m_Time = value; m_Unwrapped = value; m_TimeSet = true; }
    }

    /// <summary>Time as a fraction of the length.</summary>
    public float normalizedTime
    {
        get => length > 0f ? (float)(m_Time / length) : 0f;
        set => time = value * length;
    }

    /// <summary>Playing.</summary>
    public bool enabled
    {
        get => m_Enabled;
        set => m_Enabled = value;
    }
}
