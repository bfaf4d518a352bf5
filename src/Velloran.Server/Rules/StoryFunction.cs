/*
 * Runs a player's episodes through a cycle of start, choices and clear. Start, or SendGift for a
 * gift episode, sets STARTED_INDEX and STARTED_REPLAY in the private record; SelectReward parks
 * what choices earn in TEMP_FAVOR and TEMP_REWARD; Clear pays that out, records the clear and
 * moves the scene number, or closes the round on an ending. ResetTemp empties this shared state
 * between episodes. A priced choice must go through SelectBuy before SelectReward, and a Main
 * clear can leave a reward for ObtainEpisodeReward to collect. Broken rules are refused by
 * exception.
 */
using System.Text.Json.Nodes;
using static Velloran.Server.Rules.GameRules;

namespace Velloran.Server.Rules;

/// <summary>
/// The rules of "story": episodes started, bought, played and cleared; names, gifts, hints and the
/// episode reward. A replay is told apart from a real play here.
/// </summary>
public static class StoryFunction
{
    public static void Start(RequestReader req, PlayerContext ctx)
    {
        var index = req.Int(RequestKey.kINDEX);
        var d = ctx.Tables.GetDirection(index) ?? throw Refuse(ErrorCode.kERROR_NOT_FOUND, $"no episode {index}");
        StartStory(d, ctx);
    }

    /// <summary>
    /// The choices are read and checked before ClearStory changes anything, so an unknown choice
    /// number refuses the request with the record untouched.
    /// </summary>
    public static void Clear(RequestReader req, PlayerContext ctx)
    {
        var t = ctx.Tables;
        var index = req.Int(RequestKey.kINDEX);
        var d = t.GetDirection(index) ?? throw Refuse(ErrorCode.kERROR_NOT_FOUND, $"no episode {index}");
        var selects = ReadSelects(req, t);
        ClearStory(d, selects, ctx);
    }

    /// <summary>
    /// Gives one gift item to a character, raises that character's favour by the item's FAVOR, and
    /// may start the gift's episode. The checks come before the Spend, so a gift refused by them
    /// costs nothing.
    /// </summary>
    public static void SendGift(RequestReader req, PlayerContext ctx)
    {
        var u = ctx.User;
        var t = ctx.Tables;
        var story = u.STORY;
        var itemCode = req.Int(RequestKey.kITEM_CODE, 1);
        var character = req.Int(RequestKey.kCHARACTER_INDEX, 1);
        if (t.GetCharacter(character) == null)
            throw Refuse(ErrorCode.kERROR_NOT_FOUND, $"no character {character}");
        var item = t.GetItem(itemCode);
        if (item == null || item.ITEM_TYPE != ItemData.kTYPE.Gift)
            throw Refuse(ErrorCode.kERROR_NOT_FOUND, $"item {itemCode} is not a gift");
        // The three refused states throw; a state without a case here falls through and the gift
        // goes ahead.
        switch (UserRules.IsUsableGiftItem(u, t.Items, itemCode, character))
        {
            case UserRules.kGIFT_STATE.Duplicate: throw Refuse(ErrorCode.kERROR_ALREADY_DONE, "that gift was already given to that character");
            case UserRules.kGIFT_STATE.InvalidTarget: throw Refuse(ErrorCode.kERROR_CONDITION, "that gift is for another character");
            case UserRules.kGIFT_STATE.InvalidItem: throw Refuse(ErrorCode.kERROR_NOT_FOUND, $"no item {itemCode}");
        }
        ctx.Spend(itemCode, 1, "gift");
        // One entry per character collects the codes of the gifts given. ClearStory later searches
        // these entries to decide whether a gift episode was opened.
        var gift = story.GIFT.FirstOrDefault(g => g.CHAR_CODE == character);
        if (gift == null)
        {
            gift = new GiftData { CHAR_CODE = character };
            story.GIFT.Add(gift);
        }
        gift.ITEM.Add(itemCode);
        ctx.AddFavor(character, item.FAVOR);
        // The client plays the gift's episode straight after the favour effect and sends no
        // story start for it, so the gift is its start: its choices then earn their rewards.
        var opened = GiftEpisode(t, itemCode);
        // An item may open no episode, and an episode already cleared in some round is not started
        // again. In both cases the gift still counts and the running episode's state is left
        // alone.
        if (opened != null && !UserRules.IsClearStoryAll(u, opened.INDEX))
        {
            // Drops the state of whatever episode was running, its pending rewards included, and
            // sets STARTED_REPLAY to false, so the gift episode counts as a real play.
            ResetTemp(ctx);
            ctx.Private.STARTED_INDEX = opened.INDEX;
        }
    }

