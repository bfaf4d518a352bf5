using System.Text.Json;
using System.Text.Json.Nodes;

namespace Velloran.Content.Upload;

/// <summary>
/// The platform nodes of the server data (versions per app version code, essential and review
/// versions, store page) for "AOS" and "IOS". The file the tool reads is the nodes themselves:
/// {"AOS": node, "IOS": node}, optionally with "IS_ADDED_CHECK_SERVER_NODE": false.
/// </summary>
public sealed class PlatformVersionSetting
{
    public const string kAOS = "AOS";
    public const string kIOS = "IOS";
    public const string kCHECK_SERVER_FLAG = "IS_ADDED_CHECK_SERVER_NODE";

    public List<BaseVersionData> m_ListOfAosVersionData = new();
    public int m_AosEssentialVersion;
    public int m_AosReviewVersion;
    public string m_AosURL = "";
    public List<BaseVersionData> m_ListOfIosVersionData = new();
    public int m_IosEssentialVersion;
    public int m_IosReviewVersion;
    public string m_IosURL = "";
    public bool m_IsAddedCheckServerNode = true;

    /// <summary>
    /// Top-level keys of the server document besides the platform nodes (the notices by language, "NOTICE"),
    /// sent as the "ROOT" node; null when the file has none.
    /// </summary>
    public JsonObject? RootNode { get; private set; }

    /// <summary>Platforms the setting has a node for, in upload order.</summary>
    public List<string> Platforms { get; } = new();

    /// <summary>
    /// Reads the nodes from server data (its "PLATFORM" object when it has one, otherwise the data
    /// itself) or from a setting file. A state name that is not Release, Review or Test reads as
    /// Release; with <paramref name="strict"/> it is an error instead (an author's typo).
    /// </summary>
    public static PlatformVersionSetting Load(JsonNode? data, bool strict)
    {
        if (data is not JsonObject root)
            throw new UploadException("The platform data is not a JSON object.");
        var source = root["PLATFORM"] as JsonObject ?? root;
        var setting = new PlatformVersionSetting();
        if (root[kCHECK_SERVER_FLAG] is JsonValue flag && flag.TryGetValue<bool>(out var b))
            setting.m_IsAddedCheckServerNode = b;
        foreach (var platform in new[] { kAOS, kIOS })
        {
            if (source[platform] is not JsonObject node)
                continue;
            setting.Platforms.Add(platform);
            var list = platform == kAOS ? setting.m_ListOfAosVersionData : setting.m_ListOfIosVersionData;
            var essential = Int(node, "ESSENTIAL_VERSION", platform, strict);
            var review = Int(node, "REVIEW_VERSION", platform, strict);
            var url = node["URL"] is JsonValue u && u.TryGetValue<string>(out var s) ? s : "";
            if (platform == kAOS)
                (setting.m_AosEssentialVersion, setting.m_AosReviewVersion, setting.m_AosURL) = (essential, review, url);
            else
                (setting.m_IosEssentialVersion, setting.m_IosReviewVersion, setting.m_IosURL) = (essential, review, url);
            if (node["VERSION"] is JsonObject versions)
            {
                foreach (var (name, value) in versions)
                {
                    if (value is not JsonObject v)
                    {
                        if (strict)
                            throw new UploadException($"{platform}.VERSION.{name} is not an object.");
                        continue;
                    }
                    var stateName = v["STATE"] is JsonValue sv && sv.TryGetValue<string>(out var st) ? st : "";
                    var state = Array.IndexOf(BaseVersionData.kARRAY_STATE, stateName);
                    if (state < 0)
                    {
                        if (strict)
                            throw new UploadException($"{platform}.VERSION.{name}.STATE is '{stateName}'; it must be one of {string.Join(", ", BaseVersionData.kARRAY_STATE)}.");
                        state = 0;
                    }
                    list.Add(new BaseVersionData
                    {
                        VERSION_NAME = name,
                        STATE = state,
                        SERVER_VERSION = Int(v, "SERVER_VERSION", $"{platform}.VERSION.{name}", strict),
                        BUNDLE_VERSION = Int(v, "BUNDLE_VERSION", $"{platform}.VERSION.{name}", strict),
                        VERSION_CODE = Int(v, "VERSION_CODE", $"{platform}.VERSION.{name}", strict),
                    });
                }
            }
            else if (strict)
            {
                throw new UploadException($"{platform} has no VERSION object.");
            }
        }
        return setting;
    }

