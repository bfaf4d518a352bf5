/*
 * Moves a transform along a straight line by the base class's eased factor, reading and writing
 * through one property that picks world or local space.
 */
using System.Numerics;

namespace Velloran.Engine;

/// <summary>Moves the object's local position (or world position) from one point to another.</summary>
public sealed class TweenPosition : UITweener
{
    public Vector3 from;
    public Vector3 to;
    public bool worldSpace;

    public Vector3 value
    {
        get => worldSpace ? transform.position : transform.localPosition;
        set { if (worldSpace) transform.position = value; else transform.localPosition = value; }
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = from + (to - from) * factor;

    public static TweenPosition Begin(GameObject go, float duration, Vector3 pos, bool worldSpace = false)
    {
        var comp = Begin<TweenPosition>(go, duration);
        // Must come before value is read, since it decides which position becomes the start; a
        // reused component may hold the other setting.
        comp.worldSpace = worldSpace;
        comp.from = comp.value;
        comp.to = pos;
        comp.FinishIfInstant();
        return comp;
    }

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;
}
