using Velloran.Server.Storage;

namespace Velloran.Game.Tests.Cluster;

/// <summary>The game's side of the local cluster: how it is pointed there, and the shared database read directly.</summary>
public sealed class ClusterBackend : IAsyncDisposable
{
    private ClusterBackend(LocalCluster cluster, IBackendStore store)
    {
        Cluster = cluster;
        Store = store;
    }

    public LocalCluster Cluster { get; }
    public IBackendStore Store { get; }

    public static async Task<ClusterBackend> StartAsync()
    {
        var cluster = LocalCluster.Get();
        cluster.EnsureUp();
        return new ClusterBackend(cluster, await OpenStoreAsync(cluster));
    }

    /// <summary>The cluster's database, opened as an instance opens it.</summary>
    public static async Task<IBackendStore> OpenStoreAsync(LocalCluster cluster)
    {
        var store = StoreFactory.Create(cluster.DatabaseConnection);
        await store.InitializeAsync(CancellationToken.None);
        return store;
    }

    /// <summary>As the app does for --server with the cluster's server.json: the balancer's address, the platform and advert keys.</summary>
    public BackendSettings ClientSettings(string dataDirectory) => new(Cluster.Address)
    {
        PlatformSigningKeyFile = Cluster.PlatformSigningKeyFile,
        AdCompletionKeyFile = Cluster.AdCompletionKeyFile,
        DataDirectory = dataDirectory,
        CheckServer = true,
    };

    public ValueTask DisposeAsync() => Store.DisposeAsync();
}
