/*
 * Checks the content linter from both sides: the sample content must give no finding, and a
 * fixture with seeded faults must give each expected one on its file and row. Two further tests
 * copy the sample content, change its recipes by text replacement and lint the copy. The last
 * tests cover the command's output and exit code, and compare a catalogue read from built bundles
 * with one planned from recipes. The sample catalogue and the broken fixture's findings are
 * computed once and shared, so tests must edit only copies.
 */
using Velloran.Content.Lint;
using Velloran.Content.Tests.Art;

namespace Velloran.Content.Tests.Lint;

// The screens' pictures are learnt by building their templates in the engine's one world.
[Collection(Script.ScriptPlayerCollection.kNAME)]
public sealed class ContentLintTests
{
    /// <summary>
    /// Shared by all tests here and only read; a test that changes content works on a copy.
    /// </summary>
    private static readonly string s_Content = ContentPaths.Find();

    /// <summary>
    /// Built at first use and then kept, so the many theory rows do not plan the art again.
    /// </summary>
    private static readonly Lazy<AssetCatalogue> s_Assets = new(() => AssetCatalogue.FromRecipes(s_Content));

    /// <summary>
    /// The broken fixture is linted against the sample content's catalogue, so a picture counts as
    /// missing when the sample recipes do not plan it. One lint run serves every seeded fault.
    /// </summary>
    private static readonly Lazy<List<ContentFinding>> s_Broken = new(() => ContentLinter.Lint(Fixture(), s_Assets.Value));

    /// <summary>
    /// The compiler fills in the path of this source file at the call, so the fixture is found
    /// beside the source and not in the build output. The source tree must therefore still be at
    /// its compile-time path when the tests run.
    /// </summary>
    private static string Fixture([System.Runtime.CompilerServices.CallerFilePath] string source = "") =>
        Path.Combine(Path.GetDirectoryName(source)!, "Fixtures", "broken");

    [Fact]
    public void The_sample_content_has_no_finding()
    {
        var findings = ContentLinter.Lint(s_Content, s_Assets.Value);
        // The joined findings are the failure message, so a failing run shows what to mend in the
        // content.
        Assert.True(findings.Count == 0, string.Join("\n", findings));
    }

    /// <summary>One seeded fault of each kind in the broken fixture, with the file and row it must be reported on.</summary>
    public static TheoryData<string, int, string> SeededFaults => new()
    {
        // pictures, sprites and clips
        { "Scripts/Story/EP00.json", 1, "Textures/BG/harbour_noon.png is not in the generated content" },
        { "Scripts/Story/EP00.json", 10, "Textures/Illust/illust_9_9.png is not in the generated content" },
        { "Scripts/Story/EP00.json", 3, "face chip 7: the FaceChip atlas" },
        { "Scripts/Story/EP00.json", 2, "sound \"DOORBELL\" is not a generated clip" },
        { "server/platform.json", 1, "notice_missing.png is not a generated notice picture" },
        // texts and languages
        { "Scripts/Story/EP00.json", 2, "text 77 is not in Scripts/STRING_SERVER.json (the speaker's name)" },
        { "Scripts/STRING_SERVER.json", 200, "text 200 has no KOREAN text" },
        { "Scripts/Story/EP00.json", 10, "no KOREAN line, though KOREAN is a supported language" },
        { "shipped/LocalizationSettings.json", 3, "m_Language \"9\" is not a language name" },
        // items and episodes named by tables
        { "Scripts/SELECT.json", 100011, "grants item 999, which is not in Scripts/ITEM.json" },
        { "Scripts/ITEM.json", 250, "Object item 250 has no shop article" },
        { "Scripts/CHARACTER.json", 2, "unlocks with episode 199, which is not in" },
        { "Scripts/VALUE.json", 30017, "names episode 188" },
        { "Scripts/DIRECTION_SEQ.json", 102, "plays Scripts/Story/EP02.json, which does not exist" },
        { "Scripts/Story/OLD_DRAFT.json", 0, "no episode of Scripts/DIRECTION_SEQ.json plays this script" },
        // the scene-number chain
        { "Scripts/DIRECTION_SEQ.json", 101, "at scene number 1 (episode 100 leads there) every episode has conditions" },
        { "Scripts/DIRECTION_SEQ.json", 101, "scene number 2 is reached (episode 101 leads there) but no episode has it" },
        { "Scripts/DIRECTION_SEQ.json", 102, "scene number 7, which the story line never reaches" },
        // choice groups, branch tags and the script lint
        { "Scripts/SELECT.json", 100991, "choice group 10099 is never opened" },
        { "Scripts/Story/EP00.json", 9, "branch tag 3, but no option's label row carries it" },
        { "Scripts/Story/EP00.json", 9, "row number 9 is used more than once" },
        // the episode's shape and the built-in prologue
        { "Scripts/Story/EP01.json", 0, "1 rows; an episode has 25 to 60" },
        { "shipped/Scripts/Story/EP00.json", 1, "differs from row 1 of Scripts/Story/EP00.json" },
        { "shipped/Scripts/Story/EP00.json", 0, "no escape row" },
    };

