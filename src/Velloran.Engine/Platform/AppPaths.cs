/*
 * Works out each folder from the override or the environment on every read, and tries to create it
 * before returning it. UseSingleFolder therefore affects later reads only: a path already taken,
 * such as the one an open PreferenceStore keeps, does not move.
 */
namespace Velloran.Engine;

/// <summary>
/// Folders for settings, saved data, the bundle cache and logs. On Linux these follow the XDG
/// base directories; one override (the app's --data-dir) puts all of them in one folder.
/// </summary>
public static class AppPaths
{
    private const string kAppFolder = "velloran";
    private static string? s_Override;

    public static void UseSingleFolder(string? dir)
    {
        // Made absolute now, so a later change of working directory cannot shift the folders; null
        // or empty restores the defaults.
        s_Override = string.IsNullOrEmpty(dir) ? null : Path.GetFullPath(dir);
    }

    public static string ConfigDir => Ensure(s_Override is not null ? Path.Combine(s_Override, "config") : Path.Combine(Xdg("XDG_CONFIG_HOME", ".config"), kAppFolder));
    public static string DataDir => Ensure(s_Override is not null ? Path.Combine(s_Override, "data") : Path.Combine(Xdg("XDG_DATA_HOME", Path.Combine(".local", "share")), kAppFolder));
    public static string CacheDir => Ensure(s_Override is not null ? Path.Combine(s_Override, "cache") : Path.Combine(Xdg("XDG_CACHE_HOME", ".cache"), kAppFolder));
    public static string LogDir => Ensure(Path.Combine(s_Override ?? Path.Combine(Xdg("XDG_STATE_HOME", Path.Combine(".local", "state")), kAppFolder), "logs"));

    private static string Xdg(string variable, string fallbackUnderHome)
    {
        var v = Environment.GetEnvironmentVariable(variable);
        // A relative value is ignored, as the XDG rules require. The variable is checked before
        // the Windows branch, so it wins there too.
        if (!string.IsNullOrEmpty(v) && Path.IsPathRooted(v)) return v;
        if (OperatingSystem.IsWindows())
            return Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, fallbackUnderHome);
    }

    private static string Ensure(string dir)
    {
        // Failure is only logged and the path is still returned, so callers must handle a folder
        // that does not exist.
        try { Directory.CreateDirectory(dir); }
        catch (Exception ex) { EngineLog.Warning($"Cannot create folder {dir}: {ex.Message}"); }
        return dir;
    }
}
