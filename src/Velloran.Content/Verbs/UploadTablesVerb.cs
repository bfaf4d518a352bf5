/*
 * Sends the server tables found in one folder to the backend under a single version number. Run
 * settles the version and the folder first, so mistakes there surface as usage errors. Inside
 * ToolFailure.Guard it then reads the tables, warns about absent ones, and passes the rest to
 * ServerTableUploader in one call.
 */
using Spectre.Console;
using Velloran.Content.Upload;

namespace Velloran.Content.Verbs;

/// <summary>upload-tables: the server tables of a folder into the backend, as one server version.</summary>
public sealed class UploadTablesVerb : ContentVerb
{
    public override string Name => "upload-tables";

    public override string Usage => "[--server-version N] [--dir DIR] [--content DIR]";

    public override string Summary => "Uploads the server tables (NAME.json of DIR, default content/Scripts) as server version N (default 1).";

    public override int Run(IReadOnlyList<string> args, IAnsiConsole console)
    {
        var a = VerbArguments.Parse(args, new[] { "server-version", "dir", "content" });
        a.RequireNoPositional();
        // Zero is accepted, a negative number is a usage error, and leaving the option out gives
        // 1.
        var serverVersion = a.GetInt("server-version", 0) ?? 1;
        // With --dir given the right side isn't evaluated, so --content is then not resolved at
        // all.
        var dir = a.Get("dir") ?? Path.Combine(ContentRootLocator.Resolve(a.Get("content")), "Scripts");
        if (!Directory.Exists(dir))
            throw new UsageException($"The table folder '{dir}' does not exist.");
        return ToolFailure.Guard(console, () =>
        {
            var tables = ServerTableUploader.ReadTables(dir, out var missing);
            foreach (var name in missing)
                console.MarkupLineInterpolated($"[yellow]warning:[/] no {name}.json in {dir}: that table is not sent.");
            // Missing tables only warn, but an empty set stops here, before the settings are
            // loaded or an uploader exists.
            if (tables.Count == 0)
                throw new UploadException($"No server table in '{dir}'.");
            using var uploader = new BaseDataUploader(ToolSettings.Load());
            var result = new ServerTableUploader(uploader).Upload(serverVersion, tables).GetAwaiter().GetResult();
            if (result.IsError)
            {
                console.MarkupLineInterpolated($"[red]error:[/] {result.Result}");
                return VerbDispatcher.kEXIT_FAILED;
            }
            console.WriteLine($"Uploaded {tables.Count} tables as server version {serverVersion}.");
            if (result.Result.Length > 0)
                console.Profile.Out.Writer.WriteLine(result.Result);
            return VerbDispatcher.kEXIT_OK;
        });
    }
}
