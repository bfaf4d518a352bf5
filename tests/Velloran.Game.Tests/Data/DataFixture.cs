using System.Text.Json.Nodes;
using Velloran.Engine;
using Velloran.Game.Tests.Core;

namespace Velloran.Game.Tests.Data;

/// <summary>How a document reaches the merge: as parsed, or after being written out as text and read back.</summary>
public enum kDOC
{
    Direct,
    RoundTrip,
}

/// <summary>
/// A fresh world with the layer registry, the tables the queries read, and helpers that hand
/// the data manager a document either directly or after a JSON round trip.
/// </summary>
public abstract class DataFixture : CoreFixture
{
    protected DataFixture()
    {
        CreateUIRoot();
        Layers.Initialization(kTAG.UIRoot, 720, 1280, ScreenOrientation.Portrait);
        LocalizationSettings.Reset();
        LocalizationSettings.Instance.SaveData("English");
        VNTools.ResourcePath = VNTools.kRESOURCE_PATH.AseetBundle;
        var tables = TableManager.Instance;
        tables.m_ListOfItemData = new List<ItemData>
        {
            new() { ITEM_CODE = 200, ITEM_TYPE = ItemData.kTYPE.Goods, CHAR_CODE = 1 },
            new() { ITEM_CODE = 201, ITEM_TYPE = ItemData.kTYPE.Goods, CHAR_CODE = 1 },
            new() { ITEM_CODE = 211, ITEM_TYPE = ItemData.kTYPE.Goods, CHAR_CODE = 1 },
            new() { ITEM_CODE = 300, ITEM_TYPE = ItemData.kTYPE.Gift, CHAR_CODE = 1, FAVOR = 5 },
            new() { ITEM_CODE = 301, ITEM_TYPE = ItemData.kTYPE.Gift, CHAR_CODE = 3, FAVOR = 8 },
            new() { ITEM_CODE = 400, ITEM_TYPE = ItemData.kTYPE.Clothes },
            new() { ITEM_CODE = 500, ITEM_TYPE = ItemData.kTYPE.Puzzle },
            new() { ITEM_CODE = 501, ITEM_TYPE = ItemData.kTYPE.Puzzle },
            new() { ITEM_CODE = 502, ITEM_TYPE = ItemData.kTYPE.Puzzle },
        };
        tables.m_ListOfMissionData = new List<MissionData> { new() { INDEX = 7 } };
        tables.Reindex();
    }

    public override void Dispose()
    {
        LocalizationSettings.Reset();
        base.Dispose();
    }

    protected static DataManager Data => DataManager.Instance;

    /// <summary>The document as the merge receives it in the given mode.</summary>
    protected static JsonNode Doc(string json, kDOC mode)
    {
        var node = JsonNode.Parse(json)!;
        return mode == kDOC.Direct ? node : JsonNode.Parse(JsonRecord.ToJson(node))!;
    }

    protected static void SignIn(string json, kDOC mode = kDOC.Direct)
        => Data.SetUserData(Doc(json, mode), SettingData.kLOGIN_TYPE.Guest);

    protected static void Apply(string json, kDOC mode) => Data.ApplyUpdate(Doc(json, mode));

    protected static UserData User => Data.m_UserData!;

    /// <summary>The account as text, to compare two accounts field by field.</summary>
    protected static string Snapshot() => JsonRecord.ToJson(Data.m_UserData);

    public static TheoryData<kDOC> Modes => new() { kDOC.Direct, kDOC.RoundTrip };
}
