using Spectre.Console;
using Velloran.Content.Verbs;

namespace Velloran.Content;

public static class Program
{
    /// <summary>Every verb of the tool. To add one: a class under Verbs/ and one line here.</summary>
    internal static IReadOnlyList<ContentVerb> CreateVerbs() => new ContentVerb[]
    {
        new BuildVerb(),
        new BuildShippedVerb(),
        new UploadBundlesVerb(),
        new ListVersionsVerb(),
        new RemoveVersionsVerb(),
        new UploadPlatformVerb(),
        new CheckTablesVerb(),
        new UploadTablesVerb(),
        new PlayVerb(),
        new LintVerb(),
        new LintContentVerb(),
    };

    public static int Main(string[] args)
    {
        var dispatcher = new VerbDispatcher(CreateVerbs());
        return dispatcher.Run(args, AnsiConsole.Console);
    }
}
