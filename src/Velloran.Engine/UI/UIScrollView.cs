using System.Numerics;

namespace Velloran.Engine;

/// <summary>
/// Scrolls the content of a clipping panel (the panel on the same object): drag with momentum
/// and spring back inside the clip, and the mouse wheel while the pointer is over the clip.
/// Moving the content moves the panel and offsets its clip the other way, so the window stays put.
/// Items forward their drags here through <see cref="UIDragScrollView"/>.
/// </summary>
public class UIScrollView : Behaviour, IPressHandler, IDragHandler
{
    public enum Movement { Horizontal, Vertical, Unrestricted }
    public enum DragEffect { None, Momentum, MomentumAndSpring }

    public Movement movement = Movement.Vertical;
    public DragEffect dragEffect = DragEffect.MomentumAndSpring;
    /// <summary>Keep the content inside the clip (springs back after a drag past the edge).</summary>
    public bool restrictWithinPanel = true;
    /// <summary>Content no larger than the clip does not move.</summary>
    public bool disableDragIfFits;
    /// <summary>Design units moved per unit of wheel turn.</summary>
    public float scrollWheelFactor = 80f;
    /// <summary>How fast momentum dies away (per second, exponential).</summary>
    public float dampenStrength = 9f;
    /// <summary>How fast the content springs back (per second, exponential).</summary>
    public float springStrength = 13f;
    public Action? onDragStarted;
    public Action? onDragFinished;
    public Action? onMomentumMove;
    public Action? onStoppedMoving;

    private UIPanel? m_Panel;
    private Vector2 m_Velocity;
    private bool m_Pressed, m_Dragging, m_Springing, m_Moving;
    private Vector2 m_SpringTarget;
    private double m_LastDragTime;

    public UIPanel? panel => m_Panel ??= GetComponent<UIPanel>();
    public bool isDragging => m_Dragging;
    public Vector2 currentMomentum { get => m_Velocity; set => m_Velocity = value; }

    public bool canMoveHorizontally => movement is Movement.Horizontal or Movement.Unrestricted;
    public bool canMoveVertically => movement is Movement.Vertical or Movement.Unrestricted;

    public bool shouldMoveHorizontally => canMoveHorizontally && (!disableDragIfFits || bounds.width > ClipRect().width + 0.5f);
    public bool shouldMoveVertically => canMoveVertically && (!disableDragIfFits || bounds.height > ClipRect().height + 0.5f);

    protected internal override void Awake() => m_Panel = GetComponent<UIPanel>();

    /// <summary>The clip window in the panel's local space.</summary>
    private Rect ClipRect()
    {
        var p = panel;
        if (p is null) return default;
        var r = p.baseClipRegion;
        float w = r.Z, h = r.W;
        if (!p.hasClipping || w <= 0 || h <= 0) { w = ScreenSpace.DesignWidth; h = ScreenSpace.DesignHeight; }
        return new Rect(r.X + p.clipOffset.X - w * 0.5f, r.Y + p.clipOffset.Y - h * 0.5f, w, h);
    }

    /// <summary>The content's extent in the panel's local space (every active widget below the panel).</summary>
    public Rect bounds
    {
        get
        {
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            var root = transform.localToWorldMatrix;
            if (!Matrix4x4.Invert(Flatten(root), out var inv)) return default;
            Accumulate(gameObject, inv, ref x0, ref y0, ref x1, ref y1, true);
            return x0 > x1 ? default : Rect.FromMinMax(x0, y0, x1, y1);
        }
    }

    private static Matrix4x4 Flatten(Matrix4x4 m) { m.M33 = 1f; m.M31 = m.M32 = m.M34 = 0f; m.M13 = m.M23 = m.M43 = 0f; return m; }

