/*
 * Reads a story script and returns its problems as a list sorted by row, without throwing for a
 * script the loader rejects. Lint loads the rows first and stops there if that fails, then checks
 * the raw JSON shape, the row numbers, the choices and the languages in turn, all adding to one
 * shared list. The choice checks follow each option from its label row through the run of rows
 * with its branch tag to the row where the branches meet again.
 */
using System.Globalization;
using System.Text.Json;

namespace Velloran.Content.Script;

/// <summary>
/// Checks a story script as authors write it: unique and gapless row numbers, every choice's
/// options, label rows, branch tags and merge row, the single-object form of CHARACTER and
/// ILLUST, and lines missing in a language that other rows fill.
/// </summary>
public static class ScriptLinter
{
    /// <summary>
    /// The order matters: CheckLanguages names the first filled language in this list as the one a
    /// missing line is compared with.
    /// </summary>
    private static readonly (string Name, Func<VNScriptData, string> Get)[] s_Languages =
    {
        ("KOREAN", d => d.KOREAN), ("ENGLISH", d => d.ENGLISH), ("RUSSIAN", d => d.RUSSIAN), ("SPANISH", d => d.SPANISH),
        ("JAPANESE", d => d.JAPANESE), ("GERMAN", d => d.GERMAN), ("FRENCH", d => d.FRENCH),
    };

    /// <summary>Lints script text; <paramref name="selectJson"/> (the choice table) enables the choice checks.</summary>
    public static List<LintFinding> Lint(string scriptJson, string? selectJson, string? selectName = null)
    {
        var findings = new List<LintFinding>();
        if (!VNScriptLoader.TryLoadStory(scriptJson, "script", out var rows, out var error))
        {
            findings.Add(new LintFinding(0, $"not a valid script: {error}"));
            return findings;
        }
        CheckRawShape(scriptJson, findings);
        CheckNumbers(rows, findings);

        // Stays null when no table was given or it could not be read. The choice checks are then
        // skipped, since against an empty table every choice would be reported as having no
        // options.
        List<VNSelectData>? options = null;
        if (selectJson is not null)
        {
            if (VNScriptLoader.TryLoadSelect(selectJson, selectName ?? "choice table", out var table, out error))
                options = table;
            else
                findings.Add(new LintFinding(0, $"the choice table {selectName} is not valid: {error}"));
        }
        if (options is not null)
            CheckChoices(rows, options, findings);
        CheckLanguages(rows, findings);
        // Whole-file findings carry 0 and so come before those of the played rows. List.Sort is
        // not stable, so findings on the same row may come out in any order.
        findings.Sort(static (a, b) => a.Index.CompareTo(b.Index));
        return findings;
    }

