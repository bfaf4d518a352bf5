using System.Text.Json;
using System.Text.Json.Nodes;
using Velloran.Engine;
using Velloran.Shared.Bundles;

namespace Velloran;

/// <summary>
/// The authors' preview: one script file played in the window as players will see it, with
/// the shipped resources and whatever built content bundles are found, without sign-in or
/// backend. When the episode ends it starts again from its first row.
/// </summary>
public static class StoryPreview
{
    public const string kPREVIEW_FILE = "PREVIEW";
    public const string kPREVIEW_NAME = "Player";

    private static string s_Script = "";
    private static string? s_Select;

    /// <summary>
    /// Builds the scene and plays <paramref name="scriptPath"/> (with the choice table at
    /// <paramref name="selectPath"/>, else a "SELECT.json" beside or above the script, else the
    /// shipped one). <paramref name="contentDirectory"/> is where built bundles live ("AOS/{version}/");
    /// the program's "content" folder when none. False, with the reason logged, when the script
    /// cannot be read or is not a story.
    /// </summary>
    public static bool Start(string scriptPath, string? selectPath, string? contentDirectory = null)
    {
        string text;
        try { text = File.ReadAllText(scriptPath); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.Error($"Preview: cannot read {scriptPath}: {ex.Message}");
            return false;
        }
        if (!VNScriptLoader.TryLoadStory(text, Path.GetFileName(scriptPath), out _, out var error))
        {
            EngineLog.Error($"Preview: {scriptPath} is not a story script: {error}");
            return false;
        }
        s_Script = text;
        s_Select = ReadSelect(scriptPath, selectPath);
        MountBuiltContent(contentDirectory ?? Path.Combine(AppContext.BaseDirectory, "content"));
        BuildScene();
        LoadTexts(scriptPath);
        StoryManager.ScriptReader = Read;
        DataManager.Instance.PrologueName = kPREVIEW_NAME;
        Play();
        return true;
    }

    private static void Play()
    {
        var data = new DirectionData { INDEX = 0, DIRECTION_FILE = kPREVIEW_FILE, TYPE = DirectionData.kTYPE.Main };
        StoryManager.Instance.EnterPreview(data, _ => Play());
    }

    private static string? Read(VNTools.kRESOURCE_PATH mode, string path)
    {
        if (path == StoryManager.kSCRIPT_PATH + kPREVIEW_FILE) return s_Script;
        if (path == StoryManager.kSELECT_PATH && s_Select is not null) return s_Select;
        return StoryManager.DefaultScriptReader(mode, path);
    }

    private static string? ReadSelect(string scriptPath, string? selectPath)
    {
        var candidates = new List<string>();
        if (selectPath is not null) candidates.Add(selectPath);
        var dir = Path.GetDirectoryName(Path.GetFullPath(scriptPath));
        if (dir is not null)
        {
            candidates.Add(Path.Combine(dir, "SELECT.json"));
            if (Path.GetDirectoryName(dir) is { } parent) candidates.Add(Path.Combine(parent, "SELECT.json"));
        }
        foreach (var file in candidates)
            if (File.Exists(file)) return File.ReadAllText(file);
        if (selectPath is not null) EngineLog.Warning($"Preview: no choice table at {selectPath}; the shipped one is used");
        return null;
    }

    // The content texts sit beside the choice table in the sources; the names and lines of the
    // whole story then resolve while the story plays from the shipped resources. Names are read
    // from the local table in that mode, so the content texts also fill the numbers the local
    // table lacks; the numbers both tables carry (names, buttons) keep their local text.
    private static void LoadTexts(string scriptPath)
    {
        var text = TextManager.Instance;
        const string kLOCAL = "Scripts/STRING_LOCAL";
        text.LoadLocalTextFile(kLOCAL, true);
        var dir = Path.GetDirectoryName(Path.GetFullPath(scriptPath));
        foreach (var folder in new[] { dir, dir is null ? null : Path.GetDirectoryName(dir) })
        {
            if (folder is null) continue;
            var file = Path.Combine(folder, "STRING_SERVER.json");
            if (!File.Exists(file)) continue;
            var json = File.ReadAllText(file);
            text.LoadJson(json, false, true);
            if (WithoutNumbersOf(json, ResourceManager.Instance.LoadResourceJson(kLOCAL)) is { } missing)
                text.LoadJson(missing, true, false);
            break;
        }
    }

