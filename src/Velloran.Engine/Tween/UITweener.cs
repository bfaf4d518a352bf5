namespace Velloran.Engine;

/// <summary>
/// Base of tweens: drives a factor from 0 to 1 over <see cref="duration"/> seconds after
/// <see cref="delay"/>, eased by <see cref="method"/>, once, looping or back and forth, and
/// hands the eased value to <see cref="OnUpdate"/>. Enabled means playing; a finished
/// one-shot tween disables itself and runs <see cref="onFinished"/>. Time is frame time, so
/// on a fixed clock a 0.5 s tween at 1/60 s per frame ends exactly on its 30th frame.
/// </summary>
public abstract class UITweener : Behaviour
{
    public enum Method { Linear, EaseIn, EaseOut, EaseInOut, BounceIn, BounceOut }
    public enum Style { Once, Loop, PingPong }
    public enum Direction { Reverse = -1, Toggle = 0, Forward = 1 }

    /// <summary>The tween whose finish handlers are running.</summary>
    public static UITweener? current { get; private set; }

    public Method method = Method.Linear;
    public Style style = Style.Once;
    /// <summary>Custom easing of the factor (used instead of <see cref="method"/> when set).</summary>
    public Func<float, float>? animationCurve;
    /// <summary>Follow real frame time (unaffected by the time scale).</summary>
    public bool ignoreTimeScale;
    public float delay;
    public float duration = 1f;
    /// <summary>Tweens of one group are played together by callers that select by group.</summary>
    public int tweenGroup;
    public readonly List<Action> onFinished = new();

    private double m_Factor;       // 0..1 position in the run
    private double m_DelayLeft;
    private bool m_DelayStarted;
    private int m_Dir = 1;         // +1 forward, -1 reverse
    private bool m_Sampled;
    private int m_StartFrame = -1;

    /// <summary>Position in the run, 0..1 (before easing).</summary>
    public float tweenFactor
    {
        get => (float)m_Factor;
        set { m_Factor = Mathf.Clamp01(value); Sample((float)m_Factor, false); }
    }

    public Direction direction => m_Dir < 0 ? Direction.Reverse : Direction.Forward;

    /// <summary>Factor gained per second.</summary>
    public float amountPerDelta => duration > 0f ? 1f / duration : 1000f;

    protected internal override void Start()
    {
        // A tween placed in a template and left enabled shows its start value on its first frame.
        if (!m_Sampled) Sample((float)m_Factor, false);
    }

    protected internal override void OnEnable()
    {
        m_DelayStarted = false;
    }

    protected internal override void Update()
    {
        // A tween started during a frame takes its first step on the next one, wherever it sits
        // in the frame's order, so its end frame does not depend on who started it.
        if (Time.frameCount == m_StartFrame) return;
        float dt = ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
        Step(dt);
    }

    /// <summary>Advances the tween by <paramref name="dt"/> seconds (what a frame does).</summary>
    internal void Step(double dt)
    {
        if (!m_DelayStarted) { m_DelayStarted = true; m_DelayLeft = delay; }
        if (m_DelayLeft > 0)
        {
            m_DelayLeft -= dt;
            if (m_DelayLeft > 1e-6) return;
            dt = -m_DelayLeft; // the rest of the frame goes to the tween
            m_DelayLeft = 0;
        }
        double d = duration;
        double amount = d > 0 ? dt / d : 1.0;
        m_Factor += amount * m_Dir;
        // Time sums of a fixed step land a hair off the duration; within a microsecond is there.
        const double eps = 1e-6;
        switch (style)
        {
            case Style.Loop:
                if (m_Factor >= 1 - eps) m_Factor -= Math.Floor(m_Factor + eps);
                if (m_Factor < 0) m_Factor += Math.Ceiling(-m_Factor);
                break;
            case Style.PingPong:
                if (m_Factor >= 1 - eps) { m_Factor = 1 - (m_Factor - 1); if (m_Factor > 1 - eps) m_Factor = 1; m_Dir = -1; }
                else if (m_Factor <= eps && m_Dir < 0) { m_Factor = -m_Factor; if (m_Factor < eps) m_Factor = 0; m_Dir = 1; }
                break;
        }
        if (style == Style.Once && (m_Factor >= 1 - eps || m_Factor <= eps && m_Dir < 0))
        {
            m_Factor = m_Dir > 0 ? 1 : 0;
            Sample((float)m_Factor, true);
            enabled = false;
            RunFinished();
            return;
        }
        Sample((float)m_Factor, false);
    }

