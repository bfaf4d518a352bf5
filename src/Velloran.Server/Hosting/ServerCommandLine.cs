/*
 * Turns the server's arguments and environment into a BackendOptions, or into a help request or a
 * one-line refusal. Parse walks the arguments first, then fills what they left unset from the
 * environment, and picks the data folder last because its default depends on the database finally
 * chosen. The helpers below it check single values and throw ArgumentException, which Parse turns
 * into Error, so a bad value reaches the caller as text and not as an exception. Nothing is kept
 * between calls: environment and current directory are passed in, though files named for the
 * database are read from disk.
 */
using System.Collections;
using System.Globalization;
using Npgsql;

namespace Velloran.Server;

/// <summary>The standalone server's options: the command line first, then the environment.</summary>
public sealed class ServerCommandLine
{
    /// <summary>
    /// Parse does not read this text, so a new option or a changed default, such as the listening
    /// address, has to be edited both here and there.
    /// </summary>
    public const string kUSAGE = """
        Velloran backend

        usage: Velloran.Server [options]

          --urls URL                 where to listen (default http://127.0.0.1:5080)
          --db DATABASE              an SQLite file path, a "Host=...;Username=...;Database=..." string or a
                                     postgres://user@host:port/database URL (default: velloran.db in the data folder)
          --db-file FILE             read DATABASE from FILE instead (keeps a password off the command line)
          --db-pool N                PostgreSQL connections at most (default: from the server's free slots, up to 32)
          --data DIR                 keys and local state (default: ./velloran-data, or ./velloran-data/<database name>
                                     when --db is given, so that servers on different databases never share keys)
          --content DIR              serves DIR/AOS/{version}/ bundle folders
          --tables DIR               table files (ITEM.json ...) loaded at start as --server-version
          --server-version N         server version of --tables (default 1)
          --admin-key-file FILE      the admin key (default: VELLORAN_ADMIN_KEY, else DIR/admin.key, made on first start)
          --token-key-file FILE      the id-token signing key, shared by instances (default DIR/token.key)
          --offerwall-key-file FILE  the offerwall provider's key (default DIR/offerwall.key)
          --ad-completion-key-file FILE  the key advert completions are signed with (default DIR/ad-completion.key)
          --ad-network-key-file FILE the key the advert network posts completed views with (default DIR/ad-network.key)
          --rewarded-placement NAME  a rewarded advert placement whose completions pay (repeatable)
          --platform-public-key FILE trust this platform key (PEM; repeatable; default: DIR/platform-signing-key.pem)
          --content-url URL          where the game downloads content (absolute, or relative to this server's
                                     address such as "content/" behind the balancer; default: this server)
          --drain-seconds N          on SIGTERM, how long to answer the requests under way (default 30)
          -h, --help                 this text

        environment (used when the option is not given):
          VELLORAN_DB, VELLORAN_DB_FILE, VELLORAN_DB_POOL, VELLORAN_ADMIN_KEY, VELLORAN_ADMIN_KEY_FILE,
          VELLORAN_TOKEN_KEY_FILE, VELLORAN_OFFERWALL_KEY_FILE, VELLORAN_CONTENT_URL, VELLORAN_DRAIN_SECONDS, VELLORAN_AD_COMPLETION_KEY_FILE,
          VELLORAN_AD_NETWORK_KEY_FILE
        Passwords and keys belong in the environment or in files: a command line can be read by every
        user of the machine.
        """;

    /// <summary>
    /// Null when Help is set or Error is given, so callers look at those two first.
    /// </summary>
    public BackendOptions? Options { get; private init; }
    public bool Help { get; private init; }
    /// <summary>Why the command line was refused; null when it was taken.</summary>
    public string? Error { get; private init; }
    /// <summary>
    /// Filled only when the options were taken; a refusal drops the warnings gathered before it.
    /// </summary>
    public IReadOnlyList<string> Warnings { get; private init; } = Array.Empty<string>();

