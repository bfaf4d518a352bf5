using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The burst of sparks spawned wherever a finger is lifted. It gives itself back to its pool
/// once its particles have all died out.
/// </summary>
public partial class UITouchEffect : SObject
{
    public ParticleEmitter? m_Particle;

    /// <summary>Still showing sparks.</summary>
    public bool IsPlaying => CacheGameObject.activeSelf && m_Particle is { isPlaying: true };

    public override void Show()
    {
        base.Show();
        // A pooled burst starts over wherever it is shown next.
        m_Particle?.Play();
    }

    protected override void Update()
    {
        if (m_Particle is null || !m_Particle.isPlaying) DisposeObject();
    }

    public override void DisposeObject() => PoolManager.Instance.Push(this);
}
