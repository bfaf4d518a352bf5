/*
 * Runs two backend instances over one database and sends one guest's requests to both. The test
 * first alternates purchases between the instances, then renames the player on one and reads the
 * name on the other, then fires purchases at both at once. It ends by checking the account and the
 * ledger against the same totals. Each phase starts from the gems the previous one left, so the
 * steps cannot be reordered.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;

namespace Velloran.Server.Tests;

/// <summary>
/// Several service instances on one database: what one instance keeps of a player between
/// requests must never hide a change another instance made.
/// </summary>
public class SharedDatabaseTests
{
    /// <summary>
    /// Taking the client as a parameter lets one player's token reach either instance. The HTTP
    /// status is not checked and error answers are returned like any other, so callers must look
    /// for "ERROR" themselves.
    /// </summary>
    private static async Task<JsonObject> CallAtAsync(HttpClient http, Player p, string function, int apiType, JsonObject? extra = null)
    {
        using var req = new HttpRequestMessage(HttpMethod.Post, "/v1/functions/" + function)
        {
            Content = new StringContent(p.Node(apiType, extra).ToJsonString(), Encoding.UTF8, "text/plain"),
        };
        req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", p.Token);
        // A new key per call marks each purchase as a request of its own, not a repeat of an
        // earlier one.
        req.Headers.Add("Idempotency-Key", Guid.NewGuid().ToString("N"));
        using var res = await http.SendAsync(req);
        return (JsonObject)JsonNode.Parse(await res.Content.ReadAsStringAsync())!;
    }

    private static int Gems(JsonObject answer) => (int)answer["ITEM"]!["200"]!["QTY"]!;

    [Theory]
    [MemberData(nameof(Stores.Kinds), MemberType = typeof(Stores))]
    public async Task Two_instances_see_each_others_changes_and_never_spend_a_gem_twice(string kind)
    {
        await using var t = await TestBackend.StartAsync(kind);
        // Disposal runs in reverse order, so the peer stops before t deletes the data directory
        // they share.
        await using var peer = await t.StartPeerAsync();
        using var peerHttp = new HttpClient { BaseAddress = peer.BaseAddress };
        var p = await t.GuestAsync();
        await p.OkAsync("user", ApiType.kAPI_TYPE_USER_ATTENDANCE, new JsonObject { ["INDEX"] = 1, ["IS_AD"] = 0 });

        // Turn by turn: each answer counts the other instance's spend.
        for (var i = 1; i <= 4; i++)
        {
            var answer = await CallAtAsync(i % 2 == 0 ? t.Http : peerHttp, p, "shop", ApiType.kAPI_TYPE_SHOP_PURCHASE, new JsonObject { ["INDEX"] = 3501 });
            Assert.False(answer.ContainsKey("ERROR"), answer.ToJsonString());
            // Attendance leaves 20 gems and each purchase costs 2, so the answers read 18, 16, 14,
            // 12.
            Assert.Equal(20 - 2 * i, Gems(answer));
        }
        var named = await CallAtAsync(peerHttp, p, "story", ApiType.kAPI_TYPE_STORY_INPUT_NAME, new JsonObject { ["NAME"] = "Peer" });
        Assert.False(named.ContainsKey("ERROR"), named.ToJsonString());
        var doc = await CallAtAsync(t.Http, p, "user", ApiType.kAPI_TYPE_USER_GET_ALL);
        Assert.Equal("Peer", (string)doc["NAME"]!);
        Assert.Equal(4, (int)doc["ITEM"]!["3501"]!["QTY"]!);

        // At once on both: 12 gems buy exactly 6 objects, whichever instance takes each request.
        var answers = await Task.WhenAll(Enumerable.Range(0, 16).Select(i =>
            CallAtAsync(i % 2 == 0 ? t.Http : peerHttp, p, "shop", ApiType.kAPI_TYPE_SHOP_PURCHASE, new JsonObject { ["INDEX"] = 3501 })));
        // Which requests win is left open; only the split is fixed, 6 successes and 10 refusals.
        Assert.Equal(6, answers.Count(a => !a.ContainsKey("ERROR")));
        Assert.All(answers.Where(a => a.ContainsKey("ERROR")), a => Assert.Equal(ErrorCode.kERROR_NOT_ENOUGH_ITEM, (int)a["ERROR"]!["CODE"]!));
        var end = await CallAtAsync(peerHttp, p, "user", ApiType.kAPI_TYPE_USER_GET_ALL);
        Assert.Equal(0, (int)end["ITEM"]!["200"]!["QTY"]!);
        Assert.Equal(10, (int)end["ITEM"]!["3501"]!["QTY"]!);
        var ledger = await t.Backend.Store.ReadLedgerAsync(p.Uuid, default);
        // The 20 gems earned and the 20 spent cancel out.
        Assert.Equal(0, ledger.Where(l => l.ItemCode == 200).Sum(l => l.Delta));
        Assert.Equal(10, ledger.Where(l => l.ItemCode == 3501).Sum(l => l.Delta));
        // Checks every intermediate balance, since a dip below zero could be hidden by correct
        // final sums.
        Assert.All(ledger, l => Assert.True(l.Balance >= 0));
    }
}
