/*
 * Locates the script fixtures and runs the script player on them, returning its exit code, event
 * lines and error text. The folder is searched for once, at first use, and then kept for each
 * later call to Fixture or Play.
 */
using Velloran.Content.Script;

namespace Velloran.Content.Tests.Script;

/// <summary>Runs the player on a fixture in process and keeps what it wrote.</summary>
public sealed record PlayRun(int ExitCode, string[] Events, string Errors)
{
    private static readonly Lazy<string> s_Fixtures = new(() =>
    {
        // Tries the folder beside this source file first, using the path recorded by the compiler.
        var here = Path.Combine(Path.GetDirectoryName(SourceFile()) ?? "", "Fixtures");
        if (Directory.Exists(here)) return here;
        // When the sources are no longer at that path, climbs from the current directory to the
        // drive's root, looking for the fixtures at each level.
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "tests", "Velloran.Content.Tests", "Script", "Fixtures");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("the script fixtures were not found above " + AppContext.BaseDirectory);
    });

    private static string SourceFile([System.Runtime.CompilerServices.CallerFilePath] string path = "") => path;

    public static string Fixture(string name) => Path.Combine(s_Fixtures.Value, name);

    public static PlayRun Play(string script, string? plan, string? select = "SELECT.json", string language = "English", string name = "Player")
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // A plan is written on one line with bars: "touch|choose 102" becomes two lines.
        var options = new ScriptPlayerOptions
        {
            ScriptPath = Fixture(script),
            SelectPath = select is null ? null : Fixture(select),
            PlanText = plan?.Replace('|', '\n'),
            Language = language,
            Name = name,
        };
        int code = new ScriptPlayer(output, error).Run(options);
        // Trimming also drops carriage returns, so events compare equal on every platform.
        var events = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return new PlayRun(code, events, error.ToString());
    }
}
