using System.Text.Json;
using System.Text.Json.Nodes;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// Reads the stored settings text with its format version. A record of an older layout fills
/// what it names and keeps the defaults for the rest. A record this build cannot read (not a
/// JSON object, or written by a newer build) is copied aside in the settings folder before the
/// defaults replace it, so a later save here never destroys what a newer build or the player left.
/// </summary>
public static class SettingDataReader
{
    public enum kOUTCOME
    {
        /// <summary>Nothing was stored: a fresh record.</summary>
        Fresh,
        /// <summary>The text was read (an older layout counts: its missing fields took their defaults).</summary>
        Read,
        /// <summary>The text was not a settings record; it was kept aside and defaults are used.</summary>
        Unreadable,
        /// <summary>A newer build wrote it; it was kept aside and defaults are used.</summary>
        Newer,
    }

    public const string kVERSION_KEY = nameof(SettingData.FORMAT_VERSION);

    /// <summary>The record the stored text stands for, and what was done with the text.</summary>
    public static SettingData Read(string? stored, out kOUTCOME outcome)
    {
        if (string.IsNullOrWhiteSpace(stored))
        {
            outcome = kOUTCOME.Fresh;
            return new SettingData();
        }
        JsonObject? obj;
        try { obj = JsonNode.Parse(stored) as JsonObject; }
        catch (JsonException) { obj = null; }
        if (obj is null)
        {
            outcome = kOUTCOME.Unreadable;
            return new SettingData();
        }
        int version = 0;
        if (obj[kVERSION_KEY] is JsonValue v)
        {
            if (!v.TryGetValue(out version))
            {
                outcome = kOUTCOME.Unreadable;
                return new SettingData();
            }
        }
        if (version > SettingData.kFORMAT_VERSION)
        {
            outcome = kOUTCOME.Newer;
            return new SettingData();
        }
        var record = JsonRecord.ParseObject<SettingData>(stored, out var error);
        if (error is not null) SDebug.LogWarning($"Stored settings partly unreadable ({error}); defaults kept where it does not match");
        // Read in this build, the record is written back in this build's layout.
        record.FORMAT_VERSION = SettingData.kFORMAT_VERSION;
        if (record.Normalize()) SDebug.LogWarning("Stored settings held values out of range; they were brought into range");
        outcome = kOUTCOME.Read;
        return record;
    }

    /// <summary>
    /// Copies text that could not be read into a file beside the preference store
    /// ("SettingData.newer-…" or "SettingData.unreadable-…"); answers the file, or null when it could not be written.
    /// </summary>
    public static string? KeepAside(string stored, kOUTCOME outcome, string folder, DateTime utcNow)
    {
        var reason = outcome == kOUTCOME.Newer ? "newer" : "unreadable";
        var file = Path.Combine(folder, $"{nameof(SettingData)}.{reason}-{utcNow:yyyyMMddHHmmss}.json");
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(file, stored);
            SDebug.LogWarning($"Stored settings could not be read by this build ({reason}); kept as {file}, starting with default settings");
            return file;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            SDebug.LogWarning($"Stored settings could not be read ({reason}) nor kept aside ({ex.Message}); starting with default settings");
            return null;
        }
    }
}
