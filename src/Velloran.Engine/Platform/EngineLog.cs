namespace Velloran.Engine;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>The engine log. Hosts add sinks (console, a file); tests can capture it.</summary>
public static class EngineLog
{
    private static readonly object s_Lock = new();
    private static readonly List<Action<LogLevel, string>> s_Sinks = new();
    private static readonly HashSet<string> s_Once = new();

    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public static void AddSink(Action<LogLevel, string> sink) { lock (s_Lock) s_Sinks.Add(sink); }
    public static void RemoveSink(Action<LogLevel, string> sink) { lock (s_Lock) s_Sinks.Remove(sink); }

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs a warning the first time a key is seen (a missing picture asked for every frame, say).</summary>
    public static void WarningOnce(string key, string message)
    {
        lock (s_Lock) { if (!s_Once.Add(key)) return; }
        Write(LogLevel.Warning, message);
    }

    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        Action<LogLevel, string>[] sinks;
        lock (s_Lock) sinks = s_Sinks.ToArray();
        if (sinks.Length == 0)
        {
            if (level >= LogLevel.Warning) Console.Error.WriteLine($"[{level}] {message}");
            return;
        }
        foreach (var s in sinks)
        {
            try { s(level, message); } catch { /* a broken sink must not break the game */ }
        }
    }

    internal static void ResetOnce() { lock (s_Lock) s_Once.Clear(); }
}
