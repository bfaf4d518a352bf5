/*
 * Holds the live objects and drives behaviours from Awake to OnDestroy. A new behaviour is woken
 * at once, or when the outermost build scope closes, and enabling it queues its Start. Tick then
 * runs posted work, Start, Update, coroutines and LateUpdate in that order, and finally empties
 * the destroy queues. Callbacks may add, move or destroy objects, so loops work on copies or by
 * index, and destroyed behaviours leave the per-frame lists later, in Compact. Two version
 * counters let callers notice changes without comparing the scene.
 */
using System.Collections.Concurrent;

namespace Velloran.Engine;

/// <summary>
/// The one scene: every live scene object, the per-frame lists and the frame loop. Game
/// state lives on the main thread only; other threads hand work in through <see cref="Post"/>.
/// </summary>
public static class World
{
    private static readonly HashSet<GameObject> s_Objects = new();
    private static readonly List<GameObject> s_Roots = new();
    private static readonly Dictionary<string, List<GameObject>> s_ByTag = new();
    private static readonly List<Behaviour> s_Update = new();
    private static readonly List<Behaviour> s_LateUpdate = new();
    private static readonly List<Behaviour> s_All = new();
    private static readonly List<Behaviour> s_StartQueue = new();
    private static readonly List<GameObject> s_DestroyQueue = new();
    private static readonly List<Component> s_ComponentDestroyQueue = new();
    /// <summary>
    /// Behaviours added while a build scope is open, in the order they were added; the outermost
    /// scope wakes them.
    /// </summary>
    private static readonly List<Behaviour> s_DeferredAwake = new();
    /// <summary>
    /// Each entry carries the generation it was posted in, so Tick can tell work meant for a world
    /// that has been reset.
    /// </summary>
    private static readonly ConcurrentQueue<(int generation, Action work)> s_MainThreadQueue = new();
    private static int s_Generation;
    private static int s_BuildDepth;
    /// <summary>
    /// Set when a destroyed behaviour may still sit in s_Update, s_LateUpdate or s_All; Compact
    /// clears it.
    /// </summary>
    private static bool s_ListsDirty;
    private static int s_MainThreadId = Environment.CurrentManagedThreadId;

    public static CoroutineScheduler Scheduler { get; private set; } = new();
    internal static CoroutineClock Clock => new(Time.time, Time.realtimeSinceStartup);

    /// <summary>Bumped whenever anything that could change the picture changes structure.</summary>
    public static int StructureVersion { get; private set; }
    /// <summary>Bumped whenever any transform changes.</summary>
    public static int TransformVersion { get; private set; }

    public static IReadOnlyList<GameObject> Roots => s_Roots;
    public static int ObjectCount => s_Objects.Count;
    public static bool IsMainThread => Environment.CurrentManagedThreadId == s_MainThreadId;

    /// <summary>Forgets every object and list; used by hosts at start and by tests between cases.</summary>
    public static void Reset()
    {
        s_Objects.Clear(); s_Roots.Clear(); s_ByTag.Clear(); s_Update.Clear(); s_LateUpdate.Clear();
        s_All.Clear(); s_StartQueue.Clear(); s_DestroyQueue.Clear(); s_ComponentDestroyQueue.Clear();
        s_DeferredAwake.Clear();
        // Raised before the queue is drained: an entry that another thread stamped earlier but
        // enqueues after the drain still has the old number, and Tick drops it.
        Interlocked.Increment(ref s_Generation);
        while (s_MainThreadQueue.TryDequeue(out _)) { }
        s_BuildDepth = 0;
        Scheduler.Clear();
        Scheduler = new CoroutineScheduler();
        // The thread that resets the world becomes the main thread.
        s_MainThreadId = Environment.CurrentManagedThreadId;
        Time.Reset();
        StructureVersion++;
    }

    /// <summary>Queues work for the main thread; it runs at the start of the next frame.</summary>
    /// <remarks>
    /// Work posted for a world that has since been reset (a reply arriving after a restart of the
    /// host, say) is dropped: it belongs to objects that no longer exist.
    /// </remarks>
    public static void Post(Action action)
    {
        s_MainThreadQueue.Enqueue((Volatile.Read(ref s_Generation), action));
        WorkPosted?.Invoke();
    }

