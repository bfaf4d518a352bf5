/*
 * Fades a UIRect by writing its alpha from the base class's eased factor, with Begin taking the
 * alpha now shown as the start.
 */
namespace Velloran.Engine;

/// <summary>Fades the alpha of the widget or panel on the object (or the first one below it).</summary>
public sealed class TweenAlpha : UITweener
{
    public float from = 1f;
    public float to = 1f;

    private UIRect? m_Rect;

    /// <summary>
    /// Looks the target up again once the cached one is destroyed.
    /// </summary>
    private UIRect? Rect => m_Rect is { IsDestroyed: false } r ? r : m_Rect = GetComponent<UIRect>() ?? GetComponentInChildren<UIRect>(true);

    public float value
    {
        get => Rect?.alpha ?? 1f;
        set { if (Rect is { } r) r.alpha = value; }
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = Mathf.LerpUnclamped(from, to, factor);

    public static TweenAlpha Begin(GameObject go, float duration, float alpha, float delay = 0f)
    {
        var comp = Begin<TweenAlpha>(go, duration);
        comp.from = comp.value;
        comp.to = alpha;
        comp.delay = delay;
        // With a positive delay, even a zero-duration fade is left to Step, which ends it in one
        // step after the wait.
        if (delay <= 0f) comp.FinishIfInstant();
        return comp;
    }

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;
}
