/*
 * Sends platform version data from a file to the backend, or prints what the backend holds now in
 * the same file form. Run parses the arguments first, then works inside ToolFailure.Guard with one
 * uploader for all requests. An upload loads the file, prints the warnings of its check, asks for
 * consent if there are some, and only then sends one request per platform and a last one for the
 * root node.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Spectre.Console;
using Velloran.Content.Upload;

namespace Velloran.Content.Verbs;

/// <summary>upload-platform: the platform nodes (version records per app version code) into the backend.</summary>
public sealed class UploadPlatformVerb : ContentVerb
{
    public override string Name => "upload-platform";

    public override string Usage => "--file FILE [--yes]  |  --show";

    public override string Summary => "Uploads the AOS/IOS platform nodes of FILE to the backend (--show prints the backend's current ones in FILE form).";

    public override int Run(IReadOnlyList<string> args, IAnsiConsole console)
    {
        var a = VerbArguments.Parse(args, new[] { "file" }, new[] { "yes", "show" });
        a.RequireNoPositional();
        // Has gives the same answer for both when neither or both are given, so one comparison
        // refuses the two wrong cases. Past this point, no --show means that --file is present.
        if (a.Has("show") == a.Has("file"))
            throw new UsageException("Give either --file FILE or --show.");
        return ToolFailure.Guard(console, () =>
        {
            using var uploader = new BaseDataUploader(ToolSettings.Load());
            if (a.Has("show"))
            {
                var current = ServerDataReader.Read(uploader);
                // Written to the raw writer because the console's own output wraps at its width,
                // which would break long JSON lines.
                console.Profile.Out.Writer.WriteLine(current.ToFileNode().ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
                return VerbDispatcher.kEXIT_OK;
            }
            var setting = PlatformVersionSetting.LoadFile(a.Require("file"));
            var warnings = setting.Check();
            foreach (var w in warnings)
                console.MarkupLineInterpolated($"[yellow]warning:[/] {w}");
            if (warnings.Count > 0 && !a.Has("yes"))
            {
                // Without a terminal nobody can answer the prompt, so warnings end the run unless
                // --yes is given.
                if (!console.Profile.Capabilities.Interactive)
                {
                    console.WriteLine("Not uploaded. Fix the file, or give --yes to upload it as it is.");
                    return VerbDispatcher.kEXIT_FAILED;
                }
                if (!console.Confirm("Upload anyway?", false))
                    return VerbDispatcher.kEXIT_FAILED;
            }
            var failed = false;
            foreach (var platform in setting.Platforms)
            {
                // DATA holds the node as JSON text inside the outer JSON, so it is encoded twice.
                var argument = new JsonObject { ["PLATFORM"] = platform, ["DATA"] = setting.BuildNode(platform).ToJsonString() }.ToJsonString();
                var result = uploader.RequestFunction(FunctionName.kUPLOAD_SERVER_PLATFORM_DATA, argument).GetAwaiter().GetResult();
                if (result.IsError)
                {
                    // A refused platform doesn't stop the loop: the others are still sent, and the
                    // flag only decides the exit code.
                    failed = true;
                    console.MarkupLineInterpolated($"[red]{platform}: {result.Result}[/]");
                }
                else
                {
                    console.WriteLine($"{platform}: uploaded ({setting.VersionsOf(platform).Count} version records).");
                }
            }
            if (setting.RootNode is { } rootNode)
            {
                var argument = new JsonObject { ["PLATFORM"] = "ROOT", ["DATA"] = rootNode.ToJsonString() }.ToJsonString();
                var result = uploader.RequestFunction(FunctionName.kUPLOAD_SERVER_PLATFORM_DATA, argument).GetAwaiter().GetResult();
                failed |= result.IsError;
                console.WriteLine(result.IsError ? $"ROOT: {result.Result}" : "ROOT: uploaded (notices).");
            }
            return failed ? VerbDispatcher.kEXIT_FAILED : VerbDispatcher.kEXIT_OK;
        });
    }
}
