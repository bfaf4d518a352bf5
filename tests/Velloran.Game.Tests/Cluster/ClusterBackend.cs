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

    public static ClusterBackend Start()
    {
        var cluster = LocalCluster.Get();
        cluster.EnsureUp();
        return new ClusterBackend(cluster, StoreFactory.Create(cluster.DatabaseConnection));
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
