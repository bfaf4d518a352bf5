using Velloran.Engine;
using Velloran.Game.Tests.EndToEnd;
using Velloran.Server.Storage;

namespace Velloran.Game.Tests.Cluster;

/// <summary>
/// The new player's road against the local cluster: sign-in, the content through nginx from the
/// object store, the first episode with its gem-priced choice, answered by several instances.
/// </summary>
[Collection(LocalClusterCollection.kNAME)]
public sealed class ClusterNewPlayerRoadTests : NewPlayerRoadTests
{
    private ClusterBackend m_Cluster = null!;
    private Dictionary<int, double> m_CallsBefore = new();

    protected override async Task StartServiceAsync()
    {
        m_Cluster = await ClusterBackend.StartAsync();
        m_CallsBefore = await PlayerCallsAsync();
    }

    protected override BackendSettings ClientSettings() => m_Cluster.ClientSettings(AppPaths.DataDir);

    protected override IBackendStore ServiceStore => m_Cluster.Store;

    public override async Task DisposeAsync()
    {
        await base.DisposeAsync();
        if (m_Cluster is not null) await m_Cluster.DisposeAsync();
    }

    private async Task<Dictionary<int, double>> PlayerCallsAsync()
    {
        var calls = new Dictionary<int, double>();
        for (int i = 1; i <= m_Cluster.Cluster.InstancePorts.Count; i++)
        {
            var byFunction = await m_Cluster.Cluster.RequestsByFunctionAsync(i);
            calls[i] = new[] { FunctionName.kUSER, FunctionName.kSTORY, FunctionName.kMAIL, FunctionName.kMISSION }.Sum(f => byFunction.GetValueOrDefault(f));
        }
        return calls;
    }

    protected override async Task CheckServiceAfterRoadAsync()
    {
        // The balancer spread the player's calls: more than one instance answered some.
        var after = await PlayerCallsAsync();
        var answering = after.Where(kv => kv.Value > m_CallsBefore.GetValueOrDefault(kv.Key)).Select(kv => kv.Key).ToList();
        Assert.True(answering.Count >= 2, $"only instance(s) {string.Join(", ", answering)} answered the player's calls");

        // The bundles came through the balancer from the bucket, not from an instance.
        Assert.StartsWith(new Uri(m_Cluster.Cluster.Address, "content/").AbsoluteUri, UIBundle.GetContentBaseURL());
        var access = File.ReadAllLines(Path.Combine(m_Cluster.Cluster.LogDir, "nginx-access.log"));
        foreach (var bundle in m_Content.Hashes.Keys)
        {
            Assert.Contains(access, line => line.Contains($"GET /content/AOS/{BuiltContent.kVERSION}/{bundle} ", StringComparison.Ordinal)
                && line.Contains(" 200 ", StringComparison.Ordinal));
        }
    }
}
