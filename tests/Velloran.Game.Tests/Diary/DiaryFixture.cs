using System.Text.Json.Nodes;
using Velloran.Engine;
using Velloran.Game.Tests.Shop;
using Velloran.Game.Tests.Story;
using Velloran.Server;
using Velloran.Server.Storage;

namespace Velloran.Game.Tests.Diary;

/// <summary>
/// The diary's world against the real backend on the sample content: the lobby pushed from its
/// template, the story driver reading the sample episodes and choices, and a way to put the
/// signed-in player somewhere on the road by editing the stored document (as earlier play
/// would have left it) before the game reads it again.
/// </summary>
public abstract class DiaryFixture : ShopFixture
{
    public static readonly string kSTORIES = Path.Combine(AppContext.BaseDirectory, "SampleTables", "Story");

    internal StoryStage m_Stage = null!;

    public override async Task InitializeAsync()
    {
        foreach (var name in new[] { "DIARY", "REWARD", "CHOICE_SUCCESS" }) m_Files.Add($"Sounds/SFX/{name}.wav", Wav(0.2f));
        await base.InitializeAsync();
        var tables = TableManager.Instance;
        tables.m_ListOfGalleryData = JsonRecord.ParseList<GalleryData>(File.ReadAllText(Path.Combine(kTABLES, "GALLERY.json")));
        tables.m_ListOfRandomItemData = JsonRecord.ParseList<RandomItemData>(File.ReadAllText(Path.Combine(kTABLES, "RANDOMITEM.json")));
        tables.Reindex();
        m_Stage = new StoryStage(m_Host);
        foreach (var file in Directory.GetFiles(kSTORIES, "*.json"))
            m_Stage.Scripts["Scripts/Story/" + Path.GetFileNameWithoutExtension(file)] = File.ReadAllText(file);
        m_Stage.SetUp(File.ReadAllText(Path.Combine(kTABLES, "SELECT.json")));
        StoryServices.AskName = next => next();
    }

    protected static string Uuid => BackendManager.Instance.GetUUID();

    /// <summary>Edits the stored document, then signs in again so the game holds what the backend holds.</summary>
    protected async Task PrepareAsync(Action<JsonObject> edit, bool reload = true)
    {
        var store = m_Backend.Store;
        var session = await store.GetCurrentSessionAsync(Uuid, CancellationToken.None);
        var outcome = await store.ExecutePlayerAsync(Uuid, session!, null, "diary-seed", (snapshot, _) =>
        {
            var doc = (JsonObject)JsonNode.Parse(snapshot.DocumentJson)!;
            edit(doc);
            return Task.FromResult(new PlayerMutation { Answer = "{}", DocumentJson = doc.ToJsonString(), PrivateJson = snapshot.PrivateJson });
        }, m_ServerClock.GetUtcNow().ToUnixTimeMilliseconds(), CancellationToken.None);
        Assert.Equal(kPLAYER_OUTCOME.Done, outcome.Kind);
        if (!reload) return;
        var before = Data.m_UserData;
        Network.ResSignIn(BackendManager.kAUTH_STATE.Success);
        Assert.True(Run(() => !ReferenceEquals(Data.m_UserData, before)), "the game did not read the document again");
        WaitForRequests();
    }

    /// <summary>A named player past the tutorial, the review request and today's check-in, at scene <paramref name="scene"/>.</summary>
    protected void Settled(JsonObject doc, int scene)
    {
        doc["NAME"] = "Ada";
        doc["TUTORIAL"] = 1;
        doc["REVIEW"] = 1;
        doc["IS_CHECK_CURRENCY_SALE"] = true;
        doc["ATTENDANCE"] = new JsonObject { ["INDEX"] = 1, ["COUNT"] = 1, ["DT"] = m_ServerClock.GetUtcNow().ToUnixTimeMilliseconds() };
        doc["STORY"]!["SCENE_NUMBER"] = scene;
    }

    /// <summary>A settled player who has read the prologue and the first episode (every love interest is met).</summary>
    protected void MetEveryone(JsonObject doc, int gems = 0)
    {
        Settled(doc, 2);
        Clear(doc, 100, 101);
        SetItem(doc, Constants.kITEM_GEM, gems);
    }

    protected static void Clear(JsonObject doc, params int[] episodes)
    {
        var story = (JsonObject)doc["STORY"]!;
        if (story["CLEAR"] is not JsonArray clear) story["CLEAR"] = clear = new JsonArray();
        foreach (var index in episodes)
            clear.Add(new JsonObject { ["INDEX"] = index, ["ROUND"] = 0, ["DT"] = 1, ["SELECT"] = new JsonArray() });
    }

    protected static void SetItem(JsonObject doc, int code, int qty)
    {
        var items = (JsonArray)doc["ITEM"]!;
        var row = items.FirstOrDefault(i => (int)i!["ITEM_CODE"]! == code);
        if (row is not null) items.Remove(row);
        if (qty > 0) items.Add(new JsonObject { ["ITEM_CODE"] = code, ["QTY"] = qty, ["DT"] = 0 });
    }

