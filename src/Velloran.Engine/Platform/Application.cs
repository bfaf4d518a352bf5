namespace Velloran.Engine;

public enum SystemLanguage { English, Korean, Japanese, Russian, Spanish, German, French, Unknown }

/// <summary>Application information and actions the host provides.</summary>
public static class Application
{
    public static int targetFrameRate { get; set; } = 60;

    private static long s_AwakeUntil;
    private const double kAWAKE_SECONDS = 0.25;

    /// <summary>
    /// Whether work the main thread polls each frame (a download's next step) asked for full
    /// speed lately. A host keeps its frame rate then even if nothing moves on screen, so each
    /// step is taken at once instead of after a slowed frame. The request lapses by itself: work
    /// that stops polling cannot keep the loop awake.
    /// </summary>
    public static bool hasBackgroundWork => System.Diagnostics.Stopwatch.GetTimestamp() < Volatile.Read(ref s_AwakeUntil);

    /// <summary>Asks for full frame rate for a moment; called by work each time it polls and is not done yet.</summary>
    public static void KeepAwake()
        => Volatile.Write(ref s_AwakeUntil, System.Diagnostics.Stopwatch.GetTimestamp() + (long)(kAWAKE_SECONDS * System.Diagnostics.Stopwatch.Frequency));
    public static bool isFocused { get; internal set; } = true;
    public static string platform { get; set; } = OperatingSystem.IsLinux() ? "Linux" : OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Desktop";
    public static string version { get; set; } = "1.0.0";
    public static string deviceModel { get; set; } = Environment.MachineName;
    public static SystemLanguage systemLanguage { get; set; } = DetectLanguage();
    public static bool isDevelopmentBuild { get; set; }

    /// <summary>Where saved data lives (the data folder).</summary>
    public static string persistentDataPath => AppPaths.DataDir;

    /// <summary>Set by the host: opens a link with the desktop's handler.</summary>
    public static Action<string> OpenUrlHandler { get; set; } = url => EngineLog.Info($"Open URL: {url}");
    /// <summary>Set by the host: ends the process cleanly.</summary>
    public static Action QuitHandler { get; set; } = () => EngineLog.Info("Quit requested");
    /// <summary>Set by the host: a short rumble; desktops have none.</summary>
    public static Action VibrateHandler { get; set; } = () => { };

    public static void OpenURL(string url) => OpenUrlHandler(url);
    public static void Quit() => QuitHandler();

    private static SystemLanguage DetectLanguage()
    {
        var lang = (Environment.GetEnvironmentVariable("LANG") ?? System.Globalization.CultureInfo.CurrentUICulture.Name).ToLowerInvariant();
        return lang.StartsWith("ko") ? SystemLanguage.Korean
            : lang.StartsWith("ja") ? SystemLanguage.Japanese
            : lang.StartsWith("ru") ? SystemLanguage.Russian
            : lang.StartsWith("es") ? SystemLanguage.Spanish
            : lang.StartsWith("de") ? SystemLanguage.German
            : lang.StartsWith("fr") ? SystemLanguage.French
            : SystemLanguage.English;
    }
}