    /// <summary>The rows of a text table whose numbers another table does not have; none when the table is not a JSON array.</summary>
    private static string? WithoutNumbersOf(string table, string? other)
    {
        JsonArray? rows;
        try { rows = JsonNode.Parse(table) as JsonArray; }
        catch (JsonException) { return null; }
        if (rows is null) return null;
        var taken = new HashSet<int>();
        if (!string.IsNullOrEmpty(other))
        {
            try
            {
                if (JsonNode.Parse(other) is JsonArray known)
                    foreach (var row in known)
                        if (Number(row) is { } n) taken.Add(n);
            }
            catch (JsonException) { }
        }
        var kept = new JsonArray();
        foreach (var row in rows)
            if (row is not null && !(Number(row) is { } n && taken.Contains(n))) kept.Add(row.DeepClone());
        return kept.ToJsonString();
    }

    private static int? Number(JsonNode? row)
        => row is JsonObject o && o["INDEX"] is JsonValue v && v.TryGetValue<int>(out var n) ? n : null;

    private static void BuildScene()
    {
        GameTemplates.RegisterAll();
        var uiRoot = new GameObject(nameof(kTAG.UIRoot)) { tag = nameof(kTAG.UIRoot) };
        uiRoot.AddComponent<UIRoot>();
        uiRoot.AddComponent<UICamera>();
        foreach (var tag in new[] { kTAG.AudioSourceForBGM, kTAG.AudioSourceForEffect, kTAG.AudioSourceForStoryEffect })
            new GameObject(tag.ToString()) { tag = tag.ToString() }.AddComponent<AudioSource>();
        GameManager.Instance.Initialization(kTAG.UIRoot, Initialization.kDESIGN_WIDTH, Initialization.kDESIGN_HEIGHT, ScreenOrientation.Portrait);
        PoolManager.Instance.Initialization(kTAG.UIRoot);
        var pools = PoolManager.Instance;
        pools.Create<UIToast>(Constants.kPREFAB_UI_COMMON_TOAST, 1);
        pools.Create<UIPopUp>(Constants.kPREFAB_UI_POPUP, 1);
        var sound = SoundManager.Instance;
        sound.SetAudioSourceForBGMTag(kTAG.AudioSourceForBGM);
        sound.SetAudioSourceForEffectTag(kTAG.AudioSourceForEffect);
        sound.SetAudioSourceForStoryEffectTag(kTAG.AudioSourceForStoryEffect);
        GameManager.Instance.Push<UINetworkProgress>(Constants.kPREFAB_UI_COMMON_NETWORK_PROGRESS);
        foreach (var atlas in new[] { SpriteManager.kCOMMON_ATLAST_NAME, SpriteManager.kFACE_CHIP_ATLAS_NAME, SpriteManager.kITEM_ATLAS_NAME, nameof(SpriteManager.kATLAS.Emotion) })
            if (Resources.Load<UIAtlas>(SpriteManager.kATLAS_ROOT + atlas) is { } loaded) SpriteManager.Instance.RegisterAtlas(loaded, atlas);
    }

    /// <summary>Mounts the bundles of the newest built version as resources, so pictures and sounds of every episode are there.</summary>
    private static void MountBuiltContent(string contentDirectory)
    {
        var platform = Path.Combine(contentDirectory, DataManager.kPLATFORM_NODE);
        if (!Directory.Exists(platform)) return;
        var version = Directory.GetDirectories(platform)
            .Select(d => (dir: d, number: int.TryParse(Path.GetFileName(d), out var n) ? n : -1))
            .Where(v => v.number >= 0).OrderByDescending(v => v.number).FirstOrDefault();
        if (version.dir is null) return;
        foreach (var file in Directory.GetFiles(version.dir))
        {
            try { Resources.AddSource(new BundleContentSource(BundleReader.Open(file))); }
            catch (Exception ex) when (ex is BundleFormatException or IOException)
            {
                // Not every file there is a bundle (the catalogue, the manifest).
            }
        }
    }

    /// <summary>A content bundle read as resources: its entries by path, with or without the bundles' resource prefix.</summary>
    private sealed class BundleContentSource : IAssetSource
    {
        private readonly BundleReader m_Reader;
        private readonly string m_Prefix = AssetBundleSetting.Instance.m_BundleResourcePath;

        public BundleContentSource(BundleReader reader) => m_Reader = reader;

        private string? Name(string path)
        {
            if (m_Reader.Contains(path)) return path;
            var prefixed = m_Prefix + path;
            return m_Reader.Contains(prefixed) ? prefixed : null;
        }

        public bool Exists(string path) => Name(path) is not null;

        public bool TryRead(string path, out byte[] data)
        {
            data = Array.Empty<byte>();
            var name = Name(path);
            if (name is null) return false;
            var bytes = m_Reader.TryReadAllBytes(name);
            if (bytes is null) return false;
            data = bytes;
            return true;
        }
    }
}
