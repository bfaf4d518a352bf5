using Velloran.Engine;

namespace Velloran;

/// <summary>The name of a shop article whose rewards include a random box.</summary>
public class UIViewChanceTitleSlot : UIViewChanceBaseSlot
{
    public UILabel? m_LabelOfTitle;

    public void UpdateUI(string title)
    {
        if (m_LabelOfTitle is not null) m_LabelOfTitle.text = title ?? "";
    }

    public override void DisposeObject() => PoolManager.Instance.Push(this);
}
