namespace Velloran;

/// <summary>Shows a row's reward; the row waits until the subclass finishes it.</summary>
public class UIBaseReward : UIBaseVNLayer
{
    protected VNRewardData? m_Data;

    public VNRewardData? Data => m_Data;

    public override void DisposeObject()
    {
        m_Data = null;
        base.DisposeObject();
    }

    public override void FinishDirection()
    {
        if (!m_IsEnableDirection)
            return;
        Hide();
        EnableDirection = false;
    }

    public virtual void UpdateUI(VNRewardData data)
    {
        m_IsEnableDirection = true;
        m_Data = data;
        Show();
    }
}
