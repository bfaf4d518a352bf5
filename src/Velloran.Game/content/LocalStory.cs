namespace Velloran;

/// <summary>
/// Where the download screen meets the story driver for the built-in prologue. The driver
/// registers how to start the prologue from the shipped resources (its local entry) and how
/// to be rebuilt for normal play; the download screen offers the prologue while content
/// downloads, switches the resource mode, and takes it back when the driver reports the end
/// through <see cref="Finish"/>. The name typed in the prologue is kept as
/// <see cref="DataManager.PrologueName"/> and goes with the sign-in.
/// </summary>
public static class LocalStory
{
    private static Func<bool>? s_Enter = DefaultEnter;
    private static Action? s_DisposeDriver = DefaultDisposeDriver;

    // The game's story driver: it plays the shipped prologue, asks the name at its end, and
    // reports back here.
    private static bool DefaultEnter() => StoryManager.Instance.PlayBuiltInPrologue(_ => Finish());

    private static void DefaultDisposeDriver()
    {
        if (StoryManager.HasInstance) StoryManager.Instance.DisposeObject();
    }

    /// <summary>Whether a story driver offers the built-in prologue.</summary>
    public static bool IsAvailable => s_Enter is not null;

    /// <summary>Whether the built-in prologue is being played now.</summary>
    public static bool IsPlaying { get; internal set; }

    /// <summary>
    /// <paramref name="enter"/> starts the prologue (resource mode is already on) and answers
    /// false when there is none; <paramref name="disposeDriver"/> disposes the driver after it.
    /// </summary>
    public static void Register(Func<bool> enter, Action? disposeDriver)
    {
        ArgumentNullException.ThrowIfNull(enter);
        s_Enter = enter;
        s_DisposeDriver = disposeDriver;
    }

    /// <summary>Back to the game's own story driver.</summary>
    public static void Unregister()
    {
        s_Enter = DefaultEnter;
        s_DisposeDriver = DefaultDisposeDriver;
        IsPlaying = false;
    }

    /// <summary>No prologue on offer (hosts without the story screens).</summary>
    public static void Disable()
    {
        s_Enter = null;
        s_DisposeDriver = null;
        IsPlaying = false;
    }

    internal static bool Enter() => s_Enter?.Invoke() ?? false;

    internal static void DisposeDriver() => s_DisposeDriver?.Invoke();

    /// <summary>
    /// The driver calls this when the prologue ends: the download screen takes over again
    /// (and closes when the content is already in). Without a download screen the title comes
    /// back and normal resource mode is restored all the same.
    /// </summary>
    public static void Finish()
    {
        if (GameManager.Instance.GetObject<UIBundle>() is { } bundle)
        {
            bundle.ClearPrologue();
            return;
        }
        IsPlaying = false;
        DownloadConnection.IsHeld = false;
        GameManager.Instance.Show<UITitle>();
        VNTools.ResourcePath = VNTools.kRESOURCE_PATH.AseetBundle;
        DisposeDriver();
    }
}
