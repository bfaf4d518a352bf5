namespace Velloran;

/// <summary>A row of "Scripts/SELECTITEM": what a select item lets the player choose.</summary>
public class SelectItemData
{
    public int INDEX;
    public int SELECT_QTY;
    public int DESC_STRING;
    public List<SelectRewardData> REWARD_LIST = new();
}
