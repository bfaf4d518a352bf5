namespace Velloran.Game.Tests.Lobby;

/// <summary>The currency-sale announcement on lobby entry: by the server's clock, and once a day on this device.</summary>
public sealed class CurrencySaleDayTests : LobbyFixture
{
    // The sample sale runs from 2025-01-01 to 2030-12-31 (UTC).
    private static readonly long kIN_SALE = new DateTimeOffset(2027, 3, 10, 12, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();
    private static readonly long kAFTER_SALE = new DateTimeOffset(2031, 6, 1, 12, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();
    private const long kDAY = 24L * 3600 * 1000;

    /// <summary>Signs in at that server time with the document's flag clear, as every fresh sign-in brings it, and enters the lobby.</summary>
    private bool EnterLobbyAt(long serverTime)
    {
        DataManager.Instance.ServerDT = serverTime;
        SignIn(scene: 2, extra: """{"IS_CHECK_CURRENCY_SALE": false}""");
        if (Layers.GetObject<UILobby>() is { } lobby) lobby.Show();
        else PushLobby();
        m_Host.Frames(2);
        bool shown = Layers.HasKey<UICurrencySalePopUp>();
        if (shown) m_Host.Back();
        m_Host.Frames(2);
        return shown;
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_sale_window_is_read_on_the_server_clock_whatever_the_device_says(bool serverAfterSale, bool shown)
    {
        // The device's own clock lies inside the sale window in both cases.
        Assert.Equal(shown, EnterLobbyAt(serverAfterSale ? kAFTER_SALE : kIN_SALE));
        Assert.Equal(shown, Layers.GetObject<UILobby>()!.m_SpriteOfOfferSale!.enabled);
    }

    [Fact]
    public void A_player_who_starts_again_the_same_day_is_not_asked_again_but_is_the_next_day()
    {
        Assert.True(EnterLobbyAt(kIN_SALE));
        Assert.False(EnterLobbyAt(kIN_SALE + 3600_000));
        Assert.True(EnterLobbyAt(kIN_SALE + kDAY));
    }
}
