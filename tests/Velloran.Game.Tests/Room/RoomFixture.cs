using System.Globalization;
using System.Text.Json.Nodes;
using Velloran.Engine;
using Velloran.Game.Tests.Shop;
using Velloran.Server.Storage;

namespace Velloran.Game.Tests.Room;

/// <summary>
/// The lobby with its real room and wardrobe pages against the real backend, the story driver
/// reading the sample content's own scripts. A player is put somewhere on the road by
/// changing the stored document, as the backend would have left it, and signing in again.
/// </summary>
public abstract class RoomFixture : ShopFixture
{
    private static readonly string kSCRIPTS = Path.Combine(RepoRoot(), "content", "Scripts");

    public override async Task InitializeAsync()
    {
        await base.InitializeAsync();
        foreach (var name in new[] { "DIARY", "CHOICE_SUCCESS", "REWARD", "CLOTHES" }) m_Files.Add($"Sounds/SFX/{name}.wav", Wav(0.2f));
        StoryManager.ScriptReader = static (_, path) =>
        {
            var file = Path.Combine(kSCRIPTS, path["Scripts/".Length..] + ".json");
            return path.StartsWith("Scripts/", StringComparison.Ordinal) && File.Exists(file) ? File.ReadAllText(file) : null;
        };
        StoryManager.Instance.LoadDefaultResources();
    }

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Velloran.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("the repository root is not above the test output");
    }

    private string Uuid => BackendManager.Instance.GetUUID();

    /// <summary>
    /// A player named Ada past the tutorial, checked in today, at <paramref name="scene"/> with
    /// these episodes cleared this round and these items, then signed in again to see it.
    /// </summary>
    protected async Task PreparePlayerAsync(int scene, int[] cleared, params (int code, int qty)[] items)
    {
        long now = m_ServerClock.GetUtcNow().ToUnixTimeMilliseconds();
        await EditStoredDocumentAsync(doc =>
        {
            doc["NAME"] = "Ada";
            doc["TUTORIAL"] = 1;
            doc["REVIEW"] = now;
            doc["IS_CHECK_CURRENCY_SALE"] = true;
            doc["ATTENDANCE"] = new JsonObject { ["INDEX"] = 1, ["COUNT"] = 1, ["DT"] = now };
            var story = (JsonObject)doc["STORY"]!;
            story["SCENE_NUMBER"] = scene;
            var clears = new JsonArray();
            foreach (var index in cleared) clears.Add(new JsonObject { ["INDEX"] = index, ["ROUND"] = story["ROUND"]!.GetValue<int>(), ["DT"] = now, ["SELECT"] = new JsonArray() });
            story["CLEAR"] = clears;
            var list = new JsonArray();
            foreach (var (code, qty) in items) list.Add(new JsonObject { ["ITEM_CODE"] = code, ["QTY"] = qty, ["DT"] = 0 });
            doc["ITEM"] = list;
        });
        Data.m_UserData = null;
        Network.ReqSignIn(SettingData.kLOGIN_TYPE.Guest);
        Assert.True(Run(() => Data.m_UserData is not null), "the sign-in after the seed did not finish");
        WaitForRequests();
    }

    /// <summary>
    /// The player's document as the backend's store holds it, read under the player's lock
    /// with nothing written; unlike a fresh sign-in it leaves the game's session in place.
    /// </summary>
    protected async Task<JsonObject> StoredDocumentAsync()
    {
        var store = m_Backend.Store;
        var session = await store.GetCurrentSessionAsync(Uuid, CancellationToken.None);
        string? json = null;
        await store.ExecutePlayerAsync(Uuid, session!, null, "room-read-" + Guid.NewGuid().ToString("N"), (snapshot, _) =>
        {
            json = snapshot.DocumentJson;
            return Task.FromResult(PlayerMutation.Refuse("{}"));
        }, m_ServerClock.GetUtcNow().ToUnixTimeMilliseconds(), CancellationToken.None);
        Assert.NotNull(json);
        return (JsonObject)JsonNode.Parse(json!)!;
    }

    /// <summary>Changes the player's document on the backend only, as another device would; the game does not see it.</summary>
    protected async Task EditStoredDocumentAsync(Action<JsonObject> edit)
    {
        var store = m_Backend.Store;
        var session = await store.GetCurrentSessionAsync(Uuid, CancellationToken.None);
        var outcome = await store.ExecutePlayerAsync(Uuid, session!, null, "room-seed-" + Guid.NewGuid().ToString("N"), (snapshot, _) =>
        {
            var doc = (JsonObject)JsonNode.Parse(snapshot.DocumentJson)!;
            edit(doc);
            return Task.FromResult(new PlayerMutation { Answer = "{}", DocumentJson = doc.ToJsonString(), PrivateJson = snapshot.PrivateJson });
        }, m_ServerClock.GetUtcNow().ToUnixTimeMilliseconds(), CancellationToken.None);
        Assert.Equal(kPLAYER_OUTCOME.Done, outcome.Kind);
    }

    protected static int ServerQty(JsonObject doc, int itemCode)
        => (doc["ITEM"] as JsonArray)?.FirstOrDefault(i => i!["ITEM_CODE"]!.GetValue<int>() == itemCode)?["QTY"]?.GetValue<int>() ?? 0;

    protected static int ServerFavor(JsonObject doc, int character)
        => (doc["STORY"]?["FAVOR"] as JsonArray)?.FirstOrDefault(f => f!["INDEX"]!.GetValue<int>() == character)?["QTY"]?.GetValue<int>() ?? 0;

    protected static int ServerScene(JsonObject doc) => doc["STORY"]!["SCENE_NUMBER"]!.GetValue<int>();

    // --- steps a player takes -------------------------------------------------------------------

    protected UILobbyNav Nav => Layers.GetObject<UILobbyNav>()!;

    protected UIRoom Room => Layers.GetObject<UIRoom>()!;

    protected UIWardrobe Wardrobe => Layers.GetObject<UIWardrobe>()!;

    /// <summary>Touches the navigator's right arrow and waits for the room page to slide in.</summary>
    protected void OpenRoom()
    {
        Tap(Nav.m_RootOfRightButton!);
        m_Host.Seconds(0.5f);
        Assert.Equal(UILobbyNav.kSTATE.Room, Nav.STATE);
    }

    /// <summary>Touches the navigator's left arrow and waits for the wardrobe to slide in.</summary>
    protected void OpenWardrobe()
    {
        Tap(Nav.m_RootOfLeftButton!);
        m_Host.Seconds(0.5f);
        Assert.Equal(UILobbyNav.kSTATE.Wardrobe, Nav.STATE);
    }

    protected UIRoomSlot Resident(int character) => Room.m_List.Single(s => s.m_Data!.INDEX == character);

    protected void TouchResident(int character)
    {
        Tap(Resident(character).gameObject);
        m_Host.Frames(2);
    }

    protected UIGiftSlot Gift(int itemCode) => Layers.GetObject<UIRoomInfo>()!.m_List.Single(s => s.m_Data!.ITEM_CODE == itemCode);

    protected void GiveGift(int itemCode)
    {
        Tap(Gift(itemCode).gameObject);
        WaitForRequests();
    }

    protected static UIToast? ShownToast() => World.FindObjectsOfType<UIToast>().FirstOrDefault(static t => t.gameObject.activeSelf);

    protected static string Text(int number) => TextManager.Instance.GetBundleText(number);

    protected static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
