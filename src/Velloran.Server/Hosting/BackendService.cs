using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Velloran.Server.Auth;
using Velloran.Server.Rules;
using Velloran.Server.Storage;

namespace Velloran.Server;

/// <summary>The backend's logic behind the HTTP endpoints: accounts, functions, server data.</summary>
internal sealed class BackendService
{
    private const long kREFRESH_MS = 30L * 24 * 3600 * 1000;
    private static readonly TimeSpan kTABLE_CACHE = TimeSpan.FromSeconds(10);

    private readonly ConcurrentDictionary<int, TablesEntry> m_Tables = new();
    // Striped: two players that share a stripe wait for each other's whole request, so there are
    // far more stripes than players that play at once (with 256, about half of 200 shared one).
    private readonly SemaphoreSlim[] m_PlayerLocks = Enumerable.Range(0, 8192).Select(_ => new SemaphoreSlim(1, 1)).ToArray();

    public BackendOptions Options { get; }
    /// <summary>Admin function calls, one at a time.</summary>
    public SemaphoreSlim AdminUploads { get; } = new(1, 1);
    public IBackendStore Store { get; }
    public TokenService Tokens { get; }
    public IReadOnlyList<ECDsa> PlatformKeys { get; }
    public string PlatformSigningKeyPath { get; }
    public string? AdminKey { get; }
    public string? OfferwallKey { get; }
    public Ads.AdVerifier AdVerifier { get; }
    public string AdCompletionKeyPath { get; }
    public TimeProvider Clock => Options.Clock;
    public long Now => Clock.GetUtcNow().ToUnixTimeMilliseconds();

    private BackendService(BackendOptions options, IBackendStore store, TokenService tokens, IReadOnlyList<ECDsa> platformKeys, string signingPath, string? admin, string? offerwall,
        Ads.AdVerifier adVerifier, string adKeyPath)
    {
        AdVerifier = adVerifier;
        AdCompletionKeyPath = adKeyPath;
        Options = options;
        Store = store;
        Tokens = tokens;
        PlatformKeys = platformKeys;
        PlatformSigningKeyPath = signingPath;
        AdminKey = admin;
        OfferwallKey = offerwall;
    }

