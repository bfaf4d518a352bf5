/*
 * Checks that an ended session is refused everywhere its tokens could be used: game functions, the
 * account endpoint and the refresh call. One test ends the session by presenting a spent refresh
 * token again, the other by signing out. `AuthUserStatusAsync` covers the account endpoint, where
 * the refusal is read from the HTTP status instead of an error code in the body.
 */
using System.Net.Http.Headers;
using System.Text.Json.Nodes;

namespace Velloran.Server.Tests;

public class SessionTests
{
    private static async Task<int> AuthUserStatusAsync(TestBackend t, string token)
    {
        using var req = new HttpRequestMessage(HttpMethod.Get, "/v1/auth/user");
        req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var res = await t.Http.SendAsync(req);
        return (int)res.StatusCode;
    }

    [Theory]
    [MemberData(nameof(Stores.Kinds), MemberType = typeof(Stores))]
    public async Task A_replayed_refresh_token_ends_the_session_on_every_path(string kind)
    {
        await using var t = await TestBackend.StartAsync(kind);
        var p = await t.GuestAsync();
        // Kept because `RefreshAsync` replaces the tokens on the player, and the test needs the
        // old pair as well as the new.
        var firstToken = p.Token;
        var spent = p.Refresh;
        await p.RefreshAsync();
        // Presenting the spent token is what ends the session; the refusals below follow from it.
        var replay = await t.PostJsonAsync("/v1/auth/refresh", new JsonObject { ["REFRESH_TOKEN"] = spent });
        Assert.Equal(ErrorCode.kERROR_UNAUTHORIZED, (int)replay["ERROR"]!["CODE"]!);

        // Someone else holds a copy of the session: neither its old nor its newest tokens may act.
        foreach (var token in new[] { firstToken, p.Token })
        {
            // The helper calls send whatever token the player object holds, so swapping it here
            // tries each one in turn. The last pass leaves the newest in place.
            p.Token = token;
            Assert.Equal(ErrorCode.kERROR_UNAUTHORIZED, await p.ErrorAsync("story", ApiType.kAPI_TYPE_STORY_INPUT_NAME, new JsonObject { ["NAME"] = "Thief" }));
            Assert.Equal(401, await AuthUserStatusAsync(t, token));
        }
        // The newest refresh token was never used, yet it must fail too, because the whole session
        // has ended and not just the spent token.
        var again = await t.PostJsonAsync("/v1/auth/refresh", new JsonObject { ["REFRESH_TOKEN"] = p.Refresh });
        Assert.Equal(ErrorCode.kERROR_UNAUTHORIZED, (int)again["ERROR"]!["CODE"]!);

        // The player signs in again on the device and nothing of the thief's attempt was kept.
        var back = await t.GuestAsync(p.Secret);
        // The device secret still opens the same account: ending a session locks out its tokens,
        // not the player.
        Assert.Equal(p.Uuid, back.Uuid);
        Assert.NotEqual("Thief", (string?)(await back.DocumentAsync())["NAME"]);
        Assert.Equal(200, await AuthUserStatusAsync(t, back.Token));
    }

    [Theory]
    [MemberData(nameof(Stores.Kinds), MemberType = typeof(Stores))]
    public async Task A_signed_out_session_is_refused_by_functions_account_calls_and_refresh(string kind)
    {
        await using var t = await TestBackend.StartAsync(kind);
        var p = await t.GuestAsync();
        var signout = await t.PostJsonAsync("/v1/auth/signout", new JsonObject(), p.Token);
        Assert.Equal("OK", (string)signout["RESULT"]!);
        // The access token has not been used up or aged by the clock; the sign-out alone must make
        // it worthless.
        Assert.Equal(ErrorCode.kERROR_UNAUTHORIZED, await p.ErrorAsync("user", ApiType.kAPI_TYPE_USER_GET_ALL));
        Assert.Equal(401, await AuthUserStatusAsync(t, p.Token));
        var refresh = await t.PostJsonAsync("/v1/auth/refresh", new JsonObject { ["REFRESH_TOKEN"] = p.Refresh });
        Assert.Equal(ErrorCode.kERROR_UNAUTHORIZED, (int)refresh["ERROR"]!["CODE"]!);
    }
}
