using Spectre.Console;
using Velloran.Content.Lint;

namespace Velloran.Content.Verbs;

/// <summary>lint-content: checks the whole content folder and prints FILE:INDEX: message per finding.</summary>
public sealed class LintContentVerb : ContentVerb
{
    public override string Name => "lint-content";

    public override string Usage => "[--content DIR] [--assets DIR | --built DIR/AOS/N [--shipped FILE]]";

    public override string Summary => "Checks the whole content: every picture, sprite, clip, text, item, episode and choice it names resolves, the story line can be walked, and every script passes lint.";

    public override int Run(IReadOnlyList<string> args, IAnsiConsole console) => Run(args, Console.Out, Console.Error);

    /// <summary>
    /// Findings go to <paramref name="output"/> as "FILE:INDEX: message" (FILE relative to the content folder);
    /// exit 1 when there is any. Pictures and clips are those the recipes of --assets (default: the content
    /// folder itself) plan, or those a built version holds (--built, with --shipped for the shipped archive).
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var a = VerbArguments.Parse(args, new[] { "content", "assets", "built", "shipped" });
        a.RequireNoPositional();
        if (a.Has("assets") && a.Has("built"))
            throw new UsageException("Give --assets or --built, not both.");
        if (a.Has("shipped") && !a.Has("built"))
            throw new UsageException("--shipped goes with --built.");
        var root = ContentRootLocator.Resolve(a.Get("content"));
        AssetCatalogue assets;
        try
        {
            assets = a.Get("built") is { } built
                ? AssetCatalogue.FromBuilt(built, a.Get("shipped"))
                : AssetCatalogue.FromRecipes(ContentRootLocator.Resolve(a.Get("assets") ?? root));
        }
        catch (RecipeException ex)
        {
            error.WriteLine($"error: the recipes cannot be read: {ex.Message}");
            return VerbDispatcher.kEXIT_FAILED;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or Velloran.Shared.Bundles.BundleFormatException)
        {
            error.WriteLine($"error: {ex.Message}");
            return VerbDispatcher.kEXIT_FAILED;
        }
        var findings = ContentLinter.Lint(root, assets);
        foreach (var finding in findings)
            output.WriteLine(finding.ToString());
        foreach (var note in assets.Notes)
            error.WriteLine($"note: {note}");
        error.WriteLine(findings.Count == 0
            ? $"lint-content: no findings ({assets.Source})"
            : $"lint-content: {findings.Count} finding(s) ({assets.Source})");
        output.Flush();
        return findings.Count == 0 ? VerbDispatcher.kEXIT_OK : VerbDispatcher.kEXIT_FAILED;
    }
}
