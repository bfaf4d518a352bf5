/*
 * Plays a script without a screen by passing the command line to ScriptPlayer. The console
 * overload picks the process's standard streams, and the other takes any two writers, so a caller
 * can capture the events. The player's return value becomes the exit code unchanged.
 */
using Spectre.Console;
using Velloran.Content.Script;

namespace Velloran.Content.Verbs;

/// <summary>play: plays a story script headless and prints one line per event on standard output.</summary>
public sealed class PlayVerb : ContentVerb
{
    public override string Name => "play";

    public override string Usage => "SCRIPT.json [--select SELECT.json] [--plan PLAN.txt] [--lang LANGUAGE] [--name NAME]";

    public override string Summary => "Plays a story script with the real interpreter and prints its rows, lines, choices and ending.";

    public override int Run(IReadOnlyList<string> args, IAnsiConsole console) => Run(args, Console.Out, Console.Error);

    /// <summary>Events go to <paramref name="output"/>, everything else to <paramref name="error"/>.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var a = VerbArguments.Parse(args, new[] { "select", "plan", "lang", "name" });
        if (a.Positional.Count != 1)
            throw new UsageException("play takes exactly one SCRIPT.json.");
        // Without --lang and --name the script plays in English for a player called "Player"; the
        // select and plan paths stay null when not given.
        var options = new ScriptPlayerOptions
        {
            ScriptPath = a.Positional[0],
            SelectPath = a.Get("select"),
            PlanPath = a.Get("plan"),
            Language = a.Get("lang", "English"),
            Name = a.Get("name", "Player"),
        };
        var code = new ScriptPlayer(output, error).Run(options);
        output.Flush();
        return code;
    }
}
