/*
 * Gathers what the endpoints need to answer a request: keys, store and the services built on them.
 * The constructor is private, so an instance comes from CreateAsync, which settles the keys, opens
 * and initialises the store, wires the services and then fills in the server data before
 * returning. A failure in any of these steps ends the start instead of leaving a half-built
 * service. Afterwards the endpoints reach Accounts, Functions, ServerData and Store through this
 * object and test callers' shared keys with the three Is methods.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Velloran.Server.Auth;
using Velloran.Server.Storage;

namespace Velloran.Server;

/// <summary>
/// The backend behind the HTTP endpoints: its settings, keys and store, and its three parts:
/// accounts and sessions, the function pipeline, and the server data.
/// </summary>
internal sealed class BackendService
{
    public BackendOptions Options { get; }
    /// <summary>Admin function calls, one at a time.</summary>
    public SemaphoreSlim AdminUploads { get; } = new(1, 1);
    public IBackendStore Store { get; }
    public TokenService Tokens { get; }
    public IReadOnlyList<ECDsa> PlatformKeys { get; }
    /// <summary>
    /// Set even when public key files are configured; in that case CreateAsync neither reads nor
    /// creates a key at this path.
    /// </summary>
    public string PlatformSigningKeyPath { get; }
    public string? AdminKey { get; }
    public string? OfferwallKey { get; }
    public string? AdNetworkKey { get; private init; }
    public Ads.AdVerifier AdVerifier { get; }
    public string AdCompletionKeyPath { get; }
    public TimeProvider Clock => Options.Clock;
    /// <summary>
    /// Unix time in milliseconds from the configured clock, the unit the endpoints compare an
    /// advert view's DT against.
    /// </summary>
    public long Now => Clock.GetUtcNow().ToUnixTimeMilliseconds();
    public AccountService Accounts { get; }
    public FunctionPipeline Functions { get; }
    public ServerDataService ServerData { get; }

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
        Accounts = new AccountService(store, tokens, options.Clock);
        // Must be assigned before the pipeline below, which takes ServerData as an argument and
        // would otherwise be handed null.
        ServerData = new ServerDataService(store, options);
        Functions = new FunctionPipeline(store, tokens, ServerData, options, adVerifier);
    }

    public static async Task<BackendService> CreateAsync(BackendOptions o, CancellationToken ct)
    {
        // Comes first because newly made keys and the default database are placed in this folder.
        Directory.CreateDirectory(o.DataDirectory);
        // The key file holds Base64 text, so 32 random bytes are stored as 44 characters; text
        // that is not Base64 throws here and stops the start. The option goes ahead of the
        // environment variable.
        var tokenKey = Convert.FromBase64String(LoadOrCreateKey(o.TokenKeyFile ?? Environment.GetEnvironmentVariable("VELLORAN_TOKEN_KEY_FILE"),
            Path.Combine(o.DataDirectory, "token.key"), () => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32))));
        // This variable holds the key itself, not a file path, and wins over AdminKeyFile; when it
        // is set, no admin.key is read or created.
        var admin = Environment.GetEnvironmentVariable("VELLORAN_ADMIN_KEY");
        if (string.IsNullOrEmpty(admin))
            admin = LoadOrCreateKey(o.AdminKeyFile, Path.Combine(o.DataDirectory, "admin.key"), () => TokenService.NewSecret());
        var offerwall = LoadOrCreateKey(o.OfferwallKeyFile, Path.Combine(o.DataDirectory, "offerwall.key"), () => TokenService.NewSecret());
        // Makes the same choice as LoadOrCreateKey, so that the published path names the file the
        // key really came from.
        var adKeyPath = string.IsNullOrEmpty(o.AdCompletionKeyFile) ? Path.Combine(o.DataDirectory, "ad-completion.key") : o.AdCompletionKeyFile;
        var adKey = AdCompletion.ParseKey(LoadOrCreateKey(o.AdCompletionKeyFile, adKeyPath, AdCompletion.NewKeyText));
        var signingPath = Path.Combine(o.DataDirectory, "platform-signing-key.pem");
        var keys = new List<ECDsa>();
        // Without configured public keys, tokens are verified against the data folder's own key
        // pair.
        if (o.PlatformPublicKeyFiles.Count == 0)
            keys.Add(PlatformIdToken.LoadOrCreatePrivateKey(signingPath));
        else
            keys.AddRange(o.PlatformPublicKeyFiles.Select(PlatformIdToken.LoadPublicKey));
        var store = StoreFactory.Create(o.Database ?? Path.Combine(o.DataDirectory, "velloran.db"), o.DatabasePoolSize);
        await store.InitializeAsync(ct);
        var service = new BackendService(o, store, new TokenService(tokenKey, o.Clock), keys, signingPath, admin, offerwall,
            new Ads.AdVerifier(adKey, o.RewardedAdPlacements), adKeyPath)
        {
            AdNetworkKey = LoadOrCreateKey(o.AdNetworkKeyFile, Path.Combine(o.DataDirectory, "ad-network.key"), () => TokenService.NewSecret()),
        };
        // Needs the initialised store, and runs before the service is returned, so no request is
        // served ahead of the tables.
        if (o.TablesDirectory != null)
            await service.ServerData.LoadTablesFolderAsync(o.TablesDirectory, o.TablesServerVersion, ct);
        await service.ServerData.EnsurePlatformNodeAsync(ct);
        return service;
    }

    /// <summary>A key from its setting file, else from (or newly into) the data folder.</summary>
    private static string LoadOrCreateKey(string? settingFile, string defaultFile, Func<string> make)
    {
        // A configured file has to exist: a missing one throws rather than being replaced by a new
        // key. Trim drops the line break an editor may leave at the end.
        if (!string.IsNullOrEmpty(settingFile))
            return File.ReadAllText(settingFile).Trim();
        if (File.Exists(defaultFile))
            return File.ReadAllText(defaultFile).Trim();
        var key = make();
        // Written before it is used, so the next start finds the same key; if the write fails, the
        // start fails too.
        PlatformIdToken.WriteSecretFile(defaultFile, key);
        return key;
    }

    public static JsonObject Error(int code, string message) => new() { [ResponseKey.kERROR] = new JsonObject { [ResponseKey.kCODE] = code, [ResponseKey.kMESSAGE] = message } };

    public bool IsAdmin(string? key) => KeyMatches(AdminKey, key);

    public bool IsOfferwallProvider(string? key) => KeyMatches(OfferwallKey, key);

    public bool IsAdNetwork(string? key) => KeyMatches(AdNetworkKey, key);

    /// <summary>
    /// Constant time, so a caller cannot learn a key from how long its guesses take; the digests
    /// are compared so that not even the key's length shows. No key set admits nobody.
    /// </summary>
    private static bool KeyMatches(string? expected, string? key)
        => !string.IsNullOrEmpty(expected) && key != null
           && CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(key)), SHA256.HashData(Encoding.UTF8.GetBytes(expected)));
}
