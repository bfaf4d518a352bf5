namespace Velloran.Server;

/// <summary>Settings of one backend instance. Unset keys are created in the data folder on first start.</summary>
public sealed class BackendOptions
{
    /// <summary>Listening address; the default picks a free loopback port.</summary>
    public string Urls { get; set; } = "http://127.0.0.1:0";
    /// <summary>SQLite path or "Data Source=...", or a PostgreSQL "Host=..." string or postgres:// URL. Default: velloran.db in the data folder.</summary>
    public string? Database { get; set; }
    /// <summary>PostgreSQL connections at most; null: sized from the server's free slots at start.</summary>
    public int? DatabasePoolSize { get; set; }
    /// <summary>Keys, the default database and other local state.</summary>
    public string DataDirectory { get; set; } = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Velloran", "backend");
    /// <summary>Folder with the "AOS/{version}/" bundle folders that are served.</summary>
    public string? ContentDirectory { get; set; }
    /// <summary>Folder of table files ("ITEM.json" ...) loaded at start as <see cref="TablesServerVersion"/>.</summary>
    public string? TablesDirectory { get; set; }
    public int TablesServerVersion { get; set; } = 1;
    public string? AdminKeyFile { get; set; }
    public string? TokenKeyFile { get; set; }
    public string? OfferwallKeyFile { get; set; }
    /// <summary>Key shared with the advert network, which signs rewarded-advert completions with it. Default: ad-completion.key in the data folder.</summary>
    public string? AdCompletionKeyFile { get; set; }
    /// <summary>Key the advert network sends with the completed views it posts to the backend. Default: ad-network.key in the data folder.</summary>
    public string? AdNetworkKeyFile { get; set; }
    /// <summary>Placements whose advert completions pay rewards; empty: every placement the network signs.</summary>
    public List<string> RewardedAdPlacements { get; } = new();
    /// <summary>Public keys trusted for platform id tokens; empty: the data folder's own signing key.</summary>
    public List<string> PlatformPublicKeyFiles { get; } = new();
    public TimeProvider Clock { get; set; } = TimeProvider.System;
    public Rules.IRandomSource Random { get; set; } = new Rules.CryptoRandomSource();
    public int MaxPlayerBodyBytes { get; set; } = 64 * 1024;
    public int MaxAdminBodyBytes { get; set; } = 16 * 1024 * 1024;
    /// <summary>
    /// Where the game downloads the bundle versions from, when not from this service itself:
    /// an absolute address (a CDN, a bucket's web address) or one relative to the service's own
    /// ("content/" behind the balancer of deploy/nginx). Given to clients in the server document.
    /// </summary>
    public string? ContentUrl { get; set; }
    /// <summary>How long a stopping instance keeps answering the requests it has.</summary>
    public TimeSpan DrainTimeout { get; set; } = TimeSpan.FromSeconds(30);
    /// <summary>How long the answer stored under an idempotency key is kept (the client's retries fall well inside it).</summary>
    public TimeSpan AnswerRetention { get; set; } = TimeSpan.FromDays(7);
    /// <summary>How long a used refresh token is kept to recognise its replay: as long as a refresh token can live.</summary>
    public TimeSpan UsedRefreshRetention { get; set; } = TimeSpan.FromDays(30);
    public TimeSpan PurgeInterval { get; set; } = TimeSpan.FromMinutes(10);
    public int PurgeBatch { get; set; } = 500;
    /// <summary>The gap between two purge batches, in which waiting requests run.</summary>
    public TimeSpan PurgePause { get; set; } = TimeSpan.FromMilliseconds(20);
    /// <summary>
    /// Maps the load benchmark's yardstick, POST /bench/baseline/{row}: one row update through the
    /// store's commit path behind the same HTTP hop as a game request. Never set in production.
    /// </summary>
    public bool BenchBaselineEndpoint { get; set; }
    /// <summary>Quiet by default when embedded; the standalone server logs requests' outcomes.</summary>
    public bool Quiet { get; set; } = true;
}
