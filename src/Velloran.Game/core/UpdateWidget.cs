using Velloran.Engine;

namespace Velloran;

/// <summary>Forces a widget to be rebuilt every frame (for widgets whose look is driven from outside the toolkit).</summary>
public class UpdateWidget : Behaviour
{
    public UIWidget? m_Widget;

    protected override void Start() => m_Widget ??= GetComponent<UIWidget>();

    protected override void Update()
    {
        if (m_Widget is not null && !m_Widget.IsDestroyed) m_Widget.MarkAsChanged();
    }
}
