namespace Velloran.Engine.Desktop;

/// <summary>
/// The font faces text is drawn with, by family name and weight. Faces come from the shipped
/// resources ("Fonts/...") or a folder; never from the system, so every machine draws the same
/// glyphs. Each family falls back to the default family and then to the fallback faces for
/// characters it lacks (a Latin face before a Hangul one, a kana face after both).
/// </summary>
public sealed class FontLibrary
{
    public const string kDEFAULT_FAMILY = "Regular";
    public const string kSHIPPED_REGULAR = "Fonts/NanumSquareRoundR.ttf";
    public const string kSHIPPED_BOLD = "Fonts/NanumSquareRoundB.ttf";
    /// <summary>Optional list in the shipped resources: one extra face file per line (under "Fonts/"), used as fallbacks.</summary>
    public const string kSHIPPED_FALLBACK_LIST = "Fonts/fallbacks.txt";

    private readonly object m_Lock = new();
    private readonly Dictionary<(string family, bool bold), byte[]> m_Faces = new();
    private readonly List<(bool bold, byte[] data)> m_Fallbacks = new();
    private readonly HashSet<string> m_Probed = new(StringComparer.Ordinal);

    /// <summary>The library the desktop renderer and measurer use unless given another.</summary>
    public static FontLibrary Shared { get; set; } = new();

    /// <summary>Bumped whenever a face is added, so font sets built earlier rebuild.</summary>
    public int Version { get; private set; }

    public bool HasFaces { get { lock (m_Lock) return m_Faces.Count > 0 || m_Fallbacks.Count > 0; } }

