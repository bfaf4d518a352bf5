using System.Text.Json;
using System.Text.Json.Nodes;

namespace Velloran.Engine;

/// <summary>
/// The persistent key/value store: one JSON file in the config folder. Writes are atomic
/// (temporary file, then rename). A file that cannot be parsed is moved aside as a backup
/// and the store starts empty, so a player's settings are never overwritten silently.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, JsonNode?> m_Values = new(StringComparer.Ordinal);
    private readonly string m_File;
    private bool m_Dirty;

    private static PreferenceStore? s_Shared;

    /// <summary>The store of the settings folder, opened on first use.</summary>
    public static PreferenceStore Shared => s_Shared ??= new PreferenceStore(Path.Combine(AppPaths.ConfigDir, "preferences.json"));

    /// <summary>Points the shared store at another file (the app's --data-dir, tests).</summary>
    public static void UseFile(string file) => s_Shared = new PreferenceStore(file);

    public string FilePath => m_File;
    /// <summary>The backup made when the file could not be read, if any.</summary>
    public string? BackupPath { get; private set; }

    public PreferenceStore(string file)
    {
        m_File = file;
        Load();
    }

    private void Load()
    {
        if (!File.Exists(m_File)) return;
        string text;
        try { text = File.ReadAllText(m_File); }
        catch (Exception ex)
        {
            EngineLog.Warning($"Preferences unreadable ({m_File}): {ex.Message}; starting with defaults");
            return;
        }
        try
        {
            if (JsonNode.Parse(text) is not JsonObject obj) throw new JsonException("not a JSON object");
            foreach (var (k, v) in obj) m_Values[k] = v?.DeepClone();
        }
        catch (JsonException ex)
        {
            BackupPath = m_File + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
            try { File.Move(m_File, BackupPath, overwrite: true); }
            catch (Exception moveEx) { EngineLog.Warning($"Could not keep the bad preference file aside: {moveEx.Message}"); BackupPath = null; }
            EngineLog.Warning($"Preferences file {m_File} could not be parsed ({ex.Message}); kept as {BackupPath}, starting with defaults");
        }
    }

    public bool HasKey(string key) => m_Values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "")
        => m_Values.TryGetValue(key, out var v) && v is JsonValue jv && jv.TryGetValue(out string? s) ? s : defaultValue;

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!m_Values.TryGetValue(key, out var v) || v is not JsonValue jv) return defaultValue;
        if (jv.TryGetValue(out int i)) return i;
        if (jv.TryGetValue(out string? s) && int.TryParse(s, out i)) return i;
        return defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
        => m_Values.TryGetValue(key, out var v) && v is JsonValue jv && jv.TryGetValue(out double d) ? (float)d : defaultValue;

    public void SetString(string key, string value) { m_Values[key] = JsonValue.Create(value); m_Dirty = true; Save(); }
    public void SetInt(string key, int value) { m_Values[key] = JsonValue.Create(value); m_Dirty = true; Save(); }
    public void SetFloat(string key, float value) { m_Values[key] = JsonValue.Create((double)value); m_Dirty = true; Save(); }

    public void DeleteKey(string key) { if (m_Values.Remove(key)) { m_Dirty = true; Save(); } }

    public void Save()
    {
        if (!m_Dirty) return;
        try
        {
            var obj = new JsonObject();
            foreach (var (k, v) in m_Values) obj[k] = v?.DeepClone();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(m_File))!);
            var tmp = m_File + ".tmp";
            File.WriteAllText(tmp, obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            File.Move(tmp, m_File, overwrite: true);
            m_Dirty = false;
        }
        catch (Exception ex)
        {
            EngineLog.Warning($"Preferences could not be written to {m_File}: {ex.Message}");
        }
    }
}
