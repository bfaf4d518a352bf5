/*
 * Runs the play and lint commands through Program.Main and checks exit codes and printed text.
 * Capture swaps the process-wide console writers for the length of a call, so tests that print
 * must not run beside these.
 */
namespace Velloran.Content.Tests.Script;

/// <summary>play and lint through the tool's own entry point, as authors run them.</summary>
[Collection(ScriptPlayerCollection.kNAME)]
public sealed class ProgramTests
{
    [Fact]
    public void Play_through_the_program_prints_events_on_standard_output()
    {
        // The unique name keeps concurrent test runs from sharing a plan file.
        var plan = Path.Combine(Path.GetTempPath(), $"vn-plan-{Guid.NewGuid():N}.txt");
        File.WriteAllText(plan, "# take coffee\ntouch\ntouch\nchoose 102\n");
        var (code, output) = Capture(() => Program.Main(new[] { "play", PlayRun.Fixture("branches.json"), "--select", PlayRun.Fixture("SELECT.json"), "--plan", plan }));
        File.Delete(plan);
        Assert.Equal(0, code);
        // Only the trimmed lines are compared, joined with bars; choosing 102 must lead from row 2
        // to row 6.
        Assert.Equal("row 1 Talk|text 1 Hello Player.|row 2 Select|text 2 Pick one.|choices 101 102|row 6 SelectTalk|text 6 You drink coffee.",
            string.Join('|', output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)));
    }

    [Fact]
    public void Lint_through_the_program_exits_1_on_findings()
    {
        var (code, output) = Capture(() => Program.Main(new[] { "lint", PlayRun.Fixture("gap.json") }));
        Assert.Equal(1, code);
        Assert.Contains("gap.json:2: row 3 is missing", output);
    }

    private static (int Code, string Output) Capture(Func<int> run)
    {
        var original = Console.Out;
        var originalError = Console.Error;
        var output = new StringWriter();
        Console.SetOut(output);
        Console.SetError(new StringWriter());
        try
        {
            // Tuple parts are evaluated from left to right, so the output is read only after the
            // run has finished.
            return (run(), output.ToString());
        }
        finally
        {
            // Restored even when the run throws, or later tests would print into a forgotten
            // writer.
            Console.SetOut(original);
            Console.SetError(originalError);
        }
    }
}
