using System.Numerics;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// Owns every live screen and popup: at most one live layer per layer class, keyed by that
/// class, with the top layer derived from panel depths and visibility. Also keeps the popup
/// queue the back key consults, the running clocks, the screen geometry layout code scales
/// by, the UI root, and the touch effect spawned wherever a finger is lifted.
/// </summary>
public class GameManager : SingletonSceneObject<GameManager>
{
    /// <summary>The largest stretch of the design size accepted along the long axis (1280 x 1.21875 = 1560).</summary>
    public const float kMAXRate = 1.21875f;

    public static event Action<bool>? OnApplicationFocusEvent;
    public static event Action<SLayer?>? OnChangeTopLayer;

    private readonly Queue<SLayer> m_EscapePopupQueue = new();
    private SLayer? m_TopLayer;
    private readonly LayerRegistry m_Dic = new();
    private Transform? m_TransUIRoot;
    private float m_Tick;
    private float m_PlayTime;
    private float m_PauseTime;
    private bool m_IsPaused;
    private Type? m_TouchParticleType;
    private ScreenOrientation m_ScreenOrientation = ScreenOrientation.Portrait;

    static GameManager()
    {
        Singletons.OnReset(static () =>
        {
            OnApplicationFocusEvent = null;
            OnChangeTopLayer = null;
        });
    }

    public Vector2 Ratio { get; private set; }
    public Vector2 FixPixel { get; private set; }
    public Vector2 DeviceScreenSize { get; private set; }
    public Vector2 GameScreenSize { get; private set; }
    public ScreenOrientation ScreenOrientation => m_ScreenOrientation;

    /// <summary>Popups currently open, oldest first.</summary>
    public int PopupCount => m_EscapePopupQueue.Count;

    /// <summary>Number of registered layers.</summary>
    public int LayerCount => m_Dic.Count;

    /// <summary>The registered layers in iteration order.</summary>
    public IReadOnlyList<SLayer> Layers => m_Dic.Snapshot().Select(static e => e.Value).ToList();

    // --- set-up ---------------------------------------------------------------------------

    public void Initialization(kTAG rootTag, int width, int height, ScreenOrientation orientation)
    {
        Application.targetFrameRate = 60;
        Screen.sleepTimeout = Screen.NeverSleep;
        InitUIRootTag(rootTag);
        InitDefaultScreenSize(width, height, orientation);
    }

    public void InitUIRootTag(kTAG tag)
    {
        var root = UtilManager.Instance.FindObject<Transform>(tag);
        if (root is not null) m_TransUIRoot = root;
        else SDebug.LogWarning($"No scene object tagged {tag}; layers will be created at the top level");
    }

    public void InitDefaultScreenSize(int width, int height, ScreenOrientation orientation)
    {
        m_ScreenOrientation = orientation;
        DeviceScreenSize = new Vector2(Screen.width, Screen.height);
        GameScreenSize = new Vector2(width, height);
        if (width <= 0 || height <= 0)
        {
            SDebug.LogWarning($"Design size {width}x{height} is not positive; screen ratio left at {Ratio}");
            return;
        }
        float rw = (float)Screen.width / width;
        float rh = (float)Screen.height / height;
        if (orientation is ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown)
        {
            if (rw < rh)
            {
                float s = MathF.Min(rh / rw, kMAXRate);
                Ratio = new Vector2(1f, s);
                FixPixel = new Vector2(0f, height * (s - 1f) * 0.5f);
            }
            else if (rw > rh)
            {
                Ratio = new Vector2(rw / rh, 1f);
            }
            else
            {
                Ratio = Vector2.One;
            }
        }
        else if (rw > rh)
        {
            float s = MathF.Min(rw / rh, kMAXRate);
            Ratio = new Vector2(s, 1f);
            FixPixel = new Vector2(width * (s - 1f) * 0.5f, 0f);
        }
        else
        {
            Ratio = Vector2.One;
        }
    }

    /// <summary>The pooled class spawned at each touch release; none turns the effect off.</summary>
    public void SetTouchEffectType(Type? type) => m_TouchParticleType = type;

    public Transform? GetUIRoot() => m_TransUIRoot is not null && !m_TransUIRoot.IsDestroyed ? m_TransUIRoot : null;

    // --- clocks ---------------------------------------------------------------------------

    public float GetTick() => m_Tick;
    public float GetPlayTime() => m_PlayTime;
    public void ClearTick() => m_Tick = 0f;
    public void ClearPlayTime() => m_PlayTime = 0f;

    // --- push and pop ---------------------------------------------------------------------

    /// <summary>Creates <typeparamref name="T"/> from its template under the UI root, registers it, initialises it, then calls back.</summary>
    public void Push<T>(Action<T>? callback, string path) where T : SLayer
    {
        var layer = Create<T>(path, null);
        if (layer is null) return;
        callback?.Invoke(layer);
        CheckTopLayer();
    }

