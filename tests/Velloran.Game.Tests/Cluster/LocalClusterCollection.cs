namespace Velloran.Game.Tests.Cluster;

/// <summary>The tests that share the local cluster; it is stopped when the last of them ends.</summary>
[CollectionDefinition(kNAME)]
public sealed class LocalClusterCollection : ICollectionFixture<LocalClusterCollection.Lifetime>
{
    public const string kNAME = "local cluster";

    public sealed class Lifetime : IDisposable
    {
        public void Dispose() => LocalCluster.StopIfStarted();
    }
}
