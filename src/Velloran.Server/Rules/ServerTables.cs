/*
 * Turns the JSON text of one server version's game tables into typed lists and number-keyed
 * dictionaries that the rules query. Parse is the way in, since the constructor is private: it
 * sends each table to a loader by name, stops at the first error, and builds the record
 * dictionaries from the filled lists at the end. The lists keep file order for callers that scan
 * them, while the Get methods look up one record by number. Lists and records are handed out as
 * they are, so callers must leave them unchanged.
 */
namespace Velloran.Server.Rules;

/// <summary>The game tables of one server version, parsed once and read-only afterwards.</summary>
public sealed class ServerTables
{
    /// <summary>
    /// These names match the arms of the switch in Parse, which does not read this list; a name
    /// added here without an arm there is refused as "unknown table". Parse does not ask for each
    /// name to be present either: an absent table leaves its list empty, and its lookups then find
    /// nothing.
    /// </summary>
    public static readonly IReadOnlyList<string> kKNOWN_TABLES = new[]
    {
        TableName.kRANDOMITEM, TableName.kCHARACTER, TableName.kMISSION, TableName.kVALUE, TableName.kITEM,
        TableName.kSHOP, TableName.kTUTORIAL, TableName.kCURRENCYSALE, TableName.kDIRECTION_SEQ, TableName.kGALLERY,
        TableName.kATTENDANCE, TableName.kSELECTITEM, TableName.kSELECT,
    };

    public int ServerVersion { get; }
    public List<ItemData> Items { get; } = new();
    public List<CharacterData> Characters { get; } = new();
    public List<DirectionData> Directions { get; } = new();
    public List<MissionData> Missions { get; } = new();
    public List<ShopData> Shop { get; } = new();
    public List<AttendanceData> Attendance { get; } = new();
    public List<SelectItemData> SelectItems { get; } = new();
    public List<VNSelectData> Selects { get; } = new();
    public List<RandomItemData> RandomItems { get; } = new();
    /// <summary>
    /// Filled by LoadValues while its table is read, unlike the dictionaries below, which Parse
    /// fills from the lists once loading has succeeded.
    /// </summary>
    private readonly Dictionary<int, int> m_Values = new();
    private readonly Dictionary<int, ItemData> m_ItemByCode = new();
    private readonly Dictionary<int, DirectionData> m_DirectionByIndex = new();
    private readonly Dictionary<int, ShopData> m_ShopByIndex = new();
    private readonly Dictionary<int, VNSelectData> m_SelectByIndex = new();
    private readonly Dictionary<int, CharacterData> m_CharacterByIndex = new();
    private readonly Dictionary<int, MissionData> m_MissionByIndex = new();
    private readonly Dictionary<int, RandomItemData> m_RandomByIndex = new();
    private readonly Dictionary<int, SelectItemData> m_SelectItemByIndex = new();
    private readonly Dictionary<int, AttendanceData> m_AttendanceByIndex = new();

    private ServerTables(int serverVersion) => ServerVersion = serverVersion;

