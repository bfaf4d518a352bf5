using System.Text.Json;
using System.Text.Json.Nodes;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The story lines read on this device, per episode (its script file) and row, in one file of
/// the data folder. Skipping read lines asks it where the first unread line is. Rows are kept
/// as ranges, so a read-through episode is one pair. Every new line is written at once (the file
/// is small and written atomically), so a crash never forgets what was read. A file that cannot
/// be read is kept aside and the store starts empty: at worst lines count as unread again.
/// </summary>
public sealed class ReadLineStore
{
    public const string kFILE_NAME = "read-lines.json";
    /// <summary>Layout of the file; bump when the meaning of a key changes. A newer file is kept aside.</summary>
    public const int kFORMAT_VERSION = 1;

    private const string kVERSION_KEY = "FORMAT_VERSION";
    private const string kEPISODES_KEY = "EPISODES";

    private readonly Dictionary<string, SortedSet<int>> m_Rows = new(StringComparer.Ordinal);
    private static ReadLineStore? s_Shared;

    static ReadLineStore() => Singletons.OnReset(static () => s_Shared = null);

    /// <summary>The store of the data folder, opened on first use.</summary>
    public static ReadLineStore Shared => s_Shared ??= new ReadLineStore(Path.Combine(AppPaths.DataDir, kFILE_NAME));

    /// <summary>Points the shared store at another file (tests keep theirs in their own folder).</summary>
    public static void UseFile(string file) => s_Shared = new ReadLineStore(file);

    public string FilePath { get; }
    /// <summary>Where an unreadable file was kept, if one was.</summary>
    public string? BackupPath { get; private set; }

    public ReadLineStore(string file)
    {
        FilePath = file;
        Load();
    }

    public bool IsRead(string episode, int row)
        => m_Rows.TryGetValue(episode, out var rows) && rows.Contains(row);

    /// <summary>Records a line as read; true when it was new (and then it is already on disk).</summary>
    public bool MarkRead(string episode, int row)
    {
        if (string.IsNullOrEmpty(episode) || row < 0) return false;
        if (!m_Rows.TryGetValue(episode, out var rows)) m_Rows[episode] = rows = new SortedSet<int>();
        if (!rows.Add(row)) return false;
        Save();
        return true;
    }

    /// <summary>The first row from <paramref name="fromRow"/> to <paramref name="lastRow"/> not read yet; -1 when all are read.</summary>
    public int FirstUnread(string episode, int fromRow, int lastRow)
    {
        m_Rows.TryGetValue(episode, out var rows);
        for (int row = Math.Max(0, fromRow); row <= lastRow; row++)
            if (rows is null || !rows.Contains(row)) return row;
        return -1;
    }

    /// <summary>How many lines of an episode were read.</summary>
    public int ReadCount(string episode) => m_Rows.TryGetValue(episode, out var rows) ? rows.Count : 0;

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        string text;
        try { text = File.ReadAllText(FilePath); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Read lines unreadable ({FilePath}): {ex.Message}; every line counts as unread");
            return;
        }
        string? problem = null;
        try
        {
            if (JsonNode.Parse(text) is not JsonObject obj) problem = "not a JSON object";
            else if (obj[kVERSION_KEY] is not JsonValue v || !v.TryGetValue(out int version)) problem = "no format version";
            else if (version > kFORMAT_VERSION) problem = $"written by a newer build (format {version})";
            else if (obj[kEPISODES_KEY] is JsonObject episodes)
            {
                foreach (var (episode, node) in episodes)
                {
                    if (node is not JsonArray ranges) continue;
                    var rows = new SortedSet<int>();
                    foreach (var range in ranges)
                    {
                        if (range is not JsonArray { Count: 2 } pair
                            || pair[0] is not JsonValue a || !a.TryGetValue(out int first)
                            || pair[1] is not JsonValue b || !b.TryGetValue(out int last)
                            || first < 0 || last < first)
                        {
                            problem = $"a bad range in {episode}";
                            break;
                        }
                        for (int row = first; row <= last; row++) rows.Add(row);
                    }
                    if (problem is not null) break;
                    m_Rows[episode] = rows;
                }
            }
        }
        catch (JsonException ex) { problem = ex.Message; }
        if (problem is null) return;
        m_Rows.Clear();
        BackupPath = FilePath + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
        try { File.Move(FilePath, BackupPath, overwrite: true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { BackupPath = null; EngineLog.Warning($"Could not keep the read-lines file aside: {ex.Message}"); }
        EngineLog.Warning($"Read lines file {FilePath} could not be used ({problem}); kept as {BackupPath}, every line counts as unread");
    }

    private void Save()
    {
        var episodes = new JsonObject();
        foreach (var (episode, rows) in m_Rows.OrderBy(static p => p.Key, StringComparer.Ordinal))
        {
            var ranges = new JsonArray();
            int start = -1, prev = -1;
            foreach (var row in rows)
            {
                if (start < 0) { start = prev = row; continue; }
                if (row == prev + 1) { prev = row; continue; }
                ranges.Add((JsonNode)new JsonArray(start, prev));
                start = prev = row;
            }
            if (start >= 0) ranges.Add((JsonNode)new JsonArray(start, prev));
            episodes[episode] = ranges;
        }
        var obj = new JsonObject { [kVERSION_KEY] = kFORMAT_VERSION, [kEPISODES_KEY] = episodes };
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            var tmp = FilePath + ".tmp";
            File.WriteAllText(tmp, obj.ToJsonString());
            File.Move(tmp, FilePath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Read lines could not be written to {FilePath}: {ex.Message}");
        }
    }
}
