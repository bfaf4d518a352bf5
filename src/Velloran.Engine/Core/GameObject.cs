/*
 * Ties components to a place in the transform tree and passes registration, tag changes,
 * activation and destruction on to World. The effective active state is worked out from the
 * ancestors on each query, not cached, so code that changes it must read activeInHierarchy first
 * and hand the old value to OnHierarchyActiveChanged. Component searches scan the list in the
 * order of adding and pass over destroyed entries. Destroy goes through a queue, while
 * DestroyImmediate acts within the call.
 */
using System.Diagnostics.CodeAnalysis;
namespace Velloran.Engine;

/// <summary>A scene object: a name, a tag, an active flag, a transform and its components.</summary>
public sealed class GameObject
{
    private readonly List<Component> m_Components = new();
    private bool m_ActiveSelf = true;
    private string m_Tag = "Untagged";

    public string name { get; set; }
    public Transform transform { get; }
    public int layer { get; set; }
    public bool IsDestroyed { get; internal set; }
    internal bool m_PendingDestroy;

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        this.name = name;
        transform = new Transform();
        // Attached before registration and parenting, because reading gameObject on an unattached
        // transform throws.
        transform.Attach(this);
        m_Components.Add(transform);
        World.Register(this);
        if (parent is not null) transform.SetParent(parent);
    }

    public string tag
    {
        get => m_Tag;
        set
        {
            if (m_Tag == value) return;
            // World gets both the old and the new tag before the field changes; assigning the same
            // tag does not reach it.
            World.Retag(this, m_Tag, value);
            m_Tag = value;
        }
    }

    public bool CompareTag(string t) => m_Tag == t;

    public bool activeSelf => m_ActiveSelf;

    public bool activeInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            // Walks from this object up to the root, so one inactive ancestor makes the result
            // false even when activeSelf is true.
            for (var t = transform; t is not null; t = t.parent)
                if (!t.gameObject.m_ActiveSelf) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (m_ActiveSelf == value || IsDestroyed) return;
        // Read before the flag flips, as the later comparison needs the old state. Under an
        // inactive parent both readings are false, so World is not told.
        bool was = activeInHierarchy;
        m_ActiveSelf = value;
        OnHierarchyActiveChanged(was);
    }

    internal void OnHierarchyActiveChanged(bool wasActive)
    {
        bool now = activeInHierarchy;
        if (now == wasActive) return;
        if (now) World.Activate(this);
        else World.Deactivate(this);
    }

    public IReadOnlyList<Component> Components => m_Components;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component is Transform) throw new InvalidOperationException("A scene object has exactly one transform");
        // Attached before World hears of it, since a behaviour's name, transform and active state
        // all go through gameObject.
        component.Attach(this);
        m_Components.Add(component);
        if (component is Behaviour b) World.OnBehaviourAdded(b);
        return component;
    }

    /// <summary>
    /// The instance is created before the type test, so a type that is not a component is
    /// constructed, then dropped, and the result is null.
    /// </summary>
    public Component? AddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type) => Activator.CreateInstance(type) is Component c ? AddComponent(c) : null;

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in m_Components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in m_Components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>
    /// Appends without clearing the list, which lets GetComponentsInChildren gather a whole subtree
    /// into one.
    /// </summary>
    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in m_Components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>
    /// Searches depth first: this object's own match wins, then each child's subtree in order.
    /// Without includeInactive, an inactive ancestor gives null at once, and an inactive child is
    /// skipped with all below it.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.Children)
        {
            if (!includeInactive && !child.gameObject.m_ActiveSelf) continue;
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(GameObject go, List<T> into, bool inactive)
        {
            // Tests only the object's own flag, so an inactive ancestor above the starting object
            // does not empty the list, unlike in GetComponentInChildren.
            if (!inactive && !go.m_ActiveSelf) return;
            go.GetComponents(into);
            foreach (var c in go.transform.Children) Collect(c.gameObject, into, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and ignores active flags on the way up.
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal void RemoveComponentEntry(Component c) => m_Components.Remove(c);

    // --- object-level operations -----------------------------------------------------------

    /// <summary>Destroys the object (with its children) at the end of the frame.</summary>
    public static void Destroy(GameObject? go)
    {
        // The pending flag keeps an object from being queued twice. IsDestroyed is not set by this
        // call, so a queued object still converts to true until it is really destroyed.
        if (go is null || go.IsDestroyed || go.m_PendingDestroy) return;
        go.m_PendingDestroy = true;
        World.QueueDestroy(go);
    }

    /// <summary>Removes a component at the end of the frame.</summary>
    public static void Destroy(Component? c)
    {
        if (c is null || c.IsDestroyed) return;
        // An object cannot exist without its transform, so destroying the transform destroys the
        // whole object.
        if (c is Transform) { Destroy(c.gameObject); return; }
        World.QueueDestroy(c);
    }

    public static void DestroyImmediate(GameObject? go)
    {
        // The pending flag is not checked, so an object already queued can still be destroyed at
        // once.
        if (go is null || go.IsDestroyed) return;
        World.DestroyNow(go);
    }

    public static void DestroyImmediate(Component? c)
    {
        if (c is null || c.IsDestroyed) return;
        if (c is Transform) { DestroyImmediate(c.gameObject); return; }
        World.DestroyComponentNow(c);
    }

    /// <summary>Creates a fresh copy of a template under the given parent.</summary>
    public static GameObject Instantiate(Template template, Transform? parent = null) => template.Instantiate(parent);

    public static GameObject? FindWithTag(string tag) => World.FindWithTag(tag);

    public static T? FindObjectOfType<T>() where T : class => World.FindObjectOfType<T>();

    /// <summary>Kept for the shape of manager code; this engine has a single scene that is never unloaded.</summary>
    public static void DontDestroyOnLoad(GameObject go) { }

    public override string ToString() => name;

    /// <summary>
    /// False for null and also for a destroyed object whose reference is still held.
    /// </summary>
    public static implicit operator bool(GameObject? go) => go is not null && !go.IsDestroyed;
}
