/*
 * Checks how the art and video generators react to bad recipes, extra table rows, a changed
 * packing order and a missing encoder. xUnit creates a new instance for each test case, so the
 * constructor gives each case its own copy of the content and Dispose deletes it again. Tests may
 * therefore edit recipes and write output inside that copy without disturbing the repository or
 * each other.
 */
using Velloran.Content.Art;
using Velloran.Content.Video;

namespace Velloran.Content.Tests.Art;

public sealed class RecipeAndPlanTests : IDisposable
{
    private readonly string m_Content;

    public RecipeAndPlanTests()
    {
        m_Content = ContentPaths.CopyContent(ContentPaths.Find());
    }

    public void Dispose()
    {
        Directory.Delete(m_Content, recursive: true);
    }

    /// <summary>
    /// Swaps text in one recipe of the copy. The text must be present first: otherwise Replace
    /// would change nothing and the test would run on a good recipe. Replace changes each
    /// occurrence, so the text has to be specific enough to hit just the intended place.
    /// </summary>
    private void Edit(string file, string from, string to)
    {
        var path = Path.Combine(m_Content, "art", file);
        var text = File.ReadAllText(path);
        Assert.Contains(from, text);
        File.WriteAllText(path, text.Replace(from, to, StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row gives the recipe, the text to swap, and parts of the expected position and reason.
    /// The first row drops a closing brace, so the JSON cannot be parsed and the position is a line
    /// instead of a path. Indexes count from zero, so layers[9] is the tenth layer; inserting an
    /// entry earlier in a real recipe shifts these numbers.
    /// </summary>
    [Theory]
    [InlineData("scenes.json", "\"kind\": \"sky\", \"bottom\": 0.62 },", "\"kind\": \"sky\", \"bottom\": 0.62 ", "line", "not valid JSON")]
    [InlineData("scenes.json", "{ \"kind\": \"pier\", \"y\": 0.8 }", "{ \"kind\": \"jetty\", \"y\": 0.8 }", "$.scenes[0].layers[9].kind", "unknown layer kind \"jetty\"")]
    [InlineData("cast.json", "\"hairStyle\": \"bob\"", "\"hairStyle\": \"mohawk\"", "$.characters[4].hairStyle", "unknown hair style")]
    [InlineData("palette.json", "\"amber\": \"#ffb547\"", "\"amber\": \"orange\"", "$.colors.amber", "not a colour")]
    [InlineData("atlases.json", "\"name\": \"flag_x\", \"kind\": \"flag\"", "\"name\": \"flag_x\", \"kind\": \"flagpole\"", "sprites[18]", "unknown sprite kind")]
    [InlineData("atlases.json", "\"name\": \"bt_gray\"", "\"name\": \"bt_red\"", "$.atlases[0]", "sprite \"bt_red\" twice")]
    [InlineData("illustrations.json", "\"scene\": \"clinic\"", "\"scene\": \"hospital\"", "$.illustrations[", "unknown scene \"hospital\"")]
    [InlineData("scenes.json", "\"scenes\": [\"harbour\"]", "\"scenes\": [\"quay\"]", "$.moods.dark.scenes", "unknown scene \"quay\"")]
    [InlineData("items.json", "\"glyph\": \"tea\"", "\"glyph\": \"teapot\"", "$.items[10].glyph", "unknown glyph")]
    public void BadRecipeNamesFilePositionAndReason(string file, string from, string to, string position, string reason)
    {
        Edit(file, from, to);
        var error = Assert.Throws<RecipeException>(() => ArtGenerator.GenerateAll(m_Content, Path.Combine(m_Content, "out"), Path.Combine(m_Content, "shipped")));
        Assert.EndsWith(file, error.File, StringComparison.Ordinal);
        Assert.Contains(position, error.Position, StringComparison.Ordinal);
        Assert.Contains(reason, error.Reason, StringComparison.Ordinal);
        // The error has to surface before atlas output begins, so a refused run leaves no Atlas
        // folder.
        Assert.False(Directory.Exists(Path.Combine(m_Content, "out", "Atlas")));
    }

    [Fact]
    public void MissingFontFaceStopsInsteadOfFallingBackToAMachineFont()
    {
        var error = Assert.Throws<RecipeException>(() => Fonts.Open(Path.Combine(m_Content, "fonts", "Missing.ttf")));
        Assert.Contains("font face missing", error.Reason, StringComparison.Ordinal);
    }

    [Fact]
    public void TableRowsAddIconsCostumesEndingsAndMissionPictures()
    {
        // The copy holds just art, sound and fonts, so the test creates the tables folder itself.
        var tables = Path.Combine(m_Content, "tables");
        Directory.CreateDirectory(tables);
        // Item type decides what a row adds: 777 (type 2) gives an icon, 450 (type 4) an icon plus
        // two lobby pictures, and 990 (type 9) a diary sprite. Code 200 must end up as exactly one
        // icon.
        File.WriteAllText(Path.Combine(tables, "ITEM.json"), """
            [ { "ITEM_TYPE": 2, "ITEM_CODE": 777 }, { "ITEM_TYPE": 4, "ITEM_CODE": 450 }, { "ITEM_TYPE": 9, "ITEM_CODE": 990 }, { "ITEM_TYPE": 1, "ITEM_CODE": 200 } ]
            """);
        // The TYPE 4 row gives an ending sprite with the suffix _OFF, while the TYPE 1 row must
        // stay out of the Ending atlas.
        File.WriteAllText(Path.Combine(tables, "DIRECTION_SEQ.json"), """
            [ { "INDEX": 90, "TYPE": 4, "DIRECTION_FILE": "Ending_Ren_2" }, { "INDEX": 91, "TYPE": 1, "DIRECTION_FILE": "Main_01" } ]
            """);
        File.WriteAllText(Path.Combine(tables, "MISSION.json"), """[ { "INDEX": 1, "IMAGE_NAME": "mission_lighthouse" } ]""");
        File.WriteAllText(Path.Combine(tables, "SHOP.json"), """[ { "INDEX": 31, "IS_LOCALIZATION": true } ]""");

        var art = ArtContext.Load(m_Content);
        var plan = ArtPlan.Build(art, new GenerationReport());
        // Single also fails the test when the plan has no atlas of that name, or two.
        string[] Sprites(string atlas) => plan.Atlases.Single(a => a.Name == atlas).Sprites.Select(s => s.Name).ToArray();
        Assert.Contains("777", Sprites("Item"));
        Assert.Contains("450", Sprites("Item"));
        Assert.Single(Sprites("Item"), n => n == "200");
        Assert.Contains("story_990_open", Sprites("Diary"));
        Assert.Contains("Ending_Ren_2_OFF", Sprites("Ending"));
        Assert.DoesNotContain("Main_01", Sprites("Ending"));
        Assert.Contains("31", Sprites("Shop_Korean"));
        Assert.Contains("Lobby_31", Sprites("Shop"));
        var paths = plan.Pictures.Select(p => p.RelativePath).ToList();
        Assert.Contains("Textures/LobbyCharacter/450.png", paths);
        Assert.Contains("Textures/Lobby/450.png", paths);
        Assert.Contains("Textures/Mission/mission_lighthouse.png", paths);
    }

    [Fact]
    public void PackingIgnoresInputOrderAndKeepsSpacing()
    {
        // The sizes are spread by arithmetic instead of chance, so a failure repeats. For i = 1
        // the sprite is 20 + 37 = 57 wide and 10 + 53 = 63 high.
        var sprites = Enumerable.Range(0, 40).Select(i => ($"s{i}", 20 + ((i * 37) % 90), 10 + ((i * 53) % 70))).ToList();
        var forward = AtlasPacker.Pack("t", sprites);
        // The static call yields a reversed sequence; sprites.Reverse() would pick the list's own
        // method, which reverses in place and returns nothing.
        var backward = AtlasPacker.Pack("t", Enumerable.Reverse(sprites).ToList());
        Assert.Equal(forward.Placements, backward.Placements);
        Assert.Equal((forward.Width, forward.Height), (backward.Width, backward.Height));
        Assert.Throws<InvalidOperationException>(() => AtlasPacker.Pack("huge", [("a", 2048, 2048)]));
    }

    [Fact]
    public void VideoIsLeftOutWithAWarningWhenNoEncoderIsInstalled()
    {
        var output = Path.Combine(m_Content, "video-out");
        // A null encoder path is an accepted input: the run completes with no files and a warning
        // that names both the clip and the program.
        var report = VideoGenerator.Generate(m_Content, output, ffmpeg: null);
        Assert.Empty(report.Files);
        Assert.Contains(report.Warnings, w => w.Contains("lantern_rise", StringComparison.Ordinal) && w.Contains("ffmpeg", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(output, "Textures", "Illust", "lantern_rise.mp4")));
    }

    [Fact]
    public void VideoIsAnMp4AtTheIllustrationPathAndRepeatsByteForByte()
    {
        var ffmpeg = VideoGenerator.FindProgram("ffmpeg");
        if (ffmpeg is null)
        {
            // With no encoder on the machine there is nothing to compare, so the test ends here
            // and counts as passed.
            return;
        }

        var first = VideoGenerator.Generate(m_Content, Path.Combine(m_Content, "v1"), ffmpeg);
        var second = VideoGenerator.Generate(m_Content, Path.Combine(m_Content, "v2"), ffmpeg);
        Assert.Equal(["Textures/Illust/lantern_rise.mp4"], first.Files);
        var a = File.ReadAllBytes(Path.Combine(m_Content, "v1", "Textures", "Illust", "lantern_rise.mp4"));
        var b = File.ReadAllBytes(Path.Combine(m_Content, "v2", "Textures", "Illust", "lantern_rise.mp4"));
        // An MP4 file starts with a four-byte box size followed by the box type, so the type is
        // read from offset 4.
        Assert.Equal("ftyp", System.Text.Encoding.ASCII.GetString(a, 4, 4));
        Assert.Equal(a, b);
        Assert.Empty(second.Warnings);
    }
}
