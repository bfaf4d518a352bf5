using System.Globalization;
using System.Text.Json.Nodes;

namespace Velloran.Server.Tests;

/// <summary>
/// A client that plays the shipped content through the backend alone, sending what the game sends
/// at each step (docs/backend-rules.md, "Walking the story"): it reads the episode table, the choice
/// table and each episode's script for the choice groups it opens, and pays, earns and claims only by
/// requests. It never touches the database.
/// </summary>
public sealed class StoryClient
{
    private static readonly Lazy<string> s_Scripts = new(FindScripts);

    private readonly TestBackend m_Backend;
    private readonly Dictionary<int, List<int>> m_GroupsByEpisode = new();

    private StoryClient(TestBackend backend, Player player)
    {
        m_Backend = backend;
        Player = player;
        Episodes = ReadTable("DIRECTION_SEQ").ToDictionary(static e => (int)e["INDEX"]!);
        Items = ReadTable("ITEM").ToDictionary(static i => (int)i["ITEM_CODE"]!);
        Options = ReadTable("SELECT");
        Shop = ReadTable("SHOP").ToDictionary(static a => (int)a["INDEX"]!);
        Characters = ReadTable("CHARACTER").ToDictionary(static ch => (int)ch["INDEX"]!);
        m_Values = ReadTable("VALUE").ToDictionary(static v => (int)v["INDEX"]!, static v => (int)v["VALUE"]!);
    }

    private readonly Dictionary<int, int> m_Values;

    /// <summary>A VALUE row of the shipped tables; 0 when absent, as the backend reads it.</summary>
    public int Value(int index) => m_Values.TryGetValue(index, out var v) ? v : 0;

    /// <summary>The shipped tables folder (content/Scripts), which the backend of these tests loads.</summary>
    public static string ScriptsDirectory => s_Scripts.Value;

    public Player Player { get; }

    public Dictionary<int, JsonObject> Episodes { get; }

    public Dictionary<int, JsonObject> Items { get; }

    public List<JsonObject> Options { get; }

    public Dictionary<int, JsonObject> Shop { get; }

    public Dictionary<int, JsonObject> Characters { get; }

    /// <summary>The whole account as the last full read (sign-in or <see cref="RefreshAsync"/>) answered it.</summary>
    public JsonObject Document { get; private set; } = new();

    public static async Task<StoryClient> SignInAsync(TestBackend backend, string name)
    {
        var client = new StoryClient(backend, await backend.GuestAsync());
        // The name typed in the built-in prologue travels with the first sign-in.
        client.Document = await client.Player.OkAsync("user", ApiType.kAPI_TYPE_USER_GET_ALL,
            new JsonObject { ["NAME"] = name, ["COUNTRY"] = "KOR", ["IS_FIRST_CONNECTION"] = true });
        return client;
    }