    /// <summary>Parses every known table; the first problem is reported and nothing is built.</summary>
    public static ServerTables? Parse(int serverVersion, IReadOnlyDictionary<string, string> tables, out string? error)
    {
        error = null;
        var t = new ServerTables(serverVersion);
        foreach (var (name, json) in tables)
        {
            // An arm gives null on success or the reason for failure, so a loader for a new table
            // must keep that convention.
            string? why = name switch
            {
                TableName.kRANDOMITEM => Load(json, t.RandomItems),
                TableName.kCHARACTER => Load(json, t.Characters),
                TableName.kMISSION => Load(json, t.Missions),
                TableName.kVALUE => LoadValues(json, t),
                TableName.kITEM => Load(json, t.Items),
                TableName.kSHOP => Load(json, t.Shop),
                TableName.kTUTORIAL => Check<TutorialData>(json),
                TableName.kCURRENCYSALE => Check<CurrencySaleData>(json),
                TableName.kDIRECTION_SEQ => Load(json, t.Directions),
                TableName.kGALLERY => Check<GalleryData>(json),
                TableName.kATTENDANCE => Load(json, t.Attendance),
                TableName.kSELECTITEM => Load(json, t.SelectItems),
                TableName.kSELECT => Load(json, t.Selects),
                _ => "unknown table",
            };
            // The half-filled instance is dropped here, so a caller gets either a complete set of
            // tables or null with a message such as "table X: unknown table".
            if (why != null)
            {
                error = $"table {name}: {why}";
                return null;
            }
        }
        // First record in file order wins, as the client's lookups do.
        foreach (var i in t.Items) m_TryAdd(t.m_ItemByCode, i.ITEM_CODE, i);
        foreach (var d in t.Directions) m_TryAdd(t.m_DirectionByIndex, d.INDEX, d);
        foreach (var s in t.Shop) m_TryAdd(t.m_ShopByIndex, s.INDEX, s);
        // The key of a choice is SELECT_INDEX, not INDEX as in the neighbouring tables.
        foreach (var s in t.Selects) m_TryAdd(t.m_SelectByIndex, s.SELECT_INDEX, s);
        foreach (var c in t.Characters) m_TryAdd(t.m_CharacterByIndex, c.INDEX, c);
        foreach (var m in t.Missions) m_TryAdd(t.m_MissionByIndex, m.INDEX, m);
        foreach (var r in t.RandomItems) m_TryAdd(t.m_RandomByIndex, r.INDEX, r);
        foreach (var s in t.SelectItems) m_TryAdd(t.m_SelectItemByIndex, s.INDEX, s);
        foreach (var a in t.Attendance) m_TryAdd(t.m_AttendanceByIndex, a.INDEX, a);
        return t;
    }

    /// <summary>
    /// The result of TryAdd is dropped on purpose of the first-wins rule: if two records share code
    /// 5, the lookup returns the earlier one, while the list still holds both.
    /// </summary>
    private static void m_TryAdd<T>(Dictionary<int, T> map, int key, T value) => map.TryAdd(key, value);

    /// <summary>
    /// Records are appended after the error check, so a table that fails to parse adds nothing to
    /// its list.
    /// </summary>
    private static string? Load<T>(string json, List<T> into)
    {
        var list = JsonRecord.ParseList<T>(json, out var error);
        if (error != null)
            return error;
        into.AddRange(list);
        return null;
    }

    /// <summary>
    /// Parses just to find errors and drops the records: a malformed table of this kind still makes
    /// Parse fail, although nothing from it is stored.
    /// </summary>
    private static string? Check<T>(string json)
    {
        JsonRecord.ParseList<T>(json, out var error);
        return error;
    }

    /// <summary>
    /// Keeps index and value pairs instead of records, and the first value for a repeated index
    /// stands.
    /// </summary>
    private static string? LoadValues(string json, ServerTables t)
    {
        var list = JsonRecord.ParseList<ValueData>(json, out var error);
        if (error != null)
            return error;
        foreach (var v in list)
            t.m_Values.TryAdd(v.INDEX, v.VALUE);
        return null;
    }

    /// <summary>
    /// Zero is the answer for a missing index and for a stored 0 alike; HasValue tells them apart.
    /// Callers such as SellClothes take 0 as "not configured".
    /// </summary>
    public int GetValue(int index) => m_Values.TryGetValue(index, out var v) ? v : 0;
    public bool HasValue(int index) => m_Values.ContainsKey(index);
    public ItemData? GetItem(int code) => m_ItemByCode.GetValueOrDefault(code);
    /// <summary>
    /// An unknown code gives None, so a caller can compare types without testing the item for null
    /// first.
    /// </summary>
    public ItemData.kTYPE GetItemType(int code) => GetItem(code)?.ITEM_TYPE ?? ItemData.kTYPE.None;
    public DirectionData? GetDirection(int index) => m_DirectionByIndex.GetValueOrDefault(index);
    public ShopData? GetShop(int index) => m_ShopByIndex.GetValueOrDefault(index);
    public VNSelectData? GetSelect(int index) => m_SelectByIndex.GetValueOrDefault(index);
    public CharacterData? GetCharacter(int index) => m_CharacterByIndex.GetValueOrDefault(index);
    public MissionData? GetMission(int index) => m_MissionByIndex.GetValueOrDefault(index);
    public RandomItemData? GetRandomItem(int index) => m_RandomByIndex.GetValueOrDefault(index);
    public SelectItemData? GetSelectItem(int index) => m_SelectItemByIndex.GetValueOrDefault(index);
    public AttendanceData? GetAttendance(int index) => m_AttendanceByIndex.GetValueOrDefault(index);
}