    /// <summary>Same under <paramref name="parent"/> (the UI root when none), setting the layer's dispose callback.</summary>
    public void Push<T>(string path, Action? disposeCallback = null, Transform? parent = null) where T : SLayer
    {
        var layer = Create<T>(path, parent);
        if (layer is null) return;
        layer.SetDisposeCallback(disposeCallback);
        CheckTopLayer();
    }

    private T? Create<T>(string path, Transform? parent) where T : SLayer
    {
        if (m_Dic.ContainsKey(typeof(T))) return null;
        var template = string.IsNullOrEmpty(path) ? null : Resources.LoadTemplate(path);
        if (template is null)
        {
            SDebug.LogWarning($"Push {typeof(T).Name}: no template at '{path}'");
            return null;
        }
        var go = template.Instantiate(parent ?? GetUIRoot());
        if (go.GetComponent<SLayer>() is not T layer)
        {
            // Nothing would own the copy, so it is not left behind in the scene.
            SDebug.LogWarning($"Push {typeof(T).Name}: the template at '{path}' has no {typeof(T).Name} on its root");
            GameObject.DestroyImmediate(go);
            return null;
        }
        m_Dic.TryAdd(typeof(T), layer);
        layer.Initialization();
        EngineLog.Debug($"push {typeof(T).Name}");
        return layer;
    }

    public void Pop<T>() where T : SLayer => Pop(typeof(T));

    public void Pop(Type? key)
    {
        if (key is null || !m_Dic.TryGetValue(key, out var layer)) return;
        m_Dic.Remove(key);
        EngineLog.Debug($"pop {key.Name}");
        layer.DisposeObject();
        CheckTopLayer();
        if (!layer.IsDestroyed) GameObject.Destroy(layer.gameObject);
        Resources.UnloadUnusedAssets();
    }

    public void Pop(SLayer? layer)
    {
        if (layer is null) return;
        Pop(m_Dic.FindKey(layer));
    }

    public void Show<T>() where T : SLayer
    {
        if (TryGetObject<T>(out var layer)) layer.Show();
    }

    public void Hide<T>() where T : SLayer
    {
        if (TryGetObject<T>(out var layer)) layer.Hide();
    }

    // --- messages -------------------------------------------------------------------------

    public void Notify<T>(Enum notify) where T : SLayer
    {
        if (m_Dic.TryGetValue(typeof(T), out var layer)) Deliver(layer, notify, static (l, n) => l.Notify(n));
    }

    public bool CheckResult<T>(Enum notify) where T : SLayer
    {
        if (!m_Dic.TryGetValue(typeof(T), out var layer)) return false;
        bool result = false;
        Deliver(layer, notify, (l, n) => result = l.CheckResult(n));
        return result;
    }

    public void SendObject<T>(Enum notify, SObject obj) where T : SLayer
    {
        if (m_Dic.TryGetValue(typeof(T), out var layer)) Deliver(layer, notify, (l, n) => l.ReceiveObject(n, obj));
    }

    public void NotifyAll(Enum notify)
    {
        foreach (var (_, layer) in m_Dic.Snapshot())
            if (!layer.IsDestroyed) Deliver(layer, notify, static (l, n) => l.Notify(n));
    }

    // A message whose name the receiver's enumeration lacks is a sender's mistake; it is
    // logged and dropped so that one wrong member cannot take the frame down.
    private static void Deliver(SLayer layer, Enum notify, Action<SLayer, Enum> deliver)
    {
        try { deliver(layer, notify); }
        catch (ArgumentException ex) when (ex.ParamName == "enumValue")
        {
            SDebug.LogError($"{layer.GetType().Name} cannot take message {notify.GetType().Name}.{notify}: {ex.Message}");
        }
    }

    // --- queries --------------------------------------------------------------------------

    public bool HasKey<T>() where T : SLayer => m_Dic.ContainsKey(typeof(T));

    public bool IsActive<T>() where T : SLayer
        => m_Dic.TryGetValue(typeof(T), out var layer) && !layer.IsDestroyed && layer.gameObject.activeSelf;

    public bool IsTop<T>() where T : SLayer => GetTopLayer() is { } top && top.GetType() == typeof(T);

    public T? GetObject<T>() where T : SLayer => m_Dic.TryGetValue(typeof(T), out var layer) ? layer as T : null;

    public bool TryGetObject<T>(out T layer) where T : SLayer
    {
        if (m_Dic.TryGetValue(typeof(T), out var l) && l is T t)
        {
            layer = t;
            return true;
        }
        layer = null!;
        return false;
    }

    /// <summary>The active top-checkable layer of greatest depth, the first met winning ties; none when no layer qualifies.</summary>
    public SLayer? GetTopLayer()
    {
        SLayer? top = null;
        for (int i = 0; i < m_Dic.SlotCount; i++)
        {
            var layer = m_Dic.ValueAt(i);
            if (layer is null || layer.IsDestroyed || !layer.IsTopCheckable || !layer.gameObject.activeSelf) continue;
            if (top is null || layer.Depth > top.Depth) top = layer;
        }
        return top;
    }

