using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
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
            await PublishPlatformDataAsync(backend, Path.Combine(contentDirectory, "server", "platform.json"));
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

    /// <summary>
    /// Publishes the shipped server document (version records per platform, notices) through the
    /// content tools' own admin function, as an operator would with upload-platform.
    /// </summary>
    private static async Task PublishPlatformDataAsync(RunningBackend backend, string file)
    {
        if (!File.Exists(file)) return;
        JsonObject document;
        try
        {
            document = JsonNode.Parse(await File.ReadAllTextAsync(file)) as JsonObject
                ?? throw new InvalidDataException("not a JSON object");
        }
        catch (Exception ex) when (ex is System.Text.Json.JsonException or InvalidDataException)
        {
            EngineLog.Warning($"{file} is not usable server data: {ex.Message}");
            return;
        }
        using var http = new HttpClient { BaseAddress = backend.BaseAddress, Timeout = TimeSpan.FromSeconds(10) };
        var uploads = new List<(string platform, JsonNode node)>();
        foreach (var platform in new[] { "AOS", "IOS" })
            if (document[platform] is JsonObject node) uploads.Add((platform, node));
        if (document["NOTICE"] is JsonObject notices) uploads.Add(("ROOT", new JsonObject { ["NOTICE"] = notices.DeepClone() }));
        foreach (var (platform, node) in uploads)
        {
            var argument = new JsonObject { ["PLATFORM"] = platform, ["DATA"] = node.ToJsonString() }.ToJsonString();
            using var request = new HttpRequestMessage(HttpMethod.Post, "v1/functions/uploadServerPlatformData")
            {
                Content = new StringContent(argument, Encoding.UTF8, "text/plain"),
            };
            request.Headers.Add("X-Admin-Key", backend.AdminKey);
            request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
            try
            {
                using var response = await http.SendAsync(request);
                var body = await response.Content.ReadAsStringAsync();
                if (!response.IsSuccessStatusCode || body.Contains("\"ERROR\"", StringComparison.Ordinal))
                    EngineLog.Warning($"Server data for {platform} was refused: {body}");
            }
            catch (HttpRequestException ex)
            {
                EngineLog.Warning($"Server data for {platform} could not be published: {ex.Message}");
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        var running = await m_Start.ConfigureAwait(false);
        if (running is not null) await running.DisposeAsync();
    }
}
