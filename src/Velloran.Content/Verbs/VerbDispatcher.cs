/*
 * Routes a command line to one of the registered verbs and turns the outcome into an exit code.
 * Run deals with help requests and unknown names itself, and otherwise hands the remaining words
 * to the verb. A UsageException from the verb becomes a red message with that verb's usage; other
 * exceptions pass through to the caller.
 */
using Spectre.Console;

namespace Velloran.Content.Verbs;

/// <summary>Finds the verb named by the first argument and runs it; prints help and usage errors.</summary>
public sealed class VerbDispatcher
{
    public const int kEXIT_OK = 0;
    public const int kEXIT_FAILED = 1;
    public const int kEXIT_USAGE = 2;

    private readonly IReadOnlyList<ContentVerb> m_Verbs;

    public VerbDispatcher(IReadOnlyList<ContentVerb> verbs)
    {
        // Find returns the first match, so a second verb of the same name could never be reached;
        // the constructor refuses such a list.
        var duplicate = verbs.GroupBy(static v => v.Name, StringComparer.Ordinal).FirstOrDefault(static g => g.Count() > 1);
        if (duplicate != null)
            throw new ArgumentException($"Two verbs are named '{duplicate.Key}'.", nameof(verbs));
        m_Verbs = verbs;
    }

    public IReadOnlyList<ContentVerb> Verbs => m_Verbs;

    public int Run(string[] args, IAnsiConsole console)
    {
        if (args.Length == 0 || args[0] is "help" or "--help" or "-h")
        {
            if (args.Length > 1 && Find(args[1]) is { } named)
                PrintUsage(console, named);
            else
                PrintHelp(console);
            // Help that was asked for is a success, while an empty command line prints the same
            // text but counts as a usage error.
            return args.Length == 0 ? kEXIT_USAGE : kEXIT_OK;
        }
        var verb = Find(args[0]);
        if (verb == null)
        {
            console.MarkupLineInterpolated($"[red]Unknown verb '{args[0]}'.[/]");
            PrintHelp(console);
            return kEXIT_USAGE;
        }
        var rest = args.Skip(1).ToArray();
        // Checked before the verb parses anything, so help works beside incomplete or wrong
        // options.
        if (rest.Contains("--help") || rest.Contains("-h"))
        {
            PrintUsage(console, verb);
            return kEXIT_OK;
        }
        try
        {
            return verb.Run(rest, console);
        }
        catch (UsageException ex)
        {
            console.MarkupLineInterpolated($"[red]{ex.Message}[/]");
            PrintUsage(console, verb);
            return kEXIT_USAGE;
        }
    }

    private ContentVerb? Find(string name) => m_Verbs.FirstOrDefault(v => string.Equals(v.Name, name, StringComparison.Ordinal));

    private void PrintHelp(IAnsiConsole console)
    {
        console.WriteLine("Velloran content tool. Usage: <verb> [options]   (<verb> --help for its options)");
        var table = new Table().NoBorder().HideHeaders().AddColumn("verb").AddColumn("summary");
        // Text cells are printed literally; plain strings would be parsed as markup, where square
        // brackets have a meaning.
        foreach (var v in m_Verbs)
            table.AddRow(new Text(v.Name), new Text(v.Summary));
        console.Write(table);
    }

    private static void PrintUsage(IAnsiConsole console, ContentVerb verb)
    {
        console.WriteLine($"Usage: {verb.Name} {verb.Usage}");
        console.WriteLine(verb.Summary);
    }
}