    /// <summary>Adds (or replaces) the face of a family and weight.</summary>
    public void AddFace(string family, bool bold, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!LooksLikeFont(data)) throw new ArgumentException($"not a TrueType/OpenType face (family {family})", nameof(data));
        lock (m_Lock)
        {
            m_Faces[(Normalize(family), bold)] = data;
            Version++;
        }
    }

    /// <summary>Adds a face consulted, after the family and the default family, for characters they lack.</summary>
    public void AddFallback(bool bold, byte[] data)
    {
        if (!LooksLikeFont(data)) throw new ArgumentException("not a TrueType/OpenType face", nameof(data));
        lock (m_Lock)
        {
            m_Fallbacks.Add((bold, data));
            Version++;
        }
    }

    /// <summary>
    /// Adds every .ttf/.otf face of a folder, in name order. A name ending in "B" or "Bold" is a
    /// bold face. The first family found becomes the default if there is none; every other face
    /// is also a fallback. Returns the number of faces added.
    /// </summary>
    public int AddFolder(string folder)
    {
        if (!Directory.Exists(folder))
        {
            EngineLog.Warning($"Font folder {folder} does not exist");
            return 0;
        }
        int added = 0;
        var files = Directory.EnumerateFiles(folder)
            .Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
            .OrderBy(f => f, StringComparer.Ordinal);
        foreach (var file in files)
        {
            byte[] data;
            try { data = File.ReadAllBytes(file); }
            catch (Exception ex) { EngineLog.Warning($"Font {file} could not be read: {ex.Message}"); continue; }
            if (!LooksLikeFont(data)) { EngineLog.Warning($"Font {file} is not a TrueType/OpenType face"); continue; }
            var (family, bold) = SplitName(Path.GetFileNameWithoutExtension(file));
            lock (m_Lock)
            {
                m_Faces[(family, bold)] = data;
                if (!m_Faces.ContainsKey((kDEFAULT_FAMILY, bold))) m_Faces[(kDEFAULT_FAMILY, bold)] = data;
                else if (!ReferenceEquals(m_Faces[(kDEFAULT_FAMILY, bold)], data)) m_Fallbacks.Add((bold, data));
                Version++;
            }
            added++;
        }
        return added;
    }

    /// <summary>Loads the default faces (and listed fallbacks) from the shipped resources; false when the regular face is missing.</summary>
    public bool LoadShipped()
    {
        var regular = Resources.ReadBytes(kSHIPPED_REGULAR);
        var bold = Resources.ReadBytes(kSHIPPED_BOLD);
        bool ok = false;
        if (regular is not null && LooksLikeFont(regular)) { AddFace(kDEFAULT_FAMILY, false, regular); ok = true; }
        else EngineLog.Warning($"Shipped font {kSHIPPED_REGULAR} is missing or unreadable; text will not be drawn");
        if (bold is not null && LooksLikeFont(bold)) AddFace(kDEFAULT_FAMILY, true, bold);
        var list = Resources.ReadBytes(kSHIPPED_FALLBACK_LIST);
        if (list is not null)
        {
            foreach (var raw in System.Text.Encoding.UTF8.GetString(list).Split('\n'))
            {
                var name = raw.Trim();
                if (name.Length == 0 || name.StartsWith('#')) continue;
                var data = Resources.ReadBytes("Fonts/" + name);
                if (data is not null && LooksLikeFont(data)) AddFallback(SplitName(Path.GetFileNameWithoutExtension(name)).bold, data);
                else EngineLog.Warning($"Fallback font Fonts/{name} is missing or unreadable");
            }
        }
        return ok;
    }

    /// <summary>The faces to try, in order, for a family and weight.</summary>
    internal List<byte[]> Chain(string family, bool bold)
    {
        family = Normalize(family);
        if (family != kDEFAULT_FAMILY) ProbeShipped(family);
        var chain = new List<byte[]>(4);
        lock (m_Lock)
        {
            void Add(byte[]? d) { if (d is not null && !chain.Exists(x => ReferenceEquals(x, d))) chain.Add(d); }
            byte[]? Pick(string f) => m_Faces.TryGetValue((f, bold), out var d) ? d : m_Faces.TryGetValue((f, false), out var r) ? r : null;
            Add(Pick(family));
            Add(Pick(kDEFAULT_FAMILY));
            foreach (var (b, d) in m_Fallbacks) if (b == bold) Add(d);
            foreach (var (b, d) in m_Fallbacks) if (b != bold) Add(d);
        }
        return chain;
    }

    /// <summary>A family the library does not know may ship as "Fonts/{family}.ttf" (and "{family}B.ttf" for bold).</summary>
    private void ProbeShipped(string family)
    {
        lock (m_Lock)
        {
            if (!m_Probed.Add(family) || m_Faces.ContainsKey((family, false))) return;
        }
        // Content names a family; it must stay a plain name inside the fonts folder.
        if (family.IndexOfAny(new[] { '/', '\\' }) >= 0 || family.Contains("..")) return;
        foreach (var ext in new[] { ".ttf", ".otf" })
        {
            var regular = Resources.ReadBytes("Fonts/" + family + ext);
            if (regular is null || !LooksLikeFont(regular)) continue;
            AddFace(family, false, regular);
            foreach (var suffix in new[] { "B", "-Bold", "Bold" })
                if (Resources.ReadBytes("Fonts/" + family + suffix + ext) is { } b && LooksLikeFont(b)) { AddFace(family, true, b); break; }
            return;
        }
    }

    private static string Normalize(string? family) => string.IsNullOrWhiteSpace(family) ? kDEFAULT_FAMILY : family;

    /// <summary>"NanumSquareRoundB" is the bold of "NanumSquareRound"; "Foo-Bold" of "Foo"; "FooR" and "Foo-Regular" are regular.</summary>
    internal static (string family, bool bold) SplitName(string stem)
    {
        foreach (var s in new[] { "-Bold", "_Bold", "Bold" })
            if (stem.Length > s.Length && stem.EndsWith(s, StringComparison.OrdinalIgnoreCase)) return (stem[..^s.Length], true);
        foreach (var s in new[] { "-Regular", "_Regular", "Regular" })
            if (stem.Length > s.Length && stem.EndsWith(s, StringComparison.OrdinalIgnoreCase)) return (stem[..^s.Length], false);
        if (stem.Length > 1 && char.IsLower(stem[^2]) || stem.Length > 1 && char.IsDigit(stem[^2]))
        {
            if (stem[^1] == 'B') return (stem[..^1], true);
            if (stem[^1] == 'R') return (stem[..^1], false);
        }
        return (stem, false);
    }

    /// <summary>TrueType, OpenType (CFF) and Apple 'true' signatures; collections (.ttc) are not supported.</summary>
    internal static bool LooksLikeFont(byte[] d)
        => d.Length > 12 && ((d[0] == 0 && d[1] == 1 && d[2] == 0 && d[3] == 0)
            || (d[0] == 'O' && d[1] == 'T' && d[2] == 'T' && d[3] == 'O')
            || (d[0] == 't' && d[1] == 'r' && d[2] == 'u' && d[3] == 'e'));
}