    protected static void SetFavor(JsonObject doc, int character, int qty)
    {
        var story = (JsonObject)doc["STORY"]!;
        if (story["FAVOR"] is not JsonArray favor) story["FAVOR"] = favor = new JsonArray();
        favor.Add(new JsonObject { ["INDEX"] = character, ["QTY"] = qty });
    }

    /// <summary>The stored document as the backend holds it now.</summary>
    protected async Task<JsonObject> StoredAsync()
    {
        string? json = null;
        await PrepareAsync(_ => { }, reload: false);
        var store = m_Backend.Store;
        var session = await store.GetCurrentSessionAsync(Uuid, CancellationToken.None);
        await store.ExecutePlayerAsync(Uuid, session!, null, "diary-read", (snapshot, _) =>
        {
            json = snapshot.DocumentJson;
            return Task.FromResult(PlayerMutation.Refuse("{}"));
        }, m_ServerClock.GetUtcNow().ToUnixTimeMilliseconds(), CancellationToken.None);
        return (JsonObject)JsonNode.Parse(json!)!;
    }

    /// <summary>The episode the backend last let start (0 for none), from the player's private record.</summary>
    protected async Task<int> StartedIndexAsync()
    {
        string? json = null;
        var store = m_Backend.Store;
        var session = await store.GetCurrentSessionAsync(Uuid, CancellationToken.None);
        await store.ExecutePlayerAsync(Uuid, session!, null, "diary-read-private", (snapshot, _) =>
        {
            json = snapshot.PrivateJson;
            return Task.FromResult(PlayerMutation.Refuse("{}"));
        }, m_ServerClock.GetUtcNow().ToUnixTimeMilliseconds(), CancellationToken.None);
        return string.IsNullOrEmpty(json) ? 0 : (int?)JsonNode.Parse(json)?["STARTED_INDEX"] ?? 0;
    }

    protected static int StoredQty(JsonObject doc, int code)
        => doc["ITEM"] is JsonArray items && items.FirstOrDefault(i => (int)i!["ITEM_CODE"]! == code) is { } row ? (int)row["QTY"]! : 0;

    protected static int StoredFavor(JsonObject doc, int character)
        => doc["STORY"]!["FAVOR"] is JsonArray favor && favor.FirstOrDefault(f => (int)f!["INDEX"]! == character) is { } row ? (int)row["QTY"]! : 0;

    // --- steps named for what the player does ----------------------------------------------------

    protected UILobby OpenLobby()
    {
        Layers.Push<UILobby>(Constants.kPREFAB_UI_LOBBY);
        m_Host.Frames(2);
        // The daily popups the lobby may show are closed as a player would.
        while (Layers.GetObject<UICurrencySalePopUp>() is { } sale) { sale.OnTouchClose(); m_Host.Frames(2); }
        return Layers.GetObject<UILobby>()!;
    }

    /// <summary>Touches the lobby's diary button and waits for the diary.</summary>
    protected UIDiary TouchDiary(UILobby lobby)
    {
        Tap(FindObject(lobby.gameObject, "BtnDiary"));
        m_Host.Frame();
        return Layers.GetObject<UIDiary>() ?? throw new InvalidOperationException("the diary did not open");
    }

    protected void TouchButton(SLayer layer, string name)
    {
        Tap(FindObject(layer.gameObject, name));
        m_Host.Frame();
    }

    /// <summary>Waits out the fade in front of a viewer and answers the layer that opened behind it.</summary>
    protected T AfterFade<T>() where T : SLayer
    {
        Assert.True(Run(() => Layers.HasKey<T>() && !Layers.HasKey<UIFade>(), 10), typeof(T).Name + " did not open after the fade");
        return Layers.GetObject<T>()!;
    }

    /// <summary>Plays the episode on screen to its end, taking the first option of every choice.</summary>
    protected void PlayToEnd()
    {
        Assert.True(Run(() => StoryManager.Instance.IsPlay() && !Layers.HasKey<UIStoryLogo>(), 10), "the episode did not start");
        for (int guard = 0; guard < 20 && StoryManager.Instance.GetCurrentDirectionData() is not null; guard++)
        {
            m_Stage.TouchToEnd();
            if (StoryManager.Instance.State == StoryManager.kSTATE.Select)
            {
                // A replay takes the option recorded at the first reading without showing the choice.
                Assert.True(Run(() => StoryManager.Instance.State != StoryManager.kSTATE.Select || Layers.GetObject<UISelect>() is { Slots.Count: > 0 }, 10), "the choice never opened");
                if (StoryManager.Instance.State != StoryManager.kSTATE.Select) continue;
                m_Stage.Choose(m_Stage.Select.Slots[0].GetData()!.SELECT_INDEX);
                Assert.True(Run(() => StoryManager.Instance.State != StoryManager.kSTATE.Select), "the option did not open its branch");
            }
        }
        Assert.True(Run(() => StoryManager.Instance.GetCurrentDirectionData() is null && !Layers.HasKey<UIFade>(), 15), "the episode was not left");
        WaitForRequests();
    }

    protected static UIToast? ShownToast() => World.FindObjectsOfType<UIToast>().LastOrDefault(static t => t.gameObject.activeSelf);
}
