using Velloran.Engine;

namespace Velloran;

/// <summary>
/// A manager that lives on its own scene object (so it gets per-frame and focus calls). Made
/// on first access, or found when one was placed in the scene beforehand.
/// </summary>
public abstract class SingletonSceneObject<T> : SObject where T : SingletonSceneObject<T>, new()
{
    protected static T? m_Instance;

    public static T Instance
    {
        get
        {
            if (m_Instance is not null && !m_Instance.IsDestroyed) return m_Instance;
            var found = World.FindObjectOfType<T>();
            if (found is not null)
            {
                m_Instance = found;
            }
            else
            {
                var go = new GameObject(typeof(T).FullName ?? typeof(T).Name);
                var created = new T();
                // Stored before the component wakes, so a manager whose Awake reaches for its own
                // instance gets this one rather than building a second.
                m_Instance = created;
                go.AddComponent(created);
                GameObject.DontDestroyOnLoad(go);
            }
            Singletons.Track(typeof(T), static () => m_Instance = null);
            return m_Instance;
        }
    }

    /// <summary>Whether a live instance exists, without creating one.</summary>
    public static bool HasInstance => m_Instance is not null && !m_Instance.IsDestroyed;

    /// <summary>Forgets the instance and destroys its scene object at once; the next access builds a fresh one.</summary>
    public override void DisposeObject()
    {
        if (ReferenceEquals(m_Instance, this)) m_Instance = null;
        if (!IsDestroyed) GameObject.DestroyImmediate(gameObject);
    }
}