    private static void Accumulate(GameObject go, in Matrix4x4 inv, ref float x0, ref float y0, ref float x1, ref float y1, bool isRoot)
    {
        if (!go.activeSelf) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UIWidget w || !w.enabled || w.IsDestroyed) continue;
            var d = w.drawingDimensions;
            var m = Flatten(w.transform.localToWorldMatrix) * inv;
            Add(m, d.X, d.Y, ref x0, ref y0, ref x1, ref y1);
            Add(m, d.X, d.W, ref x0, ref y0, ref x1, ref y1);
            Add(m, d.Z, d.W, ref x0, ref y0, ref x1, ref y1);
            Add(m, d.Z, d.Y, ref x0, ref y0, ref x1, ref y1);
        }
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++) Accumulate(children[i].gameObject, inv, ref x0, ref y0, ref x1, ref y1, false);

        static void Add(in Matrix4x4 m, float x, float y, ref float x0, ref float y0, ref float x1, ref float y1)
        {
            float px = x * m.M11 + y * m.M21 + m.M41, py = x * m.M12 + y * m.M22 + m.M42;
            if (px < x0) x0 = px; if (px > x1) x1 = px;
            if (py < y0) y0 = py; if (py > y1) y1 = py;
        }
    }

    /// <summary>How far the content must move (panel-local) to sit inside the clip; zero when it does.</summary>
    public Vector2 CalculateConstrainOffset()
    {
        var b = bounds;
        var c = ClipRect();
        if (b.width <= 0 && b.height <= 0) return Vector2.Zero;
        float ox = 0, oy = 0;
        if (canMoveHorizontally)
        {
            if (b.width <= c.width) ox = c.xMin - b.xMin; // fits: aligned left
            else if (b.xMin > c.xMin) ox = c.xMin - b.xMin;
            else if (b.xMax < c.xMax) ox = c.xMax - b.xMax;
        }
        if (canMoveVertically)
        {
            if (b.height <= c.height) oy = c.yMax - b.yMax; // fits: aligned to the top
            else if (b.yMax < c.yMax) oy = c.yMax - b.yMax;
            else if (b.yMin > c.yMin) oy = c.yMin - b.yMin;
        }
        return new Vector2(ox, oy);
    }

    /// <summary>Moves the content by an offset in the panel's parent space, keeping the clip window where it is.</summary>
    public void MoveRelative(Vector3 relative)
    {
        if (relative.X == 0 && relative.Y == 0) return;
        var p = transform.localPosition;
        transform.localPosition = new Vector3(p.X + relative.X, p.Y + relative.Y, p.Z);
        if (panel is { } pn)
        {
            pn.clipOffset -= new Vector2(relative.X, relative.Y);
            World.MarkVisualChange();
        }
    }

    /// <summary>Moves the content by an offset in design units.</summary>
    public void MoveAbsolute(Vector3 absolute) => MoveRelative(new Vector3(ToParentSpace(new Vector2(absolute.X, absolute.Y)), 0));

    private Vector2 ToParentSpace(Vector2 worldDelta)
    {
        var parent = transform.parent;
        if (parent is null) return worldDelta;
        var m = parent.localToWorldMatrix;
        float a = m.M11, b = m.M12, c = m.M21, d = m.M22, det = a * d - b * c;
        if (MathF.Abs(det) < 1e-12f) return worldDelta;
        return new Vector2((worldDelta.X * d - worldDelta.Y * c) / det, (worldDelta.Y * a - worldDelta.X * b) / det);
    }

    /// <summary>Pulls the content back inside the clip, at once or with the spring.</summary>
    public bool RestrictWithinBounds(bool instant)
    {
        var off = CalculateConstrainOffset();
        if (off.LengthSquared() < 0.0001f) { m_Springing = false; return false; }
        if (instant || dragEffect != DragEffect.MomentumAndSpring)
        {
            m_Springing = false;
            MoveRelative(new Vector3(off, 0));
            m_Velocity = Vector2.Zero;
        }
        else
        {
            var p = transform.localPosition;
            m_SpringTarget = new Vector2(p.X + off.X, p.Y + off.Y);
            m_Springing = true;
        }
        return true;
    }

    public void DisableSpring() => m_Springing = false;

    /// <summary>
    /// Places the content: (0, 0) shows its top-left, (1, 1) its bottom-right. Only the axes
    /// the view moves along change.
    /// </summary>
    public void SetDragAmount(float x, float y, bool updateScrollbars = false)
    {
        x = Mathf.Clamp01(x); y = Mathf.Clamp01(y);
        var b = bounds;
        var c = ClipRect();
        float rx = 0, ry = 0;
        if (canMoveHorizontally) rx = (c.xMin - b.xMin) - x * MathF.Max(0, b.width - c.width);
        if (canMoveVertically) ry = (c.yMax - b.yMax) + y * MathF.Max(0, b.height - c.height);
        m_Springing = false;
        m_Velocity = Vector2.Zero;
        MoveRelative(new Vector3(rx, ry, 0));
    }

    /// <summary>Back to the start of the content (top-left), with no motion left.</summary>
    public void ResetPosition() => SetDragAmount(0f, 0f);

    /// <summary>Where the content is: (0, 0) top-left shown, (1, 1) bottom-right shown.</summary>
    public Vector2 GetDragAmount()
    {
        var b = bounds;
        var c = ClipRect();
        float x = b.width > c.width ? (c.xMin - b.xMin) / (b.width - c.width) : 0f;
        float y = b.height > c.height ? (b.yMax - c.yMax) / (b.height - c.height) : 0f;
        return new Vector2(Mathf.Clamp01(x), Mathf.Clamp01(y));
    }

    // --- touches ---------------------------------------------------------------------------

    public void Press(bool pressed)
    {
        if (!isActiveAndEnabled) return;
        m_Pressed = pressed;
        if (pressed)
        {
            m_Velocity = Vector2.Zero;
            m_Springing = false;
            return;
        }
        bool wasDragging = m_Dragging;
        m_Dragging = false;
        if (Time.realtimeSinceStartup - m_LastDragTime > 0.1) m_Velocity = Vector2.Zero;
        if (dragEffect == DragEffect.None) m_Velocity = Vector2.Zero;
        if (restrictWithinPanel) RestrictWithinBounds(dragEffect != DragEffect.MomentumAndSpring);
        m_Moving = m_Velocity != Vector2.Zero || m_Springing;
        if (wasDragging) onDragFinished?.Invoke();
    }

    public void DragStart()
    {
        if (!isActiveAndEnabled) return;
        m_Dragging = true;
        m_Springing = false;
        onDragStarted?.Invoke();
    }

    /// <summary>Follows a drag of <paramref name="worldDelta"/> design units.</summary>
    public void Drag(Vector2 worldDelta)
    {
        if (!isActiveAndEnabled) return;
        if (!m_Dragging) DragStart();
        var d = ToParentSpace(worldDelta);
        if (!shouldMoveHorizontally) d.X = 0;
        if (!shouldMoveVertically) d.Y = 0;
        if (d == Vector2.Zero) return;
        // Past the edge the content follows at half speed, so the edge is felt.
        if (restrictWithinPanel && dragEffect == DragEffect.MomentumAndSpring)
        {
            var off = CalculateConstrainOffset();
            if (off.X != 0 && MathF.Sign(off.X) != MathF.Sign(d.X)) d.X *= 0.5f;
            if (off.Y != 0 && MathF.Sign(off.Y) != MathF.Sign(d.Y)) d.Y *= 0.5f;
        }
        MoveRelative(new Vector3(d, 0));
        if (restrictWithinPanel && dragEffect != DragEffect.MomentumAndSpring) RestrictWithinBounds(true);
        float dt = MathF.Max(Time.unscaledDeltaTime, 1f / 240f);
        m_Velocity = m_Velocity * 0.5f + d / dt * 0.5f;
        m_LastDragTime = Time.realtimeSinceStartup;
    }

    /// <summary>Scrolls by wheel units (positive: towards the start of the content).</summary>
    public void Scroll(float delta)
    {
        if (!isActiveAndEnabled || delta == 0f) return;
        var move = new Vector2(0, 0);
        if (shouldMoveVertically) move.Y = -delta * scrollWheelFactor;
        else if (shouldMoveHorizontally) move.X = delta * scrollWheelFactor;
        if (move == Vector2.Zero) return;
        m_Velocity = Vector2.Zero;
        m_Springing = false;
        MoveRelative(new Vector3(move, 0));
        if (restrictWithinPanel) RestrictWithinBounds(true);
    }

    void IPressHandler.OnPress(bool isPressed) => Press(isPressed);
    void IDragHandler.OnDragStart() => DragStart();
    void IDragHandler.OnDrag(Vector2 delta) => Drag(delta);
    void IDragHandler.OnDragEnd() { }

    protected internal override void Update()
    {
        float wheel = Input.mouseScrollDelta;
        if (wheel != 0f && panel is { } p && p.GetWorldClip() is { } clip && Input.Current.PointerPresent &&
            clip.Contains(ScreenSpace.ScreenToDesign(Input.mousePosition)))
            Scroll(wheel);

        if (m_Pressed) return;
        float dt = Time.unscaledDeltaTime;
        if (dt <= 0f) return;
        if (m_Velocity != Vector2.Zero)
        {
            MoveRelative(new Vector3(m_Velocity * dt, 0));
            m_Velocity *= MathF.Exp(-dampenStrength * dt);
            if (m_Velocity.LengthSquared() < 1f) m_Velocity = Vector2.Zero;
            onMomentumMove?.Invoke();
            if (restrictWithinPanel)
            {
                var off = CalculateConstrainOffset();
                if (off != Vector2.Zero)
                {
                    m_Velocity = Vector2.Zero;
                    RestrictWithinBounds(dragEffect != DragEffect.MomentumAndSpring);
                }
            }
        }
        if (m_Springing)
        {
            var pos = transform.localPosition;
            var cur = new Vector2(pos.X, pos.Y);
            var next = Vector2.Lerp(cur, m_SpringTarget, 1f - MathF.Exp(-springStrength * dt));
            if (Vector2.Distance(next, m_SpringTarget) < 0.5f) { next = m_SpringTarget; m_Springing = false; }
            MoveRelative(new Vector3(next - cur, 0));
        }
        if (m_Moving && m_Velocity == Vector2.Zero && !m_Springing)
        {
            m_Moving = false;
            onStoppedMoving?.Invoke();
        }
    }
}