    /// <summary>
    /// Pays for a priced choice and notes it in PURCHASE_SELECT, the entry that SelectReward looks
    /// for. Advert choices, free choices and choices that need an owned object are refused, as none
    /// of them is settled by a payment.
    /// </summary>
    public static void SelectBuy(RequestReader req, PlayerContext ctx)
    {
        var t = ctx.Tables;
        var story = ctx.User.STORY;
        var index = req.Int(RequestKey.kINDEX);
        var s = t.GetSelect(index) ?? throw Refuse(ErrorCode.kERROR_NOT_FOUND, $"no choice {index}");
        if (s.AD)
            throw Refuse(ErrorCode.kERROR_CONDITION, "an advert choice is not bought");
        if (s.PAY.NEED_INDEX == 0 || s.PAY.NEED_QTY <= 0)
            throw Refuse(ErrorCode.kERROR_CONDITION, "that choice is free");
        if (t.GetItemType(s.PAY.NEED_INDEX) == ItemData.kTYPE.Object)
            throw Refuse(ErrorCode.kERROR_CONDITION, "that choice needs an owned object, not a payment");
        if (UserRules.HasIndex(story.PURCHASE_SELECT, index))
            throw Refuse(ErrorCode.kERROR_ALREADY_DONE, "choice already bought");
        // The price is taken first, so a Spend that throws leaves no purchase entry behind.
        ctx.Spend(s.PAY.NEED_INDEX, s.PAY.NEED_QTY, "select:" + index);
        story.PURCHASE_SELECT.Add(new IndexTimeData { INDEX = index, DT = ctx.Now });
    }

    /// <summary>
    /// Answers what a choice earns and parks it for the clear; nothing reaches the player's balance
    /// here. An episode must be running, because ClearStory pays the parked rewards out under that
    /// episode.
    /// </summary>
    public static void SelectReward(RequestReader req, PlayerContext ctx)
    {
        var u = ctx.User;
        var t = ctx.Tables;
        var story = u.STORY;
        var index = req.Int(RequestKey.kINDEX);
        var s = t.GetSelect(index) ?? throw Refuse(ErrorCode.kERROR_NOT_FOUND, $"no choice {index}");
        if (ctx.Private.STARTED_INDEX == 0)
            throw Refuse(ErrorCode.kERROR_CONDITION, "no episode is being played");
        if (s.AD)
            throw Refuse(ErrorCode.kERROR_CONDITION, "an advert choice has no reward request");
        // A priced choice is settled in one of two ways: an object must be owned in the needed
        // quantity and is not used up, while another item must already have been paid through
        // SelectBuy. Without an index or a positive quantity the choice is free.
        if (s.PAY.NEED_INDEX != 0 && s.PAY.NEED_QTY > 0)
        {
            if (t.GetItemType(s.PAY.NEED_INDEX) == ItemData.kTYPE.Object)
            {
                if (ctx.Qty(s.PAY.NEED_INDEX) < s.PAY.NEED_QTY)
                    throw Refuse(ErrorCode.kERROR_NOT_ENOUGH_ITEM, $"object {s.PAY.NEED_INDEX} is not owned");
            }
            else if (!UserRules.HasIndex(story.PURCHASE_SELECT, index))
            {
                throw Refuse(ErrorCode.kERROR_CONDITION, "that choice is not bought");
            }
        }
        var answer = new JsonArray();
        // A replay answers an empty list: whatever its choices give was granted when it was played.
        if (!ctx.Private.STARTED_REPLAY && !UserRules.HasIndex(u.SELECT, index))
        {
            // Favour and items go to separate lists because ClearStory pays them by different
            // calls. The answer lists the same rows, so the client can show them before they are
            // granted.
            foreach (var r in s.REWARD)
            {
                if (r.IsEmpty())
                    continue;
                if (r.TYPE == (int)SelectRewardData.kTYPE.Favor)
                    AddTemp(ctx.Private.TEMP_FAVOR, r.ITEM_CODE, r.QTY);
                else
                    AddTempItem(ctx.Private.TEMP_REWARD, r.ITEM_CODE, r.QTY);
                // The cast selects the JsonNode overload of Add instead of the generic one.
                answer.Add((JsonNode)new JsonObject { ["ITEM_CODE"] = r.ITEM_CODE, ["QTY"] = r.QTY, ["DT"] = 0, ["TYPE"] = r.TYPE });
            }
            // Noted even if the choice has no reward. The entry makes a repeated request answer an
            // empty list until Reset or an ending clears u.SELECT.
            u.SELECT.Add(new IndexTimeData { INDEX = index, DT = ctx.Now });
        }
        // UserDocument.BuildUpdate copies these keys into the STORY section of the answer.
        ctx.StoryExtra = new JsonObject { [ResponseKey.kSELECT_REWARD] = answer };
    }

