using System.Text.Json;

namespace Velloran.Content.Upload;

/// <summary>
/// Addresses and credentials of the upload tools. They come from the environment, or from a settings
/// file (a JSON object of the same names) at $VELLORAN_CONTENT_SETTINGS or
/// ~/.config/velloran/content-tools.json; the environment wins. Never from the command line, and
/// never printed: <see cref="Describe"/> says only whether a secret is set.
/// </summary>
public sealed class ToolSettings
{
    public const string kSETTINGS_FILE = "VELLORAN_CONTENT_SETTINGS";
    public const string kBACKEND_URL = "VELLORAN_BACKEND_URL";
    public const string kADMIN_KEY = "VELLORAN_ADMIN_KEY";
    public const string kADMIN_KEY_FILE = "VELLORAN_ADMIN_KEY_FILE";
    public const string kS3_ENDPOINT = "AWS_ENDPOINT_URL";
    public const string kS3_ENDPOINT_S3 = "AWS_ENDPOINT_URL_S3";
    public const string kS3_REGION = "AWS_REGION";
    public const string kS3_DEFAULT_REGION = "AWS_DEFAULT_REGION";
    public const string kS3_ACCESS_KEY_ID = "AWS_ACCESS_KEY_ID";
    public const string kS3_SECRET_ACCESS_KEY = "AWS_SECRET_ACCESS_KEY";
    public const string kS3_SESSION_TOKEN = "AWS_SESSION_TOKEN";
    /// <summary>"public-read" (default) or "none" for buckets that refuse object ACLs (their policy makes objects public).</summary>
    public const string kS3_ACL = "VELLORAN_S3_ACL";

    private readonly Dictionary<string, string> m_Values;

    private ToolSettings(Dictionary<string, string> values) => m_Values = values;

    public string? BackendUrl => Get(kBACKEND_URL);

    public string? S3Endpoint => Get(kS3_ENDPOINT_S3) ?? Get(kS3_ENDPOINT);

    public string S3Region => Get(kS3_REGION) ?? Get(kS3_DEFAULT_REGION) ?? "us-east-1";

    public string? S3AccessKeyId => Get(kS3_ACCESS_KEY_ID);

    public string? S3SecretAccessKey => Get(kS3_SECRET_ACCESS_KEY);

    public string? S3SessionToken => Get(kS3_SESSION_TOKEN);

    public bool S3PublicRead => !string.Equals(Get(kS3_ACL), "none", StringComparison.OrdinalIgnoreCase);

    /// <summary>The admin key: the setting itself, or the first line of the file a setting names.</summary>
    public string? AdminKey
    {
        get
        {
            var key = Get(kADMIN_KEY);
            if (key != null)
                return key;
            var file = Get(kADMIN_KEY_FILE);
            if (file == null)
                return null;
            try
            {
                var text = File.ReadAllText(file).Trim();
                return text.Length == 0 ? null : text;
            }
            catch (IOException ex)
            {
                throw new ToolSettingsException($"The admin key file named by {kADMIN_KEY_FILE} cannot be read: {ex.Message}");
            }
            catch (UnauthorizedAccessException ex)
            {
                throw new ToolSettingsException($"The admin key file named by {kADMIN_KEY_FILE} cannot be read: {ex.Message}");
            }
        }
    }

    public string? Get(string name) =>
        m_Values.TryGetValue(name, out var v) && !string.IsNullOrWhiteSpace(v) ? v.Trim() : null;

    /// <summary>The settings of this process: the settings file, overridden by the environment.</summary>
    public static ToolSettings Load() => Load(ReadEnvironment());

    /// <summary>Settings from the given variables (and the settings file they or the default name).</summary>
    public static ToolSettings Load(IReadOnlyDictionary<string, string> environment)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        var file = environment.TryGetValue(kSETTINGS_FILE, out var f) && !string.IsNullOrWhiteSpace(f) ? f : DefaultSettingsFile();
        if (file != null && File.Exists(file))
        {
            foreach (var (k, v) in ReadFile(file))
                values[k] = v;
        }
        else if (environment.ContainsKey(kSETTINGS_FILE))
        {
            throw new ToolSettingsException($"The settings file named by {kSETTINGS_FILE} does not exist.");
        }
        foreach (var (k, v) in environment)
            values[k] = v;
        return new ToolSettings(values);
    }

    /// <summary>Settings from exactly these values, with no file and no environment (tests, embedding tools).</summary>
    public static ToolSettings FromValues(IReadOnlyDictionary<string, string> values) =>
        new(new Dictionary<string, string>(values, StringComparer.Ordinal));

    /// <summary>Which settings are in force, with secrets shown only as set or not set.</summary>
    public string Describe() =>
        $"backend {BackendUrl ?? "(not set)"}, admin key {(AdminKey != null ? "set" : "not set")}, " +
        $"storage endpoint {S3Endpoint ?? "(default)"}, region {S3Region}, credentials {(S3AccessKeyId != null && S3SecretAccessKey != null ? "set" : "not set")}";

    private static Dictionary<string, string> ReadEnvironment()
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (System.Collections.DictionaryEntry e in Environment.GetEnvironmentVariables())
        {
            if (e.Key is string k && e.Value is string v)
                result[k] = v;
        }
        return result;
    }

    private static string? DefaultSettingsFile()
    {
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config))
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrEmpty(home))
                return null;
            config = Path.Combine(home, ".config");
        }
        return Path.Combine(config, "velloran", "content-tools.json");
    }

    private static IEnumerable<KeyValuePair<string, string>> ReadFile(string file)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            // The message of the parser quotes no values, so no secret reaches the console.
            throw new ToolSettingsException($"The settings file '{file}' is not JSON (line {(ex.LineNumber ?? 0) + 1}).");
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new ToolSettingsException($"The settings file '{file}' must hold one JSON object.");
            var list = new List<KeyValuePair<string, string>>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String)
                    list.Add(new(p.Name, p.Value.GetString()!));
            }
            return list;
        }
    }
}
