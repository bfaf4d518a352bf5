namespace Velloran;

/// <summary>A weighted mission reward.</summary>
public class MissionRewardData : ItemQtyData
{
    public int PROB;
}
