using System.Buffers.Text;
using System.Text;
using System.Text.Json.Nodes;
using Velloran.Server.Ads;

namespace Velloran.Server.Tests;

/// <summary>Advert rewards are paid only against a signed, single-use completion of the player's own view.</summary>
public class AdCompletionTests
{
    /// <summary>Each request that pays for an advert, with its own form of "IS_AD" and what it pays.</summary>
    public static TheoryData<string> AdvertRequests => new() { "attendance", "shop-daily", "mission-change", "mission-reduction", "episode-reward" };

    private static (string Function, int Api, JsonObject Extra) AdvertRequest(string which) => which switch
    {
        "attendance" => ("user", ApiType.kAPI_TYPE_USER_ATTENDANCE, new JsonObject { ["INDEX"] = 1, ["IS_AD"] = 1 }),
        "shop-daily" => ("shop", ApiType.kAPI_TYPE_SHOP_REWARDED_AD, new JsonObject()),
        "mission-change" => ("mission", ApiType.kAPI_TYPE_MISSION_CHANGE, new JsonObject { ["IS_AD"] = true }),
        "mission-reduction" => ("mission", ApiType.kAPI_TYPE_MISSION_REDUCTION, new JsonObject { ["IS_AD"] = true }),
        "episode-reward" => ("story", ApiType.kAPI_TYPE_STORY_OBTAIN_EPISODE_REWARD, new JsonObject { ["IS_AD"] = 1 }),
        _ => throw new ArgumentOutOfRangeException(nameof(which)),
    };

    /// <summary>Brings the player where the request can pay: a mission held or running, an episode reward due.</summary>
    private static async Task PrepareAsync(Player p, string which)
    {
        switch (which)
        {
            case "mission-reduction":
                await p.OkAsync("mission", ApiType.kAPI_TYPE_MISSION_START, new JsonObject { ["INDEX"] = 7 });
                break;
            case "mission-change":
                await p.OkAsync("mission", ApiType.kAPI_TYPE_MISSION_FREE_CHANGE, new JsonObject { ["INDEX"] = 7 });
                break;
            case "episode-reward":
                foreach (var ep in new[] { 1, 2 })
                {
                    await p.OkAsync("story", ApiType.kAPI_TYPE_STORY_START, new JsonObject { ["INDEX"] = ep });
                    await p.OkAsync("story", ApiType.kAPI_TYPE_STORY_CLEAR, new JsonObject { ["INDEX"] = ep, ["SELECT"] = "" });
                }
                break;
        }
    }

    /// <summary>The player's document without the times that move with every fetch.</summary>
    private static async Task<string> StateAsync(Player p)
    {
        var doc = await p.DocumentAsync();
        doc.Remove("DT");
        doc.Remove("SERVER");
        return doc.ToJsonString();
    }

    private static JsonObject With(JsonObject extra, string? completion)
    {
        var copy = (JsonObject)extra.DeepClone();
        if (completion != null) copy["AD_COMPLETION"] = completion;
        return copy;
    }

    [Theory]
    [MemberData(nameof(AdvertRequests))]
    public async Task An_advert_reward_without_a_completion_is_refused_and_with_one_pays_once(string which)
    {
        await using var t = await TestBackend.StartAsync("sqlite");
        var p = await t.GuestAsync();
        await PrepareAsync(p, which);
        var (function, api, extra) = AdvertRequest(which);
        var before = await StateAsync(p);

        Assert.Equal(ErrorCode.kERROR_AD_NOT_VERIFIED, await p.ErrorAsync(function, api, With(extra, null)));
        Assert.Equal(before, await StateAsync(p));

        var completion = p.AdCompletion();
        await p.OkAsync(function, api, With(extra, completion));
        var paid = await StateAsync(p);
        Assert.NotEqual(before, paid);
        // The same view again in a new request (a new key), past the shop's cooldown: refused, nothing more paid.
        t.Clock.Advance(TimeSpan.FromSeconds(61));
        Assert.Equal(ErrorCode.kERROR_AD_NOT_VERIFIED, await p.ErrorAsync(function, api, With(extra, completion)));
        Assert.Equal(paid, await StateAsync(p));
    }

    public static TheoryData<string> BadCompletions => new() { "another-player", "forged-key", "edited-payload", "expired", "not-a-completion", "wrong-type" };

