namespace Velloran;

/// <summary>
/// Remembers every singleton instance handed out so that a fresh world (a test, a new
/// headless host) can start without managers that belong to the world before it.
/// </summary>
public static class Singletons
{
    private static readonly Dictionary<Type, Action> s_Resets = new();
    private static readonly List<Action> s_StaticResets = new();

    internal static void Track(Type type, Action reset)
    {
        lock (s_Resets) s_Resets[type] = reset;
    }

    /// <summary>Registers static state (events, counters) that belongs to one world.</summary>
    internal static void OnReset(Action reset)
    {
        lock (s_Resets) if (!s_StaticResets.Contains(reset)) s_StaticResets.Add(reset);
    }

    /// <summary>Forgets every manager instance and per-world static state.</summary>
    public static void ResetAll()
    {
        Action[] resets;
        lock (s_Resets)
        {
            resets = s_Resets.Values.Concat(s_StaticResets).ToArray();
            s_Resets.Clear();
        }
        foreach (var r in resets) r();
    }
}
