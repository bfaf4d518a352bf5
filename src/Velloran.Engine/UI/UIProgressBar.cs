namespace Velloran.Engine;

/// <summary>
/// A bar showing a value from 0 to 1: a filled foreground sprite takes it as its fill amount,
/// any other foreground widget is sized along the fill direction.
/// </summary>
public class UIProgressBar : Behaviour
{
    public enum FillDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    /// <summary>The bar whose handlers are running.</summary>
    public static UIProgressBar? current { get; private set; }

    public UIWidget? foregroundWidget;
    public UIWidget? backgroundWidget;
    /// <summary>A marker placed at the end of the filled part.</summary>
    public Transform? thumb;
    public FillDirection fillDirection = FillDirection.LeftToRight;
    /// <summary>Snaps the value to this many steps (0 or 1: continuous).</summary>
    public int numberOfSteps;
    public readonly List<Action> onChange = new();

    private float m_Value = 1f;
    private int m_FullWidth = -1, m_FullHeight = -1;

    public float value
    {
        get => numberOfSteps > 1 ? MathF.Round(m_Value * (numberOfSteps - 1)) / (numberOfSteps - 1) : m_Value;
        set => Set(value, true);
    }

    public float alpha
    {
        get => foregroundWidget?.alpha ?? 1f;
        set
        {
            if (foregroundWidget is not null) foregroundWidget.alpha = value;
            if (backgroundWidget is not null) backgroundWidget.alpha = value;
        }
    }

    protected internal override void Start() => ForceUpdate();

    protected void Set(float v, bool notify)
    {
        v = Mathf.Clamp01(v);
        if (m_Value == v) { ForceUpdate(); return; }
        float before = value;
        m_Value = v;
        ForceUpdate();
        if (notify && before != value && !IsDestroyed)
        {
            var prev = current;
            current = this;
            try
            {
                foreach (var a in onChange.ToArray())
                {
                    try { a(); }
                    catch (Exception ex) { EngineLog.Error($"Progress handler failed: {ex}"); }
                }
            }
            finally { current = prev; }
        }
    }

    /// <summary>Shows the current value on the foreground (and thumb).</summary>
    public virtual void ForceUpdate()
    {
        var fg = foregroundWidget;
        if (fg is null || fg.IsDestroyed) return;
        float v = value;
        bool horizontal = fillDirection is FillDirection.LeftToRight or FillDirection.RightToLeft;
        bool inverted = fillDirection is FillDirection.RightToLeft or FillDirection.TopToBottom;
        if (fg is UISprite { type: UISprite.Type.Filled } sprite)
        {
            if (sprite.fillDirection is UISprite.FillDirection.Horizontal or UISprite.FillDirection.Vertical)
            {
                sprite.fillDirection = horizontal ? UISprite.FillDirection.Horizontal : UISprite.FillDirection.Vertical;
                sprite.invert = inverted;
            }
            sprite.fillAmount = v;
        }
        else
        {
            if (m_FullWidth < 0) { m_FullWidth = fg.width; m_FullHeight = fg.height; }
            if (horizontal) fg.width = Math.Max(2, (int)MathF.Round(m_FullWidth * v));
            else fg.height = Math.Max(2, (int)MathF.Round(m_FullHeight * v));
            // An empty bar shows nothing rather than the smallest widget.
            fg.enabled = v > 0.001f;
        }
        if (thumb is not null)
        {
            var full = m_FullWidth > 0 ? new System.Numerics.Vector2(m_FullWidth, m_FullHeight) : fg.localSize;
            var d = fg.drawingDimensions;
            var p = thumb.localPosition;
            float t = inverted ? 1f - v : v;
            thumb.localPosition = horizontal
                ? new System.Numerics.Vector3(fg.transform.localPosition.X + d.X + full.X * t, p.Y, p.Z)
                : new System.Numerics.Vector3(p.X, fg.transform.localPosition.Y + d.Y + full.Y * t, p.Z);
        }
    }
}