    public static PlatformVersionSetting LoadFile(string file)
    {
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(File.ReadAllText(file), documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            throw new UploadException($"{file}: line {(ex.LineNumber ?? 0) + 1}, position {(ex.BytePositionInLine ?? 0) + 1}: not JSON.");
        }
        var setting = Load(node, true);
        if (node is JsonObject document && document["NOTICE"] is JsonObject notices)
            setting.RootNode = new JsonObject { ["NOTICE"] = notices.DeepClone() };
        if (setting.Platforms.Count == 0)
            throw new UploadException($"{file} has neither an AOS nor an IOS node.");
        return setting;
    }

    /// <summary>
    /// Per platform, some record must have the essential version code and some the review version code;
    /// each miss is one warning naming the platform and the value.
    /// </summary>
    public List<string> Check()
    {
        var warnings = new List<string>();
        foreach (var platform in Platforms)
        {
            var (list, essential, review, _) = Of(platform);
            if (!list.Any(r => r.VERSION_CODE == essential))
                warnings.Add($"{platform}: no version record has the essential version code {essential}.");
            if (!list.Any(r => r.VERSION_CODE == review))
                warnings.Add($"{platform}: no version record has the review version code {review}.");
        }
        return warnings;
    }

    /// <summary>The node as the server stores it and the game reads it, keys in their fixed order.</summary>
    public JsonObject BuildNode(string platform)
    {
        var (list, essential, review, url) = Of(platform);
        var node = new JsonObject();
        if (m_IsAddedCheckServerNode)
            node["CHECK_SERVER"] = new JsonObject { ["EDDT"] = 0, ["FORMAT"] = "yy-dd HH:MM", ["STDT"] = 0, ["TYPE"] = 0 };
        node["ESSENTIAL_VERSION"] = essential;
        node["REVIEW_VERSION"] = review;
        node["URL"] = url;
        var versions = new JsonObject();
        foreach (var r in list)
        {
            versions[r.VERSION_NAME] = new JsonObject
            {
                ["BUNDLE_VERSION"] = r.BUNDLE_VERSION,
                ["SERVER_VERSION"] = r.SERVER_VERSION,
                ["STATE"] = BaseVersionData.kARRAY_STATE[Math.Clamp(r.STATE, 0, BaseVersionData.kARRAY_STATE.Length - 1)],
                ["VERSION_CODE"] = r.VERSION_CODE,
            };
        }
        node["VERSION"] = versions;
        return node;
    }

    /// <summary>The whole setting in its file form.</summary>
    public JsonObject ToFileNode()
    {
        var root = new JsonObject();
        foreach (var p in Platforms)
            root[p] = BuildNode(p);
        if (!m_IsAddedCheckServerNode)
            root[kCHECK_SERVER_FLAG] = false;
        return root;
    }

    public List<BaseVersionData> VersionsOf(string platform) => Of(platform).List;

    private (List<BaseVersionData> List, int Essential, int Review, string Url) Of(string platform) => platform switch
    {
        kAOS => (m_ListOfAosVersionData, m_AosEssentialVersion, m_AosReviewVersion, m_AosURL),
        kIOS => (m_ListOfIosVersionData, m_IosEssentialVersion, m_IosReviewVersion, m_IosURL),
        _ => throw new ArgumentException($"Unknown platform '{platform}'."),
    };

    private static int Int(JsonObject node, string key, string where, bool strict)
    {
        if (node[key] is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<int>(out var i))
            return i;
        if (node[key] is JsonValue d && d.TryGetValue<double>(out var f) && f == Math.Floor(f) && f is >= int.MinValue and <= int.MaxValue)
            return (int)f;
        if (strict)
            throw new UploadException($"{where}.{key} must be a whole number.");
        return 0;
    }
}
