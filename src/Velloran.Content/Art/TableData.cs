/*
 * Collects from JSON game tables the values that decide which pictures are needed. Load walks the
 * tables one at a time through Rows, which locates each file with Find, parses it and hands back
 * its object records. Int and Str then read single columns, turning a missing or wrongly typed
 * value into null so that Load can skip the record or use a default. The lists keep file order and
 * duplicates, because nothing here sorts or filters repeats.
 */
using System.Text.Json;

namespace Velloran.Content.Art;

/// <summary>
/// The few game-table columns that decide which pictures must exist (item codes and types, shop indices,
/// mission pictures, ending files, replay picture names). Absent tables simply add nothing.
/// </summary>
internal sealed class TableData
{
    /// <summary>
    /// One shared instance whose lists are still mutable, so callers must only read it; an added
    /// entry would show up for every other user.
    /// </summary>
    public static readonly TableData Empty = new();

    public List<(int Code, int Type)> Items { get; } = [];

    public List<(int Index, bool Localized)> Shop { get; } = [];

    public List<string> MissionImages { get; } = [];

    public List<string> EndingFiles { get; } = [];

    public List<string> ReplayImages { get; } = [];

    public List<int> IllustItems { get; } = [];

    public List<string> SaleImages { get; } = [];

    public static TableData Load(string contentRoot)
    {
        var data = new TableData();
        foreach (var (row, file) in Rows(contentRoot, "ITEM"))
        {
            if (Int(row, "ITEM_CODE") is { } code)
            {
                // A record without a usable ITEM_TYPE is kept with type 0; only a missing
                // ITEM_CODE drops it. Type 9 items are listed here and again in IllustItems.
                data.Items.Add((code, Int(row, "ITEM_TYPE") ?? 0));
                if (Int(row, "ITEM_TYPE") == 9)
                {
                    data.IllustItems.Add(code);
                }
            }
        }

        foreach (var (row, _) in Rows(contentRoot, "SHOP"))
        {
            if (Int(row, "INDEX") is { } index)
            {
                // Only the JSON literal true counts as localized; 1, "true" or an absent column
                // gives false.
                data.Shop.Add((index, row.TryGetProperty("IS_LOCALIZATION", out var l) && l.ValueKind == JsonValueKind.True));
            }
        }

        foreach (var (row, _) in Rows(contentRoot, "MISSION"))
        {
            if (Str(row, "IMAGE_NAME") is { Length: > 0 } name)
            {
                data.MissionImages.Add(name);
            }
        }

        foreach (var (row, _) in Rows(contentRoot, "DIRECTION_SEQ"))
        {
            var type = Int(row, "TYPE");
            // The pattern reads as (type is 4 or 7) && ..., so the file name is looked up only for
            // those two types, and a null type fails the test.
            if (type is 4 or 7 && Str(row, "DIRECTION_FILE") is { Length: > 0 } file)
            {
                data.EndingFiles.Add(file);
            }
        }

        foreach (var (row, _) in Rows(contentRoot, "CHARACTER"))
        {
            if (row.TryGetProperty("REPLAY", out var replay) && replay.ValueKind == JsonValueKind.Array)
            {
                foreach (var r in replay.EnumerateArray())
                {
                    if (Str(r, "IMAGE_NAME") is { Length: > 0 } name)
                    {
                        data.ReplayImages.Add(name);
                    }
                }
            }
        }

        foreach (var (row, _) in Rows(contentRoot, "GALLERY"))
        {
            if (Str(row, "IMAGE_NAME") is { Length: > 0 } name)
            {
                data.ReplayImages.Add(name);
            }
        }

        foreach (var (row, _) in Rows(contentRoot, "CURRENCYSALE"))
        {
            if (Str(row, "IMAGE_NAME") is { Length: > 0 } name)
            {
                data.SaleImages.Add(name);
            }
        }

        return data;
    }

    /// <summary>The table file where the table sources keep it: "Scripts/ITEM.json" (as in the bundle) or under "tables/".</summary>
    public static string? Find(string contentRoot, string table)
    {
        // A file under Scripts wins outright; the recursive search of tables runs only without
        // one. There the ordinal sort of full paths makes the choice among equal names independent
        // of directory listing order.
        var scripts = Path.Combine(contentRoot, "Scripts", table + ".json");
        if (File.Exists(scripts))
        {
            return scripts;
        }

        var tables = Path.Combine(contentRoot, "tables");
        if (!Directory.Exists(tables))
        {
            return null;
        }

        return Directory.EnumerateFiles(tables, table + ".json", SearchOption.AllDirectories)
            .Order(StringComparer.Ordinal)
            .FirstOrDefault();
    }

    private static IEnumerable<(JsonElement Row, string File)> Rows(string contentRoot, string table)
    {
        var file = Find(contentRoot, table);
        if (file is null)
        {
            yield break;
        }

        // Parsing stands apart from the loop because C# forbids yield return inside a try that has
        // a catch. As an iterator, this method reads nothing until enumeration starts, so its
        // exceptions surface in the caller's foreach.
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new RecipeException(file, $"line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}", "table is not valid JSON (the art reads its picture names)", e);
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Array)
            {
                throw new RecipeException(file, "$", "a table file must be a JSON array of records");
            }

            foreach (var row in document.RootElement.EnumerateArray())
            {
                if (row.ValueKind == JsonValueKind.Object)
                {
                    // Clone detaches the row from the document, which is disposed when enumeration
                    // ends; an uncloned element would fail if kept beyond that.
                    yield return (row.Clone(), file);
                }
            }
        }
    }

    /// <summary>
    /// Gives null for text such as "9", for fractions such as 2.5 and for numbers outside the Int32
    /// range.
    /// </summary>
    private static int? Int(JsonElement row, string key) =>
        row.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : null;

    private static string? Str(JsonElement row, string key) =>
        row.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
