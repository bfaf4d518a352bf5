using System.Reflection;

namespace Velloran;

/// <summary>
/// Messages to screens of later subsystems (the top bar, the lobby navigation, the shop),
/// addressed by class name: a message is matched to the receiver's <c>kNOTIFY</c> by member
/// name anyway, so the sender only needs an enumeration with the same member names. A screen
/// that does not exist (not built yet, or not on the stack) simply receives nothing.
/// </summary>
internal static class LayerLinks
{
    private static readonly Dictionary<string, Type?> s_Types = new(StringComparer.Ordinal);
    private static readonly MethodInfo s_Push = typeof(GameManager).GetMethods()
        .First(static m => m.Name == nameof(GameManager.Push) && m.IsGenericMethodDefinition
                           && m.GetParameters() is { Length: 3 } p && p[0].ParameterType == typeof(string));

    /// <summary>The registered layer of that class name, or none.</summary>
    public static SLayer? Find(string className)
    {
        if (!GameManager.HasInstance) return null;
        foreach (var layer in GameManager.Instance.Layers)
            if (!layer.IsDestroyed && layer.GetType().Name == className) return layer;
        return null;
    }

    public static bool Has(string className) => Find(className) is not null;

    public static void Notify(string className, Enum message)
    {
        var layer = Find(className);
        if (layer is null) return;
        try { layer.Notify(message); }
        catch (ArgumentException ex)
        {
            SDebug.LogError($"{className} cannot take message {message.GetType().Name}.{message}: {ex.Message}");
        }
    }

    /// <summary>Pushes the layer class of that name from its template; false when the class does not exist.</summary>
    public static bool Push(string className, string path)
    {
        var type = FindType(className);
        if (type is null)
        {
            SDebug.LogWarningOnce("layer-type:" + className, $"No layer class {className}; {path} not opened");
            return false;
        }
        s_Push.MakeGenericMethod(type).Invoke(GameManager.Instance, new object?[] { path, null, null });
        return true;
    }

    private static Type? FindType(string className)
    {
        if (s_Types.TryGetValue(className, out var cached)) return cached;
        var type = typeof(LayerLinks).Assembly.GetType("Velloran." + className);
        if (type is not null && !typeof(SLayer).IsAssignableFrom(type)) type = null;
        s_Types[className] = type;
        return type;
    }
}
