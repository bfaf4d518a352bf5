using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Velloran.Server.Auth;
using Velloran.Server.Rules;
using Velloran.Server.Storage;

namespace Velloran.Server;

/// <summary>
/// A player function from its body to its answer: the request's checks, the tables of its server
/// version, the player's transaction in the store, the rule <see cref="FunctionTable"/> names for
/// it, and the answer the rule's kind calls for.
/// </summary>
internal sealed class FunctionPipeline(IBackendStore store, TokenService tokens, ServerDataService serverData, BackendOptions options, Ads.AdVerifier adVerifier)
{
    private IBackendStore Store => store;
    private TokenService Tokens => tokens;
    private BackendOptions Options => options;
    private Ads.AdVerifier AdVerifier => adVerifier;
    private long Now => options.Clock.GetUtcNow().ToUnixTimeMilliseconds();

    // Striped: two players that share a stripe wait for each other's whole request, so there are
    // far more stripes than players that play at once (with 256, about half of 200 shared one).
    // A stripe is made when a player first lands on it: the backend embedded in the game serves
    // one player and should not hold eight thousand of them.
    private readonly SemaphoreSlim?[] m_PlayerLocks = new SemaphoreSlim?[8192];

    public SemaphoreSlim PlayerLock(string uuid)
    {
        ref var stripe = ref m_PlayerLocks[(uint)uuid.GetHashCode() % m_PlayerLocks.Length];
        if (Volatile.Read(ref stripe) is { } made) return made;
        var fresh = new SemaphoreSlim(1, 1);
        // Two first requests on one stripe at once: both must come away with the same lock.
        return Interlocked.CompareExchange(ref stripe, fresh, null) ?? fresh;
    }

