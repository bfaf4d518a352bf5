namespace Velloran;

/// <summary>A row of "Scripts/RANDOMITEM": the weighted contents of a random box.</summary>
public class RandomItemData
{
    public int INDEX;
    public int DESC_STRING;
    public List<ItemProbData> REWARD_LIST = new();
}
