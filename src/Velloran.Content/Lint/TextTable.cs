/*
 * Holds one text file in memory as number, then language key, then text, for the rules that ask
 * whether a number exists or a language is filled. Load is the only place that adds rows,
 * reporting what it drops, so a table does not change once it is returned.
 */
using System.Text.Json;

namespace Velloran.Content.Lint;

/// <summary>A text table by number: each number's texts by language key, as its file holds them.</summary>
internal sealed class TextTable
{
    private readonly Dictionary<int, Dictionary<string, string>> m_Rows = new();

    private TextTable(string file) => File = file;

    public string File { get; }

    public IEnumerable<int> Numbers => m_Rows.Keys;

    public static TextTable Empty(string file) => new(file);

    /// <summary>
    /// True for a row whose SCRIPT holds no usable text at all; whether a language is filled is a
    /// question for Text.
    /// </summary>
    public bool Has(int number) => m_Rows.ContainsKey(number);

    /// <summary>
    /// Answers an empty string for an unknown number, an absent language and an empty text alike,
    /// so callers test the length.
    /// </summary>
    public string Text(int number, string languageKey) =>
        m_Rows.TryGetValue(number, out var texts) && texts.TryGetValue(languageKey, out var t) ? t : "";

    /// <summary>Reads the table the way the game's text loader does; rows it would skip or lose are findings.</summary>
    public static TextTable Load(LintContext context, string relative)
    {
        var table = new TextTable(relative);
        using var doc = context.ReadJson(relative);
        if (doc is null)
            return table;
        if (doc.RootElement.ValueKind != JsonValueKind.Array)
        {
            context.Add(relative, 0, "a text table is an array of rows");
            return table;
        }
        // Counts every row, skipped ones too, so the message gives the row's true place in the
        // array.
        var position = 0;
        foreach (var row in doc.RootElement.EnumerateArray())
        {
            position++;
            if (row.ValueKind != JsonValueKind.Object || !row.TryGetProperty("INDEX", out var n) || !n.TryGetInt32(out var number))
            {
                context.Add(relative, 0, $"row {position} has no whole-number INDEX");
                continue;
            }
            if (!row.TryGetProperty("SCRIPT", out var script) || script.ValueKind != JsonValueKind.Object)
            {
                context.Add(relative, number, $"text {number} has no SCRIPT object; the game skips it");
                continue;
            }
            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in script.EnumerateObject())
            {
                // A value that is not a string is left out, so Text later answers empty for that
                // language.
                if (p.Value.ValueKind == JsonValueKind.String)
                    texts[p.Name] = p.Value.GetString()!;
                else
                    context.Add(relative, number, $"text {number}: {p.Name} is not a string");
            }
            // The first row wins whole; a later row's languages are not merged into it.
            if (!table.m_Rows.TryAdd(number, texts))
                context.Add(relative, number, $"text {number} appears more than once");
        }
        return table;
    }
}