    /// <summary>
    /// Stores the name once CheckName has passed it; this is also how a name returns after an
    /// ending has blanked it.
    /// </summary>
    public static void InputName(RequestReader req, PlayerContext ctx)
    {
        var u = ctx.User;
        u.NAME = CheckName(req.Text(RequestKey.kNAME, 200));
    }

    /// <summary>
    /// Starts the story over. The choices live on the user and the pending rewards in the private
    /// record, not in StoryData, so they are cleared separately; otherwise an old choice would
    /// still count as answered.
    /// </summary>
    public static void Reset(RequestReader req, PlayerContext ctx)
    {
        var u = ctx.User;
        var story = u.STORY;
        story.Reset();
        story.REWARD_SCENE_NUMBER = 0;
        u.SELECT.Clear();
        ResetTemp(ctx);
    }

    public static void UseHint(RequestReader req, PlayerContext ctx)
    {
        ctx.Spend((int)kITEM.Hint, 1, "hint");
    }

    /// <summary>
    /// Moves the story line past a Special episode. The request must name the scene the tables
    /// give: if the episode leads to 12, a request for 13 is refused. No purchase is made and no
    /// clear entry is added.
    /// </summary>
    public static void Skip(RequestReader req, PlayerContext ctx)
    {
        var u = ctx.User;
        var t = ctx.Tables;
        var story = u.STORY;
        var next = req.Int(RequestKey.kNEXT_SCENE_NUMBER);
        var d = UserRules.GetNextDirectionData(t.Directions, u, t.Items);
        if (d == null || d.TYPE != DirectionData.kTYPE.Special)
            throw Refuse(ErrorCode.kERROR_CONDITION, "the next episode is not a Special one");
        if (d.SCENE_NUMBER.NEXT != next)
            throw Refuse(ErrorCode.kERROR_BAD_VALUE, $"that special episode leads to scene {d.SCENE_NUMBER.NEXT}, not {next}");
        story.SCENE_NUMBER = next;
    }

    public static void ObtainEpisodeReward(RequestReader req, PlayerContext ctx)
    {
        var story = ctx.User.STORY;
        var isAd = ctx.VerifiedAd(req);
        // REWARD_SCENE_NUMBER works as a claim: ClearStory sets it for a Main episode, and it goes
        // back to 0 after the grant, so a second request ends here.
        if (story.REWARD_SCENE_NUMBER == 0)
            throw Refuse(ErrorCode.kERROR_ALREADY_DONE, "no episode reward is waiting");
        var gems = ctx.Tables.GetValue(isAd ? ValueIndex.kVALUE_MAIN_EPISODE_REWARD_AD : ValueIndex.kVALUE_MAIN_EPISODE_REWARD);
        ctx.Grant((int)kITEM.Gem, gems, isAd ? "episode:ad" : "episode");
        story.REWARD_SCENE_NUMBER = 0;
    }

