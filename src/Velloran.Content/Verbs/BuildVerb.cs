/*
 * Turns command-line options into one call of the content builder and its outcome into console
 * text and an exit code. Run checks the arguments and fills a BuildOptions; Execute builds, prints
 * the report and maps expected failures to the failure code. Execute is separate from Run because
 * build-shipped enters there with its own options.
 */
using Spectre.Console;
using Velloran.Content.Build;

namespace Velloran.Content.Verbs;

/// <summary>build: one bundle version (and, on request, the shipped resources and the contact sheet).</summary>
public sealed class BuildVerb : ContentVerb
{
    public override string Name => "build";

    public override string Usage => "--version N --out DIR [--contact-sheet FILE] [--shipped-out DIR] [--content DIR]";

    public override string Summary => "Builds DIR/AOS/N/ (catalogue, manifest and content bundles) from the content sources.";

    public override int Run(IReadOnlyList<string> args, IAnsiConsole console)
    {
        var a = VerbArguments.Parse(args, new[] { "version", "out", "contact-sheet", "shipped-out", "content" });
        a.RequireNoPositional();
        // The shipped output and the contact sheet stay null when their options are left out,
        // while a version and an output folder are required here.
        var options = new BuildOptions
        {
            ContentRoot = ContentRootLocator.Resolve(a.Get("content")),
            Version = a.RequireInt("version", 0),
            OutRoot = a.Require("out"),
            ShippedOut = a.Get("shipped-out"),
            ContactSheet = a.Get("contact-sheet"),
        };
        return Execute(options, console);
    }

    /// <summary>
    /// Content problems arrive together in one ContentBuildException and are printed one per line,
    /// so an author sees them in a single run. File system errors give one message. Other
    /// exceptions pass through to the caller.
    /// </summary>
    internal static int Execute(BuildOptions options, IAnsiConsole console)
    {
        try
        {
            var result = ContentBuilder.Build(options);
            BuildReportPrinter.Print(console, result);
            return VerbDispatcher.kEXIT_OK;
        }
        catch (ContentBuildException ex)
        {
            console.MarkupLine("[red]The build stopped; nothing was written in place of the output.[/]");
            foreach (var p in ex.Problems)
                console.MarkupLineInterpolated($"[red]error:[/] {p}");
            return VerbDispatcher.kEXIT_FAILED;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            console.MarkupLine("[red]The build stopped; nothing was written in place of the output.[/]");
            console.MarkupLineInterpolated($"[red]error:[/] {ex.Message}");
            return VerbDispatcher.kEXIT_FAILED;
        }
    }
}
