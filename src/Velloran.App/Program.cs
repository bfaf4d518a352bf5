using Velloran.Engine;
using Velloran.Engine.Desktop;

namespace Velloran.App;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = AppOptions.Parse(args, out var error);
        if (error is not null)
        {
            Console.Error.WriteLine($"velloran: {error}");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(AppOptions.kUsage);
            return 0;
        }

        if (options.DataDir is not null) AppPaths.UseSingleFolder(options.DataDir);
        PreferenceStore.UseFile(Path.Combine(AppPaths.ConfigDir, "preferences.json"));
        using var log = new FileLog(AppPaths.LogDir);
        // VELLORAN_LOG_LEVEL=Debug adds per-touch and per-request lines (window tests read them).
        if (Enum.TryParse<LogLevel>(Environment.GetEnvironmentVariable("VELLORAN_LOG_LEVEL"), true, out var level))
            EngineLog.MinimumLevel = level;
        EngineLog.Info($"Velloran {Application.version} starting; log at {log.FilePath}");
        // VELLORAN_DOWNLOAD_LIMIT_KBPS plays the content download at a slow connection's pace.
        if (long.TryParse(Environment.GetEnvironmentVariable("VELLORAN_DOWNLOAD_LIMIT_KBPS"), out var kbps) && kbps > 0)
            PacketManager.BytesPerSecondLimit = kbps * 1024;

        try
        {
            var shipped = ShippedResources.Mount();
            if (shipped is null) EngineLog.Error("No shipped resources found beside the program; texts and fonts will be missing");
            else EngineLog.Info($"Shipped resources: {shipped}");

            var remote = ServerSettingsFile.Load(AppPaths.ConfigDir, out var settingsError);
            if (remote is null)
            {
                Console.Error.WriteLine($"velloran: {settingsError}");
                EngineLog.Error(settingsError ?? "");
                return 2;
            }
            var server = options.Server ?? remote.Server;
            if (server is not null && options.PlayScript is null)
            {
                // An operator's deployment: asked for its protocol version and sign-ins at the boot's backend check.
                EngineLog.Info($"Backend: {server} (content {remote.Content?.AbsoluteUri ?? "as the server says"})");
                BackendManager.Configure(new BackendSettings(server)
                {
                    ContentBaseAddress = remote.Content,
                    PlatformSigningKeyFile = remote.PlatformSigningKey,
                    AdCompletionKeyFile = remote.AdCompletionKey,
                    CheckServer = true,
                });
            }
            // The backend starts while the window opens; the boot's backend check waits for it.
            var backend = options.PlayScript is null && server is null ? EmbeddedBackend.Start(Path.Combine(AppContext.BaseDirectory, "content")) : null;
            if (backend is not null) BackendManager.Configure(backend.Running.ContinueWith(t => t.Result is { } running
                ? new BackendSettings(running.BaseAddress) { PlatformSigningKeyFile = running.PlatformSigningKeyPath, AdCompletionKeyFile = running.AdCompletionKeyPath }
                : null, TaskScheduler.Default));
            // The embedded backend's offerwall is the house's own: its provider credits it with the key that backend keeps on this machine.
            if (backend is not null)
                OfferwallManager.Provider = new HttpOfferwallProvider(() => backend.Running is { IsCompletedSuccessfully: true, Result: { } b } ? (b.BaseAddress, b.OfferwallKey) : null);
            using var host = new DesktopHost(new DesktopHostOptions
            {
                WindowWidth = options.WindowWidth,
                WindowHeight = options.WindowHeight,
                // The window's size, place and full-screen state are remembered with the settings.
                Preferences = PreferenceStore.Shared,
            });
            // The toast names the file; it is shown on the next frame, outside the drawing.
            host.ScreenshotTaken += (file, _) => World.Post(() => GlobalKeys.ShowScreenshot(file));
            // A polite stop from the desktop (SIGTERM, Ctrl+C) closes the window like the back-key quit does.
            using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, Quit);
            using var interrupt = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, Quit);
            void Quit(System.Runtime.InteropServices.PosixSignalContext context)
            {
                context.Cancel = true;
                World.Post(host.Exit);
            }
            if (options.PlayScript is { } script)
            {
                // Authoring preview: one script in the window, no sign-in; the same content folder.
                host.Started += _ =>
                {
                    if (!StoryPreview.Start(Path.GetFullPath(script), null, Path.Combine(AppContext.BaseDirectory, "content")))
                    {
                        Console.Error.WriteLine($"velloran: {script} cannot be played; see {log.FilePath}");
                        host.Exit();
                    }
                };
            }
            else host.Started += _ => GameBoot.CreateScene();
            host.Run();
            PreferenceStore.Shared.Save();
            if (backend is not null && !backend.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5)))
                EngineLog.Warning("The embedded backend did not stop within 5 s");
            return 0;
        }
        catch (Exception ex)
        {
            // The player sees a short message; the trace goes to the log for a bug report.
            EngineLog.Error($"Velloran stopped on an unexpected error: {ex}");
            Console.Error.WriteLine($"Velloran stopped on an unexpected error. Details are in {log.FilePath}");
            return 1;
        }
    }
}
