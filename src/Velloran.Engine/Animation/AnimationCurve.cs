/*
 * Stores keyframes sorted by time and evaluates the curve between them. The factory methods differ
 * only in the tangents they give the keys, and Evaluate reads the shape from those: it finds the
 * segment around a time by binary search, then holds or blends its two values. The search relies
 * on the sort, which the constructor and AddKey both perform.
 */
namespace Velloran.Engine;

/// <summary>A float over time through keyframes, cubic Hermite between them (linear with matching tangents, steps with infinite ones).</summary>
public sealed class AnimationCurve
{
    private Keyframe[] m_Keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        // Copied so that sorting does not reorder the caller's array.
        m_Keys = (Keyframe[])keys.Clone();
        Array.Sort(m_Keys, static (a, b) => a.time.CompareTo(b.time));
    }

    public IReadOnlyList<Keyframe> keys => m_Keys;
    public int length => m_Keys.Length;
    /// <summary>Time of the last key.</summary>
    public float duration => m_Keys.Length == 0 ? 0f : m_Keys[^1].time;

    public void AddKey(Keyframe k)
    {
        // Resize makes a new array, so a list taken earlier from keys does not show the added key.
        Array.Resize(ref m_Keys, m_Keys.Length + 1);
        m_Keys[^1] = k;
        Array.Sort(m_Keys, static (a, b) => a.time.CompareTo(b.time));
    }

    public void AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Straight lines through the points (time, value).</summary>
    public static AnimationCurve Linear(params (float time, float value)[] points)
    {
        var keys = new Keyframe[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            // For (0,0), (1,2), (3,2) the middle key gets 2 coming in and 0 going out, which makes
            // a sharp corner.
            float inT = i > 0 ? Slope(points[i - 1], points[i]) : 0f;
            float outT = i + 1 < points.Length ? Slope(points[i], points[i + 1]) : 0f;
            keys[i] = new Keyframe(points[i].time, points[i].value, inT, outT);
        }
        return new AnimationCurve(keys);

        // Points at the same time give 0 instead of a division by zero.
        static float Slope((float t, float v) a, (float t, float v) b) => b.t > a.t ? (b.v - a.v) / (b.t - a.t) : 0f;
    }

    public static AnimationCurve Linear(float t0, float v0, float t1, float v1) => Linear((t0, v0), (t1, v1));

    /// <summary>Holds each value until the next key.</summary>
    public static AnimationCurve Steps(params (float time, float value)[] points)
    {
        var keys = new Keyframe[points.Length];
        for (int i = 0; i < points.Length; i++) keys[i] = new Keyframe(points[i].time, points[i].value, float.PositiveInfinity, float.PositiveInfinity);
        return new AnimationCurve(keys);
    }

    /// <summary>Eases in and out between two values (flat at both ends).</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) => new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public static AnimationCurve Constant(float t0, float t1, float v) => Linear((t0, v), (t1, v));

    public float Evaluate(float t)
    {
        var k = m_Keys;
        if (k.Length == 0) return 0f;
        // Outside the keys the nearest end value holds; nothing is extrapolated.
        if (t <= k[0].time) return k[0].value;
        if (t >= k[^1].time) return k[^1].value;
        int lo = 0, hi = k.Length - 1;
        // Keeps k[lo].time <= t < k[hi].time, so a time exactly on a key starts that key's
        // segment.
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time <= t) lo = mid; else hi = mid;
        }
        var a = k[lo];
        var b = k[hi];
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        // One infinite tangent on either side makes the segment a step; it must return before the
        // blend, where infinity would spoil the result.
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        float s = (t - a.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1, h10 = s3 - 2 * s2 + s, h01 = -2 * s3 + 3 * s2, h11 = s3 - s2;
        // Tangents are per second, so dt scales them to the segment. EaseInOut(0, 0, 1, 10) at
        // 0.25 has h01 = 0.15625 and gives 1.5625.
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }
}
