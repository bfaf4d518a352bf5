using Velloran.Engine;

namespace Velloran;

/// <summary>One option button of the choice layer (pooled).</summary>
public abstract class UIBaseSelectSlot : SObject
{
    public UILabel? m_LabelOfText;
    public GameObject? m_RootOfPay;
    public UISprite? m_SpriteOfPayIcon;
    public UILabel? m_LabelOfPay;
    protected VNSelectData? m_Data;

    public VNSelectData? GetData() => m_Data;

    public override void DisposeObject()
    {
        m_Data = null;
        PoolManager.Instance.Push<UIBaseSelectSlot>(this);
    }

    /// <summary>Stores the option and shows its label row's line and its price.</summary>
    public abstract void UpdateUI(VNSelectData data);
}
