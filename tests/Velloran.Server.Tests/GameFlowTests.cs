/*
 * Plays stretches of the game through the service's own calls and checks what the answers say
 * about story, items, mail and missions. A test starts a backend on one kind of store, signs in a
 * guest and sends requests through that player: OkAsync gives back the answer's document,
 * ErrorAsync the refusal code. The steps inside a test build on one another, since balances, scene
 * numbers and claims carry over from call to call, so moving or adding a step can shift the
 * numbers asserted later. Time comes from the backend's manual clock and passes when a test
 * advances it.
 */
using System.Text.Json.Nodes;

namespace Velloran.Server.Tests;

public class GameFlowTests
{
    [Theory]
    [MemberData(nameof(Stores.Kinds), MemberType = typeof(Stores))]
    public async Task A_new_player_signs_in_plays_the_prologue_and_first_episode_and_takes_rewards(string kind)
    {
        await using var t = await TestBackend.StartAsync(kind);
        var p = await t.GuestAsync();
        var doc = await p.OkAsync("user", ApiType.kAPI_TYPE_USER_GET_ALL, new JsonObject { ["NAME"] = "Mina", ["COUNTRY"] = "KOR", ["IS_FIRST_CONNECTION"] = true });
        Assert.Equal("Mina", (string)doc["NAME"]!);
        Assert.Equal(0, (int)doc["STORY"]!["SCENE_NUMBER"]!);
        Assert.NotNull(doc["SERVER"]!["DT"]);

        // The first episode must be the prologue; anything else is refused.
        Assert.Equal(ErrorCode.kERROR_CONDITION, await p.ErrorAsync("story", ApiType.kAPI_TYPE_STORY_START, new JsonObject { ["INDEX"] = 2 }));
        await p.OkAsync("story", ApiType.kAPI_TYPE_STORY_START, new JsonObject { ["INDEX"] = 1 });
        // SELECT is an empty string here, while the first clear of episode 2 below sends an object
        // keyed by the choice's index. Both forms have to stay accepted.
        var clear = await p.OkAsync("story", ApiType.kAPI_TYPE_STORY_CLEAR, new JsonObject { ["INDEX"] = 1, ["SELECT"] = "" });
        Assert.Equal(1, (int)clear["STORY"]!["SCENE_NUMBER"]!);
        Assert.Equal(0, (int)clear["STORY"]!["CLEAR"]!["1"]!["ROUND"]!);

        // Episode 2 with a rewarded choice: favour and items wait for the clear.
        await p.OkAsync("story", ApiType.kAPI_TYPE_STORY_START, new JsonObject { ["INDEX"] = 2 });
        var reward = await p.OkAsync("story", ApiType.kAPI_TYPE_STORY_SELECT_REWARD, new JsonObject { ["INDEX"] = 11 });
        // One choice leaves two entries waiting. They match the two grants asserted after the
        // clear: FAVOR "2" and item 201.
        Assert.Equal(2, reward["STORY"]!["SELECT_REWARD"]!.AsArray().Count);
        var now = t.Clock.GetUtcNow().ToUnixTimeMilliseconds().ToString();
        clear = await p.OkAsync("story", ApiType.kAPI_TYPE_STORY_CLEAR, new JsonObject { ["INDEX"] = 2, ["SELECT"] = new JsonObject { ["11"] = now, ["DT"] = now } });
        Assert.Equal(2, (int)clear["STORY"]!["SCENE_NUMBER"]!);
        // One episode reward stands unclaimed after this clear; the claim below brings the number
        // back to 0.
        Assert.Equal(1, (int)clear["STORY"]!["REWARD_SCENE_NUMBER"]!);
        Assert.Equal(4, (int)clear["STORY"]!["FAVOR"]!["2"]!["QTY"]!);
        Assert.Equal(1, (int)clear["OBTAIN_ITEM"]!["201"]!["QTY"]!);
        Assert.NotNull(clear["STORY"]!["CLEAR"]!["2"]!["SELECT"]!["11"]);

        // A second clear of the same episode in the round is refused and pays nothing.
        Assert.Equal(ErrorCode.kERROR_CONDITION, await p.ErrorAsync("story", ApiType.kAPI_TYPE_STORY_CLEAR, new JsonObject { ["INDEX"] = 2, ["SELECT"] = "" }));

        var episode = await p.OkAsync("story", ApiType.kAPI_TYPE_STORY_OBTAIN_EPISODE_REWARD, new JsonObject { ["IS_AD"] = 1, ["AD_COMPLETION"] = p.AdCompletion() });
        Assert.Equal(9, (int)episode["OBTAIN_ITEM"]!["200"]!["QTY"]!);
        Assert.Equal(0, (int)episode["STORY"]!["REWARD_SCENE_NUMBER"]!);
        // The first claim went through an advert and this one does not, yet both draw on the same
        // reward, so the second is refused.
        Assert.Equal(ErrorCode.kERROR_ALREADY_DONE, await p.ErrorAsync("story", ApiType.kAPI_TYPE_STORY_OBTAIN_EPISODE_REWARD, new JsonObject { ["IS_AD"] = 0 }));
    }