    [Theory]
    [MemberData(nameof(BadCompletions))]
    public async Task A_completion_that_is_not_this_players_valid_view_is_refused_with_the_advert_code(string which)
    {
        await using var t = await TestBackend.StartAsync("sqlite");
        var p = await t.GuestAsync();
        var other = await t.GuestAsync();
        var now = t.Clock.GetUtcNow().ToUnixTimeMilliseconds();
        JsonNode completion = which switch
        {
            "another-player" => other.AdCompletion(),
            "forged-key" => AdCompletion.Create(Encoding.UTF8.GetBytes("a key the backend never held, 32+ bytes"), p.Uuid, "lantern_rewarded", now),
            "edited-payload" => EditPayload(other.AdCompletion(), p.Uuid),
            "expired" => p.AdCompletion(nowMs: now - AdCompletion.kLIFETIME_MS - 1),
            "not-a-completion" => "lantern_rewarded",
            "wrong-type" => 1,
            _ => throw new ArgumentOutOfRangeException(nameof(which)),
        };
        var code = await p.ErrorAsync("user", ApiType.kAPI_TYPE_USER_ATTENDANCE, new JsonObject { ["INDEX"] = 1, ["IS_AD"] = 1, ["AD_COMPLETION"] = completion });
        Assert.Equal(ErrorCode.kERROR_AD_NOT_VERIFIED, code);
        Assert.Equal(0, await p.QtyAsync(200));
    }

    /// <summary>Another player's completion with the player's id written into its payload and the old signature kept.</summary>
    private static string EditPayload(string token, string uuid)
    {
        var parts = token.Split('.');
        var json = Encoding.UTF8.GetString(Base64Url.DecodeFromChars(parts[0]));
        var node = JsonNode.Parse(json)!.AsObject();
        node["UUID"] = uuid;
        return Base64Url.EncodeToString(Encoding.UTF8.GetBytes(node.ToJsonString())) + "." + parts[1];
    }

    [Fact]
    public async Task A_request_refused_for_another_reason_leaves_its_completion_unspent()
    {
        await using var t = await TestBackend.StartAsync("sqlite");
        var p = await t.GuestAsync();
        var completion = p.AdCompletion();
        // No episode reward is due: refused, and the view is still the player's.
        Assert.Equal(ErrorCode.kERROR_ALREADY_DONE, await p.ErrorAsync("story", ApiType.kAPI_TYPE_STORY_OBTAIN_EPISODE_REWARD, new JsonObject { ["IS_AD"] = 1, ["AD_COMPLETION"] = completion }));
        var att = await p.OkAsync("user", ApiType.kAPI_TYPE_USER_ATTENDANCE, new JsonObject { ["INDEX"] = 1, ["IS_AD"] = 1, ["AD_COMPLETION"] = completion });
        Assert.Equal(40, (int)att["OBTAIN_ITEM"]!["200"]!["QTY"]!);
    }

    [Fact]
    public async Task The_same_request_repeated_with_its_key_answers_again_without_spending_anything_twice()
    {
        await using var t = await TestBackend.StartAsync("sqlite");
        var p = await t.GuestAsync();
        var extra = new JsonObject { ["INDEX"] = 1, ["IS_AD"] = 1, ["AD_COMPLETION"] = p.AdCompletion() };
        var first = await p.OkAsync("user", ApiType.kAPI_TYPE_USER_ATTENDANCE, extra, key: "attendance-1");
        var again = await p.OkAsync("user", ApiType.kAPI_TYPE_USER_ATTENDANCE, extra, key: "attendance-1");
        Assert.Equal(first.ToJsonString(), again.ToJsonString());
        Assert.Equal(40, await p.QtyAsync(200));
    }

    [Fact]
    public async Task The_key_is_made_once_in_the_data_folder_for_its_owner_only_and_kept_across_restarts()
    {
        await using var t = await TestBackend.StartAsync("sqlite");
        var path = t.Backend.AdCompletionKeyPath;
        Assert.Equal(Path.Combine(t.DataDirectory, "ad-completion.key"), path);
        var key = await File.ReadAllTextAsync(path);
        Assert.Equal(32, AdCompletion.ParseKey(key).Length);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        var p = await t.GuestAsync();
        var completion = p.AdCompletion();
        await t.RestartAsync();
        Assert.Equal(key, await File.ReadAllTextAsync(path));
        await p.OkAsync("user", ApiType.kAPI_TYPE_USER_ATTENDANCE, new JsonObject { ["INDEX"] = 1, ["IS_AD"] = 1, ["AD_COMPLETION"] = completion });
    }

    public static TheoryData<string, bool> Placements => new()
    {
        { "lantern_rewarded", true },
        { "lantern_interstitial", false },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Only_completions_of_a_configured_rewarded_placement_count(string placement, bool counts)
    {
        var key = new byte[32];
        Random.Shared.NextBytes(key);
        var verifier = new AdVerifier(key, new[] { "lantern_rewarded" });
        var token = AdCompletion.Create(key, "u_1", placement, 1_000_000);
        Assert.Equal(counts, verifier.Check(token, "u_1", 1_000_000, out _) is not null);
        // Without a configured list every placement the network signs counts.
        Assert.NotNull(new AdVerifier(key, Array.Empty<string>()).Check(token, "u_1", 1_000_000, out _));
    }

    [Fact]
    public void A_key_too_short_to_sign_with_is_refused()
        => Assert.Throws<InvalidDataException>(() => AdCompletion.ParseKey(Convert.ToBase64String(new byte[16])));
}
