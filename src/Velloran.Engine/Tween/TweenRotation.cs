using System.Numerics;

namespace Velloran.Engine;

/// <summary>Rotates the object between two sets of angles in degrees (z is the screen's axis).</summary>
public sealed class TweenRotation : UITweener
{
    public Vector3 from;
    public Vector3 to;

    public Quaternion value { get => transform.localRotation; set => transform.localRotation = value; }

    protected override void OnUpdate(float factor, bool isFinished)
    {
        var e = from + (to - from) * factor;
        value = Quaternion.CreateFromYawPitchRoll(e.Y * Mathf.Deg2Rad, e.X * Mathf.Deg2Rad, e.Z * Mathf.Deg2Rad);
    }

    /// <summary>Turns to <paramref name="rot"/> from the current rotation about the screen's axis.</summary>
    public static TweenRotation Begin(GameObject go, float duration, Quaternion rot)
    {
        var comp = Begin<TweenRotation>(go, duration);
        comp.from = new Vector3(0, 0, comp.transform.localEulerZ);
        var q = rot;
        float z = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z)) * Mathf.Rad2Deg;
        comp.to = new Vector3(0, 0, z);
        comp.FinishIfInstant();
        return comp;
    }

    /// <summary>Turns about the screen's axis to <paramref name="degreesZ"/> (unwrapped: 720 turns twice).</summary>
    public static TweenRotation Begin(GameObject go, float duration, float degreesZ)
    {
        var comp = Begin<TweenRotation>(go, duration);
        comp.from = new Vector3(0, 0, comp.transform.localEulerZ);
        comp.to = new Vector3(0, 0, degreesZ);
        comp.FinishIfInstant();
        return comp;
    }

    public override void SetStartToCurrentValue() => from = new Vector3(0, 0, transform.localEulerZ);
    public override void SetEndToCurrentValue() => to = new Vector3(0, 0, transform.localEulerZ);
}
