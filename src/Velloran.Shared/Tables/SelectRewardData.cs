namespace Velloran;

/// <summary>One choosable reward of a select item: favour with a character or an item.</summary>
public class SelectRewardData : ItemQtyData
{
    public enum kTYPE
    {
        None = 0,
        Favor = 1,
        Item = 2,
    }

    public kTYPE TYPE;
}
