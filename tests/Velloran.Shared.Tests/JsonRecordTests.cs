/*
 * Exercises JsonRecord, which maps JSON text onto the fields of plain objects and back, using
 * small nested classes as the target shapes. Most tests parse a literal and then check both the
 * resulting fields and the error text, because bad input is reported through that text while
 * parsing carries on with defaults. The writing, copying and round-trip tests compare JSON
 * strings, since the sample classes define no equality of their own. The last test feeds generated
 * text to the parser and only requires that nothing is thrown.
 */
using System.Text.Json.Nodes;

using CsCheck;

namespace Velloran.Shared.Tests;

public class JsonRecordTests
{
    /// <summary>
    /// The gap between 2 and 7 separates value from position: 7 has to map to Blue by its number,
    /// as the third member's index would be 2.
    /// </summary>
    public enum kCOLOR { Red = 1, Green = 2, Blue = 7 }

    public class Inner
    {
        public int A;
        public string B = "b";
    }

    /// <summary>
    /// Gives the writer an inherited field, so the serialization test can check that base fields
    /// come before derived ones.
    /// </summary>
    public class Base
    {
        public int BASE_FIRST;
    }

    public class Sample : Base
    {
        public int I = 5;
        public long L;
        public float F;
        public double D;
        public bool FLAG = true;
        public string S = "default";
        public kCOLOR C = kCOLOR.Red;
        public Inner N = new();
        public List<Inner> LIST = new();
        public int[] ARR = Array.Empty<int>();
        public List<long> LONGS = new();
        public int? OPT;
        public string Prop { get; set; } = "p";
        public int Computed => I * 2;
    }

    [Fact]
    public void Keys_fill_fields_of_the_same_name_and_absent_keys_keep_defaults()
    {
        // 9007199254740993 is 2^53 + 1, which a double cannot hold, so reading L by way of double
        // would give ...992. LONGS supplies its numbers as strings, UNKNOWN matches no member and
        // must be ignored without an error, and the empty second object leaves its record at the
        // defaults.
        var list = JsonRecord.ParseList<Sample>(
            """[{"I":1,"L":9007199254740993,"F":1.5,"D":2.25,"FLAG":false,"S":"x","C":7,"N":{"A":3},"LIST":[{"A":4,"B":"q"}],"ARR":[1,2],"LONGS":["12","13"],"OPT":4,"Prop":"set","UNKNOWN":{"deep":[1]}},{}]""",
            out var error);
        Assert.Null(error);
        Assert.Equal(2, list.Count);
        var s = list[0];
        Assert.Equal(1, s.I);
        Assert.Equal(9007199254740993L, s.L);
        Assert.Equal(1.5f, s.F);
        Assert.Equal(2.25, s.D);
        Assert.False(s.FLAG);
        Assert.Equal("x", s.S);
        Assert.Equal(kCOLOR.Blue, s.C);
        Assert.Equal(3, s.N.A);
        // N names only A, so B keeps the default of Inner.
        Assert.Equal("b", s.N.B);
        Assert.Equal("q", Assert.Single(s.LIST).B);
        Assert.Equal(new[] { 1, 2 }, s.ARR);
        Assert.Equal(new[] { 12L, 13L }, s.LONGS);
        Assert.Equal(4, s.OPT);
        Assert.Equal("set", s.Prop);

        var d = list[1];
        Assert.Equal(5, d.I);
        Assert.True(d.FLAG);
        Assert.Equal("default", d.S);
        Assert.Equal(kCOLOR.Red, d.C);
        Assert.Null(d.OPT);
    }

    [Theory]
    [InlineData("""{"FLAG":0}""", false)]
    [InlineData("""{"FLAG":1}""", true)]
    [InlineData("""{"FLAG":"TRUE"}""", true)]
    [InlineData("""{"FLAG":false}""", false)]
    public void Booleans_read_from_numbers_and_text(string json, bool expected)
    {
        Assert.Equal(expected, JsonRecord.ParseObject<Sample>(json).FLAG);
    }

    [Fact]
    public void Enums_read_from_names_and_numbers()
    {
        Assert.Equal(kCOLOR.Green, JsonRecord.ParseObject<Sample>("""{"C":"Green"}""").C);
        Assert.Equal(kCOLOR.Blue, JsonRecord.ParseObject<Sample>("""{"C":"blue"}""").C);
        Assert.Equal(kCOLOR.Green, JsonRecord.ParseObject<Sample>("""{"C":2}""").C);
    }