    [Theory]
    [MemberData(nameof(Stores.Kinds), MemberType = typeof(Stores))]
    public async Task The_worn_costume_decides_the_critical_episode_and_its_result(string kind)
    {
        await using var t = await TestBackend.StartAsync(kind);
        var p = await t.GuestAsync();
        await p.OkAsync("user", ApiType.kAPI_TYPE_USER_ATTENDANCE, new JsonObject { ["INDEX"] = 1, ["IS_AD"] = 0 });
        // The order matters: the costume is bought before it is put on, and it is worn before the
        // critical episode starts.
        await p.OkAsync("shop", ApiType.kAPI_TYPE_SHOP_PURCHASE, new JsonObject { ["INDEX"] = 4001 });
        await p.OkAsync("user", ApiType.kAPI_TYPE_USER_EQUIP_CLOTHES, new JsonObject { ["INDEX"] = 4001 });
        // Two plain clears raise the scene number from 0 to 2, where the critical variants wait.
        foreach (var ep in new[] { 1, 2 })
        {
            await p.OkAsync("story", ApiType.kAPI_TYPE_STORY_START, new JsonObject { ["INDEX"] = ep });
            await p.OkAsync("story", ApiType.kAPI_TYPE_STORY_CLEAR, new JsonObject { ["INDEX"] = ep, ["SELECT"] = "" });
        }
        // Both critical variants sit at scene 2; the costume one is open only while it is worn.
        await p.OkAsync("story", ApiType.kAPI_TYPE_STORY_START, new JsonObject { ["INDEX"] = 4 });
        var clear = await p.OkAsync("story", ApiType.kAPI_TYPE_STORY_CLEAR, new JsonObject { ["INDEX"] = 4, ["SELECT"] = "" });
        Assert.True((bool)clear["STORY"]!["CRITICAL"]!["4"]!);
        // The scene number goes from 2 to 3 although the episode's index is 4: it counts steps of
        // the story, not episode indexes.
        Assert.Equal(3, (int)clear["STORY"]!["SCENE_NUMBER"]!);
    }

