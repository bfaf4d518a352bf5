using System.Collections;
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// A short message that animates in and out by itself. Several can stack: each one shown
/// while others are still on screen lies one panel depth above the one before, and the
/// count starts again once every toast shown has closed.
/// </summary>
public partial class UIToast : SLayer
{
    private static int m_Depth = -1;
    private static int m_Count;
    private static int m_DisposeCount;

    static UIToast() => Singletons.OnReset(static () => { m_Depth = -1; m_Count = 0; m_DisposeCount = 0; });

    public UILabel? m_LabelText;
    public UISprite? m_SpriteBG;
    /// <summary>The animated part; activating it starts its animation, whose end calls <see cref="EndCallback"/>.</summary>
    public GameObject? m_RootOfPanel;

    private bool m_IsShown;

    public string Message => m_LabelText?.text ?? "";

    /// <summary>Toasts shown since the stack was last empty.</summary>
    public static int ShownCount => m_Count;

    public void Show(int textCode, Action? callback, float delay, bool useLocalData)
        => Show(useLocalData ? TextManager.Instance.GetLocalText(textCode) : TextManager.Instance.GetBundleText(textCode), callback, delay);

    public void Show(string text, Action? callback, float delay)
    {
        m_RootOfPanel?.SetActive(false);
        Show();
        m_IsShown = true;
        m_Count++;
        var panel = GetComponent<UIPanel>();
        if (m_Depth < 0) m_Depth = panel?.depth ?? 0;
        if (panel is not null) panel.depth = m_Depth + m_Count;
        UpdateDepth();
        SetText(text ?? "");
        if (delay > 0f) StartCoroutine(ShowAfter(delay, callback));
        else Begin(callback);
    }

    private void SetText(string text)
    {
        if (m_LabelText is null) return;
        m_LabelText.text = text;
        if (m_SpriteBG is null) return;
        UISkin.Apply(m_SpriteBG, kCOMMON_BG, UISkin.kPANEL, UIPalette.kNIGHT_DEEP with { a = 0.94f });
        int height = Math.Max(kMIN_HEIGHT, Mathf.RoundToInt(m_LabelText.printedSize.Y) + kPADDING * 2);
        m_SpriteBG.SetDimensions(kWIDTH, height);
        m_LabelText.transform.localPosition = Vector3.Zero;
    }

    private IEnumerator ShowAfter(float delay, Action? callback)
    {
        yield return YieldManager.Instance.GetYield(delay);
        Begin(callback);
    }

    private void Begin(Action? callback)
    {
        m_RootOfPanel?.SetActive(true);
        callback?.Invoke();
    }

    /// <summary>Called by the toast's animation when it has finished.</summary>
    public void EndCallback() => DisposeObject();

    public override void DisposeObject()
    {
        base.DisposeObject();
        if (!m_IsShown) return;
        m_IsShown = false;
        StopAllCoroutines();
        m_DisposeCount++;
        if (m_Count == m_DisposeCount)
        {
            m_Count = 0;
            m_DisposeCount = 0;
        }
        PoolManager.Instance.Push(this);
    }
}
