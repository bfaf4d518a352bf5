/*
 * Tests adverts reported by the network: a view is posted to the completion endpoint with the
 * network's key, and a player's reward request then names it in AD_COMPLETION_ID. View builds the
 * post, PostAsync sends it, and Attendance builds the reward request used most often here. A test
 * normally starts its own backend, posts a view and then checks the player's answer and the
 * quantity of item 200. Where a post should have stored nothing, the proof is that a later
 * attendance naming the view is refused.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;

namespace Velloran.Server.Tests;

/// <summary>Views the advert network posts to the backend itself, and the rewards that name them by id.</summary>
public class PostedAdViewTests
{
    private const string kPLACEMENT = "lantern_rewarded";

    /// <summary>
    /// Attendance for day index 1 with the advert flag set; when it pays, the tests expect 40 of
    /// item 200.
    /// </summary>
    private static JsonObject Attendance(string viewId) => new() { ["INDEX"] = 1, ["IS_AD"] = 1, ["AD_COMPLETION_ID"] = viewId };

    private static async Task<(int Status, JsonObject Answer)> PostAsync(TestBackend t, JsonObject body, string? key)
    {
        using var req = new HttpRequestMessage(HttpMethod.Post, "/v1/ads/completion")
        {
            Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json"),
        };
        // A null key leaves the header out, while an empty one sends the header with no value; the
        // wrong-key test needs both.
        if (key != null)
            req.Headers.Add("X-Ad-Network-Key", key);
        using var res = await t.Http.SendAsync(req);
        return ((int)res.StatusCode, (JsonObject)JsonNode.Parse(await res.Content.ReadAsStringAsync())!);
    }

    /// <summary>
    /// A whole, valid view stamped with the test clock unless a time is given, so its age depends
    /// only on how far the test advances that clock.
    /// </summary>
    private static JsonObject View(TestBackend t, string viewId, string uuid, string placement = kPLACEMENT, long? viewedMs = null) => new()
    {
        ["VIEW_ID"] = viewId,
        ["UUID"] = uuid,
        ["PLACEMENT"] = placement,
        ["DT"] = viewedMs ?? t.Clock.GetUtcNow().ToUnixTimeMilliseconds(),
    };

    private static async Task PostOkAsync(TestBackend t, JsonObject view)
    {
        var (status, answer) = await PostAsync(t, view, t.Backend.AdNetworkKey);
        Assert.Equal(200, status);
        // The status alone is not enough, since a duplicate is answered with 200 too and differs
        // only in RESULT.
        Assert.Equal("OK", (string?)answer["RESULT"]);
    }

    [Theory]
    [MemberData(nameof(Stores.Kinds), MemberType = typeof(Stores))]
    public async Task A_posted_view_pays_once_and_a_retry_with_its_key_answers_the_stored_answer(string kind)
    {
        await using var t = await TestBackend.StartAsync(kind);
        var p = await t.GuestAsync();
        await PostOkAsync(t, View(t, "view-1", p.Uuid));

        var first = await p.OkAsync("user", ApiType.kAPI_TYPE_USER_ATTENDANCE, Attendance("view-1"), key: "att-1");
        Assert.Equal(40, (int)first["OBTAIN_ITEM"]!["200"]!["QTY"]!);
        // The same key and body must return the stored answer word for word, although the view is
        // already spent by now.
        var again = await p.OkAsync("user", ApiType.kAPI_TYPE_USER_ATTENDANCE, Attendance("view-1"), key: "att-1");
        Assert.Equal(first.ToJsonString(), again.ToJsonString());
        // Another request that would pay (the shop's daily advert) with the spent view: refused, nothing paid.
        Assert.Equal(ErrorCode.kERROR_AD_NOT_VERIFIED,
            await p.ErrorAsync("shop", ApiType.kAPI_TYPE_SHOP_REWARDED_AD, new JsonObject { ["AD_COMPLETION_ID"] = "view-1" }));
        // Still 40 and one ledger entry for the item: neither the replay nor the refused shop
        // request added anything.
        Assert.Equal(40, await p.QtyAsync(200));
        Assert.Single(await t.Backend.Store.ReadLedgerAsync(p.Uuid, default), e => e.ItemCode == 200);
    }

    /// <summary>
    /// Pairs each database kind with each reason for refusal, so every refusal is tried on every
    /// kind.
    /// </summary>
    public static TheoryData<string, string> Refusals()
    {
        var data = new TheoryData<string, string>();
        foreach (var kind in Stores.Kinds().Select(k => (string)k[0]))
        {
            foreach (var which in new[] { "never-posted", "another-player", "wrong-placement", "expired", "reused", "both-forms", "oversized-id" })
                data.Add(kind, which);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_posted_view_that_is_not_this_players_current_unspent_rewarded_view_is_refused_with_the_advert_code(string kind, string which)
    {
        // Lists the rewarded placement in the options; the wrong-placement case then posts its
        // view under a different one.
        await using var t = await TestBackend.StartAsync(kind, configure: o => o.RewardedAdPlacements.Add(kPLACEMENT));
        var p = await t.GuestAsync();
        var other = await t.GuestAsync();
        // Most cases change what was posted and leave this request alone; both-forms and
        // oversized-id change the request itself.
        var request = Attendance("view-1");
        switch (which)
        {
            case "never-posted":
                break;
            case "another-player":
                await PostOkAsync(t, View(t, "view-1", other.Uuid));
                break;
            case "wrong-placement":
                await PostOkAsync(t, View(t, "view-1", p.Uuid, placement: "lantern_interstitial"));
                break;
            case "expired":
                await PostOkAsync(t, View(t, "view-1", p.Uuid));
                // The lifetime's end is exclusive: at an age of exactly kLIFETIME_MS the view is
                // refused, while one millisecond less still pays, as the lifetime test below
                // shows.
                t.Clock.Advance(TimeSpan.FromMilliseconds(AdCompletion.kLIFETIME_MS));
                break;
            case "reused":
                // Spent on the shop's daily advert, then named again by the attendance.
                await PostOkAsync(t, View(t, "view-1", p.Uuid));
                await p.OkAsync("shop", ApiType.kAPI_TYPE_SHOP_REWARDED_AD, new JsonObject { ["AD_COMPLETION_ID"] = "view-1" });
                break;
            case "both-forms":
                await PostOkAsync(t, View(t, "view-1", p.Uuid));
                // The posted view and the signed completion both belong to this player and are
                // current, so what is refused is sending the two forms together.
                request["AD_COMPLETION"] = p.AdCompletion();
                break;
            case "oversized-id":
                // No view is posted here. The case shows that an overlong id gets the same advert
                // code as an unknown one, not some other error.
                request["AD_COMPLETION_ID"] = new string('v', 101);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(which));
        }
        // Read after the setup, because the reused case has already been through a shop reward;
        // the refusal must leave this amount as it is, whatever it is.
        var gems = await p.QtyAsync(200);
        Assert.Equal(ErrorCode.kERROR_AD_NOT_VERIFIED, await p.ErrorAsync("user", ApiType.kAPI_TYPE_USER_ATTENDANCE, request));
        Assert.Equal(gems, await p.QtyAsync(200));
    }

    [Theory]
    [MemberData(nameof(Stores.Kinds), MemberType = typeof(Stores))]
    public async Task A_view_pays_until_the_last_moment_of_its_lifetime_and_a_refused_request_leaves_it_unspent(string kind)
    {
        await using var t = await TestBackend.StartAsync(kind);
        var p = await t.GuestAsync();
        await PostOkAsync(t, View(t, "view-1", p.Uuid));
        // No episode reward is due: refused for that, and the view is still the player's.
        Assert.Equal(ErrorCode.kERROR_ALREADY_DONE, await p.ErrorAsync("story", ApiType.kAPI_TYPE_STORY_OBTAIN_EPISODE_REWARD,
            new JsonObject { ["IS_AD"] = 1, ["AD_COMPLETION_ID"] = "view-1" }));
        // Makes the view one millisecond younger than its lifetime. It was named in a refused
        // request before this, so payment now also proves that the refusal did not spend it.
        t.Clock.Advance(TimeSpan.FromMilliseconds(AdCompletion.kLIFETIME_MS - 1));
        await p.OkAsync("user", ApiType.kAPI_TYPE_USER_ATTENDANCE, Attendance("view-1"));
        Assert.Equal(40, await p.QtyAsync(200));
    }

    [Theory]
    [MemberData(nameof(Stores.Kinds), MemberType = typeof(Stores))]
    public async Task Requests_racing_to_spend_one_view_pay_it_once(string kind)
    {
        await using var t = await TestBackend.StartAsync(kind);
        var p = await t.GuestAsync();
        // Three different rewards that would each pay on their own, all naming the same view.
        await p.OkAsync("mission", ApiType.kAPI_TYPE_MISSION_FREE_CHANGE, new JsonObject { ["INDEX"] = 7 });
        // Clearing episodes makes an episode reward due; without one the story request would be
        // refused as already done and would never compete for the view.
        foreach (var ep in new[] { 1, 2 })
        {
            await p.OkAsync("story", ApiType.kAPI_TYPE_STORY_START, new JsonObject { ["INDEX"] = ep });
            await p.OkAsync("story", ApiType.kAPI_TYPE_STORY_CLEAR, new JsonObject { ["INDEX"] = ep, ["SELECT"] = "" });
        }
        // Each round posts a new view under its own id, so a view spent in one round cannot decide
        // the next.
        for (var round = 0; round < 3; round++)
        {
            var id = "race-" + round;
            await PostOkAsync(t, View(t, id, p.Uuid));
            var requests = new (string Function, int Api, JsonObject Extra)[]
            {
                ("user", ApiType.kAPI_TYPE_USER_ATTENDANCE, Attendance(id)),
                ("mission", ApiType.kAPI_TYPE_MISSION_CHANGE, new JsonObject { ["IS_AD"] = true, ["AD_COMPLETION_ID"] = id }),
                ("story", ApiType.kAPI_TYPE_STORY_OBTAIN_EPISODE_REWARD, new JsonObject { ["IS_AD"] = 1, ["AD_COMPLETION_ID"] = id }),
            };
            // Task.Run puts the requests on the thread pool so that they overlap. CallAsync gives
            // each its own key, so a second success could not be excused as a replay.
            var answers = await Task.WhenAll(requests.Select(r => Task.Run(() => p.CallAsync(r.Function, r.Api, r.Extra))));
            var paid = answers.Count(a => !a.ContainsKey("ERROR"));
            Assert.Equal(1, paid);
            // The losers are refusals, never a fault; in the first round every reward was still due, so they met the spent view.
            Assert.All(answers.Where(a => a.ContainsKey("ERROR")), a => Assert.NotEqual(ErrorCode.kERROR_INTERNAL, (int)a["ERROR"]!["CODE"]!));
            // Later rounds are left out because a reward taken earlier may no longer be due, and
            // its request may then be refused with a different code.
            if (round == 0)
                Assert.Equal(2, answers.Count(a => a.ContainsKey("ERROR") && (int)a["ERROR"]!["CODE"]! == ErrorCode.kERROR_AD_NOT_VERIFIED));
        }
    }

    [Theory]
    [MemberData(nameof(Stores.Kinds), MemberType = typeof(Stores))]
    public async Task Posting_the_same_view_twice_stores_the_first_only(string kind)
    {
        await using var t = await TestBackend.StartAsync(kind);
        var p = await t.GuestAsync();
        var other = await t.GuestAsync();
        await PostOkAsync(t, View(t, "view-1", p.Uuid));
        // One repeat is identical and the other names another player. Both are duplicates, since
        // the view id alone decides.
        foreach (var repeat in new[] { View(t, "view-1", p.Uuid), View(t, "view-1", other.Uuid) })
        {
            var (status, answer) = await PostAsync(t, repeat, t.Backend.AdNetworkKey);
            Assert.Equal((200, "DUPLICATE"), (status, (string?)answer["RESULT"]));
        }
        // The second post did not move the view to the other player: it is refused to them and
        // still pays its first owner.
        Assert.Equal(ErrorCode.kERROR_AD_NOT_VERIFIED, await other.ErrorAsync("user", ApiType.kAPI_TYPE_USER_ATTENDANCE, Attendance("view-1")));
        await p.OkAsync("user", ApiType.kAPI_TYPE_USER_ATTENDANCE, Attendance("view-1"));
        Assert.Equal(40, await p.QtyAsync(200));
    }

    /// <summary>
    /// Names of cases, not keys; the test turns them into keys because most depend on the running
    /// backend.
    /// </summary>
    public static TheoryData<string> WrongKeys => new() { "none", "empty", "wrong", "offerwall", "admin", "longer" };

    [Theory]
    [MemberData(nameof(WrongKeys))]
    public async Task A_post_without_the_networks_key_is_refused_and_stores_nothing(string which)
    {
        await using var t = await TestBackend.StartAsync("sqlite");
        var p = await t.GuestAsync();
        // The key in use is the one kept in the data directory, compared after trimming since the
        // file may end in white space.
        var networkKey = await File.ReadAllTextAsync(Path.Combine(t.DataDirectory, "ad-network.key"));
        Assert.Equal(networkKey.Trim(), t.Backend.AdNetworkKey);
        // The wrong key has the right length, so length alone cannot expose it. The longer one
        // starts with the real key, so a check of the prefix only would let it in. The offerwall
        // and admin keys are real keys of this backend, but for other uses.
        var key = which switch
        {
            "none" => null,
            "empty" => "",
            "wrong" => new string('x', t.Backend.AdNetworkKey.Length),
            "offerwall" => t.Backend.OfferwallKey,
            "admin" => t.Backend.AdminKey,
            "longer" => t.Backend.AdNetworkKey + "x",
            _ => throw new ArgumentOutOfRangeException(nameof(which)),
        };
        var (status, answer) = await PostAsync(t, View(t, "view-1", p.Uuid), key);
        Assert.Equal((403, ErrorCode.kERROR_FORBIDDEN), (status, (int)answer["ERROR"]!["CODE"]!));
        // The player and the view were otherwise valid, so this refusal shows that the 403 came
        // before anything was stored.
        Assert.Equal(ErrorCode.kERROR_AD_NOT_VERIFIED, await p.ErrorAsync("user", ApiType.kAPI_TYPE_USER_ATTENDANCE, Attendance("view-1")));
    }

    public static TheoryData<string> BadViews => new() { "no-id", "long-id", "no-uuid", "no-placement", "no-time", "text-time", "future" };

    [Theory]
    [MemberData(nameof(BadViews))]
    public async Task A_post_that_is_not_a_whole_view_is_refused_and_stores_nothing(string which)
    {
        await using var t = await TestBackend.StartAsync("sqlite");
        var p = await t.GuestAsync();
        var view = View(t, "view-1", p.Uuid);
        // Each case spoils one field of a valid view, so the refusal can only come from that
        // field. The placement is emptied instead of removed, and text-time sends digits as a JSON
        // string where a number is expected.
        switch (which)
        {
            case "no-id": view.Remove("VIEW_ID"); break;
            case "long-id": view["VIEW_ID"] = new string('v', 101); break;
            case "no-uuid": view.Remove("UUID"); break;
            case "no-placement": view["PLACEMENT"] = ""; break;
            case "no-time": view.Remove("DT"); break;
            case "text-time": view["DT"] = "1893499200000"; break;
            // Stamped past the clocks' allowed drift, it would pay for longer than a view's lifetime.
            case "future": view["DT"] = t.Clock.GetUtcNow().ToUnixTimeMilliseconds() + AdCompletion.kCLOCK_SKEW_MS + 1; break;
            default: throw new ArgumentOutOfRangeException(nameof(which));
        }
        var (status, answer) = await PostAsync(t, view, t.Backend.AdNetworkKey);
        Assert.Equal((400, ErrorCode.kERROR_BAD_VALUE), (status, (int)answer["ERROR"]!["CODE"]!));
        // Asks for the id from the valid view even where the post carried a different one or none.
        Assert.Equal(ErrorCode.kERROR_AD_NOT_VERIFIED, await p.ErrorAsync("user", ApiType.kAPI_TYPE_USER_ATTENDANCE, Attendance("view-1")));
    }
}
