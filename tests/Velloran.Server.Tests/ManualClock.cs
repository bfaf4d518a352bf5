/*
 * Gives tests a UTC clock that stands still until Advance moves it, atomically across threads.
 */
namespace Velloran.Server.Tests;

public sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    private long m_Ticks = start.UtcTicks;

    public override DateTimeOffset GetUtcNow() => new(Interlocked.Read(ref m_Ticks), TimeSpan.Zero);

    public void Advance(TimeSpan by) => Interlocked.Add(ref m_Ticks, by.Ticks);
}
