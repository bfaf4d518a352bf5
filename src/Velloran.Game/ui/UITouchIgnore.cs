using Velloran.Engine;

namespace Velloran;

/// <summary>Ignores every touch for a set time (while lobby pages slide), then pops itself.</summary>
public partial class UITouchIgnore : SLayer
{
    public float m_Duration;
    public float m_Time;

    /// <summary>Sets how long touches are ignored, counted from now.</summary>
    public void UpdateUI(float duration)
    {
        m_Duration = duration;
        m_Time = 0f;
    }

    protected override void Update()
    {
        m_Time += Time.deltaTime;
        if (m_Time >= m_Duration) GameManager.Instance.Pop<UITouchIgnore>();
    }

    public override void OnEscapeEvent() { }
}
