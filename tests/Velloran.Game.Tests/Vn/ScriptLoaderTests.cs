/*
 * Checks how VNScriptLoader turns JSON text into story rows, choice tables and the line for a
 * language, including what it returns for text it cannot read. Bad input gives an empty result,
 * and for a story also an error that is logged with the file name. The last test is about layout:
 * where the choice layer puts its options, and which pointer positions hit an inference region.
 */
namespace Velloran.Game.Tests.Vn;

public sealed class ScriptLoaderTests : VnFixture
{
    [Fact]
    public void Characters_and_illustrations_read_as_one_object_or_as_an_array_and_absent_parts_are_present_with_defaults()
    {
        var rows = VNScriptLoader.LoadStory("""
            [{"INDEX":1,"CHARACTER":{"CODE":2},"ILLUST":{"IMAGE_NAME":"a"},"BG":null},
             {"INDEX":2,"CHARACTER":[{"CODE":3},{"CODE":4}]}]
            """, "test.json");
        Assert.Equal(new[] { 2 }, rows[0].CHARACTER.Select(c => c.CODE));
        Assert.Equal("a", Assert.Single(rows[0].ILLUST).IMAGE_NAME);
        Assert.Equal(new[] { 3, 4 }, rows[1].CHARACTER.Select(c => c.CODE));
        // BG is null in the text of the first row yet reads as an object with an empty IMAGE_NAME,
        // so users of a row need no null check for it.
        Assert.Equal("", rows[0].BG.IMAGE_NAME);
        Assert.Empty(rows[1].ILLUST);
        Assert.True(rows[1].REWARD.IsEmpty());
        Assert.Equal("", rows[1].SCRIPT.ENGLISH);
    }

    /// <summary>
    /// The second value is the piece of text that the error must contain. The row with a lone
    /// object leaves it empty, as that case succeeds and returns before it is used.
    /// </summary>
    [Theory]
    [InlineData("[{\"INDEX\":1}", "not JSON")]
    [InlineData("[{\"INDEX\":1},{\"INDEX\":\"two\"}]", "element 1.INDEX")]
    [InlineData("{\"rows\":3}", "")]
    [InlineData("[1,2]", "element 0")]
    public void Bad_script_text_yields_no_rows_and_names_the_file_and_the_first_bad_element(string json, string where)
    {
        bool ok = VNScriptLoader.TryLoadStory(json, "EP_BAD.json", out var rows, out var error);
        if (json.StartsWith('{'))
        {
            // A lone object is read as a script of one row, like the list loader reads it.
            Assert.True(ok);
            return;
        }
        Assert.False(ok);
        Assert.Empty(rows);
        Assert.Contains(where, error);
        // The loader reports failure twice, in the out parameter and in the log, and only the log
        // is required to name the file.
        Assert.Contains(m_Log, l => l.Contains("EP_BAD.json") && l.Contains(where));
    }

    [Fact]
    public void A_choice_table_with_wrong_types_yields_an_empty_list()
    {
        // PAY holds a number of the wrong type here; the whole table is dropped without an
        // exception, and empty text is treated the same way.
        var list = VNScriptLoader.LoadSelect("[{\"GROUP_CODE\":1,\"PAY\":7}]", "SELECT.json");
        Assert.Empty(list);
        Assert.Empty(VNScriptLoader.LoadSelect("", "SELECT.json"));
    }

    [Theory]
    [InlineData("Korean", "ko")]
    [InlineData("French", "fr")]
    [InlineData("Filipino", "en")]
    [InlineData("English", "en")]
    public void The_language_column_falls_back_to_english(string language, string expected)
    {
        // Only three columns are filled, so Filipino has no text of its own and must come out as
        // the English line.
        var line = new VNScriptData { KOREAN = "ko", ENGLISH = "en", FRENCH = "fr" };
        Assert.Equal(expected, VNScriptLoader.GetLine(line, language));
    }

    [Fact]
    public void Options_are_placed_on_their_diagonal_and_inference_regions_include_only_their_left_and_top_edges()
    {
        var select = Push<TestSelect>(p => VNBaseTemplates.RegisterSelect<TestSelect, TestSlot>(p, p + "/Slot"));
        select.UpdateUI(new List<VNSelectData> { new(), new(), new() }, 0f);
        // Each option sits 70 to the right of the one before and 80 below it: the third is at 30 +
        // 2 * 70 = 170 and -100 - 2 * 80 = -260.
        Assert.Equal(new[] { (30f, -100f), (100f, -180f), (170f, -260f) },
            select.Slots.Select(s => (s.transform.localPosition.X, s.transform.localPosition.Y)));
        Assert.True(select.IsEnableDirection());

        var inference = Push<UIBaseInference>(p => VNBaseTemplates.RegisterLayer<UIBaseInference>(p, 70));
        // The region covers x from 100 to 150 and y from 200 to 240. The first point is its top
        // left corner and hits; x = 150 and y = 240 lie on the right and bottom edges and miss.
        inference.UpdateUI("", new List<VNInferenceData> { new() { INDEX = 7, X = 100, Y = 200, WIDTH = 50, HEIGHT = 40 } });
        // Pointer pixels have y up from the bottom; regions measure y down from the top.
        Assert.Equal(7, inference.HitTest(new System.Numerics.Vector2(100f, 1280f - 200f)));
        Assert.Null(inference.HitTest(new System.Numerics.Vector2(150f, 1280f - 210f)));
        Assert.Null(inference.HitTest(new System.Numerics.Vector2(120f, 1280f - 240f)));
    }

    private sealed class TestSelect : UIBaseSelect { }

    private sealed class TestSlot : UIBaseSelectSlot
    {
        /// <summary>
        /// Keeps the row and fills in nothing, as the test reads only the slot positions.
        /// </summary>
        public override void UpdateUI(VNSelectData data) => m_Data = data;
    }
}
