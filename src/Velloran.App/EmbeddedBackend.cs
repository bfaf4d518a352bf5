using Velloran.Engine;
using Velloran.Server;
using Velloran.Shared.Bundles;

namespace Velloran.App;

/// <summary>
/// The backend started inside the game's own process on a free loopback port: SQLite in the
/// data folder, the sample content built beside the program, and the server tables taken from
/// that content's "scripts" bundle. This is what makes one command play the whole game.
/// </summary>
public sealed class EmbeddedBackend : IAsyncDisposable
{
    private readonly Task<RunningBackend?> m_Start;

    public string ContentDirectory { get; }

    private EmbeddedBackend(string contentDirectory, Task<RunningBackend?> start)
    {
        ContentDirectory = contentDirectory;
        m_Start = start;
    }

    /// <summary>Starts in the background; the window opens meanwhile.</summary>
    public static EmbeddedBackend Start(string contentDirectory)
    {
        var dataDir = Path.Combine(AppPaths.DataDir, "backend");
        return new EmbeddedBackend(contentDirectory, Task.Run(() => StartAsync(contentDirectory, dataDir)));
    }

    /// <summary>The running service, or null when it could not start (the boot then shows its network popup).</summary>
    public Task<RunningBackend?> Running => m_Start;

    private static async Task<RunningBackend?> StartAsync(string contentDirectory, string dataDir)
    {
        try
        {
            var tables = ExtractTables(contentDirectory, Path.Combine(dataDir, "tables"));
            var backend = await BackendHost.StartAsync(new BackendOptions
            {
                Urls = "http://127.0.0.1:0",
                DataDirectory = dataDir,
                ContentDirectory = contentDirectory,
                TablesDirectory = tables,
            });
            EngineLog.Info($"Embedded backend at {backend.BaseAddress}");
            return backend;
        }
        catch (Exception ex)
        {
            EngineLog.Error($"The embedded backend could not start: {ex}");
            return null;
        }
    }

    /// <summary>
    /// Writes the tables of the newest built content version to a folder the service loads,
    /// so that client and server read the very same table files.
    /// </summary>
    private static string? ExtractTables(string contentDirectory, string into)
    {
        var aos = Path.Combine(contentDirectory, "AOS");
        if (!Directory.Exists(aos)) { EngineLog.Warning($"No built content in {contentDirectory}"); return null; }
        var newest = Directory.GetDirectories(aos)
            .Select(d => int.TryParse(Path.GetFileName(d), out var v) ? v : -1)
            .Where(v => v >= 0).DefaultIfEmpty(-1).Max();
        var scripts = Path.Combine(aos, newest.ToString(System.Globalization.CultureInfo.InvariantCulture), "scripts");
        if (newest < 0 || !File.Exists(scripts)) { EngineLog.Warning($"No scripts bundle under {aos}"); return null; }
        Directory.CreateDirectory(into);
        using var reader = BundleReader.Open(scripts);
        const string prefix = BundleAddress.kDEFAULT_RESOURCE_PATH + "Scripts/";
        foreach (var entry in reader.Entries)
        {
            if (!entry.Name.StartsWith(prefix, StringComparison.Ordinal)) continue;
            var rest = entry.Name[prefix.Length..];
            if (rest.Contains('/') || !rest.EndsWith(".json", StringComparison.Ordinal)) continue;
            File.WriteAllBytes(Path.Combine(into, rest), reader.ReadAllBytes(entry));
        }
        return into;
    }

    public async ValueTask DisposeAsync()
    {
        var running = await m_Start.ConfigureAwait(false);
        if (running is not null) await running.DisposeAsync();
    }
}
