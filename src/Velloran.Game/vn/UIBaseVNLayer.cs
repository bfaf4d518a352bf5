using Velloran.Engine;

namespace Velloran;

/// <summary>
/// Base of every presentation layer of the story engine: a layer is either directing (an effect
/// or the typewriter runs and its row is not complete) or idle, and when a direction completes
/// it runs the end callback it was handed with the row.
/// </summary>
public abstract class UIBaseVNLayer : SLayer
{
    /// <summary>Raised every time any layer's direction flag is cleared through <see cref="EnableDirection"/>.</summary>
    public static event Action? OnFinishDirectionEvent;

    protected Coroutine? m_Coroutine;
    protected Action? m_EndCallback;
    protected bool m_IsEnableDirection;

    static UIBaseVNLayer() => Singletons.OnReset(static () => OnFinishDirectionEvent = null);

    public bool EnableDirection
    {
        get => m_IsEnableDirection;
        set
        {
            if (!value) OnFinishDirectionEvent?.Invoke();
            m_IsEnableDirection = value;
        }
    }

    /// <summary>A hidden layer never counts as directing.</summary>
    public bool IsEnableDirection() => m_IsEnableDirection && !IsDestroyed && CacheGameObject.activeInHierarchy;

    public void UpdateEndCallback(Action? callback) => m_EndCallback = callback;

    public void ExecuteEndCallback()
    {
        var callback = m_EndCallback;
        m_EndCallback = null;
        callback?.Invoke();
    }

    public void StopVNCoroutine()
    {
        if (m_Coroutine is null) return;
        StopCoroutine(m_Coroutine);
        m_Coroutine = null;
    }

    /// <summary>Story layers never take the back key and never count as the top layer.</summary>
    public override void Initialization()
    {
        base.Initialization();
        IsEscapeEvent = false;
        IsTopCheckable = false;
    }

    /// <summary>Completes the running direction at once, leaving the layer as the direction's end would.</summary>
    public abstract void FinishDirection();
}
