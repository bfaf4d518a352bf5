namespace Velloran;

/// <summary>One option of the choice table "Scripts/SELECT".</summary>
public class VNSelectData
{
    public int GROUP_CODE;
    public int SELECT_INDEX;
    public int BUTTON_INDEX;
    public bool AD;
    public bool OR;
    public List<VNIfData> IF = new();
    public VNSelectPayData PAY = new();
    public List<VNRewardData> REWARD = new();
}
