using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Velloran.Server.Storage;

public static class StoreFactory
{
    /// <summary>
    /// "Host=..." or a postgres:// (postgresql://) URL opens PostgreSQL; a path or "Data Source=..."
    /// opens SQLite. Any other URL is refused: taken as a file name it would silently open a new
    /// SQLite database whose path holds the password.
    /// </summary>
    public static IBackendStore Create(string connection, int? poolSize = null)
    {
        var text = connection.Trim();
        if (IsPostgres(text, out var npgsql))
            return new PostgresBackendStore(npgsql, poolSize);
        return new SqliteBackendStore(SqliteConnectionString(text));
    }

    private static bool IsPostgres(string text, out string npgsql)
    {
        npgsql = text;
        if (text.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase) || text.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase))
        {
            npgsql = FromUrl(text);
            return true;
        }
        var scheme = text.IndexOf("://", StringComparison.Ordinal);
        if (scheme > 0 && text[..scheme].All(char.IsAsciiLetterOrDigit))
            throw new ArgumentException($"the database \"{text[..scheme]}://...\" is not supported: give a postgres:// URL, a \"Host=...\" connection string or an SQLite file path");
        return text.StartsWith("Host=", StringComparison.OrdinalIgnoreCase) || text.Contains(";Host=", StringComparison.OrdinalIgnoreCase)
            || text.StartsWith("Server=", StringComparison.OrdinalIgnoreCase);
    }

    private static string SqliteConnectionString(string text)
        => text.StartsWith("Data Source=", StringComparison.OrdinalIgnoreCase) || text.StartsWith("DataSource=", StringComparison.OrdinalIgnoreCase)
           || text.StartsWith("Filename=", StringComparison.OrdinalIgnoreCase)
            ? text
            : "Data Source=" + text;

    /// <summary>postgres://user:password@host[:port][,host2[:port]]/database?sslmode=...&amp;... as an Npgsql connection string.</summary>
    public static string FromUrl(string url)
    {
        var rest = url[(url.IndexOf("://", StringComparison.Ordinal) + 3)..];
        var b = new NpgsqlConnectionStringBuilder();
        var query = "";
        var q = rest.IndexOf('?');
        if (q >= 0)
        {
            query = rest[(q + 1)..];
            rest = rest[..q];
        }
        var slash = rest.IndexOf('/');
        var authority = slash >= 0 ? rest[..slash] : rest;
        if (slash >= 0 && slash + 1 < rest.Length)
            b.Database = Uri.UnescapeDataString(rest[(slash + 1)..]);
        var at = authority.LastIndexOf('@');
        if (at >= 0)
        {
            var user = authority[..at];
            authority = authority[(at + 1)..];
            var colon = user.IndexOf(':');
            b.Username = Uri.UnescapeDataString(colon >= 0 ? user[..colon] : user);
            if (colon >= 0)
                b.Password = Uri.UnescapeDataString(user[(colon + 1)..]);
        }
        if (authority.Length == 0)
            throw new ArgumentException("the database URL names no host");
        // One host with its port goes into Host and Port; several stay as Npgsql's "h1:p1,h2:p2".
        if (!authority.Contains(',') && authority.LastIndexOf(':') is var pc and > 0 && !authority.EndsWith(']'))
        {
            b.Host = authority[..pc];
            b.Port = int.TryParse(authority[(pc + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port is > 0 and < 65536
                ? port
                : throw new ArgumentException("the database URL's port is not a number");
        }
        else
        {
            b.Host = authority;
        }
        foreach (var pair in query.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = pair.IndexOf('=');
            var key = Uri.UnescapeDataString(eq >= 0 ? pair[..eq] : pair);
            var value = eq >= 0 ? Uri.UnescapeDataString(pair[(eq + 1)..]) : "";
            switch (key.ToLowerInvariant())
            {
                case "sslmode": b.SslMode = Enum.TryParse<SslMode>(value.Replace("-", ""), true, out var mode) ? mode : throw new ArgumentException($"sslmode \"{value}\" is not known"); break;
                case "application_name": b.ApplicationName = value; break;
                case "connect_timeout": b.Timeout = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "search_path" or "schema": b.SearchPath = value; break;
                case "target_session_attrs": b["Target Session Attributes"] = value; break;
                default:
                    // Anything else is passed under its Npgsql name, or refused by name if Npgsql has none.
                    try
                    {
                        b[key] = value;
                    }
                    catch (ArgumentException)
                    {
                        throw new ArgumentException($"the database URL parameter \"{key}\" is not known");
                    }
                    break;
            }
        }
        return b.ConnectionString;
    }

    /// <summary>
    /// A short, password-free name of the database a connection opens, the same for every way of
    /// writing it: instances on one database share their keys, instances on two never do.
    /// </summary>
    public static string Identity(string connection)
    {
        var text = connection.Trim();
        string what, label;
        if (IsPostgres(text, out var npgsql))
        {
            var b = new NpgsqlConnectionStringBuilder(npgsql);
            what = $"postgresql|{b.Host}|{b.Port}|{b.Database ?? b.Username}|{b.SearchPath}";
            label = "pg-" + (b.Database ?? b.Username ?? "db");
        }
        else
        {
            var path = Path.GetFullPath(new SqliteConnectionStringBuilder(SqliteConnectionString(text)).DataSource);
            what = "sqlite|" + path;
            label = "sqlite-" + Path.GetFileNameWithoutExtension(path);
        }
        var safe = new string(label.Select(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_').ToArray());
        return (safe.Length > 40 ? safe[..40] : safe) + "-" + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(what)))[..10].ToLowerInvariant();
    }
}
