using System.Globalization;
using System.Text.Json.Nodes;
using Velloran.Server.Rules;

namespace Velloran.Server.Tests;

/// <summary>
/// The requests of the room, diary and wardrobe on the shipped tables, each reached by the player's
/// own road from a new account: gifts and their episodes, special nights, skips, memories, costume
/// sales, one-off rewards, endings and replays.
/// </summary>
public class CollectionRuleTests
{
    private static string S(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static Task<TestBackend> StartAsync(string kind) => TestBackend.StartAsync(kind, tablesDirectory: StoryClient.ScriptsDirectory);

    /// <summary>The first option of every group, unless the road names another for that group.</summary>
    private static Func<List<JsonObject>, JsonObject> Pick(params int[] preferred)
        => options => options.FirstOrDefault(o => preferred.Contains((int)o["SELECT_INDEX"]!))
            ?? options.FirstOrDefault(o => !(bool)(o["AD"] ?? false))
            ?? options[0];

    /// <summary>Plays the story line's plain episodes, going alone on special nights, until the player stands at <paramref name="scene"/>.</summary>
    private static async Task PlayToSceneAsync(StoryClient c, int scene, params int[] preferred)
    {
        while (await c.SceneAsync() < scene)
        {
            var at = await c.SceneAsync();
            var here = c.Episodes.Values.Where(e => (int)e["SCENE_NUMBER"]!["CURRENT"]! == at).ToList();
            if (here.All(static e => (int)e["TYPE"]! == (int)DirectionData.kTYPE.Special))
            {
                // Going alone: the night is skipped.
                await c.OkAsync("story", ApiType.kAPI_TYPE_STORY_SKIP, new JsonObject { ["NEXT_SCENE_NUMBER"] = (int)here[0]["SCENE_NUMBER"]!["NEXT"]! });
                continue;
            }
            var episode = here.Where(static e => (int)e["TYPE"]! is 0 or 1).Select(static e => (int)e["INDEX"]!).Single();
            await c.PlayAsync(episode, Pick(preferred));
        }
    }

    private static JsonObject Gift(int code, int character) => new() { ["ITEM_CODE"] = code, ["CHARACTER_INDEX"] = character };

    private static JsonObject Index(int index) => new() { ["INDEX"] = index };

    [Theory]
    [MemberData(nameof(Stores.Kinds), MemberType = typeof(Stores))]
    public async Task A_gift_raises_favour_once_per_character_and_starts_its_episode_whose_choices_pay_at_the_clear(string kind)
    {
        await using var t = await StartAsync(kind);
        var c = await StoryClient.SignInAsync(t, "Hana");
        // "Call for Ren" on the rooftops hands over Ren's compass.
        await PlayToSceneAsync(c, 6, 104013);
        Assert.Equal(1, await c.QtyAsync(220));

        Assert.Equal(ErrorCode.kERROR_CONDITION, await c.ErrorAsync("story", ApiType.kAPI_TYPE_STORY_SEND_GIFT, Gift(220, 3)));
        Assert.Equal(ErrorCode.kERROR_NOT_FOUND, await c.ErrorAsync("story", ApiType.kAPI_TYPE_STORY_SEND_GIFT, Gift(220, 9)));
        Assert.Equal(ErrorCode.kERROR_NOT_FOUND, await c.ErrorAsync("story", ApiType.kAPI_TYPE_STORY_SEND_GIFT, Gift((int)kITEM.Gem, 2)));
        var favour = await c.FavorAsync(2);
        var given = await c.OkAsync("story", ApiType.kAPI_TYPE_STORY_SEND_GIFT, Gift(220, 2));
        Assert.Equal(favour + (int)c.Items[220]["FAVOR"]!, (int)given["STORY"]!["FAVOR"]!["2"]!["QTY"]!);
        Assert.NotNull(given["STORY"]!["GIFT"]!["2"]!["220"]);
        Assert.Equal(0, (int)given["ITEM"]!["220"]!["QTY"]!);
        Assert.Equal(ErrorCode.kERROR_ALREADY_DONE, await c.ErrorAsync("story", ApiType.kAPI_TYPE_STORY_SEND_GIFT, Gift(220, 2)));

        // The gift was the start of Ren's gift episode: its choices earn their rewards, paid at the clear.
        var reward = await c.OkAsync("story", ApiType.kAPI_TYPE_STORY_SELECT_REWARD, Index(141011));
        Assert.NotEmpty(reward["STORY"]!["SELECT_REWARD"]!.AsArray());
        favour = await c.FavorAsync(2);
        var clear = await c.OkAsync("story", ApiType.kAPI_TYPE_STORY_CLEAR, new JsonObject { ["INDEX"] = 141, ["SELECT"] = c.SelectNode([141011]) });
        Assert.Equal(favour + 5, (int)clear["STORY"]!["FAVOR"]!["2"]!["QTY"]!);
        Assert.NotNull(clear["STORY"]!["CLEAR"]!["141"]!["SELECT"]!["141011"]);
        Assert.Equal(6, await c.SceneAsync());
        Assert.Equal(ErrorCode.kERROR_CONDITION, await c.ErrorAsync("story", ApiType.kAPI_TYPE_STORY_START, Index(141)));
    }

    [Theory]
    [MemberData(nameof(Stores.Kinds), MemberType = typeof(Stores))]
    public async Task A_special_night_is_paid_once_and_going_alone_skips_only_to_the_night_s_next_scene(string kind)
    {
        await using var t = await StartAsync(kind);
        var c = await StoryClient.SignInAsync(t, "Hana");
        await c.PlayAsync(100, Pick());
        Assert.Equal(ErrorCode.kERROR_CONDITION, await c.ErrorAsync("story", ApiType.kAPI_TYPE_STORY_SKIP, new JsonObject { ["NEXT_SCENE_NUMBER"] = 2 }));
        Assert.Equal(ErrorCode.kERROR_CONDITION, await c.ErrorAsync("story", ApiType.kAPI_TYPE_STORY_START, Index(111)));
        await PlayToSceneAsync(c, 4);

        await c.EarnAsync((int)kITEM.Ticket, 1);
        var tickets = await c.QtyAsync((int)kITEM.Ticket);
        var start = await c.OkAsync("story", ApiType.kAPI_TYPE_STORY_START, Index(113));
        Assert.Equal(tickets - 1, (int)start["ITEM"]!["211"]!["QTY"]!);
        Assert.NotNull(start["STORY"]!["PURCHASE_STORY"]!["113"]);
        // Leaving the night and taking it again costs nothing more.
        await c.OkAsync("story", ApiType.kAPI_TYPE_STORY_START, Index(113));
        Assert.Equal(tickets - 1, await c.QtyAsync((int)kITEM.Ticket));

        Assert.Equal(ErrorCode.kERROR_BAD_VALUE, await c.ErrorAsync("story", ApiType.kAPI_TYPE_STORY_SKIP, new JsonObject { ["NEXT_SCENE_NUMBER"] = 6 }));
        var skip = await c.OkAsync("story", ApiType.kAPI_TYPE_STORY_SKIP, new JsonObject { ["NEXT_SCENE_NUMBER"] = 5 });
        Assert.Equal(5, (int)skip["STORY"]!["SCENE_NUMBER"]!);
        Assert.Equal(ErrorCode.kERROR_CONDITION, await c.ErrorAsync("story", ApiType.kAPI_TYPE_STORY_START, Index(113)));
    }

    [Theory]
    [MemberData(nameof(Stores.Kinds), MemberType = typeof(Stores))]
    public async Task A_memory_is_sold_only_once_its_conditions_hold_paid_once_and_replayed_for_nothing(string kind)
    {
        await using var t = await StartAsync(kind);
        var c = await StoryClient.SignInAsync(t, "Hana");
        await c.EarnAsync((int)kITEM.Gem, 60);
        var gems = await c.QtyAsync((int)kITEM.Gem);
        // Ren is not met before the prologue is cleared, and later needs favour 20.
        Assert.Equal(ErrorCode.kERROR_CONDITION, await c.ErrorAsync("story", ApiType.kAPI_TYPE_STORY_START, Index(151)));
        await PlayToSceneAsync(c, 1, 100041);
        Assert.True(await c.FavorAsync(2) < 20);
        Assert.Equal(ErrorCode.kERROR_CONDITION, await c.ErrorAsync("story", ApiType.kAPI_TYPE_STORY_START, Index(151)));
        Assert.Equal(ErrorCode.kERROR_CONDITION, await c.ErrorAsync("story", ApiType.kAPI_TYPE_STORY_START, Index(153)));
        Assert.Equal(gems, await c.QtyAsync((int)kITEM.Gem));
        await PlayToSceneAsync(c, 6, 102031, 104013);
        await c.OkAsync("story", ApiType.kAPI_TYPE_STORY_SEND_GIFT, Gift(220, 2));
        await c.PlayAsync(141, Pick(141011), sendStart: false);
        Assert.True(await c.FavorAsync(2) >= 20);
        gems = await c.QtyAsync((int)kITEM.Gem);

        var start = await c.OkAsync("story", ApiType.kAPI_TYPE_STORY_START, Index(151));
        Assert.Equal(gems - 30, (int)start["ITEM"]!["200"]!["QTY"]!);
        Assert.NotNull(start["STORY"]!["PURCHASE_STORY"]!["151"]);
        await c.OkAsync("story", ApiType.kAPI_TYPE_STORY_START, Index(151));
        Assert.Equal(gems - 30, await c.QtyAsync((int)kITEM.Gem));
        var favour = await c.FavorAsync(2);
        await c.PlayAsync(151, Pick(151011, 151021), sendStart: false);
        Assert.Equal(favour + 5 + 2, await c.FavorAsync(2));

        // Bought and cleared: the diary replays it; its other option pays nothing and the clear changes nothing.
        await c.OkAsync("story", ApiType.kAPI_TYPE_STORY_START, Index(151));
        var reward = await c.OkAsync("story", ApiType.kAPI_TYPE_STORY_SELECT_REWARD, Index(151012));
        Assert.Empty(reward["STORY"]!["SELECT_REWARD"]!.AsArray());
        var before = (await c.RefreshAsync())["STORY"]!["CLEAR"]!["151"]!.ToJsonString();
        await c.OkAsync("story", ApiType.kAPI_TYPE_STORY_CLEAR, new JsonObject { ["INDEX"] = 151, ["SELECT"] = c.SelectNode([151012]) });
        Assert.Equal(favour + 5 + 2, await c.FavorAsync(2));
        Assert.Equal(gems - 30, await c.QtyAsync((int)kITEM.Gem));
        Assert.Equal(before, c.Document["STORY"]!["CLEAR"]!["151"]!.ToJsonString());
    }

    [Theory]
    [MemberData(nameof(Stores.Kinds), MemberType = typeof(Stores))]
    public async Task Endings_start_only_where_the_story_line_stands_and_a_replay_off_the_line_grants_nothing(string kind)
    {
        await using var t = await StartAsync(kind);
        var c = await StoryClient.SignInAsync(t, "Hana");
        await c.PlayAsync(100, Pick());
        foreach (var ending in new[] { 131, 132, 136 })
            Assert.Equal(ErrorCode.kERROR_CONDITION, await c.ErrorAsync("story", ApiType.kAPI_TYPE_STORY_START, Index(ending)));
        await PlayToSceneAsync(c, 3, 101031);
        Assert.Equal(ErrorCode.kERROR_CONDITION, await c.ErrorAsync("story", ApiType.kAPI_TYPE_STORY_START, Index(131)));

        // Episode 1 again from the diary, taking the option not taken the first time.
        var gems = await c.QtyAsync((int)kITEM.Gem);
        var before = (await c.RefreshAsync())["STORY"]!["CLEAR"]!["101"]!.ToJsonString();
        await c.OkAsync("story", ApiType.kAPI_TYPE_STORY_START, Index(101));
        var reward = await c.OkAsync("story", ApiType.kAPI_TYPE_STORY_SELECT_REWARD, Index(101032));
        Assert.Empty(reward["STORY"]!["SELECT_REWARD"]!.AsArray());
        var clear = await c.OkAsync("story", ApiType.kAPI_TYPE_STORY_CLEAR, new JsonObject { ["INDEX"] = 101, ["SELECT"] = c.SelectNode([101032]) });
        Assert.False(clear.ContainsKey("OBTAIN_ITEM"));
        Assert.Equal(3, await c.SceneAsync());
        Assert.Equal(0, await c.QtyAsync(270));
        Assert.Equal(gems, await c.QtyAsync((int)kITEM.Gem));
        Assert.Equal(before, c.Document["STORY"]!["CLEAR"]!["101"]!.ToJsonString());
        // The story line goes on where it stood.
        await c.PlayAsync(103, Pick(103012));
        Assert.Equal(4, await c.SceneAsync());
    }

    [Theory]
    [MemberData(nameof(Stores.Kinds), MemberType = typeof(Stores))]
    public async Task A_sold_costume_pays_its_price_once_and_comes_off_when_worn(string kind)
    {
        await using var t = await StartAsync(kind);
        var c = await StoryClient.SignInAsync(t, "Hana");
        await c.EarnAsync((int)kITEM.Gem, (int)c.Shop[261]["PAYMENT"]!["QTY"]!);
        await c.OkAsync("shop", ApiType.kAPI_TYPE_SHOP_PURCHASE, Index(261));
        Assert.Equal(ErrorCode.kERROR_ALREADY_DONE, await c.ErrorAsync("shop", ApiType.kAPI_TYPE_SHOP_PURCHASE, Index(261)));
        var worn = await c.OkAsync("user", ApiType.kAPI_TYPE_USER_EQUIP_CLOTHES, Index(261));
        Assert.Equal(261, (int)worn["CLOTHES_INDEX"]!);

        var gems = await c.QtyAsync((int)kITEM.Gem);
        var sold = await c.OkAsync("shop", ApiType.kAPI_TYPE_SHOP_SELL_CLOTHES, new JsonObject { ["ITEM_CODE"] = 261 });
        Assert.Equal(gems + c.Value(ValueIndex.kVALUE_SHOP_SELL_CLOTHES), (int)sold["ITEM"]!["200"]!["QTY"]!);
        Assert.Equal(0, (int)sold["ITEM"]!["261"]!["QTY"]!);
        Assert.Equal(0, (int)sold["CLOTHES_INDEX"]!);
        Assert.Equal(ErrorCode.kERROR_NOT_ENOUGH_ITEM, await c.ErrorAsync("shop", ApiType.kAPI_TYPE_SHOP_SELL_CLOTHES, new JsonObject { ["ITEM_CODE"] = 261 }));
        Assert.Equal(ErrorCode.kERROR_NOT_FOUND, await c.ErrorAsync("shop", ApiType.kAPI_TYPE_SHOP_SELL_CLOTHES, new JsonObject { ["ITEM_CODE"] = (int)kITEM.Gem }));
        Assert.Equal(ErrorCode.kERROR_NOT_ENOUGH_ITEM, await c.ErrorAsync("user", ApiType.kAPI_TYPE_USER_EQUIP_CLOTHES, Index(261)));
        // Sold back, it can be bought again.
        await c.EarnAsync((int)kITEM.Gem, (int)c.Shop[261]["PAYMENT"]!["QTY"]!);
        await c.OkAsync("shop", ApiType.kAPI_TYPE_SHOP_PURCHASE, Index(261));
    }

    public static TheoryData<string, int, int> OnceOnlyRewards()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var kind in Stores.Kinds().Select(static k => (string)k[0]))
        {
            data.Add(kind, ApiType.kAPI_TYPE_USER_REVIEW, GameRules.kVALUE_REVIEW_REWARD);
            data.Add(kind, ApiType.kAPI_TYPE_USER_TUTORIAL_CLEAR, GameRules.kVALUE_TUTORIAL_REWARD);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(OnceOnlyRewards))]
    public async Task A_once_only_reward_pays_its_gems_the_first_time_only(string kind, int apiType, int valueIndex)
    {
        await using var t = await StartAsync(kind);
        var c = await StoryClient.SignInAsync(t, "Hana");
        var first = await c.OkAsync("user", apiType);
        Assert.Equal(c.Value(valueIndex), (int)first["OBTAIN_ITEM"]!["200"]!["QTY"]!);
        Assert.Equal(ErrorCode.kERROR_ALREADY_DONE, await c.ErrorAsync("user", apiType));
        Assert.Equal(c.Value(valueIndex), await c.QtyAsync((int)kITEM.Gem));
    }

    [Theory]
    [MemberData(nameof(Stores.Kinds), MemberType = typeof(Stores))]
    public async Task The_puzzle_reward_and_exchange_are_refused_until_the_pieces_are_there(string kind)
    {
        await using var t = await StartAsync(kind);
        var c = await StoryClient.SignInAsync(t, "Hana");
        // The lamp-lighting choice gives the first piece: one piece, no surplus.
        await PlayToSceneAsync(c, 2, 101032);
        Assert.Equal(1, await c.QtyAsync(270));
        Assert.Equal(ErrorCode.kERROR_CONDITION, await c.ErrorAsync("user", ApiType.kAPI_TYPE_USER_PUZZLE_REWARD));
        Assert.Equal(ErrorCode.kERROR_NOT_ENOUGH_ITEM, await c.ErrorAsync("user", ApiType.kAPI_TYPE_USER_EXCHANGE_PUZZLE_PIECE));
        Assert.Equal(1, await c.QtyAsync(270));
        Assert.Equal(0L, (long)(c.Document["PUZZLE_REWARD_DT"] ?? 0));
    }
}