    private void RunFinished()
    {
        if (onFinished.Count == 0) return;
        var prev = current;
        current = this;
        try
        {
            foreach (var a in onFinished.ToArray())
            {
                try { a(); }
                catch (Exception ex) { EngineLog.Error($"Tween finish handler on '{(IsDestroyed ? "?" : name)}' failed: {ex}"); }
            }
        }
        finally { current = prev; }
    }

    /// <summary>Replaces the finish handlers with one.</summary>
    public void SetOnFinished(Action a) { onFinished.Clear(); onFinished.Add(a); }
    public void AddOnFinished(Action a) => onFinished.Add(a);
    public void RemoveOnFinished(Action a) => onFinished.Remove(a);

    /// <summary>Applies the tween at a factor (0..1, before easing).</summary>
    public void Sample(float factor, bool isFinished)
    {
        m_Sampled = true;
        float t = Mathf.Clamp01(factor);
        float v = animationCurve is not null ? animationCurve(t) : Ease(method, t);
        OnUpdate(v, isFinished);
    }

    public static float Ease(Method m, float t) => m switch
    {
        Method.EaseIn => 1f - MathF.Sin(0.5f * MathF.PI * (1f - t)),
        Method.EaseOut => MathF.Sin(0.5f * MathF.PI * t),
        Method.EaseInOut => t - MathF.Sin(t * 2f * MathF.PI) / (2f * MathF.PI),
        Method.BounceIn => BounceLogic(t),
        Method.BounceOut => 1f - BounceLogic(1f - t),
        _ => t,
    };

    private static float BounceLogic(float val)
    {
        if (val < 0.363636f) return 7.5685f * val * val;
        if (val < 0.727272f) { val -= 0.545454f; return 7.5625f * val * val + 0.75f; }
        if (val < 0.909090f) { val -= 0.818181f; return 7.5625f * val * val + 0.9375f; }
        val -= 0.9545454f;
        return 7.5625f * val * val + 0.984375f;
    }

    /// <summary>Plays towards the end (from where it is).</summary>
    public void PlayForward() => Play(true);
    /// <summary>Plays back towards the start (from where it is).</summary>
    public void PlayReverse() => Play(false);

    public void Play(bool forward)
    {
        m_Dir = forward ? 1 : -1;
        if (style == Style.Once)
        {
            if (forward && m_Factor >= 1) m_Factor = 0;
            else if (!forward && m_Factor <= 0) m_Factor = 1;
        }
        m_DelayStarted = false;
        m_StartFrame = Time.frameCount;
        enabled = true;
        // Enabling an already enabled tween does not reset its delay through OnEnable.
        Sample((float)m_Factor, false);
    }

    /// <summary>Reverses the direction of play.</summary>
    public void Toggle() => Play(m_Dir < 0);

    /// <summary>Back to the start of the current direction (factor 0 forward, 1 reverse), and shown so.</summary>
    public void ResetToBeginning()
    {
        m_Factor = m_Dir < 0 ? 1 : 0;
        m_DelayStarted = false;
        Sample((float)m_Factor, false);
    }

    /// <summary>Takes the target's current value as the start.</summary>
    public virtual void SetStartToCurrentValue() { }
    /// <summary>Takes the target's current value as the end.</summary>
    public virtual void SetEndToCurrentValue() { }

    /// <summary>Applies the eased factor to the target.</summary>
    protected abstract void OnUpdate(float factor, bool isFinished);

    /// <summary>Adds (or reuses) a tween on <paramref name="go"/> and starts it over <paramref name="duration"/> seconds.</summary>
    public static T Begin<T>(GameObject go, float duration) where T : UITweener, new()
    {
        var comp = go.GetComponent<T>();
        if (comp is null)
        {
            comp = go.AddComponent<T>();
        }
        comp.style = Style.Once;
        comp.duration = duration;
        comp.delay = 0f;
        comp.m_Factor = 0;
        comp.m_Dir = 1;
        comp.m_DelayStarted = false;
        comp.m_StartFrame = Time.frameCount;
        comp.animationCurve = null;
        comp.onFinished.Clear();
        comp.enabled = true;
        return comp;
    }

    /// <summary>A tween begun with no duration jumps to its end at once.</summary>
    protected void FinishIfInstant()
    {
        if (duration > 0f) return;
        m_Factor = 1;
        Sample(1f, true);
        enabled = false;
    }
}
