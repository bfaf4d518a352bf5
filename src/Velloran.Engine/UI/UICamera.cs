using System.Numerics;

namespace Velloran.Engine;

/// <summary>
/// Turns the frame's touches into widget events. Placed once, on the UI root's camera object.
/// Every active collider is tested (its rectangle through the inverse of its transform, and
/// the clip of its panel); the topmost by panel depth, then widget depth wins. Events go to
/// the components of the hit object that implement the handler interfaces.
/// </summary>
public sealed class UICamera : Behaviour
{
    private sealed class TouchState
    {
        public int id;
        public GameObject? pressed;
        public Vector2 pressPos, lastPos;
        public bool dragging;
        public bool active;
    }

    private static readonly List<UICamera> s_Cameras = new();
    private static readonly List<TouchState> s_Touches = new();
    private static readonly List<Hit> s_Hits = new();
    private static readonly List<GameObject> s_Scratch = new();
    private static Vector2 s_LastPointerPx = new(float.NaN, float.NaN);
    private static int s_HoverStructure = -1;

    /// <summary>Movement (design units) after which a press becomes a drag and no longer clicks.</summary>
    public static float dragThreshold = 10f;
    /// <summary>Where the current (or last) touch is, in design units.</summary>
    public static Vector2 currentTouchPosition { get; private set; }
    /// <summary>The finger of the event being delivered.</summary>
    public static int currentTouchID { get; private set; } = -1;
    /// <summary>The object under the pointer (or under the finger while pressed).</summary>
    public static GameObject? hoveredObject { get; private set; }
    /// <summary>The object the current touch went down on.</summary>
    public static GameObject? pressedObject { get; private set; }
    /// <summary>A touch is being dragged.</summary>
    public static bool isDragging { get; private set; }
    /// <summary>Gets the events of touches that hit nothing.</summary>
    public static GameObject? fallThrough { get; set; }
    /// <summary>Raised when any touch goes down, with its position in design units.</summary>
    public static event Action<Vector2>? onAnyPress;
    /// <summary>Raised when any touch is lifted, with its position in design units (touch effects).</summary>
    public static event Action<Vector2>? onAnyRelease;

    /// <summary>The camera that handles input (the first enabled one).</summary>
    public static UICamera? current => s_Cameras.Count > 0 ? s_Cameras[0] : null;

    /// <summary>Whether the wheel is sent to the hovered object.</summary>
    public bool useMouseWheel = true;
    public bool useHover = true;

    protected internal override void OnEnable() { if (!s_Cameras.Contains(this)) s_Cameras.Add(this); }
    protected internal override void OnDisable() { s_Cameras.Remove(this); if (s_Cameras.Count == 0) ResetState(); }
    protected internal override void OnDestroy() => s_Cameras.Remove(this);

    internal static void ResetAll()
    {
        s_Cameras.Clear();
        ResetState();
        fallThrough = null;
        currentTouchPosition = default;
        s_ProcessedFrame = -1;
    }

    private static int s_ProcessedFrame = -1;

    private static void ResetState()
    {
        s_Touches.Clear();
        hoveredObject = null;
        pressedObject = null;
        isDragging = false;
        s_LastPointerPx = new(float.NaN, float.NaN);
    }

    protected internal override void Update()
    {
        // One camera handles a frame's input, however many there are.
        if (current != this || s_ProcessedFrame == Time.frameCount) return;
        s_ProcessedFrame = Time.frameCount;
        var touches = Input.touches;
        for (int i = 0; i < touches.Count; i++) Process(touches[i]);

        var px = Input.mousePosition;
        bool anyPressed = false;
        foreach (var t in s_Touches) anyPressed |= t.active;
        if (useHover && Input.Current.PointerPresent && !anyPressed && 
            // A still pointer over a changing picture is looked at a few times a second, not every frame.
            (px != s_LastPointerPx || (s_HoverStructure != World.StructureVersion && Time.frameCount % 6 == 0)))
        {
            s_LastPointerPx = px;
            s_HoverStructure = World.StructureVersion;
            var design = ScreenSpace.ScreenToDesign(px);
            SetHover(Raycast(design) ?? fallThrough);
        }
        float wheel = Input.mouseScrollDelta;
        if (useMouseWheel && wheel != 0f)
        {
            var design = ScreenSpace.ScreenToDesign(px);
            var target = Raycast(design) ?? fallThrough;
            if (target is not null) Send<IScrollHandler>(target, h => h.OnScroll(wheel));
        }
    }

    private void Process(Touch touch)
    {
        var pos = ScreenSpace.ScreenToDesign(touch.position);
        currentTouchPosition = pos;
        currentTouchID = touch.fingerId;
        var state = Find(touch.fingerId);
        switch (touch.phase)
        {
            case TouchPhase.Began:
            {
                if (state.active) Release(state, pos, false); // a lost release: end the old press first
                var hit = Raycast(pos) ?? fallThrough;
                state.active = true;
                state.pressed = hit;
                state.pressPos = state.lastPos = pos;
                state.dragging = false;
                pressedObject = hit;
                UIInput.OnAnyPress(hit);
                SetHover(hit);
                Raise(onAnyPress, pos);
                if (hit is not null) Send<IPressHandler>(hit, static h => h.OnPress(true));
                break;
            }
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                if (!state.active) break;
                Drag(state, pos);
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                if (!state.active) break;
                Drag(state, pos);
                Release(state, pos, touch.phase == TouchPhase.Ended);
                break;
        }
        currentTouchID = -1;
    }

