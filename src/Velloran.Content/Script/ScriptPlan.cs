/*
 * Turns plan text into a list of steps, one for each line that is neither blank nor a '#' comment.
 * Parse splits a line into words, picks the step by the first word and checks the arguments on the
 * spot, with NoArguments and Integer as helpers. The first bad line throws a PlanException
 * carrying its line number, so a caller gets either the complete list or no steps at all.
 */
using System.Globalization;

namespace Velloran.Content.Script;

/// <summary>
/// A plan of what the player does, one step per line: touch, skip, auto on, auto off,
/// wait SECONDS, choose SELECT_INDEX, resume INDEX [SELECT_INDEX ...]; '#' starts a comment line.
/// </summary>
public static class ScriptPlan
{
    public static List<PlanStep> Parse(string text)
    {
        var steps = new List<PlanStep>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // Counted from 1 over blank and comment lines too, so that errors name the line an
            // editor shows.
            int lineNumber = i + 1;
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
                continue;
            // A null separator splits at any white space, so tabs and runs of spaces between words
            // are fine.
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            // Only the verb ignores case: "AUTO on" passes, while "auto ON" fails the exact
            // comparison below.
            var verb = words[0].ToLowerInvariant();
            switch (verb)
            {
                case "touch":
                    NoArguments(words, lineNumber);
                    steps.Add(new PlanStep(lineNumber, PlanStep.kKIND.Touch));
                    break;
                case "skip":
                    NoArguments(words, lineNumber);
                    steps.Add(new PlanStep(lineNumber, PlanStep.kKIND.Skip));
                    break;
                case "auto":
                    if (words.Length != 2 || (words[1] != "on" && words[1] != "off"))
                        throw new PlanException(lineNumber, "'auto' takes 'on' or 'off'");
                    steps.Add(new PlanStep(lineNumber, words[1] == "on" ? PlanStep.kKIND.AutoOn : PlanStep.kKIND.AutoOff));
                    break;
                case "wait":
                    // NaN needs its own test because "seconds < 0f" is false for it. The invariant
                    // culture keeps "0.5" valid on machines that write a decimal comma.
                    if (words.Length != 2 || !float.TryParse(words[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds)
                        || seconds < 0f || float.IsNaN(seconds) || float.IsInfinity(seconds))
                        throw new PlanException(lineNumber, "'wait' takes a number of seconds, 0 or more");
                    steps.Add(new PlanStep(lineNumber, PlanStep.kKIND.Wait, Seconds: seconds));
                    break;
                case "choose":
                    if (words.Length != 2)
                        throw new PlanException(lineNumber, "'choose' takes one SELECT_INDEX");
                    steps.Add(new PlanStep(lineNumber, PlanStep.kKIND.Choose, Index: Integer(words[1], lineNumber)));
                    break;
                case "resume":
                    if (words.Length < 2)
                        throw new PlanException(lineNumber, "'resume' takes a row INDEX and optionally the SELECT_INDEX of each option taken");
                    // ToList converts the words here, ahead of the row INDEX, so in a line with
                    // several bad numbers the first bad option is the one reported.
                    var options = words.Skip(2).Select(w => Integer(w, lineNumber)).ToList();
                    // No options are stored as null rather than an empty list: "resume 12" gives
                    // Options null, "resume 12 3 4" gives [3, 4].
                    steps.Add(new PlanStep(lineNumber, PlanStep.kKIND.Resume, Index: Integer(words[1], lineNumber), Options: options.Count == 0 ? null : options));
                    break;
                default:
                    throw new PlanException(lineNumber, $"unknown step '{words[0]}' (touch, skip, auto on, auto off, wait SECONDS, choose SELECT_INDEX, resume INDEX [SELECT_INDEX ...])");
            }
        }
        return steps;
    }

    private static void NoArguments(string[] words, int line)
    {
        if (words.Length != 1)
            throw new PlanException(line, $"'{words[0]}' takes no arguments");
    }

    /// <summary>
    /// Takes digits with an optional leading sign, so "-1" and "+3" pass, while "3.0", "1,000" and
    /// values beyond the int range throw with the plan line.
    /// </summary>
    private static int Integer(string word, int line)
    {
        if (!int.TryParse(word, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
            throw new PlanException(line, $"'{word}' is not a whole number");
        return value;
    }
}