    [Theory]
    [MemberData(nameof(Stores.Kinds), MemberType = typeof(Stores))]
    public async Task Shop_gifts_missions_ads_and_mail_follow_the_tables(string kind)
    {
        await using var t = await TestBackend.StartAsync(kind);
        var p = await t.GuestAsync();
        var att = await p.OkAsync("user", ApiType.kAPI_TYPE_USER_ATTENDANCE, new JsonObject { ["INDEX"] = 1, ["IS_AD"] = 1, ["AD_COMPLETION"] = p.AdCompletion() });
        Assert.Equal(40, (int)att["OBTAIN_ITEM"]!["200"]!["QTY"]!);
        // Index 2 is next in line, but the day's attendance is already taken, so the code is
        // ALREADY_DONE and not CONDITION.
        Assert.Equal(ErrorCode.kERROR_ALREADY_DONE, await p.ErrorAsync("user", ApiType.kAPI_TYPE_USER_ATTENDANCE, new JsonObject { ["INDEX"] = 2, ["IS_AD"] = 0 }));
        t.Clock.Advance(TimeSpan.FromDays(1));
        // The clock has jumped a whole day, so the player renews its session before the next call.
        await p.RefreshAsync();
        // A new day opens the next index, not the one already taken. The refusal uses up nothing:
        // index 2 is still accepted right after it.
        Assert.Equal(ErrorCode.kERROR_CONDITION, await p.ErrorAsync("user", ApiType.kAPI_TYPE_USER_ATTENDANCE, new JsonObject { ["INDEX"] = 1, ["IS_AD"] = 0 }));
        await p.OkAsync("user", ApiType.kAPI_TYPE_USER_ATTENDANCE, new JsonObject { ["INDEX"] = 2, ["IS_AD"] = 0 });

        // Rewarded advert: reward, cooldown, daily maximum.
        var ad = await p.OkAsync("shop", ApiType.kAPI_TYPE_SHOP_REWARDED_AD, new JsonObject { ["AD_COMPLETION"] = p.AdCompletion() });
        Assert.Equal(50, (int)ad["OBTAIN_ITEM"]!["200"]!["QTY"]!);
        Assert.Equal(ErrorCode.kERROR_COOLDOWN, await p.ErrorAsync("shop", ApiType.kAPI_TYPE_SHOP_REWARDED_AD, new JsonObject { ["AD_COMPLETION"] = p.AdCompletion() }));
        // 61 seconds are enough for the cooldown to pass; the refused try before this does not
        // stop the next one from paying.
        t.Clock.Advance(TimeSpan.FromSeconds(61));
        await p.OkAsync("shop", ApiType.kAPI_TYPE_SHOP_REWARDED_AD, new JsonObject { ["AD_COMPLETION"] = p.AdCompletion() });
        t.Clock.Advance(TimeSpan.FromSeconds(61));
        await p.OkAsync("shop", ApiType.kAPI_TYPE_SHOP_REWARDED_AD, new JsonObject { ["AD_COMPLETION"] = p.AdCompletion() });
        t.Clock.Advance(TimeSpan.FromSeconds(61));
        // Three adverts have paid and the cooldown has passed again, so what refuses the fourth is
        // the daily maximum and not the wait.
        Assert.Equal(ErrorCode.kERROR_DAILY_LIMIT, await p.ErrorAsync("shop", ApiType.kAPI_TYPE_SHOP_REWARDED_AD, new JsonObject { ["AD_COMPLETION"] = p.AdCompletion() }));

        // A package goes to the mailbox; obtaining it grants its contents once.
        var buy = await p.OkAsync("shop", ApiType.kAPI_TYPE_SHOP_PURCHASE, new JsonObject { ["INDEX"] = 100 });
        // Single also checks that the purchase produced exactly one mail; its key is the id that
        // the next calls need.
        var mailId = buy["MAIL"]!.AsObject().Single().Key;
        var got = await p.OkAsync("mail", ApiType.kAPI_TYPE_MAIL_OBTAIN, new JsonObject { ["MAIL_ID"] = mailId });
        Assert.Equal(120, (int)got["OBTAIN_ITEM"]!["200"]!["QTY"]!);
        Assert.Equal(ErrorCode.kERROR_ALREADY_DONE, await p.ErrorAsync("mail", ApiType.kAPI_TYPE_MAIL_OBTAIN, new JsonObject { ["MAIL_ID"] = mailId }));
        var deleted = await p.OkAsync("mail", ApiType.kAPI_TYPE_MAIL_DELETE, new JsonObject { ["MAIL_ID"] = mailId });
        Assert.Null(deleted["MAIL"]![mailId]);
        // The indexer gives null both for a missing key and for a key whose value is null, so the
        // line above cannot tell them apart. This check can: the answer has to name the deleted
        // mail with a null value.
        Assert.True(deleted["MAIL"]!.AsObject().ContainsKey(mailId));

        // Mission: start, reduce by gems, finish, collect.
        await p.OkAsync("mission", ApiType.kAPI_TYPE_MISSION_START, new JsonObject { ["INDEX"] = 7 });
        // The clock does not move between start and finish, so the mission is not complete yet.
        // The reduction that follows is what lets the same call succeed below.
        Assert.Equal(ErrorCode.kERROR_CONDITION, await p.ErrorAsync("mission", ApiType.kAPI_TYPE_MISSION_COMPLETE));
        var cut = await p.OkAsync("mission", ApiType.kAPI_TYPE_MISSION_REDUCTION, new JsonObject { ["IS_AD"] = false });
        // The quantities run on from the mail step: 120 after the package, 113 once the reduction
        // has taken 7, and 118 after the mission has paid 5.
        Assert.Equal(113, (int)cut["ITEM"]!["200"]!["QTY"]!);
        var done = await p.OkAsync("mission", ApiType.kAPI_TYPE_MISSION_COMPLETE);
        Assert.Equal(118, (int)done["OBTAIN_ITEM"]!["200"]!["QTY"]!);
        Assert.Equal(1, (int)done["MISSION"]!["REWARD_COUNT"]!);
        Assert.Equal(8, (int)done["MISSION"]!["INDEX"]!);
    }

