/*
 * Prints a table of the bundle versions in a store, joined with the server's version records. The
 * store argument is parsed before ToolFailure.Guard, so a malformed one is a usage error. Inside
 * it the settings are loaded first, because both the record lookup and the opening of the store
 * need them; the listing then combines the two sources.
 */
using System.Globalization;
using Spectre.Console;
using Velloran.Content.Build;
using Velloran.Content.Upload;

namespace Velloran.Content.Verbs;

/// <summary>list-versions: the bundle versions in a store and the version records that use them.</summary>
public sealed class ListVersionsVerb : ContentVerb
{
    public override string Name => "list-versions";

    public override string Usage => "--store STORE";

    public override string Summary => "Lists the bundle versions in a store, with the server's version record using each.";

    public override int Run(IReadOnlyList<string> args, IAnsiConsole console)
    {
        var a = VerbArguments.Parse(args, new[] { "store" });
        a.RequireNoPositional();
        var location = UploadBundlesVerb.ParseStore(a.Require("store"));
        return ToolFailure.Guard(console, () =>
        {
            var settings = ToolSettings.Load();
            // This is null when no backend is configured or its data cannot be read. The reader
            // has then printed a note or a warning, and the listing goes on without records.
            var records = ServerDataReader.TryReadAosRecords(settings, console);
            using var store = location.Open(settings);
            var versions = VersionPublisher.ListVersionsAsync(store, records, CancellationToken.None).GetAwaiter().GetResult();
            // An empty store is a valid answer, so it gets a sentence instead of a bare table
            // header and still succeeds.
            if (versions.Count == 0)
            {
                console.WriteLine($"No bundle versions in {store.Description}.");
                return VerbDispatcher.kEXIT_OK;
            }
            var table = new Table().Border(TableBorder.Simple).Title(store.Description)
                .AddColumn(new TableColumn("VERSION").RightAligned()).AddColumn("SERVER_NAME")
                .AddColumn(new TableColumn("files").RightAligned()).AddColumn(new TableColumn("size").RightAligned()).AddColumn("state");
            foreach (var v in versions)
            {
                table.AddRow(v.VERSION.ToString(CultureInfo.InvariantCulture), v.SERVER_NAME, v.FileCount.ToString(CultureInfo.InvariantCulture),
                    BuildReportPrinter.FormatSize(v.Size), v.HasCatalogue ? "complete" : "no catalogue (incomplete)");
            }
            console.Write(table);
            return VerbDispatcher.kEXIT_OK;
        });
    }
}