    /// <summary>
    /// Each row of SeededFaults runs as its own test, so one missing finding does not hide the
    /// others.
    /// </summary>
    [Theory]
    [MemberData(nameof(SeededFaults))]
    public void A_seeded_fault_is_reported_on_its_file_and_row(string file, int index, string phrase)
    {
        // One finding must match file, index and phrase together; a right message on a wrong row
        // does not count. Index 0 stands for the file as a whole, as with the row count of
        // EP01.json. Extra findings do not fail the test, and the message lists what was reported
        // for that file.
        Assert.True(s_Broken.Value.Any(f => f.File == file && f.Index == index && f.Message.Contains(phrase, StringComparison.Ordinal)),
            $"expected {file}:{index}: ...{phrase}...\n" + string.Join("\n", s_Broken.Value.Where(f => f.File == file)));
    }

    [Fact]
    public void A_picture_clip_or_face_place_a_screen_asks_for_and_the_content_lacks_is_reported()
    {
        // The three edits below touch different recipe files, so one copy and one lint run can
        // show all three findings.
        var content = ContentPaths.CopyContent(s_Content);
        try
        {
            var atlases = Path.Combine(content, "art", "atlases.json");
            // Replace needs this exact spacing and silently changes nothing when the text is
            // absent. The recipe would then stay whole and the matching assertion below would fail
            // for want of a finding.
            File.WriteAllText(atlases, File.ReadAllText(atlases).Replace("\"name\": \"panel_popup\"", "\"name\": \"panel_popup_old\"", StringComparison.Ordinal));
            var music = Path.Combine(content, "sound", "music.json");
            File.WriteAllText(music, File.ReadAllText(music).Replace("\"name\": \"LOBBY\"", "\"name\": \"LOBBY_OLD\"", StringComparison.Ordinal));
            var cast = Path.Combine(content, "art", "cast.json");
            // Moves Pip's head from 400 to 430 in the recipe only. The finding must quote both
            // numbers, the drawn 430 and the 400 the game uses.
            File.WriteAllText(cast, File.ReadAllText(cast).Replace("\"name\": \"Pip\", \"headY\": 400", "\"name\": \"Pip\", \"headY\": 430", StringComparison.Ordinal));
            // The catalogue is built from the edited copy; the shared one still describes the
            // unedited recipes and would hide the missing sprite and clip.
            var findings = ContentLinter.Lint(content, AssetCatalogue.FromRecipes(content)).Select(f => f.ToString()).ToList();
            Assert.Contains(findings, f => f.Contains("character 99's head is drawn at 430, but the game lays its face at 400", StringComparison.Ordinal));
            Assert.Contains(findings, f => f.Contains("asks Common32 for \"panel_popup\"", StringComparison.Ordinal));
            Assert.Contains(findings, f => f.Contains("music \"LOBBY\" is not a generated clip", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    [Fact]
    public void A_row_showing_the_keeper_unmasked_is_reported_once_the_recipe_gives_the_keeper_no_mask_to_take_off()
    {
        // Only a masked character gets its second face set and blink frames; the hidden ending's rows after the
        // unmasking name them, so they must resolve or be reported.
        var content = ContentPaths.CopyContent(s_Content, "art", "sound", "fonts", "Scripts", "shipped", "server");
        // The copy is deleted even when an assertion throws, so failing runs leave no content
        // trees behind.
        try
        {
            var cast = Path.Combine(content, "art", "cast.json");
            var text = File.ReadAllText(cast);
            // Guards the replacement below: if the recipe's wording changes, the test stops here
            // instead of failing later with a misleading missing finding.
            Assert.Contains("\"faceExtras\": [\"mask\"]", text, StringComparison.Ordinal);
            File.WriteAllText(cast, text.Replace("\"faceExtras\": [\"mask\"]", "\"faceExtras\": []", StringComparison.Ordinal));
            // Only the hidden ending's findings are kept, so whatever else the changed recipe
            // upsets does not affect the checks.
            var findings = ContentLinter.Lint(content, AssetCatalogue.FromRecipes(content)).Where(f => f.File == "Scripts/Story/END_HIDDEN.json").Select(f => f.ToString()).ToList();
            Assert.Contains(findings, f => f.Contains("Textures/Character/Char_6/face_7.png is not in the generated content", StringComparison.Ordinal));
            Assert.Contains(findings, f => f.Contains("Textures/Character/Char_6/eyes_1_1.png is not in the generated content", StringComparison.Ordinal));
            // The first face does not depend on the mask, so it must still resolve; a report on it
            // would mean more than the extra set was lost.
            Assert.DoesNotContain(findings, f => f.Contains("face_0.png", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    [Fact]
    public void The_verb_prints_file_index_message_and_exits_1_on_findings()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // The fixture supplies the tables and the sample content supplies the pictures and clips,
        // the same pairing as in s_Broken.
        var code = Verbs.LintContentVerb.Run(new[] { "--content", Fixture(), "--assets", s_Content }, output, error);
        Assert.Equal(1, code);
        // The newline that ends the last finding would leave an empty entry, which the pattern
        // below would reject.
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains("Scripts/Story/EP00.json:9: row 9 has branch tag 3, but no option's label row carries it", lines);
        // Every line must be a finding: a path without a colon that ends in .json, a row number,
        // then the message. A heading or total on this stream would fail here.
        Assert.All(lines, l => Assert.Matches(@"^[^:]+\.json:\d+: ", l));
        // The total goes to the error stream, which keeps standard output to one finding per line.
        Assert.Contains("finding(s)", error.ToString());
    }

    [Fact]
    public void A_built_version_is_read_as_the_same_names_the_recipes_plan()
    {
        // The bundle listing and the art plan must agree on what a script may name.
        var version = Directory.CreateTempSubdirectory("velloran-lint-built-").FullName;
        try
        {
            // The notice picture lies loose in the version folder, outside any bundle, yet must be
            // found below under Notice/. Its content does not matter here, so two bytes do.
            File.WriteAllBytes(Path.Combine(version, "notice_welcome.png"), [0x89, 0x50]);
            var writer = new Velloran.Shared.Bundles.BundleWriter();
            writer.Add(Velloran.Shared.Bundles.BundleAddress.AssetName("Textures/BG/harbour_night", ".png"), [1, 2, 3]);
            // The atlas text lists a single sprite, "99", which lets the checks below tell a
            // listed sprite from an absent one.
            writer.Add(Velloran.Shared.Bundles.BundleAddress.AssetName("Atlas/FaceChip", ".asset"),
                "{\"texture\":\"Atlas/FaceChip.png\",\"sprites\":[{\"name\":\"99\"}]}");
            // The bundle must be on disk before FromBuilt reads the folder, and both assets must
            // have been added by then.
            writer.WriteToFile(Path.Combine(version, "bg"));
            var built = AssetCatalogue.FromBuilt(version, null);
            Assert.True(built.HasFile("Textures/BG/harbour_night.png", shipped: false));
            Assert.True(built.HasFile("Notice/notice_welcome.png", shipped: false));
            Assert.True(built.HasSprite("FaceChip", "99", shipped: false));
            // The atlas exists but has no sprite "7", so the answer must come from its sprite list
            // and not from the atlas merely being there.
            Assert.False(built.HasSprite("FaceChip", "7", shipped: false));
            // The same two names are asked of the recipe catalogue, so a change of naming on one
            // side alone breaks the test.
            Assert.True(s_Assets.Value.HasFile("Textures/BG/harbour_night.png", shipped: false));
            Assert.True(s_Assets.Value.HasSprite("FaceChip", "99", shipped: false));
        }
        finally
        {
            Directory.Delete(version, true);
        }
    }
}
