/*
 * Drives the lobby's rewarded advert button through its states: ready, cooling down, daily maximum
 * reached, and ready with no advert network started. Each test gets its button from one helper,
 * which signs in, opens the lobby and writes the advert fields straight into the user data. The
 * tests then read the label and IsReady, and touch the button to see whether an advert layer
 * opens.
 */
using Velloran.Game.Tests.Lobby;

namespace Velloran.Game.Tests.Shop;

/// <summary>The daily advert button's countdown and refusals, on the lobby, without a backend.</summary>
public sealed class RewardedAdButtonTests : LobbyFixture
{
    /// <summary>
    /// The offset is in milliseconds from the client's current time, and 0 stores a plain 0 as the
    /// end. The fields change after the lobby is already up, so UpdateRewardedAd must run last or
    /// the button would still show the old state.
    /// </summary>
    private UIRewardedAd Button(long eddtFromNow, int count)
    {
        SignIn(scene: 2);
        var button = PushLobby().m_RewardedAd!;
        var ad = DataManager.Instance.m_UserData!.AD;
        ad.SHOP_AD_EDDT = eddtFromNow == 0 ? 0 : DataManager.Instance.GetCurrentTime() + eddtFromNow;
        ad.SHOP_AD_COUNT = count;
        button.UpdateRewardedAd();
        return button;
    }

    [Fact]
    public void Less_than_a_second_of_cool_down_left_counts_as_ready()
    {
        var button = Button(500, 1);

        Assert.False(button.m_IsCheckAdDT);
        Assert.True(button.IsReady);
        Assert.Equal("Watch an ad: +5", button.m_LabelOfAds!.text);
    }

    [Fact]
    public void A_running_cool_down_counts_down_on_the_button_and_refuses_touches()
    {
        // 90.5 seconds print as 01:30 because the fraction is dropped; after 1.05 seconds about
        // 89.45 remain, hence 01:29. The extra half second keeps both readings away from a
        // whole-second boundary.
        var button = Button(90_500, 1);

        Assert.Equal("01:30", button.m_LabelOfAds!.text);
        Assert.False(button.IsReady);
        m_Host.Seconds(1.05f);
        Assert.Equal("01:29", button.m_LabelOfAds.text);

        button.OnTouch();
        Assert.Equal("LOCK", Played.Last());
        Assert.False(Layers.HasKey<UIAdvert>());
    }

    [Fact]
    public void The_daily_maximum_shows_the_reward_and_refuses_touches()
    {
        int max = TableManager.Instance.GetValue(Constants.kVALUE_DAILY_MAX_SHOP_AD);
        // With no cool-down end set, only the count can be the reason for the refusal.
        var button = Button(0, max);

        Assert.Equal("Watch an ad: +5", button.m_LabelOfAds!.text);
        Assert.False(button.IsReady);
        button.OnTouch();
        Assert.Equal("LOCK", Played.Last());
    }

    [Fact]
    public void Before_the_advert_network_starts_a_touch_shows_nothing_and_pays_nothing()
    {
        // AdManager is not initialised here, so IsReady is true on count and cool-down alone.
        var button = Button(0, 0);
        Assert.True(button.IsReady);

        button.OnTouch();
        m_Host.Frames(3);

        Assert.False(Layers.HasKey<UIAdvert>());
        Assert.Equal(0, DataManager.Instance.GetItemQty(Constants.kITEM_GEM));
    }
}
