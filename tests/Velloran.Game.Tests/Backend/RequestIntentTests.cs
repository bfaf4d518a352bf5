using System.Text.Json.Nodes;

namespace Velloran.Game.Tests.Backend;

/// <summary>
/// Which sends count as the same intent of the player, and so go out again with the key and
/// text of the first: what the player asked for decides, never the clocks of the moment.
/// </summary>
public sealed class RequestIntentTests
{
    private static JsonObject Node(string localDt, string dt, int? serverVersion, JsonObject extra)
    {
        var node = new JsonObject { ["UUID"] = "u_1", ["LOCAL_DT"] = localDt, ["API_TYPE"] = 1, ["SERVER_VERSION"] = serverVersion, ["DT"] = dt };
        foreach (var (key, value) in extra) node[key] = value?.DeepClone();
        return node;
    }

    public static TheoryData<string, string, bool> Pairs => new()
    {
        // Clocks, the account stamp and the tables' version move between touches.
        { """{"INDEX": 3}""", """{"INDEX": 3}""", true },
        // The times of the chosen options are taken at each send; the options are the intent.
        { """{"SELECT": {"3": "100", "7": "100", "DT": "100"}}""", """{"SELECT": {"3": "250", "7": "250", "DT": "250"}}""", true },
        { """{"SELECT": {"3": "100", "DT": "100"}}""", """{"SELECT": {"3": "100", "7": "100", "DT": "100"}}""", false },
        // A second advert view brings a new completion; it is still the same reward asked for.
        { """{"IS_AD": 1, "AD_COMPLETION": "a.b"}""", """{"IS_AD": 1, "AD_COMPLETION": "c.d"}""", true },
        { """{"IS_AD": 1, "AD_COMPLETION_ID": "view-1"}""", """{"IS_AD": 1, "AD_COMPLETION_ID": "view-2"}""", true },
        { """{"INDEX": 3}""", """{"INDEX": 4}""", false },
        { """{"IS_AD": 1}""", """{"IS_AD": 0}""", false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Sends_are_one_intent_exactly_when_the_player_asked_for_the_same(string first, string second, bool same)
    {
        var a = Node("1000", "5", null, JsonNode.Parse(first)!.AsObject());
        var b = Node("9000", "6", 2, JsonNode.Parse(second)!.AsObject());
        Assert.Equal(same, NetworkManager.IntentOf("story", a) == NetworkManager.IntentOf("story", b));
        // The same keys to another function are another intent.
        Assert.NotEqual(NetworkManager.IntentOf("story", a), NetworkManager.IntentOf("shop", a));
    }
}