    private static string FindScripts()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "Scripts");
            if (File.Exists(Path.Combine(candidate, "DIRECTION_SEQ.json")))
                return candidate;
        }
        throw new DirectoryNotFoundException("content/Scripts not found above " + AppContext.BaseDirectory);
    }

    private static List<JsonObject> ReadTable(string name)
        => JsonNode.Parse(File.ReadAllText(Path.Combine(ScriptsDirectory, name + ".json")))!.AsArray().OfType<JsonObject>().ToList();

    private static string S(long v) => v.ToString(CultureInfo.InvariantCulture);

    public async Task<JsonObject> OkAsync(string function, int apiType, JsonObject? extra = null)
        => await Player.OkAsync(function, apiType, extra);

    public async Task<int> ErrorAsync(string function, int apiType, JsonObject? extra = null)
        => await Player.ErrorAsync(function, apiType, extra);

    public async Task<JsonObject> RefreshAsync() => Document = await Player.DocumentAsync();

    public async Task<int> QtyAsync(int itemCode) => (await RefreshAsync())["ITEM"]?[S(itemCode)]?["QTY"]?.GetValue<int>() ?? 0;

    public async Task<int> FavorAsync(int character) => (await RefreshAsync())["STORY"]?["FAVOR"]?[S(character)]?["QTY"]?.GetValue<int>() ?? 0;

    public async Task<int> SceneAsync() => (int)(await RefreshAsync())["STORY"]!["SCENE_NUMBER"]!;

    public async Task<int> RoundAsync() => (int)(await RefreshAsync())["STORY"]!["ROUND"]!;

    public bool IsCleared(int episode) => Document["STORY"]?["CLEAR"]?[S(episode)] != null;

    /// <summary>The choice groups an episode's script opens, in row order (each group sits on the main path, no branch holds one).</summary>
    public List<int> GroupsOf(int episode)
    {
        if (m_GroupsByEpisode.TryGetValue(episode, out var groups))
            return groups;
        var file = (string)Episodes[episode]["DIRECTION_FILE"]!;
        var rows = JsonNode.Parse(File.ReadAllText(Path.Combine(ScriptsDirectory, "Story", file + ".json")))!.AsArray();
        groups = rows.OfType<JsonObject>()
            .Select(static r => r["SELECT"]?["GROUP_CODE"]?.GetValue<int>() ?? 0)
            .Where(static g => g != 0)
            .ToList();
        m_GroupsByEpisode[episode] = groups;
        return groups;
    }

    public List<JsonObject> OptionsOf(int group) => Options.Where(o => (int)o["GROUP_CODE"]! == group).ToList();

    public static IEnumerable<(int Type, int Code, int Qty)> Rewards(JsonObject option)
        => option["REWARD"]!.AsArray().OfType<JsonObject>().Select(static r => ((int)r["TYPE"]!, (int)r["ITEM_CODE"]!, (int)r["QTY"]!));

    public int ItemType(int code) => Items.TryGetValue(code, out var i) ? (int)i["ITEM_TYPE"]! : 0;

    /// <summary>
    /// Earns an amount the way a player without money does: one attendance a day (the first ever is
    /// row 1) with the doubling advert, and the shop's rewarded adverts for gems, each advert with
    /// the completion its view leaves.
    /// </summary>
    public async Task EarnAsync(int itemCode, int qty)
    {
        for (var day = 0; await QtyAsync(itemCode) < qty; day++)
        {
            Assert.True(day < 60, $"could not earn {qty} of item {itemCode} in 60 days");
            m_Backend.Clock.Advance(TimeSpan.FromDays(1));
            // A day later the sign-in token has run out; the client renews it as the SDK does.
            await Player.RefreshAsync();
            var first = (int)(Document["ATTENDANCE"]?["INDEX"] ?? 0) == 0;
            var row = first ? 1 : itemCode == (int)kITEM.Ticket ? 5 : 2;
            await OkAsync("user", ApiType.kAPI_TYPE_USER_ATTENDANCE, new JsonObject { ["INDEX"] = row, ["IS_AD"] = 1, ["AD_COMPLETION"] = Player.AdCompletion() });
            if (itemCode != (int)kITEM.Gem)
                continue;
            for (var ad = 0; ad < 5; ad++)
            {
                var answer = await Player.CallAsync("shop", ApiType.kAPI_TYPE_SHOP_REWARDED_AD, new JsonObject { ["AD_COMPLETION"] = Player.AdCompletion() });
                if (answer.ContainsKey("ERROR"))
                    break;
                m_Backend.Clock.Advance(TimeSpan.FromSeconds(301));
            }
            await Player.RefreshAsync();
        }
    }

    /// <summary>Buys what an option needs and asks for its reward, as the choice screen does; advert options only watch the advert.</summary>
    public async Task<JsonArray?> TakeAsync(JsonObject option)
    {
        var index = (int)option["SELECT_INDEX"]!;
        if ((bool)(option["AD"] ?? false))
            return null;
        var need = (int)option["PAY"]!["NEED_INDEX"]!;
        var qty = (int)option["PAY"]!["NEED_QTY"]!;
        if (need != 0 && qty > 0)
        {
            if (ItemType(need) == (int)ItemData.kTYPE.Object)
            {
                // A story object is bought once from its own article and then only owned.
                if (await QtyAsync(need) < qty)
                {
                    await EarnAsync((int)kITEM.Gem, (int)Shop[need]["PAYMENT"]!["QTY"]!);
                    await OkAsync("shop", ApiType.kAPI_TYPE_SHOP_PURCHASE, new JsonObject { ["INDEX"] = need });
                }
            }
            else if ((await RefreshAsync())["STORY"]?["PURCHASE_SELECT"]?[S(index)] == null)
            {
                await EarnAsync(need, qty);
                await OkAsync("story", ApiType.kAPI_TYPE_STORY_SELECT_BUY, new JsonObject { ["INDEX"] = index });
            }
        }
        if (!Rewards(option).Any())
            return null;
        var answer = await OkAsync("story", ApiType.kAPI_TYPE_STORY_SELECT_REWARD, new JsonObject { ["INDEX"] = index });
        return answer["STORY"]!["SELECT_REWARD"]!.AsArray();
    }

    /// <summary>The "SELECT" of a clear: every choice taken, each with the clear's time, and "DT"; the empty string for none.</summary>
    public JsonNode SelectNode(IEnumerable<int> taken)
    {
        var list = taken.ToList();
        if (list.Count == 0)
            return "";
        var now = S(m_Backend.Clock.GetUtcNow().ToUnixTimeMilliseconds());
        var node = new JsonObject();
        foreach (var i in list)
            node[S(i)] = now;
        node["DT"] = now;
        return node;
    }

    /// <summary>
    /// Plays one episode: the story start (unless something else started it), one option of every
    /// group its script opens, then the clear with the options taken. Answers the clear.
    /// </summary>
    public async Task<JsonObject> PlayAsync(int episode, Func<List<JsonObject>, JsonObject> pick, bool sendStart = true)
    {
        if (sendStart)
            await OkAsync("story", ApiType.kAPI_TYPE_STORY_START, new JsonObject { ["INDEX"] = episode });
        var taken = new List<int>();
        foreach (var group in GroupsOf(episode))
        {
            var option = pick(OptionsOf(group));
            await TakeAsync(option);
            taken.Add((int)option["SELECT_INDEX"]!);
        }
        var clear = await OkAsync("story", ApiType.kAPI_TYPE_STORY_CLEAR, new JsonObject { ["INDEX"] = episode, ["SELECT"] = SelectNode(taken) });
        Document = await RefreshAsync();
        return clear;
    }
}