    /// <summary>
    /// Told (on the posting thread) whenever work is queued for the main thread: a host whose
    /// loop waits while nothing happens wakes up for it instead of finishing its wait.
    /// </summary>
    public static Action? WorkPosted { get; set; }

    // --- registration --------------------------------------------------------------------

    internal static void Register(GameObject go)
    {
        s_Objects.Add(go);
        // A new object starts as a root; SetParent takes it off this list through OnReparented.
        s_Roots.Add(go);
        AddTag(go, go.tag);
        StructureVersion++;
    }

    internal static void Retag(GameObject go, string oldTag, string newTag)
    {
        if (s_ByTag.TryGetValue(oldTag, out var list)) list.Remove(go);
        AddTag(go, newTag);
    }

    private static void AddTag(GameObject go, string tag)
    {
        if (!s_ByTag.TryGetValue(tag, out var list)) s_ByTag[tag] = list = new List<GameObject>();
        list.Add(go);
    }

    internal static void OnReparented(GameObject go, bool isRoot)
    {
        // Removing first keeps an object from being listed twice, and one that becomes a root goes
        // to the end.
        s_Roots.Remove(go);
        if (isRoot) s_Roots.Add(go);
        StructureVersion++;
    }

    internal static void TransformChanged() => TransformVersion++;
    public static void MarkVisualChange() => StructureVersion++;

    /// <summary>
    /// Returns the first active object in the order the tag was given; inactive ones are passed
    /// over.
    /// </summary>
    public static GameObject? FindWithTag(string tag)
    {
        if (!s_ByTag.TryGetValue(tag, out var list)) return null;
        foreach (var go in list)
            if (!go.IsDestroyed && go.activeInHierarchy) return go;
        return null;
    }

    public static T? FindObjectOfType<T>() where T : class
    {
        // Behaviours are tried first, in the order they were added. The second loop goes through
        // the objects to reach components that are not behaviours.
        foreach (var b in s_All)
            if (b is T t && !b.IsDestroyed && b.gameObject.activeInHierarchy) return t;
        foreach (var go in s_Objects)
            if (go.activeInHierarchy && go.GetComponent<T>() is { } c) return c;
        return null;
    }

