/*
 * Keeps two number-to-text tables, one local and one from bundles, each filled from JSON arrays of
 * rows holding an INDEX and a SCRIPT object with one column per language. Both file loaders fetch
 * the raw text and end in the private LoadJson, which stores just the column of the language
 * current at that moment. After a language change the files must therefore be loaded again with
 * isClear set, or the old texts stay. Lookups only read the tables.
 */
using System.Text.Json;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// Every visible text by number: the local table shipped with the application and the
/// content table downloaded with the bundles. Only the current language is kept.
/// </summary>
public sealed class TextManager : SingletonSceneObject<TextManager>
{
    private readonly Dictionary<int, string> m_DicLocalText = new();
    private readonly Dictionary<int, string> m_DicBundleText = new();

    public int LocalCount => m_DicLocalText.Count;
    public int BundleCount => m_DicBundleText.Count;

    /// <summary>
    /// A missing or empty file returns before the table is touched, so earlier texts survive even
    /// when isClear is true.
    /// </summary>
    public void LoadLocalTextFile(string path, bool isClear)
    {
        var json = ResourceManager.Instance.LoadResourceJson(path);
        if (string.IsNullOrEmpty(json)) { SDebug.LogWarning($"Local text {path} is missing"); return; }
        LoadJson(json, true, isClear, path);
    }

    public void LoadBundleTextFile(Enum bundle, string path, string extension, bool isClear)
        => LoadBundleTextFile(bundle.ToString(), path, extension, isClear);

    public void LoadBundleTextFile(string bundle, string path, string extension, bool isClear)
    {
        var asset = ResourceManager.Instance.LoadBundle<TextAsset>(bundle, path, extension);
        if (asset is null) { SDebug.LogWarning($"Content text {path}{extension} is missing from bundle {bundle}"); return; }
        LoadJson(asset.text, false, isClear, path);
    }

    public void LoadJson(string json, bool isLocal, bool isClear) => LoadJson(json, isLocal, isClear, isLocal ? "local text" : "content text");

    private void LoadJson(string json, bool isLocal, bool isClear, string source)
    {
        var map = isLocal ? m_DicLocalText : m_DicBundleText;
        // Clearing comes before parsing, so a file that turns out malformed leaves this table
        // empty. Without isClear, rows are appended and numbers already held win.
        if (isClear) map.Clear();
        // Column names are matched case-sensitively, hence the upper-casing: a language "en" reads
        // column "EN".
        var key = LocalizationSettings.Instance.GetCurrentLanguage().ToUpperInvariant();
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException ex)
        {
            SDebug.LogError($"{source} is not JSON: {ex.Message}");
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array) { SDebug.LogError($"{source} is not a JSON array"); return; }
            int position = 0;
            foreach (var row in doc.RootElement.EnumerateArray())
            {
                // Counted before any skip, so the logged position is the row's 1-based place in
                // the array.
                position++;
                if (row.ValueKind != JsonValueKind.Object) continue;
                if (!row.TryGetProperty("SCRIPT", out var script) || script.ValueKind != JsonValueKind.Object) continue;
                if (!row.TryGetProperty("INDEX", out var idx) || !idx.TryGetInt32(out var number))
                {
                    SDebug.LogWarning($"{source}: row {position} has no integer INDEX");
                    continue;
                }
                // A row without this language is dropped silently and does not claim its number; a
                // later row with the same INDEX can still supply it.
                if (!script.TryGetProperty(key, out var text) || text.ValueKind != JsonValueKind.String) continue;
                // A repeated number is a content error; the first row keeps it so that an
                // appended duplicate cannot silently change a text already in use.
                if (!map.TryAdd(number, text.GetString() ?? ""))
                    SDebug.LogWarning($"{source}: text number {number} appears more than once; the first is kept");
            }
        }
    }

    /// <summary>
    /// An unknown number gives an empty string, never null, and logs nothing.
    /// </summary>
    public string GetLocalText(int number) => m_DicLocalText.TryGetValue(number, out var t) ? t : "";
    public string GetBundleText(int number) => m_DicBundleText.TryGetValue(number, out var t) ? t : "";

    public override void DisposeObject()
    {
        m_DicLocalText.Clear();
        m_DicBundleText.Clear();
        base.DisposeObject();
    }
}
