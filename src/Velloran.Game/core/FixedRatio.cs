/*
 * Multiplies an element's scale by GameManager's Ratio, from Awake or after a delay, and then
 * destroys the component so that the factor is applied a single time.
 */
using System.Collections;
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

/// <summary>Scales an element by the screen stretch, once, then removes itself.</summary>
public class FixedRatio : SObject
{
    public enum kTYPE
    {
        FitToRatio = 0,
        FitToPortrait = 1,
        FitToHorizontal = 2,
        FitToTablet = 3,
    }

    public kTYPE m_Type = kTYPE.FitToRatio;
    public float kSTART_DELAY;

    protected override void Awake()
    {
        if (kSTART_DELAY != 0f) StartCoroutine(ScaleAfterDelay());
        else UpdateFixedRatio();
    }

    private IEnumerator ScaleAfterDelay()
    {
        yield return YieldManager.Instance.GetYield(kSTART_DELAY);
        UpdateFixedRatio();
    }

    public void UpdateFixedRatio()
    {
        if (IsDestroyed) return;
        // With a Ratio of (1.5, 1.2) and a scale of (1, 1), FitToRatio gives (1.5, 1.2) and
        // FitToTablet (1.2, 1.2). FitToTablet is uniform only when X exceeds Y; otherwise it falls
        // through to the separate stretch of FitToRatio.
        var r = GameManager.Instance.Ratio;
        var s = CacheTransform.localScale;
        // The toolkit draws in two dimensions, so the depth component is always flattened.
        CacheTransform.localScale = m_Type switch
        {
            kTYPE.FitToPortrait => new Vector3(r.Y * s.X, r.Y * s.Y, 0f),
            kTYPE.FitToHorizontal => new Vector3(r.X * s.X, r.X * s.Y, 0f),
            kTYPE.FitToTablet when r.X > r.Y => new Vector3(r.Y * s.X, r.Y * s.Y, 0f),
            _ => new Vector3(r.X * s.X, r.Y * s.Y, 0f),
        };
        GameObject.Destroy(this);
    }

    public override void DisposeObject() { }
}
