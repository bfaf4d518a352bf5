namespace Velloran.Engine;

/// <summary>Anything attached to a scene object.</summary>
public abstract class Component
{
    private GameObject? m_GameObject;

    public GameObject gameObject => m_GameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");
    public Transform transform => gameObject.transform;
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    /// <summary>True once the component was destroyed (or its scene object was).</summary>
    public bool IsDestroyed { get; internal set; }

    internal void Attach(GameObject go) => m_GameObject = go;

    public T? GetComponent<T>() where T : class => m_GameObject?.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => m_GameObject?.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => m_GameObject?.GetComponentInParent<T>();

    /// <summary>Called when the component is removed or its scene object destroyed.</summary>
    internal virtual void OnRemoved() { }

    public static implicit operator bool(Component? c) => c is not null && !c.IsDestroyed;
}
