namespace Velloran;

/// <summary>
/// The layer registry's map: keyed by layer class, iterated in slot order, where a new entry
/// takes the slot of the most recently removed one. The order decides which of two layers of
/// equal depth is on top, so it is kept explicitly rather than left to a hash map's internals.
/// </summary>
internal sealed class LayerRegistry
{
    private readonly List<Type?> m_Keys = new();
    private readonly List<SLayer?> m_Values = new();
    private readonly Stack<int> m_Free = new();
    private readonly Dictionary<Type, int> m_Index = new();

    public int Count => m_Index.Count;

    /// <summary>Slots in iteration order, empty slots included (their key is null).</summary>
    public int SlotCount => m_Keys.Count;

    public Type? KeyAt(int slot) => m_Keys[slot];

    public SLayer? ValueAt(int slot) => m_Values[slot];

    public bool ContainsKey(Type key) => m_Index.ContainsKey(key);

    public bool TryGetValue(Type key, out SLayer layer)
    {
        if (m_Index.TryGetValue(key, out var slot))
        {
            layer = m_Values[slot]!;
            return true;
        }
        layer = null!;
        return false;
    }

    public bool TryAdd(Type key, SLayer layer)
    {
        if (m_Index.ContainsKey(key)) return false;
        int slot;
        if (m_Free.Count > 0)
        {
            slot = m_Free.Pop();
            m_Keys[slot] = key;
            m_Values[slot] = layer;
        }
        else
        {
            slot = m_Keys.Count;
            m_Keys.Add(key);
            m_Values.Add(layer);
        }
        m_Index[key] = slot;
        return true;
    }

    public bool Remove(Type key)
    {
        if (!m_Index.Remove(key, out var slot)) return false;
        m_Keys[slot] = null;
        m_Values[slot] = null;
        m_Free.Push(slot);
        return true;
    }

    /// <summary>The key of the first entry holding <paramref name="layer"/>, or null.</summary>
    public Type? FindKey(SLayer layer)
    {
        for (int i = 0; i < m_Keys.Count; i++)
            if (m_Keys[i] is { } k && ReferenceEquals(m_Values[i], layer)) return k;
        return null;
    }

    /// <summary>A copy of the live entries in iteration order, safe against changes while walking.</summary>
    public List<KeyValuePair<Type, SLayer>> Snapshot()
    {
        var list = new List<KeyValuePair<Type, SLayer>>(m_Index.Count);
        for (int i = 0; i < m_Keys.Count; i++)
            if (m_Keys[i] is { } k) list.Add(new(k, m_Values[i]!));
        return list;
    }

    public void Clear()
    {
        m_Keys.Clear();
        m_Values.Clear();
        m_Free.Clear();
        m_Index.Clear();
    }
}
