/*
 * Checks when the game reports that its player is active, using a real service behind the fixture.
 * The tests set ACTIVE_DT, the time of the last report, then either call the check directly or let
 * frames drive it. IsNetworkConnect shows whether a report is under way.
 */
using System.Text.Json.Nodes;

namespace Velloran.Game.Tests.Backend;

public sealed class ActiveUserTrackerTests : BackendFixture
{
    private static ActiveUserTracker Tracker => ActiveUserTracker.Instance;

    [Theory]
    [InlineData(59_999, false)]
    [InlineData(60_000, true)]
    public void A_report_is_due_only_once_a_minute_has_passed_since_the_last(long sinceLast, bool reports)
    {
        SignInGuest();
        Layers.ClearTick();
        var now = Network.GetCurrentTime();
        // Dated back from the same clock reading, so the limit is met exactly: 59,999 ms is too
        // early, 60,000 ms is due.
        Data.m_UserData!.ACTIVE_DT = now - sinceLast;
        Tracker.CheckActiveTime();
        Assert.Equal(reports, Tracker.IsNetworkConnect);
    }

    [Fact]
    public async Task The_tracker_checks_every_second_reports_the_activity_and_waits_a_minute_before_the_next()
    {
        SignInGuest();
        var user = Data.m_UserData!;
        user.ACTIVE_DT = 0;
        _ = Tracker;
        // Less than a second of frames: no check yet.
        m_Host.Frames(58);
        Assert.False(Tracker.IsNetworkConnect);
        Assert.Equal(0, user.ACTIVE_DT);
        m_Host.Frames(3);
        Assert.True(Tracker.IsNetworkConnect);
        // The flag falls once the report is answered, so ACTIVE_DT is read only after that.
        Assert.True(Run(() => !Tracker.IsNetworkConnect));
        var reported = user.ACTIVE_DT;
        Assert.NotEqual(0, reported);

        // The service took it as the time of the report.
        var (_, doc) = await SignInElsewhereAsync(DeviceSecret);
        Assert.Equal(m_ServerClock.GetUtcNow().ToUnixTimeMilliseconds(), (long)doc["ACTIVE_DT"]!);

        // Nothing more until the minute has passed on the game's clock.
        Layers.ClearTick();
        // Sets the game's clock to the moment of the report; 58 seconds of frames then reach
        // 58,000 ms, short of 60,000.
        Data.ServerDT = reported;
        m_Host.Seconds(58);
        Assert.Equal(reported, user.ACTIVE_DT);
        Assert.False(Tracker.IsNetworkConnect);
    }

    [Fact]
    public void Without_server_data_or_an_account_nothing_is_reported()
    {
        StartBackend();
        Tracker.CheckActiveTime();
        Assert.False(Tracker.IsNetworkConnect);
        // Server data is now present but nobody has signed in, so the missing account alone must
        // stop the report.
        Data.SetServerData(new JsonObject { ["DT"] = 1 });
        Tracker.CheckActiveTime();
        Assert.False(Tracker.IsNetworkConnect);
    }
}
