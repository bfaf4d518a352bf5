/*
 * Blends a UIWidget's colour, alpha included, between two ends as the base class supplies the
 * eased factor; Begin starts from the colour now shown.
 */
namespace Velloran.Engine;

/// <summary>Changes the colour of the widget on the object (or the first one below it).</summary>
public sealed class TweenColor : UITweener
{
    public Color from = Color.white;
    public Color to = Color.white;

    private UIWidget? m_Widget;

    private UIWidget? Widget => m_Widget is { IsDestroyed: false } w ? w : m_Widget = GetComponent<UIWidget>() ?? GetComponentInChildren<UIWidget>(true);

    public Color value
    {
        // Without a widget this reads white, and writes are dropped.
        get => Widget?.color ?? Color.white;
        set { if (Widget is { } w) w.color = value; }
    }

    /// <summary>
    /// Unclamped, so a custom curve may overshoot: red from 0 to 0.5 at factor 1.2 gives 0.6.
    /// </summary>
    protected override void OnUpdate(float factor, bool isFinished) => value = new Color(
        Mathf.LerpUnclamped(from.r, to.r, factor), Mathf.LerpUnclamped(from.g, to.g, factor),
        Mathf.LerpUnclamped(from.b, to.b, factor), Mathf.LerpUnclamped(from.a, to.a, factor));

    public static TweenColor Begin(GameObject go, float duration, Color color)
    {
        var comp = Begin<TweenColor>(go, duration);
        comp.from = comp.value;
        comp.to = color;
        // A zero duration applies the end colour here and disables the tween without running
        // finish handlers.
        comp.FinishIfInstant();
        return comp;
    }

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;
}
