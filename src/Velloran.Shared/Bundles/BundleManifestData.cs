using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Velloran.Shared.Bundles;

/// <summary>
/// The asset "AssetBundleManifest" of the manifest bundle: every bundle of the version, in the order
/// the client walks them, with its content hash.
/// </summary>
public sealed class BundleManifestData
{
    /// <summary>The asset name of the manifest inside the manifest bundle (no prefix, no extension).</summary>
    public const string kASSET_NAME = "AssetBundleManifest";

    /// <summary>The manifest bundle's file name as the content build writes it.</summary>
    public const string kDEFAULT_BUNDLE_NAME = "manifest";

    public List<BundleManifestEntry> BUNDLES = new();

    public IEnumerable<string> GetAllAssetBundles() => BUNDLES.Select(static b => b.NAME);

    /// <summary>The hash listed for a bundle, or null when the manifest does not list it.</summary>
    public string? GetAssetBundleHash(string bundleName)
    {
        foreach (var b in BUNDLES)
        {
            if (string.Equals(b.NAME, bundleName, StringComparison.Ordinal))
                return b.HASH;
        }
        return null;
    }

    /// <summary>Reads the manifest text; null with a reason when it is not a manifest.</summary>
    public static BundleManifestData? Parse(string? json, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(json))
        {
            error = "the manifest is empty";
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(json.TrimStart('\uFEFF'));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(nameof(BUNDLES), out var list) || list.ValueKind != JsonValueKind.Array)
            {
                error = "the manifest has no BUNDLES list";
                return null;
            }
            var data = new BundleManifestData();
            var i = 0;
            foreach (var item in list.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object
                    || !item.TryGetProperty(nameof(BundleManifestEntry.NAME), out var name) || name.ValueKind != JsonValueKind.String
                    || !item.TryGetProperty(nameof(BundleManifestEntry.HASH), out var hash) || hash.ValueKind != JsonValueKind.String)
                {
                    error = $"manifest entry {i} lacks NAME or HASH";
                    return null;
                }
                var entry = new BundleManifestEntry { NAME = name.GetString() ?? "", HASH = hash.GetString() ?? "" };
                if (item.TryGetProperty(nameof(BundleManifestEntry.SIZE), out var size) && size.TryGetInt64(out var s))
                    entry.SIZE = s;
                data.BUNDLES.Add(entry);
                i++;
            }
            return data;
        }
        catch (JsonException ex)
        {
            error = $"the manifest is not JSON (line {(ex.LineNumber ?? 0) + 1}, position {(ex.BytePositionInLine ?? 0) + 1}): {ex.Message}";
            return null;
        }
    }

    /// <summary>Reads the manifest asset out of an opened manifest bundle.</summary>
    public static BundleManifestData? ReadFrom(BundleReader bundle, out string? error)
    {
        var text = bundle.TryReadText(kASSET_NAME);
        if (text == null)
        {
            error = $"'{bundle.Source}' holds no asset '{kASSET_NAME}'";
            return null;
        }
        return Parse(text, out error);
    }

    public string ToJson()
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, NewLine = "\n" }))
        {
            w.WriteStartObject();
            w.WriteStartArray(nameof(BUNDLES));
            foreach (var b in BUNDLES)
            {
                w.WriteStartObject();
                w.WriteString(nameof(BundleManifestEntry.NAME), b.NAME);
                w.WriteString(nameof(BundleManifestEntry.HASH), b.HASH);
                w.WriteNumber(nameof(BundleManifestEntry.SIZE), b.SIZE);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan) + "\n";
    }
}
