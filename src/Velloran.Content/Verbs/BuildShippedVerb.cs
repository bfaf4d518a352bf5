/*
 * Builds the shipped archive along the same path as a full build. Run sets just the content folder
 * and the shipped output folder, leaves the version and its output root unset, and leaves the
 * building, the report and the exit code to BuildVerb.Execute.
 */
using Spectre.Console;
using Velloran.Content.Build;

namespace Velloran.Content.Verbs;

/// <summary>build-shipped: the resources shipped inside the application, as one archive.</summary>
public sealed class BuildShippedVerb : ContentVerb
{
    public override string Name => "build-shipped";

    public override string Usage => "--out DIR [--content DIR]";

    public override string Summary => "Builds DIR/shipped.bundle from content/shipped, the fonts, the shipped pictures and the sounds.";

    public override int Run(IReadOnlyList<string> args, IAnsiConsole console)
    {
        var a = VerbArguments.Parse(args, new[] { "out", "content" });
        a.RequireNoPositional();
        return BuildVerb.Execute(new BuildOptions
        {
            ContentRoot = ContentRootLocator.Resolve(a.Get("content")),
            ShippedOut = a.Require("out"),
        }, console);
    }
}