    public static ServerCommandLine Parse(IReadOnlyList<string> args, IDictionary environment, string currentDirectory)
    {
        // A variable set to an empty string counts as unset, so the next source or the default
        // applies.
        string? Env(string name) => environment[name] is string v && v.Length > 0 ? v : null;
        var o = new BackendOptions { Quiet = false, Urls = "http://127.0.0.1:5080" };
        var warnings = new List<string>();
        string? db = null, dbFile = null, data = null, pool = null;
        try
        {
            for (var i = 0; i < args.Count; i++)
            {
                var option = args[i];
                // Moves i onto the value, so the loop's own i++ then lands on the next option:
                // with "--db a.db --data d", reading "a.db" leaves i at 1 and the loop goes on at
                // 2.
                string Next() => i + 1 < args.Count ? args[++i] : throw new ArgumentException("missing value after " + option);
                switch (option)
                {
                    // Returns at once, so arguments after it are not checked, while a bad one
                    // before it has already been refused.
                    case "-h" or "--help" or "-?": return new ServerCommandLine { Help = true };
                    case "--urls": o.Urls = Next(); break;
                    case "--db": db = Next(); break;
                    case "--db-file": dbFile = Next(); break;
                    // Kept as text so that a size from the environment goes through the same check
                    // after the loop.
                    case "--db-pool": pool = Next(); break;
                    case "--content": o.ContentDirectory = Next(); break;
                    case "--data": data = Next(); break;
                    case "--tables": o.TablesDirectory = Next(); break;
                    case "--server-version": o.TablesServerVersion = Number(option, Next(), 0); break;
                    case "--admin-key-file": o.AdminKeyFile = Next(); break;
                    case "--token-key-file": o.TokenKeyFile = Next(); break;
                    case "--offerwall-key-file": o.OfferwallKeyFile = Next(); break;
                    case "--ad-completion-key-file": o.AdCompletionKeyFile = Next(); break;
                    case "--ad-network-key-file": o.AdNetworkKeyFile = Next(); break;
                    // Adds to a list, as --platform-public-key does; a repeated single-value
                    // option keeps its last value instead.
                    case "--rewarded-placement": o.RewardedAdPlacements.Add(Next()); break;
                    case "--platform-public-key": o.PlatformPublicKeyFiles.Add(Next()); break;
                    case "--content-url": o.ContentUrl = Next(); break;
                    case "--drain-seconds": o.DrainTimeout = TimeSpan.FromSeconds(Number(option, Next(), 0)); break;
                    default: throw new ArgumentException("unknown option " + option);
                }
            }
            if (db != null && dbFile != null)
                throw new ArgumentException("give --db or --db-file, not both");
            // Runs before the environment and the file are consulted, so only a password typed on
            // the command line is warned about.
            if (db != null && HasPassword(db))
                warnings.Add("--db carries a password, which every user of this machine can read in the process list: put it in VELLORAN_DB or a --db-file instead");
            // An explicit --db shuts out both database variables. Without it the order is
            // --db-file, VELLORAN_DB_FILE, then VELLORAN_DB, because a file that is named fills db
            // before the last one is tried.
            dbFile ??= db == null ? Env("VELLORAN_DB_FILE") : null;
            if (dbFile != null)
                db = ReadSecretFile(dbFile, "--db-file");
            db ??= Env("VELLORAN_DB");
            if (db != null)
            {
                // Refuses an unsupported URL here, with the reason, rather than at the first request.
                Storage.StoreFactory.Identity(db);
                o.Database = db;
            }
            pool ??= Env("VELLORAN_DB_POOL");
            if (pool != null)
                o.DatabasePoolSize = Number("--db-pool", pool, 1);
            // These assignments act only on null, so a path from the command line wins over its
            // variable. Only the paths are stored here; the key files are not opened.
            o.AdminKeyFile ??= Env("VELLORAN_ADMIN_KEY_FILE");
            o.TokenKeyFile ??= Env("VELLORAN_TOKEN_KEY_FILE");
            o.OfferwallKeyFile ??= Env("VELLORAN_OFFERWALL_KEY_FILE");
            o.AdCompletionKeyFile ??= Env("VELLORAN_AD_COMPLETION_KEY_FILE");
            o.AdNetworkKeyFile ??= Env("VELLORAN_AD_NETWORK_KEY_FILE");
            o.ContentUrl ??= Env("VELLORAN_CONTENT_URL");
            if (o.ContentUrl != null && !IsContentUrl(o.ContentUrl))
                throw new ArgumentException($"--content-url needs an http(s) address or a path relative to the server's own, not \"{o.ContentUrl}\"");
            // The timeout is a plain TimeSpan that cannot show whether it was set, so the
            // arguments themselves are searched for the option.
            if (!args.Contains("--drain-seconds") && Env("VELLORAN_DRAIN_SECONDS") is { } drain)
                o.DrainTimeout = TimeSpan.FromSeconds(Number("VELLORAN_DRAIN_SECONDS", drain, 0));
            var root = Path.Combine(currentDirectory, "velloran-data");
            // A relative --data is resolved against the given directory. Otherwise a database from
            // any source, not just --db, gets its own subfolder named by its identity.
            o.DataDirectory = data != null ? Path.GetFullPath(data, currentDirectory)
                : db == null ? root
                : Path.Combine(root, Storage.StoreFactory.Identity(db));
        }
        catch (Exception e) when (e is ArgumentException or FormatException or IOException or UnauthorizedAccessException)
        {
            // Bad values and unreadable files end here; other exception types pass through to the
            // caller.
            return new ServerCommandLine { Error = e.Message };
        }
        return new ServerCommandLine { Options = o, Warnings = warnings };
    }

    private static bool IsContentUrl(string text)
        => Uri.TryCreate(text, UriKind.Absolute, out var absolute)
            ? absolute.Scheme == Uri.UriSchemeHttp || absolute.Scheme == Uri.UriSchemeHttps
            : Uri.TryCreate(text, UriKind.Relative, out _) && !text.Contains(':', StringComparison.Ordinal);

    /// <summary>
    /// NumberStyles.None takes digits only: "-5", "+5" and " 5" are refused, as is anything above
    /// 2147483647.
    /// </summary>
    private static int Number(string option, string text, int min)
        => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= min
            ? n
            : throw new ArgumentException($"{option} needs a whole number of at least {min}, not \"{text}\"");

    private static string ReadSecretFile(string path, string what)
    {
        if (!File.Exists(path))
            throw new ArgumentException($"{what}: no file {path}");
        // Trimming keeps the newline that editors leave at the end of a file out of the connection
        // string.
        var text = File.ReadAllText(path).Trim();
        return text.Length > 0 ? text : throw new ArgumentException($"{what}: {path} is empty");
    }

    private static bool HasPassword(string db)
    {
        var text = db.Trim();
        if (text.Contains("://", StringComparison.Ordinal))
        {
            var rest = text[(text.IndexOf("://", StringComparison.Ordinal) + 3)..];
            // Only a colon before the last @ counts, so a port is not mistaken for a password:
            // "user:pw@db:5432/x" gives "user:pw" and true, "user@db:5432/x" gives "user" and
            // false.
            var at = rest.LastIndexOf('@');
            return at > 0 && rest[..at].Contains(':');
        }
        try
        {
            return !string.IsNullOrEmpty(new NpgsqlConnectionStringBuilder(text).Password);
        }
        catch (ArgumentException)
        {
            // A plain SQLite path such as "velloran.db" is not key=value text, so the builder
            // throws and there is no password to report.
            return false;
        }
    }
}
