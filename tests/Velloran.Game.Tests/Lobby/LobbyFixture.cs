using System.Numerics;
using System.Text.Json.Nodes;
using Velloran.Engine;
using Velloran.Game.Tests.Ui;

namespace Velloran.Game.Tests.Lobby;

/// <summary>
/// The game's scene with the sample content's tables and texts loaded and a signed-in player
/// whose document each test writes; the lobby and the shop are pushed from their real templates.
/// </summary>
public abstract class LobbyFixture : UiFixture
{
    public static readonly string kTABLES = Path.Combine(AppContext.BaseDirectory, "SampleTables");

    protected LobbyFixture()
    {
        VNTools.ResourcePath = VNTools.kRESOURCE_PATH.AseetBundle;
        // The server clock as a sign-in leaves it: today.
        DataManager.Instance.ServerDT = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        LoadSampleTables();
        foreach (var name in new[] { "EPISODE", "LOCK", "PURCHASE", "SHOP" }) m_Files.Add($"Sounds/SFX/{name}.wav", Wav(0.2f));
        // Pages and popups fade in and slide from inside frames.
        m_Host.Frame();
    }

    public static void LoadSampleTables()
    {
        var t = TableManager.Instance;
        t.m_ListOfItemData = Table<ItemData>("ITEM");
        t.m_ListOfShopData = Table<ShopData>("SHOP");
        t.m_ListOfValueData = Table<ValueData>("VALUE");
        t.m_ListOfDirectionData = Table<DirectionData>("DIRECTION_SEQ");
        t.m_ListOfMissionData = Table<MissionData>("MISSION");
        t.m_ListOfCharacterData = Table<CharacterData>("CHARACTER");
        t.m_CurrencySaleData = Table<CurrencySaleData>("CURRENCYSALE");
        t.Reindex();
        TextManager.Instance.LoadJson(File.ReadAllText(Path.Combine(kTABLES, "STRING_SERVER.json")), false, true);
    }

    private static List<T> Table<T>(string name) => JsonRecord.ParseList<T>(File.ReadAllText(Path.Combine(kTABLES, name + ".json")));

    /// <summary>Signs in a player: at scene <paramref name="scene"/> of round <paramref name="round"/>, tutorial done, today's attendance taken.</summary>
    protected static void SignIn(int scene, int round = 0, int clothes = 0, int gems = 0, string? extra = null)
    {
        long now = DataManager.Instance.GetCurrentTime();
        var doc = new JsonObject
        {
            ["NAME"] = "Ada",
            ["TUTORIAL"] = now,
            ["REVIEW"] = now,
            ["CLOTHES_INDEX"] = clothes,
            ["ATTENDANCE"] = new JsonObject { ["INDEX"] = 2, ["COUNT"] = 2, ["DT"] = now },
            ["MISSION"] = new JsonObject { ["INDEX"] = 1, ["EDDT"] = 0 },
            ["IS_CHECK_CURRENCY_SALE"] = true,
            ["ITEM"] = new JsonObject { ["200"] = new JsonObject { ["ITEM_CODE"] = 200, ["QTY"] = gems } },
            ["STORY"] = new JsonObject { ["SCENE_NUMBER"] = scene, ["ROUND"] = round },
        };
        if (extra is not null)
            foreach (var (key, value) in JsonNode.Parse(extra)!.AsObject().ToList())
                doc[key] = value?.DeepClone();
        DataManager.Instance.SetUserData(doc, SettingData.kLOGIN_TYPE.Guest);
    }

    protected UILobby PushLobby()
    {
        Layers.Push<UILobby>(Constants.kPREFAB_UI_LOBBY);
        m_Host.Frames(2);
        return Layers.GetObject<UILobby>() ?? throw new InvalidOperationException("the lobby was not pushed");
    }

    /// <summary>Where a scene object is on screen, in design units.</summary>
    protected static Vector2 ScreenPosition(GameObject go)
    {
        var m = go.transform.localToWorldMatrix;
        return new Vector2(m.M41, m.M42);
    }

    /// <summary>Taps a touchable object where it is on screen.</summary>
    protected void Tap(GameObject go)
    {
        var p = ScreenPosition(go);
        m_Host.Tap(p.X, p.Y);
    }

    protected static T Find<T>(GameObject root, string name) where T : Component
        => root.GetComponentsInChildren<T>(true).First(c => c.gameObject.name == name);

    protected static GameObject FindObject(GameObject root, string name)
        => root.GetComponentsInChildren<Transform>(true).First(t => t.gameObject.name == name).gameObject;

    protected IEnumerable<string> Played => m_Audio.OneShots;
}