    public static async Task<BackendService> CreateAsync(BackendOptions o, CancellationToken ct)
    {
        Directory.CreateDirectory(o.DataDirectory);
        var tokenKey = Convert.FromBase64String(LoadOrCreateKey(o.TokenKeyFile ?? Environment.GetEnvironmentVariable("VELLORAN_TOKEN_KEY_FILE"),
            Path.Combine(o.DataDirectory, "token.key"), () => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32))));
        var admin = Environment.GetEnvironmentVariable("VELLORAN_ADMIN_KEY");
        if (string.IsNullOrEmpty(admin))
            admin = LoadOrCreateKey(o.AdminKeyFile, Path.Combine(o.DataDirectory, "admin.key"), () => TokenService.NewSecret());
        var offerwall = LoadOrCreateKey(o.OfferwallKeyFile, Path.Combine(o.DataDirectory, "offerwall.key"), () => TokenService.NewSecret());
        var adKeyPath = string.IsNullOrEmpty(o.AdCompletionKeyFile) ? Path.Combine(o.DataDirectory, "ad-completion.key") : o.AdCompletionKeyFile;
        var adKey = AdCompletion.ParseKey(LoadOrCreateKey(o.AdCompletionKeyFile, adKeyPath, AdCompletion.NewKeyText));
        var signingPath = Path.Combine(o.DataDirectory, "platform-signing-key.pem");
        var keys = new List<ECDsa>();
        if (o.PlatformPublicKeyFiles.Count == 0)
            keys.Add(PlatformIdToken.LoadOrCreatePrivateKey(signingPath));
        else
            keys.AddRange(o.PlatformPublicKeyFiles.Select(PlatformIdToken.LoadPublicKey));
        var store = StoreFactory.Create(o.Database ?? Path.Combine(o.DataDirectory, "velloran.db"), o.DatabasePoolSize);
        await store.InitializeAsync(ct);
        var service = new BackendService(o, store, new TokenService(tokenKey, o.Clock), keys, signingPath, admin, offerwall,
            new Ads.AdVerifier(adKey, o.RewardedAdPlacements), adKeyPath);
        if (o.TablesDirectory != null)
            await service.LoadTablesFolderAsync(o.TablesDirectory, o.TablesServerVersion, ct);
        await service.EnsurePlatformNodeAsync(ct);
        return service;
    }

    /// <summary>A key from its setting file, else from (or newly into) the data folder.</summary>
    private static string LoadOrCreateKey(string? settingFile, string defaultFile, Func<string> make)
    {
        if (!string.IsNullOrEmpty(settingFile))
            return File.ReadAllText(settingFile).Trim();
        if (File.Exists(defaultFile))
            return File.ReadAllText(defaultFile).Trim();
        var key = make();
        PlatformIdToken.WriteSecretFile(defaultFile, key);
        return key;
    }

    private async Task LoadTablesFolderAsync(string dir, int version, CancellationToken ct)
    {
        var tables = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var name in ServerTables.kKNOWN_TABLES)
        {
            foreach (var candidate in new[] { name + ".json", name, name + ".txt" })
            {
                var path = Path.Combine(dir, candidate);
                if (File.Exists(path))
                {
                    tables[name] = await File.ReadAllTextAsync(path, ct);
                    break;
                }
            }
        }
        if (ServerTables.Parse(version, tables, out var error) == null)
            throw new InvalidDataException("server tables in " + dir + ": " + error);
        await Store.ReplaceTablesAsync(version, tables, Now, ct);
        m_Tables.TryRemove(version, out _);
    }

    /// <summary>The embedded default has no upload tool: give it a platform node for the app's version.</summary>
    private async Task EnsurePlatformNodeAsync(CancellationToken ct)
    {
        var data = await Store.GetPlatformDataAsync(ct);
        if (data.ContainsKey(ResponseKey.kAOS))
            return;
        var bundle = 1;
        if (Options.ContentDirectory != null && Directory.Exists(Path.Combine(Options.ContentDirectory, "AOS")))
        {
            foreach (var d in Directory.GetDirectories(Path.Combine(Options.ContentDirectory, "AOS")))
            {
                if (int.TryParse(Path.GetFileName(d), NumberStyles.None, CultureInfo.InvariantCulture, out var v))
                    bundle = Math.Max(bundle == 1 && v > 0 ? v : bundle, v);
            }
        }
        var server = await Store.GetLatestServerVersionAsync(ct) ?? Options.TablesServerVersion;
        var node = new JsonObject
        {
            ["CHECK_SERVER"] = new JsonObject { ["EDDT"] = 0, ["FORMAT"] = "yy-dd HH:MM", ["STDT"] = 0, ["TYPE"] = 0 },
            ["ESSENTIAL_VERSION"] = 15,
            ["REVIEW_VERSION"] = 0,
            ["URL"] = "",
            ["VERSION"] = new JsonObject
            {
                ["1.0.15"] = new JsonObject { ["BUNDLE_VERSION"] = bundle, ["SERVER_VERSION"] = server, ["STATE"] = "Release", ["VERSION_CODE"] = 15 },
            },
        };
        await Store.SetPlatformDataAsync(ResponseKey.kAOS, node.ToJsonString(), Now, ct);
    }

    /// <summary>Parsed tables of one version and when they were read; one refresh at a time.</summary>
    private sealed class TablesEntry(ServerTables tables, DateTimeOffset loaded)
    {
        public ServerTables Tables { get; } = tables;
        public DateTimeOffset Loaded { get; } = loaded;
        public int Refreshing;
    }

    public async Task<ServerTables?> GetTablesAsync(int? requested, CancellationToken ct)
    {
        // Tables uploaded through another instance show within the cache time. Past it, requests go
        // on with the copy they have while one of them reads the tables again: before, every request
        // in flight at that moment read and parsed them all.
        if (requested is int wanted && m_Tables.TryGetValue(wanted, out var hit))
        {
            if (Clock.GetUtcNow() - hit.Loaded >= kTABLE_CACHE && Interlocked.Exchange(ref hit.Refreshing, 1) == 0)
                _ = RefreshTablesAsync(wanted, hit);
            return hit.Tables;
        }
        var version = requested;
        if (version == null || (!m_Tables.ContainsKey(version.Value) && await Store.GetTablesJsonAsync(version.Value, TableName.kVALUE, ct) == null
            && (await Store.GetTablesAsync(version.Value, ct)).Count == 0))
            version = await Store.GetLatestServerVersionAsync(ct);
        if (version == null)
            return null;
        if (m_Tables.TryGetValue(version.Value, out var cached) && Clock.GetUtcNow() - cached.Loaded < kTABLE_CACHE)
            return cached.Tables;
        var tables = await LoadTablesAsync(version.Value, ct);
        if (tables == null)
            return null;
        m_Tables[version.Value] = new TablesEntry(tables, Clock.GetUtcNow());
        return tables;
    }

    private async Task<ServerTables?> LoadTablesAsync(int version, CancellationToken ct)
    {
        var raw = await Store.GetTablesAsync(version, ct);
        return raw.Count == 0 ? null : ServerTables.Parse(version, raw, out _);
    }

    private async Task RefreshTablesAsync(int version, TablesEntry old)
    {
        try
        {
            var tables = await LoadTablesAsync(version, CancellationToken.None);
            if (tables == null)
                m_Tables.TryRemove(KeyValuePair.Create(version, old));
            else
                m_Tables.TryUpdate(version, new TablesEntry(tables, Clock.GetUtcNow()), old);
        }
        catch (Exception)
        {
            // The database is away or the service is stopping: a later request tries again.
            Volatile.Write(ref old.Refreshing, 0);
        }
    }

    public void InvalidateTables(int version) => m_Tables.TryRemove(version, out _);

    public SemaphoreSlim PlayerLock(string uuid) => m_PlayerLocks[(uint)uuid.GetHashCode() % m_PlayerLocks.Length];

    // ------------------------------------------------------------ accounts

    public static JsonObject Error(int code, string message) => new() { [ResponseKey.kERROR] = new JsonObject { [ResponseKey.kCODE] = code, [ResponseKey.kMESSAGE] = message } };

    public static string NewUuid() => "u_" + Convert.ToHexString(RandomNumberGenerator.GetBytes(12)).ToLowerInvariant();

    private static string NewDocumentJson(long now)
    {
        var user = new UserData { CRDT = now, DT = now };
        return JsonRecord.ToJson(user);
    }

    public async Task<JsonObject> SignInAsync(string provider, string subject, CancellationToken ct)
    {
        var hash = TokenService.Hash(provider + ":" + subject);
        var now = Now;
        var uuid = await Store.FindCredentialAsync(provider, hash, ct);
        var isNew = false;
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
        await Store.StartSessionAsync(sessionId, uuid, TokenService.Hash(refresh), Now + kREFRESH_MS, Now, ct);
        return await SessionObjectAsync(uuid, sessionId, refresh, isNew, ct);
    }

    private async Task<JsonObject> SessionObjectAsync(string uuid, string sessionId, string refresh, bool isNew, CancellationToken ct)
    {
        var providers = new JsonArray();
        foreach (var p in await Store.GetProvidersAsync(uuid, ct))
            providers.Add(p);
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
        var session = await Store.RotateRefreshAsync(TokenService.Hash(refresh), TokenService.Hash(next), Now + kREFRESH_MS, Now, ct);
        if (session == null || session.Revoked)
            return (Error(ErrorCode.kERROR_UNAUTHORIZED, "refresh token not valid"), 401);
        if (await Store.GetCurrentSessionAsync(session.Uuid, ct) != session.SessionId)
            return (Error(ErrorCode.kERROR_DUPLICATE_ACCESS, "the account signed in on another device"), 401);
        return (await SessionObjectAsync(session.Uuid, session.SessionId, next, false, ct), 200);
    }

    /// <summary>Checks a bearer token for the account endpoints (session must be current).</summary>
    public async Task<(string Uuid, string Session, JsonObject? Error, int Status)> AuthenticateAsync(string? bearer, CancellationToken ct)
    {
        switch (Tokens.Check(bearer, out var uuid, out var sid))
        {
            case TokenService.kCHECK.Expired:
                return ("", "", Error(ErrorCode.kERROR_TOKEN_EXPIRED, "token expired"), 401);
            case TokenService.kCHECK.Invalid:
                return ("", "", Error(ErrorCode.kERROR_UNAUTHORIZED, "no valid token"), 401);
        }
        // Revoked is read before current: a revoked session is refused even if it is still marked current.
        var session = await Store.GetSessionAsync(sid, ct);
        if (session == null || session.Revoked || session.Uuid != uuid)
            return ("", "", Error(ErrorCode.kERROR_UNAUTHORIZED, "session ended"), 401);
        if (await Store.GetCurrentSessionAsync(uuid, ct) != sid)
            return ("", "", Error(ErrorCode.kERROR_DUPLICATE_ACCESS, "the account signed in on another device"), 401);
        return (uuid, sid, null, 200);
    }

    // ------------------------------------------------------------ functions

    /// <summary>Runs one player function and answers its envelope (never throws for bad input).</summary>
    public async Task<string> CallPlayerAsync(string function, string body, string? bearer, string? idempotencyKey, CancellationToken ct)
    {
        if (idempotencyKey != null && (idempotencyKey.Length is 0 or > 100 || !idempotencyKey.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or ':')))
            return Error(ErrorCode.kERROR_BAD_VALUE, "Idempotency-Key must be 1 to 100 of [A-Za-z0-9_.:-]").ToJsonString();
        switch (Tokens.Check(bearer, out var uuid, out var sid))
        {
            case TokenService.kCHECK.Expired:
                return Error(ErrorCode.kERROR_TOKEN_EXPIRED, "token expired").ToJsonString();
            case TokenService.kCHECK.Invalid:
                return Error(ErrorCode.kERROR_UNAUTHORIZED, "no valid token").ToJsonString();
        }
        JsonObject request;
        if (function == FunctionName.kUPDATE_ACTIVE_DT && string.IsNullOrWhiteSpace(body))
            request = new JsonObject();
        else if (StrictJson.ParseObject(body, 32, out var refusal) is { } parsed)
            request = parsed;
        else
            return Error(refusal.Code, refusal.Message).ToJsonString();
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
            if (function == FunctionName.kUPDATE_ACTIVE_DT)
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
            return Error(e.Code, e.Message).ToJsonString();
        }
        var tables = await GetTablesAsync(serverVersion, ct);
        if (tables == null)
            return Error(ErrorCode.kERROR_NO_SERVER_DATA, "no server tables are uploaded").ToJsonString();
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
                kPLAYER_OUTCOME.KeyConflict => Error(ErrorCode.kERROR_IDEMPOTENCY_CONFLICT, "the idempotency key was used for another request").ToJsonString(),
                kPLAYER_OUTCOME.NoUser => Error(ErrorCode.kERROR_UNAUTHORIZED, "no such user").ToJsonString(),
                kPLAYER_OUTCOME.SessionSuperseded => Error(ErrorCode.kERROR_DUPLICATE_ACCESS, "the account signed in on another device").ToJsonString(),
                _ => Error(ErrorCode.kERROR_UNAUTHORIZED, "session ended").ToJsonString(),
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
    /// the untouched copy for the answer is always read from the text.
    /// </summary>
    private (UserData User, UserData Before, PlayerPrivateData Private) WorkingRecords(PlayerSnapshot snapshot)
    {
        if (m_Players.TryRemove(snapshot.Uuid, out var cached))
        {
            Interlocked.Decrement(ref m_CachedPlayers);
            if (cached.DocumentJson == snapshot.DocumentJson && cached.PrivateJson == snapshot.PrivateJson)
                return (cached.User, ParseOnce(snapshot.DocumentJson), cached.Private);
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
        var ctx = new PlayerContext(user, priv, tables, now, Options.Random) { Uuid = snapshot.Uuid, Ads = AdVerifier };
        try
        {
            JsonObject answer;
            if (function == FunctionName.kUPDATE_ACTIVE_DT)
            {
                reader.OptLongText(RequestKey.kPACKET);
                user.ACTIVE_DT = now;
                answer = new JsonObject { ["ACTIVE_DT"] = now, ["SERVER"] = new JsonObject { ["DT"] = now } };
            }
            else if (function == FunctionName.kSHOP && apiType == ApiType.kAPI_TYPE_SHOP_OFFERWALL)
            {
                var name = reader.Text(RequestKey.kNAME, 64);
                GameRules.Offerwall(reader, ctx, await reads.GetPendingOfferwallAsync(name));
                answer = UserDocument.BuildUpdate(before, ctx);
            }
            else
            {
                GameRules.Apply(function, apiType, reader, ctx);
                if (function == FunctionName.kUSER && apiType == ApiType.kAPI_TYPE_USER_GET_ALL)
                {
                    answer = UserDocument.Build(user);
                    answer["SERVER"] = new JsonObject { ["DT"] = now };
                }
                else if (ctx.DeleteAccount)
                {
                    answer = new JsonObject { ["RESULT"] = "OK", ["SERVER"] = new JsonObject { ["DT"] = now } };
                }
                else
                {
                    answer = UserDocument.BuildUpdate(before, ctx);
                }
            }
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
                DeleteAccount = ctx.DeleteAccount,
                Function = function,
                ApiType = apiType,
            }, user, priv);
        }
        catch (RuleException e)
        {
            return new Worked(PlayerMutation.Refuse(Error(e.Code, e.Message).ToJsonString()), null, null);
        }
        catch (OverflowException)
        {
            return new Worked(PlayerMutation.Refuse(Error(ErrorCode.kERROR_BAD_VALUE, "an amount is out of range").ToJsonString()), null, null);
        }
    }

    private static readonly JsonDocumentOptions kDOCUMENT_OPTIONS = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 64 };

    private static UserData ParseOnce(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, kDOCUMENT_OPTIONS);
            return JsonRecord.ParseObject<UserData>(doc.RootElement);
        }
        catch (JsonException)
        {
            return JsonRecord.ParseObject<UserData>(json);
        }
    }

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

    // ------------------------------------------------------------ server data and tools

    public async Task<string> GetServerDataAsync(CancellationToken ct)
    {
        var data = await Store.GetPlatformDataAsync(ct);
        var doc = new JsonObject();
        if (data.TryGetValue("ROOT", out var root) && JsonNode.Parse(root) is JsonObject rootObj)
        {
            foreach (var (k, v) in rootObj)
                doc[k] = v?.DeepClone();
        }
        if (!doc.ContainsKey(ResponseKey.kNOTICE))
            doc[ResponseKey.kNOTICE] = new JsonObject();
        foreach (var (platform, json) in data)
        {
            if (platform != "ROOT")
                doc[platform] = JsonNode.Parse(json);
        }
        if (!string.IsNullOrEmpty(Options.ContentUrl))
            doc[ResponseKey.kCONTENT_URL] = Options.ContentUrl;
        doc["DT"] = Now;
        return doc.ToJsonString();
    }

    public async Task<string> CallAdminAsync(string function, string body, CancellationToken ct)
    {
        if (StrictJson.ParseObject(body, 64, out var refusal) is not { } request)
            return Error(refusal.Code, refusal.Message).ToJsonString();
        var reader = new RequestReader(request);
        try
        {
            switch (function)
            {
                case FunctionName.kUPLOAD_SERVER_PLATFORM_DATA:
                {
                    var platform = reader.Text(RequestKey.kPLATFORM, 16).ToUpperInvariant();
                    if (platform is not ("AOS" or "IOS" or "ROOT"))
                        throw new RuleException(ErrorCode.kERROR_BAD_VALUE, "PLATFORM must be AOS, IOS or ROOT");
                    var data = request[RequestKey.kDATA];
                    JsonNode? node = data;
                    if (data is JsonValue v && v.TryGetValue<string>(out var text))
                        node = StrictJson.ParseObject(text, 64, out var inner) ?? throw new RuleException(inner.Code, "DATA: " + inner.Message);
                    if (node is not JsonObject obj)
                        throw new RuleException(ErrorCode.kERROR_WRONG_TYPE, "DATA must be a JSON object (or its text)");
                    if (platform != "ROOT" && obj["VERSION"] is not JsonObject)
                        throw new RuleException(ErrorCode.kERROR_MISSING_KEY, "the platform node needs a VERSION object");
                    await Store.SetPlatformDataAsync(platform, obj.ToJsonString(), Now, ct);
                    return new JsonObject { ["RESULT"] = "OK" }.ToJsonString();
                }
                case FunctionName.kCHECK_SERVER_DATA:
                {
                    var version = reader.Int(RequestKey.kSERVER_VERSION, 0);
                    var tables = await Store.GetTablesAsync(version, ct);
                    var counts = new JsonObject();
                    foreach (var (name, json) in tables.OrderBy(t => t.Key, StringComparer.Ordinal))
                        counts[name] = JsonNode.Parse(json) is JsonArray a ? a.Count : 1;
                    return new JsonObject { ["SERVER_VERSION"] = version, ["EXISTS"] = tables.Count > 0, ["TABLES"] = counts }.ToJsonString();
                }
                case FunctionName.kUPLOAD_SERVER_DATA:
                {
                    var version = reader.Int(RequestKey.kSERVER_VERSION, 0);
                    var tableNode = reader.OptObject(RequestKey.kTABLE) ?? throw new RuleException(ErrorCode.kERROR_MISSING_KEY, "missing key \"TABLE\"");
                    var tables = new Dictionary<string, string>(StringComparer.Ordinal);
                    foreach (var (name, value) in tableNode)
                    {
                        if (!ServerTables.kKNOWN_TABLES.Contains(name))
                            throw new RuleException(ErrorCode.kERROR_BAD_VALUE, $"unknown table \"{RequestReader.Clip(name)}\"");
                        tables[name] = value is JsonValue tv && tv.TryGetValue<string>(out var s) ? s : value?.ToJsonString() ?? "[]";
                        if (!StrictJson.Check(tables[name], 64, out var bad))
                            throw new RuleException(bad.Code, $"table \"{name}\": {bad.Message}");
                    }
                    if (ServerTables.Parse(version, tables, out var error) == null)
                        throw new RuleException(ErrorCode.kERROR_BAD_VALUE, error!);
                    await Store.ReplaceTablesAsync(version, tables, Now, ct);
                    InvalidateTables(version);
                    var counts = new JsonObject();
                    foreach (var (name, json) in tables.OrderBy(t => t.Key, StringComparer.Ordinal))
                        counts[name] = JsonNode.Parse(json) is JsonArray a ? a.Count : 1;
                    return new JsonObject { ["RESULT"] = "OK", ["TABLES"] = counts }.ToJsonString();
                }
            }
            return Error(ErrorCode.kERROR_UNKNOWN_FUNCTION, "unknown function").ToJsonString();
        }
        catch (RuleException e)
        {
            return Error(e.Code, e.Message).ToJsonString();
        }
        catch (JsonException)
        {
            return Error(ErrorCode.kERROR_NOT_JSON, "DATA is not JSON").ToJsonString();
        }
    }

    public bool IsAdmin(string? key)
        => !string.IsNullOrEmpty(AdminKey) && key != null
           && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(AdminKey));

    public bool IsOfferwallProvider(string? key)
        => !string.IsNullOrEmpty(OfferwallKey) && key != null
           && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(OfferwallKey));
}
