using Velloran.Engine;

namespace Velloran;

/// <summary>The game's logging, forwarded to the engine log. Nothing here is shown to the player.</summary>
public static class SDebug
{
    public static bool isDebugBuild => Application.isDevelopmentBuild;

    public static void Log(object? message) => EngineLog.Debug(message?.ToString() ?? "null");

    public static void LogFormat(string format, params object?[] args) => EngineLog.Debug(string.Format(format, args));

    public static void LogWarning(object? message) => EngineLog.Warning(message?.ToString() ?? "null");

    /// <summary>A warning logged once per key, for things asked for every frame.</summary>
    public static void LogWarningOnce(string key, object? message) => EngineLog.WarningOnce(key, message?.ToString() ?? "null");

    public static void LogError(object? message) => EngineLog.Error(message?.ToString() ?? "null");

    /// <summary>Raises a plain exception when the condition is false.</summary>
    public static void Assert(string message, bool condition)
    {
        if (!condition) throw new Exception(message);
    }
}
