/*
 * Asks the backend about one server version and prints its answer as received. The arguments are
 * checked before ToolFailure.Guard starts, so usage mistakes are raised outside it, while settings
 * and network failures inside it become a red line and the failure code.
 */
using Spectre.Console;
using Velloran.Content.Upload;

namespace Velloran.Content.Verbs;

/// <summary>check-tables: what the backend holds for a server version.</summary>
public sealed class CheckTablesVerb : ContentVerb
{
    public override string Name => "check-tables";

    public override string Usage => "[--server-version N]";

    public override string Summary => "Asks the backend which server tables it holds for a server version (default 1).";

    public override int Run(IReadOnlyList<string> args, IAnsiConsole console)
    {
        var a = VerbArguments.Parse(args, new[] { "server-version" });
        a.RequireNoPositional();
        var serverVersion = a.GetInt("server-version", 0) ?? 1;
        return ToolFailure.Guard(console, () =>
        {
            using var uploader = new BaseDataUploader(ToolSettings.Load());
            var result = new ServerTableUploader(uploader).Check(serverVersion).GetAwaiter().GetResult();
            if (result.IsError)
            {
                console.MarkupLineInterpolated($"[red]error:[/] {result.Result}");
                return VerbDispatcher.kEXIT_FAILED;
            }
            // An empty answer prints nothing and still succeeds. The text goes straight to the
            // underlying writer, so square brackets in it are not taken as markup.
            if (result.Result.Length > 0)
                console.Profile.Out.Writer.WriteLine(result.Result);
            return VerbDispatcher.kEXIT_OK;
        });
    }
}