    public void CheckTopLayer()
    {
        if (OnChangeTopLayer is null) return;
        var top = GetTopLayer();
        if (ReferenceEquals(top, m_TopLayer)) return;
        m_TopLayer = top;
        OnChangeTopLayer?.Invoke(top);
    }

    /// <summary>Disposes and destroys every layer, empties the registry, then calls back. Raises no top-layer event.</summary>
    public void Clear(Action callback)
    {
        foreach (var (_, layer) in m_Dic.Snapshot())
        {
            if (layer.IsDestroyed) continue;
            layer.DisposeObject();
            if (!layer.IsDestroyed) GameObject.Destroy(layer.gameObject);
        }
        m_Dic.Clear();
        m_TopLayer = null;
        Resources.UnloadUnusedAssets();
        callback?.Invoke();
    }

    /// <summary>Disposes a layer and removes its behaviour at once; the scene object stays.</summary>
    public void DestroySLayer(SLayer? layer)
    {
        if (layer is null || layer.IsDestroyed) return;
        layer.DisposeObject();
        GameObject.DestroyImmediate(layer);
    }

    /// <summary>Disposes every element of a list of objects, then empties it.</summary>
    public void DisposeObjectList<T>(List<T>? list) where T : SObject
    {
        if (list is null) return;
        foreach (var item in list.ToArray())
            if (item is not null && !item.IsDestroyed) item.DisposeObject();
        list.Clear();
    }

    // --- popup queue ----------------------------------------------------------------------

    public void AddPopup(SLayer layer) => m_EscapePopupQueue.Enqueue(layer);

    public void RemovePopup() => m_EscapePopupQueue.TryDequeue(out _);

    /// <summary>
    /// Removes that layer's own entry. A popup closed by its button while an older one is still
    /// open must not take the older one's entry, or the older popup would never get the back key.
    /// </summary>
    public void RemovePopup(SLayer layer)
    {
        if (!m_EscapePopupQueue.Contains(layer)) return;
        var rest = m_EscapePopupQueue.ToList();
        rest.Remove(layer);
        m_EscapePopupQueue.Clear();
        foreach (var entry in rest) m_EscapePopupQueue.Enqueue(entry);
    }

    public bool IsActivePopup() => m_EscapePopupQueue.Count > 0;

    // --- frame ----------------------------------------------------------------------------

    protected override void Update()
    {
        float dt = Time.deltaTime;
        m_Tick += dt;
        m_PlayTime += dt;

        if (m_TouchParticleType is not null && Input.touchCount > 0)
        {
            var touches = Input.touches;
            for (int i = 0; i < touches.Count; i++)
                if (touches[i].phase == TouchPhase.Ended) OnScreenTouchEvent(touches[i].position);
        }

        if (InputActions.Down(InputAction.Back) && !IsNetworkProgressActive())
        {
            SLayer? target = null;
            while (m_EscapePopupQueue.Count > 0 && m_EscapePopupQueue.Peek().IsDestroyed)
                m_EscapePopupQueue.Dequeue();
            target = CoveringLayer() ?? (m_EscapePopupQueue.Count > 0 ? m_EscapePopupQueue.Peek() : GetTopLayer());
            if (target is not null && target.IsEscapeEvent) target.OnEscapeEvent();
        }
    }

    private SLayer? CoveringLayer()
    {
        for (int i = 0; i < m_Dic.SlotCount; i++)
            if (m_Dic.ValueAt(i) is { CoversAll: true, IsDestroyed: false } layer && layer.gameObject.activeSelf) return layer;
        return null;
    }

    private bool IsNetworkProgressActive()
    {
        for (int i = 0; i < m_Dic.SlotCount; i++)
            if (m_Dic.ValueAt(i) is UIBaseNetworkProgress p && !p.IsDestroyed && p.gameObject.activeSelf) return true;
        return false;
    }

    /// <summary>Spawns the touch effect at a screen position (pixels).</summary>
    public void OnScreenTouchEvent(Vector2 position)
    {
        if (m_TouchParticleType is null) return;
        var util = UtilManager.Instance;
        var world = util.ClampPositionWithScreenSize(util.ScreenToWorldPoint(new Vector3(position, 0f)));
        var effect = PoolManager.Instance.Pop(m_TouchParticleType, null);
        if (effect is null) return;
        effect.CacheTransform.localPosition = new Vector3(world.X, world.Y, 0f);
        effect.Show();
        EngineLog.Debug($"touch effect at ({world.X:0}, {world.Y:0})");
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        float now = (float)Time.realtimeSinceStartup;
        if (!hasFocus)
        {
            m_PauseTime = now;
            m_IsPaused = true;
        }
        else if (m_IsPaused)
        {
            // Only a gain that follows a loss adds time away: a host that reports focus at
            // start-up must not add the whole time since start-up to the server clock.
            m_Tick += now - m_PauseTime;
            m_IsPaused = false;
        }
        OnApplicationFocusEvent?.Invoke(hasFocus);
    }

    public override void DisposeObject()
    {
        OnApplicationFocusEvent = null;
        OnChangeTopLayer = null;
        base.DisposeObject();
    }
}
