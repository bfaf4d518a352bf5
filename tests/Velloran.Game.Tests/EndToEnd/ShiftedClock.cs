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
}
