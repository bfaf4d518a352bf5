/*
 * Tests the linter for a single episode script, both directly and through its command. Direct
 * calls take the script's text with an optional choice table and are checked by row index and
 * message. The command tests check the printed line and the exit code, 0 for a clean script and 1
 * for findings. The scripts come from PlayRun.Fixture.
 */
using Velloran.Content.Script;

namespace Velloran.Content.Tests.Script;

[Collection(ScriptPlayerCollection.kNAME)]
public sealed class LintTests
{
    [Fact]
    public void Every_kind_of_mistake_is_reported_on_its_row()
    {
        var findings = ScriptLinter.Lint(File.ReadAllText(PlayRun.Fixture("lint-bad.json")), File.ReadAllText(PlayRun.Fixture("SELECT.json")), "SELECT.json");
        // Looks for one finding that has both the row and the phrase, so the order of findings
        // does not matter.
        void Has(int index, string phrase) =>
            Assert.True(findings.Any(f => f.Index == index && f.Message.Contains(phrase, StringComparison.Ordinal)),
                $"expected on row {index}: {phrase}\n" + string.Join("\n", findings));

        Has(1, "CHARACTER holds an array");
        Has(1, "used more than once");
        // A gap is reported on the row before it: row 7 is missing, so the finding stands on row
        // 6.
        Has(6, "row 7 is missing");
        Has(5, "share the branch tag 1");
        Has(2, "has no merge row");
        Has(8, "branch tag 9, but no option's label row carries it");
        Has(4, "no KOREAN line");
    }

    [Fact]
    public void A_clean_script_has_no_findings_and_the_verb_exits_0()
    {
        var output = new StringWriter();
        int code = Verbs.LintVerb.Run(new[] { PlayRun.Fixture("clean.json"), "--select", PlayRun.Fixture("clean-SELECT.json") }, output, new StringWriter());
        Assert.Equal("", output.ToString());
        Assert.Equal(0, code);
    }

    [Fact]
    public void Findings_print_as_file_index_message_and_exit_1()
    {
        var output = new StringWriter();
        var file = PlayRun.Fixture("gap.json");
        int code = Verbs.LintVerb.Run(new[] { file }, output, new StringWriter());
        Assert.Equal(1, code);
        // The file is printed just as it was passed in, followed by the last row before the gap.
        Assert.StartsWith($"{file}:2: row 3 is missing: the episode ends after row 2", output.ToString());
    }

    [Fact]
    public void A_script_that_is_not_json_is_one_finding()
    {
        var findings = ScriptLinter.Lint(File.ReadAllText(PlayRun.Fixture("not-json.json")), null);
        var finding = Assert.Single(findings);
        // Text that cannot be parsed has no rows to point at, so the index is 0.
        Assert.Equal(0, finding.Index);
        Assert.StartsWith("not a valid script", finding.Message);
    }
}
