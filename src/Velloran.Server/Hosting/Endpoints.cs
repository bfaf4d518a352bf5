/*
 * Maps the service's routes and turns their outcomes into JSON answers. Map installs telemetry and
 * the exception handler first, then the health, function, account, operator and content routes.
 * Handlers check the caller where a key or token is needed, read the body through ReadBodyAsync or
 * ReadJsonAsync under a size limit, validate the fields and pass the work to the BackendService.
 * The function route reports errors inside an HTTP 200 envelope, whereas account and operator
 * routes also use the HTTP status.
 */
using System.Buffers.Text;
using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;
using Velloran.Server.Rules;

namespace Velloran.Server;

/// <summary>The HTTP surface: functions, accounts, content, operator reads.</summary>
internal static class Endpoints
{
    private const string kJSON = "application/json; charset=utf-8";

    public static void Map(WebApplication app, BackendService s, ServerMetrics metrics)
    {
        var factory = app.Services.GetService(typeof(ILoggerFactory)) as ILoggerFactory;
        var log = factory?.CreateLogger("Velloran.Server");
        // Registered before the exception handler, so it wraps it: by the time control returns to
        // the telemetry, a failure has already become an answer and its code has been noted.
        RequestTelemetry.Use(app, metrics, factory?.CreateLogger("Velloran.Server.Requests"));
        app.Use(async (ctx, next) =>
        {
            // The filter lets one case through: a cancellation after the caller has hung up, when
            // nobody is left to answer. A cancellation while the caller is still connected is
            // treated like any other failure.
            try
            {
                await next(ctx);
            }
            catch (Exception e) when (e is not OperationCanceledException || !ctx.RequestAborted.IsCancellationRequested)
            {
                // Details stay in the log (no bodies, no headers); the caller gets an envelope
                // that names the request, and a clear code when the database is away.
                var id = RequestTelemetry.IdOf(ctx);
                // Decides the log level, the error code and the message together: an unreachable
                // database is a warning that invites a retry, anything else an error.
                var unavailable = RequestTelemetry.IsUnavailable(e);
                if (unavailable)
                    log?.LogWarning("request {RequestId} {Path}: the database is unreachable: {Type}: {Message}", id, ctx.Request.Path.Value, e.GetType().Name, e.Message);
                else
                    log?.LogError("request {RequestId} {Path} failed: {Type}: {Message}", id, ctx.Request.Path.Value, e.GetType().Name, e.Message);
                var code = unavailable ? ErrorCode.kERROR_UNAVAILABLE : ErrorCode.kERROR_INTERNAL;
                RequestTelemetry.NoteCode(ctx, code);
                // Once the first bytes are sent, status and headers can no longer change, so a
                // late failure is only logged and noted.
                if (!ctx.Response.HasStarted)
                {
                    // Clear removes the headers as well as the status, which is why the request id
                    // is set again afterwards.
                    ctx.Response.Clear();
                    ctx.Response.Headers[RequestTelemetry.kHEADER] = id;
                    // A failed request is still HTTP 200 here; the caller has to read the code in
                    // the envelope.
                    ctx.Response.StatusCode = 200;
                    ctx.Response.ContentType = kJSON;
                    await ctx.Response.WriteAsync(BackendService.Error(code, unavailable
                        ? "the database is unreachable; try again (request " + id + ")"
                        : "internal error " + id).ToJsonString());
                }
            }
        });

        // Answers without touching the store, so it tells only that the process is serving
        // requests.
        app.MapGet("/health", () => Results.Text("{\"STATUS\":\"OK\"}", kJSON));
        HealthEndpoints.Map(app, s, metrics);

        app.MapPost("/v1/functions/{name}", async (string name, HttpContext ctx) =>
        {
            // An unknown name is not refused at once: it skips the admin branch, has its body read
            // under the player limit and ends in the last else below.
            var route = FunctionTable.Route(name);
            var admin = route?.Kind == kFUNCTION_KIND.Admin;
            // The key is checked before a byte of the body is read: without it, anyone could make the
            // service hold admin-sized bodies in memory.
            if (admin && !s.IsAdmin(Header(ctx.Request, "X-Admin-Key")))
                return Results.Text(BackendService.Error(ErrorCode.kERROR_FORBIDDEN, "this function needs the admin key").ToJsonString(), kJSON);
            if (admin)
            {
                // Uploads are rare and each may be 16 MiB: one at a time, so that many at once cannot
                // make the service hold them all.
                await s.AdminUploads.WaitAsync(ctx.RequestAborted);
                // The wait stands outside this try on purpose: if it is cancelled, the slot was
                // never taken, and releasing it anyway would let two uploads run at once.
                try
                {
                    var (text, over) = await ReadBodyAsync(ctx, s.Options.MaxAdminBodyBytes);
                    return Results.Text(over
                        ? BackendService.Error(ErrorCode.kERROR_TOO_LARGE, "the body is over the size limit").ToJsonString()
                        : await s.ServerData.CallAdminAsync(name, text, ctx.RequestAborted), kJSON);
                }
                finally
                {
                    s.AdminUploads.Release();
                }
            }
            // From here on the call is not an admin one, so the smaller player limit applies, 64
            // KiB by default. The size refusal is tested first, because the body is then empty and
            // must not reach a function.
            var (body, tooLarge) = await ReadBodyAsync(ctx, s.Options.MaxPlayerBodyBytes);
            string answer;
            if (tooLarge)
                answer = BackendService.Error(ErrorCode.kERROR_TOO_LARGE, "the body is over the size limit").ToJsonString();
            else if (route?.Kind == kFUNCTION_KIND.ServerData)
                answer = await s.ServerData.GetServerDataAsync(ctx.RequestAborted);
            else if (route?.Kind == kFUNCTION_KIND.Player)
                answer = await s.Functions.CallPlayerAsync(route, body, Bearer(ctx.Request), Header(ctx.Request, "Idempotency-Key"), ctx.RequestAborted);
            else
                answer = BackendService.Error(ErrorCode.kERROR_UNKNOWN_FUNCTION, "unknown function").ToJsonString();
            // Reached by refusals as well as results, so an oversized body or unknown function is
            // noted too; admin calls have returned above.
            RequestTelemetry.NoteAnswer(ctx, name, answer);
            return Results.Text(answer, kJSON);
        });

        if (s.Options.BenchBaselineEndpoint)
        {
            app.MapPost("/bench/baseline/{row:int}", async (int row, HttpContext ctx) =>
            {
                var (body, _) = await ReadBodyAsync(ctx, s.Options.MaxPlayerBodyBytes);
                // A body that is no whole number, or one over the limit and therefore empty,
                // writes 0 instead of being refused.
                await s.Store.BaselineUpdateAsync(row, long.TryParse(body, out var v) ? v : 0, ctx.RequestAborted);
                return Results.Text("{\"RESULT\":\"OK\"}", kJSON);
            });
        }

        MapAuth(app, s);
        MapOperator(app, s);
        // This is a catch-all route, yet it does not shadow the others: endpoint routing prefers
        // the more specific pattern, whatever the order of registration.
        ContentHosting.Map(app, s.Options.ContentDirectory);
    }

