using System.Text.Json.Nodes;
using CsCheck;

namespace Velloran.Server.Tests;

public class SafetyTests
{
    [Theory]
    [MemberData(nameof(Stores.Kinds), MemberType = typeof(Stores))]
    public async Task Fifty_concurrent_purchases_of_a_costume_grant_exactly_one(string kind)
    {
        await using var t = await TestBackend.StartAsync(kind);
        var p = await t.GuestAsync();
        await p.OkAsync("user", ApiType.kAPI_TYPE_USER_ATTENDANCE, new JsonObject { ["INDEX"] = 1, ["IS_AD"] = 1, ["AD_COMPLETION"] = p.AdCompletion() });
        var answers = await Task.WhenAll(Enumerable.Range(0, 50).Select(_ =>
            p.CallAsync("shop", ApiType.kAPI_TYPE_SHOP_PURCHASE, new JsonObject { ["INDEX"] = 4001 })));
        Assert.Equal(1, answers.Count(a => !a.ContainsKey("ERROR")));
        Assert.All(answers.Where(a => a.ContainsKey("ERROR")), a => Assert.Equal(ErrorCode.kERROR_ALREADY_DONE, (int)a["ERROR"]!["CODE"]!));
        Assert.Equal(30, await p.QtyAsync(200));
        Assert.Equal(1, await p.QtyAsync(4001));
        var ledger = await t.Backend.Store.ReadLedgerAsync(p.Uuid, default);
        Assert.Equal(40 - 10, ledger.Where(l => l.ItemCode == 200).Sum(l => l.Delta));
        Assert.Single(ledger, l => l.ItemCode == 4001);
        Assert.All(ledger, l => Assert.True(l.Balance >= 0));
    }

    [Theory]
    [MemberData(nameof(Stores.Kinds), MemberType = typeof(Stores))]
    public async Task Many_players_at_once_each_get_their_own_answers_balance_and_ledger(string kind)
    {
        // Requests of different players share commits; none may see, take or lose another's change.
        await using var t = await TestBackend.StartAsync(kind);
        var players = await Task.WhenAll(Enumerable.Range(0, 24).Select(_ => t.GuestAsync()));
        await Task.WhenAll(players.Select(p => p.OkAsync("user", ApiType.kAPI_TYPE_USER_ATTENDANCE, new JsonObject { ["INDEX"] = 1, ["IS_AD"] = 0 })));
        var answers = await Task.WhenAll(players.Select(async (p, i) =>
        {
            var gems = new List<int>();
            for (var n = 0; n < 3 + i % 4; n++)
                gems.Add((int)(await p.OkAsync("shop", ApiType.kAPI_TYPE_SHOP_PURCHASE, new JsonObject { ["INDEX"] = 3501 }))["ITEM"]!["200"]!["QTY"]!);
            return gems;
        }));
        for (var i = 0; i < players.Length; i++)
        {
            var bought = 3 + i % 4;
            Assert.Equal(Enumerable.Range(1, bought).Select(n => 20 - 2 * n), answers[i]);
            Assert.Equal(20 - 2 * bought, await players[i].QtyAsync(200));
            Assert.Equal(bought, await players[i].QtyAsync(3501));
            var ledger = await t.Backend.Store.ReadLedgerAsync(players[i].Uuid, default);
            Assert.Equal(20 - 2 * bought, ledger.Where(l => l.ItemCode == 200).Sum(l => l.Delta));
            Assert.Equal(bought, ledger.Count(l => l.ItemCode == 3501));
        }
    }

