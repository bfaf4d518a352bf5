using Microsoft.AspNetCore.Builder;

namespace Velloran.Server;

/// <summary>A started backend: where it listens and the paths of the keys the app's platform layer needs.</summary>
public sealed class RunningBackend : IAsyncDisposable
{
    private readonly WebApplication m_App;

    private readonly ServerMetrics m_Metrics;

    internal RunningBackend(WebApplication app, BackendService service, Uri baseAddress, StoredAnswerPurge purge, ServerMetrics metrics)
    {
        m_App = app;
        Purge = purge;
        m_Metrics = metrics;
        Service = service;
        BaseAddress = baseAddress;
    }

    public Uri BaseAddress { get; }
    internal BackendService Service { get; }
    internal StoredAnswerPurge Purge { get; }
    public string PlatformSigningKeyPath => Service.PlatformSigningKeyPath;
    public string AdminKey => Service.AdminKey ?? "";
    public string OfferwallKey => Service.OfferwallKey ?? "";
    public string AdNetworkKey => Service.AdNetworkKey ?? "";
    /// <summary>The key file the advert network signs completions with (the embedded desktop's own network reads it).</summary>
    public string AdCompletionKeyPath => Service.AdCompletionKeyPath;
    public Storage.IBackendStore Store => Service.Store;

    public Task WaitForShutdownAsync() => m_App.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        await m_App.StopAsync();
        await Purge.DisposeAsync();
        await m_App.DisposeAsync();
        await Service.Store.DisposeAsync();
        m_Metrics.Dispose();
    }
}
