namespace Velloran;

/// <summary>
/// The game's static tables, loaded once the content bundles are ready and read-only after.
/// Every single-record lookup answers the first matching record in file order.
/// </summary>
public sealed class TableManager : SingletonObject<TableManager>
{
    public List<RandomItemData> m_ListOfRandomItemData = new();
    public List<CharacterData> m_ListOfCharacterData = new();
    public List<MissionData> m_ListOfMissionData = new();
    public List<ValueData> m_ListOfValueData = new();
    public List<ItemData> m_ListOfItemData = new();
    public List<ShopData> m_ListOfShopData = new();
    public List<TutorialData> m_ListOfTutorialData = new();
    public List<CurrencySaleData> m_CurrencySaleData = new();
    public List<DirectionData> m_ListOfDirectionData = new();
    public List<GalleryData> m_ListOfGalleryData = new();

    // Lookups by key are asked for every slot of every list screen; the maps keep the
    // first record of each key, as a scan in file order would find it.
    private Dictionary<int, ItemData> m_ItemByCode = new();
    private Dictionary<int, int> m_ValueByIndex = new();
    private Dictionary<int, ShopData> m_ShopByIndex = new();

    /// <summary>Where "now" comes from for time windows; the backend layer sets the server clock.</summary>
    /// <summary>
    /// The time windows of the tables (the currency sale) are the server's: the device's clock
    /// may be set to any day. Before the server time is known the device's clock stands in.
    /// </summary>
    public static Func<long> Now { get; set; } = static () => DataManager.HasInstance && DataManager.Instance.ServerDT != 0
        ? DataManager.Instance.GetCurrentTime()
        : DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>Random source for mission picks; tests seed it.</summary>
    public Random Random { get; set; } = new();

    public void LoadDefaultBundles()
    {
        var util = UtilManager.Instance;
        const kBUNDLE b = kBUNDLE.Scripts;
        m_ListOfRandomItemData = util.ParseToBundleJson<RandomItemData>(b, "Scripts/RANDOMITEM");
        m_ListOfCharacterData = util.ParseToBundleJson<CharacterData>(b, "Scripts/CHARACTER");
        m_ListOfMissionData = util.ParseToBundleJson<MissionData>(b, "Scripts/MISSION");
        m_ListOfValueData = util.ParseToBundleJson<ValueData>(b, "Scripts/VALUE");
        m_ListOfItemData = util.ParseToBundleJson<ItemData>(b, "Scripts/ITEM");
        m_ListOfShopData = util.ParseToBundleJson<ShopData>(b, "Scripts/SHOP");
        m_ListOfTutorialData = util.ParseToBundleJson<TutorialData>(b, "Scripts/TUTORIAL");
        m_CurrencySaleData = util.ParseToBundleJson<CurrencySaleData>(b, "Scripts/CURRENCYSALE");
        m_ListOfDirectionData = util.ParseToBundleJson<DirectionData>(b, "Scripts/DIRECTION_SEQ");
        m_ListOfGalleryData = util.ParseToBundleJson<GalleryData>(b, "Scripts/GALLERY");
        Reindex();
    }

    /// <summary>Rebuilds the key maps after the lists were replaced (loading, or tests filling them).</summary>
    public void Reindex()
    {
        m_ItemByCode = FirstByKey(m_ListOfItemData, static i => i.ITEM_CODE);
        m_ShopByIndex = FirstByKey(m_ListOfShopData, static s => s.INDEX);
        m_ValueByIndex = new Dictionary<int, int>();
        foreach (var v in m_ListOfValueData) m_ValueByIndex.TryAdd(v.INDEX, v.VALUE);
    }

    private static Dictionary<int, T> FirstByKey<T>(List<T> list, Func<T, int> key)
    {
        var map = new Dictionary<int, T>(list.Count);
        foreach (var item in list) map.TryAdd(key(item), item);
        return map;
    }

    // --- items ------------------------------------------------------------------------------

    public ItemData? GetItemData(int itemcode) => m_ItemByCode.GetValueOrDefault(itemcode);

    public ItemData.kTYPE GetItemType(int itemCode) => GetItemData(itemCode)?.ITEM_TYPE ?? ItemData.kTYPE.None;

    public List<ItemData> GetItemDatas(ItemData.kTYPE type) => m_ListOfItemData.FindAll(i => i.ITEM_TYPE == type);

    public bool IsRandomItem(int index) => m_ListOfRandomItemData.Exists(r => r.INDEX == index);

    public List<ItemProbData>? GetRandomItemRewards(int index) => m_ListOfRandomItemData.Find(r => r.INDEX == index)?.REWARD_LIST;

    // --- characters --------------------------------------------------------------------------

    public List<CharacterData> GetCharacterDatas()
        => m_ListOfCharacterData.FindAll(static c => c.INDEX != (int)kCHARACTER.Player && c.INDEX != (int)kCHARACTER.Char6);

    public CharacterData? GetCharacterData(int characterIndex) => m_ListOfCharacterData.Find(c => c.INDEX == characterIndex);

    public int GetMaxFavor(int characterIndex) => GetCharacterData(characterIndex)?.MAX_FAVOR ?? 0;

    // --- missions ----------------------------------------------------------------------------

    public MissionData? GetMissionData(int index) => m_ListOfMissionData.Find(m => m.INDEX == index);

    public List<MissionData> GetMissionDatas() => m_ListOfMissionData;

    /// <summary>A random mission other than the excluded one; 0 when there is none to pick.</summary>
    public int PickMission(int excludeIndex)
    {
        var candidates = new List<int>();
        foreach (var m in m_ListOfMissionData)
            if (m.INDEX != excludeIndex) candidates.Add(m.INDEX);
        return candidates.Count == 0 ? 0 : candidates[Random.Next(candidates.Count)];
    }

    // --- values, shop, the rest --------------------------------------------------------------

    public int GetValue(int index) => m_ValueByIndex.GetValueOrDefault(index);

    public ShopData? GetShopData(int index) => m_ShopByIndex.GetValueOrDefault(index);

    public List<ShopData> GetShopDatas() => m_ListOfShopData;

    public List<ShopData> GetShopDatas(ShopData.kTAB tab)
    {
        var wanted = tab == ShopData.kTAB.Item ? ShopData.kTYPE.Goods : ShopData.kTYPE.Package;
        var list = m_ListOfShopData.FindAll(s => s.TAB == tab && s.TYPE == wanted);
        // Stable, so equal sort orders keep the file's order and the shop does not reshuffle between visits.
        return list.OrderBy(static s => s.SORT_ORDER).ToList();
    }

    public List<TutorialData> GetTutorialDatas() => m_ListOfTutorialData;
    public List<DirectionData> GetDirectionData() => m_ListOfDirectionData;
    public List<GalleryData> GetGalleryDatas() => m_ListOfGalleryData;

    public CurrencySaleData? GetCurrencySaleData()
    {
        long now = Now();
        return m_CurrencySaleData.Find(c => c.UNIXTIME.STDT <= now && now <= c.UNIXTIME.EDDT);
    }
}
