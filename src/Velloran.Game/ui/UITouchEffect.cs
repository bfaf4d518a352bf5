using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The burst spawned wherever a finger is lifted. It gives itself back to its pool once its
/// effect has finished playing.
/// </summary>
public partial class UITouchEffect : SObject
{
    /// <summary>How long the burst plays, in seconds.</summary>
    public float m_Duration = 0.4f;
    private float m_Time;

    public bool IsPlaying => CacheGameObject.activeSelf && m_Time < m_Duration;

    public override void Show()
    {
        m_Time = 0f;
        base.Show();
        OnPlay();
    }

    partial void OnPlay();
    partial void OnStep(float progress);

    protected override void Update()
    {
        m_Time += Time.deltaTime;
        OnStep(m_Duration > 0f ? Mathf.Clamp01(m_Time / m_Duration) : 1f);
        if (m_Time >= m_Duration) DisposeObject();
    }

    public override void DisposeObject() => PoolManager.Instance.Push(this);
}
