using System.Text.Json.Nodes;
using Velloran.Game.Tests.Rewards;

namespace Velloran.Game.Tests.Ads;

/// <summary>
/// The game's rewarded adverts on the desktop's own advert network, watched through its
/// countdown, against the real backend that pays only a verified view: every advert button
/// still pays, once, and an advert closed early pays nothing.
/// </summary>
public sealed class AdvertRewardTests : RewardsFixture
{
    public AdvertRewardTests()
    {
        // The desktop's own network in place of the scripted one: it signs what it shows.
        AdManager.Instance.DisposeObject();
        AdManager.NetworkFactory = static manager => new LocalAdNetwork(manager.Schedule, LocalAdCompletionSigner.Sign);
    }

    public override async Task InitializeAsync()
    {
        await base.InitializeAsync();
        AdManager.Instance.Initialization();
        m_Host.Seconds(0.5f);
        Assert.True(AdManager.Instance.IsInitialized);
    }

    private UIAdvert? Advert => Layers.GetObject<UIAdvert>();

    /// <summary>Sits through the advert's countdown, then closes it.</summary>
    private void WatchToTheEnd()
    {
        Assert.True(m_Host.Until(() => Advert is not null, 5f), "no advert opened");
        m_Host.Seconds(LocalAdNetwork.RewardedSeconds + 0.2f);
        Assert.True(Advert!.m_IsRewarded);
        Advert!.OnTouchClose();
        WaitForRequests();
    }

    public static TheoryData<string> AdvertButtons => new() { "attendance", "shop-daily", "mission-reduction", "mission-change" };

    /// <summary>Touches the button of an advert flow; what it pays is read from the held account and from the service's.</summary>
    private (Action Touch, Func<long> Paid, Func<JsonObject, long> Served) Flow(string which)
    {
        switch (which)
        {
            case "attendance":
            {
                var screen = Push<UIAttendance>(Constants.kPREFAB_UI_ATTENDANCE);
                return (screen.OnTouchAd, () => Data.GetItemQty(Constants.kITEM_GEM), doc => Qty(doc, Constants.kITEM_GEM));
            }
            case "shop-daily":
            {
                var button = PushLobby().m_RewardedAd!;
                return (button.OnTouch, () => Data.GetItemQty(Constants.kITEM_GEM), doc => Qty(doc, Constants.kITEM_GEM));
            }
            case "mission-reduction":
            {
                var mission = Push<UIMission>(Constants.kPREFAB_UI_MISSION);
                mission.OnTouchConfirm();
                WaitForRequests();
                var end = Data.m_UserData!.MISSION.EDDT;
                return (mission.OnTouchReductionWithAd, () => end - Data.m_UserData!.MISSION.EDDT, doc => end - long.Parse(doc["MISSION"]!["EDDT"]!.ToString()));
            }
            case "mission-change":
            {
                var mission = Push<UIMission>(Constants.kPREFAB_UI_MISSION);
                mission.OnTouchChange();
                var change = Layers.GetObject<UIMissionChange>()!;
                return (change.OnTouchAd, () => Data.m_UserData!.MISSION.AD_EDDT, doc => long.Parse(doc["MISSION"]!["AD_EDDT"]!.ToString()));
            }
        }
        throw new ArgumentOutOfRangeException(nameof(which));
    }

    [Theory]
    [MemberData(nameof(AdvertButtons))]
    public async Task An_advert_watched_to_the_end_pays_through_the_verifying_backend(string which)
    {
        var (touch, paid, served) = Flow(which);
        var before = paid();

        touch();
        WatchToTheEnd();

        var after = paid();
        Assert.NotEqual(before, after);
        Assert.Equal(after, served(await ServerDocumentAsync()));
        // The completion went with the request that paid; none is left to pay again.
        Assert.Equal(0, AdCompletionWallet.Count);
    }

    [Fact]
    public async Task An_advert_closed_early_pays_nothing_and_leaves_no_completion()
    {
        var screen = Push<UIAttendance>(Constants.kPREFAB_UI_ATTENDANCE);
        screen.OnTouchAd();
        Assert.True(m_Host.Until(() => Advert is not null, 5f));
        m_Host.Seconds(1f);
        Advert!.OnTouchClose();
        WaitForRequests();

        Assert.Equal(0, AdCompletionWallet.Count);
        Assert.Equal(0, Data.GetItemQty(Constants.kITEM_GEM));
        Assert.True(Layers.HasKey<UIAttendance>());
        Assert.Equal(0, Qty(await ServerDocumentAsync(), Constants.kITEM_GEM));
    }
}
