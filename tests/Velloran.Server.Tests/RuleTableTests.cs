/*
 * Checks the function table from two sides. The first test parses the rule document with the two
 * generated patterns and compares the rows with the table, without starting a server. The other
 * two start a sqlite backend and loop over the table itself, so an entry added there is exercised
 * without a new test. They compare the error code in each answer with what the function's kind or
 * its rules call for.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Velloran.Server.Rules;

namespace Velloran.Server.Tests;

/// <summary>The function table against what it drives: the routes, the refusals, and the documented rule list.</summary>
public partial class RuleTableTests
{
    /// <summary>
    /// Captures the first quoted text that directly follows an opening parenthesis: the heading `##
    /// Shop ("shop")` gives `shop`.
    /// </summary>
    [GeneratedRegex("^## .*?\\(\"(?<f>[^\"]+)\"")]
    private static partial Regex Section();

    // "| 5 start `INDEX` | ..." is API 5 of the section's function; "| \"storyCheat\" account drop | ..." a function's only rule.
    [GeneratedRegex("^\\| (?:(?<api>\\d+)|\"(?<f>[^\"]+)\") (?<rest>[^|]*)\\|")]
    private static partial Regex Row();

    [Fact]
    public void The_documented_rules_are_exactly_the_rules_of_the_table()
    {
        var documented = new List<(string Function, int? ApiType, string Head)>();
        string? section = null;
        foreach (var line in File.ReadLines(Path.Combine(AppContext.BaseDirectory, "backend-rules.md")))
        {
            // A heading that names no function sets the section to null, so table rows below it
            // are skipped until a heading names one again.
            if (line.StartsWith("## ", StringComparison.Ordinal))
                section = Section().Match(line) is { Success: true } s ? s.Groups["f"].Value : null;
            else if (section != null && Row().Match(line) is { Success: true } row)
            {
                documented.Add(row.Groups["api"].Success
                    ? (section, int.Parse(row.Groups["api"].Value, System.Globalization.CultureInfo.InvariantCulture), row.Groups["rest"].Value)
                    : (row.Groups["f"].Value, null, row.Groups["rest"].Value));
            }
        }
        // Each row starts with the rule's name; what follows it (the request's keys) is the document's own.
        var rows = documented.Select(d => (d.Function, d.ApiType, Name: FunctionTable.kRULES.FirstOrDefault(r => r.Function == d.Function && r.ApiType == d.ApiType
            && (d.Head.TrimEnd() == r.Name || d.Head.StartsWith(r.Name + " ", StringComparison.Ordinal)))?.Name ?? d.Head.Trim())).ToList();
        // Both lists are sorted and keep duplicates, so document order is free but a missing,
        // extra or repeated row fails. A row that fits no rule keeps its own head as the name and
        // so shows up in the failure.
        Assert.Equal(FunctionTable.kRULES.Select(r => (r.Function, r.ApiType, r.Name)).Order(), rows.Order());
    }

    [Fact]
    public async Task Every_function_of_the_table_reaches_its_part_and_a_made_up_one_is_unknown()
    {
        await using var t = await TestBackend.StartAsync("sqlite");
        foreach (var f in FunctionTable.kFUNCTIONS)
        {
            // No token is sent, so the refusal itself tells the kinds apart: unauthorized for a
            // player function, forbidden for an admin one. Any other kind has to answer with `DT`.
            var answer = JsonNode.Parse(await t.CallRawAsync(f.Name, "{}", bearer: null))!.AsObject();
            Assert.True(f.Kind switch
            {
                kFUNCTION_KIND.Player => (int?)answer["ERROR"]?["CODE"] == ErrorCode.kERROR_UNAUTHORIZED,
                kFUNCTION_KIND.Admin => (int?)answer["ERROR"]?["CODE"] == ErrorCode.kERROR_FORBIDDEN,
                _ => !answer.ContainsKey("ERROR") && answer.ContainsKey("DT"),
            }, f.Name + ": " + answer.ToJsonString());
            // The call has no token either, yet the answer must be "unknown function" and not a
            // refusal for the missing sign-in.
            var unknown = JsonNode.Parse(await t.CallRawAsync(f.Name + "X", "{}", bearer: null))!.AsObject();
            Assert.Equal(ErrorCode.kERROR_UNKNOWN_FUNCTION, (int)unknown["ERROR"]!["CODE"]!);
        }
    }

    [Fact]
    public async Task An_api_type_without_a_rule_is_refused_as_unknown_for_every_function_that_takes_one()
    {
        await using var t = await TestBackend.StartAsync("sqlite");
        var p = await t.GuestAsync();
        // The account drop goes last: it answers any API type, and takes the player with it.
        foreach (var function in FunctionTable.kFUNCTIONS.Where(f => f.Kind == kFUNCTION_KIND.Player).Select(f => f.Name)
                     .OrderBy(f => f == FunctionName.kSTORY_CHEAT))
        {
            // One numbered rule is enough to make 999 an unknown type; a function whose rules have
            // no API type has to accept it.
            var numbered = FunctionTable.kRULES.Any(r => r.Function == function && r.ApiType != null);
            var answer = await p.CallAsync(function, 999, new JsonObject { ["MAIL"] = new JsonObject() });
            if (numbered)
                Assert.Equal(ErrorCode.kERROR_UNKNOWN_API_TYPE, (int)answer["ERROR"]!["CODE"]!);
            else
                Assert.False(answer.ContainsKey("ERROR"), function + ": " + answer.ToJsonString());
        }
    }
}
