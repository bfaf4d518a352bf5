/*
 * Scales a transform per axis by the base class's eased factor, with Begin starting from the
 * current scale.
 */
using System.Numerics;

namespace Velloran.Engine;

/// <summary>Scales the object.</summary>
public sealed class TweenScale : UITweener
{
    public Vector3 from = Vector3.One;
    public Vector3 to = Vector3.One;

    public Vector3 value { get => transform.localScale; set => transform.localScale = value; }

    /// <summary>
    /// From 1 to 2, factor 0.5 gives 1.5; a curve returning 1.1 overshoots to 2.1.
    /// </summary>
    protected override void OnUpdate(float factor, bool isFinished) => value = from + (to - from) * factor;

    public static TweenScale Begin(GameObject go, float duration, Vector3 scale)
    {
        var comp = Begin<TweenScale>(go, duration);
        comp.from = comp.value;
        comp.to = scale;
        comp.FinishIfInstant();
        return comp;
    }

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;
}
