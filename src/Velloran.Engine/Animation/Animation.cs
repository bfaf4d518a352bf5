/*
 * Keeps a list of named playback states and moves the enabled ones on each frame. Update scales
 * the frame delta by a state's speed, Advance turns it into a new position under the wrap mode,
 * FireEvents picks the events that the step crossed, and Apply writes the curve values to
 * transforms and widgets. A state has two clocks: m_Time lies inside the clip, while m_Unwrapped
 * runs on across loop cycles, so resets must clear both. Event handlers run in the middle of
 * Advance and may stop the clip or destroy this component, hence the checks after each delivery.
 */
using System.Collections;
using System.Numerics;

namespace Velloran.Engine;

/// <summary>
/// Plays keyframe clips on its object and children on frame time. Each clip has a state (in
/// the order clips were added); named events at clip times go to the object's
/// <see cref="IAnimationEventReceiver"/>s, an event at the clip's end included, on the frame the clip reaches it.
/// </summary>
public sealed class Animation : Behaviour, IEnumerable<AnimationState>
{
    /// <summary>
    /// Names are unique here, because AddClip replaces a state whose name is taken.
    /// </summary>
    private readonly List<AnimationState> m_States = new();
    private AnimationClip? m_Clip;

    /// <summary>Plays the default clip when the object becomes active.</summary>
    public bool playAutomatically = true;
    public WrapMode wrapMode = WrapMode.Default;
    /// <summary>Follow frame time unaffected by the time scale.</summary>
    public bool ignoreTimeScale;

    /// <summary>The default clip (added as a state when set).</summary>
    public AnimationClip? clip
    {
        get => m_Clip;
        // Play() finds the default clip by name, so it needs a state; one that already has this
        // name is kept.
        set { m_Clip = value; if (value is not null && Find(value.name) is null) AddClip(value, value.name); }
    }

    public AnimationState? this[string name] => Find(name);

    public bool isPlaying
    {
        get { foreach (var s in m_States) if (s.m_Enabled) return true; return false; }
    }

    /// <summary>
    /// The pattern fails on null, so an unknown name gives false.
    /// </summary>
    public bool IsPlaying(string name) => Find(name) is { m_Enabled: true };

    public int GetClipCount() => m_States.Count;

    /// <summary>The state at a position in clip order (from 0), or null.</summary>
    public AnimationState? GetStateAt(int index) => index >= 0 && index < m_States.Count ? m_States[index] : null;

    public AnimationClip? GetClip(string name) => Find(name)?.clip;

    public void AddClip(AnimationClip clipToAdd) => AddClip(clipToAdd, clipToAdd.name);

    /// <summary>
    /// Reusing a name swaps in a fresh state at the same index: clip order holds, but the old
    /// position, speed and playing flag are gone.
    /// </summary>
    public void AddClip(AnimationClip clipToAdd, string newName)
    {
        ArgumentNullException.ThrowIfNull(clipToAdd);
        int i = m_States.FindIndex(s => s.name == newName);
        var state = new AnimationState(clipToAdd, newName);
        if (i >= 0) m_States[i] = state; else m_States.Add(state);
    }

    public void RemoveClip(string name) => m_States.RemoveAll(s => s.name == name);

    private AnimationState? Find(string name)
    {
        foreach (var s in m_States) if (s.name == name) return s;
        return null;
    }

    /// <summary>
    /// Goes through Play, so a state still marked as playing carries on from its position instead
    /// of restarting.
    /// </summary>
    protected internal override void OnEnable()
    {
        if (playAutomatically && m_Clip is not null) Play();
    }

    /// <summary>Plays the default clip.</summary>
    public bool Play() => m_Clip is not null && Play(m_Clip.name);

    /// <summary>Plays a clip by name from its start (unless it is already playing), stopping the others. False when there is no such clip.</summary>
    public bool Play(string name)
    {
        var state = Find(name);
        if (state is null) { EngineLog.Warning($"Animation on '{(IsDestroyed ? "?" : this.name)}' has no clip '{name}'"); return false; }
        // Only one state stays enabled after Play, so two clips do not write the same properties
        // in turn.
        foreach (var s in m_States)
            if (s != state && s.m_Enabled) { s.m_Enabled = false; s.m_Time = 0; s.m_Unwrapped = 0; }
        if (!state.m_Enabled)
        {
            state.m_Time = 0;
            state.m_Unwrapped = 0;
            // Makes the first step include its starting point; without it an event at time 0 would
            // be skipped.
            state.m_TimeSet = true;
            state.m_Enabled = true;
        }
        state.m_StartFrame = Time.frameCount;
        // Shows the first pose at once, since Update will not step this state until the next
        // frame. No events fire here.
        Apply(state, (float)state.m_Time);
        return true;
    }

    public bool CrossFade(string name, float fadeLength = 0.3f) => Play(name);

