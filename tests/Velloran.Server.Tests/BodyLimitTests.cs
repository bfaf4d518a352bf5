using System.Text;
using System.Text.Json.Nodes;

namespace Velloran.Server.Tests;

public class BodyLimitTests
{
    // Guards a hang, not a time: a server that waits for the rest of the body never answers.
    private static CancellationToken Guard() => new CancellationTokenSource(TimeSpan.FromSeconds(60)).Token;

    [Fact]
    public async Task An_admin_call_without_the_key_is_answered_before_its_body_is_read()
    {
        await using var t = await TestBackend.StartAsync("sqlite");
        var headers = new Dictionary<string, string> { ["Content-Length"] = (16 * 1024 * 1024).ToString(), ["Content-Type"] = "text/plain" };
        // Only the first kilobyte is sent and the rest never comes: the answer must not wait for it.
        var (status, body) = await RawHttp.SendAsync(t.Backend.BaseAddress, "POST", "/v1/functions/" + FunctionName.kUPLOAD_SERVER_DATA, headers,
            s => s.WriteAsync(Encoding.ASCII.GetBytes(new string(' ', 1024))).AsTask(), Guard());
        Assert.Equal(200, status);
        Assert.Equal(ErrorCode.kERROR_FORBIDDEN, (int)JsonNode.Parse(body)!["ERROR"]!["CODE"]!);
    }

    public static TheoryData<string, bool, long> OverLimit => new()
    {
        // function, with the admin key, body bytes
        { "story", false, 64 * 1024 + 1 },
        { "story", false, 3L * 1024 * 1024 },
        { FunctionName.kUPLOAD_SERVER_DATA, true, 16L * 1024 * 1024 + 1 },
        { FunctionName.kUPLOAD_SERVER_DATA, true, 17L * 1024 * 1024 },
    };

    [Theory]
    [MemberData(nameof(OverLimit))]
    public async Task A_chunked_body_over_the_limit_answers_1005(string function, bool admin, long bytes)
    {
        await using var t = await TestBackend.StartAsync("sqlite");
        var p = await t.GuestAsync();
        var headers = new Dictionary<string, string> { ["Transfer-Encoding"] = "chunked", ["Content-Type"] = "text/plain" };
        if (admin)
            headers["X-Admin-Key"] = t.Backend.AdminKey;
        else
            headers["Authorization"] = "Bearer " + p.Token;
        var (status, body) = await RawHttp.SendAsync(t.Backend.BaseAddress, "POST", "/v1/functions/" + function, headers,
            s => RawHttp.WriteChunkedAsync(s, bytes), Guard());
        Assert.Equal(200, status);
        Assert.Equal(ErrorCode.kERROR_TOO_LARGE, (int)JsonNode.Parse(body)!["ERROR"]!["CODE"]!);
        // The service goes on answering.
        await p.OkAsync("user", ApiType.kAPI_TYPE_USER_GET_ALL);
    }
}
