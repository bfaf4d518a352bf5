using Velloran.Engine;

namespace Velloran;

/// <summary>
/// Base of every game behaviour on a scene object. The scene object and its transform are
/// cached on first use: layers and slots ask for them on every show, hide and move, and a
/// behaviour lives exactly as long as its scene object, so the cache never goes stale.
/// </summary>
public abstract class SObject : Behaviour
{
    private GameObject? m_CacheGameObject;
    protected Transform? m_CacheTransform;

    public GameObject CacheGameObject => m_CacheGameObject ??= gameObject;

    public Transform CacheTransform => m_CacheTransform ??= transform;

    /// <summary>Releases what the object holds; the owner calls it before destroying or pooling it.</summary>
    public abstract void DisposeObject();

    public virtual void Show() => CacheGameObject.SetActive(true);

    public virtual void Hide() => CacheGameObject.SetActive(false);
}