    [Theory]
    [MemberData(nameof(Stores.Kinds), MemberType = typeof(Stores))]
    public async Task Paid_choices_and_hints_spend_once_and_never_below_zero(string kind)
    {
        await using var t = await TestBackend.StartAsync(kind);
        var p = await t.GuestAsync();
        // A new guest can afford neither the choice nor the hint. Both refusals have to be asked
        // for before the attendance, which supplies the item 200 that the purchase spends.
        Assert.Equal(ErrorCode.kERROR_NOT_ENOUGH_ITEM, await p.ErrorAsync("story", ApiType.kAPI_TYPE_STORY_SELECT_BUY, new JsonObject { ["INDEX"] = 12 }));
        Assert.Equal(ErrorCode.kERROR_NOT_ENOUGH_ITEM, await p.ErrorAsync("story", ApiType.kAPI_TYPE_STORY_USE_HINT));
        await p.OkAsync("user", ApiType.kAPI_TYPE_USER_ATTENDANCE, new JsonObject { ["INDEX"] = 1, ["IS_AD"] = 0 });
        var bought = await p.OkAsync("story", ApiType.kAPI_TYPE_STORY_SELECT_BUY, new JsonObject { ["INDEX"] = 12 });
        Assert.Equal(15, (int)bought["ITEM"]!["200"]!["QTY"]!);
        Assert.NotNull(bought["STORY"]!["PURCHASE_SELECT"]!["12"]);
        Assert.Equal(ErrorCode.kERROR_ALREADY_DONE, await p.ErrorAsync("story", ApiType.kAPI_TYPE_STORY_SELECT_BUY, new JsonObject { ["INDEX"] = 12 }));
        Assert.Equal(ErrorCode.kERROR_CONDITION, await p.ErrorAsync("story", ApiType.kAPI_TYPE_STORY_SELECT_BUY, new JsonObject { ["INDEX"] = 13 }));
        // The balance is asked for afresh: neither the repeated purchase nor the refused choice 13
        // took anything from the 15 left after the first one.
        Assert.Equal(15, await p.QtyAsync(200));
    }
}