    /// <summary>
    /// Works on the text instead of the loaded rows, because it asks how the value was written: as
    /// an array or as a single object.
    /// </summary>
    private static void CheckRawShape(string json, List<LintFinding> findings)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        if (doc.RootElement.ValueKind != JsonValueKind.Array)
            return;
        foreach (var row in doc.RootElement.EnumerateArray())
        {
            if (row.ValueKind != JsonValueKind.Object)
                continue;
            // A row without a usable INDEX is reported under 0.
            int index = row.TryGetProperty("INDEX", out var i) && i.TryGetInt32(out var n) ? n : 0;
            foreach (var key in new[] { "CHARACTER", "ILLUST" })
            {
                if (row.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.Array)
                    findings.Add(new LintFinding(index, $"{key} holds an array; a script row holds one {key} object"));
            }
        }
    }

    private static void CheckNumbers(List<VNStoryData> rows, List<LintFinding> findings)
    {
        if (rows.Count == 0)
        {
            findings.Add(new LintFinding(0, "the script has no rows"));
            return;
        }
        // Holds positive numbers only, so the gap search below is not affected by rows numbered 0
        // or less.
        var seen = new HashSet<int>();
        foreach (var row in rows)
        {
            if (row.INDEX <= 0)
                findings.Add(new LintFinding(row.INDEX, $"row number {row.INDEX} is never played (rows start at 1)"));
            else if (!seen.Add(row.INDEX))
                findings.Add(new LintFinding(row.INDEX, $"row number {row.INDEX} is used more than once; only the first in the file is played"));
        }
        // Without row 1 nothing plays, so listing the gaps after it would add nothing.
        if (!seen.Contains(1))
        {
            findings.Add(new LintFinding(0, "there is no row 1, so nothing is played"));
            return;
        }
        int max = seen.Max();
        for (int i = 1; i < max; i++)
        {
            // Goes on only at the first number of a gap, where the number is missing and the one
            // before it is present, so each gap gives one finding. Row 1 is known to exist, so the
            // search never looks at 0.
            if (seen.Contains(i) || !seen.Contains(i - 1))
                continue;
            // The scan must end, because i is below max and max is in the set. With rows 1, 2 and
            // 5, i is 3 and next becomes 5: "rows 3 to 4 are missing", filed under row 2, the last
            // one played.
            int next = i + 1;
            while (!seen.Contains(next)) next++;
            var missing = next - 1 == i ? $"row {i} is missing" : $"rows {i} to {next - 1} are missing";
            findings.Add(new LintFinding(i - 1, $"{missing}: the episode ends after row {i - 1} and rows from {next} on are never played"));
        }
    }

    /// <summary>Checks every choice row against the table; answers the label rows (they are buttons, not lines).</summary>
    private static HashSet<int> CheckChoices(List<VNStoryData> rows, List<VNSelectData> table, List<LintFinding> findings)
    {
        var byIndex = new Dictionary<int, VNStoryData>();
        // TryAdd keeps the first row of a repeated number, the one that CheckNumbers says is
        // played.
        foreach (var row in rows)
            byIndex.TryAdd(row.INDEX, row);
        var labels = new HashSet<int>();
        // Collects the tags of every choice in the script, for the last loop; the tags dictionary
        // below belongs to one choice only.
        var claimedTags = new HashSet<int>();
        foreach (var choice in rows.Where(r => r.SELECT.GROUP_CODE != 0))
        {
            int group = choice.SELECT.GROUP_CODE;
            var options = table.Where(o => o.GROUP_CODE == group).ToList();
            if (options.Count == 0)
            {
                findings.Add(new LintFinding(choice.INDEX, $"choice group {group} has no options in the choice table; the story would wait here for ever"));
                continue;
            }
            var tags = new Dictionary<int, int>();
            // 0 means that no option has yielded a branch yet. An option dropped by one of the
            // continues below leaves it unchanged.
            int lastBranchEnd = 0;
            foreach (var option in options.OrderBy(o => o.BUTTON_INDEX))
            {
                int b = option.BUTTON_INDEX;
                if (!byIndex.TryGetValue(b, out var label))
                {
                    findings.Add(new LintFinding(choice.INDEX, $"option {option.SELECT_INDEX} names label row {b}, which is not in the script"));
                    continue;
                }
                labels.Add(b);
                if (b <= choice.INDEX)
                    findings.Add(new LintFinding(b, $"label row {b} of option {option.SELECT_INDEX} comes before its choice row {choice.INDEX}"));
                // The label row carries the option's tag, and the rows after it belong to the
                // option for as long as they carry the same tag.
                int tag = label.SCRIPT.SELECT_TYPE;
                if (tag == 0)
                {
                    findings.Add(new LintFinding(b, $"label row {b} of option {option.SELECT_INDEX} has branch tag 0; a label row and its branch carry the option's own non-zero tag"));
                    continue;
                }
                if (tags.TryGetValue(tag, out var other))
                    findings.Add(new LintFinding(b, $"options {other} and {option.SELECT_INDEX} of choice group {group} share the branch tag {tag}"));
                else
                    tags[tag] = option.SELECT_INDEX;
                // Claimed before the next row is looked up, so an option with nothing after its
                // label does not also have its tag reported as unclaimed.
                claimedTags.Add(tag);
                if (!byIndex.TryGetValue(b + 1, out var first))
                {
                    findings.Add(new LintFinding(b, $"option {option.SELECT_INDEX} continues at row {b + 1}, which is not in the script"));
                    continue;
                }
                if (first.SCRIPT.SELECT_TYPE != tag)
                    findings.Add(new LintFinding(b + 1, $"row {b + 1}, where option {option.SELECT_INDEX} continues, has branch tag {first.SCRIPT.SELECT_TYPE}, not the option's tag {tag}"));
                // Walks to the last row of the branch. With label 11 and rows 12 and 13 on tag 1,
                // and label 14 and row 15 on tag 2, the first option ends at 13 and the second at
                // 15; the search for the merge row then starts at 16.
                int end = b;
                while (byIndex.TryGetValue(end + 1, out var next) && next.SCRIPT.SELECT_TYPE == tag)
                    end++;
                lastBranchEnd = Math.Max(lastBranchEnd, end);
            }
            // No option could be followed, and each has its own finding, so there is no point to
            // search for a merge row from.
            if (lastBranchEnd == 0)
                continue;
            // After the last branch the options meet again at the first row with tag 0.
            int merge = lastBranchEnd + 1;
            // Stops at the first row with tag 0 or at the first number that does not exist. Stray
            // tagged rows on the way are stepped over, so they do not hide a merge row behind
            // them.
            while (byIndex.TryGetValue(merge, out var r) && r.SCRIPT.SELECT_TYPE != 0)
            {
                if (!tags.ContainsKey(r.SCRIPT.SELECT_TYPE))
                    findings.Add(new LintFinding(merge, $"row {merge} has branch tag {r.SCRIPT.SELECT_TYPE}, which no option of the choice at row {choice.INDEX} uses"));
                merge++;
            }
            // The loop ended on a missing number, not on a row with tag 0.
            if (!byIndex.ContainsKey(merge))
                findings.Add(new LintFinding(choice.INDEX, $"the choice at row {choice.INDEX} has no merge row (a row with branch tag 0 after its branches); every option ends the episode"));
        }
        // Runs after all choices, when the claimed tags are complete. It catches tagged rows that
        // lie outside any choice; a tag claimed by some other choice passes here, and only the
        // merge search above can report it.
        foreach (var row in rows)
        {
            int tag = row.SCRIPT.SELECT_TYPE;
            if (tag != 0 && !claimedTags.Contains(tag))
                findings.Add(new LintFinding(row.INDEX, $"row {row.INDEX} has branch tag {tag}, but no option's label row carries it"));
        }
        return labels;
    }

    private static void CheckLanguages(List<VNStoryData> rows, List<LintFinding> findings)
    {
        foreach (var (name, get) in s_Languages)
        {
            // A language with no line at all counts as not used by this script and is skipped, so
            // a script in one language gives no findings here.
            int filled = rows.Count(r => get(r.SCRIPT).Length > 0);
            if (filled == 0)
                continue;
            foreach (var row in rows)
            {
                if (get(row.SCRIPT).Length > 0)
                    continue;
                // The list holds tuples, so finding nothing gives a default with a null Name. That
                // is a row without text in any language, which is not reported.
                var other = s_Languages.FirstOrDefault(l => l.Get(row.SCRIPT).Length > 0);
                if (other.Name is null)
                    continue;
                // The row itself is empty in this language, so the count covers only other rows.
                // If 40 rows have ENGLISH and row 7 has only KOREAN, row 7 gets "no ENGLISH line
                // while KOREAN has one (40 other rows fill ENGLISH)".
                findings.Add(new LintFinding(row.INDEX, string.Create(CultureInfo.InvariantCulture,
                    $"no {name} line while {other.Name} has one ({filled} other rows fill {name}); players of that language see nothing here")));
            }
        }
    }
}