    /// <summary>
    /// Clears the positions but applies nothing, so the object keeps the pose it had.
    /// </summary>
    public void Stop()
    {
        foreach (var s in m_States) { s.m_Enabled = false; s.m_Time = 0; s.m_Unwrapped = 0; }
    }

    public void Stop(string name)
    {
        if (Find(name) is { } s) { s.m_Enabled = false; s.m_Time = 0; s.m_Unwrapped = 0; }
    }

    /// <summary>
    /// Uses the time setter, which also resets m_Unwrapped and lets events at 0 fire again. Playing
    /// states go on playing, and the pose changes at their next step.
    /// </summary>
    public void Rewind()
    {
        foreach (var s in m_States) s.time = 0;
    }

    /// <summary>Applies the playing clips at their current times, without moving them on.</summary>
    public void Sample()
    {
        foreach (var s in m_States)
            if (s.m_Enabled) Apply(s, (float)s.m_Time);
    }

    protected internal override void Update()
    {
        float dt = ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
        // Indexed, with Count read again each pass, because an event handler may add or remove
        // clips, which would break a foreach.
        for (int i = 0; i < m_States.Count; i++)
        {
            var s = m_States[i];
            if (!s.m_Enabled) continue;
            // A clip started during this frame takes its first step on the next one.
            if (s.m_StartFrame == Time.frameCount) continue;
            Advance(s, dt * s.speed);
            if (IsDestroyed) return;
        }
    }

    /// <summary>
    /// Tolerance in seconds for rounding in summed frame times: with a length of 1, a position of
    /// 0.9999995 counts as the end.
    /// </summary>
    private const double kEps = 1e-6;

    private void Advance(AnimationState s, double dt)
    {
        double len = s.clip.length;
        bool inclusive = s.m_TimeSet;
        // Cleared before any event fires, so a handler that sets the time can raise it again for
        // the next step.
        s.m_TimeSet = false;
        double from = s.m_Unwrapped;
        double to = from + dt;
        // The state's own mode wins, then this component's, then the clip's, and Once if none is
        // set. A component on Loop thus loops a Once clip whose state is left at Default.
        var wrap = wrapMode != WrapMode.Default && s.wrapMode == WrapMode.Default ? wrapMode : s.EffectiveWrap;
        // Handled apart because the cycle arithmetic below divides by the length.
        if (len <= 0)
        {
            FireEvents(s, 0, 0, true);
            if (wrap is WrapMode.Once or WrapMode.Default) { s.m_Enabled = false; s.m_Time = 0; s.m_Unwrapped = 0; }
            return;
        }
        switch (wrap)
        {
            case WrapMode.Loop:
            case WrapMode.PingPong:
            {
                bool ping = wrap == WrapMode.PingPong;
                // Walk the cycles the step crosses, firing each cycle's events in the direction it runs.
                long c0 = (long)Math.Floor((from + kEps) / len), c1 = (long)Math.Floor((to + kEps) / len);
                // With length 1, a step from 0.9 to 1.2 covers 0.9 to 1 in cycle 0, then 0 to 0.2
                // in cycle 1. The cap of 1000 cycles bounds the events of a huge step; the
                // position still moves the whole way.
                for (long c = c0; c <= c1 && c - c0 < 1000; c++)
                {
                    double a = Math.Max(from, c * len) - c * len, b = Math.Min(to, (c + 1) * len) - c * len;
                    // A later cycle includes its own start, which no earlier step has tested.
                    bool incl = inclusive || c > c0;
                    // Odd ping-pong cycles run backwards, so the positions are mirrored: 0 to 0.2
                    // becomes 1 to 0.8 for length 1.
                    if (ping && (c & 1) == 1) FireEvents(s, len - a, len - b, incl);
                    else FireEvents(s, a, b, incl);
                    if (!s.m_Enabled || IsDestroyed) return;
                }
                // Kept unwrapped because the cycle number, and with it the ping-pong direction, is
                // worked out from it.
                s.m_Unwrapped = to;
                long cycle = (long)Math.Floor((to + kEps) / len);
                double local = to - cycle * len;
                // A position just short of a boundary already counts as the next cycle, which
                // makes local slightly negative.
                if (local < kEps) local = 0;
                s.m_Time = ping && (cycle & 1) == 1 ? len - local : local;
                Apply(s, (float)s.m_Time);
                return;
            }
            case WrapMode.ClampForever:
            {
                double t = Math.Min(to, len);
                // Once an earlier step has gone past the end, this test keeps the end events from
                // firing again while the last pose is held.
                if (from < len + kEps) FireEvents(s, Math.Min(from, len), t, inclusive);
                s.m_Unwrapped = to;
                s.m_Time = t;
                if (s.m_Enabled) Apply(s, (float)t);
                return;
            }
            default:
            {
                bool ended = to >= len - kEps;
                double t = ended ? len : to;
                s.m_Time = t;
                s.m_Unwrapped = t;
                // Applied before the events, so a handler sees the pose of the frame it is called
                // for, and whatever it changes is not overwritten by this step.
                Apply(s, (float)t);
                FireEvents(s, Math.Min(from, len), t, inclusive);
                // The time is checked again because a handler may have rewound or restarted the
                // clip, which must then keep playing. Stopping applies no pose, so the last one
                // stays.
                if (ended && s.m_Enabled && !IsDestroyed && s.m_Time >= len - kEps)
                {
                    s.m_Enabled = false;
                    s.m_Time = 0;
                    s.m_Unwrapped = 0;
                }
                return;
            }
        }
    }