    [Fact]
    public void One_object_where_a_list_is_expected_and_the_reverse_are_read_naturally()
    {
        var one = JsonRecord.ParseList<Sample>("""{"I":3}""", out var error);
        Assert.Null(error);
        Assert.Equal(3, Assert.Single(one).I);

        // Shape mismatches are bridged both ways: a lone object or number becomes a one-element
        // collection, and an array given for the single object N supplies its element.
        var s = JsonRecord.ParseObject<Sample>("""{"LIST":{"A":8},"N":[{"A":9}],"ARR":4}""");
        Assert.Equal(8, Assert.Single(s.LIST).A);
        Assert.Equal(9, s.N.A);
        Assert.Equal(new[] { 4 }, s.ARR);
    }

    /// <summary>
    /// The second case holds a complete object inside an unclosed array; the list must still be
    /// empty, with no partial result.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[{\"I\":1}")]
    [InlineData("42")]
    [InlineData("\"text\"")]
    public void Text_that_is_not_an_array_of_records_gives_an_empty_list_and_an_error(string json)
    {
        var list = JsonRecord.ParseList<Sample>(json, out var error);
        Assert.Empty(list);
        Assert.NotNull(error);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  ")]
    [InlineData("[]")]
    public void Empty_text_gives_an_empty_list_without_error(string? json)
    {
        Assert.Empty(JsonRecord.ParseList<Sample>(json, out var error));
        Assert.Null(error);
    }

    [Fact]
    public void Bad_elements_are_skipped_and_the_first_is_named()
    {
        var list = JsonRecord.ParseList<Sample>("""[{"I":1},7,{"I":"many"},{"I":4}]""", out var error);
        Assert.Equal(new[] { 1, 5, 4 }, list.Select(s => s.I));
        Assert.NotNull(error);
        Assert.Contains("element 1", error);
    }

    [Fact]
    public void A_mistyped_field_keeps_its_default_and_is_reported_with_its_key()
    {
        var list = JsonRecord.ParseList<Sample>("""[{"I":{"x":1},"S":"ok"}]""", out var error);
        Assert.Equal(5, list[0].I);
        Assert.Equal("ok", list[0].S);
        Assert.Contains("element 0", error);
        Assert.Contains(".I", error);
    }

    /// <summary>
    /// 99999999999 exceeds int.MaxValue (2147483647); keeping only the low 32 bits would give
    /// 1215752191 instead of the default 5.
    /// </summary>
    [Fact]
    public void Numbers_out_of_range_are_refused_not_wrapped()
    {
        var list = JsonRecord.ParseList<Sample>("""[{"I":99999999999}]""", out var error);
        Assert.Equal(5, list[0].I);
        Assert.NotNull(error);
    }

    [Fact]
    public void ToJson_writes_fields_in_declaration_order_base_first_with_numeric_enums()
    {
        var s = new Sample { I = 2, F = 0.1f, S = "Élodie 名", C = kCOLOR.Blue };
        s.LIST.Add(new Inner { A = 1 });
        var json = JsonRecord.ToJson(s);
        // F must appear as 0.1, not as the longer digits that widening the float to double would
        // show, and the non-ASCII letters must appear unescaped.
        Assert.StartsWith("""{"BASE_FIRST":0,"I":2,"L":0,"F":0.1,"D":0,"FLAG":true,"S":"Élodie 名","C":7,""", json);
        // Properties are readable from JSON, as the first test shows for Prop, but are not written
        // out.
        Assert.DoesNotContain("Prop", json);
        Assert.DoesNotContain("Computed", json);
        Assert.Contains("\"OPT\":null", json);
    }

    [Fact]
    public void ToJson_uses_invariant_culture()
    {
        var previous = Thread.CurrentThread.CurrentCulture;
        try
        {
            // German formatting uses a decimal comma, and 2,5 would not be a single JSON number.
            // The culture belongs to the thread, so the finally block restores it for whatever
            // runs there next.
            Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Contains("\"D\":2.5", JsonRecord.ToJson(new Sample { D = 2.5 }));
        }
        finally
        {
            Thread.CurrentThread.CurrentCulture = previous;
        }
    }

    [Fact]
    public void A_record_survives_a_round_trip()
    {
        // Picks values that are easily lost: the extremes of long, characters that need escaping,
        // and OPT = 0, which must not come back as null.
        var s = new Sample { I = -3, L = long.MaxValue, F = 3.25f, D = -0.5, FLAG = false, S = "a\"b\\c\n", C = kCOLOR.Green, OPT = 0 };
        s.N.A = 11;
        s.LIST.Add(new Inner { A = 2, B = "z" });
        s.ARR = new[] { 3, 4 };
        s.LONGS.Add(long.MinValue);
        var back = JsonRecord.ParseObject<Sample>(JsonRecord.ToJson(s));
        Assert.Equal(JsonRecord.ToJson(s), JsonRecord.ToJson(back));
    }

    /// <summary>
    /// Has no float or double, unlike Sample, so the Copy test covers records both with and without
    /// reals. It also adds nullable references and a dictionary.
    /// </summary>
    public class Plain
    {
        public int I = 5;
        public long L;
        public bool FLAG = true;
        public string? S = "default";
        public kCOLOR C = kCOLOR.Red;
        public int? OPT;
        public Inner? N = new();
        public List<Inner?>? LIST = new();
        public Dictionary<string, List<int>> BY_NAME = new();
        public string Prop { get; set; } = "p";
    }

    [Fact]
    public void Copy_gives_what_reading_the_records_text_gives_and_shares_nothing()
    {
        // Prop is changed because the text omits properties: reading back leaves it at "p", and
        // Copy must match that rather than carry "changed" over. The value 99 is a kCOLOR with no
        // name.
        var p = new Plain { I = -1, L = long.MinValue, FLAG = false, S = null, C = (kCOLOR)99, OPT = 3, N = null, Prop = "changed" };
        p.LIST!.Add(new Inner { A = 4, B = "x" });
        p.LIST.Add(null);
        p.BY_NAME["b"] = new List<int> { 2, 1 };
        p.BY_NAME["a"] = new List<int>();
        var copy = JsonRecord.Copy(p);
        var read = JsonRecord.ParseObject<Plain>(JsonRecord.ToJson(p));
        Assert.Equal(JsonRecord.ToJson(read), JsonRecord.ToJson(copy));
        Assert.Equal(read.Prop, copy.Prop);

        // Changing the copy's nested object and list must leave the source as it was, which proves
        // the copy is deep.
        copy.LIST![0]!.A = 40;
        copy.BY_NAME["b"].Add(9);
        Assert.Equal(4, p.LIST[0]!.A);
        Assert.Equal(2, p.BY_NAME["b"].Count);

        // Reals go through the text, which writes a non-finite one as 0.
        var s = new Sample { D = double.NaN, F = 0.1f };
        s.LIST.Add(new Inner { A = 1 });
        Assert.Equal(JsonRecord.ToJson(JsonRecord.ParseObject<Sample>(JsonRecord.ToJson(s))), JsonRecord.ToJson(JsonRecord.Copy(s)));
        Assert.NotSame(s.LIST[0], JsonRecord.Copy(s).LIST[0]);
    }

    [Fact]
    public void Populate_overwrites_only_named_fields()
    {
        var s = new Sample { I = 10, S = "keep" };
        // Populate changes the given object in place and returns null when there is nothing to
        // report; S is absent from the JSON, so it keeps its value.
        Assert.Null(JsonRecord.Populate(s, JsonNode.Parse("""{"I":11}""")));
        Assert.Equal(11, s.I);
        Assert.Equal("keep", s.S);
    }

    [Fact]
    public void Random_text_never_throws()
    {
        Gen.String.Sample(text =>
        {
            JsonRecord.ParseList<Sample>(text, out _);
            JsonRecord.ParseObject<Sample>(text);
        }, iter: 2000);
        // Joins up to twelve JSON fragments, which gets past the tokenizer more often than random
        // strings do. For example, 0, 1, 2, 3, 6, 5 builds [{"I":1}], while most other sequences
        // are malformed.
        Gen.Int[0, 6].Array[0, 12].Select(parts => string.Concat(parts.Select(p => p switch
        {
            0 => "[", 1 => "{", 2 => "\"I\":", 3 => "1", 4 => ",", 5 => "]", _ => "}",
        }))).Sample(text => JsonRecord.ParseList<Sample>(text, out _), iter: 2000);
    }
}
