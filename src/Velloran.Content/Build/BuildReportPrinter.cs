/*
 * Writes a build result to the console, warnings first, then whichever outputs the result holds,
 * and timings last. Null properties mark outputs that were not built, and their sections are left
 * out. Numbers are formatted with the invariant culture where decimals or separators appear, so
 * the report reads the same on every machine.
 */
using System.Globalization;
using Spectre.Console;

namespace Velloran.Content.Build;

/// <summary>Prints what a build wrote: each bundle's size and hash, warnings, and the time taken.</summary>
public static class BuildReportPrinter
{
    public static void Print(IAnsiConsole console, BuildResult result)
    {
        // The interpolated call escapes the warning text, so square brackets in it are printed
        // rather than parsed as markup.
        foreach (var w in result.Warnings)
            console.MarkupLineInterpolated($"[yellow]warning:[/] {w}");
        if (result.VersionFolder != null)
        {
            var table = new Table().Border(TableBorder.Simple).Title(result.VersionFolder)
                .AddColumn("bundle").AddColumn(new TableColumn("assets").RightAligned())
                .AddColumn(new TableColumn("size").RightAligned()).AddColumn("hash");
            foreach (var b in result.Bundles)
                AddRow(table, b);
            if (result.Manifest != null)
                AddRow(table, result.Manifest);
            // The total covers the content bundles only; the manifest has its own row above but is
            // not added in.
            var total = result.Bundles.Sum(static b => b.Size);
            table.AddRow("total", result.Bundles.Sum(static b => b.AssetCount).ToString(CultureInfo.InvariantCulture),
                FormatSize(total), total.ToString("N0", CultureInfo.InvariantCulture) + " bytes");
            console.Write(table);
        }
        if (result.Shipped != null)
            console.WriteLine($"{result.ShippedFile}: {result.Shipped.AssetCount} assets, {FormatSize(result.Shipped.Size)}, hash {result.Shipped.Hash}");
        if (result.ContactSheet != null)
            console.WriteLine($"contact sheet: {result.ContactSheet}");
        var steps = string.Join(", ", result.StepSeconds.Select(static s => $"{s.Key} {s.Value.ToString("0.0", CultureInfo.InvariantCulture)} s"));
        console.WriteLine($"built in {result.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture)} s ({steps})");
    }

    private static void AddRow(Table table, BuiltBundle b) =>
        table.AddRow(b.Name, b.AssetCount.ToString(CultureInfo.InvariantCulture), FormatSize(b.Size), b.Hash);

    /// <summary>
    /// Arms are tried in order, so each needs only an upper bound: 1023 gives "1023 B", 1536 gives
    /// "1.5 KB" and 1048576 gives "1.00 MB". Rounding happens after the choice of unit, so 1048575
    /// prints as "1024.0 KB".
    /// </summary>
    public static string FormatSize(long bytes) => bytes switch
    {
        < 1024 => $"{bytes} B",
        < 1024 * 1024 => (bytes / 1024.0).ToString("0.0", CultureInfo.InvariantCulture) + " KB",
        _ => (bytes / 1048576.0).ToString("0.00", CultureInfo.InvariantCulture) + " MB",
    };
}
