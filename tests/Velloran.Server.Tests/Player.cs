/*
 * Plays one signed-in player against the test backend, holding the id and tokens that requests are
 * made with. Node builds the request body, CallAsync sends it with the current Token, and OkAsync
 * and ErrorAsync judge the answer by whether it holds "ERROR". RefreshAsync replaces both tokens,
 * so calls made after it use the new session.
 */
using System.Text.Json.Nodes;

namespace Velloran.Server.Tests;

public sealed class Player(TestBackend backend, string uuid, string token, string refresh, string secret)
{
    public string Uuid { get; } = uuid;
    public string Token { get; set; } = token;
    public string Refresh { get; set; } = refresh;
    public string Secret { get; } = secret;

    public JsonObject Node(int apiType, JsonObject? extra = null)
    {
        // The time comes from the backend's clock, so a test that advances the clock moves
        // LOCAL_DT too.
        var node = new JsonObject
        {
            ["UUID"] = Uuid,
            ["LOCAL_DT"] = backend.Clock.GetUtcNow().ToUnixTimeMilliseconds().ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["API_TYPE"] = apiType,
            ["SERVER_VERSION"] = 1,
        };
        if (extra != null)
        {
            // Extras go in last and so override a standard field of the same name. They are cloned
            // because a JsonNode can have only one parent, and the caller may send the same object
            // again.
            foreach (var (k, v) in extra)
                node[k] = v?.DeepClone();
        }
        return node;
    }

    /// <summary>
    /// Without a key each call gets a new one, so a repeated call is a new request; pass the same
    /// key to test a replay.
    /// </summary>
    public async Task<JsonObject> CallAsync(string function, int apiType, JsonObject? extra = null, string? key = null)
        => (JsonObject)JsonNode.Parse(await backend.CallRawAsync(function, Node(apiType, extra).ToJsonString(), Token, key ?? Guid.NewGuid().ToString("N")))!;

    public async Task<JsonObject> OkAsync(string function, int apiType, JsonObject? extra = null, string? key = null)
    {
        var answer = await CallAsync(function, apiType, extra, key);
        Assert.False(answer.ContainsKey("ERROR"), answer.ToJsonString());
        return answer;
    }

    public async Task<int> ErrorAsync(string function, int apiType, JsonObject? extra = null)
    {
        var answer = await CallAsync(function, apiType, extra);
        Assert.True(answer.ContainsKey("ERROR"), answer.ToJsonString());
        return (int)answer["ERROR"]!["CODE"]!;
    }

    /// <summary>A completion of one rewarded view by this player, signed as the advert network signs it.</summary>
    public string AdCompletion(string placement = "lantern_rewarded", string? uuid = null, long? nowMs = null)
        => Velloran.AdCompletion.Create(Velloran.AdCompletion.ParseKey(File.ReadAllText(backend.Backend.AdCompletionKeyPath)),
            uuid ?? Uuid, placement, nowMs ?? backend.Clock.GetUtcNow().ToUnixTimeMilliseconds());

    public async Task RefreshAsync()
    {
        var session = await backend.PostJsonAsync("/v1/auth/refresh", new JsonObject { ["REFRESH_TOKEN"] = Refresh });
        Token = (string)session["ID_TOKEN"]!;
        Refresh = (string)session["REFRESH_TOKEN"]!;
    }

    public async Task<JsonObject> DocumentAsync() => await OkAsync("user", ApiType.kAPI_TYPE_USER_GET_ALL);

    public async Task<int> QtyAsync(int itemCode)
    {
        var doc = await DocumentAsync();
        // An item missing from the document counts as 0.
        return doc["ITEM"]?[itemCode.ToString()]?["QTY"]?.GetValue<int>() ?? 0;
    }
}