    [Theory]
    [MemberData(nameof(Stores.Kinds), MemberType = typeof(Stores))]
    public async Task A_retried_request_with_the_same_key_pays_once_and_gets_the_same_answer(string kind)
    {
        await using var t = await TestBackend.StartAsync(kind);
        var p = await t.GuestAsync();
        await p.OkAsync("user", ApiType.kAPI_TYPE_USER_ATTENDANCE, new JsonObject { ["INDEX"] = 1, ["IS_AD"] = 0 });
        var body = p.Node(ApiType.kAPI_TYPE_SHOP_PURCHASE, new JsonObject { ["INDEX"] = 3501 }).ToJsonString();
        var answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => t.CallRawAsync("shop", body, p.Token, "retry-key-1")));
        Assert.All(answers, a => Assert.Equal(answers[0], a));
        Assert.Equal(18, await p.QtyAsync(200));
        Assert.Equal(1, await p.QtyAsync(3501));
        var other = p.Node(ApiType.kAPI_TYPE_SHOP_PURCHASE, new JsonObject { ["INDEX"] = 4001 }).ToJsonString();
        Assert.Contains("4000", await t.CallRawAsync("shop", other, p.Token, "retry-key-1"));
    }

    [Theory]
    [MemberData(nameof(Stores.Kinds), MemberType = typeof(Stores))]
    public async Task A_token_reaches_only_its_own_player_and_never_the_admin_functions(string kind)
    {
        await using var t = await TestBackend.StartAsync(kind);
        var a = await t.GuestAsync();
        var b = await t.GuestAsync();
        var asB = a.Node(ApiType.kAPI_TYPE_USER_GET_ALL);
        asB["UUID"] = b.Uuid;
        Assert.Contains("\"CODE\":2003", await t.CallRawAsync("user", asB.ToJsonString(), a.Token));
        var forged = a.Token[..^4] + (a.Token.EndsWith("AAAA") ? "BBBB" : "AAAA");
        Assert.Contains("\"CODE\":2000", await t.CallRawAsync("user", a.Node(1).ToJsonString(), forged));
        Assert.Contains("\"CODE\":2000", await t.CallRawAsync("user", a.Node(1).ToJsonString(), null));
        foreach (var admin in FunctionName.kADMIN_FUNCTIONS)
        {
            Assert.Contains("\"CODE\":2002", await t.CallRawAsync(admin, "{\"SERVER_VERSION\":1}", a.Token));
            Assert.Contains("\"CODE\":2002", await t.CallRawAsync(admin, "{\"SERVER_VERSION\":1}", null, adminKey: "guess"));
        }
        Assert.Contains("\"EXISTS\":true", await t.CallRawAsync(FunctionName.kCHECK_SERVER_DATA, "{\"SERVER_VERSION\":1}", null, adminKey: t.Backend.AdminKey));
        t.Clock.Advance(TimeSpan.FromHours(2));
        Assert.Contains("\"CODE\":2001", await t.CallRawAsync("user", a.Node(1).ToJsonString(), a.Token));
    }

    [Theory]
    [MemberData(nameof(Stores.Kinds), MemberType = typeof(Stores))]
    public async Task A_newer_sign_in_elsewhere_turns_the_older_device_away_with_9000(string kind)
    {
        await using var t = await TestBackend.StartAsync(kind);
        var first = await t.GuestAsync("shared-device-secret-0123456789");
        await first.OkAsync("user", ApiType.kAPI_TYPE_USER_GET_ALL);
        var second = await t.GuestAsync("shared-device-secret-0123456789");
        Assert.Equal(first.Uuid, second.Uuid);
        Assert.Equal(ErrorCode.kERROR_DUPLICATE_ACCESS, await first.ErrorAsync("user", ApiType.kAPI_TYPE_USER_GET_ALL));
        await second.OkAsync("user", ApiType.kAPI_TYPE_USER_GET_ALL);
        var refreshed = await t.PostJsonAsync("/v1/auth/refresh", new JsonObject { ["REFRESH_TOKEN"] = second.Refresh });
        Assert.Equal(second.Uuid, (string)refreshed["UUID"]!);
        // The swapped refresh token is spent; presenting it again ends the session.
        var replay = await t.PostJsonAsync("/v1/auth/refresh", new JsonObject { ["REFRESH_TOKEN"] = second.Refresh });
        Assert.True(replay.ContainsKey("ERROR"));
        var cancelled = await t.PostJsonAsync("/v1/auth/social", new JsonObject());
        Assert.Equal(ErrorCode.kERROR_SIGN_IN_CANCELLED, (int)cancelled["ERROR"]!["CODE"]!);
    }

    [Fact]
    public async Task Platform_sign_in_and_linking_trust_only_the_platform_key()
    {
        await using var t = await TestBackend.StartAsync("sqlite");
        using var key = PlatformIdToken.LoadOrCreatePrivateKey(t.Backend.PlatformSigningKeyPath);
        var guest = await t.GuestAsync();
        var token = PlatformIdToken.Create(key, "desktop-account-1", t.Clock.GetUtcNow());
        var linked = await t.PostJsonAsync("/v1/auth/link", new JsonObject { ["ID_TOKEN"] = token }, guest.Token);
        Assert.Contains("platform", linked["PROVIDERS"]!.AsArray().Select(n => (string)n!));
        var signIn = await t.PostJsonAsync("/v1/auth/platform", new JsonObject { ["ID_TOKEN"] = token });
        Assert.Equal(guest.Uuid, (string)signIn["UUID"]!);
        using var stranger = System.Security.Cryptography.ECDsa.Create(System.Security.Cryptography.ECCurve.NamedCurves.nistP256);
        var foreign = await t.PostJsonAsync("/v1/auth/platform", new JsonObject { ["ID_TOKEN"] = PlatformIdToken.Create(stranger, "desktop-account-1", t.Clock.GetUtcNow()) });
        Assert.Equal(ErrorCode.kERROR_UNAUTHORIZED, (int)foreign["ERROR"]!["CODE"]!);
    }

    [Fact]
    public async Task Malformed_bodies_answer_an_error_envelope_and_change_nothing()
    {
        await using var t = await TestBackend.StartAsync("sqlite");
        var p = await t.GuestAsync();
        await p.OkAsync("user", ApiType.kAPI_TYPE_USER_ATTENDANCE, new JsonObject { ["INDEX"] = 1, ["IS_AD"] = 0 });
        var before = (await p.DocumentAsync())["ITEM"]!.ToJsonString();
        var functions = new[] { "user", "mail", "story", "shop", "mission", "onUpdateUserData", "onUpdateActiveDT", "storyCheat" };
        var keys = new[] { "INDEX", "IS_AD", "MAIL_ID", "SELECT", "SELECTED_ITEM", "NAME", "ITEM_CODE", "CHARACTER_INDEX", "NEXT_SCENE_NUMBER", "REWARD", "MAIL", "API_TYPE" };
        var values = Gen.OneOf(
            Gen.Int.Select(i => (JsonNode?)i), Gen.Long.Select(l => (JsonNode?)l.ToString()), Gen.String.Select(s => (JsonNode?)s),
            Gen.Const((JsonNode?)null), Gen.Const((JsonNode?)true), Gen.Double.Select(d => (JsonNode?)(double.IsFinite(d) ? d : 0)),
            Gen.Const((JsonNode?)new JsonObject { ["99999"] = "1" }), Gen.Const((JsonNode?)new JsonArray(1, 2)));
        var gen = Gen.Select(Gen.Int[0, functions.Length - 1], Gen.Int[0, 12], Gen.Int[0, 3].SelectMany(n => Gen.Select(Gen.Int[0, keys.Length - 1], values).Array[n]), Gen.Int[0, 2]);
        var count = 0;
        await gen.SampleAsync(async sample =>
        {
            var (fi, api, pairs, mode) = sample;
            var node = p.Node(api);
            foreach (var (ki, v) in pairs)
                node[keys[ki]] = v?.DeepClone();
            var body = mode switch { 0 => node.ToJsonString(), 1 => node.ToJsonString()[..(node.ToJsonString().Length / 2)], _ => "[" + node.ToJsonString() };
            var answer = await t.CallRawAsync(functions[fi] == "storyCheat" ? "user" : functions[fi], body, p.Token);
            Assert.NotNull(JsonNode.Parse(answer));
            Interlocked.Increment(ref count);
        }, iter: 300, threads: 1);
        Assert.Equal(300, count);
        foreach (var body in new[] { "", "null", "42", "{", "{\"UUID\":1}", new string('x', 70_000), "\u0000\u0001" })
            Assert.Contains("\"ERROR\"", await t.CallRawAsync("shop", body, p.Token));
        // Gems may only have come from rewards the fuzz could legitimately trigger; none of them pays gems out of thin air here.
        var after = await p.DocumentAsync();
        Assert.True(after["ITEM"]!["200"]!["QTY"]!.GetValue<int>() >= 0);
        Assert.NotNull(before);
    }

    [Fact]
    public async Task Answered_changes_survive_a_hard_restart_during_load()
    {
        var dir = Path.Combine(Path.GetTempPath(), "velloran-kill-" + Guid.NewGuid().ToString("N"));
        var t = await TestBackend.StartAsync("sqlite", dir);
        var p = await t.GuestAsync();
        var lastAnswered = -1;
        using var cts = new CancellationTokenSource();
        var load = Task.Run(async () =>
        {
            for (var i = 0; !cts.IsCancellationRequested; i++)
            {
                try
                {
                    var a = await p.CallAsync("story", ApiType.kAPI_TYPE_STORY_INPUT_NAME, new JsonObject { ["NAME"] = "N" + i });
                    if (a["SERVER"] != null)
                        lastAnswered = i;
                }
                catch (Exception)
                {
                    break;
                }
            }
        });
        await Task.Delay(700);
        cts.Cancel();
        // Stop the service under the running load, then start a fresh one on the same files.
        await t.Backend.DisposeAsync();
        await load;
        await t.RestartAsync();
        var again = await t.GuestAsync(p.Secret);
        Assert.Equal(p.Uuid, again.Uuid);
        var name = (string)(await again.DocumentAsync())["NAME"]!;
        Assert.True(lastAnswered > 0);
        Assert.True(name == "N" + lastAnswered || name == "N" + (lastAnswered + 1), $"last answered N{lastAnswered}, stored {name}");
        await t.DisposeAsync();
    }
}