    /// <summary>
    /// Merges by index, so a favour of 3 and then 2 for one character becomes a single entry of 5.
    /// The sum is made in long and capped before the cast, which keeps it from overflowing.
    /// </summary>
    private static void AddTemp(List<IndexQtyData> list, int index, int qty)
    {
        var e = list.FirstOrDefault(x => x.INDEX == index);
        if (e == null)
            list.Add(new IndexQtyData { INDEX = index, QTY = qty });
        else
            e.QTY = (int)Math.Min(PlayerContext.kMAX_BALANCE, (long)e.QTY + qty);
    }

    /// <summary>
    /// The same merge as AddTemp, keyed by ITEM_CODE.
    /// </summary>
    private static void AddTempItem(List<ItemQtyData> list, int code, int qty)
    {
        var e = list.FirstOrDefault(x => x.ITEM_CODE == code);
        if (e == null)
            list.Add(new ItemQtyData(code, qty));
        else
            e.QTY = (int)Math.Min(PlayerContext.kMAX_BALANCE, (long)e.QTY + qty);
    }

    /// <summary>
    /// These four fields describe one running episode and must be cleared together: rewards left
    /// behind would be paid out by the next episode's clear.
    /// </summary>
    private static void ResetTemp(PlayerContext ctx)
    {
        ctx.Private.STARTED_INDEX = 0;
        ctx.Private.STARTED_REPLAY = false;
        ctx.Private.TEMP_FAVOR.Clear();
        ctx.Private.TEMP_REWARD.Clear();
    }

    /// <summary>
    /// Scene 0 means the round has not begun, and then a Prologue is the one type that fits.
    /// Otherwise the scene numbers must match: with the story at 7, an episode whose CURRENT is 7
    /// is on the line and one at 8 is not.
    /// </summary>
    private static bool OnStoryLine(DirectionData d, StoryData story)
        => story.SCENE_NUMBER == 0 ? d.TYPE == DirectionData.kTYPE.Prologue : d.SCENE_NUMBER.CURRENT == story.SCENE_NUMBER;

    /// <summary>The gift episode a gift opens: the first Gift episode whose price names that item.</summary>
    private static DirectionData? GiftEpisode(ServerTables t, int itemCode)
        => t.Directions.FirstOrDefault(d => d.TYPE == DirectionData.kTYPE.Gift && d.PAY.NEED_INDEX == itemCode);

    /// <summary>
    /// An episode is played for real only where the player's story line stands (endings included) and
    /// with its conditions met; anywhere else it may only be replayed, and only once it was cleared in
    /// some round. A replay pays nothing, grants nothing and its clear changes nothing, so the diary
    /// cannot be used to collect an episode's rewards again.
    /// </summary>
    private static void StartStory(DirectionData d, PlayerContext ctx)
    {
        var u = ctx.User;
        var t = ctx.Tables;
        var story = u.STORY;
        // Counts a clear from an earlier round too, which is what allows a replay from the diary.
        var clearedBefore = UserRules.IsClearStoryAll(u, d.INDEX);
        bool replay;
        // Each branch either throws or decides replay. The started state is written after the
        // switch, so a refused start leaves the running episode as it was.
        switch (d.TYPE)
        {
            case DirectionData.kTYPE.Gift:
                throw Refuse(ErrorCode.kERROR_CONDITION, "a gift episode opens with its gift");
            case DirectionData.kTYPE.Memory:
            {
                // Both lookups fall back to 0: a memory without a Character condition, or a
                // character without an UNLOCK episode, skips the test. Where it applies, it covers
                // replays as well, since it comes before the replay decision.
                var character = d.IF.FirstOrDefault(i => i.NEED_TYPE == IfData.kTYPE.Character)?.NEED_INDEX ?? 0;
                var unlock = t.GetCharacter(character)?.UNLOCK ?? 0;
                if (character != 0 && unlock != 0 && !UserRules.IsClearStoryAll(u, unlock))
                    throw Refuse(ErrorCode.kERROR_CONDITION, $"character {character} is not met yet");
                // A memory has no place on the story line, so an earlier clear alone makes it a
                // replay.
                replay = clearedBefore;
                if (replay)
                    break;
                // The diary sells a memory only once its conditions hold; the server holds the same line.
                if (!UserRules.IsCondition(d, u, t.Items))
                    throw Refuse(ErrorCode.kERROR_CONDITION, $"memory {d.INDEX} is still locked");
                BuyStory(d, ctx);
                break;
            }
            case DirectionData.kTYPE.Ending:
            case DirectionData.kTYPE.Hidden:
                // An ending is real if the story stands at its scene and its condition holds.
                // Failing either makes it a replay, which is then refused unless it was cleared
                // before.
                replay = !OnStoryLine(d, story) || !UserRules.IsEndingCondition(d, u, t.Items);
                if (replay && !clearedBefore)
                {
                    // The message tells the two failures apart: the right scene with an unmet
                    // condition, or another scene altogether.
                    throw Refuse(ErrorCode.kERROR_CONDITION, OnStoryLine(d, story)
                        ? $"ending {d.INDEX} is not open"
                        : $"ending {d.INDEX} is at scene {d.SCENE_NUMBER.CURRENT}; the story line stands at {story.SCENE_NUMBER}");
                }
                break;
            default:
                // The ordinary types follow the ending's pattern, with IsCondition in place of
                // IsEndingCondition.
                replay = !OnStoryLine(d, story) || !UserRules.IsCondition(d, u, t.Items);
                if (replay && !clearedBefore)
                    throw Refuse(ErrorCode.kERROR_CONDITION, $"episode {d.INDEX} is not the next one");
                // A Special episode is paid for at its real start; a replay costs nothing.
                if (!replay && d.TYPE == DirectionData.kTYPE.Special)
                    BuyStory(d, ctx);
                break;
        }
        ResetTemp(ctx);
        ctx.Private.STARTED_INDEX = d.INDEX;
        ctx.Private.STARTED_REPLAY = replay;
    }