    /// <summary>
    /// Null means the header is absent. A header sent several times comes back as one string joined
    /// by commas, so a key given twice matches neither copy.
    /// </summary>
    private static string? Header(HttpRequest r, string name)
    {
        var v = r.Headers[name];
        return v.Count == 0 ? null : v.ToString();
    }

    private static string? Bearer(HttpRequest r)
    {
        var auth = Header(r, "Authorization");
        // The scheme is matched in any letter case and its 7 characters, the space included, are
        // cut off: "bearer abc" gives "abc", while "Basic abc" gives null.
        return auth != null && auth.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase) ? auth[7..].Trim() : null;
    }

    /// <summary>
    /// The second argument makes invalid bytes throw; the default decoder would quietly replace
    /// them, and altered text would be taken for what the caller sent.
    /// </summary>
    private static readonly UTF8Encoding kSTRICT_UTF8 = new(false, true);

    /// <summary>Buffers up to this size come from the shared pool; larger ones are the rare admin upload and are let go after it.</summary>
    private const int kPOOLED_BUFFER_BYTES = 1024 * 1024;

    /// <summary>
    /// Reads the whole body as UTF-8 text. The limit counts bytes, not characters, and is
    /// inclusive. When TooLarge is true the text is empty, so callers must test the flag before
    /// using Body.
    /// </summary>
    internal static async Task<(string Body, bool TooLarge)> ReadBodyAsync(HttpContext ctx, int limit)
    {
        var request = ctx.Request;
        // Refuses by the declared length without reading anything. A chunked body declares none;
        // the comparison with null is then false and the count in the loop decides.
        if (request.ContentLength > limit)
            return ("", true);
        // The server's own cut-off sits past this request's limit, so that the count below (which
        // answers 1005) always comes first, chunked bodies included.
        if (ctx.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size)
            size.MaxRequestBodySize = (long)limit + 1;
        // One pooled buffer, grown as needed: a request allocates only its text.
        var buffer = ArrayPool<byte>.Shared.Rent((int)Math.Clamp(request.ContentLength ?? 4096, 256, 64 * 1024) + 1);
        try
        {
            var length = 0;
            while (true)
            {
                // A full buffer must grow before the next read: reading into zero bytes returns 0,
                // which would look like the end of the body and cut the text short.
                if (length == buffer.Length)
                {
                    // Doubles within the pool up to 1 MiB, then uses plain arrays capped at one
                    // byte past the limit. With a 16 MiB limit, a 1 MiB buffer becomes 2, 4, 8 and
                    // 16 MiB, then 16777217 bytes. The buffer still grows each time, because a
                    // full one here holds at most limit bytes. The long arithmetic keeps the sums
                    // from overflowing.
                    var grown = buffer.Length * 2 <= kPOOLED_BUFFER_BYTES ? ArrayPool<byte>.Shared.Rent(buffer.Length * 2) : new byte[Math.Min(buffer.Length * 2L, limit + 1L)];
                    buffer.AsSpan(0, length).CopyTo(grown);
                    // Only after the copy, since a returned array may be rented and overwritten by
                    // another request at once. The reassignment that follows keeps the finally
                    // block from returning the same array twice.
                    Return(buffer);
                    buffer = grown;
                }
                int read;
                try
                {
                    read = await request.Body.ReadAsync(buffer.AsMemory(length));
                }
                catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
                {
                    // The server's own cut-off is reported just like the count below, so callers
                    // see a single kind of refusal.
                    return ("", true);
                }
                if (read == 0)
                    break;
                // Tested before the bytes are counted in, so length never exceeds the limit:
                // exactly limit bytes pass, one more is refused.
                if (length + read > limit)
                    return ("", true);
                length += read;
            }
            try
            {
                return (kSTRICT_UTF8.GetString(buffer, 0, length), false);
            }
            catch (DecoderFallbackException)
            {
                // Invalid UTF-8 is not flagged separately: the text becomes a lone NUL character,
                // which is not valid JSON, so parsing it fails where an empty body might be
                // acceptable.
                return ("\u0000", false);
            }
        }
        finally
        {
            // Runs on each way out, refusals and exceptions included; the returned string is
            // already a copy, so the buffer can be reused.
            Return(buffer);
        }
    }

    /// <summary>
    /// Arrays above the pooled size were allocated directly and are left to the garbage collector.
    /// </summary>
    private static void Return(byte[] buffer)
    {
        if (buffer.Length <= kPOOLED_BUFFER_BYTES)
            ArrayPool<byte>.Shared.Return(buffer);
    }

    /// <summary>
    /// Fixed limit for account and operator bodies, 16384 bytes; the size settings in the options
    /// do not change it.
    /// </summary>
    private const int kACCOUNT_BODY_BYTES = 16 * 1024;

    /// <summary>An account or operator body, or the refusal (400) that answers it.</summary>
    private static async Task<(JsonObject? Body, IResult? Refusal)> ReadJsonAsync(HttpContext ctx)
    {
        var (body, tooLarge) = await ReadBodyAsync(ctx, kACCOUNT_BODY_BYTES);
        if (tooLarge)
            return (null, Bad(ErrorCode.kERROR_TOO_LARGE, "the body is over the size limit"));
        // Exactly one half of the pair is non-null. Callers rely on this when they return refused!
        // after seeing a null body.
        return StrictJson.ParseObject(body, 32, out var refusal) is { } obj ? (obj, null) : (null, Bad(refusal.Code, refusal.Message));
    }

    /// <summary>
    /// The platform account of an id token, or null. The signing key sits with the desktop game, so
    /// a player can sign any payload: text that is no text fails here as a refusal, not deeper.
    /// </summary>
    private static string? VerifyPlatform(BackendService s, string? token, out string? why)
    {
        try
        {
            // A claim given twice means whatever the reader picks: such a token is refused outright.
            var parts = token?.Split('.');
            // The middle of the three parts is the payload. Characters outside the Base64Url
            // alphabet make the decoder throw, and the catch below turns that into the same
            // refusal.
            if (parts is { Length: 3 } && parts[1].Length <= 8192
                && !StrictJson.Check(Encoding.UTF8.GetString(Base64Url.DecodeFromChars(parts[1])), 16, out _))
            {
                why = "malformed payload";
                return null;
            }
            return PlatformIdToken.Verify(token, s.PlatformKeys, s.Clock.GetUtcNow(), out why);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException or OverflowException)
        {
            // These exceptions come from malformed input, so they become a 401 with a reason;
            // uncaught, they would be logged and answered as an internal error.
            why = "malformed payload";
            return null;
        }
    }

    private static IResult Json(JsonObject body, int status = 200) => Results.Text(body.ToJsonString(), kJSON, Encoding.UTF8, status);

    /// <summary>
    /// The same error envelope as a function call gives, but with a matching HTTP status, 400
    /// unless the caller names another.
    /// </summary>
    private static IResult Bad(int code, string message, int status = 400) => Json(BackendService.Error(code, message), status);

    /// <summary>
    /// Gives null for a missing key, a JSON null and a value of another type alike, so {"NAME": 5}
    /// is handled as if NAME were absent.
    /// </summary>
    private static string? Str(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    private static void MapAuth(WebApplication app, BackendService s)
    {
        app.MapPost("/v1/auth/anonymous", async (HttpContext ctx) =>
        {
            var (body, refused) = await ReadJsonAsync(ctx);
            if (body == null)
                return refused!;
            var secret = Str(body, "DEVICE_SECRET");
            // Both bounds are inclusive, and the check comes before the secret reaches the account
            // service.
            if (secret == null || secret.Length < 22 || secret.Length > 200)
                return Bad(ErrorCode.kERROR_BAD_VALUE, "DEVICE_SECRET must be 22 to 200 characters");
            return Json(await s.Accounts.SignInAsync("anonymous", secret, ctx.RequestAborted));
        });
        app.MapPost("/v1/auth/platform", async (HttpContext ctx) =>
        {
            var (body, refused) = await ReadJsonAsync(ctx);
            if (body == null)
                return refused!;
            var subject = VerifyPlatform(s, Str(body, "ID_TOKEN"), out var why);
            if (subject == null)
                return Bad(ErrorCode.kERROR_UNAUTHORIZED, "platform id token refused: " + why, 401);
            return Json(await s.Accounts.SignInAsync("platform", subject, ctx.RequestAborted));
        });
        app.MapPost("/v1/auth/link", async (HttpContext ctx) =>
        {
            // The session is checked before the body is read; a non-null error ends the request
            // with the status that came with it.
            var (uuid, _, error, status) = await s.Accounts.AuthenticateAsync(Bearer(ctx.Request), ctx.RequestAborted);
            if (error != null)
                return Json(error, status);
            var (body, refused) = await ReadJsonAsync(ctx);
            if (body == null)
                return refused!;
            var subject = VerifyPlatform(s, Str(body, "ID_TOKEN"), out var why);
            if (subject == null)
                return Bad(ErrorCode.kERROR_UNAUTHORIZED, "platform id token refused: " + why, 401);
            // The store is given a hash of the provider name and subject, not the subject itself.
            // False means the credential is already tied to another user, and nothing is answered
            // about whom.
            if (!await s.Store.LinkCredentialAsync(uuid, "platform", Auth.TokenService.Hash("platform:" + subject), s.Now, ctx.RequestAborted))
                return Bad(ErrorCode.kERROR_ACCOUNT_LINKED, "that platform account belongs to another user", 403);
            // Read after the link is stored, so the list in the answer reflects it.
            var providers = new JsonArray();
            foreach (var p in await s.Store.GetProvidersAsync(uuid, ctx.RequestAborted))
                providers.Add((JsonNode)p);
            return Json(new JsonObject { ["UUID"] = uuid, ["PROVIDERS"] = providers });
        });
        app.MapPost("/v1/auth/refresh", async (HttpContext ctx) =>
        {
            var (body, refused) = await ReadJsonAsync(ctx);
            if (body == null)
                return refused!;
            var refresh = Str(body, "REFRESH_TOKEN");
            // A missing or overlong token gets the same 401 wording and needs no store lookup.
            if (string.IsNullOrEmpty(refresh) || refresh.Length > 200)
                return Bad(ErrorCode.kERROR_UNAUTHORIZED, "refresh token not valid", 401);
            var (answer, status) = await s.Accounts.RefreshAsync(refresh, ctx.RequestAborted);
            return Json(answer, status);
        });
        app.MapGet("/v1/auth/user", async (HttpContext ctx) =>
        {
            var (uuid, _, error, status) = await s.Accounts.AuthenticateAsync(Bearer(ctx.Request), ctx.RequestAborted);
            if (error != null)
                return Json(error, status);
            var providers = new JsonArray();
            foreach (var p in await s.Store.GetProvidersAsync(uuid, ctx.RequestAborted))
                providers.Add((JsonNode)p);
            return Json(new JsonObject { ["UUID"] = uuid, ["PROVIDERS"] = providers });
        });
        app.MapPost("/v1/auth/signout", async (HttpContext ctx) =>
        {
            // The session id comes from the caller's own token, so a sign-out can name no session
            // but that one.
            var (_, sid, error, status) = await s.Accounts.AuthenticateAsync(Bearer(ctx.Request), ctx.RequestAborted);
            if (error != null)
                return Json(error, status);
            await s.Store.RevokeSessionAsync(sid, ctx.RequestAborted);
            return Json(new JsonObject { ["RESULT"] = "OK" });
        });
        // Literal segments win over a parameter, so anonymous, platform, link, refresh and signout
        // keep their own handlers and any other name lands here. The echoed name is cut to 20
        // characters to bound the message.
        app.MapPost("/v1/auth/{provider}", (string provider) =>
            Bad(ErrorCode.kERROR_SIGN_IN_CANCELLED, "sign-in with \"" + (provider.Length > 20 ? provider[..20] : provider) + "\" is not available on the desktop: cancelled"));
    }

    /// <summary>
    /// Three kinds of caller meet here: players with a bearer token, the offerwall and advert
    /// network with their own shared keys, and operators with the admin key. Each handler checks
    /// its caller before reading a body or the store.
    /// </summary>
    private static void MapOperator(WebApplication app, BackendService s)
    {
        app.MapPost("/v1/analytics/events", async (HttpContext ctx) =>
        {
            var (uuid, _, error, status) = await s.Accounts.AuthenticateAsync(Bearer(ctx.Request), ctx.RequestAborted);
            if (error != null)
                return Json(error, status);
            var (body, refused) = await ReadJsonAsync(ctx);
            if (body == null)
                return refused!;
            var name = Str(body, "NAME");
            if (string.IsNullOrEmpty(name) || name.Length > 100)
                return Bad(ErrorCode.kERROR_BAD_VALUE, "NAME must be 1 to 100 characters");
            // Missing PARAMS, or PARAMS that are not an object, are stored as {} rather than
            // refused.
            var parameters = body["PARAMS"] as JsonObject ?? new JsonObject();
            await s.Store.AddAnalyticsAsync(uuid, name, parameters.ToJsonString(), s.Now, ctx.RequestAborted);
            return Json(new JsonObject { ["RESULT"] = "OK" });
        });
        // One handler serves both routes; the loop variables are new in each round, so each lambda
        // keeps the flag of its own path.
        foreach (var (path, subscribe) in new[] { ("/v1/topics/subscribe", true), ("/v1/topics/unsubscribe", false) })
        {
            app.MapPost(path, async (HttpContext ctx) =>
            {
                var (uuid, _, error, status) = await s.Accounts.AuthenticateAsync(Bearer(ctx.Request), ctx.RequestAborted);
                if (error != null)
                    return Json(error, status);
                var (body, refused) = await ReadJsonAsync(ctx);
                if (body == null)
                    return refused!;
                var topic = Str(body, "TOPIC");
                // Only ASCII letters and digits, underscore and hyphen pass: "news_1" is accepted,
                // "news 1" is not.
                if (string.IsNullOrEmpty(topic) || topic.Length > 64 || !topic.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-'))
                    return Bad(ErrorCode.kERROR_BAD_VALUE, "TOPIC must be 1 to 64 of [A-Za-z0-9_-]");
                await s.Store.SetTopicAsync(uuid, topic, subscribe, s.Now, ctx.RequestAborted);
                return Json(new JsonObject { ["RESULT"] = "OK" });
            });
        }
        app.MapPost("/v1/offerwall/credit", async (HttpContext ctx) =>
        {
            if (!s.IsOfferwallProvider(Header(ctx.Request, "X-Offerwall-Key")))
                return Bad(ErrorCode.kERROR_FORBIDDEN, "offerwall key refused", 403);
            var (body, refused) = await ReadJsonAsync(ctx);
            if (body == null)
                return refused!;
            var uuid = Str(body, "UUID");
            var name = Str(body, "NAME");
            var tx = Str(body, "TRANSACTION_ID");
            // A missing or non-integer REWARD becomes 0, which the range check below refuses, so
            // both cases share one error.
            var amount = body["REWARD"] is JsonValue v && v.TryGetValue<int>(out var a) ? a : 0;
            if (string.IsNullOrEmpty(uuid) || string.IsNullOrEmpty(name) || name.Length > 64 || string.IsNullOrEmpty(tx) || tx.Length > 100 || amount <= 0 || amount > 1_000_000)
                return Bad(ErrorCode.kERROR_BAD_VALUE, "UUID, NAME, TRANSACTION_ID and REWARD (1 to 1000000) are needed");
            // False from the store is answered as DUPLICATE with HTTP 200, so a provider repeating
            // a transaction sees success and not an error to retry.
            var added = await s.Store.AddOfferwallCreditAsync(tx, uuid, name, amount, s.Now, ctx.RequestAborted);
            return Json(new JsonObject { ["RESULT"] = added ? "OK" : "DUPLICATE" });
        });
        app.MapPost("/v1/ads/completion", async (HttpContext ctx) =>
        {
            if (!s.IsAdNetwork(Header(ctx.Request, "X-Ad-Network-Key")))
                return Bad(ErrorCode.kERROR_FORBIDDEN, "advert network key refused", 403);
            var (body, refused) = await ReadJsonAsync(ctx);
            if (body == null)
                return refused!;
            var viewId = Str(body, "VIEW_ID");
            var uuid = Str(body, "UUID");
            var placement = Str(body, "PLACEMENT");
            // As with REWARD, an absent or unreadable DT falls to 0 and is refused by the viewed
            // <= 0 test.
            var viewed = body["DT"] is JsonValue v && v.TryGetValue<long>(out var dt) ? dt : 0;
            if (string.IsNullOrEmpty(viewId) || viewId.Length > Ads.AdVerifier.kMAX_VIEW_ID_LENGTH
                || string.IsNullOrEmpty(uuid) || uuid.Length > 200 || string.IsNullOrEmpty(placement) || placement.Length > 200 || viewed <= 0)
                return Bad(ErrorCode.kERROR_BAD_VALUE, "VIEW_ID (1 to 100 characters), UUID, PLACEMENT (1 to 200 characters) and DT (ms) are needed");
            // A view stamped in the future would count for longer than its lifetime: only the two clocks' drift is forgiven.
            if (viewed > s.Now + AdCompletion.kCLOCK_SKEW_MS)
                return Bad(ErrorCode.kERROR_BAD_VALUE, "DT is in the future");
            // The view id goes to the store with both times, when the advert was viewed and when
            // it was reported; a false result is answered as DUPLICATE.
            var added = await s.Store.AddAdViewAsync(viewId, uuid, placement, viewed, s.Now, ctx.RequestAborted);
            return Json(new JsonObject { ["RESULT"] = added ? "OK" : "DUPLICATE" });
        });
        app.MapGet("/v1/admin/analytics", async (HttpContext ctx) =>
        {
            if (!s.IsAdmin(Header(ctx.Request, "X-Admin-Key")))
                return Bad(ErrorCode.kERROR_FORBIDDEN, "admin key refused", 403);
            // The result of the parse is ignored because a failure leaves since at 0, which serves
            // as the default.
            long.TryParse(ctx.Request.Query["since"], out var since);
            // Clamped rather than refused: 0 becomes 1, 50000 becomes 10000, and a missing or
            // unreadable limit becomes 1000.
            var limit = int.TryParse(ctx.Request.Query["limit"], out var l) ? Math.Clamp(l, 1, 10000) : 1000;
            var rows = new JsonArray();
            // PARAMS was stored as JSON text; parsing it again nests it as an object instead of a
            // quoted string.
            foreach (var (uuid, name, p, created) in await s.Store.ReadAnalyticsAsync(since, limit, ctx.RequestAborted))
                rows.Add((JsonNode)new JsonObject { ["UUID"] = uuid, ["NAME"] = name, ["PARAMS"] = JsonNode.Parse(p), ["DT"] = created });
            // Written directly because the root is an array, while the Json helper takes an
            // object.
            return Results.Text(rows.ToJsonString(), kJSON);
        });
        app.MapGet("/v1/admin/topics", async (HttpContext ctx) =>
        {
            if (!s.IsAdmin(Header(ctx.Request, "X-Admin-Key")))
                return Bad(ErrorCode.kERROR_FORBIDDEN, "admin key refused", 403);
            var rows = new JsonArray();
            foreach (var (uuid, topic) in await s.Store.ReadTopicsAsync(ctx.RequestAborted))
                rows.Add((JsonNode)new JsonObject { ["UUID"] = uuid, ["TOPIC"] = topic });
            return Results.Text(rows.ToJsonString(), kJSON);
        });
        app.MapGet("/v1/admin/ledger", async (HttpContext ctx) =>
        {
            if (!s.IsAdmin(Header(ctx.Request, "X-Admin-Key")))
                return Bad(ErrorCode.kERROR_FORBIDDEN, "admin key refused", 403);
            // A missing uuid becomes an empty string, not null, and is passed to the store as it
            // is.
            var uuid = ctx.Request.Query["uuid"].ToString();
            var rows = new JsonArray();
            foreach (var e in await s.Store.ReadLedgerAsync(uuid, ctx.RequestAborted))
            {
                rows.Add((JsonNode)new JsonObject
                {
                    ["KEY"] = e.IdempotencyKey, ["FUNCTION"] = e.Function, ["API_TYPE"] = e.ApiType, ["ITEM_CODE"] = e.ItemCode,
                    ["DELTA"] = e.Delta, ["BALANCE"] = e.Balance, ["REASON"] = e.Reason, ["DT"] = e.Created,
                });
            }
            return Results.Text(rows.ToJsonString(), kJSON);
        });
    }
}
