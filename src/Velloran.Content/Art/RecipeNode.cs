/*
 * Gives recipe code typed reads over JSON, so that a bad value is reported with its file and path.
 * Load parses a file and returns its root as "$"; the indexer, Items and Properties step down from
 * there and hand on the file, the longer path and the palette. The As methods check the JSON kind
 * and convert. The keyed helpers build on them: those with a fallback use it for an absent or null
 * key, yet still throw when the value present has the wrong kind.
 */
using System.Globalization;
using System.Text.Json;
using SkiaSharp;

namespace Velloran.Content.Art;

/// <summary>
/// One value inside a recipe file, with enough context (file and JSON path) to say exactly where a bad value sits.
/// </summary>
internal readonly struct RecipeNode
{
    private readonly JsonElement m_Element;

    public RecipeNode(string file, string path, JsonElement element, Palette? palette)
    {
        File = file;
        Path = path;
        m_Element = element;
        Palette = palette;
    }

    public string File { get; }

    public string Path { get; }

    public Palette? Palette { get; }

    public JsonValueKind Kind => m_Element.ValueKind;

    public RecipeException Error(string reason) => new(File, Path, reason);

    public static RecipeNode Load(string file, Palette? palette)
    {
        string text;
        try
        {
            text = System.IO.File.ReadAllText(file);
        }
        catch (IOException e)
        {
            throw new RecipeException(file, "file", "cannot be read: " + e.Message, e);
        }

        try
        {
            var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
            using var document = JsonDocument.Parse(text, options);
            // Clone is needed because the document is disposed on leaving this block, and its own
            // elements can't be read after that.
            return new RecipeNode(file, "$", document.RootElement.Clone(), palette);
        }
        catch (JsonException e)
        {
            // The exception counts lines and columns from zero, so both get one added. The column
            // counts bytes, so it runs ahead of the characters after a letter such as "é".
            var line = (e.LineNumber ?? 0) + 1;
            var column = (e.BytePositionInLine ?? 0) + 1;
            throw new RecipeException(file, $"line {line}, column {column}", "not valid JSON: " + FirstSentence(e.Message), e);
        }
    }

    private static string FirstSentence(string message)
    {
        // Drops the tail from " Path:" on; a message without it is returned whole.
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    /// <summary>
    /// Nodes read from the returned one inherit the new palette; nodes taken earlier keep the one
    /// they had.
    /// </summary>
    public RecipeNode WithPalette(Palette palette) => new(File, Path, m_Element, palette);

    /// <summary>
    /// A JSON null counts as absent, and a node that is not an object answers false instead of
    /// throwing.
    /// </summary>
    public bool Has(string key) => m_Element.ValueKind == JsonValueKind.Object && m_Element.TryGetProperty(key, out var v) && v.ValueKind != JsonValueKind.Null;

    public RecipeNode this[string key]
    {
        get
        {
            if (m_Element.ValueKind != JsonValueKind.Object)
            {
                throw Error("expected an object");
            }

            // A key holding null is found here and fails later, in the As method, with its own
            // path. A missing key is reported at the parent's path.
            if (!m_Element.TryGetProperty(key, out var value))
            {
                throw new RecipeException(File, Path, $"missing key \"{key}\"");
            }

            return new RecipeNode(File, Path + "." + key, value, Palette);
        }
    }

    public RecipeNode? Optional(string key) => Has(key) ? this[key] : null;

    /// <summary>
    /// As an iterator it checks the kind when enumeration starts, not at the call.
    /// </summary>
    public IEnumerable<RecipeNode> Items()
    {
        if (m_Element.ValueKind != JsonValueKind.Array)
        {
            throw Error("expected an array");
        }

        var i = 0;
        foreach (var item in m_Element.EnumerateArray())
        {
            // The index goes into the path, as in "$.layers[2]".
            yield return new RecipeNode(File, $"{Path}[{i}]", item, Palette);
            i++;
        }
    }

    public IEnumerable<RecipeNode> Items(string key) => Has(key) ? this[key].Items() : [];

    /// <summary>
    /// Lazy like Items; yields the pairs in file order, including repeated names.
    /// </summary>
    public IEnumerable<(string Key, RecipeNode Value)> Properties()
    {
        if (m_Element.ValueKind != JsonValueKind.Object)
        {
            throw Error("expected an object");
        }

        foreach (var p in m_Element.EnumerateObject())
        {
            yield return (p.Name, new RecipeNode(File, Path + "." + p.Name, p.Value, Palette));
        }
    }

    public string AsString()
    {
        if (m_Element.ValueKind != JsonValueKind.String)
        {
            throw Error("expected a string");
        }

        return m_Element.GetString()!;
    }

    public float AsFloat()
    {
        if (m_Element.ValueKind != JsonValueKind.Number)
        {
            throw Error("expected a number");
        }

        return (float)m_Element.GetDouble();
    }

    public int AsInt()
    {
        // The kind is tested first because TryGetInt32 throws on a value that is not a number. It
        // returns false for 3.5 or for a number beyond the int range.
        if (m_Element.ValueKind != JsonValueKind.Number || !m_Element.TryGetInt32(out var value))
        {
            throw Error("expected a whole number");
        }

        return value;
    }

    public bool AsBool()
    {
        return m_Element.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Error("expected true or false"),
        };
    }

    /// <summary>
    /// With a palette it accepts a name, a name with alpha, or hex; without one, only hex.
    /// </summary>
    public SKColor AsColor()
    {
        var text = AsString();
        if (Palette is null)
        {
            // ParseHex is static, so Palette here means the type and works although the property
            // is null.
            return Palette.ParseHex(text) ?? throw Error($"\"{text}\" is not a colour (#rrggbb or #rrggbbaa)");
        }

        return Palette.Resolve(text) ?? throw Error($"\"{text}\" is neither a palette colour nor #rrggbb[aa]");
    }

    public string Str(string key, string fallback) => Has(key) ? this[key].AsString() : fallback;

    public string Str(string key) => this[key].AsString();

    public float Num(string key, float fallback) => Has(key) ? this[key].AsFloat() : fallback;

    public float Num(string key) => this[key].AsFloat();

    public int Int(string key, int fallback) => Has(key) ? this[key].AsInt() : fallback;

    public int Int(string key) => this[key].AsInt();

    public bool Bool(string key, bool fallback) => Has(key) ? this[key].AsBool() : fallback;

    public SKColor Color(string key) => this[key].AsColor();

    public SKColor Color(string key, SKColor fallback) => Has(key) ? this[key].AsColor() : fallback;

    /// <summary>
    /// An absent key gives an empty array; one bad item fails the whole read, with its index in the
    /// error.
    /// </summary>
    public int[] Ints(string key)
    {
        return Has(key) ? this[key].Items().Select(n => n.AsInt()).ToArray() : [];
    }

    public string[] Strings(string key)
    {
        return Has(key) ? this[key].Items().Select(n => n.AsString()).ToArray() : [];
    }

    public float[] Floats(string key)
    {
        return Has(key) ? this[key].Items().Select(n => n.AsFloat()).ToArray() : [];
    }

    /// <summary>
    /// A string comes back without its quotes, other values as their raw JSON text.
    /// </summary>
    public override string ToString() => m_Element.ValueKind == JsonValueKind.String ? m_Element.GetString()! : m_Element.GetRawText();

    /// <summary>
    /// Writes a point as the decimal sign whatever the machine's culture.
    /// </summary>
    public static string Invariant(float value) => value.ToString(CultureInfo.InvariantCulture);
}
