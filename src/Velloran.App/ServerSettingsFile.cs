using System.Text.Json;

namespace Velloran.App;

/// <summary>
/// The settings file that points the game at an operator's deployment: "server.json" in the
/// config folder, a JSON object with
///   "SERVER"               the backend's address (https or http),
///   "CONTENT"              where content is downloaded from, when the server document does not say,
///   "PLATFORM_SIGNING_KEY" the games platform's key file (without it only guest sign-in is offered),
///   "AD_COMPLETION_KEY"    the desktop advert network's key file, when the operator hands one out.
/// `--server URL` names the backend instead of "SERVER". With neither, the game starts its own
/// embedded backend.
/// </summary>
public sealed class ServerSettingsFile
{
    public const string kFILE_NAME = "server.json";

    public Uri? Server { get; private init; }
    public Uri? Content { get; private init; }
    public string? PlatformSigningKey { get; private init; }
    public string? AdCompletionKey { get; private init; }

    /// <summary>The file of <paramref name="configDir"/>, or empty settings when there is none; null with an error when it cannot be used.</summary>
    public static ServerSettingsFile? Load(string configDir, out string? error)
    {
        error = null;
        var path = Path.Combine(configDir, kFILE_NAME);
        if (!File.Exists(path)) return new ServerSettingsFile();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            error = $"{path} cannot be read as JSON: {ex.Message}";
            return null;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = $"{path} must hold one JSON object";
                return null;
            }
            string? Text(string key)
            {
                if (!doc.RootElement.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null) return null;
                return v.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(v.GetString()) ? v.GetString()!.Trim() : throw new FormatException(key);
            }
            try
            {
                var server = Text("SERVER");
                var content = Text("CONTENT");
                Uri? serverUri = null, contentUri = null;
                if (server is not null && (serverUri = ParseAddress(server)) is null)
                {
                    error = $"{path}: SERVER must be an http or https address (got '{server}')";
                    return null;
                }
                if (content is not null && (contentUri = ParseAddress(content)) is null)
                {
                    error = $"{path}: CONTENT must be an http or https address (got '{content}')";
                    return null;
                }
                // Key files are named relative to the settings file, as an operator hands them out together.
                return new ServerSettingsFile
                {
                    Server = serverUri,
                    Content = contentUri,
                    PlatformSigningKey = Text("PLATFORM_SIGNING_KEY") is { } k ? Path.GetFullPath(k, configDir) : null,
                    AdCompletionKey = Text("AD_COMPLETION_KEY") is { } a ? Path.GetFullPath(a, configDir) : null,
                };
            }
            catch (FormatException ex)
            {
                error = $"{path}: {ex.Message} must be a text";
                return null;
            }
        }
    }

    /// <summary>An absolute http or https address, or null.</summary>
    public static Uri? ParseAddress(string text)
        => Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && !string.IsNullOrEmpty(uri.Host)
            ? uri
            : null;
}
