/*
 * Puts the backend under racing, repeated, misdirected and malformed requests, and kills the
 * server under load, then compares balances, item counts and ledger with the answers given. The
 * tests on `TestBackend` can read its store directly and move its clock. The kill test runs
 * `ServerProcess` and sees the server through HTTP alone, using `SendAsync` and one `Buyer` record
 * per player. Two bookkeeping rules recur: an item's ledger deltas add up to its balance, and a
 * purchase leaves one ledger row for the object bought. Tests with a `kind` argument run once for
 * each row of `Stores.Kinds`.
 */
using System.Text.Json.Nodes;
using CsCheck;
using Velloran.Server.Storage;

namespace Velloran.Server.Tests;

public class SafetyTests
{
    [Theory]
    [MemberData(nameof(Stores.Kinds), MemberType = typeof(Stores))]
    public async Task Fifty_concurrent_purchases_of_a_costume_grant_exactly_one(string kind)
    {
        await using var t = await TestBackend.StartAsync(kind);
        var p = await t.GuestAsync();
        // With the ad, attendance pays 40 of item 200. The costume costs 10, so 30 remain after
        // the first purchase and the other 49 requests cannot be failing for lack of funds.
        await p.OkAsync("user", ApiType.kAPI_TYPE_USER_ATTENDANCE, new JsonObject { ["INDEX"] = 1, ["IS_AD"] = 1, ["AD_COMPLETION"] = p.AdCompletion() });
        var answers = await Task.WhenAll(Enumerable.Range(0, 50).Select(_ =>
            p.CallAsync("shop", ApiType.kAPI_TYPE_SHOP_PURCHASE, new JsonObject { ["INDEX"] = 4001 })));
        Assert.Equal(1, answers.Count(a => !a.ContainsKey("ERROR")));
        // The losers must be told that the purchase is already done; any other error, such as a
        // storage conflict leaking out of the race, fails here.
        Assert.All(answers.Where(a => a.ContainsKey("ERROR")), a => Assert.Equal(ErrorCode.kERROR_ALREADY_DONE, (int)a["ERROR"]!["CODE"]!));
        Assert.Equal(30, await p.QtyAsync(200));
        Assert.Equal(1, await p.QtyAsync(4001));
        var ledger = await t.Backend.Store.ReadLedgerAsync(p.Uuid, default);
        // The deltas +40 and -10 add up to 30, the balance read above, so a charge that was taken
        // twice or not recorded would show.
        Assert.Equal(40 - 10, ledger.Where(l => l.ItemCode == 200).Sum(l => l.Delta));
        Assert.Single(ledger, l => l.ItemCode == 4001);
        Assert.All(ledger, l => Assert.True(l.Balance >= 0));
    }

