using Velloran.Engine;

namespace Velloran;

/// <summary>Fills a template's label with a numbered text when the template is created, then leaves.</summary>
public sealed class TextInitializer : SObject
{
    public enum kTYPE { Local = 0, Bundle = 1 }

    public UILabel? m_Label;
    public int m_TextCode;
    public kTYPE m_Type = kTYPE.Bundle;

    protected override void Awake()
    {
        var label = m_Label ?? GetComponent<UILabel>();
        if (label is not null)
            label.text = m_Type == kTYPE.Bundle ? TextManager.Instance.GetBundleText(m_TextCode) : TextManager.Instance.GetLocalText(m_TextCode);
        GameObject.Destroy(this);
    }

    public override void DisposeObject() { }
}