    /// <summary>
    /// Charges an episode's price once: a free episode or one already in PURCHASE_STORY returns at
    /// once, so starting it again before clearing it does not charge twice.
    /// </summary>
    private static void BuyStory(DirectionData d, PlayerContext ctx)
    {
        var story = ctx.User.STORY;
        if (d.PAY.NEED_INDEX == 0 || d.PAY.NEED_QTY <= 0 || UserRules.HasIndex(story.PURCHASE_STORY, d.INDEX))
            return;
        ctx.Spend(d.PAY.NEED_INDEX, d.PAY.NEED_QTY, "story:" + d.INDEX);
        story.PURCHASE_STORY.Add(new IndexTimeData { INDEX = d.INDEX, DT = ctx.Now });
    }

    /// <summary>
    /// Collects the choice numbers from the keys of the SELECT object; the values are not read. A
    /// request without that object gives an empty list.
    /// </summary>
    private static List<int> ReadSelects(RequestReader req, ServerTables t)
    {
        var list = new List<int>();
        var obj = req.OptObject(RequestKey.kSELECT);
        if (obj == null)
            return list;
        // The extra place is for the DT key, which the loop skips: a full set of choices plus DT
        // still passes.
        if (obj.Count > kMAX_SELECTS_PER_CLEAR + 1)
            throw Refuse(ErrorCode.kERROR_BAD_VALUE, "too many choices");
        foreach (var (key, _) in obj)
        {
            if (key == ResponseKey.kDT)
                continue;
            var index = RequestReader.ParseKey(key, "SELECT");
            if (t.GetSelect(index) == null)
                throw Refuse(ErrorCode.kERROR_NOT_FOUND, $"no choice {index}");
            // Two keys that parse to the same number are kept once, in the order they first
            // appear.
            if (!list.Contains(index))
                list.Add(index);
        }
        return list;
    }

