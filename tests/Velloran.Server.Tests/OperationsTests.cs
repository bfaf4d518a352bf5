/*
 * Checks what a running instance shows to those who operate it: the request id header, the metrics
 * text, the health and info addresses, and the configured content address. The tests start a
 * backend of their own and mostly speak plain HTTP to it, so that headers and status codes can be
 * read directly. Sample and Value turn the metrics text into numbers for comparison. Two tests
 * dispose the store under the running service to see how a failure inside it is reported.
 */
using System.Globalization;
using System.Net;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Velloran.Server.Tests;

/// <summary>What an operator and the balancer ask of one instance: request ids, metrics, health, the protocol look.</summary>
public sealed partial class OperationsTests
{
    /// <summary>
    /// The id that is sent and whether it is to be kept; null sends no header. Letters, digits,
    /// dot, colon, dash and underscore are kept, while a space, a slash, angle brackets or a length
    /// of 65 bring a generated id.
    /// </summary>
    public static TheoryData<string?, bool> kREQUEST_IDS => new()
    {
        { null, false },
        { "nginx-3f2a9c01b7d4e5f6", true },
        { "a:b.c_d-e", true },
        { "has space", false },
        { new string('x', 65), false },
        { "<script>", false },
        { "a/b", false },
    };

    [Theory]
    [MemberData(nameof(kREQUEST_IDS))]
    public async Task Every_answer_carries_the_request_id_the_balancer_gave_when_it_is_sane_else_one_of_its_own(string? given, bool kept)
    {
        await using var t = await TestBackend.StartAsync("sqlite");
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/functions/onGetServerDataV2") { Content = new StringContent("") };
        // The header is added without the client's own format check, so that odd values reach the
        // service as written.
        if (given is not null) request.Headers.TryAddWithoutValidation("X-Request-Id", given);
        using var response = await t.Http.SendAsync(request);
        // Exactly one value is expected: a generated id has to replace the one sent, not join it.
        var id = Assert.Single(response.Headers.GetValues("X-Request-Id"));
        if (kept) Assert.Equal(given, id);
        else
        {
            Assert.NotEqual(given, id);
            Assert.Matches("^[0-9a-f]{16}$", id);
        }
    }

    [Fact]
    public async Task An_internal_error_names_the_request_id_the_answer_carries()
    {
        await using var t = await TestBackend.StartAsync("sqlite");
        // The guest has to sign in while the store is still open, because the failing call needs a
        // valid token.
        var player = await t.GuestAsync();
        // The store is gone under a running service: the call fails inside the service.
        await t.Backend.Store.DisposeAsync();
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/functions/user")
        {
            Content = new StringContent(new JsonObject { ["UUID"] = player.Uuid, ["API_TYPE"] = 1, ["LOCAL_DT"] = "0", ["SERVER_VERSION"] = null }.ToJsonString()),
        };
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", player.Token);
        using var response = await t.Http.SendAsync(request);
        var id = Assert.Single(response.Headers.GetValues("X-Request-Id"));
        var body = (JsonObject)JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
        // The id stands in both the header and the message, so an error that a player reports can
        // be matched to one request.
        Assert.Contains(id, (string)body["ERROR"]!["MESSAGE"]!);
    }

    /// <summary>
    /// Reads one sample line: name, labels in braces if there are some, a space, and the value.
    /// Comment lines begin with a hash sign and do not match. Multiline makes the anchors hold for
    /// a line instead of the whole text.
    /// </summary>
    [GeneratedRegex(@"^(?<name>[a-z_]+)(?:\{(?<labels>[^}]*)\})? (?<value>\S+)$", RegexOptions.Multiline)]
    private static partial Regex Sample();

    /// <summary>
    /// Labels are compared as one text, so their order and quotes have to be as the service writes
    /// them. A missing sample comes back as 0, the default of double, and one that occurs twice
    /// makes SingleOrDefault throw.
    /// </summary>
    private static double Value(string metrics, string name, string labels)
        => Sample().Matches(metrics).Where(m => m.Groups["name"].Value == name && m.Groups["labels"].Value == labels)
            .Select(m => double.Parse(m.Groups["value"].Value, CultureInfo.InvariantCulture)).SingleOrDefault();