    /// <summary>
    /// Gives each player a purchase count that depends on the index, so that an answer, balance or
    /// ledger row landing at the wrong player tends to break the expected numbers.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stores.Kinds), MemberType = typeof(Stores))]
    public async Task Many_players_at_once_each_get_their_own_answers_balance_and_ledger(string kind)
    {
        // Requests of different players share commits; none may see, take or lose another's change.
        await using var t = await TestBackend.StartAsync(kind);
        var players = await Task.WhenAll(Enumerable.Range(0, 24).Select(_ => t.GuestAsync()));
        // Without the ad, attendance pays 20 of item 200, which covers the largest run: six
        // purchases at 2 each cost 12.
        await Task.WhenAll(players.Select(p => p.OkAsync("user", ApiType.kAPI_TYPE_USER_ATTENDANCE, new JsonObject { ["INDEX"] = 1, ["IS_AD"] = 0 })));
        var answers = await Task.WhenAll(players.Select(async (p, i) =>
        {
            var gems = new List<int>();
            // The counts cycle through 3, 4, 5 and 6. A player's own purchases are awaited one by
            // one, which keeps the balances in order, while the players run against each other.
            for (var n = 0; n < 3 + i % 4; n++)
                gems.Add((int)(await p.OkAsync("shop", ApiType.kAPI_TYPE_SHOP_PURCHASE, new JsonObject { ["INDEX"] = 3501 }))["ITEM"]!["200"]!["QTY"]!);
            return gems;
        }));
        for (var i = 0; i < players.Length; i++)
        {
            var bought = 3 + i % 4;
            // Three purchases must have answered 18, 16 and 14: each answer shows the balance
            // right after its own purchase.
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
        // Serialised once, so that all eight requests carry the same text under the same key.
        var body = p.Node(ApiType.kAPI_TYPE_SHOP_PURCHASE, new JsonObject { ["INDEX"] = 3501 }).ToJsonString();
        var answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => t.CallRawAsync("shop", body, p.Token, "retry-key-1")));
        Assert.All(answers, a => Assert.Equal(answers[0], a));
        // One payment of 2 out of 20 leaves 18; a second one getting through would leave 16 and
        // two objects.
        Assert.Equal(18, await p.QtyAsync(200));
        Assert.Equal(1, await p.QtyAsync(3501));
        // A key belongs to the request it was first used with: sent with another body, it must
        // bring 4000 and not the stored answer.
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
        // The token is a's own and still valid; the UUID in the body is the one thing that points
        // to b.
        var asB = a.Node(ApiType.kAPI_TYPE_USER_GET_ALL);
        asB["UUID"] = b.Uuid;
        Assert.Contains("\"CODE\":2003", await t.CallRawAsync("user", asB.ToJsonString(), a.Token));
        // Replaces the last four characters. The check on the ending guarantees a change, since a
        // token that already ends in `AAAA` gets `BBBB`.
        var forged = a.Token[..^4] + (a.Token.EndsWith("AAAA") ? "BBBB" : "AAAA");
        Assert.Contains("\"CODE\":2000", await t.CallRawAsync("user", a.Node(1).ToJsonString(), forged));
        Assert.Contains("\"CODE\":2000", await t.CallRawAsync("user", a.Node(1).ToJsonString(), null));
        // Neither a valid player token nor a wrong admin key may open an admin function, and both
        // get the same code.
        foreach (var admin in FunctionName.kADMIN_FUNCTIONS)
        {
            Assert.Contains("\"CODE\":2002", await t.CallRawAsync(admin, "{\"SERVER_VERSION\":1}", a.Token));
            Assert.Contains("\"CODE\":2002", await t.CallRawAsync(admin, "{\"SERVER_VERSION\":1}", null, adminKey: "guess"));
        }
        // The counterpart to the refusals: the same body passes with the real key, so it was not
        // the body that was refused.
        Assert.Contains("\"EXISTS\":true", await t.CallRawAsync(FunctionName.kCHECK_SERVER_DATA, "{\"SERVER_VERSION\":1}", null, adminKey: t.Backend.AdminKey));
        // Comes last because it makes a's token expire, and the checks above need it valid. An
        // expired token has its own code, 2001, apart from the 2000 of a forged or missing one.
        t.Clock.Advance(TimeSpan.FromHours(2));
        Assert.Contains("\"CODE\":2001", await t.CallRawAsync("user", a.Node(1).ToJsonString(), a.Token));
    }

    [Theory]
    [MemberData(nameof(Stores.Kinds), MemberType = typeof(Stores))]
    public async Task A_newer_sign_in_elsewhere_turns_the_older_device_away_with_9000(string kind)
    {
        await using var t = await TestBackend.StartAsync(kind);
        var first = await t.GuestAsync("shared-device-secret-0123456789");
        // Shows that the first session works before the second sign-in, so the later refusal can
        // be put down to that sign-in.
        await first.OkAsync("user", ApiType.kAPI_TYPE_USER_GET_ALL);
        // The same device secret leads to the same player, but in a new session that displaces the
        // first.
        var second = await t.GuestAsync("shared-device-secret-0123456789");
        Assert.Equal(first.Uuid, second.Uuid);
        Assert.Equal(ErrorCode.kERROR_DUPLICATE_ACCESS, await first.ErrorAsync("user", ApiType.kAPI_TYPE_USER_GET_ALL));
        await second.OkAsync("user", ApiType.kAPI_TYPE_USER_GET_ALL);
        var refreshed = await t.PostJsonAsync("/v1/auth/refresh", new JsonObject { ["REFRESH_TOKEN"] = second.Refresh });
        Assert.Equal(second.Uuid, (string)refreshed["UUID"]!);
        // The swapped refresh token is spent; presenting it again ends the session.
        var replay = await t.PostJsonAsync("/v1/auth/refresh", new JsonObject { ["REFRESH_TOKEN"] = second.Refresh });
        Assert.True(replay.ContainsKey("ERROR"));
        // A social sign-in without any credentials is answered as cancelled, not as unauthorized.
        var cancelled = await t.PostJsonAsync("/v1/auth/social", new JsonObject());
        Assert.Equal(ErrorCode.kERROR_SIGN_IN_CANCELLED, (int)cancelled["ERROR"]!["CODE"]!);
    }

    [Fact]
    public async Task Platform_sign_in_and_linking_trust_only_the_platform_key()
    {
        await using var t = await TestBackend.StartAsync("sqlite");
        // Uses the key file the backend itself is set up with, so tokens made here count as signed
        // by the platform.
        using var key = PlatformIdToken.LoadOrCreatePrivateKey(t.Backend.PlatformSigningKeyPath);
        var guest = await t.GuestAsync();
        var token = PlatformIdToken.Create(key, "desktop-account-1", t.Clock.GetUtcNow());
        // Linking carries the guest's bearer token, which says whom to attach the account to. The
        // sign-in below sends the ID token alone and must arrive at that same guest.
        var linked = await t.PostJsonAsync("/v1/auth/link", new JsonObject { ["ID_TOKEN"] = token }, guest.Token);
        Assert.Contains("platform", linked["PROVIDERS"]!.AsArray().Select(n => (string)n!));
        var signIn = await t.PostJsonAsync("/v1/auth/platform", new JsonObject { ["ID_TOKEN"] = token });
        Assert.Equal(guest.Uuid, (string)signIn["UUID"]!);
        // A fresh key signs the same account name. That account is linked by now, so a backend
        // that looked at the name without checking the signature would let this one in.
        using var stranger = System.Security.Cryptography.ECDsa.Create(System.Security.Cryptography.ECCurve.NamedCurves.nistP256);
        var foreign = await t.PostJsonAsync("/v1/auth/platform", new JsonObject { ["ID_TOKEN"] = PlatformIdToken.Create(stranger, "desktop-account-1", t.Clock.GetUtcNow()) });
        Assert.Equal(ErrorCode.kERROR_UNAUTHORIZED, (int)foreign["ERROR"]!["CODE"]!);
    }

    /// <summary>The player's stored document, private record and ledger, exactly as kept.</summary>
    internal static async Task<string> StoredStateAsync(TestBackend t, Player p)
    {
        // Called for the session id, which the store call below needs; the result of the check
        // itself is not looked at.
        t.Backend.Service.Tokens.Check(p.Token, out _, out var sid);
        PlayerSnapshot? seen = null;
        // The snapshot is handed to the callback, so it is captured there. The callback then
        // returns a refusal in place of a change, as the helper only wants to read.
        await t.Backend.Store.ExecutePlayerAsync(p.Uuid, sid, null, "", (snapshot, _) =>
        {
            seen = snapshot;
            return Task.FromResult(PlayerMutation.Refuse("{}"));
        }, t.Clock.GetUtcNow().ToUnixTimeMilliseconds(), default);
        var ledger = await t.Backend.Store.ReadLedgerAsync(p.Uuid, default);
        // Joins everything into one string, so two states can be compared with a single equality.
        // Ledger rows enter through their `ToString`.
        return seen!.DocumentJson + "\n" + seen.PrivateJson + "\n" + string.Join("\n", ledger);
    }

    [Fact]
    public async Task Malformed_bodies_answer_an_error_envelope_and_change_nothing()
    {
        await using var t = await TestBackend.StartAsync("sqlite");
        var p = await t.GuestAsync();
        var other = await t.GuestAsync();
        // Gives the player a reward first, so that there is a balance and a ledger that a bad
        // request could damage.
        await p.OkAsync("user", ApiType.kAPI_TYPE_USER_ATTENDANCE, new JsonObject { ["INDEX"] = 1, ["IS_AD"] = 0 });
        var before = await StoredStateAsync(t, p);
        var functions = new[] { "user", "mail", "story", "shop", "mission", "onUpdateUserData", "onUpdateActiveDT", "storyCheat" };
        var keys = new[] { "INDEX", "IS_AD", "MAIL_ID", "SELECT", "SELECTED_ITEM", "NAME", "ITEM_CODE", "CHARACTER_INDEX", "NEXT_SCENE_NUMBER", "REWARD", "MAIL", "API_TYPE" };
        // Mixes numbers, numbers as text, arbitrary strings, null, true, an object and an array.
        // Infinite and NaN doubles become 0 because JSON cannot express them.
        var values = Gen.OneOf(
            Gen.Int.Select(i => (JsonNode?)i), Gen.Long.Select(l => (JsonNode?)l.ToString()), Gen.String.Select(s => (JsonNode?)s),
            Gen.Const((JsonNode?)null), Gen.Const((JsonNode?)true), Gen.Double.Select(d => (JsonNode?)(double.IsFinite(d) ? d : 0)),
            Gen.Const((JsonNode?)new JsonObject { ["99999"] = "1" }), Gen.Const((JsonNode?)new JsonArray(1, 2)));
        // A sample is a function, an API type from 0 to 12, up to three key and value pairs, and
        // the mode from 0 to 5 that decides how the body is broken.
        var gen = Gen.Select(Gen.Int[0, functions.Length - 1], Gen.Int[0, 12], Gen.Int[0, 3].SelectMany(n => Gen.Select(Gen.Int[0, keys.Length - 1], values).Array[n]), Gen.Int[0, 5]);
        var count = 0;
        await gen.SampleAsync(async sample =>
        {
            var (fi, api, pairs, mode) = sample;
            var node = p.Node(api);
            // The pairs go in before the mode is applied, so a random `API_TYPE` cannot undo the
            // break of mode 4. Values are cloned because a `JsonNode` can have one parent only,
            // and the constant ones are shared between samples.
            foreach (var (ki, v) in pairs)
                node[keys[ki]] = v?.DeepClone();
            if (mode == 3)
                node["UUID"] = other.Uuid;
            // The activity report reads no API type, so a text one is not broken there.
            if (mode == 4 && functions[fi] == "onUpdateActiveDT")
                mode = 0;
            if (mode == 4)
                node["API_TYPE"] = api.ToString();
            // Modes 3 and 4 have already changed the node and send the text as it is; the others
            // cut or extend the text. For `{"A":1}`, mode 0 sends `{"A`, mode 1 wraps it in an
            // array, and mode 2 drops the closing brace to append a second `UUID`.
            var text = node.ToJsonString();
            // Every body is broken in one way: cut short, not an object, someone else's, a number as
            // text, a key given twice, or a text that is no text.
            var body = mode switch
            {
                0 => text[..(text.Length / 2)],
                1 => "[" + text + "]",
                2 => text[..^1] + ",\"UUID\":\"" + p.Uuid + "\"}",
                5 => text[..^1] + ",\"NAME\":\"\\ud800\"}",
                _ => text,
            };
            // A new key per sample keeps the backend from answering with the stored result of an
            // earlier one.
            var answer = await t.CallRawAsync(functions[fi], body, p.Token, "malformed-" + Interlocked.Increment(ref count));
            Assert.True(JsonNode.Parse(answer)?["ERROR"] is JsonObject, body + " -> " + answer);
        }, iter: 300, threads: 1);
        // Confirms that all 300 samples were really sent; a generator that stopped early would
        // otherwise pass unnoticed.
        Assert.Equal(300, count);
        // Fixed cases the generator does not produce: empty text, bare JSON values, an unclosed
        // brace, a number as `UUID`, 70,000 characters and control characters.
        foreach (var body in new[] { "", "null", "42", "{", "{\"UUID\":1}", new string('x', 70_000), "\u0000\u0001" })
            Assert.Contains("\"ERROR\"", await t.CallRawAsync("shop", body, p.Token));
        Assert.Equal(before, await StoredStateAsync(t, p));
    }

    /// <summary>
    /// Sends one request with just the headers whose arguments are given, and does not look at the
    /// status code. An answer that is not an object, such as the ledger's array, is wrapped under
    /// `ARRAY` so callers handle one type. A lost connection surfaces as `HttpRequestException`,
    /// which is what ends the load loop of the kill test.
    /// </summary>
    private static async Task<JsonObject> SendAsync(HttpClient http, HttpMethod method, string path, string? body, string? bearer = null,
        string? key = null, string? adminKey = null, string? offerwallKey = null)
    {
        using var req = new HttpRequestMessage(method, path);
        if (body != null)
            req.Content = new StringContent(body, System.Text.Encoding.UTF8, "text/plain");
        if (bearer != null)
            req.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", bearer);
        if (key != null)
            req.Headers.Add("Idempotency-Key", key);
        if (adminKey != null)
            req.Headers.Add("X-Admin-Key", adminKey);
        if (offerwallKey != null)
            req.Headers.Add("X-Offerwall-Key", offerwallKey);
        using var res = await http.SendAsync(req);
        var text = await res.Content.ReadAsStringAsync();
        return JsonNode.Parse(text) is JsonObject o ? o : new JsonObject { ["ARRAY"] = JsonNode.Parse(text) };
    }

    /// <summary>One player of the load: what was answered, and the request whose answer was lost.</summary>
    private sealed class Buyer(string secret)
    {
        /// <summary>
        /// Outlives the kill: signing in with it on the restarted server must lead back to the same
        /// player.
        /// </summary>
        public string Secret { get; } = secret;
        public string Uuid { get; set; } = "";
        public string Token { get; set; } = "";
        /// <summary>
        /// The idempotency key of each answered purchase, with the total of item 3501 that its
        /// answer reported.
        /// </summary>
        public List<(string Key, int Qty)> Answered { get; } = new();
        /// <summary>
        /// Holds the request in flight. It is set before sending and cleared after the answer is
        /// recorded, so a value left after the kill marks a purchase whose outcome is unknown.
        /// </summary>
        public (string Key, string Body)? Lost { get; set; }
    }

    /// <summary>
    /// Kills the server while eight buyers are purchasing, starts it again on the same data, and
    /// compares each buyer's record with the restored document and ledger. An answered purchase
    /// must still be there, and an unanswered one must count once after being sent again.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stores.Kinds), MemberType = typeof(Stores))]
    public async Task Answered_changes_survive_a_kill_of_the_server_process_under_load_and_a_lost_answer_is_retried_once(string kind)
    {
        // Both server runs use this directory, so the second finds the keys and data the first one
        // left behind.
        var dir = Path.Combine(Path.GetTempPath(), "velloran-kill-" + Guid.NewGuid().ToString("N"));
        var environment = new Dictionary<string, string>();
        if (kind == "postgresql")
            environment["VELLORAN_DB"] = await TestBackend.NewPostgresSchemaAsync();
        // Port 0 lets the system choose a free port. The address can therefore differ after the
        // restart and is read anew from the second process.
        var args = new[] { "--urls", "http://127.0.0.1:0", "--data", dir, "--tables", TestBackend.FixtureDirectory };
        var server = await ServerProcess.StartAsync(args, environment);
        try
        {
            var buyers = Enumerable.Range(0, 8).Select(i => new Buyer("kill-test-device-secret-" + i + "-" + Guid.NewGuid().ToString("N"))).ToArray();
            var offerwallKey = File.ReadAllText(Path.Combine(dir, "offerwall.key")).Trim();
            // Builds the request envelope as text. `extra` must be empty or begin with a comma,
            // since it is placed right before the closing brace.
            string Body(Buyer b, int api, string extra)
                => $"{{\"UUID\":\"{b.Uuid}\",\"LOCAL_DT\":\"{DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()}\",\"API_TYPE\":{api},\"SERVER_VERSION\":1{extra}}}";
            using (var http = new HttpClient { BaseAddress = server.BaseAddress })
            {
                foreach (var b in buyers)
                {
                    var session = await SendAsync(http, HttpMethod.Post, "/v1/auth/anonymous", $"{{\"DEVICE_SECRET\":\"{b.Secret}\"}}");
                    (b.Uuid, b.Token) = ((string)session["UUID"]!, (string)session["ID_TOKEN"]!);
                    // At 2 per object, a credit of 100000 pays for 50000 purchases, far more than
                    // the 200 answers the test waits for. The UUID doubles as the transaction id,
                    // so each buyer's credit is distinct.
                    await SendAsync(http, HttpMethod.Post, "/v1/offerwall/credit",
                        $"{{\"UUID\":\"{b.Uuid}\",\"NAME\":\"kill\",\"REWARD\":100000,\"TRANSACTION_ID\":\"{b.Uuid}\"}}", offerwallKey: offerwallKey);
                    var collected = await SendAsync(http, HttpMethod.Post, "/v1/functions/shop", Body(b, ApiType.kAPI_TYPE_SHOP_OFFERWALL, ",\"NAME\":\"kill\",\"REWARD\":1"), b.Token, b.Uuid + "-credit");
                    Assert.Equal(100000, (int)collected["OBTAIN_ITEM"]!["200"]!["QTY"]!);
                }
                // Every buyer buys one object after another; the server is killed while they do.
                var answeredTotal = 0;
                var load = buyers.Select(b => Task.Run(async () =>
                {
                    for (var n = 0; ; n++)
                    {
                        var key = b.Uuid + "-buy-" + n;
                        var body = Body(b, ApiType.kAPI_TYPE_SHOP_PURCHASE, ",\"INDEX\":3501");
                        // Set before sending, because from then on the server may commit the
                        // purchase even if no answer arrives.
                        b.Lost = (key, body);
                        JsonObject answer;
                        try
                        {
                            answer = await SendAsync(http, HttpMethod.Post, "/v1/functions/shop", body, b.Token, key);
                        }
                        catch (HttpRequestException)
                        {
                            // The expected way out of the endless loop; `Lost` keeps the request
                            // that was in flight.
                            return;
                        }
                        // An error answer has no `ITEM`, so this line throws and the task fails
                        // instead of recording a purchase that did not happen.
                        b.Answered.Add((key, (int)answer["ITEM"]!["3501"]!["QTY"]!));
                        b.Lost = null;
                        Interlocked.Increment(ref answeredTotal);
                    }
                })).ToArray();
                // Waits for 200 answers in total, or until a buyer stops early, so that a failed
                // task cannot leave this loop waiting forever. `WhenAll` below then rethrows its
                // exception.
                while (Volatile.Read(ref answeredTotal) < 200 && !load.Any(l => l.IsCompleted))
                    await Task.Delay(10);
                await server.KillAsync();
                await Task.WhenAll(load);
                // Without at least one lost answer, the retry branch below would not be exercised.
                Assert.Contains(buyers, b => b.Lost != null);
            }

            // The same arguments and environment lead to the same directory and, for PostgreSQL,
            // the same schema.
            await using var again = await ServerProcess.StartAsync(args, environment);
            using var http2 = new HttpClient { BaseAddress = again.BaseAddress };
            var adminKey = File.ReadAllText(Path.Combine(dir, "admin.key")).Trim();
            foreach (var b in buyers)
            {
                // Each answer counted one more object, in order.
                Assert.Equal(Enumerable.Range(1, b.Answered.Count), b.Answered.Select(a => a.Qty));
                var session = await SendAsync(http2, HttpMethod.Post, "/v1/auth/anonymous", $"{{\"DEVICE_SECRET\":\"{b.Secret}\"}}");
                Assert.Equal(b.Uuid, (string)session["UUID"]!);
                var token = (string)session["ID_TOKEN"]!;
                // Counts what the buyer knows to be bought; the retry below adds one if a request
                // was in doubt.
                var expected = b.Answered.Count;
                // The pattern matches only when `Lost` has a value. With 25 answered purchases,
                // the retry must report 26: either the kill came before the commit and it is
                // carried out now, or it was committed and its answer is given again.
                if (b.Lost is var (lostKey, lostBody))
                {
                    // The answer never came: the client sends the same request again, and it counts once
                    // whether or not it was committed before the kill.
                    var retried = await SendAsync(http2, HttpMethod.Post, "/v1/functions/shop", lostBody, token, lostKey);
                    Assert.Equal(expected + 1, (int)retried["ITEM"]!["3501"]!["QTY"]!);
                    // A further repeat must bring the same text again, not a 27th object.
                    var twice = await SendAsync(http2, HttpMethod.Post, "/v1/functions/shop", lostBody, token, lostKey);
                    Assert.Equal(retried.ToJsonString(), twice.ToJsonString());
                    expected++;
                }
                var doc = await SendAsync(http2, HttpMethod.Post, "/v1/functions/user", Body(b, ApiType.kAPI_TYPE_USER_GET_ALL, ""), token, Guid.NewGuid().ToString("N"));
                Assert.Equal(expected, (int)doc["ITEM"]!["3501"]!["QTY"]!);
                // With 26 purchases, 100000 - 52 = 99948 must be left.
                Assert.Equal(100000 - 2 * expected, (int)doc["ITEM"]!["200"]!["QTY"]!);
                var ledger = (await SendAsync(http2, HttpMethod.Get, "/v1/admin/ledger?uuid=" + b.Uuid, null, adminKey: adminKey))["ARRAY"]!.AsArray();
                var objects = ledger.Where(r => (int)r!["ITEM_CODE"]! == 3501).ToList();
                Assert.Equal(expected, objects.Count);
                // Each object row carries the idempotency key of its purchase. Distinct keys rule
                // out a purchase booked twice, and the next check finds every answered one.
                Assert.Equal(objects.Count, objects.Select(r => (string)r!["KEY"]!).Distinct().Count());
                Assert.All(b.Answered, a => Assert.Contains(objects, r => (string)r!["KEY"]! == a.Key));
                // The sum includes the credit of 100000, so the ledger alone must lead to the
                // balance in the document.
                Assert.Equal(100000 - 2 * expected, ledger.Where(r => (int)r!["ITEM_CODE"]! == 200).Sum(r => (long)r!["DELTA"]!));
                Assert.All(ledger, r => Assert.True((long)r!["BALANCE"]! >= 0));
            }
        }
        finally
        {
            // Also stops the first server if the test failed before the kill. The second one is
            // disposed on leaving the try block, so neither process is still using the directory
            // when it is deleted. A failed deletion does not fail the test.
            await server.DisposeAsync();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