    /// <summary>Events whose time lies between a and b (either direction), a itself only when inclusive.</summary>
    private void FireEvents(AnimationState s, double a, double b, bool inclusive)
    {
        var events = s.clip.events;
        if (events.Count == 0) return;
        double lo = Math.Min(a, b), hi = Math.Max(a, b);
        // The start of a step is open and its end closed, so steps 0.2 to 0.4 and 0.4 to 0.6 fire
        // an event at 0.4 once. When a is above b the start is the high side, and the two flags
        // swap.
        bool loIncl = a <= b ? inclusive : true;
        bool hiIncl = a <= b ? true : inclusive;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            double t = e.time;
            bool afterLo = loIncl ? t >= lo - kEps : t > lo + kEps;
            bool beforeHi = hiIncl ? t <= hi + kEps : t < hi - kEps;
            if (!afterLo || !beforeHi) continue;
            Deliver(e.functionName);
            if (IsDestroyed || !s.m_Enabled) return;
        }
    }

    private void Deliver(string functionName)
    {
        var comps = gameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IAnimationEventReceiver r || comps[i].IsDestroyed) continue;
            // A receiver that throws is logged, and the ones after it still get the event.
            try { r.OnAnimationEvent(functionName); }
            catch (Exception ex) { EngineLog.Error($"Animation event '{functionName}' on '{(IsDestroyed ? "?" : name)}' failed: {ex}"); }
            if (IsDestroyed) return;
        }
    }

    private void Apply(AnimationState s, float t)
    {
        var curves = s.clip.curves;
        if (curves.Count == 0) return;
        // Slot i caches the target of curve i, saving a path search per frame. Empty slots and
        // destroyed targets are looked up again below.
        if (s.m_Targets is null || s.m_Targets.Length != curves.Count) s.m_Targets = new Transform?[curves.Count];
        for (int i = 0; i < curves.Count; i++)
        {
            var b = curves[i];
            var target = s.m_Targets[i];
            if (target is null || target.IsDestroyed)
            {
                // An empty path means the animated object itself.
                target = b.path.Length == 0 ? transform : transform.Find(b.path);
                s.m_Targets[i] = target;
                if (target is null) { EngineLog.WarningOnce($"anim:{s.clip.name}:{b.path}", $"Clip '{s.clip.name}' animates '{b.path}', which '{name}' does not have"); continue; }
            }
            float v = b.curve.Evaluate(t);
            ApplyValue(target, b.property, v);
        }
    }

    /// <summary>
    /// Writes one component and keeps the others as they are, so X and Y can have separate curves.
    /// Alpha and colour do nothing on an object without the matching UI component.
    /// </summary>
    private static void ApplyValue(Transform t, AnimationProperty p, float v)
    {
        switch (p)
        {
            case AnimationProperty.PositionX: { var x = t.localPosition; t.localPosition = new Vector3(v, x.Y, x.Z); break; }
            case AnimationProperty.PositionY: { var x = t.localPosition; t.localPosition = new Vector3(x.X, v, x.Z); break; }
            case AnimationProperty.ScaleX: { var x = t.localScale; t.localScale = new Vector3(v, x.Y, x.Z); break; }
            case AnimationProperty.ScaleY: { var x = t.localScale; t.localScale = new Vector3(x.X, v, x.Z); break; }
            case AnimationProperty.RotationZ: t.localEulerZ = v; break;
            case AnimationProperty.Alpha: if (t.gameObject.GetComponent<UIRect>() is { } r) r.alpha = v; break;
            // Exactly 0.5 counts as inactive.
            case AnimationProperty.Active: t.gameObject.SetActive(v > 0.5f); break;
            default:
                if (t.gameObject.GetComponent<UIWidget>() is { } w)
                {
                    var c = w.color;
                    w.color = p switch
                    {
                        AnimationProperty.ColorR => c with { r = v }, AnimationProperty.ColorG => c with { g = v },
                        AnimationProperty.ColorB => c with { b = v }, _ => c with { a = v },
                    };
                }
                break;
        }
    }

    /// <summary>
    /// Runs over the live list, so adding or removing a clip during a foreach makes the enumerator
    /// throw.
    /// </summary>
    public IEnumerator<AnimationState> GetEnumerator() => m_States.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
