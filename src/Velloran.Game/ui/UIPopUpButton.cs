using System.Numerics;
using Velloran.Engine;

namespace Velloran;

/// <summary>One button of the common popup; pooled, and given back when its popup is released.</summary>
public partial class UIPopUpButton : SLayer
{
    private Action? m_PopUpExit;
    private Action? m_Callback;

    public string Label { get; private set; } = "";
    public int Look { get; private set; }

    public void UpdateUI(Vector3 position, string label, int look, Action? callback, Action? popUpExit)
    {
        CacheTransform.localPosition = position;
        Label = label;
        Look = look;
        m_Callback = callback;
        m_PopUpExit = popUpExit;
        ApplyLook();
    }

    partial void ApplyLook();

    /// <summary>Runs the action, then closes the popup: a popup opened by the action queues behind the closing one.</summary>
    public void OnTouchButton()
    {
        var callback = m_Callback;
        var exit = m_PopUpExit;
        callback?.Invoke();
        exit?.Invoke();
    }

    public override void DisposeObject()
    {
        m_Callback = null;
        m_PopUpExit = null;
        var pools = PoolManager.Instance;
        if (!pools.HasKey<UIPopUpButton>()) pools.Create<UIPopUpButton>(Constants.kPREFAB_UI_POPUP_BUTTON, 2);
        pools.Push(this);
    }
}
