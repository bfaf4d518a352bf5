/*
 * Checks how UtilManager turns JSON text into lists of records, whether the text is a string, a
 * shipped resource, a bundle entry or a text asset. Row is the target: its public fields are
 * filled by name, and its initialisers show what an absent key leaves behind. Input that holds no
 * usable array gives an empty list, not an exception.
 */
namespace Velloran.Game.Tests.Core;

public sealed class JsonListTests : CoreFixture
{
    public sealed class Row
    {
        public int INDEX;
        public string NAME = "none";
        public float RATE = 0.5f;
        public long DT;
        public List<Row> CHILD = new();
    }

    private static UtilManager Util => UtilManager.Instance;

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("[]")]
    [InlineData("{\"INDEX\":1}")]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    public void Text_that_is_not_an_array_of_objects_gives_no_records(string json)
        => Assert.Empty(Util.ParseToJsonData<Row>(json));

    [Fact]
    public void Keys_fill_fields_by_name_absent_keys_keep_defaults_and_extra_keys_are_ignored()
    {
        // DT is beyond the int range, RATE is written as a whole number for a float field, and
        // CHILD nests the same record type.
        var rows = Util.ParseToJsonData<Row>("""
            [ {"INDEX": 7, "NAME": "first", "RATE": 2, "DT": 1700000000123, "EXTRA": true,
               "CHILD": [ {"INDEX": 70} ]},
              {"INDEX": 8} ]
            """);
        Assert.Equal(2, rows.Count);
        Assert.Equal((7, "first", 2f, 1700000000123L), (rows[0].INDEX, rows[0].NAME, rows[0].RATE, rows[0].DT));
        Assert.Equal(70, Assert.Single(rows[0].CHILD).INDEX);
        Assert.Equal((8, "none", 0.5f), (rows[1].INDEX, rows[1].NAME, rows[1].RATE));
    }

    [Fact]
    public void Shipped_resource_lists_load_by_path_and_a_missing_one_is_empty()
    {
        // The file is stored with its .json extension but asked for without it.
        m_Files.Add("Scripts/ROWS.json", "[{\"INDEX\":1},{\"INDEX\":2}]");
        Assert.Equal(new[] { 1, 2 }, Util.ParseToResourceJson<Row>("Scripts/ROWS").Select(r => r.INDEX));
        Assert.Empty(Util.ParseToResourceJson<Row>("Scripts/ABSENT"));
        Assert.Empty(Util.ParseToBundleJson<Row>(kBUNDLE.Scripts, "Scripts/ITEM"));
    }

    [Fact]
    public void Records_from_a_text_asset_are_appended()
    {
        var list = new List<Row> { new() { INDEX = 1 } };
        Util.ParseToData(new Velloran.Engine.TextAsset("[{\"INDEX\":2}]"), list);
        // A null asset leaves the list as it was, so the records stay 1 and 2.
        Util.ParseToData<Row>(null, list);
        Assert.Equal(new[] { 1, 2 }, list.Select(r => r.INDEX));
    }
}
