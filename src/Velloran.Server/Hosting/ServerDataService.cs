/*
 * Serves the parsed tables of each server version through an in-memory cache over the store,
 * builds the server document from the stored platform nodes, and answers the admin functions that
 * upload or check that data. Table reads go through GetTablesAsync, which fills m_Tables and
 * starts a background refresh when an entry has aged. Table writes parse first, then store, then
 * drop the cached entry, so a set that does not parse never reaches the store. Platform nodes are
 * not cached: GetServerDataAsync reads them on every call.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Velloran.Server.Rules;
using Velloran.Server.Storage;

namespace Velloran.Server;

/// <summary>
/// The server data: the tables of each server version (cached, read again past the cache time),
/// the platform nodes of the server document, and the content tools' uploads and checks.
/// </summary>
internal sealed class ServerDataService(IBackendStore store, BackendOptions options)
{
    private IBackendStore Store => store;
    private BackendOptions Options => options;
    private TimeProvider Clock => options.Clock;
    /// <summary>
    /// Unix time in milliseconds, the unit handed to the store and sent as DT.
    /// </summary>
    private long Now => Clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// Age at which an entry counts as old. A request naming a cached version still gets the old
    /// copy and at most starts a refresh; a request that had to look the version up waits for a new
    /// load instead.
    /// </summary>
    private static readonly TimeSpan kTABLE_CACHE = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Keyed by server version. An entry is replaced whole and only its Refreshing flag changes in
    /// place, so RefreshTablesAsync can tell by reference whether the entry it started from is
    /// still the current one.
    /// </summary>
    private readonly ConcurrentDictionary<int, TablesEntry> m_Tables = new();

    /// <summary>Loads the tables of a folder as that server version, checked as an upload is.</summary>
    public async Task LoadTablesFolderAsync(string dir, int version, CancellationToken ct)
    {
        var tables = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var name in ServerTables.kKNOWN_TABLES)
        {
            // The first file found wins: with both X.json and X.txt present, only X.json is read.
            // A table with no file stays out of the dictionary, and Parse decides whether the set
            // is acceptable without it.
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
        // Dropped only after the store holds the new tables; dropped earlier, a request in between
        // could cache the old ones again.
        m_Tables.TryRemove(version, out _);
    }

    /// <summary>The embedded default has no upload tool: give it a platform node for the app's version.</summary>
    public async Task EnsurePlatformNodeAsync(CancellationToken ct)
    {
        var data = await Store.GetPlatformDataAsync(ct);
        // An existing node is left alone, so calling this again does not overwrite an uploaded
        // one.
        if (data.ContainsKey(ResponseKey.kAOS))
            return;
        var bundle = 1;
        if (Options.ContentDirectory != null && Directory.Exists(Path.Combine(Options.ContentDirectory, "AOS")))
        {
            foreach (var d in Directory.GetDirectories(Path.Combine(Options.ContentDirectory, "AOS")))
            {
                // NumberStyles.None takes digits only, so names such as "-3" or "1.2" are skipped.
                // The highest number wins: folders 7 and 12 give 12, and without a numbered folder
                // the bundle stays 1.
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
        /// <summary>
        /// 0 when free, 1 while a refresh runs. It is a field because Interlocked.Exchange and
        /// Volatile.Write need a reference to it.
        /// </summary>
        public int Refreshing;
    }

    /// <summary>
    /// Null asks for the latest version, and a requested version with no stored tables falls back
    /// to the latest too, so the result can belong to another version than the one asked for. Null
    /// comes back when the store has no version, or when the chosen one has no tables or they do
    /// not parse.
    /// </summary>
    public async Task<ServerTables?> GetTablesAsync(int? requested, CancellationToken ct)
    {
        // Tables uploaded through another instance show within the cache time. Past it, requests go
        // on with the copy they have while one of them reads the tables again: before, every request
        // in flight at that moment read and parsed them all.
        if (requested is int wanted && m_Tables.TryGetValue(wanted, out var hit))
        {
            // Exchange returns the previous value, so of three requests meeting a 12-second-old
            // entry one sees 0 and starts the refresh, while the others see 1 and go on. The task
            // can be left unawaited because RefreshTablesAsync catches its own exceptions.
            if (Clock.GetUtcNow() - hit.Loaded >= kTABLE_CACHE && Interlocked.Exchange(ref hit.Refreshing, 1) == 0)
                _ = RefreshTablesAsync(wanted, hit);
            return hit.Tables;
        }
        var version = requested;
        // Cheapest test first: the cache, then the single VALUE table, then the full set, which
        // still finds a version stored without VALUE.
        if (version == null || (!m_Tables.ContainsKey(version.Value) && await Store.GetTablesJsonAsync(version.Value, TableName.kVALUE, ct) == null
            && (await Store.GetTablesAsync(version.Value, ct)).Count == 0))
            version = await Store.GetLatestServerVersionAsync(ct);
        if (version == null)
            return null;
        // Reached with the resolved version, which may be cached although the requested one was
        // not. An entry 9 seconds old is served; at 10 seconds it is loaded again and the caller
        // waits.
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
        // Null covers both no stored tables and tables that do not parse; the parse error is
        // dropped.
        return raw.Count == 0 ? null : ServerTables.Parse(version, raw, out _);
    }

    private async Task RefreshTablesAsync(int version, TablesEntry old)
    {
        try
        {
            // The refresh outlives the request that started it, so that request's token must not
            // cancel it.
            var tables = await LoadTablesAsync(version, CancellationToken.None);
            // Both calls act only while the entry is still the old one, so an upload that dropped
            // it meanwhile does not get earlier tables put back. A replacement starts with
            // Refreshing at 0, which is why the flag is reset only on failure.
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

    /// <summary>
    /// Clears this process's cache only; other instances catch up once their entry ages.
    /// </summary>
    public void InvalidateTables(int version) => m_Tables.TryRemove(version, out _);

    public async Task<string> GetServerDataAsync(CancellationToken ct)
    {
        var data = await Store.GetPlatformDataAsync(ct);
        var doc = new JsonObject();
        if (data.TryGetValue("ROOT", out var root) && JsonNode.Parse(root) is JsonObject rootObj)
        {
            // ROOT's members become top-level members of the document. A JsonNode can have only
            // one parent, so assigning it without the clone would throw.
            foreach (var (k, v) in rootObj)
                doc[k] = v?.DeepClone();
        }
        if (!doc.ContainsKey(ResponseKey.kNOTICE))
            doc[ResponseKey.kNOTICE] = new JsonObject();
        // Later assignments win: a platform node replaces a ROOT member of the same name, and the
        // content URL and DT set below replace both.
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
        // Bad input is answered as an error document, not thrown: here for the body itself, and in
        // the catch blocks below for the checks inside each function.
        if (StrictJson.ParseObject(body, 64, out var refusal) is not { } request)
            return BackendService.Error(refusal.Code, refusal.Message).ToJsonString();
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
                    // DATA may be an object or a string holding one. The check of the body saw
                    // such a string only as text, so its content needs a strict parse of its own.
                    if (data is JsonValue v && v.TryGetValue<string>(out var text))
                        node = StrictJson.ParseObject(text, 64, out var inner) ?? throw new RuleException(inner.Code, "DATA: " + inner.Message);
                    if (node is not JsonObject obj)
                        throw new RuleException(ErrorCode.kERROR_WRONG_TYPE, "DATA must be a JSON object (or its text)");
                    // ROOT is exempt because its members are merged into the top level instead of
                    // describing one platform.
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
                    // An array counts its elements and any other JSON counts as 1, so [5,6,7]
                    // gives 3 and {} gives 1. The ordinal sort keeps the order of names stable.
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
                        // A string value is taken as the table's JSON text, other values are
                        // serialized, and null becomes an empty array.
                        tables[name] = value is JsonValue tv && tv.TryGetValue<string>(out var s) ? s : value?.ToJsonString() ?? "[]";
                        if (!StrictJson.Check(tables[name], 64, out var bad))
                            throw new RuleException(bad.Code, $"table \"{name}\": {bad.Message}");
                    }
                    // Parsed as a whole set before the store is touched, so a refused upload
                    // leaves the stored version as it was.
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
            return BackendService.Error(ErrorCode.kERROR_UNKNOWN_FUNCTION, "unknown function").ToJsonString();
        }
        catch (RuleException e)
        {
            return BackendService.Error(e.Code, e.Message).ToJsonString();
        }
        catch (JsonException)
        {
            return BackendService.Error(ErrorCode.kERROR_NOT_JSON, "DATA is not JSON").ToJsonString();
        }
    }
}
