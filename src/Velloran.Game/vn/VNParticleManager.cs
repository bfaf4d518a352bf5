using Velloran.Engine;

namespace Velloran;

/// <summary>One pool of particle objects per background particle name.</summary>
public class VNParticleManager : SingletonSceneObject<VNParticleManager>
{
    protected readonly Dictionary<string, PoolObjects> m_DicObject = new(StringComparer.Ordinal);

    public void Create(VNBackgroundParticleData data, int count)
    {
        if (data.PREFAB is null || m_DicObject.ContainsKey(data.IMAGE_NAME))
            return;
        m_DicObject[data.IMAGE_NAME] = new PoolObjects(CacheTransform, data.PREFAB, count);
    }

    public bool HasKey(string name) => m_DicObject.ContainsKey(name);

    public void Push(SObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
            return;
        if (m_DicObject.TryGetValue(obj.name, out var pool))
            pool.Push(obj);
    }

    public SObject? Pop(string name, Transform? parent)
    {
        if (!m_DicObject.TryGetValue(name, out var pool))
            return null;
        var obj = pool.Pop(parent);
        if (obj is not null)
            obj.name = name;
        return obj;
    }

    public void Clear()
    {
        foreach (var pool in m_DicObject.Values)
            pool.Clear();
        m_DicObject.Clear();
    }

    public override void DisposeObject()
    {
        Clear();
        base.DisposeObject();
    }
}
