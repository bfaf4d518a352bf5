using System.Text.Json.Nodes;
using Spectre.Console;
using Velloran.Content.Upload;

namespace Velloran.Content.Verbs;

/// <summary>Reads the server data for the tools: the version records of a platform, when a backend is configured.</summary>
public static class ServerDataReader
{
    public static PlatformVersionSetting Read(BaseDataUploader uploader)
    {
        var result = uploader.RequestFunction(FunctionName.kGET_SERVER_DATA, "").GetAwaiter().GetResult();
        if (result.IsError)
            throw new UploadException("Error:: Platform Version Setting Load Failed: " + result.Result);
        try
        {
            return PlatformVersionSetting.Load(JsonNode.Parse(result.Result), false);
        }
        catch (System.Text.Json.JsonException)
        {
            throw new UploadException("ReqLoadServerPlatform :: failed: the server data is not JSON.");
        }
    }

    /// <summary>The AOS version records, or null (with a note) when no backend is configured or it cannot be read.</summary>
    public static List<BaseVersionData>? TryReadAosRecords(ToolSettings settings, IAnsiConsole console)
    {
        if (settings.BackendUrl == null)
        {
            console.MarkupLine($"[grey]({ToolSettings.kBACKEND_URL} is not set: versions are shown without the version records that use them.)[/]");
            return null;
        }
        try
        {
            using var uploader = new BaseDataUploader(settings);
            return Read(uploader).VersionsOf(PlatformVersionSetting.kAOS);
        }
        catch (Exception ex) when (ex is UploadException or ToolSettingsException)
        {
            console.MarkupLineInterpolated($"[yellow]warning:[/] {ex.Message}");
            return null;
        }
    }
}
