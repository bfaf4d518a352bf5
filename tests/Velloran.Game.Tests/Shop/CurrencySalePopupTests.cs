/*
 * Covers the popup that announces a currency sale: opening from the lobby, closing by itself when
 * no sale runs, and printing the sale period. Both screen tests sign in with
 * IS_CHECK_CURRENCY_SALE false; showing a sale turns it true, while a popup that finds no sale
 * leaves it alone. The period text is checked directly through FormatPeriod, without any screen.
 */
using Velloran.Game.Tests.Lobby;

namespace Velloran.Game.Tests.Shop;

public sealed class CurrencySalePopupTests : LobbyFixture
{
    [Fact]
    public void The_running_sale_is_announced_once_with_its_period_in_utc()
    {
        SignIn(scene: 2, extra: """{"IS_CHECK_CURRENCY_SALE": false}""");
        PushLobby();
        var popup = Layers.GetObject<UICurrencySalePopUp>();

        Assert.NotNull(popup);
        Assert.Equal("Lantern Festival Gem Sale", popup!.m_LabelTitle!.text);
        Assert.Equal("Sale period 01.01 ~ 12.31", popup.m_LabelEventTime!.text);
        Assert.Equal("sale_festival", popup.m_SpriteOfContent!.spriteName);
        Assert.True(DataManager.Instance.m_UserData!.IS_CHECK_CURRENCY_SALE);

        m_Host.Back();
        Assert.False(Layers.HasKey<UICurrencySalePopUp>());
        Layers.GetObject<UILobby>()!.Show();
        m_Host.Frames(2);
        Assert.False(Layers.HasKey<UICurrencySalePopUp>());
    }

    [Fact]
    public void Without_a_running_sale_the_popup_closes_at_once_and_still_runs_its_dispose_callback()
    {
        SignIn(scene: 2, extra: """{"IS_CHECK_CURRENCY_SALE": false}""");
        TableManager.Instance.m_CurrencySaleData.Clear();
        int disposed = 0;
        // Pushed directly, since the emptied table leaves nothing to announce; the counter proves
        // that closing early still runs the callback, exactly once.
        Layers.Push<UICurrencySalePopUp>(Constants.kPREFAB_UI_COMMON_CURRENCY_SALE_POPUP, () => disposed++);
        m_Host.Frames(2);

        Assert.False(Layers.HasKey<UICurrencySalePopUp>());
        Assert.Equal(1, disposed);
        Assert.False(DataManager.Instance.m_UserData!.IS_CHECK_CURRENCY_SALE);
    }

    /// <summary>
    /// The second row's ends are one second apart, 29 February 23:59:59 and 1 March 00:00:00 UTC,
    /// so formatting in a shifted time zone would print the same day twice.
    /// </summary>
    [Theory]
    [InlineData(1735689600000L, 1924991999000L, "P 01.01 ~ 12.31")]
    [InlineData(1709251199000L, 1709251200000L, "P 02.29 ~ 03.01")]
    public void The_period_takes_month_and_day_of_both_ends_in_utc(long start, long end, string expected)
        => Assert.Equal(expected, UICurrencySalePopUp.FormatPeriod("P", new UnixTimeData { STDT = start, EDDT = end }));
}
