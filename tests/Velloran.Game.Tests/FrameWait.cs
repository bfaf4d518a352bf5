using System.Diagnostics;
using Velloran.Engine;

namespace Velloran.Game.Tests;

/// <summary>Frames run until something holds, for tests whose answers come from a real service on other threads.</summary>
internal static class FrameWait
{
    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds or <paramref name="seconds"/> of real
    /// time have passed, sleeping a little between frames so the service's threads get to answer;
    /// whether it holds at the end.
    /// </summary>
    public static bool RunUntil(this HeadlessHost host, Func<bool> condition, double seconds)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            host.Frame();
            if (!condition()) Thread.Sleep(1);
        }
        return condition();
    }
}
