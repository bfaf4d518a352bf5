/*
 * Covers the attribution log and the typing of analytics values. The attribution manager writes
 * its events as JSON lines to a file under a temporary folder, and the tests run frames and read
 * that file back. The analytics test needs no frames, because it only turns values into
 * parameters.
 */
using System.Text.Json.Nodes;
using Velloran.Engine;
using Velloran.Game.Tests.Core;

namespace Velloran.Game.Tests.Backend;

public sealed class AttributionAndEventTests : CoreFixture
{
    public AttributionAndEventTests() => AppPaths.UseSingleFolder(Path.Combine(m_Dir, "app"));

    public override void Dispose()
    {
        // The folder override is static, so it is lifted here before the base clean-up and does
        // not reach the next test.
        AppPaths.UseSingleFolder(null);
        base.Dispose();
    }

    /// <summary>
    /// Parses one JSON object per line, in the order written; a file not yet created counts as no
    /// records.
    /// </summary>
    private static List<JsonObject> Records()
        => File.Exists(AttributionManager.RecordPath)
            ? File.ReadAllLines(AttributionManager.RecordPath).Select(l => (JsonObject)JsonNode.Parse(l)!).ToList()
            : new List<JsonObject>();

    [Fact]
    public void Attribution_records_its_start_once_from_its_settings_without_the_token()
    {
        m_Files.Add("AttributionSetting.json", "{\"m_AppToken\": \"app-token-123\", \"m_IsSandboxMode\": true}");
        AttributionManager.Instance.Initialization();
        // The second call must add nothing, which the single record below proves.
        AttributionManager.Instance.Initialization();
        var start = Assert.Single(Records());
        Assert.Equal("START", (string)start["EVENT"]!);
        Assert.Equal("sandbox", (string)start["ENVIRONMENT"]!);
        Assert.True((bool)start["HAS_APP_TOKEN"]!);
        Assert.DoesNotContain("app-token-123", File.ReadAllText(AttributionManager.RecordPath));
    }

    [Fact]
    public void Queued_attribution_events_go_out_one_per_interval_in_order()
    {
        var attribution = AttributionManager.Instance;
        attribution.Initialization();
        for (int i = 0; i < 3; i++) attribution.AddEvent("E" + i, new Dictionary<string, string> { ["N"] = i.ToString() });
        // 0.166 s is ten frames at 60 per second.
        m_Host.Frames(9);
        // Nine frames make 0.15 s, short of the interval, so all three still wait; the tenth
        // reaches 0.1667 s and releases one.
        Assert.Equal(3, attribution.QueuedCount);
        m_Host.Frames(1);
        Assert.Equal(2, attribution.QueuedCount);
        // Twenty more frames are two further intervals, one for each event left.
        m_Host.Frames(20);
        Assert.Equal(0, attribution.QueuedCount);
        Assert.Equal(new[] { "START", "E0", "E1", "E2" }, Records().Select(r => (string)r["EVENT"]!));
        Assert.Equal("2", (string)Records()[^1]["ARGS"]!["N"]!);
    }

    [Theory]
    [InlineData("value 12", "12", 12L, null, null)]
    [InlineData("value 1.5", "1.5", null, 1.5, null)]
    [InlineData("text", "abc", null, null, "abc")]
    [InlineData("negative", "-3", -3L, null, null)]
    [InlineData("not finite", "NaN", null, null, "NaN")]
    public void Analytics_values_are_typed_by_their_text(string _, string value, long? integer, double? number, string? text)
    {
        // Exactly one of the three fields is filled: "12" parses as an integer, "1.5" only as a
        // number, and "NaN" stays text because it is not finite.
        var p = AnalyticsParameter.FromValue("P", value);
        Assert.Equal((integer, number, text), (p.Integer, p.Number, p.Text));
        // A value passed as an int rather than as text also ends up in the integer field.
        Assert.Equal(120L, AnalyticsParameter.FromValue("HAVE_GEM", 120).Integer);
    }
}
