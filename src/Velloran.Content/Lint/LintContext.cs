using System.Text.Json;

namespace Velloran.Content.Lint;

/// <summary>The content folder read once for every rule: tables as the game's records, texts by number, and the findings so far.</summary>
internal sealed class LintContext
{
    public const string kSERVER_TEXTS = "Scripts/STRING_SERVER.json";
    public const string kLOCAL_TEXTS = "shipped/Scripts/STRING_LOCAL.json";
    public const string kSELECT = "Scripts/SELECT.json";
    public const string kSHIPPED_SELECT = "shipped/Scripts/SELECT.json";
    public const string kDIRECTION = "Scripts/DIRECTION_SEQ.json";
    public const string kLOCALIZATION = "shipped/LocalizationSettings.json";

    private static readonly JsonDocumentOptions s_Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 64 };

    private readonly List<ContentFinding> m_Findings = new();

    public LintContext(string root, AssetCatalogue assets)
    {
        Root = root;
        Assets = assets;
    }

    public string Root { get; }

    public AssetCatalogue Assets { get; }

    public IReadOnlyList<ContentFinding> Findings => m_Findings;

    /// <summary>Language member names the settings asset lists ("English", "Korean"), default first.</summary>
    public List<string> LanguageNames { get; } = new();

    /// <summary>The text-table keys of those languages ("ENGLISH", "KOREAN").</summary>
    public IEnumerable<string> LanguageKeys => LanguageNames.Select(static n => n.ToUpperInvariant());

    public TextTable ServerTexts { get; set; } = TextTable.Empty(kSERVER_TEXTS);

    public TextTable LocalTexts { get; set; } = TextTable.Empty(kLOCAL_TEXTS);

    public Dictionary<int, ItemData> Items { get; } = new();

    public Dictionary<int, CharacterData> Characters { get; } = new();

    public List<DirectionData> Directions { get; set; } = new();

    public List<ShopData> Shop { get; set; } = new();

    public List<VNSelectData> Selects { get; set; } = new();

    public List<VNSelectData> ShippedSelects { get; set; } = new();

    public void Add(string file, int index, string message) => m_Findings.Add(new ContentFinding(file, index, message));

    public string FullPath(string relative) => Path.Combine(Root, relative.Replace('/', Path.DirectorySeparatorChar));

    public bool Exists(string relative) => File.Exists(FullPath(relative));

    /// <summary>The file's text; null (with a finding when <paramref name="required"/>) when it is missing or unreadable.</summary>
    public string? ReadText(string relative, bool required = true)
    {
        var path = FullPath(relative);
        if (!File.Exists(path))
        {
            if (required)
                Add(relative, 0, "the file is missing");
            return null;
        }
        try
        {
            return File.ReadAllText(path);
        }
        catch (IOException ex)
        {
            Add(relative, 0, $"cannot be read: {ex.Message}");
            return null;
        }
    }

    /// <summary>The file as a JSON document (the caller disposes it); null with a finding when it is not JSON.</summary>
    public JsonDocument? ReadJson(string relative, bool required = true)
    {
        var text = ReadText(relative, required);
        if (text is null)
            return null;
        try
        {
            return JsonDocument.Parse(text, s_Options);
        }
        catch (JsonException ex)
        {
            Add(relative, 0, $"not JSON (line {(ex.LineNumber ?? 0) + 1}, position {(ex.BytePositionInLine ?? 0) + 1})");
            return null;
        }
    }

    /// <summary>A table read as the game reads it; a record the game's reader refuses is a finding, and the table is then empty.</summary>
    public List<T> Table<T>(string relative, bool required = true)
    {
        var text = ReadText(relative, required);
        if (text is null)
            return new List<T>();
        var list = JsonRecord.ParseList<T>(text, out var error);
        if (error != null)
        {
            Add(relative, 0, $"the game cannot read this table: {error}");
            return new List<T>();
        }
        return list;
    }

    public bool IsItem(int code, ItemData.kTYPE type) => Items.TryGetValue(code, out var item) && item.ITEM_TYPE == type;

    public DirectionData? Episode(int index) => Directions.FirstOrDefault(d => d.INDEX == index);
}
