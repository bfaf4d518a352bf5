/*
 * Turns a provider identity into a player account and keeps that player's session going. Sign-in
 * finds or creates the user, starts a session in the store and returns a short-lived signed id
 * token with a longer-lived refresh token. Refreshing swaps the refresh token for a new one under
 * the same session id, while authentication checks the id token's signature first and then the
 * stored session. Both refuse a session that is revoked or is no longer the account's current one.
 */
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Velloran.Server.Auth;
using Velloran.Server.Rules;
using Velloran.Server.Storage;

namespace Velloran.Server;

/// <summary>Accounts and sessions: sign-in, the session tokens, their refresh, and the check of a bearer token.</summary>
internal sealed class AccountService(IBackendStore store, TokenService tokens, TimeProvider clock)
{
    private IBackendStore Store => store;
    private TokenService Tokens => tokens;
    private long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// 30 days, 2,592,000,000 ms; the L makes the product a long, since it exceeds the int range.
    /// </summary>
    private const long kREFRESH_MS = 30L * 24 * 3600 * 1000;

    /// <summary>
    /// Twelve random bytes become 24 hex digits, so an id has 26 characters with its prefix.
    /// </summary>
    public static string NewUuid() => "u_" + Convert.ToHexString(RandomNumberGenerator.GetBytes(12)).ToLowerInvariant();

    private static string NewDocumentJson(long now)
    {
        var user = new UserData { CRDT = now, DT = now };
        return JsonRecord.ToJson(user);
    }

    public async Task<JsonObject> SignInAsync(string provider, string subject, CancellationToken ct)
    {
        // The store is given this hash, not the subject; changing the joined text would stop
        // existing credentials from being found.
        var hash = TokenService.Hash(provider + ":" + subject);
        var now = Now;
        var uuid = await Store.FindCredentialAsync(provider, hash, ct);
        var isNew = false;
        // The store's answer replaces both values, so the session uses the uuid it returns, not
        // necessarily the one generated here.
        if (uuid == null)
        {
            (uuid, isNew) = await Store.CreateUserAsync(NewUuid(), provider, hash, NewDocumentJson(now), JsonRecord.ToJson(new PlayerPrivateData()), now, ct);
        }
        return await NewSessionAsync(uuid, isNew, ct);
    }

    private async Task<JsonObject> NewSessionAsync(string uuid, bool isNew, CancellationToken ct)
    {
        var sessionId = "s_" + TokenService.NewSecret(16);
        var refresh = TokenService.NewSecret();
        // Only the refresh token's hash is stored; the plain text exists just in the reply, so it
        // cannot be read back later.
        await Store.StartSessionAsync(sessionId, uuid, TokenService.Hash(refresh), Now + kREFRESH_MS, Now, ct);
        return await SessionObjectAsync(uuid, sessionId, refresh, isNew, ct);
    }

    private async Task<JsonObject> SessionObjectAsync(string uuid, string sessionId, string refresh, bool isNew, CancellationToken ct)
    {
        var providers = new JsonArray();
        foreach (var p in await Store.GetProvidersAsync(uuid, ct))
            providers.Add((JsonNode)p);
        return new JsonObject
        {
            ["UUID"] = uuid,
            ["ID_TOKEN"] = Tokens.Issue(uuid, sessionId),
            ["REFRESH_TOKEN"] = refresh,
            ["EXPIRES_IN"] = TokenService.kID_TOKEN_SECONDS,
            ["PROVIDERS"] = providers,
            ["IS_NEW"] = isNew,
        };
    }

    public async Task<(JsonObject Body, int Status)> RefreshAsync(string refresh, CancellationToken ct)
    {
        var next = TokenService.NewSecret();
        // The presented token is looked up by its hash and replaced in one store call, which also
        // sets a new 30-day expiry.
        var session = await Store.RotateRefreshAsync(TokenService.Hash(refresh), TokenService.Hash(next), Now + kREFRESH_MS, Now, ct);
        if (session == null || session.Revoked)
            return (BackendService.Error(ErrorCode.kERROR_UNAUTHORIZED, "refresh token not valid"), 401);
        if (await Store.GetCurrentSessionAsync(session.Uuid, ct) != session.SessionId)
            return (BackendService.Error(ErrorCode.kERROR_DUPLICATE_ACCESS, "the account signed in on another device"), 401);
        // The session id stays the same, so the new id token still matches the current session.
        return (await SessionObjectAsync(session.Uuid, session.SessionId, next, false, ct), 200);
    }

    /// <summary>Checks a bearer token for the account endpoints (session must be current).</summary>
    public async Task<(string Uuid, string Session, JsonObject? Error, int Status)> AuthenticateAsync(string? bearer, CancellationToken ct)
    {
        // A valid token matches no case and continues below with uuid and sid filled in.
        switch (Tokens.Check(bearer, out var uuid, out var sid))
        {
            case TokenService.kCHECK.Expired:
                return ("", "", BackendService.Error(ErrorCode.kERROR_TOKEN_EXPIRED, "token expired"), 401);
            case TokenService.kCHECK.Invalid:
                return ("", "", BackendService.Error(ErrorCode.kERROR_UNAUTHORIZED, "no valid token"), 401);
        }
        // Revoked is read before current: a revoked session is refused even if it is still marked current.
        var session = await Store.GetSessionAsync(sid, ct);
        // A correct signature is not enough, because a session can end before its id token's hour
        // is over.
        if (session == null || session.Revoked || session.Uuid != uuid)
            return ("", "", BackendService.Error(ErrorCode.kERROR_UNAUTHORIZED, "session ended"), 401);
        if (await Store.GetCurrentSessionAsync(uuid, ct) != sid)
            return ("", "", BackendService.Error(ErrorCode.kERROR_DUPLICATE_ACCESS, "the account signed in on another device"), 401);
        return (uuid, sid, null, 200);
    }
}
