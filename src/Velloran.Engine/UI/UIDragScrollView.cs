using System.Numerics;

namespace Velloran.Engine;

/// <summary>Put on list items (with their collider): their presses and drags move the scroll view they sit in.</summary>
public sealed class UIDragScrollView : Behaviour, IPressHandler, IDragHandler
{
    public UIScrollView? scrollView;

    private UIScrollView? Target => scrollView is { } s && !s.IsDestroyed ? s : scrollView = GetComponentInParent<UIScrollView>();

    public void OnPress(bool isPressed) => Target?.Press(isPressed);
    public void OnDragStart() => Target?.DragStart();
    public void OnDrag(Vector2 delta) => Target?.Drag(delta);
    public void OnDragEnd() { }
}
