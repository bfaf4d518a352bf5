using System.Globalization;
using System.Text.Json.Nodes;
using Velloran.Server.Rules;

namespace Velloran.Server.Tests;

/// <summary>
/// The shipped story, walked from a new account through the backend alone: every round follows the
/// story line to one ending, taking the options, special nights, gifts, gift episodes, costumes and
/// memories a player on that road would, and the client earns what it pays by attendance and adverts.
/// </summary>
public class StoryRoadTests
{
    private const int kNORMAL = 1;
    private const int kHIDDEN = 6;

    private static string S(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static int Type(JsonObject episode) => (int)episode["TYPE"]!;

    private static int Scene(JsonObject episode) => (int)episode["SCENE_NUMBER"]!["CURRENT"]!;

    private static IEnumerable<JsonObject> Conditions(JsonObject episode) => episode["IF"]?.AsArray().OfType<JsonObject>() ?? [];

    private static bool Names(JsonObject episode, IfData.kTYPE type, int index)
        => Conditions(episode).Any(c => (int)c["NEED_TYPE"]! == (int)type && (int)c["NEED_INDEX"]! == index);

    /// <summary>
    /// How a player courting one character picks: a gift that opens that character's gift episode
    /// first, then a puzzle piece (any piece on the hidden road, a missing one otherwise), then
    /// favour with that character and other gifts meant for them; never an advert option while
    /// another is offered.
    /// </summary>
    private static Func<List<JsonObject>, JsonObject> Picker(StoryClient c, int target, HashSet<int> heldPieces)
        => options => options
            .Select((o, i) => (Option: o, Order: i, Score: Score(c, o, target, heldPieces)))
            .OrderByDescending(static x => x.Score).ThenBy(static x => x.Order).First().Option;

    private static int Score(StoryClient c, JsonObject option, int target, HashSet<int> heldPieces)
    {
        if ((bool)(option["AD"] ?? false))
            return -1000;
        var score = 0;
        foreach (var (type, code, qty) in StoryClient.Rewards(option))
        {
            if (type == (int)SelectRewardData.kTYPE.Favor && code == target)
                score += qty;
            else if (type == (int)SelectRewardData.kTYPE.Item && c.ItemType(code) == (int)ItemData.kTYPE.Puzzle && (target == kHIDDEN || !heldPieces.Contains(code)))
                score += 100;
            else if (type == (int)SelectRewardData.kTYPE.Item && c.ItemType(code) == (int)ItemData.kTYPE.Gift && (int)c.Items[code]["CHAR_CODE"]! == target)
                score += c.Episodes.Values.Any(e => Type(e) == (int)DirectionData.kTYPE.Gift && (int)e["PAY"]!["NEED_INDEX"]! == code) ? 200 : 20;
        }
        return score;
    }

    private static HashSet<int> HeldPieces(StoryClient c)
        => c.Items.Values.Where(i => (int)i["ITEM_TYPE"]! == (int)ItemData.kTYPE.Puzzle)
            .Select(static i => (int)i["ITEM_CODE"]!)
            .Where(code => (c.Document["ITEM"]?[S(code)]?["QTY"]?.GetValue<int>() ?? 0) > 0)
            .ToHashSet();

    [Theory]
    [MemberData(nameof(Stores.Kinds), MemberType = typeof(Stores))]
    public async Task The_whole_story_walks_through_the_backend_alone_to_every_ending_and_into_the_next_round(string kind)
    {
        await using var t = await TestBackend.StartAsync(kind, tablesDirectory: StoryClient.ScriptsDirectory);
        var c = await StoryClient.SignInAsync(t, "Hana");
        await c.OkAsync("user", ApiType.kAPI_TYPE_USER_TUTORIAL_CLEAR);

        var endings = new List<int>();
        // Ren, Sora, Elias and Mina in turn, then the normal ending, then the hidden one.
        foreach (var target in new[] { 2, 3, 4, 5, kNORMAL, kHIDDEN })
        {
            var round = await c.RoundAsync();
            var ending = await WalkRoundAsync(t, c, target);
            endings.Add(ending);
            Assert.Equal(round + 1, await c.RoundAsync());
            Assert.Equal(0, await c.SceneAsync());
            Assert.Equal("", (string)c.Document["NAME"]!);
            if (target == 2)
            {
                // The store review pays once.
                await c.OkAsync("user", ApiType.kAPI_TYPE_USER_REVIEW);
                Assert.Equal(ErrorCode.kERROR_ALREADY_DONE, await c.ErrorAsync("user", ApiType.kAPI_TYPE_USER_REVIEW));
            }
        }
        Assert.Equal(new[] { 132, 133, 134, 135, 131, 136 }, endings);

        // Every episode of the table was cleared on the road: main line, both festival variants,
        // every special night, every gift episode, every memory and every ending.
        await c.RefreshAsync();
        var missing = c.Episodes.Keys.Where(e => !c.IsCleared(e)).ToList();
        Assert.True(missing.Count == 0, "never cleared: " + string.Join(", ", missing));

        // The next round starts at the prologue again, with a new name.
        await c.OkAsync("story", ApiType.kAPI_TYPE_STORY_INPUT_NAME, new JsonObject { ["NAME"] = "Hana" });
        await c.PlayAsync(100, Picker(c, 2, HeldPieces(c)));
        Assert.Equal(1, await c.SceneAsync());
    }

    /// <summary>One round from the prologue to the target's ending; answers the ending played.</summary>
    private static async Task<int> WalkRoundAsync(TestBackend t, StoryClient c, int target)
    {
        for (var step = 0; step < 40; step++)
        {
            var scene = await c.SceneAsync();
            var pick = Picker(c, target, HeldPieces(c));
            var here = c.Episodes.Values.Where(e => Scene(e) == scene && Type(e) != (int)DirectionData.kTYPE.Gift).ToList();
            Assert.NotEmpty(here);
            if (string.IsNullOrEmpty((string?)c.Document["NAME"]))
                await c.OkAsync("story", ApiType.kAPI_TYPE_STORY_INPUT_NAME, new JsonObject { ["NAME"] = "Hana" });

            if (here.Any(e => Type(e) == (int)DirectionData.kTYPE.Ending))
                return await PlayEndingAsync(c, target, here, pick);

            if (here.All(e => Type(e) == (int)DirectionData.kTYPE.Special))
            {
                var night = here.FirstOrDefault(e => Names(e, IfData.kTYPE.Character, target));
                if (night == null)
                {
                    // Going alone skips the night to the scene after it.
                    var next = (int)here[0]["SCENE_NUMBER"]!["NEXT"]!;
                    await c.OkAsync("story", ApiType.kAPI_TYPE_STORY_SKIP, new JsonObject { ["NEXT_SCENE_NUMBER"] = next });
                    Assert.Equal(next, await c.SceneAsync());
                    continue;
                }
                var index = (int)night["INDEX"]!;
                if (c.Document["STORY"]?["PURCHASE_STORY"]?[S(index)] == null)
                    await c.EarnAsync((int)night["PAY"]!["NEED_INDEX"]!, (int)night["PAY"]!["NEED_QTY"]!);
                await c.PlayAsync(index, pick);
            }
            else
            {
                if (target == 3 && here.Any(e => Names(e, IfData.kTYPE.Clothes, 260)) && await c.QtyAsync(260) == 0)
                {
                    // Sora's festival is the one in the robe: buy it from the wardrobe and put it on.
                    await c.EarnAsync((int)kITEM.Gem, (int)c.Shop[260]["PAYMENT"]!["QTY"]!);
                    await c.OkAsync("shop", ApiType.kAPI_TYPE_SHOP_PURCHASE, new JsonObject { ["INDEX"] = 260 });
                }
                if (target == 3 && await c.QtyAsync(260) > 0)
                    await c.OkAsync("user", ApiType.kAPI_TYPE_USER_EQUIP_CLOTHES, new JsonObject { ["INDEX"] = 260 });
                else
                    await c.OkAsync("user", ApiType.kAPI_TYPE_USER_EQUIP_CLOTHES, new JsonObject { ["INDEX"] = 0 });
                await c.RefreshAsync();
                var worn = (int)(c.Document["CLOTHES_INDEX"] ?? 0);
                // The lobby's choice: the episode with the most conditions, all met (here: the worn costume).
                var episode = here.Where(e => Conditions(e).All(k => (int)k["NEED_TYPE"]! != (int)IfData.kTYPE.Clothes || (int)k["NEED_INDEX"]! == worn))
                    .OrderByDescending(e => Conditions(e).Count()).First();
                var clear = await c.PlayAsync((int)episode["INDEX"]!, pick);
                if (Type(episode) == (int)DirectionData.kTYPE.Main)
                {
                    Assert.Equal(Scene(episode), (int)clear["STORY"]!["REWARD_SCENE_NUMBER"]!);
                    await c.OkAsync("story", ApiType.kAPI_TYPE_STORY_OBTAIN_EPISODE_REWARD, new JsonObject { ["IS_AD"] = 1, ["AD_COMPLETION"] = c.Player.AdCompletion() });
                }
                if (Type(episode) == (int)DirectionData.kTYPE.Critical && Names(episode, IfData.kTYPE.Clothes, 260))
                    Assert.True((bool)clear["STORY"]!["CRITICAL"]![S((int)episode["INDEX"]!)]!);
            }
            await GiveGiftsAsync(c, target);
            await PlayOpenMemoriesAsync(c, target);
        }
        Assert.Fail("the round never reached an ending");
        return 0;
    }

    private static async Task<int> PlayEndingAsync(StoryClient c, int target, List<JsonObject> here, Func<List<JsonObject>, JsonObject> pick)
    {
        JsonObject ending;
        if (target == kHIDDEN)
        {
            ending = here.Single(e => Type(e) == (int)DirectionData.kTYPE.Hidden);
            await TakePuzzleRewardsAsync(c);
        }
        else if (target == kNORMAL)
        {
            ending = here.Single(e => Type(e) == (int)DirectionData.kTYPE.Ending && !Conditions(e).Any());
        }
        else
        {
            ending = here.Single(e => Type(e) == (int)DirectionData.kTYPE.Ending && Names(e, IfData.kTYPE.Favor, target));
            var need = (int)Conditions(ending).Single()["NEED_QTY"]!;
            Assert.True(await c.FavorAsync(target) >= need, $"favour with {target} is {await c.FavorAsync(target)} at the ending; {need} needed");
        }
        var index = (int)ending["INDEX"]!;
        await c.PlayAsync(index, pick);
        await PlayOpenMemoriesAsync(c, target);
        return index;
    }

    /// <summary>Gifts go to the character being courted (a gift for anyone too); a gift with an episode opens it at once.</summary>
    private static async Task GiveGiftsAsync(StoryClient c, int target)
    {
        if (target is kNORMAL or kHIDDEN)
            return;
        await c.RefreshAsync();
        foreach (var gift in c.Items.Values.Where(i => (int)i["ITEM_TYPE"]! == (int)ItemData.kTYPE.Gift).ToList())
        {
            var code = (int)gift["ITEM_CODE"]!;
            var owner = (int)gift["CHAR_CODE"]!;
            var given = c.Document["STORY"]?["GIFT"]?[S(target)]?[S(code)] != null;
            if ((owner != target && owner != (int)kCHARACTER.Player) || given || await c.QtyAsync(code) == 0)
                continue;
            var favour = await c.FavorAsync(target);
            var answer = await c.OkAsync("story", ApiType.kAPI_TYPE_STORY_SEND_GIFT, new JsonObject { ["ITEM_CODE"] = code, ["CHARACTER_INDEX"] = target });
            Assert.NotNull(answer["STORY"]!["GIFT"]![S(target)]![S(code)]);
            var max = (int)c.Characters[target]["MAX_FAVOR"]!;
            Assert.Equal(Math.Min(max, favour + (int)gift["FAVOR"]!), await c.FavorAsync(target));
            var episode = c.Episodes.Values.FirstOrDefault(e => Type(e) == (int)DirectionData.kTYPE.Gift && (int)e["PAY"]!["NEED_INDEX"]! == code);
            if (episode != null && !c.IsCleared((int)episode["INDEX"]!))
                await c.PlayAsync((int)episode["INDEX"]!, Picker(c, target, HeldPieces(c)), sendStart: false);
        }
    }

    /// <summary>A memory is bought from the diary as soon as its character is met and its conditions hold.</summary>
    private static async Task PlayOpenMemoriesAsync(StoryClient c, int target)
    {
        await c.RefreshAsync();
        foreach (var memory in c.Episodes.Values.Where(e => Type(e) == (int)DirectionData.kTYPE.Memory).ToList())
        {
            var index = (int)memory["INDEX"]!;
            if (c.IsCleared(index))
                continue;
            var open = true;
            foreach (var k in Conditions(memory))
            {
                var need = (int)k["NEED_INDEX"]!;
                open &= (IfData.kTYPE)(int)k["NEED_TYPE"]! switch
                {
                    IfData.kTYPE.Favor => await c.FavorAsync(need) >= (int)k["NEED_QTY"]!,
                    IfData.kTYPE.Story => c.IsCleared(need),
                    _ => true,
                };
            }
            if (!open)
                continue;
            var price = (int)memory["PAY"]!["NEED_QTY"]!;
            await c.EarnAsync((int)memory["PAY"]!["NEED_INDEX"]!, price);
            var gems = await c.QtyAsync((int)kITEM.Gem);
            await c.OkAsync("story", ApiType.kAPI_TYPE_STORY_START, new JsonObject { ["INDEX"] = index });
            Assert.Equal(gems - price, await c.QtyAsync((int)kITEM.Gem));
            await c.PlayAsync(index, Picker(c, target, HeldPieces(c)), sendStart: false);
        }
    }

    /// <summary>The full puzzle pays one mail once; surplus pieces are exchanged and every piece stays held.</summary>
    private static async Task TakePuzzleRewardsAsync(StoryClient c)
    {
        var reward = await c.OkAsync("user", ApiType.kAPI_TYPE_USER_PUZZLE_REWARD);
        Assert.NotEqual(0L, (long)reward["PUZZLE_REWARD_DT"]!);
        var mail = reward["MAIL"]!.AsObject().Single();
        Assert.Equal(ErrorCode.kERROR_ALREADY_DONE, await c.ErrorAsync("user", ApiType.kAPI_TYPE_USER_PUZZLE_REWARD));
        var gems = await c.QtyAsync((int)kITEM.Gem);
        await c.OkAsync("mail", ApiType.kAPI_TYPE_MAIL_OPEN, new JsonObject { ["MAIL_ID"] = mail.Key });
        var obtained = await c.OkAsync("mail", ApiType.kAPI_TYPE_MAIL_OBTAIN, new JsonObject { ["MAIL_ID"] = mail.Key });
        Assert.Equal(gems + c.Value(GameRules.kVALUE_PUZZLE_COMPLETE_REWARD), (int)obtained["OBTAIN_ITEM"]!["200"]!["QTY"]!);

        // The hidden road takes every piece again, so the surplus is there to exchange.
        gems = await c.QtyAsync((int)kITEM.Gem);
        var before = PieceCounts(c);
        var exchanged = await c.OkAsync("user", ApiType.kAPI_TYPE_USER_EXCHANGE_PUZZLE_PIECE);
        Assert.Equal(gems + c.Value(ValueIndex.kVALUE_EXCHANGE_PUZZLE_REWARD), (int)exchanged["OBTAIN_ITEM"]!["200"]!["QTY"]!);
        await c.RefreshAsync();
        var after = PieceCounts(c);
        Assert.Equal(before.Values.Sum() - c.Value(ValueIndex.kVALUE_EXCHANGE_PUZZLE_NEED_PIECE), after.Values.Sum());
        Assert.All(after.Values, q => Assert.True(q >= 1));
    }

    private static Dictionary<int, int> PieceCounts(StoryClient c)
        => c.Items.Values.Where(i => (int)i["ITEM_TYPE"]! == (int)ItemData.kTYPE.Puzzle)
            .Select(static i => (int)i["ITEM_CODE"]!)
            .ToDictionary(code => code, code => c.Document["ITEM"]?[S(code)]?["QTY"]?.GetValue<int>() ?? 0);
}
