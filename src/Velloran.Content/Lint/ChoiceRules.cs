/*
 * Checks the main choice table and the optional shipped one for bad rows and for choice groups
 * that no script row opens. Load puts both tables on the LintContext; Check maps each group to the
 * scripts that open it, through OpenedGroups and GroupsOf, and CheckTable compares rows and map
 * and adds the findings. Items, characters and episodes must be loaded before Check, which looks
 * up prices and rewards in the first two and takes script names from Directions.
 */
using System.Text.Json;

namespace Velloran.Content.Lint;

/// <summary>
/// The choice tables: unique option numbers, a price or an advert but not both, prices and rewards in
/// known items and characters, and every group opened by exactly one script row.
/// </summary>
internal static class ChoiceRules
{
    public static void Load(LintContext context)
    {
        // A missing main table is a finding; a missing shipped table just gives an empty list.
        context.Selects = context.Table<VNSelectData>(LintContext.kSELECT);
        context.ShippedSelects = context.Table<VNSelectData>(LintContext.kSHIPPED_SELECT, required: false);
    }

    public static void Check(LintContext context)
    {
        // Episodes may share a script; without Distinct its rows would be counted twice and its
        // groups reported as opened more than once.
        CheckTable(context, LintContext.kSELECT, context.Selects, OpenedGroups(context, context.Directions.Select(static d => $"Scripts/Story/{d.DIRECTION_FILE}.json").Distinct()), oneScript: true);
        // Paths are rebuilt relative to the content root with '/', the form ReadJson and the
        // findings use.
        var shipped = Directory.Exists(context.FullPath("shipped/Scripts/Story"))
            ? Directory.GetFiles(context.FullPath("shipped/Scripts/Story"), "*.json").Select(static f => $"shipped/Scripts/Story/{Path.GetFileName(f)}")
            : [];
        // The review variant of the built-in story is a copy of it and opens the same groups.
        CheckTable(context, LintContext.kSHIPPED_SELECT, context.ShippedSelects, OpenedGroups(context, shipped), oneScript: false);
    }

    /// <summary>Which scripts open each group (a script's rows, read raw so that a broken script still counts).</summary>
    private static Dictionary<int, List<string>> OpenedGroups(LintContext context, IEnumerable<string> files)
    {
        var opened = new Dictionary<int, List<string>>();
        foreach (var file in files)
        {
            foreach (var group in GroupsOf(context, file))
            {
                if (!opened.TryGetValue(group, out var list))
                    opened[group] = list = new List<string>();
                // A script that opens the group in two rows is added twice, so the list's length
                // counts opening rows, not scripts.
                list.Add(file);
            }
        }
        return opened;
    }

    /// <summary>The choice groups one script's rows open, once per opening row; none for a missing or broken script.</summary>
    internal static List<int> GroupsOf(LintContext context, string file)
    {
        var groups = new List<int>();
        // A missing script is silent here, but text that is not JSON adds a finding on each read;
        // ContentLinter's Distinct merges the repeats, since ReachabilityRules calls this too.
        using var doc = context.ReadJson(file, required: false);
        if (doc is null || doc.RootElement.ValueKind != JsonValueKind.Array)
            return groups;
        foreach (var row in doc.RootElement.EnumerateArray())
        {
            // The kinds are tested first because TryGetProperty throws on an element that is not
            // an object. Group 0 counts as opening nothing.
            if (row.ValueKind == JsonValueKind.Object && row.TryGetProperty("SELECT", out var s) && s.ValueKind == JsonValueKind.Object
                && s.TryGetProperty("GROUP_CODE", out var g) && g.TryGetInt32(out var group) && group != 0)
                groups.Add(group);
        }
        return groups;
    }

    private static void CheckTable(LintContext context, string file, List<VNSelectData> options, Dictionary<int, List<string>> opened, bool oneScript)
    {
        var seen = new HashSet<int>();
        foreach (var option in options)
        {
            var n = option.SELECT_INDEX;
            if (!seen.Add(n))
                context.Add(file, n, $"option {n} appears more than once; purchases and rewards are keyed by it");
            var pay = option.PAY;
            // Item and quantity must both be zero or both be set: 0 with 0 and 7 with 3 pass, 7
            // with 0 is reported.
            if ((pay.NEED_INDEX == 0) != (pay.NEED_QTY == 0))
                context.Add(file, n, $"option {n} has half a price (NEED_INDEX {pay.NEED_INDEX}, NEED_QTY {pay.NEED_QTY})");
            if (pay.NEED_INDEX != 0 && !context.Items.ContainsKey(pay.NEED_INDEX))
                context.Add(file, n, $"option {n} is paid with item {pay.NEED_INDEX}, which is not in Scripts/ITEM.json");
            if (option.AD && pay.NEED_INDEX != 0)
                context.Add(file, n, $"option {n} needs an advert and has a price; the advert wins and the price is never asked");
            foreach (var reward in option.REWARD)
            {
                if (reward.QTY <= 0)
                    context.Add(file, n, $"option {n} grants {reward.QTY} of {reward.ITEM_CODE}");
                // For favour, ITEM_CODE holds a character's key, and the player is refused even
                // when present in the table.
                if (reward.TYPE == (int)SelectRewardData.kTYPE.Favor)
                {
                    if (!context.Characters.ContainsKey(reward.ITEM_CODE) || reward.ITEM_CODE == (int)kCHARACTER.Player)
                        context.Add(file, n, $"option {n} grants favour with character {reward.ITEM_CODE}, who has no favour gauge in Scripts/CHARACTER.json");
                }
                else if (reward.TYPE == (int)SelectRewardData.kTYPE.Item)
                {
                    if (!context.Items.ContainsKey(reward.ITEM_CODE))
                        context.Add(file, n, $"option {n} grants item {reward.ITEM_CODE}, which is not in Scripts/ITEM.json");
                }
                else
                {
                    context.Add(file, n, $"option {n} has a reward of TYPE {reward.TYPE}; it is 1 (favour) or 2 (item)");
                }
            }
        }
        foreach (var group in options.Select(static o => o.GROUP_CODE).Distinct())
        {
            // A group has no row of its own, so its findings are filed under its first option.
            var first = options.First(o => o.GROUP_CODE == group).SELECT_INDEX;
            // An unopened group is reported for both tables, a repeated one only with oneScript.
            // If one script opens group 5 in two rows, the count is 2 and the message names that
            // script once.
            if (!opened.TryGetValue(group, out var scripts))
                context.Add(file, first, $"choice group {group} is never opened by a script row");
            else if (oneScript && scripts.Count > 1)
                context.Add(file, first, $"choice group {group} is opened by {scripts.Count} rows ({string.Join(", ", scripts.Distinct())}); its label rows belong to one script");
        }
    }
}
