namespace Velloran.Engine.Desktop;

/// <summary>
/// Where screenshots go: the player's pictures folder as the desktop names it
/// ($XDG_PICTURES_DIR, else the XDG_PICTURES_DIR line of ~/.config/user-dirs.dirs, else
/// ~/Pictures), with a Velloran folder inside.
/// </summary>
public static class PicturesFolder
{
    public const string kSUBFOLDER = "Velloran";

    public static string Resolve(Func<string, string?>? environment = null, string? home = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        home ??= Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var direct = environment("XDG_PICTURES_DIR");
        if (!string.IsNullOrEmpty(direct) && Path.IsPathRooted(direct)) return Path.Combine(direct, kSUBFOLDER);
        var config = environment("XDG_CONFIG_HOME");
        var dirsFile = Path.Combine(!string.IsNullOrEmpty(config) && Path.IsPathRooted(config) ? config : Path.Combine(home, ".config"), "user-dirs.dirs");
        if (FromUserDirs(dirsFile, home) is { } named) return Path.Combine(named, kSUBFOLDER);
        if (OperatingSystem.IsWindows() && Environment.GetFolderPath(Environment.SpecialFolder.MyPictures) is { Length: > 0 } pictures)
            return Path.Combine(pictures, kSUBFOLDER);
        return Path.Combine(home, "Pictures", kSUBFOLDER);
    }

    /// <summary>The folder a user-dirs file names (its shell-like "$HOME/…" form read, never run); null when it names none.</summary>
    public static string? FromUserDirs(string file, string home)
    {
        string[] lines;
        try { lines = File.Exists(file) ? File.ReadAllLines(file) : Array.Empty<string>(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
            var value = line["XDG_PICTURES_DIR=".Length..].Trim().Trim('"');
            if (value.StartsWith("$HOME", StringComparison.Ordinal)) value = home + value[5..];
            if (value.Length == 0 || !Path.IsPathRooted(value)) return null;
            // "$HOME/" alone means the desktop has no pictures folder: use the fallback.
            if (Path.GetFullPath(value).TrimEnd('/') == Path.GetFullPath(home).TrimEnd('/')) return null;
            return value;
        }
        return null;
    }
}
