using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The lobby's left page: the player's costumes, the ones held and the ones the shop sells,
/// with the worn one marked. Touching a held costume puts it on; any other opens its purchase.
/// </summary>
public partial class UIWardrobe : SLayer
{
    public enum kNOTIFY
    {
        Refresh = 0,
        ShowSellIcon = 1,
        HideSellIcon = 2,
    }

    public UIScrollView? m_ScrollView;
    public UIGrid? m_Grid;
    public List<UIWardrobeSlot> m_List = new();

    private bool m_IsShowSell;

    /// <summary>The page is in view, and held costumes offer to be sold.</summary>
    public bool IsSellMode => m_IsShowSell;

    /// <summary>The traveller's coat every player starts in: always held, never sold, and the way back out of any costume.</summary>
    public static readonly ItemData kDEFAULT_COSTUME = new()
    {
        ITEM_TYPE = ItemData.kTYPE.Clothes,
        ITEM_CODE = Constants.kITEM_DEFAULT_COSTUME,
        ITEM_DESC = kSTRING_DEFAULT_COSTUME_DESC,
    };

    public override void Initialization()
    {
        base.Initialization();
        IsEscapeEvent = false;
        IsTopCheckable = false;
        var pools = PoolManager.Instance;
        if (!pools.HasKey<UIWardrobeSlot>()) pools.Create<UIWardrobeSlot>(Constants.kPREFAB_UI_WARDROBE_SLOT, 1);
        AddSlots();
    }

    public override void Show()
    {
        base.Show();
        Refresh();
    }

    public override void Notify(Enum value)
    {
        switch (EnumExtension.Parse<kNOTIFY>(value))
        {
            case kNOTIFY.Refresh: Refresh(); break;
            case kNOTIFY.ShowSellIcon: m_IsShowSell = true; UpdateSlots(); break;
            case kNOTIFY.HideSellIcon: m_IsShowSell = false; UpdateSlots(); break;
        }
    }

    /// <summary>Lists costumes that became available (bought, or granted by a reward) and refills every slot.</summary>
    public void Refresh()
    {
        AddSlots();
        UpdateSlots();
    }

    /// <summary>The costumes on offer: the traveller's coat, then every costume the shop sells or the player holds, in table order.</summary>
    public static List<ItemData> GetCostumes()
    {
        var tables = TableManager.Instance;
        var data = DataManager.Instance;
        var list = new List<ItemData> { kDEFAULT_COSTUME };
        foreach (var item in tables.GetItemDatas(ItemData.kTYPE.Clothes))
        {
            if (item.ITEM_CODE == Constants.kITEM_DEFAULT_COSTUME) continue;
            if (tables.GetShopData(item.ITEM_CODE) is not null || data.GetItemQty(item.ITEM_CODE) > 0) list.Add(item);
        }
        return list;
    }

    private void AddSlots()
    {
        var parent = m_Grid is not null ? m_Grid.transform : CacheTransform;
        bool added = false;
        var costumes = GetCostumes();
        for (int i = 0; i < costumes.Count; i++)
        {
            var item = costumes[i];
            if (m_List.Exists(s => s.GetItemCode() == item.ITEM_CODE)) continue;
            var slot = PoolManager.Instance.Pop<UIWardrobeSlot>(parent);
            if (slot is null) break;
            // The grid orders by name: table order, whatever order costumes became available in.
            slot.CacheGameObject.name = "Slot" + i.ToString("000", System.Globalization.CultureInfo.InvariantCulture);
            slot.UpdateUI(item);
            m_List.Add(slot);
            added = true;
        }
        if (!added) return;
        m_Grid?.Reposition();
        m_ScrollView?.ResetPosition();
    }

    private void UpdateSlots()
    {
        foreach (var slot in m_List)
        {
            if (slot.m_Data is { } item) slot.UpdateUI(item);
            slot.SetSellShown(m_IsShowSell);
        }
    }

    /// <summary>A costume's name; the traveller's coat has its own, since code 0 names nothing in the tables.</summary>
    public static string GetCostumeName(int itemCode)
        => TextManager.Instance.GetBundleText(itemCode == Constants.kITEM_DEFAULT_COSTUME ? kSTRING_DEFAULT_COSTUME : itemCode);

    /// <summary>Gems a costume sells back for; none configured means costumes are not sold.</summary>
    public static int SellPrice => TableManager.Instance.GetValue(Constants.kVALUE_SHOP_SELL_CLOTHES);

    public UIWardrobeSlot? FindSlot(int itemCode) => m_List.Find(s => s.GetItemCode() == itemCode);

    public override void DisposeObject()
    {
        GameManager.Instance.DisposeObjectList(m_List);
        base.DisposeObject();
    }
}
