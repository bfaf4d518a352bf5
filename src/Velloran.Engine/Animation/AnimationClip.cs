namespace Velloran.Engine;

/// <summary>
/// A keyframe animation: curves of float properties of the animated object or of a child
/// (by path, "Panel/Sprite"), and named events at times.
/// </summary>
public sealed class AnimationClip : Asset
{
    public sealed record Binding(string path, AnimationProperty property, AnimationCurve curve);

    private readonly List<Binding> m_Curves = new();
    private readonly List<AnimationEvent> m_Events = new();
    private float m_Length = -1f;

    public AnimationClip(string clipName = "clip") => name = clipName;

    public WrapMode wrapMode = WrapMode.Once;
    public float frameRate = 60f;

    /// <summary>Length in seconds: set, or the last key or event time.</summary>
    public float length
    {
        get
        {
            if (m_Length >= 0f) return m_Length;
            float l = 0f;
            foreach (var c in m_Curves) l = MathF.Max(l, c.curve.duration);
            foreach (var e in m_Events) l = MathF.Max(l, e.time);
            return l;
        }
        set => m_Length = value;
    }

    public IReadOnlyList<Binding> curves => m_Curves;
    public IReadOnlyList<AnimationEvent> events => m_Events;

    public AnimationClip SetCurve(string path, AnimationProperty property, AnimationCurve curve)
    {
        m_Curves.RemoveAll(c => c.path == path && c.property == property);
        m_Curves.Add(new Binding(path ?? "", property, curve));
        return this;
    }

    public AnimationClip AddEvent(AnimationEvent e)
    {
        int i = 0;
        while (i < m_Events.Count && m_Events[i].time <= e.time) i++;
        m_Events.Insert(i, e);
        return this;
    }

    public AnimationClip AddEvent(float time, string functionName) => AddEvent(new AnimationEvent(time, functionName));

    public void ClearCurves() => m_Curves.Clear();
}
