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

    /// <summary>Moves the clock just past the next local midnight when that is nearer than <paramref name="margin"/>.</summary>
    public void KeepClearOfMidnight(TimeSpan margin)
    {
        var now = GetUtcNow();
        Advance(ClearOfMidnight(now, margin) - now);
    }

    /// <summary>
    /// <paramref name="now"/>, or the minute after the next local midnight when that midnight is
    /// nearer than <paramref name="margin"/>. A player seeded as checked in "today" must not find
    /// the next day's check-in open halfway through a test that happens to run at midnight.
    /// </summary>
    public static DateTimeOffset ClearOfMidnight(DateTimeOffset now, TimeSpan margin)
    {
        var local = TimeZoneInfo.ConvertTime(now, TimeZoneInfo.Local);
        var untilMidnight = local.Date.AddDays(1) - local.DateTime;
        return untilMidnight < margin ? now + untilMidnight + TimeSpan.FromMinutes(1) : now;
    }
}
