using System.Text.Json.Nodes;

namespace Velloran.Server.Tests;

public class PurgeTests
{
    private static string Buy(Player p) => p.Node(ApiType.kAPI_TYPE_SHOP_PURCHASE, new JsonObject { ["INDEX"] = 3501 }).ToJsonString();

    private static string Other(Player p) => p.Node(ApiType.kAPI_TYPE_STORY_INPUT_NAME, new JsonObject { ["NAME"] = "Other" }).ToJsonString();

    [Theory]
    [MemberData(nameof(Stores.Kinds), MemberType = typeof(Stores))]
    public async Task Stored_answers_past_seven_days_and_used_refresh_tokens_past_thirty_are_purged_and_fresh_ones_kept(string kind)
    {
        // Batches of one: the purge must go on through several batches to reach everything due.
        await using var t = await TestBackend.StartAsync(kind, configure: o => o.PurgeBatch = 1);
        var p = await t.GuestAsync();
        await p.OkAsync("user", ApiType.kAPI_TYPE_USER_ATTENDANCE, new JsonObject { ["INDEX"] = 1, ["IS_AD"] = 0 });
        foreach (var key in new[] { "old-1", "old-2" })
            await t.CallRawAsync("shop", Buy(p), p.Token, key);
        await p.RefreshAsync();
        t.Clock.Advance(TimeSpan.FromDays(7) + TimeSpan.FromMinutes(1));
        await p.RefreshAsync();
        var fresh = Buy(p);
        var freshAnswer = await t.CallRawAsync("shop", fresh, p.Token, "fresh");

        Assert.Equal((3, 0), await t.Backend.Purge.RunOnceAsync(default)); // two purchases and the attendance
        // A purged key is free again; a fresh one still answers what it answered and refuses another body.
        Assert.DoesNotContain("\"CODE\":4000", await t.CallRawAsync("story", Other(p), p.Token, "old-1"));
        Assert.Equal(freshAnswer, await t.CallRawAsync("shop", fresh, p.Token, "fresh"));
        Assert.Contains("\"CODE\":4000", await t.CallRawAsync("story", Other(p), p.Token, "fresh"));

        t.Clock.Advance(TimeSpan.FromDays(23));
        await p.RefreshAsync();
        var (_, refreshTokens) = await t.Backend.Purge.RunOnceAsync(default);
        Assert.Equal(1, refreshTokens); // the one used on the first day; the one used on day 7 is 23 days old
        Assert.Equal(3, await p.QtyAsync(3501));
    }

    [Fact]
    public async Task The_purge_runs_by_itself_in_the_background()
    {
        await using var t = await TestBackend.StartAsync("sqlite", configure: o => o.PurgeInterval = TimeSpan.FromMilliseconds(20));
        var p = await t.GuestAsync();
        await p.OkAsync("user", ApiType.kAPI_TYPE_USER_ATTENDANCE, new JsonObject { ["INDEX"] = 1, ["IS_AD"] = 0 });
        await t.CallRawAsync("shop", Buy(p), p.Token, "old");
        t.Clock.Advance(TimeSpan.FromDays(8));
        await p.RefreshAsync();
        // The same key with a new body is refused while the old answer is kept and taken once it is
        // gone. Waits for the background round, bounded so that a purge that never runs fails.
        var guard = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        string answer;
        while ((answer = await t.CallRawAsync("shop", Buy(p), p.Token, "old")).Contains("\"CODE\":4000") && DateTime.UtcNow < guard)
            await Task.Delay(20);
        Assert.Equal(2, (int)JsonNode.Parse(answer)!["ITEM"]!["3501"]!["QTY"]!);
    }
}
