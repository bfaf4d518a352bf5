using System.Reflection;

namespace Velloran;

/// <summary>
/// The screens around the story (lobby, navigation, room, diary, wardrobe, shop, name popup,
/// memories) addressed by class name, as the data layer does it: a message is matched to the
/// receiver's own <c>kNOTIFY</c> by member name, so the story only needs enumerations with the
/// same member names, and a screen that does not exist receives nothing.
/// </summary>
internal static class StoryLinks
{
    public const string kLOBBY = "UILobby";
    public const string kLOBBY_NAV = "UILobbyNav";
    public const string kROOM = "UIRoom";
    public const string kROOM_INFO = "UIRoomInfo";
    public const string kDIARY = "UIDiary";
    public const string kDIARY_ILLUST = "UIDiaryIllust";
    public const string kWARDROBE = "UIWardrobe";
    public const string kTOP_BAR = "UITopBar";
    public const string kSHOP = "UIShop";
    public const string kMEMORY_POPUP = "UIMemoryPopup";

    /// <summary>Messages of the lobby, by its member names.</summary>
    public enum kLOBBY_NOTIFY
    {
        EnterStory = 2,
        UpdateCostume = 3,
        ShowReviewPopup = 4,
        CheckStoryReward = 8,
    }

    public enum kLOBBY_NAV_NOTIFY
    {
        CheckNewMail = 0,
        ShowWardrobe = 4,
        ShowLobby = 5,
    }

    public enum kROOM_NOTIFY
    {
        UpdateFavor = 0,
        UpdateThumbnail = 1,
    }

    public enum kROOM_INFO_NOTIFY
    {
        ShowSpecialUI = 6,
    }

    public enum kWARDROBE_NOTIFY
    {
        Refresh = 0,
    }

    public enum kSHOP_NOTIFY
    {
        ShowPackage = 0,
    }

    private static readonly MethodInfo s_Push = typeof(GameManager).GetMethods()
        .First(static m => m.Name == nameof(GameManager.Push) && m.IsGenericMethodDefinition
                           && m.GetParameters() is { Length: 3 } p && p[0].ParameterType == typeof(string));

    public static SLayer? Find(string className) => LayerLinks.Find(className);

    public static bool Has(string className) => LayerLinks.Has(className);

    public static void Notify(string className, Enum message) => LayerLinks.Notify(className, message);

    public static void Show(string className) => Find(className)?.Show();

    public static void Hide(string className) => Find(className)?.Hide();

    /// <summary>Pushes the layer class of that name with a dispose callback; false when the class or its template does not exist.</summary>
    public static bool Push(string className, string path, Action? disposeCallback)
    {
        var type = typeof(StoryLinks).Assembly.GetType("Velloran." + className);
        if (type is null || !typeof(SLayer).IsAssignableFrom(type) || Engine.Resources.LoadTemplate(path) is null)
        {
            SDebug.LogWarningOnce("story-link:" + className, $"No layer {className} at {path}; the story goes on without it");
            return false;
        }
        s_Push.MakeGenericMethod(type).Invoke(GameManager.Instance, new object?[] { path, disposeCallback, null });
        return Find(className) is not null;
    }
}
