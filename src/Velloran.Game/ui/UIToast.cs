using System.Collections;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// A short message that animates in and out by itself; several can stack, a later one above
/// an earlier one still on screen. Stand-in for the toast work.
/// </summary>
public partial class UIToast : SLayer
{
    private static int m_Depth = -1;
    private static int m_Count;
    private static int m_DisposeCount;

    static UIToast() => Singletons.OnReset(static () => { m_Depth = -1; m_Count = 0; m_DisposeCount = 0; });

    public GameObject? m_RootOfPanel;
    /// <summary>How long the toast stays before it closes, in seconds.</summary>
    public float m_ShowDuration = 2f;

    public string Message { get; private set; } = "";

    public void Show(int textCode, Action? callback, float delay, bool useLocalData)
        => Show(useLocalData ? TextManager.Instance.GetLocalText(textCode) : TextManager.Instance.GetBundleText(textCode), callback, delay);

    public void Show(string text, Action? callback, float delay)
    {
        m_RootOfPanel?.SetActive(false);
        Show();
        m_Count++;
        var panel = GetComponent<UIPanel>();
        if (m_Depth < 0) m_Depth = panel?.depth ?? 0;
        if (panel is not null) panel.depth = m_Depth + m_Count;
        UpdateDepth();
        Message = text ?? "";
        ApplyMessage();
        StartCoroutine(Run(callback, delay));
    }

    partial void ApplyMessage();

    private IEnumerator Run(Action? callback, float delay)
    {
        if (delay > 0f) yield return YieldManager.Instance.GetYield(delay);
        m_RootOfPanel?.SetActive(true);
        callback?.Invoke();
        yield return YieldManager.Instance.GetYield(m_ShowDuration);
        EndCallback();
    }

    /// <summary>Called when the toast's animation has finished.</summary>
    public void EndCallback() => DisposeObject();

    public override void DisposeObject()
    {
        base.DisposeObject();
        m_DisposeCount++;
        if (m_Count == m_DisposeCount)
        {
            m_Count = 0;
            m_DisposeCount = 0;
        }
        PoolManager.Instance.Push(this);
    }
}
