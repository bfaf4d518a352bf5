using System.Numerics;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// One pool: idle copies of one template, hidden and parked under the pool manager. Invariant:
/// every object in the queue is hidden and parented under <see cref="m_Parent"/>.
/// </summary>
public class PoolObjects
{
    private readonly Queue<SObject> m_Queue = new();
    private string? m_PrefabPath;
    private Template? m_PrefabObject;
    private readonly Transform m_Parent;

    public PoolObjects(Transform parent, string? path, int count)
    {
        m_Parent = parent;
        LoadResource(path, count);
    }

    public PoolObjects(Transform parent, Template? template, int count)
    {
        m_Parent = parent;
        LoadResource(template, count);
    }

    /// <summary>Idle objects waiting in the pool.</summary>
    public int Count => m_Queue.Count;

    public IEnumerable<SObject> Idle => m_Queue;

    public void LoadResource(string? path, int count)
    {
        m_PrefabPath = path;
        if (string.IsNullOrEmpty(path)) return;
        var template = Resources.LoadTemplate(path);
        if (template is null) return;
        m_PrefabObject = template;
        LoadResource(template, count);
    }

    public void LoadResource(Template? template, int count)
    {
        if (template is null) return;
        m_PrefabObject = template;
        for (int i = 0; i < count; i++)
        {
            var obj = CreateOne(template);
            if (obj is null) return;
            m_Queue.Enqueue(obj);
        }
    }

    private SObject? CreateOne(Template template)
    {
        var go = template.Instantiate(m_Parent);
        var obj = go.GetComponent<SObject>();
        if (obj is null)
        {
            SDebug.LogWarning($"Pool template {template.Path} has no behaviour on its root; nothing pooled");
            GameObject.DestroyImmediate(go);
            return null;
        }
        obj.Hide();
        return obj;
    }

    public void Push(SObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        // The same object queued twice would later be handed to two owners at once.
        if (m_Queue.Contains(obj))
        {
            SDebug.LogWarning($"{obj.GetType().Name} given back to its pool twice; ignored");
            return;
        }
        obj.Hide();
        obj.CacheTransform.SetParent(m_Parent);
        m_Queue.Enqueue(obj);
    }

    /// <summary>Takes the oldest idle object (creating one when the pool is empty), reset under <paramref name="parent"/> and still hidden.</summary>
    public SObject? Pop(Transform? parent)
    {
        SObject? obj = null;
        while (m_Queue.Count > 0 && obj is null)
        {
            var next = m_Queue.Dequeue();
            if (!next.IsDestroyed) obj = next;
        }
        if (obj is null)
        {
            var template = m_PrefabObject ?? (string.IsNullOrEmpty(m_PrefabPath) ? null : Resources.LoadTemplate(m_PrefabPath));
            if (template is null) return null;
            m_PrefabObject = template;
            obj = CreateOne(template);
            if (obj is null) return null;
        }
        var t = obj.CacheTransform;
        t.SetParent(parent);
        t.localPosition = Vector3.Zero;
        t.localScale = Vector3.One;
        t.localRotation = Quaternion.Identity;
        return obj;
    }

    /// <summary>Destroys the idle objects; objects that are out are not tracked and stay alive.</summary>
    public void Clear()
    {
        while (m_Queue.Count > 0)
        {
            var obj = m_Queue.Dequeue();
            if (!obj.IsDestroyed) GameObject.Destroy(obj.gameObject);
        }
    }
}
