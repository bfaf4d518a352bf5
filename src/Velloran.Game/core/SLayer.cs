using Velloran.Engine;

namespace Velloran;

/// <summary>
/// Base of every screen and popup. The layer registry creates, messages and destroys layers
/// only through the operations declared here.
/// </summary>
public abstract class SLayer : SObject
{
    protected UIPanel? m_Panel;
    protected Action? m_ActionOfDispose;

    public int Depth { get; protected set; }

    /// <summary>The back key may be routed to this layer.</summary>
    public bool IsEscapeEvent { get; protected set; }

    /// <summary>
    /// The layer stands in front of everything while it lives (the logo over a starting game):
    /// the back key is its alone, whatever popups wait beneath it.
    /// </summary>
    public bool CoversAll { get; protected set; }

    /// <summary>The layer may count as the top layer.</summary>
    public bool IsTopCheckable { get; protected set; }

    public UIPanel? Panel => m_Panel;

    /// <summary>Runs the dispose callback once; a callback runs at most once per setting.</summary>
    public override void DisposeObject()
    {
        var callback = m_ActionOfDispose;
        if (callback is null) return;
        m_ActionOfDispose = null;
        callback();
    }

    public override void Show()
    {
        base.Show();
        GameManager.Instance.CheckTopLayer();
    }

    public override void Hide()
    {
        base.Hide();
        GameManager.Instance.CheckTopLayer();
    }

    public virtual void OnEscapeEvent() { }

    /// <summary>A message of the receiver's own <c>kNOTIFY</c>; convert it with <see cref="EnumExtension.Parse{T}(Enum)"/>.</summary>
    public virtual void Notify(Enum value) { }

    public virtual bool CheckResult(Enum value) => false;

    public virtual void ReceiveObject(Enum value, SObject obj) { }

    /// <summary>Overrides call the base first, then set the layer up.</summary>
    public virtual void Initialization()
    {
        IsEscapeEvent = true;
        IsTopCheckable = true;
        UpdateDepth();
    }

    public void UpdateDepth()
    {
        m_Panel = GetComponent<UIPanel>();
        if (m_Panel is not null) Depth = m_Panel.depth;
    }

    public void SetDisposeCallback(Action? callback) => m_ActionOfDispose = callback;
}
