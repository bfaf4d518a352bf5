/*
 * Describes what an article costs, what it grants, where it is listed and its time bounds.
 */
namespace Velloran;

/// <summary>An article of "Scripts/SHOP".</summary>
public class ShopData
{
    public enum kTYPE
    {
        Goods = 0,
        Package = 1,
        Limited = 2,
        Object = 3,
        Clothes = 4,
    }

    /// <summary>
    /// Numbered apart from kTYPE, so never cast between them: 2 is Item here but Limited there.
    /// </summary>
    public enum kTAB
    {
        None = 0,
        Package = 1,
        Item = 2,
    }

    public int INDEX;
    public string LOG_NAME = "";
    public int ITEM_DESC;
    public bool ACTIVE;
    public kTYPE TYPE;
    public ItemQtyData PAYMENT = new();
    public kTAB TAB;
    public int SORT_ORDER;
    public bool IS_LOCALIZATION;
    public List<ItemQtyData> REWARD = new();
    public long STDT;
    public long EDDT;
}
