/*
 * Checks one story script, optionally against a select file, and reports through two writers. Both
 * files are read in full before ScriptLinter sees them. Findings go to the output writer and read
 * failures to the error writer; either one gives the failure code, so the stream tells them apart.
 */
using Spectre.Console;
using Velloran.Content.Script;

namespace Velloran.Content.Verbs;

/// <summary>lint: checks a story script and prints FILE:INDEX: message per finding.</summary>
public sealed class LintVerb : ContentVerb
{
    public override string Name => "lint";

    public override string Usage => "SCRIPT.json [--select SELECT.json]";

    public override string Summary => "Checks a story script: row numbers, choices and branches, CHARACTER/ILLUST shape, missing lines per language.";

    public override int Run(IReadOnlyList<string> args, IAnsiConsole console) => Run(args, Console.Out, Console.Error);

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var a = VerbArguments.Parse(args, new[] { "select" });
        if (a.Positional.Count != 1)
            throw new UsageException("lint takes exactly one SCRIPT.json.");
        var file = a.Positional[0];
        var selectPath = a.Get("select");
        string script;
        string? select = null;
        try
        {
            // Both reads share one try, so an unreadable select file stops the run before any
            // linting. ArgumentException covers paths such as an empty string.
            script = File.ReadAllText(file);
            if (selectPath is not null)
                select = File.ReadAllText(selectPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"error: cannot read: {ex.Message}");
            return VerbDispatcher.kEXIT_FAILED;
        }
        var findings = ScriptLinter.Lint(script, select, selectPath is null ? null : Path.GetFileName(selectPath));
        // The script path is printed as typed: a finding with index 12 in a/b.json starts with
        // "a/b.json:12:".
        foreach (var finding in findings)
            output.WriteLine($"{file}:{finding.Index}: {finding.Message}");
        output.Flush();
        return findings.Count == 0 ? VerbDispatcher.kEXIT_OK : VerbDispatcher.kEXIT_FAILED;
    }
}