    public static List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var go in s_Objects)
            if (go.activeInHierarchy) go.GetComponents(list);
        return list;
    }

    // --- lifecycle -----------------------------------------------------------------------

    /// <summary>
    /// While a template is being built its behaviours are not woken, so that Awake sees the
    /// finished tree with every field wired.
    /// </summary>
    public static IDisposable BeginBuild()
    {
        s_BuildDepth++;
        return new BuildScope();
    }

    private sealed class BuildScope : IDisposable
    {
        private bool m_Done;
        public void Dispose()
        {
            // A second Dispose must not lower the depth again, or an enclosing build would end too
            // early.
            if (m_Done) return;
            m_Done = true;
            // With two nested scopes the inner one goes from 2 to 1 and returns; the outer one
            // reaches 0 and wakes the behaviours.
            if (--s_BuildDepth > 0) return;
            // Copied and cleared before waking, because an Awake may open another build and fill
            // the list again.
            var pending = s_DeferredAwake.ToArray();
            s_DeferredAwake.Clear();
            foreach (var b in pending)
                if (!b.IsDestroyed && b.gameObject.activeInHierarchy) Wake(b);
        }
    }

    internal static void OnBehaviourAdded(Behaviour b)
    {
        s_All.Add(b);
        if (s_BuildDepth > 0) { s_DeferredAwake.Add(b); return; }
        // A behaviour on an inactive object is left asleep until Activate reaches it.
        if (b.gameObject.activeInHierarchy) Wake(b);
    }

    private static void Wake(Behaviour b)
    {
        if (!b.m_Awoken)
        {
            // Set before the call, so that an Awake which activates its own object cannot run
            // twice.
            b.m_Awoken = true;
            // Only behaviours that override the method are listed, which spares the frame loops
            // empty calls.
            if (b.Overrides(nameof(Behaviour.Update))) s_Update.Add(b);
            if (b.Overrides(nameof(Behaviour.LateUpdate))) s_LateUpdate.Add(b);
            Safe(b, static x => x.Awake(), "Awake");
        }
        // Awake may have destroyed, disabled or deactivated its owner, so the state is checked
        // again before OnEnable.
        if (b.IsDestroyed) return;
        if (b.enabled && b.gameObject.activeInHierarchy) CallEnable(b);
    }

    internal static void CallEnable(Behaviour b)
    {
        // m_EnabledCalled pairs the callbacks: OnEnable runs only after a disable or for the first
        // time, and OnDisable only after an enable. It changes before the callback, so a nested
        // call returns here.
        if (b.m_EnabledCalled) return;
        b.m_EnabledCalled = true;
        Safe(b, static x => x.OnEnable(), "OnEnable");
        // Toggling before the first frame can queue a behaviour twice; RunStarts skips the second
        // entry because m_Started is set by then.
        if (!b.m_Started) s_StartQueue.Add(b);
        StructureVersion++;
    }

    internal static void CallDisable(Behaviour b)
    {
        if (!b.m_EnabledCalled) return;
        b.m_EnabledCalled = false;
        Safe(b, static x => x.OnDisable(), "OnDisable");
        StructureVersion++;
    }

    internal static void Activate(GameObject go)
    {
        StructureVersion++;
        // Nothing is woken during a build; behaviours added meanwhile are woken when the outermost
        // scope closes.
        if (s_BuildDepth > 0) return;
        Walk(go, static g =>
        {
            foreach (var c in g.Components.ToArray())
                if (c is Behaviour b && !b.IsDestroyed) Wake(b);
        }, onlyActive: true);
    }

    internal static void Deactivate(GameObject go)
    {
        StructureVersion++;
        // Visits inactive children as well; CallDisable ignores behaviours that were not enabled.
        Walk(go, static g =>
        {
            foreach (var c in g.Components.ToArray())
                if (c is Behaviour b)
                {
                    CallDisable(b);
                    // Like a deactivated scene object, its per-frame tasks end.
                    b.StopAllCoroutines();
                }
        }, onlyActive: false);
    }

    private static void Walk(GameObject go, Action<GameObject> act, bool onlyActive)
    {
        // With onlyActive, an object switched off by itself keeps its whole subtree out, even when
        // the children are switched on.
        if (onlyActive && !go.activeSelf) return;
        act(go);
        foreach (var c in go.transform.Children.ToArray()) Walk(c.gameObject, act, onlyActive);
    }

    internal static void QueueDestroy(GameObject go) => s_DestroyQueue.Add(go);
    internal static void QueueDestroy(Component c) => s_ComponentDestroyQueue.Add(c);

    internal static void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        bool wasActive = go.activeInHierarchy;
        // Disabling the whole tree first means OnDisable has run throughout it before the first
        // OnDestroy.
        if (wasActive) Deactivate(go);
        DestroyTree(go);
        go.transform.parent?.DetachChildForDestroy(go.transform);
        s_Roots.Remove(go);
        StructureVersion++;
    }

    private static void DestroyTree(GameObject go)
    {
        // Children go before their parent, so a parent's OnDestroy runs when its descendants are
        // already marked destroyed.
        foreach (var child in go.transform.Children.ToArray()) DestroyTree(child.gameObject);
        foreach (var c in go.Components.ToArray())
        {
            if (c is Behaviour b)
            {
                CallDisable(b);
                // OnDestroy answers Awake: a behaviour that was never woken does not get it.
                if (b.m_Awoken) Safe(b, static x => x.OnDestroy(), "OnDestroy");
                b.StopAllCoroutines();
            }
            c.OnRemoved();
            c.IsDestroyed = true;
        }
        go.IsDestroyed = true;
        s_Objects.Remove(go);
        if (s_ByTag.TryGetValue(go.tag, out var list)) list.Remove(go);
        s_Roots.Remove(go);
        // The per-frame lists are not touched here, since removing entries during an index loop
        // would shift the rest and skip one.
        s_ListsDirty = true;
    }

    internal static void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            CallDisable(b);
            if (b.m_Awoken) Safe(b, static x => x.OnDestroy(), "OnDestroy");
            b.StopAllCoroutines();
        }
        c.OnRemoved();
        c.IsDestroyed = true;
        c.gameObject.RemoveComponentEntry(c);
        s_ListsDirty = true;
        StructureVersion++;
    }

    // --- the frame ------------------------------------------------------------------------

    /// <summary>Runs one frame: posted work, first frames, per frame, tasks, late per frame, then end-of-frame destruction.</summary>
    public static void Tick(float deltaTime, float realDeltaTime)
    {
        // Time moves first, so posted work and all callbacks of this frame see the new values.
        Time.Advance(deltaTime, realDeltaTime);
        int generation = Volatile.Read(ref s_Generation);
        // Runs until the queue is empty, so work posted by other work still runs in this frame.
        while (s_MainThreadQueue.TryDequeue(out var posted))
        {
            if (posted.generation != generation) continue;
            try { posted.work(); }
            catch (Exception ex) { EngineLog.Error($"Main-thread work failed: {ex}"); }
        }
        // Start runs before a behaviour's first Update, and Compact follows so that the loops
        // below begin without destroyed entries.
        RunStarts();
        Compact();
        // Indexed, because an Update that creates behaviours appends to this list, which would
        // break a foreach.
        for (int i = 0; i < s_Update.Count; i++)
        {
            var b = s_Update[i];
            if (b.isActiveAndEnabled && b.m_Started) Safe(b, static x => x.Update(), "Update");
        }
        // A behaviour created during Update is passed over above because m_Started is false. It
        // gets Start here, LateUpdate in this frame and its first Update in the next.
        RunStarts();
        Scheduler.Tick(Clock);
        for (int i = 0; i < s_LateUpdate.Count; i++)
        {
            var b = s_LateUpdate[i];
            if (b.isActiveAndEnabled && b.m_Started) Safe(b, static x => x.LateUpdate(), "LateUpdate");
        }
        ProcessDestroyQueue();
    }

    private static void RunStarts()
    {
        if (s_StartQueue.Count == 0) return;
        // Works on a copy: behaviours enabled by a Start wait for the next RunStarts call.
        var batch = s_StartQueue.ToArray();
        s_StartQueue.Clear();
        foreach (var b in batch)
        {
            if (b.m_Started || b.IsDestroyed) continue;
            if (!b.isActiveAndEnabled) continue; // queued again when enabled
            b.m_Started = true;
            Safe(b, static x => x.Start(), "Start");
        }
    }

    public static void ProcessDestroyQueue()
    {
        // Repeats because OnDisable and OnDestroy may queue more. Entries queued twice are
        // harmless, as both destroy methods return early for something already destroyed.
        while (s_DestroyQueue.Count > 0 || s_ComponentDestroyQueue.Count > 0)
        {
            var comps = s_ComponentDestroyQueue.ToArray();
            s_ComponentDestroyQueue.Clear();
            foreach (var c in comps) DestroyComponentNow(c);
            var gos = s_DestroyQueue.ToArray();
            s_DestroyQueue.Clear();
            foreach (var go in gos) DestroyNow(go);
        }
    }

    /// <summary>Tells every live behaviour the application gained or lost focus.</summary>
    public static void SetFocus(bool hasFocus)
    {
        Application.isFocused = hasFocus;
        // A copy is used because the handlers may create behaviours, which would change s_All
        // during the loop.
        foreach (var b in s_All.ToArray())
            if (b.isActiveAndEnabled) Safe(b, x => x.OnApplicationFocus(hasFocus), "OnApplicationFocus");
    }

    private static void Compact()
    {
        if (!s_ListsDirty) return;
        s_ListsDirty = false;
        s_Update.RemoveAll(static b => b.IsDestroyed);
        s_LateUpdate.RemoveAll(static b => b.IsDestroyed);
        s_All.RemoveAll(static b => b.IsDestroyed);
    }

    private static void Safe(Behaviour b, Action<Behaviour> call, string what)
    {
        try { call(b); }
        catch (Exception ex)
        {
            // One faulty behaviour must not stop the whole game; the log keeps the trace.
            EngineLog.Error($"{what} of {b.GetType().Name} on '{(b.IsDestroyed ? "?" : b.name)}' failed: {ex}");
        }
    }
}
