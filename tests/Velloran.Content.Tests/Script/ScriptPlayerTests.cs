namespace Velloran.Content.Tests.Script;

/// <summary>
/// The interpreter played through plans: a script, the steps a player takes, and the rows,
/// lines, choices and ending that must come out, in order.
/// </summary>
[Collection(ScriptPlayerCollection.kNAME)]
public sealed class ScriptPlayerTests
{
    public static TheoryData<string, string, string?, string> Plans => new()
    {
        {
            "taking the second option plays its branch, then the merge row; the escape row ends the episode although a row follows",
            "branches.json", "touch|touch|choose 102|touch|touch|touch|touch",
            "row 1 Talk|text 1 Hello Player.|row 2 Select|text 2 Pick one.|choices 101 102|row 6 SelectTalk|text 6 You drink coffee.|row 7 SelectTalk|text 7 Bitter.|row 8 Talk|text 8 Anyway.|row 9 Talk|text 9 The end.|end Failure"
        },
        {
            "the first branch is left for the merge row as soon as the next option's label row comes",
            "branches.json", "touch|choose 101|touch|touch|touch",
            "row 1 Talk|text 1 Hello Player.|row 2 Select|text 2 Pick one.|choices 101 102|row 4 SelectTalk|text 4 You drink tea.|row 8 Talk|text 8 Anyway.|row 9 Talk|text 9 The end.|end Failure"
        },
        {
            "skipping from the common path stops at the choice; skipping inside a branch folds that branch and the merge row, then goes on to the escape row",
            "branches.json", "skip|choose 101|skip|touch",
            "row 1 Talk|text 1 Hello Player.|row 2 Select|text 2 Pick one.|choices 101 102|row 4 SelectTalk|text 4 You drink tea.|row 9 Talk|text 9 The end.|end Failure"
        },
        {
            "skip and touch while a choice is open change nothing and never hang",
            "branches.json", "touch|skip|touch|skip|choose 102|touch",
            "row 1 Talk|text 1 Hello Player.|row 2 Select|text 2 Pick one.|choices 101 102|row 6 SelectTalk|text 6 You drink coffee.|row 7 SelectTalk|text 7 Bitter."
        },
        {
            "resuming with an option taken folds only that branch and stays in it",
            "branches.json", "resume 6 102|touch|touch",
            "row 6 SelectTalk|text 6 You drink coffee.|row 7 SelectTalk|text 7 Bitter.|row 8 Talk|text 8 Anyway."
        },
        {
            "resuming without options on the common path goes on from there",
            "branches.json", "resume 8|touch|touch",
            "row 8 Talk|text 8 Anyway.|row 9 Talk|text 9 The end.|end Failure"
        },
        {
            "rows listed out of order play by number and a gap ends the episode",
            "gap.json", "touch|touch|touch",
            "row 1 Talk|text 1 First.|row 2 Talk|text 2 Second.|end None"
        },
        {
            "a skip that runs into a gap stays before it, so the gap still ends the episode",
            "gap.json", "skip|touch",
            "row 1 Talk|text 1 First.|row 2 Talk|text 2 Second.|end None"
        },
        {
            "auto mode turns an until-touched shake into one second, advances by itself, and at the end waits for a touch",
            "effects.json", "touch|auto on|wait 20|touch",
            "row 1 Talk|text 1 The lights flicker.|row 2 Talk|text 2 The floor shakes.|row 3 Talk|text 3 Unknown effects show at once.|row 4 Talk|row 5 Talk|text 5 Last.|end None"
        },
        {
            "a touch finishes a looping background and a shake, unknown effect numbers behave as none, an empty line shows no text",
            "effects.json", "touch|touch|touch|touch|touch|touch|touch",
            "row 1 Talk|text 1 The lights flicker.|row 2 Talk|text 2 The floor shakes.|row 3 Talk|text 3 Unknown effects show at once.|row 4 Talk|row 5 Talk|text 5 Last.|end None"
        },
    };

    [Theory]
    [MemberData(nameof(Plans))]
    public void Plan_gives_the_expected_events(string because, string script, string? plan, string expected)
    {
        var run = PlayRun.Play(script, plan);
        Assert.True(run.ExitCode == 0, because + "\n" + run.Errors);
        Assert.Equal(expected.Split('|'), run.Events);
    }

    [Fact]
    public void Without_a_plan_it_taps_to_the_end_taking_the_first_option_of_each_choice()
    {
        var run = PlayRun.Play("branches.json", plan: null);
        Assert.Equal(0, run.ExitCode);
        Assert.Equal("choices 101 102", run.Events[4]);
        Assert.Equal("row 4 SelectTalk", run.Events[5]);
        Assert.Equal("end Failure", run.Events[^1]);
        Assert.Contains("taking the first option 101", run.Errors);
    }

    [Fact]
    public void The_line_follows_the_language_and_names_the_player()
    {
        var run = PlayRun.Play("branches.json", "touch|choose 101|touch|touch", language: "Korean", name: "Ana");
        Assert.Equal(new[]
        {
            "row 1 Talk", "text 1 안녕 Ana.", "row 2 Select", "text 2 골라.", "choices 101 102",
            "row 4 SelectTalk", "text 4 차.", "row 8 Talk", "text 8 어쨌든.", "row 9 Talk",
        }, run.Events);
    }

    [Theory]
    [InlineData("# nothing is open yet\nchoose 101", "plan:2: 'choose 101': no choice is open")]
    [InlineData("touch|touch|choose 999", "plan:3: 'choose 999': that option is not shown (shown: 101 102)")]
    [InlineData("touch|jump 4", "plan:2: unknown step 'jump'")]
    [InlineData("resume 42", "plan:1: 'resume 42': there is no row 42")]
    [InlineData("wait soon", "plan:1: 'wait' takes a number of seconds")]
    public void A_step_that_cannot_apply_fails_with_its_line(string plan, string message)
    {
        var run = PlayRun.Play("branches.json", plan);
        Assert.Equal(1, run.ExitCode);
        Assert.Contains(message, run.Errors);
    }

    [Theory]
    [InlineData("not-json.json", "not a story script")]
    [InlineData("wrong-types.json", "element 1.INDEX")]
    [InlineData("missing.json", "cannot read the script")]
    public void A_script_that_cannot_be_read_fails_clearly(string script, string message)
    {
        var run = PlayRun.Play(script, "touch");
        Assert.Equal(1, run.ExitCode);
        Assert.Contains(message, run.Errors);
        Assert.Empty(run.Events);
    }
}