    private static void Drag(TouchState state, Vector2 pos)
    {
        var delta = pos - state.lastPos;
        if (!state.dragging && Vector2.Distance(pos, state.pressPos) > dragThreshold)
        {
            state.dragging = true;
            isDragging = true;
            if (state.pressed is { } go) Send<IDragHandler>(go, static h => h.OnDragStart());
        }
        if (state.dragging && delta != Vector2.Zero && state.pressed is { } target)
            Send<IDragHandler>(target, h => h.OnDrag(delta));
        state.lastPos = pos;
    }

    private static void Release(TouchState state, Vector2 pos, bool mayClick)
    {
        var pressed = state.pressed;
        bool dragged = state.dragging;
        state.active = false;
        state.pressed = null;
        state.dragging = false;
        isDragging = false;
        foreach (var t in s_Touches) isDragging |= t.active && t.dragging;
        if (pressed is not null && !pressed.IsDestroyed)
        {
            if (dragged) Send<IDragHandler>(pressed, static h => h.OnDragEnd());
            Send<IPressHandler>(pressed, static h => h.OnPress(false));
            if (mayClick && !dragged && !pressed.IsDestroyed && pressed.activeInHierarchy)
            {
                var over = Raycast(pos) ?? fallThrough;
                if (over == pressed) Send<IClickHandler>(pressed, static h => h.OnClick());
            }
        }
        pressedObject = null;
        Raise(onAnyRelease, pos);
    }

    private static void Raise(Action<Vector2>? ev, Vector2 pos)
    {
        if (ev is null) return;
        try { ev(pos); }
        catch (Exception ex) { EngineLog.Error($"Touch listener failed: {ex}"); }
    }

    private static TouchState Find(int id)
    {
        foreach (var t in s_Touches) if (t.id == id) return t;
        var s = new TouchState { id = id };
        s_Touches.Add(s);
        return s;
    }

    private static void SetHover(GameObject? go)
    {
        if (hoveredObject == go) return;
        var old = hoveredObject;
        hoveredObject = go;
        if (old is not null && !old.IsDestroyed) Send<IHoverHandler>(old, static h => h.OnHover(false));
        if (go is not null) Send<IHoverHandler>(go, static h => h.OnHover(true));
    }

    /// <summary>Calls <paramref name="call"/> on every enabled component of <paramref name="go"/> that implements <typeparamref name="T"/>.</summary>
    public static void Send<T>(GameObject go, Action<T> call) where T : class
    {
        if (go.IsDestroyed) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T handler || c.IsDestroyed) continue;
            if (c is Behaviour b && !b.isActiveAndEnabled) continue;
            try { call(handler); }
            catch (Exception ex) { EngineLog.Error($"{typeof(T).Name} of {c.GetType().Name} on '{go.name}' failed: {ex}"); }
            if (go.IsDestroyed) return;
        }
    }

    // --- picking -------------------------------------------------------------------------

    private readonly record struct Hit(GameObject go, int panelDepth, int panelSerial, int widgetDepth, int order);

    /// <summary>The topmost object whose collider contains the point (design units), or null.</summary>
    public static GameObject? Raycast(Vector2 design)
    {
        s_Scratch.Clear();
        Raycast(design, s_Scratch);
        return s_Scratch.Count > 0 ? s_Scratch[0] : null;
    }

    /// <summary>Every object whose collider contains the point, topmost first. False when none.</summary>
    public static bool Raycast(Vector2 design, List<GameObject> hitsTopFirst)
    {
        hitsTopFirst.Clear();
        s_Hits.Clear();
        int order = 0;
        var roots = World.Roots;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i], design, ref order);
        if (s_Hits.Count == 0) return false;
        s_Hits.Sort(static (a, b) =>
        {
            if (a.panelDepth != b.panelDepth) return b.panelDepth.CompareTo(a.panelDepth);
            if (a.panelSerial != b.panelSerial) return b.panelSerial.CompareTo(a.panelSerial);
            if (a.widgetDepth != b.widgetDepth) return b.widgetDepth.CompareTo(a.widgetDepth);
            return b.order.CompareTo(a.order);
        });
        foreach (var h in s_Hits) hitsTopFirst.Add(h.go);
        s_Hits.Clear();
        return true;
    }

    private static void Collect(GameObject go, Vector2 p, ref int order)
    {
        if (!go.activeSelf || go.IsDestroyed) return;
        order++;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not BoxCollider col || !col.enabled || col.IsDestroyed) continue;
            if (!col.Contains(p)) continue;
            var widget = go.GetComponent<UIWidget>();
            // Like what is drawn: a collider on an invisible or switched-off widget does not catch touches.
            if (widget is not null && (!widget.enabled || widget.finalAlpha < 0.001f)) continue;
            var panel = widget?.panel ?? go.GetComponentInParent<UIPanel>();
            if (panel is not null && (!panel.isActiveAndEnabled || !panel.IsVisible(p))) continue;
            int depth = widget?.depth ?? ChildWidgetDepth(go, panel);
            s_Hits.Add(new Hit(go, panel?.depth ?? int.MinValue, panel?.m_Serial ?? 0, depth, order));
            break;
        }
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].gameObject, p, ref order);
    }

    /// <summary>A collider without a widget sits at the depth of the highest widget below it in its panel.</summary>
    private static int ChildWidgetDepth(GameObject go, UIPanel? panel)
    {
        int best = int.MinValue;
        foreach (var w in go.GetComponentsInChildren<UIWidget>())
            if (w.panel == panel && w.depth > best) best = w.depth;
        return best == int.MinValue ? 0 : best;
    }
}
