using Velloran.Engine;

namespace Velloran;

/// <summary>
/// Ready-made copies of small templates that appear and disappear often. A pool grows by one
/// whenever it is asked for an object while empty and never shrinks except when cleared.
/// </summary>
public class PoolManager : SingletonSceneObject<PoolManager>
{
    private readonly Dictionary<Type, PoolObjects> m_DicObject = new();
    private Transform? m_DefaultParent;

    public Transform? DefaultParent => m_DefaultParent is not null && !m_DefaultParent.IsDestroyed ? m_DefaultParent : null;

    public void Initialization(kTAG defaultRootTag)
    {
        m_DefaultParent = UtilManager.Instance.FindObject<Transform>(defaultRootTag);
        if (m_DefaultParent is null) SDebug.LogWarning($"Pools: no scene object tagged {defaultRootTag}; pooled objects go to the top level");
    }

    public void Create<T>(string path, int count) where T : SObject
    {
        if (m_DicObject.ContainsKey(typeof(T))) return;
        m_DicObject[typeof(T)] = new PoolObjects(CacheTransform, path, count);
    }

    public void Create<T>(Template template, int count) where T : SObject
    {
        if (m_DicObject.ContainsKey(typeof(T))) return;
        m_DicObject[typeof(T)] = new PoolObjects(CacheTransform, template, count);
    }

    public bool HasKey<T>() where T : SObject => m_DicObject.ContainsKey(typeof(T));

    public bool HasKey(Type type) => m_DicObject.ContainsKey(type);

    /// <summary>The pool of a class, for inspection; none when it has none.</summary>
    public PoolObjects? GetPool<T>() where T : SObject => m_DicObject.GetValueOrDefault(typeof(T));

    public T? Pop<T>() where T : SObject => Pop<T>(DefaultParent);

    /// <summary>Takes an object under <paramref name="parent"/>; none places it at the scene's top level.</summary>
    public T? Pop<T>(Transform? parent) where T : SObject
    {
        if (!m_DicObject.TryGetValue(typeof(T), out var pool))
        {
            SDebug.LogWarningOnce("pool:" + typeof(T).Name, $"No pool for {typeof(T).Name}");
            return null;
        }
        var obj = pool.Pop(parent);
        if (obj is T t) return t;
        if (obj is not null)
        {
            SDebug.LogWarning($"Pool of {typeof(T).Name} holds a {obj.GetType().Name}; given back");
            pool.Push(obj);
        }
        return null;
    }

    /// <summary>Same for a class given at run time; none as parent means the default parent.</summary>
    public SObject? Pop(Type type, Transform? parent)
    {
        if (!m_DicObject.TryGetValue(type, out var pool))
        {
            SDebug.LogWarningOnce("pool:" + type.Name, $"No pool for {type.Name}");
            return null;
        }
        return pool.Pop(parent ?? DefaultParent);
    }

    /// <summary>Gives objects back; ignored (the objects stay where they are) when the class has no pool.</summary>
    public void Push<T>(params T[] objects) where T : SObject
    {
        if (!m_DicObject.TryGetValue(typeof(T), out var pool)) return;
        foreach (var obj in objects) pool.Push(obj);
    }

    /// <summary>Gives an object back to the pool of a class given at run time.</summary>
    public void Push(Type type, SObject obj)
    {
        if (m_DicObject.TryGetValue(type, out var pool)) pool.Push(obj);
    }

    public void Clear<T>() where T : SObject
    {
        if (m_DicObject.Remove(typeof(T), out var pool)) pool.Clear();
    }

    public void Clear()
    {
        foreach (var pool in m_DicObject.Values) pool.Clear();
        m_DicObject.Clear();
    }

    public override void DisposeObject()
    {
        Clear();
        m_DefaultParent = null;
        base.DisposeObject();
    }
}
