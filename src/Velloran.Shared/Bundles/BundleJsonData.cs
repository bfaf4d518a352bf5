using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Velloran;

/// <summary>
/// The bundle catalogue "BundleData.json" of one bundle version: which file is the manifest bundle,
/// the manifest's content hash, and each bundle's size in bytes.
/// </summary>
public sealed class BundleJsonData
{
    public const string kFILE_NAME = "BundleData.json";

    public string MANIFEST_NAME = "";
    public string HASH = "";
    /// <summary>Bundle name to size in bytes, in the order of the file.</summary>
    public Dictionary<string, double> BUNDLE_SIZE = new(StringComparer.Ordinal);
    public double TOTAL_SIZE;

    /// <summary>A bundle the catalogue does not list counts as size 0.</summary>
    public double GetSize(string bundleName) =>
        BUNDLE_SIZE.TryGetValue(bundleName, out var size) ? size : 0;

    public double GetSize(IEnumerable<string> bundleNames)
    {
        double total = 0;
        foreach (var name in bundleNames)
            total += GetSize(name);
        return total;
    }

    /// <summary>
    /// Reads a catalogue text. Answers null when the text is not a JSON object or has no non-empty
    /// "MANIFEST_NAME", which callers treat as a failed download. Sizes that are not numbers are left out
    /// (and so count 0); unknown keys are ignored.
    /// </summary>
    public static BundleJsonData? ParseTo(string? json) => ParseTo(json, out _);

    public static BundleJsonData? ParseTo(string? json, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(json))
        {
            error = "the catalogue is empty";
            return null;
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json.TrimStart('\uFEFF'), new JsonDocumentOptions { AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            error = $"the catalogue is not JSON (line {(ex.LineNumber ?? 0) + 1}, position {(ex.BytePositionInLine ?? 0) + 1}): {ex.Message}";
            return null;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                error = "the catalogue is not a JSON object";
                return null;
            }
            var data = new BundleJsonData();
            if (root.TryGetProperty(nameof(MANIFEST_NAME), out var manifest) && manifest.ValueKind == JsonValueKind.String)
                data.MANIFEST_NAME = manifest.GetString() ?? "";
            if (data.MANIFEST_NAME.Length == 0)
            {
                error = "the catalogue has no MANIFEST_NAME";
                return null;
            }
            if (root.TryGetProperty(nameof(HASH), out var hash) && hash.ValueKind == JsonValueKind.String)
                data.HASH = hash.GetString() ?? "";
            if (root.TryGetProperty(nameof(TOTAL_SIZE), out var total) && total.ValueKind == JsonValueKind.Number)
                data.TOTAL_SIZE = total.GetDouble();
            if (root.TryGetProperty(nameof(BUNDLE_SIZE), out var sizes) && sizes.ValueKind == JsonValueKind.Object)
            {
                foreach (var p in sizes.EnumerateObject())
                {
                    if (p.Value.ValueKind == JsonValueKind.Number)
                        data.BUNDLE_SIZE[p.Name] = p.Value.GetDouble();
                }
            }
            return data;
        }
    }

    /// <summary>The catalogue as written by the content build: keys in a fixed order, sizes as integers.</summary>
    public string ToJson()
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, NewLine = "\n" }))
        {
            w.WriteStartObject();
            w.WriteString(nameof(MANIFEST_NAME), MANIFEST_NAME);
            w.WriteString(nameof(HASH), HASH);
            w.WriteStartObject(nameof(BUNDLE_SIZE));
            foreach (var (name, size) in BUNDLE_SIZE)
                WriteNumber(w, name, size);
            w.WriteEndObject();
            WriteNumber(w, nameof(TOTAL_SIZE), TOTAL_SIZE);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan) + "\n";
    }

    private static void WriteNumber(Utf8JsonWriter w, string name, double value)
    {
        if (value == Math.Floor(value) && Math.Abs(value) < 9e15)
            w.WriteNumber(name, (long)value);
        else
            w.WriteNumber(name, value);
    }
}
