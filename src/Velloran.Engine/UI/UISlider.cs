/*
 * Turns the current touch position into the bar's value: press and drag both go through
 * SetFromTouch, which projects the touch into the widget's local space, measures it along the fill
 * axis and passes a fraction to Set.
 */
using System.Numerics;

namespace Velloran.Engine;

/// <summary>A progress bar the player sets by pressing or dragging on it (its collider covers the bar).</summary>
public class UISlider : UIProgressBar, IPressHandler, IDragHandler
{
    public void OnPress(bool isPressed) { if (isPressed) SetFromTouch(UICamera.currentTouchPosition); }
    public void OnDragStart() { }
    public void OnDrag(Vector2 delta) => SetFromTouch(UICamera.currentTouchPosition);
    public void OnDragEnd() { }

    private void SetFromTouch(Vector2 design)
    {
        var w = backgroundWidget ?? foregroundWidget;
        if (w is null) return;
        if (!BoxCollider.TryToLocal(w.transform.localToWorldMatrix, design, out var local)) return;
        var d = w.drawingDimensions;
        bool horizontal = fillDirection is FillDirection.LeftToRight or FillDirection.RightToLeft;
        float t = horizontal ? Mathf.InverseLerp(d.X, backgroundWidget is null && foregroundWidget is not null ? d.X + FullLength(true) : d.Z, local.X)
                             : Mathf.InverseLerp(d.Y, backgroundWidget is null && foregroundWidget is not null ? d.Y + FullLength(false) : d.W, local.Y);
        // Both fractions are measured from the left or bottom edge, so directions that start at
        // the far edge are turned round: 0.3 becomes 0.7.
        if (fillDirection is FillDirection.RightToLeft or FillDirection.TopToBottom) t = 1f - t;
        Set(t, true);
    }

    /// <summary>
    /// A foreground that isn't a filled sprite is taken to shrink with the value, so its full
    /// length is worked back: 50 wide at 0.25 gives 200.
    /// </summary>
    private float FullLength(bool horizontal) => foregroundWidget is UISprite { type: UISprite.Type.Filled } s
        ? (horizontal ? s.width : s.height)
        : (horizontal ? foregroundWidget!.width / Math.Max(0.001f, value) : foregroundWidget!.height / Math.Max(0.001f, value));
}
