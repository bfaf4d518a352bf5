/*
 * Sends malformed, contradictory and random requests to the backend and checks that they are
 * refused with a code and do not end in an internal error. The fixed cases are JSON texts written
 * by hand, because a JSON tree cannot hold a repeated key, and are compared with an exact code.
 * The fuzz tests generate text with CsCheck: Value and Object build nested JSON, FunctionBody
 * wraps it into a request for the current player, and AssertNoInternalError judges the answer. A
 * fuzz loop runs on one thread against one backend, so what a sample leaves behind carries into
 * the next.
 */
using System.Buffers.Text;
using System.Globalization;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using CsCheck;

namespace Velloran.Server.Tests;

/// <summary>What a hostile or broken client sends: refusals with the documented codes, never an internal error.</summary>
public class HostileInputTests
{
    /// <summary>
    /// Six plain characters, which JSON reads as the escape of a high surrogate without its low
    /// half. The syntax is valid, yet the string it names is not valid Unicode and has no UTF-8
    /// form. It has to stand between quotes.
    /// </summary>
    private const string kLONE = "\\ud800";

    /// <summary>
    /// Base64url without padding, the form that the three parts of a JWT take.
    /// </summary>
    private static string B64(byte[] b) => Base64Url.EncodeToString(b);

    /// <summary>A platform id token signed with the real key whose payload text is given as it stands.</summary>
    private static string SignedToken(TestBackend t, string payloadJson)
    {
        // The backend's own signing key makes the signature good, so a refusal is about the
        // payload and not the signature.
        using var key = PlatformIdToken.LoadOrCreatePrivateKey(t.Backend.PlatformSigningKeyPath);
        var head = B64(Encoding.UTF8.GetBytes("{\"alg\":\"ES256\",\"typ\":\"JWT\"}")) + "." + B64(Encoding.UTF8.GetBytes(payloadJson));
        // ES256 signs the ASCII text of header, dot and payload, and wants the signature as r and
        // s joined at fixed length. A DER signature would not verify, and the odd payload would no
        // longer be what is tested.
        return head + "." + B64(key.SignData(Encoding.ASCII.GetBytes(head), HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation));
    }

    /// <summary>
    /// Posts the body exactly as given and returns the status with the parsed answer. A null bearer
    /// sends no Authorization header. An answer that is not a JSON object makes the parse or the
    /// cast throw, which fails the test.
    /// </summary>
    private static async Task<(int Status, JsonObject Body)> PostAsync(TestBackend t, string path, string body, string? bearer = null)
    {
        using var req = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        if (bearer != null)
            req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        using var res = await t.Http.SendAsync(req);
        return ((int)res.StatusCode, (JsonObject)JsonNode.Parse(await res.Content.ReadAsStringAsync())!);
    }

    /// <summary>
    /// Request texts with the code expected for each. An unpaired surrogate, in a value or a key,
    /// is a bad value; a repeated key, also in a nested object, counts as not JSON. Numbers differ
    /// by size: 1001 fits an int and is refused for its value, while 2147483648 is one above
    /// int.MaxValue and so the wrong type. 4294967297 is 2^32 + 1 and would turn into index 1 if it
    /// were cut to 32 bits.
    /// </summary>
    public static TheoryData<string, int> OddFunctionBodies => new()
    {
        // {0} the player's UUID, {1} now; the text is sent as it stands.
        { "{\"UUID\":\"{0}\",\"LOCAL_DT\":\"{1}\",\"API_TYPE\":6,\"NAME\":\"Mi" + kLONE + "na\"}", ErrorCode.kERROR_BAD_VALUE },
        { "{\"UUID\":\"" + kLONE + "\",\"LOCAL_DT\":\"{1}\",\"API_TYPE\":1}", ErrorCode.kERROR_BAD_VALUE },
        { "{\"UUID\":\"{0}\",\"LOCAL_DT\":\"{1}\",\"API_TYPE\":1,\"" + kLONE + "\":1}", ErrorCode.kERROR_BAD_VALUE },
        { "{\"UUID\":\"{0}\",\"LOCAL_DT\":\"{1}\",\"API_TYPE\":6,\"NAME\":\"\\udc00\\ud800\"}", ErrorCode.kERROR_BAD_VALUE },
        { "{\"UUID\":\"{0}\",\"UUID\":\"{0}\",\"LOCAL_DT\":\"{1}\",\"API_TYPE\":1}", ErrorCode.kERROR_NOT_JSON },
        { "{\"UUID\":\"{0}\",\"LOCAL_DT\":\"{1}\",\"API_TYPE\":1,\"SELECT\":{\"3\":\"1\",\"3\":\"2\"}}", ErrorCode.kERROR_NOT_JSON },
        { "{\"UUID\":\"{0}\",\"LOCAL_DT\":\"{1}\",\"API_TYPE\":1001}", ErrorCode.kERROR_BAD_VALUE },
        { "{\"UUID\":\"{0}\",\"LOCAL_DT\":\"{1}\",\"API_TYPE\":2147483648}", ErrorCode.kERROR_WRONG_TYPE },
        { "{\"UUID\":\"{0}\",\"LOCAL_DT\":\"{1}\",\"API_TYPE\":5,\"INDEX\":4294967297}", ErrorCode.kERROR_WRONG_TYPE },
    };

