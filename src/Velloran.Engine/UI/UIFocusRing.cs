using System.Numerics;

namespace Velloran.Engine;

/// <summary>
/// The visible focus: sits on a widget (a sliced outline sprite, say) and keeps it around the
/// focused object's touch rectangle, a margin larger, hidden while nothing is focused. Hook it
/// to a <see cref="FocusList"/> with <see cref="Follow"/>.
/// </summary>
public sealed class UIFocusRing : Behaviour
{
    /// <summary>Design units the ring stands out from the target on each side.</summary>
    public float margin = 8f;
    public GameObject? target;

    private UIWidget? m_Widget;

    /// <summary>Follows the focus of a list from now on.</summary>
    public void Follow(FocusList list)
    {
        list.FocusChanged += entry => SetTarget(entry?.Target);
        SetTarget(list.Focused?.Target);
    }

    public void SetTarget(GameObject? next)
    {
        target = next;
        Place();
    }

    protected internal override void LateUpdate() => Place();

    private void Place()
    {
        m_Widget ??= GetComponent<UIWidget>();
        if (m_Widget is null) return;
        if (target is null || target.IsDestroyed || !target.activeInHierarchy || target.GetComponent<BoxCollider>() is not { } box)
        {
            if (m_Widget.enabled) m_Widget.enabled = false;
            return;
        }
        var world = target.transform.TransformPoint(box.fitWidget && target.GetComponent<UIWidget>() is { } w
            ? new Vector3((w.drawingDimensions.X + w.drawingDimensions.Z) * 0.5f, (w.drawingDimensions.Y + w.drawingDimensions.W) * 0.5f, 0f)
            : box.center);
        var size = box.fitWidget && target.GetComponent<UIWidget>() is { } fw
            ? new Vector2(fw.drawingDimensions.Z - fw.drawingDimensions.X, fw.drawingDimensions.W - fw.drawingDimensions.Y)
            : new Vector2(MathF.Abs(box.size.X), MathF.Abs(box.size.Y));
        // The target's scale relative to the ring's own parent, so a scaled row gets a ring of its drawn size.
        var targetScale = Scale(target.transform);
        var ownScale = transform.parent is { } p ? Scale(p) : Vector2.One;
        var local = transform.parent is { } parent ? parent.InverseTransformPoint(world) : world;
        if (transform.localPosition != local with { Z = transform.localPosition.Z }) transform.localPosition = local with { Z = transform.localPosition.Z };
        int width = (int)MathF.Round(size.X * targetScale.X / ownScale.X + margin * 2f);
        int height = (int)MathF.Round(size.Y * targetScale.Y / ownScale.Y + margin * 2f);
        if (m_Widget.width != width || m_Widget.height != height) m_Widget.SetDimensions(width, height);
        if (!m_Widget.enabled) m_Widget.enabled = true;
    }

    private static Vector2 Scale(Transform t)
    {
        var m = t.localToWorldMatrix;
        float sx = new Vector2(m.M11, m.M12).Length(), sy = new Vector2(m.M21, m.M22).Length();
        return new Vector2(sx > 0f ? sx : 1f, sy > 0f ? sy : 1f);
    }
}
