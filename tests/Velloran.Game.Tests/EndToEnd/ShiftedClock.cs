namespace Velloran.Game.Tests.EndToEnd;

/// <summary>
/// The backend's clock: real time plus an offset a test moves forward, so that a cool-down
/// can pass while platform id tokens, stamped by the device's real clock, stay valid.
/// </summary>
public sealed class ShiftedClock : TimeProvider
{
    private long m_OffsetTicks;

    public TimeSpan Offset => TimeSpan.FromTicks(Interlocked.Read(ref m_OffsetTicks));

    public void Advance(TimeSpan by) => Interlocked.Add(ref m_OffsetTicks, by.Ticks);

    public override DateTimeOffset GetUtcNow() => base.GetUtcNow() + Offset;

    /// <summary>
    /// How long before midnight a seeded "checked in today" is moved past it. The game's clock in
    /// the headless host runs ahead of real time (it steps whole frames as fast as it can), so
    /// this is longer than a test's lead; the shift (at most a minute more) stays inside a
    /// platform id token's ten minutes and the server's minute of leeway.
    /// </summary>
    public static readonly TimeSpan kMIDNIGHT_MARGIN = TimeSpan.FromMinutes(8);

    /// <summary>Moves the clock just past the next local midnight when that is nearer than <see cref="kMIDNIGHT_MARGIN"/>.</summary>
    public void KeepClearOfMidnight()
    {
        var now = GetUtcNow();
        Advance(ClearOfMidnight(now) - now);
    }

    /// <summary>
    /// <paramref name="now"/>, or the minute after the next local midnight when that midnight is
    /// nearer than <see cref="kMIDNIGHT_MARGIN"/>. A player seeded as checked in "today" must not
    /// find the next day's check-in open halfway through a test that happens to run at midnight.
    /// </summary>
    public static DateTimeOffset ClearOfMidnight(DateTimeOffset now)
    {
        var local = TimeZoneInfo.ConvertTime(now, TimeZoneInfo.Local);
        var untilMidnight = local.Date.AddDays(1) - local.DateTime;
        return untilMidnight < kMIDNIGHT_MARGIN ? now + untilMidnight + TimeSpan.FromMinutes(1) : now;
    }
}