    [Fact]
    public async Task Metrics_count_requests_and_latency_per_function_and_refusals_by_code_in_the_prometheus_text_format()
    {
        await using var t = await TestBackend.StartAsync("sqlite");
        var player = await t.GuestAsync();
        await player.OkAsync("user", ApiType.kAPI_TYPE_USER_GET_ALL);
        await player.OkAsync("user", ApiType.kAPI_TYPE_USER_GET_ALL);
        // Unknown article: refused with 3000; unknown API type: 1007; a made-up function name is "unknown".
        Assert.Equal(ErrorCode.kERROR_NOT_FOUND, await player.ErrorAsync("shop", ApiType.kAPI_TYPE_SHOP_PURCHASE, new JsonObject { ["INDEX"] = 987654 }));
        Assert.Equal(ErrorCode.kERROR_UNKNOWN_API_TYPE, await player.ErrorAsync("shop", 77));
        await t.CallRawAsync("no-such-function-" + Guid.NewGuid().ToString("N"), "{}", player.Token);

        using var response = await t.Http.GetAsync("/metrics");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.StartsWith("text/plain", response.Content.Headers.ContentType!.MediaType);
        var text = await response.Content.ReadAsStringAsync();
        Assert.Equal(2, Value(text, "velloran_requests_total", "function=\"user\",status=\"200\""));
        // Both shop calls were refused and still count under status 200, because a refusal travels
        // in the body. Its code is counted apart, in the refusals metric.
        Assert.Equal(2, Value(text, "velloran_requests_total", "function=\"shop\",status=\"200\""));
        Assert.Equal(1, Value(text, "velloran_refusals_total", "function=\"shop\",code=\"3000\""));
        Assert.Equal(1, Value(text, "velloran_refusals_total", "function=\"shop\",code=\"1007\""));
        Assert.Equal(1, Value(text, "velloran_refusals_total", "function=\"unknown\",code=\"1006\""));
        Assert.Equal(2, Value(text, "velloran_request_duration_seconds_count", "function=\"user\""));
        Assert.True(Value(text, "velloran_request_duration_seconds_sum", "function=\"user\"") > 0);
        // Made-up names share the label "unknown". If the name itself became a label, callers
        // could add new series without end.
        Assert.DoesNotContain("no-such-function", text);
        Assert.Contains("# TYPE velloran_db_pool_connections gauge", text);
    }

    [Fact]
    public async Task Liveness_readiness_and_the_protocol_look_answer_and_a_stopped_database_makes_the_instance_not_ready()
    {
        await using var t = await TestBackend.StartAsync("sqlite");
        Assert.Equal(HttpStatusCode.OK, (await t.Http.GetAsync("/health/live")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await t.Http.GetAsync("/health/ready")).StatusCode);
        var info = (JsonObject)JsonNode.Parse(await t.Http.GetStringAsync("/v1/info"))!;
        Assert.Equal(ProtocolVersion.kCURRENT, (int)info["PROTOCOL_VERSION"]!);
        Assert.Equal(ProtocolVersion.kMIN_COMPATIBLE, (int)info["MIN_CLIENT_PROTOCOL_VERSION"]!);
        // The lists are compared as sequences, so the order counts as well.
        Assert.Equal(new[] { "anonymous", "platform" }, ((JsonArray)info["SIGN_IN"]!).Select(n => (string)n!));

        await t.Backend.Store.DisposeAsync();
        using var ready = await t.Http.GetAsync("/health/ready");
        // An instance without its store should get no traffic, hence 503 from readiness. Liveness
        // stays at 200 because the process itself still answers.
        Assert.Equal(HttpStatusCode.ServiceUnavailable, ready.StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await t.Http.GetAsync("/health/live")).StatusCode);
    }

    [Fact]
    public async Task The_server_document_names_the_content_address_the_operator_set()
    {
        // The fresh Guid keeps this backend's data apart from that of other runs.
        var dir = Path.Combine(Path.GetTempPath(), "velloran-test-" + Guid.NewGuid().ToString("N"));
        // The backend is started through BackendHost directly, because this test has to set
        // ContentUrl itself.
        await using var backend = await BackendHost.StartAsync(new BackendOptions { DataDirectory = dir, ContentUrl = "content/" });
        using var http = new HttpClient { BaseAddress = backend.BaseAddress };
        var doc = (JsonObject)JsonNode.Parse(await (await http.PostAsync("/v1/functions/onGetServerDataV2", new StringContent(""))).Content.ReadAsStringAsync())!;
        Assert.Equal("content/", (string)doc["CONTENT_URL"]!);
    }
}
