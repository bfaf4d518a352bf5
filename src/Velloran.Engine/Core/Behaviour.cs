using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Velloran.Engine;

/// <summary>
/// A component with a lifecycle: created (Awake), enabled, first frame (Start), per frame,
/// late per frame, focus change, disabled and destroyed.
/// </summary>
// Kept with its hooks in a trimmed build: Overrides looks them up on the instance's own type.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Behaviour : Component
{
    private bool m_Enabled = true;
    internal bool m_Awoken;
    internal bool m_Started;
    internal bool m_EnabledCalled;
    internal readonly List<Coroutine> m_Coroutines = new();

    public bool enabled
    {
        get => m_Enabled;
        set
        {
            if (m_Enabled == value) return;
            m_Enabled = value;
            if (IsDestroyed || !m_Awoken) return;
            if (value && gameObject.activeInHierarchy) World.CallEnable(this);
            else if (!value) World.CallDisable(this);
        }
    }

    /// <summary>Enabled and on an active scene object.</summary>
    public bool isActiveAndEnabled => !IsDestroyed && m_Enabled && gameObject.activeInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Runs an iterator once per frame until it ends; it is stopped with this behaviour.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        var co = new Coroutine(this, routine);
        if (IsDestroyed || !gameObject.activeInHierarchy)
        {
            EngineLog.Warning($"Coroutine not started: {GetType().Name} on '{name}' is inactive");
            co.Stop();
            return co;
        }
        m_Coroutines.Add(co);
        World.Scheduler.Add(co);
        return co;
    }

    public void StopCoroutine(Coroutine? co)
    {
        if (co is null) return;
        co.Stop();
        m_Coroutines.Remove(co);
    }

    public void StopAllCoroutines()
    {
        foreach (var co in m_Coroutines) co.Stop();
        m_Coroutines.Clear();
    }

    internal override void OnRemoved() => StopAllCoroutines();

    // Only behaviours that override a per-frame hook are put on the per-frame lists; most
    // widgets never do, which keeps a frame of a large screen cheap.
    private static readonly ConcurrentDictionary<(Type, string), bool> s_Overrides = new();

    internal bool Overrides(string method)
    {
        var type = GetType();
        if (s_Overrides.TryGetValue((type, method), out var overrides)) return overrides;
        return s_Overrides[(type, method)] = HookLookup.DeclaresOwn(type, method);
    }
}

// Outside the behaviour so that the kept-methods annotation on it does not take this one in.
internal static class HookLookup
{
    public static bool DeclaresOwn([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
