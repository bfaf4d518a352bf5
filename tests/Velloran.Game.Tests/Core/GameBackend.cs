using Velloran.Engine;
using Velloran.Server;

namespace Velloran.Game.Tests.Core;

/// <summary>
/// The real backend a game test plays against: the service started in-process on a loopback port
/// with SQLite in the test's own folder, the tables and content the fixture names, and the clock
/// the test moves. Every fixture that needs a backend starts it here, so they differ only in what
/// they give it.
/// </summary>
public sealed class GameBackend : IAsyncDisposable
{
    private GameBackend(RunningBackend backend, string contentDirectory)
    {
        Backend = backend;
        ContentDirectory = contentDirectory;
        Http = new HttpClient { BaseAddress = backend.BaseAddress };
    }

    public RunningBackend Backend { get; }

    /// <summary>The folder the content hosting serves (the platform folders below it).</summary>
    public string ContentDirectory { get; }

    /// <summary>A client of the test's own, beside the game's SDK (a second "device", the admin reads).</summary>
    public HttpClient Http { get; }

    /// <param name="testDirectory">The test's folder; the server keeps its data in "server" below it.</param>
    /// <param name="writeContent">Fills the content folder before the service starts; an empty folder without it.</param>
    public static async Task<GameBackend> StartAsync(string testDirectory, string tablesDirectory, TimeProvider? clock = null, Action<string>? writeContent = null)
    {
        var serverDir = Path.Combine(testDirectory, "server");
        var content = Path.Combine(serverDir, "content");
        Directory.CreateDirectory(content);
        writeContent?.Invoke(content);
        var backend = await BackendHost.StartAsync(new BackendOptions
        {
            DataDirectory = serverDir,
            ContentDirectory = content,
            TablesDirectory = tablesDirectory,
            Clock = clock ?? TimeProvider.System,
        });
        return new GameBackend(backend, content);
    }

    /// <summary>The game's settings for this backend, as the app's entry point makes them for the embedded one.</summary>
    public BackendSettings ClientSettings(string? dataDirectory = null) => new(Backend.BaseAddress)
    {
        PlatformSigningKeyFile = Backend.PlatformSigningKeyPath,
        AdCompletionKeyFile = Backend.AdCompletionKeyPath,
        DataDirectory = dataDirectory,
    };

    /// <summary>
    /// The client side of a start, as the app's entry point does it: the client's folders, its
    /// preference file, the bundle cache in its folder and the SDK pointed where the settings say
    /// (made once the folders are set, since they name the data folder).
    /// </summary>
    public static void StartClient(string clientDirectory, Func<BackendSettings> settings)
    {
        AppPaths.UseSingleFolder(clientDirectory);
        PreferenceStore.UseFile(Path.Combine(AppPaths.ConfigDir, "preferences.json"));
        BundleCache.UseFolder(null);
        BackendManager.Configure(settings());
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Backend.DisposeAsync();
    }
}
