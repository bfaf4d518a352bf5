/*
 * Plays one episode in the game against the local cluster and kills an instance at the first
 * choice, then checks that the gems paid and earned come out the same in the game, the stored
 * document and the ledger. The overrides hand the fixture the cluster's settings and store, so its
 * steps run against the cluster. The test and the choice callback share locals that record which
 * instance died, which choices were taken and the gems they gave. Disposal brings the cluster back
 * to full strength.
 */
using System.Text.Json.Nodes;
using Velloran.Engine;
using Velloran.Game.Tests.EndToEnd;
using Velloran.Server.Storage;

namespace Velloran.Game.Tests.Cluster;

/// <summary>The game on the local cluster while one of its instances dies.</summary>
[Collection(LocalClusterCollection.kNAME)]
public sealed class ClusterFailoverTests : EndToEndFixture
{
    private const int kEPISODE = 101;
    /// <summary>
    /// The SELECT_INDEX of the choice that costs kPRICE gems; the ledger must show that spend once.
    /// </summary>
    private const int kPRICED = 101011;
    private const int kPRICE = 10;

    private ClusterBackend m_Cluster = null!;

    protected override async Task StartServiceAsync() => m_Cluster = await ClusterBackend.StartAsync();

    protected override BackendSettings ClientSettings() => m_Cluster.ClientSettings(AppPaths.DataDir);

    protected override IBackendStore ServiceStore => m_Cluster.Store;

    public override async Task DisposeAsync()
    {
        await base.DisposeAsync();
        // Still null when StartServiceAsync threw, as it does when the test is skipped for missing
        // tools.
        if (m_Cluster is not null)
        {
            // The next test finds the whole cluster again.
            m_Cluster.Cluster.EnsureUp();
            await m_Cluster.DisposeAsync();
        }
    }

    [SkippableFact]
    public async Task An_instance_killed_with_SIGKILL_mid_episode_leaves_the_player_going_on_the_others_and_the_purchase_paid_once_from_a_prepared_player()
    {
        FirstStartToSignedInTitle();
        await SeedPlayerAsync(1, 50);
        var lobby = TouchToStart(StartAgainToSignedInTitle());
        Tap(lobby, "BtnEpisode");
        AddUntilStep("the first episode plays", () => Story.IsPlay() && Story.GetCurrentDirectionData()?.INDEX == kEPISODE);

        var cluster = m_Cluster.Cluster;
        // Zero means nobody was killed yet; afterwards it holds the 1-based number of the dead
        // instance.
        int killed = 0, victimPid = 0;
        var taken = new List<int>();
        int choiceGems = 0;
        ReadToEnd(select =>
        {
            var options = select.Slots.Select(s => s.GetData()!).ToList();
            // The priced choice wins wherever it is offered; elsewhere the first free one is
            // taken, so only one price enters the sum.
            var pick = options.Find(d => d.SELECT_INDEX == kPRICED) ?? options.First(d => d.SELECT_INDEX == FirstFree(select));
            if (killed == 0)
            {
                // Half-way through the episode, before its purchase and its clear, one instance dies without a word.
                killed = 2;
                victimPid = cluster.InstancePid(killed);
                cluster.Signal(killed, "KILL");
                AddUntilStep("the instance is gone", () => !LocalCluster.IsRunning(victimPid), 10);
            }
            taken.Add(pick.SELECT_INDEX);
            choiceGems += pick.REWARD.Where(r => r.TYPE == (int)SelectRewardData.kTYPE.Item && r.ITEM_CODE == Constants.kITEM_GEM).Sum(r => r.QTY);
            return pick.SELECT_INDEX;
        });
        Assert.NotEqual(0, killed);
        Assert.Contains(kPRICED, taken);
        TakeClearRewards();
        var reward = WaitForTop<UIStoryRewardPopup>();
        AddUntilStep("the reward can be taken", () => reward.m_RootOfConfirmButton!.activeSelf);
        Tap(reward, "ConfirmButton");
        WaitForGone<UIStoryRewardPopup>();
        Assert.False(cluster.IsReady(killed), "the killed instance answers again");

        // 50 seeded gems less 10 leave 40, to which the gems of the choices and the episode's
        // reward are added.
        int expected = 50 - kPRICE + choiceGems + TableManager.Instance.GetValue(Constants.kVALUE_MAIN_EPISODE_REWARD);
        Assert.Equal(expected, Data.GetItemQty(Constants.kITEM_GEM));
        var doc = await StoredDocumentAsync();
        var story = (JsonObject)doc["STORY"]!;
        Assert.Equal(2, (int)story["SCENE_NUMBER"]!);
        Assert.Single(Indices(story["PURCHASE_SELECT"]), kPRICED);
        Assert.Single((JsonArray)story["CLEAR"]!, c => (int)c!["INDEX"]! == kEPISODE);
        Assert.Equal(expected, Qty(doc, Constants.kITEM_GEM));
        var ledger = (await LedgerAsync()).Where(r => r.ItemCode == Constants.kITEM_GEM).ToList();
        Assert.Single(ledger, r => r.Delta == -kPRICE);
        // The last gem row must carry the same balance as the document.
        Assert.Equal(expected, ledger[^1].Balance);
    }
}