    /// <summary>Runs one player function and answers its envelope (never throws for bad input).</summary>
    public async Task<string> CallPlayerAsync(FunctionRoute route, string body, string? bearer, string? idempotencyKey, CancellationToken ct)
    {
        var function = route.Name;
        if (idempotencyKey != null && (idempotencyKey.Length is 0 or > 100 || !idempotencyKey.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or ':')))
            return BackendService.Error(ErrorCode.kERROR_BAD_VALUE, "Idempotency-Key must be 1 to 100 of [A-Za-z0-9_.:-]").ToJsonString();
        switch (Tokens.Check(bearer, out var uuid, out var sid))
        {
            case TokenService.kCHECK.Expired:
                return BackendService.Error(ErrorCode.kERROR_TOKEN_EXPIRED, "token expired").ToJsonString();
            case TokenService.kCHECK.Invalid:
                return BackendService.Error(ErrorCode.kERROR_UNAUTHORIZED, "no valid token").ToJsonString();
        }
        JsonObject request;
        if (!route.TakesApiType && string.IsNullOrWhiteSpace(body))
            request = new JsonObject();
        else if (StrictJson.ParseObject(body, 32, out var refusal) is { } parsed)
            request = parsed;
        else
            return BackendService.Error(refusal.Code, refusal.Message).ToJsonString();
        var reader = new RequestReader(request);
        int apiType;
        int? serverVersion;
        long? localDt;
        try
        {
            var claimed = reader.OptText(RequestKey.kUUID, 200);
            if (claimed == null)
                throw new RuleException(ErrorCode.kERROR_MISSING_KEY, "missing key \"UUID\"");
            if (claimed != uuid)
                throw new RuleException(ErrorCode.kERROR_UUID_MISMATCH, "UUID is not the signed-in user");
            if (!route.TakesApiType)
            {
                apiType = 0;
                serverVersion = null;
                localDt = null;
            }
            else
            {
                apiType = reader.OptInt(RequestKey.kAPI_TYPE, 0, 1000) ?? throw new RuleException(ErrorCode.kERROR_MISSING_KEY, "missing key \"API_TYPE\"");
                serverVersion = reader.OptInt(RequestKey.kSERVER_VERSION, 0);
                localDt = reader.OptLongText(RequestKey.kLOCAL_DT, 0, 253402300799000);
            }
        }
        catch (RuleException e)
        {
            return BackendService.Error(e.Code, e.Message).ToJsonString();
        }
        var tables = await serverData.GetTablesAsync(serverVersion, ct);
        if (tables == null)
            return BackendService.Error(ErrorCode.kERROR_NO_SERVER_DATA, "no server tables are uploaded").ToJsonString();
        var hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(function + "\n" + body)));
        var gate = PlayerLock(uuid);
        await gate.WaitAsync(ct);
        try
        {
            var now = Now;
            Worked? last = null;
            var outcome = await Store.ExecutePlayerAsync(uuid, sid, idempotencyKey, hash, async (snapshot, reads) =>
            {
                last = await RunRulesAsync(function, apiType, reader, localDt, snapshot, reads, tables, now);
                return last.Mutation;
            }, now, ct);
            // The records the committed change was written from are the player's state now: the next
            // request of this player starts from them when the stored text is still that change.
            if (outcome.Kind == kPLAYER_OUTCOME.Done && last is { Mutation.Commit: true, Mutation.DeleteAccount: false, User: not null, Private: not null }
                && ReferenceEquals(outcome.Answer, last.Mutation.Answer))
                RememberPlayer(uuid, new CachedPlayer(last.Mutation.DocumentJson!, last.User, last.Mutation.PrivateJson!, last.Private));
            return outcome.Kind switch
            {
                kPLAYER_OUTCOME.Done or kPLAYER_OUTCOME.Replayed => outcome.Answer!,
                kPLAYER_OUTCOME.KeyConflict => BackendService.Error(ErrorCode.kERROR_IDEMPOTENCY_CONFLICT, "the idempotency key was used for another request").ToJsonString(),
                kPLAYER_OUTCOME.NoUser => BackendService.Error(ErrorCode.kERROR_UNAUTHORIZED, "no such user").ToJsonString(),
                kPLAYER_OUTCOME.SessionSuperseded => BackendService.Error(ErrorCode.kERROR_DUPLICATE_ACCESS, "the account signed in on another device").ToJsonString(),
                _ => BackendService.Error(ErrorCode.kERROR_UNAUTHORIZED, "session ended").ToJsonString(),
            };
        }
        finally
        {
            gate.Release();
        }
    }

    /// <summary>A request's change and the records it was written from.</summary>
    private sealed record Worked(PlayerMutation Mutation, UserData? User, PlayerPrivateData? Private);

    /// <summary>A player's records exactly as their stored text reads, kept from the last committed change.</summary>
    private sealed record CachedPlayer(string DocumentJson, UserData User, string PrivateJson, PlayerPrivateData Private);

    private const int kMAX_CACHED_PLAYERS = 4096;
    private readonly ConcurrentDictionary<string, CachedPlayer> m_Players = new(StringComparer.Ordinal);
    private int m_CachedPlayers;

    private void RememberPlayer(string uuid, CachedPlayer player)
    {
        if (Volatile.Read(ref m_CachedPlayers) >= kMAX_CACHED_PLAYERS)
        {
            m_Players.Clear();
            Volatile.Write(ref m_CachedPlayers, 0);
        }
        if (m_Players.TryAdd(uuid, player))
            Interlocked.Increment(ref m_CachedPlayers);
        else
            m_Players[uuid] = player;
    }

    /// <summary>
    /// The working records of a request. Parsing the document is the largest cost of a request, so
    /// the records of the player's last change are taken over when the stored text is exactly what
    /// they were written as (another instance, or a change that did not commit, makes it differ);
    /// the untouched copy for the answer is then a copy of them, which is what reading that text
    /// gives, without reading it.
    /// </summary>
    private (UserData User, UserData Before, PlayerPrivateData Private) WorkingRecords(PlayerSnapshot snapshot)
    {
        if (m_Players.TryRemove(snapshot.Uuid, out var cached))
        {
            Interlocked.Decrement(ref m_CachedPlayers);
            if (cached.DocumentJson == snapshot.DocumentJson && cached.PrivateJson == snapshot.PrivateJson)
                return (cached.User, JsonRecord.Copy(cached.User), cached.Private);
        }
        var (user, before) = ParseTwice(snapshot.DocumentJson);
        return (user, before, JsonRecord.ParseObject<PlayerPrivateData>(snapshot.PrivateJson));
    }

    private async Task<Worked> RunRulesAsync(string function, int apiType, RequestReader reader, long? localDt,
        PlayerSnapshot snapshot, IPlayerReads reads, ServerTables tables, long now)
    {
        var (user, before, priv) = WorkingRecords(snapshot);
        if (localDt.HasValue)
        {
            // The device's offset from server time, in whole quarter hours, within real time zones.
            var minutes = (int)Math.Round((localDt.Value - now) / 60_000.0 / 15.0) * 15;
            priv.UTC_OFFSET_MIN = Math.Clamp(minutes, -14 * 60, 14 * 60);
        }
        var ctx = new PlayerContext(user, priv, tables, now, Options.Random)
        {
            Uuid = snapshot.Uuid,
            Ads = AdVerifier,
            PostedAdView = await Ads.AdVerifier.ReadPostedViewAsync(reader, reads),
        };
        try
        {
            var rule = FunctionTable.Rule(function, apiType);
            await rule.Apply(reader, ctx, reads);
            if (rule.StampsDocument)
                user.DT = now;
            var answer = rule.Answer switch
            {
                kRULE_ANSWER.Document => UserDocument.Build(user),
                kRULE_ANSWER.Dropped => new JsonObject { ["RESULT"] = "OK" },
                kRULE_ANSWER.Active => new JsonObject { ["ACTIVE_DT"] = now },
                _ => UserDocument.BuildUpdate(before, ctx),
            };
            if (rule.Answer != kRULE_ANSWER.Update)
                answer["SERVER"] = new JsonObject { ["DT"] = now };
            foreach (var item in user.ITEM)
            {
                if (item.QTY < 0)
                    throw new RuleException(ErrorCode.kERROR_INTERNAL, "a balance went negative");
            }
            return new Worked(new PlayerMutation
            {
                Answer = answer.ToJsonString(),
                DocumentJson = JsonRecord.ToJson(user),
                PrivateJson = JsonRecord.ToJson(priv),
                Ledger = ctx.Ledger,
                ClaimedOfferwallTransactions = ctx.ClaimedOfferwall,
                SpentAdViews = ctx.SpentAdViews,
                DeleteAccount = ctx.DeleteAccount,
                Function = function,
                ApiType = apiType,
            }, user, priv);
        }
        catch (RuleException e)
        {
            return new Worked(PlayerMutation.Refuse(BackendService.Error(e.Code, e.Message).ToJsonString()), null, null);
        }
        catch (OverflowException)
        {
            return new Worked(PlayerMutation.Refuse(BackendService.Error(ErrorCode.kERROR_BAD_VALUE, "an amount is out of range").ToJsonString()), null, null);
        }
    }

    private static readonly JsonDocumentOptions kDOCUMENT_OPTIONS = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 64 };

    /// <summary>The working copy and the untouched copy the answer is compared with, from one read of the text.</summary>
    private static (UserData User, UserData Before) ParseTwice(string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, kDOCUMENT_OPTIONS);
        }
        catch (JsonException)
        {
            return (JsonRecord.ParseObject<UserData>(json), JsonRecord.ParseObject<UserData>(json));
        }
        using (doc)
            return (JsonRecord.ParseObject<UserData>(doc.RootElement), JsonRecord.ParseObject<UserData>(doc.RootElement));
    }
}
