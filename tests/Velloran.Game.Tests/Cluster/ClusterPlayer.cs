/*
 * Signs in a guest over HTTP and sends function calls in the server's own JSON form, so cluster
 * tests can act as players without running the game. SignInAsync is the only way to get an
 * instance; it obtains the id and token that CallAsync puts on each later request. CallAsync
 * remembers the body sent under each idempotency key, which makes a repeat a true repeat.
 * SeedGemsAsync goes round HTTP and changes the player's document through the store.
 */
using System.Globalization;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Velloran.Server.Storage;

namespace Velloran.Game.Tests.Cluster;

/// <summary>A guest player speaking the wire directly, through the balancer or to one instance.</summary>
public sealed class ClusterPlayer : IDisposable
{
    /// <summary>
    /// Created in SignInAsync and owned by this object, so disposing the player ends its
    /// connections.
    /// </summary>
    private readonly HttpClient m_Http;
    // A repeat under the same key sends the very same text, as the game does for one intent.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> m_Bodies = new();

    private ClusterPlayer(HttpClient http, string uuid, string token)
    {
        m_Http = http;
        Uuid = uuid;
        Token = token;
    }

    public string Uuid { get; }
    public string Token { get; }

    public static async Task<ClusterPlayer> SignInAsync(Uri address)
    {
        var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(60) };
        // Turns 32 random bytes into URL-safe Base64 without padding: 44 characters ending in one
        // '=' become 43.
        var secret = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        using var response = await http.PostAsync("v1/auth/anonymous", new StringContent(new JsonObject { ["DEVICE_SECRET"] = secret }.ToJsonString(), Encoding.UTF8, "application/json"));
        var session = (JsonObject)JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
        var player = new ClusterPlayer(http, (string)session["UUID"]!, (string)session["ID_TOKEN"]!);
        var all = await player.CallAsync(FunctionName.kUSER, ApiType.kAPI_TYPE_USER_GET_ALL, new JsonObject(), "signin-" + player.Uuid);
        Assert.False(all.ContainsKey(ResponseKey.kERROR), all.ToJsonString());
        return player;
    }

    /// <summary>One function call with its idempotency key; the answer object, or a transport failure thrown.</summary>
    public async Task<JsonObject> CallAsync(string function, int apiType, JsonObject extra, string key, Uri? at = null, CancellationToken ct = default)
    {
        // The first call under a key fixes the text. A later call with that key ignores its
        // apiType and extra, and keeps the old LOCAL_DT, which a rebuilt body would change.
        var body = m_Bodies.GetOrAdd(key, _ => Body(apiType, extra));
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(at ?? m_Http.BaseAddress!, "v1/functions/" + function))
        {
            Content = new StringContent(body, Encoding.UTF8, "text/plain"),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", Token);
        request.Headers.Add("Idempotency-Key", key);
        using var response = await m_Http.SendAsync(request, ct);
        var text = await response.Content.ReadAsStringAsync(ct);
        // Errors of the function itself come inside a 200 answer and are returned; any other
        // status is thrown like a transport failure, so callers handle both in one catch.
        if (response.StatusCode != System.Net.HttpStatusCode.OK)
            throw new HttpRequestException($"HTTP {(int)response.StatusCode}: {text}");
        return (JsonObject)JsonNode.Parse(text)!;
    }

    private string Body(int apiType, JsonObject extra)
    {
        var node = new JsonObject
        {
            [RequestKey.kUUID] = Uuid,
            [RequestKey.kLOCAL_DT] = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture),
            [RequestKey.kAPI_TYPE] = apiType,
            [RequestKey.kSERVER_VERSION] = null,
        };
        // Entries in extra replace the standard ones of the same name. They are cloned because a
        // JsonNode can have only one parent.
        foreach (var (k, v) in extra) node[k] = v?.DeepClone();
        return node.ToJsonString();
    }

    /// <summary>Buys the 5-gem hint article once under that key.</summary>
    public Task<JsonObject> BuyHintAsync(string key, Uri? at = null, CancellationToken ct = default)
        => CallAsync(FunctionName.kSHOP, ApiType.kAPI_TYPE_SHOP_PURCHASE, new JsonObject { [RequestKey.kINDEX] = kHINT_ARTICLE }, key, at, ct);

    public const int kHINT_ARTICLE = 311;
    /// <summary>
    /// Must equal what the server charges, since the tests look for ledger rows of exactly minus
    /// this amount.
    /// </summary>
    public const int kHINT_PRICE = 5;

    /// <summary>
    /// Gives 0 when the answer holds no error object, so 0 stands for success throughout the tests.
    /// </summary>
    public static int ErrorCodeOf(JsonObject answer)
        => answer[ResponseKey.kERROR] is JsonObject e ? (int)e[ResponseKey.kCODE]! : 0;

    /// <summary>Gives the player gems in the stored document, as if earned before (prepared state).</summary>
    public async Task SeedGemsAsync(IBackendStore store, int gems)
    {
        // Needs a signed-in player: the session found here is passed on as the current one.
        var session = await store.GetCurrentSessionAsync(Uuid, CancellationToken.None);
        var outcome = await store.ExecutePlayerAsync(Uuid, session!, null, "seed-" + Guid.NewGuid().ToString("N"), (snapshot, _) =>
        {
            var doc = (JsonObject)JsonNode.Parse(snapshot.DocumentJson)!;
            var items = new JsonArray();
            // Keeps every item except gems, then adds one gem entry. The amount is therefore set,
            // not added: seeding 100 leaves 100 whatever was there before.
            foreach (var item in (JsonArray)doc["ITEM"]!)
                if ((int)item!["ITEM_CODE"]! != Constants.kITEM_GEM) items.Add(item.DeepClone());
            items.Add(new JsonObject { ["ITEM_CODE"] = Constants.kITEM_GEM, ["QTY"] = gems, ["DT"] = 0 });
            doc["ITEM"] = items;
            return Task.FromResult(new PlayerMutation { Answer = "{}", DocumentJson = doc.ToJsonString(), PrivateJson = snapshot.PrivateJson });
        }, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), CancellationToken.None);
        Assert.Equal(kPLAYER_OUTCOME.Done, outcome.Kind);
    }

    public void Dispose() => m_Http.Dispose();
}