    [Theory]
    [MemberData(nameof(OddFunctionBodies))]
    public async Task Valid_but_odd_JSON_in_a_function_call_answers_a_refusal_code(string template, int code)
    {
        await using var t = await TestBackend.StartAsync("sqlite");
        var p = await t.GuestAsync();
        // Replace is used and not string.Format, which would take the braces of the JSON text for
        // format items.
        var body = template.Replace("{0}", p.Uuid).Replace("{1}", t.Clock.GetUtcNow().ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture));
        var answer = JsonNode.Parse(await t.CallRawAsync("story", body, p.Token, Guid.NewGuid().ToString("N")))!;
        Assert.Equal(code, (int)answer["ERROR"]!["CODE"]!);
        // A refused name must not be stored either, not even with the lone surrogate turned into a
        // question mark, as a lossy encoding would do.
        Assert.NotEqual("Mi?na", (string?)(await p.DocumentAsync())["NAME"]);
    }

    [Fact]
    public async Task Valid_but_odd_JSON_in_an_account_call_answers_400_or_401_with_a_refusal_code()
    {
        await using var t = await TestBackend.StartAsync("sqlite");
        var p = await t.GuestAsync();
        // Token times are in seconds, as JWT has them, not in the milliseconds of LOCAL_DT. They
        // come from the backend's clock, so with exp 60 seconds ahead the tokens are in date.
        var now = t.Clock.GetUtcNow().ToUnixTimeSeconds();
        // The three tokens are odd in one claim each: a lone surrogate in sub, a lone surrogate in
        // iss, and sub given twice.
        var oddSubject = SignedToken(t, $"{{\"iss\":\"velloran-desktop-platform\",\"aud\":\"velloran\",\"sub\":\"a{kLONE}\",\"iat\":{now},\"exp\":{now + 60}}}");
        var oddIssuer = SignedToken(t, $"{{\"iss\":\"{kLONE}\",\"aud\":\"velloran\",\"sub\":\"a\",\"iat\":{now},\"exp\":{now + 60}}}");
        var twice = SignedToken(t, $"{{\"iss\":\"velloran-desktop-platform\",\"aud\":\"velloran\",\"sub\":\"a\",\"sub\":\"b\",\"iat\":{now},\"exp\":{now + 60}}}");
        // The status shows how far a request got. A body that is itself odd answers 400; a
        // readable body whose token has an odd payload answers 401.
        var cases = new (string Path, string Body, string? Bearer, int Status, int Code)[]
        {
            ("/v1/auth/anonymous", "{\"DEVICE_SECRET\":\"abcdefghijklmnopqrstuvwxyz" + kLONE + "\"}", null, 400, ErrorCode.kERROR_BAD_VALUE),
            ("/v1/auth/anonymous", "{\"DEVICE_SECRET\":\"abcdefghijklmnopqrstuvwxyz1\",\"DEVICE_SECRET\":\"abcdefghijklmnopqrstuvwxyz2\"}", null, 400, ErrorCode.kERROR_NOT_JSON),
            ("/v1/auth/platform", "{\"ID_TOKEN\":\"" + kLONE + "\"}", null, 400, ErrorCode.kERROR_BAD_VALUE),
            ("/v1/auth/platform", "{\"ID_TOKEN\":\"" + oddSubject + "\"}", null, 401, ErrorCode.kERROR_UNAUTHORIZED),
            ("/v1/auth/platform", "{\"ID_TOKEN\":\"" + oddIssuer + "\"}", null, 401, ErrorCode.kERROR_UNAUTHORIZED),
            ("/v1/auth/platform", "{\"ID_TOKEN\":\"" + twice + "\"}", null, 401, ErrorCode.kERROR_UNAUTHORIZED),
            ("/v1/auth/link", "{\"ID_TOKEN\":\"" + oddSubject + "\"}", p.Token, 401, ErrorCode.kERROR_UNAUTHORIZED),
            ("/v1/auth/refresh", "{\"REFRESH_TOKEN\":\"" + kLONE + "\"}", null, 400, ErrorCode.kERROR_BAD_VALUE),
            ("/v1/auth/refresh", "{\"REFRESH_TOKEN\":\"x\",\"REFRESH_TOKEN\":\"y\"}", null, 400, ErrorCode.kERROR_NOT_JSON),
            ("/v1/analytics/events", "{\"NAME\":\"EV\",\"PARAMS\":{\"A\":\"" + kLONE + "\"}}", p.Token, 400, ErrorCode.kERROR_BAD_VALUE),
            ("/v1/topics/subscribe", "{\"TOPIC\":\"English\",\"TOPIC\":\"Korean\"}", p.Token, 400, ErrorCode.kERROR_NOT_JSON),
        };
        foreach (var (path, body, bearer, status, code) in cases)
        {
            var (gotStatus, answer) = await PostAsync(t, path, body, bearer);
            // The null-conditional access turns an answer without ERROR into a null code. The case
            // then fails with its path and body in the message instead of a null reference.
            Assert.True((status, code) == (gotStatus, (int?)answer["ERROR"]?["CODE"]), $"{path} {body}: {gotStatus} {answer.ToJsonString()}");
        }
        // Neither the odd token nor the twice-keyed one made or bound an account.
        using var req = new HttpRequestMessage(HttpMethod.Get, "/v1/auth/user");
        req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", p.Token);
        // The link case above ran with this player's token, so a second entry would show up here
        // if the odd token had been bound.
        var providers = JsonNode.Parse(await (await t.Http.SendAsync(req)).Content.ReadAsStringAsync())!["PROVIDERS"]!.AsArray();
        Assert.Equal(new[] { "anonymous" }, providers.Select(n => (string)n!));
    }

    // ------------------------------------------------------------ fuzz

    private static readonly string[] kKEYS =
    {
        "UUID", "LOCAL_DT", "API_TYPE", "SERVER_VERSION", "DT", "INDEX", "IS_AD", "MAIL_ID", "SELECT", "SELECTED_ITEM", "NAME", "COUNTRY",
        "IS_FIRST_CONNECTION", "ITEM_CODE", "CHARACTER_INDEX", "NEXT_SCENE_NUMBER", "REWARD", "MAIL", "PACKET", "DEVICE_SECRET", "ID_TOKEN",
        "REFRESH_TOKEN", "TOPIC", "PARAMS", "TRANSACTION_ID", "PLATFORM", "DATA", "TABLE", "ITEM", "QTY", "AD_COMPLETION",
    };

    /// <summary>
    /// These are pasted between quotes as they stand, so an entry has to be valid inside a JSON
    /// string: a backslash must begin a real escape, and a bare quote would break the text.
    /// 9223372036854775808 is one above long.MaxValue.
    /// </summary>
    private static readonly string[] kSTRINGS =
    {
        "", "0", "1", "-1", "200", "9223372036854775808", "99999999999999999999", "1e3", " 1", "1.5", "NaN", "abc", "{}", "[]", kLONE, "\\udc00",
        "a" + kLONE + "b", "\\u0000", "\\n", "Mina", "English", "AOS", "ROOT", new string('x', 300), "\\ud83d\\ude00", "{0}",
    };

    /// <summary>
    /// JSON texts of single values. The fixed numbers lie around the limits of int, uint and double
    /// or use unusual forms such as -0 and 1E2. Static fields are set in the order they are
    /// written, so this one has to stay below kSTRINGS, which would otherwise still be null.
    /// </summary>
    private static readonly Gen<string> kSCALAR = Gen.OneOf(
        Gen.Int.Select(i => i.ToString(CultureInfo.InvariantCulture)),
        Gen.Long.Select(l => l.ToString(CultureInfo.InvariantCulture)),
        Gen.OneOf("2147483648", "-2147483649", "4294967296", "1e308", "-0", "0.5", "1E2", "true", "false", "null", "123456789012345678901234567890"),
        Gen.OneOf(kSTRINGS).Select(s => "\"" + s + "\""),
        Gen.String[0, 12].Select(s => JsonValue.Create(s).ToJsonString()));

    /// <summary>JSON text (not a tree, so keys can repeat) a few levels deep.</summary>
    private static Gen<string> Value(int depth) => depth == 0
        ? kSCALAR
        : Gen.Frequency(
            (6, kSCALAR),
            (2, Object(depth - 1)),
            (1, Value(depth - 1).Array[0, 3].Select(items => "[" + string.Join(",", items) + "]")));

    /// <summary>
    /// Object and Value call each other: members of Object(d) come from Value(d), whose nested
    /// objects come from Object(d - 1), and Value(0) yields scalars and ends the descent. Object(2)
    /// therefore nests objects at most three deep. A negative depth would never end. Members are
    /// joined as text, so a key can occur twice.
    /// </summary>
    private static Gen<string> Object(int depth) =>
        Gen.Select(Gen.OneOf(Gen.OneOf(kKEYS), Gen.OneOf(kSTRINGS), Gen.Int[0, 5000].Select(i => i.ToString(CultureInfo.InvariantCulture))), Value(depth))
            .Array[0, 4].Select(pairs => "{" + string.Join(",", pairs.Select(kv => "\"" + kv.Item1 + "\":" + kv.Item2)) + "}");

    /// <summary>A request object that mostly passes the default keys, so that the rules behind them are reached.</summary>
    private static Gen<Func<Player, long, string>> FunctionBody =>
        Gen.Select(Gen.Int[-2, 12], Gen.Frequency((8, Gen.Const(0)), (1, Gen.Int[1, 4])), Gen.Select(Gen.OneOf(kKEYS), Value(2)).Array[0, 5], Gen.Int[0, 5])
            .Select(s => (Func<Player, long, string>)((p, now) =>
            {
                // The sample is a function and not a finished text, because the player and the
                // time are known only when it runs. brokenDefault is 0 in about eight of nine
                // samples.
                var (api, brokenDefault, pairs, mode) = s;
                // Cases 1 to 4 spoil one default each: UUID twice, UUID as a lone surrogate,
                // API_TYPE as a string, and API_TYPE with a fraction (3 becomes 3.5). They also
                // leave out LOCAL_DT and SERVER_VERSION.
                var head = brokenDefault switch
                {
                    1 => $"\"UUID\":\"{p.Uuid}\",\"UUID\":\"{p.Uuid}\",\"API_TYPE\":{api}",
                    2 => $"\"UUID\":\"{kLONE}\",\"API_TYPE\":{api}",
                    3 => $"\"UUID\":\"{p.Uuid}\",\"API_TYPE\":\"{api}\"",
                    4 => $"\"UUID\":\"{p.Uuid}\",\"API_TYPE\":{api}.5",
                    _ => $"\"UUID\":\"{p.Uuid}\",\"LOCAL_DT\":\"{now}\",\"API_TYPE\":{api},\"SERVER_VERSION\":1",
                };
                // The drawn pairs follow the defaults and can have the same names, so a repeated
                // UUID can also arise when brokenDefault is 0.
                var text = "{" + head + string.Concat(pairs.Select(kv => ",\"" + kv.Item1 + "\":" + kv.Item2)) + "}";
                // Mode runs from 0 to 5: 0 cuts the text in half, which loses the closing brace so
                // that it cannot parse, 1 puts it into an array, and the other four send it whole.
                return mode switch { 0 => text[..(text.Length / 2)], 1 => "[" + text + "]", _ => text };
            }));

    /// <summary>
    /// A sample picks its name by remainder, so names can be added or removed without changing the
    /// range of pick.
    /// </summary>
    private static readonly string[] kFUNCTIONS = { "user", "mail", "story", "shop", "mission", "onUpdateUserData", "onUpdateActiveDT", "storyCheat", "onGetServerDataV2", "nope" };

    /// <summary>
    /// The paths under /v1/admin/ and /v1/auth/user are asked by GET with a query, the rest by POST
    /// with a body. A new GET path outside /v1/admin/ has to be added to that condition in the fuzz
    /// test too.
    /// </summary>
    private static readonly string[] kACCOUNT_PATHS =
    {
        "/v1/auth/anonymous", "/v1/auth/platform", "/v1/auth/link", "/v1/auth/refresh", "/v1/auth/user", "/v1/auth/signout", "/v1/auth/social",
        "/v1/auth/vendor", "/v1/analytics/events", "/v1/topics/subscribe", "/v1/topics/unsubscribe", "/v1/offerwall/credit",
        "/v1/ads/completion", "/v1/admin/analytics", "/v1/admin/topics", "/v1/admin/ledger",
    };

    /// <summary>
    /// Passes when the status is below 500, the text parses to something other than null, and an
    /// ERROR object, if there is one, has a code other than kERROR_INTERNAL. Text that is not JSON
    /// makes Parse throw. Other refusals pass, whatever their code.
    /// </summary>
    private static void AssertNoInternalError(int status, string text, string what)
    {
        Assert.True(status < 500, $"{what}: HTTP {status} {text}");
        var node = JsonNode.Parse(text);
        Assert.True(node != null, what);
        if (node is JsonObject o && o["ERROR"] is JsonObject e)
            Assert.True((int)e["CODE"]! != ErrorCode.kERROR_INTERNAL, $"{what}: {text}");
    }

    [Theory]
    [MemberData(nameof(Stores.Kinds), MemberType = typeof(Stores))]
    public async Task Nothing_a_client_sends_to_a_function_or_an_account_call_answers_an_internal_error(string kind)
    {
        await using var t = await TestBackend.StartAsync(kind);
        var player = await t.GuestAsync();
        // The attendance gives the player something to spend, so that calls with a price can get
        // past the balance check.
        await player.OkAsync("user", ApiType.kAPI_TYPE_USER_ATTENDANCE, new JsonObject { ["INDEX"] = 1, ["IS_AD"] = 0 });
        var now = t.Clock.GetUtcNow().ToUnixTimeMilliseconds();
        // Three samples in four call a function, the rest an account path. Both bodies are drawn
        // in either case, and one of them goes unused.
        var gen = Gen.Select(Gen.Frequency((3, Gen.Const(true)), (1, Gen.Const(false))), Gen.Int[0, 1000], FunctionBody, Object(2), Gen.OneOf(kSTRINGS));
        await gen.SampleAsync(async sample =>
        {
            var (function, pick, body, accountBody, query) = sample;
            if (function)
            {
                var name = kFUNCTIONS[pick % kFUNCTIONS.Length];
                // The text is built for the player of this moment, who may have been replaced
                // after an earlier sample.
                var text = body(player, now);
                var answer = await t.CallRawAsync(name, text, player.Token, pick % 3 == 0 ? "fuzz-" + pick : null);
                // CallRawAsync hands back the text alone, so 200 is passed as the status and the
                // check rests on the body.
                AssertNoInternalError(200, answer, name + " " + text);
                // After a storyCheat that answered with RESULT the run goes on with a new guest,
                // so later samples do not start from whatever state it left.
                if (name == "storyCheat" && answer.Contains("\"RESULT\"", StringComparison.Ordinal))
                    player = await t.GuestAsync();
                return;
            }
            var path = kACCOUNT_PATHS[pick % kACCOUNT_PATHS.Length];
            using var req = path.StartsWith("/v1/admin/", StringComparison.Ordinal) || path == "/v1/auth/user"
                ? new HttpRequestMessage(HttpMethod.Get, path + "?since=" + Uri.EscapeDataString(query) + "&limit=" + Uri.EscapeDataString(query) + "&uuid=" + Uri.EscapeDataString(query))
                : new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(pick % 5 == 0 ? accountBody[..(accountBody.Length / 2)] : accountBody, Encoding.UTF8, "application/json") };
            // Even picks carry the token and odd ones do not, so the paths are tried both with and
            // without a signed-in player.
            if (pick % 2 == 0)
                req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", player.Token);
            // The three keys go with every account request, so that the fuzz gets behind the key
            // checks instead of stopping at them.
            req.Headers.Add("X-Admin-Key", t.Backend.AdminKey);
            req.Headers.Add("X-Offerwall-Key", t.Backend.OfferwallKey);
            req.Headers.Add("X-Ad-Network-Key", t.Backend.AdNetworkKey);
            using var res = await t.Http.SendAsync(req);
            AssertNoInternalError((int)res.StatusCode, await res.Content.ReadAsStringAsync(), path + " " + accountBody);
            // A successful sign-out ends this player's session. Without a new guest the later
            // samples could stop at the token check.
            if (path == "/v1/auth/signout" && res.IsSuccessStatusCode)
                player = await t.GuestAsync();
        }, iter: 400, threads: 1);
        // Invalid UTF-8 is not text: refused as not JSON.
        using var bad = new HttpRequestMessage(HttpMethod.Post, "/v1/functions/story") { Content = new ByteArrayContent(new byte[] { 0x7b, 0xff, 0xfe, 0x7d }) };
        // The token is sent so that the refusal is about the bytes and not about a missing
        // sign-in.
        bad.Headers.Authorization = new AuthenticationHeaderValue("Bearer", player.Token);
        using var badAnswer = await t.Http.SendAsync(bad);
        Assert.Equal(ErrorCode.kERROR_NOT_JSON, (int)JsonNode.Parse(await badAnswer.Content.ReadAsStringAsync())!["ERROR"]!["CODE"]!);
    }

    [Fact]
    public async Task Nothing_sent_to_an_admin_function_with_the_key_answers_an_internal_error()
    {
        await using var t = await TestBackend.StartAsync("sqlite");
        var functions = FunctionName.kADMIN_FUNCTIONS.ToArray();
        var gen = Gen.Select(Gen.Int[0, functions.Length - 1], Gen.Int[0, 4], Object(2), Value(1), Gen.OneOf("AOS", "IOS", "ROOT", "x"));
        await gen.SampleAsync(async sample =>
        {
            var (fi, shape, obj, value, platform) = sample;
            // Shape 0 is random throughout; the others keep a fixed outer form and fill it with
            // random content. Shapes 2 and 3 send the object as a string, so it is JSON text
            // inside JSON. In shape 1 functions at an even position get a random SERVER_VERSION
            // and the others get 7.
            var body = shape switch
            {
                0 => obj,
                1 => $"{{\"SERVER_VERSION\":{(fi % 2 == 0 ? value : "7")},\"TABLE\":{obj}}}",
                2 => $"{{\"SERVER_VERSION\":7,\"TABLE\":{{\"ITEM\":{JsonValue.Create(obj).ToJsonString()},\"VALUE\":{value}}}}}",
                3 => $"{{\"PLATFORM\":\"{platform}\",\"DATA\":{JsonValue.Create(obj).ToJsonString()}}}",
                _ => $"{{\"PLATFORM\":\"{platform}\",\"DATA\":{obj}}}",
            };
            // No player token is sent; the admin key is the credential for these calls.
            AssertNoInternalError(200, await t.CallRawAsync(functions[fi], body, null, adminKey: t.Backend.AdminKey), functions[fi] + " " + body);
        }, iter: 300, threads: 1);
        // The service still serves its server document and a player.
        AssertNoInternalError(200, await t.CallRawAsync(FunctionName.kGET_SERVER_DATA, "", null), "server data");
        // A document accepted during the fuzz could do its harm only when it is read later, so a
        // sign-in and a full read follow the loop.
        var p = await t.GuestAsync();
        await p.OkAsync("user", ApiType.kAPI_TYPE_USER_GET_ALL);
    }
}
