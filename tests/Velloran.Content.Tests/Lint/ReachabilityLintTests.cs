/*
 * Breaks the sample content in one way per case and checks that the linter names the right table
 * row and reason. Each case in s_Cases pairs an edit of the JSON tables with the file, index and
 * phrase expected. The theory passes only the case's name, looks the case up, copies the content,
 * applies the edit, lints the copy and deletes it. The edits go through Edit or Write, which act
 * on the Scripts folder of the root they are given.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Velloran.Content.Lint;
using Velloran.Content.Tests.Art;

namespace Velloran.Content.Tests.Lint;

/// <summary>
/// The sample content with one thing taken away or changed: the lint must then name the episode (or
/// table row) that a new player can no longer reach, or the room place that goes missing, and why.
/// </summary>
public sealed class ReachabilityLintTests
{
    private static readonly string s_Content = ContentPaths.Find();

    /// <summary>
    /// One catalogue of the unbroken content serves every case, because the cases change only
    /// tables under Scripts and no art or sound recipe.
    /// </summary>
    private static readonly Lazy<AssetCatalogue> s_Assets = new(() => AssetCatalogue.FromRecipes(s_Content));

    /// <summary>
    /// Break receives the root of the copied tree and edits it in place. Index is the row the
    /// finding must name, or 0 when it concerns the table as a whole, as with an empty CHARACTER
    /// table.
    /// </summary>
    private sealed record Case(Action<string> Break, string File, int Index, string Phrase);

    /// <summary>
    /// The table must be a JSON array at its top level; AsArray throws on anything else.
    /// </summary>
    private static JsonArray Read(string root, string table) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(root, "Scripts", table + ".json")))!.AsArray();

    /// <summary>
    /// Replaces the whole file. Non-ASCII text comes out as escapes, which parse back to the same
    /// text.
    /// </summary>
    private static void Write(string root, string table, JsonArray rows) =>
        File.WriteAllText(Path.Combine(root, "Scripts", table + ".json"), rows.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));

    /// <summary>
    /// Reads the file afresh and writes it back each time, so two edits in one case build on each
    /// other, even on the same table.
    /// </summary>
    private static void Edit(string root, string table, Action<JsonArray> change)
    {
        var rows = Read(root, table);
        change(rows);
        Write(root, table, rows);
    }

    /// <summary>
    /// Returns the node inside the array, not a copy, so setting a field on it changes the table.
    /// First throws when no row matches, so a case whose row was renumbered fails during its edit.
    /// </summary>
    private static JsonObject Row(JsonArray rows, string key, int value) =>
        rows.OfType<JsonObject>().First(r => (int)r[key]! == value);

    /// <summary>
    /// A new object is made on each call, as a JSON node can have only one parent. The description,
    /// character and favour fields stay 0, leaving type and code to tell the items apart.
    /// </summary>
    private static JsonObject Item(int type, int code) => new()
    {
        ["ITEM_TYPE"] = type, ["ITEM_CODE"] = code, ["ITEM_DESC"] = 0, ["CHAR_CODE"] = 0, ["FAVOR"] = 0,
    };

    /// <summary>
    /// The edits are delegates, so building this table touches no file; each runs only when its
    /// test calls Break.
    /// </summary>
    private static readonly Dictionary<string, Case> s_Cases = new()
    {
        // The fault the content shipped with: a gift episode whose gift nothing hands out.
        ["gift given by nothing"] = new(
            root => Edit(root, "SELECT", rows => Row(rows, "SELECT_INDEX", 104013)["REWARD"] = new JsonArray(new JsonObject { ["TYPE"] = 1, ["ITEM_CODE"] = 2, ["QTY"] = 4 })),
            "Scripts/DIRECTION_SEQ.json", 141, "it opens with gift 220, which no choice"),
        ["select item granted by a choice"] = new(
            root => Edit(root, "SELECT", rows => Row(rows, "SELECT_INDEX", 105022)["REWARD"] = new JsonArray(new JsonObject { ["TYPE"] = 2, ["ITEM_CODE"] = 281, ["QTY"] = 1 })),
            "Scripts/SELECT.json", 105022, "puts select item 281 straight into the inventory"),
        ["select item drawn from a box"] = new(
            root => Edit(root, "RANDOMITEM", rows => Row(rows, "INDEX", 290)["REWARD_LIST"]!.AsArray().Add(new JsonObject { ["ITEM_CODE"] = 280, ["QTY"] = 1, ["PROB"] = 5 })),
            "Scripts/RANDOMITEM.json", 290, "puts select item 280"),
        ["price in an item nothing gives"] = new(
            root =>
            {
                // Item 230 gets a row first, so that the finding is about nothing handing it out
                // and not about an unknown item.
                Edit(root, "ITEM", rows => rows.Add(Item(1, 230)));
                // The finding is expected on episode 121, which asks the price, not on the new
                // item's row.
                Edit(root, "DIRECTION_SEQ", rows => Row(rows, "INDEX", 121)["PAY"] = new JsonObject { ["NEED_INDEX"] = 230, ["NEED_QTY"] = 1 });
            },
            "Scripts/DIRECTION_SEQ.json", 121, "its price, item 230, is given by no"),
        // A main episode that waits for the ending shuts the rest of the story line behind it.
        ["story condition that comes too late"] = new(
            root => Edit(root, "DIRECTION_SEQ", rows => Row(rows, "INDEX", 103)["IF"] = new JsonArray(new JsonObject { ["NEED_TYPE"] = 3, ["NEED_INDEX"] = 136, ["NEED_QTY"] = 0 })),
            "Scripts/DIRECTION_SEQ.json", 104, "the story line never stands at its scene number 5"),
        ["costume nobody can get"] = new(
            root =>
            {
                // As with the price above, the costume exists in the table but no source for it is
                // added.
                Edit(root, "ITEM", rows => rows.Add(Item(4, 265)));
                Edit(root, "DIRECTION_SEQ", rows => Row(rows, "INDEX", 106)["IF"] = new JsonArray(new JsonObject { ["NEED_TYPE"] = 2, ["NEED_INDEX"] = 265, ["NEED_QTY"] = 1 }));
            },
            "Scripts/DIRECTION_SEQ.json", 106, "it needs costume 265 worn"),
        ["favour nothing raises"] = new(
            root => Edit(root, "DIRECTION_SEQ", rows => Row(rows, "INDEX", 132)["IF"] = new JsonArray(new JsonObject { ["NEED_TYPE"] = 1, ["NEED_INDEX"] = 6, ["NEED_QTY"] = 30 })),
            "Scripts/DIRECTION_SEQ.json", 132, "needs favour with character 6, which no reachable choice"),
        ["puzzle piece nothing gives"] = new(
            root => Edit(root, "ITEM", rows => rows.Add(Item(5, 279))),
            "Scripts/DIRECTION_SEQ.json", 136, "nothing the player can reach gives 279"),
        ["memory of a character never met"] = new(
            root =>
            {
                // Character 4 now unlocks with episode 143, and the expected finding names 143
                // while standing on episode 153.
                Edit(root, "CHARACTER", rows => Row(rows, "INDEX", 4)["UNLOCK"] = 143);
                // Assigning REWARD replaces the choice's whole list, so anything it gave before is
                // gone and only five of item 4 remain.
                Edit(root, "SELECT", rows => Row(rows, "SELECT_INDEX", 103012)["REWARD"] = new JsonArray(new JsonObject { ["TYPE"] = 1, ["ITEM_CODE"] = 4, ["QTY"] = 5 }));
            },
            "Scripts/DIRECTION_SEQ.json", 153, "met in episode 143, which cannot be reached"),
        ["more characters than room places"] = new(
            root => Edit(root, "CHARACTER", rows => rows.Add(new JsonObject { ["INDEX"] = 99, ["MAX_FAVOR"] = 100, ["UNLOCK"] = 100 })),
            "Scripts/CHARACTER.json", 99, "character 99 has no room place"),
        ["more room places than characters"] = new(
            root => Edit(root, "CHARACTER", rows => rows.Remove(Row(rows, "INDEX", 5))),
            "Scripts/CHARACTER.json", 0, "4 places but the table gives it 3 characters"),
        ["no characters at all"] = new(
            root => Write(root, "CHARACTER", new JsonArray()),
            "Scripts/CHARACTER.json", 0, "gives it 0 characters"),
        ["illustration without a gallery row"] = new(
            root => Edit(root, "GALLERY", rows => rows.Remove(Row(rows, "ITEM_CODE", 404))),
            "Scripts/ITEM.json", 404, "no row in Scripts/GALLERY.json"),
    };

    /// <summary>
    /// Only names are handed to the test runner: Case is private and cannot appear in a public
    /// member's type, and a name makes a readable test title.
    /// </summary>
    public static TheoryData<string> Cases => new(s_Cases.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_broken_road_is_named_on_its_row_with_the_reason(string name)
    {
        // Each case gets its own copy, so no edit carries over into another case.
        var c = s_Cases[name];
        var root = ContentPaths.CopyContent(s_Content, "Scripts", "shipped", "server");
        try
        {
            c.Break(root);
            // Must come after Break, since the linter is given the folder and finds the edited
            // tables there.
            var findings = ContentLinter.Lint(root, s_Assets.Value);
            // Other findings are allowed, because one broken road can close several episodes
            // behind it; the failure message prints them all.
            Assert.True(findings.Any(f => f.File == c.File && f.Index == c.Index && f.Message.Contains(c.Phrase, StringComparison.Ordinal)),
                $"expected {c.File}:{c.Index}: ...{c.Phrase}...\n" + string.Join("\n", findings));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
