namespace Velloran.Engine;

/// <summary>Frame time and real time, advanced once per frame by the host.</summary>
public static class Time
{
    public static float deltaTime { get; private set; }
    public static float unscaledDeltaTime { get; private set; }
    public static double time { get; private set; }
    public static double realtimeSinceStartup => s_RealTime;
    public static int frameCount { get; private set; }
    public static float timeScale { get; set; } = 1f;
    /// <summary>Largest frame step given to game code, so a long stall does not jump effects past their end.</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;

    private static double s_RealTime;

    internal static void Reset()
    {
        deltaTime = 0; unscaledDeltaTime = 0; time = 0; s_RealTime = 0; frameCount = 0; timeScale = 1f;
    }

    internal static void Advance(float dt, float realDt)
    {
        unscaledDeltaTime = MathF.Min(dt, maximumDeltaTime);
        deltaTime = unscaledDeltaTime * timeScale;
        time += deltaTime;
        s_RealTime += realDt;
        frameCount++;
    }

    /// <summary>Moves real time forward without a frame (time spent in the background).</summary>
    public static void AdvanceRealTime(double seconds) => s_RealTime += seconds;
}