    /// <summary>
    /// Finishes an episode. The order matters: refusals come first, then the pending rewards, the
    /// clear entry, the effects of the type, the move of the story line, and at last the reset of
    /// the started state.
    /// </summary>
    private static void ClearStory(DirectionData d, List<int> selects, PlayerContext ctx)
    {
        var u = ctx.User;
        var t = ctx.Tables;
        var story = u.STORY;
        var started = ctx.Private.STARTED_INDEX == d.INDEX;
        // A gift episode needs a given gift instead of a start, as the client sends no start for
        // it. The gift may have gone to any character.
        if (d.TYPE == DirectionData.kTYPE.Gift)
        {
            var opened = story.GIFT.Any(g => g.ITEM.Contains(d.PAY.NEED_INDEX));
            if (!opened)
                throw Refuse(ErrorCode.kERROR_CONDITION, $"gift episode {d.INDEX} was not opened by its gift");
        }
        else if (!started)
        {
            throw Refuse(ErrorCode.kERROR_CONDITION, $"episode {d.INDEX} was not started");
        }
        if (started && ctx.Private.STARTED_REPLAY)
        {
            // A client that clears a replay is answered without change: nothing is granted twice and
            // the story line stays where it stood.
            ResetTemp(ctx);
            return;
        }
        if (UserRules.IsClearStory(u, d.INDEX))
            throw Refuse(ErrorCode.kERROR_ALREADY_DONE, $"episode {d.INDEX} is already cleared in this round");

        // Pending choice rewards belong to the episode that earned them; a gift episode cleared
        // without its gift's start has none.
        if (started)
        {
            // Favour for a character that is missing from the tables is skipped rather than
            // failing the clear.
            foreach (var f in ctx.Private.TEMP_FAVOR)
            {
                if (t.GetCharacter(f.INDEX) != null)
                    ctx.AddFavor(f.INDEX, f.QTY);
            }
            foreach (var r in ctx.Private.TEMP_REWARD)
                ctx.Grant(r.ITEM_CODE, r.QTY, "clear:" + d.INDEX);
        }

        // An episode has one clear entry, reused in later rounds: its ROUND, time and choices are
        // overwritten with the latest ones.
        var clear = story.CLEAR.FirstOrDefault(c => c.INDEX == d.INDEX);
        if (clear == null)
        {
            clear = new UserClearData { INDEX = d.INDEX };
            story.CLEAR.Add(clear);
        }
        clear.ROUND = story.ROUND;
        clear.DT = ctx.Now;
        clear.SELECT = selects;

        switch (d.TYPE)
        {
            case DirectionData.kTYPE.Critical:
                // The first result is kept, so a later clear does not change it. QTY is 1 if the
                // needed costume is worn at this moment and 0 otherwise, also when the episode
                // names no costume.
                if (!story.CRITICAL.Any(c => c.INDEX == d.INDEX))
                {
                    var costume = d.IF.FirstOrDefault(i => i.NEED_TYPE == IfData.kTYPE.Clothes);
                    var success = costume != null && u.CLOTHES_INDEX == costume.NEED_INDEX;
                    story.CRITICAL.Add(new IndexQtyData { INDEX = d.INDEX, QTY = success ? 1 : 0 });
                }
                break;
            case DirectionData.kTYPE.Main:
                // Must run before the scene number moves below, or the episode would no longer be
                // on the story line and would leave no reward.
                if (OnStoryLine(d, story))
                    story.REWARD_SCENE_NUMBER = d.SCENE_NUMBER.CURRENT;
                break;
        }
        if (d.TYPE is DirectionData.kTYPE.Ending or DirectionData.kTYPE.Hidden)
        {
            // An ending closes the round: the story line starts over and asks for a name again.
            story.ROUND++;
            story.SCENE_NUMBER = 0;
            story.REWARD_SCENE_NUMBER = 0;
            // An empty name does not overwrite the previous one.
            u.PREV_NAME = u.NAME.Length > 0 ? u.NAME : u.PREV_NAME;
            u.NAME = "";
            // Lets the same choices earn their rewards again in the new round.
            u.SELECT.Clear();
        }
        else if (d.TYPE != DirectionData.kTYPE.Gift && d.TYPE != DirectionData.kTYPE.Memory && OnStoryLine(d, story))
        {
            // Gift and Memory episodes stand beside the story line and leave it alone. For the
            // others, an episode with CURRENT 7 and NEXT 8 takes the story from 7 to 8.
            story.SCENE_NUMBER = d.SCENE_NUMBER.NEXT;
        }
        // With the start used up, clearing the same episode again needs a new start; for a gift
        // episode the check for a clear in this round refuses it.
        ResetTemp(ctx);
    }

}
