using System.Reflection;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The screens the lobby and the shop open that belong to other parts of the game (room,
/// wardrobe, mail, missions, attendance, tutorial, settings, the story popups and the
/// ending), reached by class name. A screen whose class or template is not in this build is
/// reported as missing, so its button is hidden instead of doing nothing when touched.
/// </summary>
internal static class LobbyLinks
{
    public const string kROOM = "UIRoom";
    public const string kWARDROBE = "UIWardrobe";
    public const string kMAIL = "UIMail";
    public const string kMISSION = "UIMission";
    public const string kATTENDANCE = "UIAttendance";
    public const string kTUTORIAL = "UITutorial";
    public const string kSETTING = "UISetting";
    public const string kCHARACTER_POPUP = "UICharacterPopup";
    public const string kITEM_POPUP = "UIItemPopup";
    public const string kSTORY_REWARD_POPUP = "UIStoryRewardPopup";
    public const string kENDING = "UIEnding";

    /// <summary>The character popup's messages, by the member names of its own enumeration.</summary>
    public enum kCHARACTER_POPUP_NOTIFY
    {
        Critical = 0,
        Review = 2,
    }

    /// <summary>Messages of the room, by its member names.</summary>
    public enum kROOM_NOTIFY
    {
        ShowSpecialUI = 2,
        HideSpecialUI = 3,
    }

    /// <summary>Messages of the wardrobe, by its member names.</summary>
    public enum kWARDROBE_NOTIFY
    {
        ShowSellIcon = 1,
        HideSellIcon = 2,
    }

    private static readonly MethodInfo s_Push = typeof(GameManager).GetMethods()
        .First(static m => m.Name == nameof(GameManager.Push) && m.IsGenericMethodDefinition
                           && m.GetParameters() is { Length: 3 } p && p[0].ParameterType == typeof(string));

    private static readonly Dictionary<string, Type?> s_Types = new(StringComparer.Ordinal);

    /// <summary>Whether the screen can be opened: its layer class and its template are both in this build.</summary>
    public static bool Exists(string className, string path)
        => FindType(className) is not null && Resources.LoadTemplate(path) is not null;

    public static SLayer? Find(string className) => LayerLinks.Find(className);

    public static bool Has(string className) => LayerLinks.Has(className);

    public static bool IsActive(string className) => Find(className) is { } layer && layer.gameObject.activeSelf;

    public static void Notify(string className, Enum message) => LayerLinks.Notify(className, message);

    public static void Show(string className) => Find(className)?.Show();

    public static void Hide(string className) => Find(className)?.Hide();

    /// <summary>Pushes the screen (under <paramref name="parent"/> when given); the pushed layer, or none when it cannot be opened.</summary>
    public static SLayer? Push(string className, string path, Action? disposeCallback = null, Transform? parent = null)
    {
        var type = FindType(className);
        if (type is null || Resources.LoadTemplate(path) is null)
        {
            SDebug.LogWarningOnce("lobby-link:" + className, $"No layer {className} at {path} in this build");
            return null;
        }
        s_Push.MakeGenericMethod(type).Invoke(GameManager.Instance, new object?[] { path, disposeCallback, parent });
        return Find(className);
    }

    /// <summary>Calls a public operation of a screen of another part by name; false when the screen or the operation is missing.</summary>
    public static bool Call(SLayer? layer, string method, params object?[] args)
    {
        if (layer is null) return false;
        var types = args.Select(static a => a?.GetType() ?? typeof(object)).ToArray();
        var info = layer.GetType().GetMethod(method, BindingFlags.Public | BindingFlags.Instance, types);
        if (info is null)
        {
            SDebug.LogWarningOnce("lobby-call:" + layer.GetType().Name + "." + method, $"{layer.GetType().Name} has no {method} taking these values");
            return false;
        }
        info.Invoke(layer, args);
        return true;
    }

    private static Type? FindType(string className)
    {
        if (s_Types.TryGetValue(className, out var cached)) return cached;
        var type = typeof(LobbyLinks).Assembly.GetType("Velloran." + className);
        // A screen of the game's family built outside this assembly (a plug-in, a test's stand-in).
        type ??= AppDomain.CurrentDomain.GetAssemblies()
            .Where(static a => a != typeof(LobbyLinks).Assembly && a.GetName().Name?.StartsWith("Velloran", StringComparison.Ordinal) == true)
            .SelectMany(static a => { try { return a.GetTypes(); } catch (ReflectionTypeLoadException e) { return e.Types.OfType<Type>(); } })
            .FirstOrDefault(t => t.Name == className && typeof(SLayer).IsAssignableFrom(t));
        if (type is not null && !typeof(SLayer).IsAssignableFrom(type)) type = null;
        // Remembered either way: the lobby asks at every set-up, and a scan of the assemblies is slow.
        s_Types[className] = type;
        return type;
    }
}
