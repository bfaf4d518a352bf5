/*
 * Receives the touch, wheel and hover calls that UICamera.Send makes on an object's enabled
 * components and passes each one to the matching delegate field, with the object as first
 * argument. Get fetches or adds the component, after which the caller assigns the fields it needs;
 * an event whose field is null is dropped.
 */
using System.Numerics;

namespace Velloran.Engine;

/// <summary>Forwards an object's touch events to delegates, for code that wires handlers at run time.</summary>
public sealed class UIEventListener : Behaviour, IClickHandler, IPressHandler, IDragHandler, IScrollHandler, IHoverHandler
{
    public delegate void VoidDelegate(GameObject go);
    public delegate void BoolDelegate(GameObject go, bool state);
    public delegate void FloatDelegate(GameObject go, float delta);
    public delegate void VectorDelegate(GameObject go, Vector2 delta);

    /// <summary>
    /// These are plain fields, not events: assigning with = replaces handlers set earlier, while +=
    /// keeps them.
    /// </summary>
    public VoidDelegate? onClick;
    public BoolDelegate? onPress;
    public BoolDelegate? onHover;
    public VoidDelegate? onDragStart;
    public VectorDelegate? onDrag;
    public VoidDelegate? onDragEnd;
    public FloatDelegate? onScroll;
    public object? parameter;

    /// <summary>The listener of an object, added when it has none.</summary>
    public static UIEventListener Get(GameObject go) => go.GetComponent<UIEventListener>() ?? go.AddComponent<UIEventListener>();

    public void OnClick() => onClick?.Invoke(gameObject);
    public void OnPress(bool isPressed) => onPress?.Invoke(gameObject, isPressed);
    public void OnHover(bool isOver) => onHover?.Invoke(gameObject, isOver);
    public void OnDragStart() => onDragStart?.Invoke(gameObject);
    public void OnDrag(Vector2 delta) => onDrag?.Invoke(gameObject, delta);
    public void OnDragEnd() => onDragEnd?.Invoke(gameObject);
    public void OnScroll(float delta) => onScroll?.Invoke(gameObject, delta);
}
