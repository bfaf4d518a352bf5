using System.Globalization;
using System.Text.Json.Nodes;

namespace Velloran.Server.Rules;

/// <summary>
/// The game rules behind every player function. Each rule reads the request, checks it against
/// the tables and the document, and changes the document through the context; a refusal is a
/// <see cref="RuleException"/> and leaves nothing behind (the context is discarded).
/// docs/backend-rules.md describes each rule.
/// </summary>
public static class GameRules
{
    public const int kMAX_NAME_LENGTH = 20;
    public const int kMAX_SELECTS_PER_CLEAR = 256;

    /// <summary>Server-only VALUE rows (absent rows grant nothing).</summary>
    public const int kVALUE_PUZZLE_COMPLETE_REWARD = 30032;
    public const int kVALUE_REVIEW_REWARD = 30033;
    public const int kVALUE_TUTORIAL_REWARD = 30034;

    private static RuleException Refuse(int code, string message) => new(code, message);

    public static void Apply(string function, int apiType, RequestReader req, PlayerContext ctx)
    {
        switch (function)
        {
            case FunctionName.kUSER: User(apiType, req, ctx); break;
            case FunctionName.kMAIL: Mail(apiType, req, ctx); break;
            case FunctionName.kSTORY: Story(apiType, req, ctx); break;
            case FunctionName.kSHOP: Shop(apiType, req, ctx); break;
            case FunctionName.kMISSION: Mission(apiType, req, ctx); break;
            case FunctionName.kUPDATE_USER_DATA: ClearInvalidMail(req, ctx); break;
            case FunctionName.kSTORY_CHEAT: ctx.DeleteAccount = true; break;
            default: throw Refuse(ErrorCode.kERROR_UNKNOWN_FUNCTION, $"unknown function \"{RequestReader.Clip(function)}\"");
        }
        ctx.User.DT = ctx.Now;
    }

    private static RuleException UnknownApi(string function, int apiType)
        => Refuse(ErrorCode.kERROR_UNKNOWN_API_TYPE, $"unknown API type {apiType} for \"{function}\"");

    // ---------------------------------------------------------------- user

    private static void User(int apiType, RequestReader req, PlayerContext ctx)
    {
        var u = ctx.User;
        switch (apiType)
        {
            case ApiType.kAPI_TYPE_USER_GET_ALL:
            {
                var name = req.OptText(RequestKey.kNAME, 200);
                if (!string.IsNullOrWhiteSpace(name) && string.IsNullOrEmpty(u.NAME))
                    u.NAME = CheckName(name);
                var country = req.OptText(RequestKey.kCOUNTRY, 8);
                if (country != null && country.All(char.IsAsciiLetterUpper) && country.Length == 3)
                    ctx.Private.COUNTRY = country;
                break;
            }
            case ApiType.kAPI_TYPE_USER_ATTENDANCE:
            {
                var index = req.Int(RequestKey.kINDEX, 1);
                var isAd = ctx.VerifiedAd(req);
                if (u.ATTENDANCE.DT != 0 && ctx.LocalDay(u.ATTENDANCE.DT) == ctx.LocalDay(ctx.Now))
                    throw Refuse(ErrorCode.kERROR_ALREADY_DONE, "attendance already taken today");
                var row = ctx.Tables.GetAttendance(index) ?? throw Refuse(ErrorCode.kERROR_NOT_FOUND, $"no attendance row {index}");
                if (u.ATTENDANCE.INDEX == 0 ? index != 1 : index == 1 && ctx.Tables.Attendance.Any(a => a.INDEX != 1))
                    throw Refuse(ErrorCode.kERROR_CONDITION, u.ATTENDANCE.INDEX == 0 ? "the first attendance is row 1" : "row 1 is the first attendance only");
                if (row.REWARD.Count > 0)
                {
                    var reward = row.REWARD[0];
                    ctx.Grant(reward.ITEM_CODE, checked(reward.QTY * (isAd ? 2 : 1)), isAd ? "attendance:ad" : "attendance");
                }
                u.ATTENDANCE.INDEX = index;
                u.ATTENDANCE.COUNT++;
                u.ATTENDANCE.DT = ctx.Now;
                break;
            }
            case ApiType.kAPI_TYPE_USER_PUZZLE_REWARD:
            {
                if (u.PUZZLE_REWARD_DT != 0)
                    throw Refuse(ErrorCode.kERROR_ALREADY_DONE, "puzzle reward already taken");
                if (!ctx.Tables.Items.Any(i => i.ITEM_TYPE == ItemData.kTYPE.Puzzle) || UserRules.IsNotHasAllPuzzle(u, ctx.Tables.Items))
                    throw Refuse(ErrorCode.kERROR_CONDITION, "not every puzzle piece is held");
                u.PUZZLE_REWARD_DT = ctx.Now;
                var gems = ctx.Tables.GetValue(kVALUE_PUZZLE_COMPLETE_REWARD);
                ctx.AddMail(MailData.kTYPE.PuzzleReward, gems > 0 ? new[] { new ItemQtyData((int)kITEM.Gem, gems) } : Array.Empty<ItemQtyData>(), "", "");
                break;
            }
            case ApiType.kAPI_TYPE_USER_EQUIP_CLOTHES:
            {
                var index = req.Int(RequestKey.kINDEX);
                if (index != 0)
                {
                    if (ctx.Tables.GetItemType(index) != ItemData.kTYPE.Clothes)
                        throw Refuse(ErrorCode.kERROR_NOT_FOUND, $"item {index} is not a costume");
                    if (ctx.Qty(index) < 1)
                        throw Refuse(ErrorCode.kERROR_NOT_ENOUGH_ITEM, $"costume {index} is not owned");
                }
                u.CLOTHES_INDEX = index;
                break;
            }
            case ApiType.kAPI_TYPE_USER_REVIEW:
                if (u.REVIEW != 0)
                    throw Refuse(ErrorCode.kERROR_ALREADY_DONE, "review already answered");
                u.REVIEW = ctx.Now;
                ctx.Grant((int)kITEM.Gem, ctx.Tables.GetValue(kVALUE_REVIEW_REWARD), "review");
                break;
            case ApiType.kAPI_TYPE_USER_EXCHANGE_PUZZLE_PIECE:
            {
                var need = ctx.Tables.GetValue(ValueIndex.kVALUE_EXCHANGE_PUZZLE_NEED_PIECE);
                if (need <= 0)
                    throw Refuse(ErrorCode.kERROR_NOT_FOUND, "puzzle exchange is not configured");
                if (UserRules.GetDuplicatePuzzlePieceQty(u, ctx.Tables.Items) < need)
                    throw Refuse(ErrorCode.kERROR_NOT_ENOUGH_ITEM, $"fewer than {need} duplicate pieces");
                // Take duplicates from the most duplicated pieces first; every piece keeps one.
                var left = need;
                while (left > 0)
                {
                    var piece = u.ITEM.Where(i => i.QTY > 1 && ctx.Tables.GetItemType(i.ITEM_CODE) == ItemData.kTYPE.Puzzle)
                        .OrderByDescending(i => i.QTY).ThenBy(i => i.ITEM_CODE).First();
                    var take = Math.Min(left, piece.QTY - 1);
                    ctx.Spend(piece.ITEM_CODE, take, "puzzle:exchange");
                    left -= take;
                }
                ctx.Grant((int)kITEM.Gem, ctx.Tables.GetValue(ValueIndex.kVALUE_EXCHANGE_PUZZLE_REWARD), "puzzle:exchange");
                break;
            }
            case ApiType.kAPI_TYPE_USER_TUTORIAL_CLEAR:
                if (u.TUTORIAL != 0)
                    throw Refuse(ErrorCode.kERROR_ALREADY_DONE, "tutorial already cleared");
                u.TUTORIAL = ctx.Now;
                ctx.Grant((int)kITEM.Gem, ctx.Tables.GetValue(kVALUE_TUTORIAL_REWARD), "tutorial");
                break;
            default:
                throw UnknownApi(FunctionName.kUSER, apiType);
        }
    }

    public static string CheckName(string name)
    {
        var trimmed = name.Trim();
        if (trimmed.Length == 0 || trimmed.Length > kMAX_NAME_LENGTH || trimmed.Any(c => char.IsControl(c) || c == '{' || c == '}' || c == '[' || c == ']'))
            throw Refuse(ErrorCode.kERROR_BAD_VALUE, $"a name is 1 to {kMAX_NAME_LENGTH} characters without control characters or markup");
        return trimmed;
    }

    // ---------------------------------------------------------------- mail

    private static void Mail(int apiType, RequestReader req, PlayerContext ctx)
    {
        var u = ctx.User;
        var id = req.OptLongText(RequestKey.kMAIL_ID, 1);
        MailData Find(long mailId) => u.MAIL.FirstOrDefault(m => m.MAIL_ID == mailId)
            ?? throw Refuse(ErrorCode.kERROR_NOT_FOUND, $"no mail {mailId}");
        switch (apiType)
        {
            case ApiType.kAPI_TYPE_MAIL_OPEN:
                foreach (var m in id.HasValue ? new[] { Find(id.Value) } : u.MAIL.ToArray())
                {
                    if (m.OPEN_DT == 0)
                        m.OPEN_DT = ctx.Now;
                }
                break;
            case ApiType.kAPI_TYPE_MAIL_OBTAIN:
            {
                var selected = req.OptObject(RequestKey.kSELECTED_ITEM);
                List<MailData> mails;
                if (id.HasValue)
                {
                    var m = Find(id.Value);
                    if (m.OBTAIN_DT != 0)
                        throw Refuse(ErrorCode.kERROR_ALREADY_DONE, $"mail {m.MAIL_ID} already obtained");
                    if (m.REWARD.Count == 0)
                        throw Refuse(ErrorCode.kERROR_CONDITION, $"mail {m.MAIL_ID} carries nothing");
                    if (!m.IsValid(ctx.LocalNow))
                        throw Refuse(ErrorCode.kERROR_CONDITION, $"mail {m.MAIL_ID} is out of date");
                    mails = new List<MailData> { m };
                }
                else
                {
                    mails = u.MAIL.Where(m => m.OBTAIN_DT == 0 && m.REWARD.Count > 0 && m.IsValid(ctx.LocalNow)).ToList();
                    if (mails.Count == 0)
                        throw Refuse(ErrorCode.kERROR_CONDITION, "no mail to obtain");
                }
                if (selected != null)
                {
                    foreach (var (key, _) in selected)
                    {
                        var mailId = RequestReader.ParseLongKey(key, "SELECTED_ITEM");
                        if (!mails.Any(m => m.MAIL_ID == mailId))
                            throw Refuse(ErrorCode.kERROR_BAD_VALUE, $"SELECTED_ITEM names mail {mailId}, which is not being obtained");
                    }
                }
                foreach (var m in mails)
                {
                    foreach (var reward in m.REWARD)
                    {
                        if (ctx.Tables.GetItemType(reward.ITEM_CODE) == ItemData.kTYPE.Select)
                            continue;
                        ctx.Grant(reward.ITEM_CODE, reward.QTY, "mail:" + m.MAIL_ID);
                    }
                    GrantSelections(m, selected, ctx);
                    m.OBTAIN_DT = ctx.Now;
                    if (m.OPEN_DT == 0)
                        m.OPEN_DT = ctx.Now;
                }
                break;
            }
            case ApiType.kAPI_TYPE_MAIL_DELETE:
                if (id.HasValue)
                {
                    var m = Find(id.Value);
                    if (m.OBTAIN_DT == 0 && m.REWARD.Count > 0 && m.IsValid(ctx.LocalNow))
                        throw Refuse(ErrorCode.kERROR_CONDITION, $"mail {m.MAIL_ID} still carries rewards");
                    u.MAIL.Remove(m);
                }
                else
                {
                    var removed = u.MAIL.RemoveAll(m => m.OPEN_DT != 0 && (m.OBTAIN_DT != 0 || m.REWARD.Count == 0));
                    if (removed == 0)
                        throw Refuse(ErrorCode.kERROR_CONDITION, "no mail to delete");
                }
                break;
            default:
                throw UnknownApi(FunctionName.kMAIL, apiType);
        }
    }

    /// <summary>
    /// The chosen contents of the select items of one mail: each choice must be a row of that
    /// select item's reward list (an amount is a whole multiple of the row's), and as many choices
    /// as the select items ask for in total.
    /// </summary>
    private static void GrantSelections(MailData mail, JsonObject? selected, PlayerContext ctx)
    {
        var rows = new List<SelectItemData>();
        var needed = 0;
        foreach (var reward in mail.REWARD)
        {
            if (ctx.Tables.GetItemType(reward.ITEM_CODE) != ItemData.kTYPE.Select)
                continue;
            var row = ctx.Tables.GetSelectItem(reward.ITEM_CODE)
                ?? throw Refuse(ErrorCode.kERROR_NOT_FOUND, $"no select table row for item {reward.ITEM_CODE}");
            rows.Add(row);
            needed += row.SELECT_QTY * Math.Max(1, reward.QTY);
        }
        if (rows.Count == 0)
            return;
        var key = mail.MAIL_ID.ToString(CultureInfo.InvariantCulture);
        if (selected == null || selected[key] is not JsonObject choices)
            throw Refuse(ErrorCode.kERROR_MISSING_KEY, $"mail {mail.MAIL_ID} needs SELECTED_ITEM choices");
        var picks = 0;
        foreach (var (_, value) in choices)
        {
            if (value is not JsonObject choice)
                throw Refuse(ErrorCode.kERROR_WRONG_TYPE, "a SELECTED_ITEM choice must be an object");
            var r = new RequestReader(choice);
            var code = r.Int("ITEM_CODE", 1);
            var qty = r.Int("QTY", 1);
            SelectRewardData? match = null;
            foreach (var row in rows)
            {
                match = row.REWARD_LIST.FirstOrDefault(e => e.ITEM_CODE == code);
                if (match != null)
                    break;
            }
            if (match == null || match.QTY <= 0 || qty % match.QTY != 0)
                throw Refuse(ErrorCode.kERROR_BAD_VALUE, $"item {code} x{qty} is not a choice of mail {mail.MAIL_ID}");
            var times = qty / match.QTY;
            picks += times;
            if (picks > needed)
                throw Refuse(ErrorCode.kERROR_BAD_VALUE, $"mail {mail.MAIL_ID} allows {needed} choices");
            if (match.TYPE == SelectRewardData.kTYPE.Favor)
            {
                if (ctx.Tables.GetCharacter(code) == null)
                    throw Refuse(ErrorCode.kERROR_NOT_FOUND, $"no character {code}");
                ctx.AddFavor(code, match.QTY * times);
            }
            else
            {
                ctx.Grant(code, match.QTY * times, "mail:" + mail.MAIL_ID + ":select");
            }
        }
        if (picks != needed)
            throw Refuse(ErrorCode.kERROR_BAD_VALUE, $"mail {mail.MAIL_ID} needs {needed} choices, {picks} given");
    }

    private static void ClearInvalidMail(RequestReader req, PlayerContext ctx)
    {
        var mail = req.OptObject(RequestKey.kMAIL) ?? throw Refuse(ErrorCode.kERROR_MISSING_KEY, "missing key \"MAIL\"");
        if (mail.Count > 1000)
            throw Refuse(ErrorCode.kERROR_BAD_VALUE, "too many mail ids");
        foreach (var (key, _) in mail)
        {
            var id = RequestReader.ParseLongKey(key, "MAIL");
            // Only mails that really are out of date go; a mail still valid stays whatever the client thinks.
            ctx.User.MAIL.RemoveAll(m => m.MAIL_ID == id && !m.IsValid(ctx.LocalNow));
        }
    }

    // ---------------------------------------------------------------- story

    private static void Story(int apiType, RequestReader req, PlayerContext ctx)
    {
        var u = ctx.User;
        var t = ctx.Tables;
        var story = u.STORY;
        switch (apiType)
        {
            case ApiType.kAPI_TYPE_STORY_START:
            {
                var index = req.Int(RequestKey.kINDEX);
                var d = t.GetDirection(index) ?? throw Refuse(ErrorCode.kERROR_NOT_FOUND, $"no episode {index}");
                StartStory(d, ctx);
                break;
            }
            case ApiType.kAPI_TYPE_STORY_CLEAR:
            {
                var index = req.Int(RequestKey.kINDEX);
                var d = t.GetDirection(index) ?? throw Refuse(ErrorCode.kERROR_NOT_FOUND, $"no episode {index}");
                var selects = ReadSelects(req, t);
                ClearStory(d, selects, ctx);
                break;
            }
            case ApiType.kAPI_TYPE_STORY_SEND_GIFT:
            {
                var itemCode = req.Int(RequestKey.kITEM_CODE, 1);
                var character = req.Int(RequestKey.kCHARACTER_INDEX, 1);
                if (t.GetCharacter(character) == null)
                    throw Refuse(ErrorCode.kERROR_NOT_FOUND, $"no character {character}");
                var item = t.GetItem(itemCode);
                if (item == null || item.ITEM_TYPE != ItemData.kTYPE.Gift)
                    throw Refuse(ErrorCode.kERROR_NOT_FOUND, $"item {itemCode} is not a gift");
                switch (UserRules.IsUsableGiftItem(u, t.Items, itemCode, character))
                {
                    case UserRules.kGIFT_STATE.Duplicate: throw Refuse(ErrorCode.kERROR_ALREADY_DONE, "that gift was already given to that character");
                    case UserRules.kGIFT_STATE.InvalidTarget: throw Refuse(ErrorCode.kERROR_CONDITION, "that gift is for another character");
                    case UserRules.kGIFT_STATE.InvalidItem: throw Refuse(ErrorCode.kERROR_NOT_FOUND, $"no item {itemCode}");
                }
                ctx.Spend(itemCode, 1, "gift");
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
                if (opened != null && !UserRules.IsClearStoryAll(u, opened.INDEX))
                {
                    ResetTemp(ctx);
                    ctx.Private.STARTED_INDEX = opened.INDEX;
                }
                break;
            }
            case ApiType.kAPI_TYPE_STORY_SELECT_BUY:
            {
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
                ctx.Spend(s.PAY.NEED_INDEX, s.PAY.NEED_QTY, "select:" + index);
                story.PURCHASE_SELECT.Add(new IndexTimeData { INDEX = index, DT = ctx.Now });
                break;
            }
            case ApiType.kAPI_TYPE_STORY_SELECT_REWARD:
            {
                var index = req.Int(RequestKey.kINDEX);
                var s = t.GetSelect(index) ?? throw Refuse(ErrorCode.kERROR_NOT_FOUND, $"no choice {index}");
                if (ctx.Private.STARTED_INDEX == 0)
                    throw Refuse(ErrorCode.kERROR_CONDITION, "no episode is being played");
                if (s.AD)
                    throw Refuse(ErrorCode.kERROR_CONDITION, "an advert choice has no reward request");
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
                    foreach (var r in s.REWARD)
                    {
                        if (r.IsEmpty())
                            continue;
                        if (r.TYPE == (int)SelectRewardData.kTYPE.Favor)
                            AddTemp(ctx.Private.TEMP_FAVOR, r.ITEM_CODE, r.QTY);
                        else
                            AddTempItem(ctx.Private.TEMP_REWARD, r.ITEM_CODE, r.QTY);
                        answer.Add(new JsonObject { ["ITEM_CODE"] = r.ITEM_CODE, ["QTY"] = r.QTY, ["DT"] = 0, ["TYPE"] = r.TYPE });
                    }
                    u.SELECT.Add(new IndexTimeData { INDEX = index, DT = ctx.Now });
                }
                ctx.StoryExtra = new JsonObject { [ResponseKey.kSELECT_REWARD] = answer };
                break;
            }
            case ApiType.kAPI_TYPE_STORY_INPUT_NAME:
                u.NAME = CheckName(req.Text(RequestKey.kNAME, 200));
                break;
            case ApiType.kAPI_TYPE_STORY_RESET:
                story.Reset();
                story.REWARD_SCENE_NUMBER = 0;
                u.SELECT.Clear();
                ResetTemp(ctx);
                break;
            case ApiType.kAPI_TYPE_STORY_USE_HINT:
                ctx.Spend((int)kITEM.Hint, 1, "hint");
                break;
            case ApiType.kAPI_TYPE_STORY_SKIP:
            {
                var next = req.Int(RequestKey.kNEXT_SCENE_NUMBER);
                var d = UserRules.GetNextDirectionData(t.Directions, u, t.Items);
                if (d == null || d.TYPE != DirectionData.kTYPE.Special)
                    throw Refuse(ErrorCode.kERROR_CONDITION, "the next episode is not a Special one");
                if (d.SCENE_NUMBER.NEXT != next)
                    throw Refuse(ErrorCode.kERROR_BAD_VALUE, $"that special episode leads to scene {d.SCENE_NUMBER.NEXT}, not {next}");
                story.SCENE_NUMBER = next;
                break;
            }
            case ApiType.kAPI_TYPE_STORY_OBTAIN_EPISODE_REWARD:
            {
                var isAd = ctx.VerifiedAd(req);
                if (story.REWARD_SCENE_NUMBER == 0)
                    throw Refuse(ErrorCode.kERROR_ALREADY_DONE, "no episode reward is waiting");
                var gems = t.GetValue(isAd ? ValueIndex.kVALUE_MAIN_EPISODE_REWARD_AD : ValueIndex.kVALUE_MAIN_EPISODE_REWARD);
                ctx.Grant((int)kITEM.Gem, gems, isAd ? "episode:ad" : "episode");
                story.REWARD_SCENE_NUMBER = 0;
                break;
            }
            default:
                throw UnknownApi(FunctionName.kSTORY, apiType);
        }
    }

    private static void AddTemp(List<IndexQtyData> list, int index, int qty)
    {
        var e = list.FirstOrDefault(x => x.INDEX == index);
        if (e == null)
            list.Add(new IndexQtyData { INDEX = index, QTY = qty });
        else
            e.QTY = (int)Math.Min(PlayerContext.kMAX_BALANCE, (long)e.QTY + qty);
    }

    private static void AddTempItem(List<ItemQtyData> list, int code, int qty)
    {
        var e = list.FirstOrDefault(x => x.ITEM_CODE == code);
        if (e == null)
            list.Add(new ItemQtyData(code, qty));
        else
            e.QTY = (int)Math.Min(PlayerContext.kMAX_BALANCE, (long)e.QTY + qty);
    }

    private static void ResetTemp(PlayerContext ctx)
    {
        ctx.Private.STARTED_INDEX = 0;
        ctx.Private.STARTED_REPLAY = false;
        ctx.Private.TEMP_FAVOR.Clear();
        ctx.Private.TEMP_REWARD.Clear();
    }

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
        var clearedBefore = UserRules.IsClearStoryAll(u, d.INDEX);
        bool replay;
        switch (d.TYPE)
        {
            case DirectionData.kTYPE.Gift:
                throw Refuse(ErrorCode.kERROR_CONDITION, "a gift episode opens with its gift");
            case DirectionData.kTYPE.Memory:
            {
                var character = d.IF.FirstOrDefault(i => i.NEED_TYPE == IfData.kTYPE.Character)?.NEED_INDEX ?? 0;
                var unlock = t.GetCharacter(character)?.UNLOCK ?? 0;
                if (character != 0 && unlock != 0 && !UserRules.IsClearStoryAll(u, unlock))
                    throw Refuse(ErrorCode.kERROR_CONDITION, $"character {character} is not met yet");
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
                replay = !OnStoryLine(d, story) || !UserRules.IsEndingCondition(d, u, t.Items);
                if (replay && !clearedBefore)
                {
                    throw Refuse(ErrorCode.kERROR_CONDITION, OnStoryLine(d, story)
                        ? $"ending {d.INDEX} is not open"
                        : $"ending {d.INDEX} is at scene {d.SCENE_NUMBER.CURRENT}; the story line stands at {story.SCENE_NUMBER}");
                }
                break;
            default:
                replay = !OnStoryLine(d, story) || !UserRules.IsCondition(d, u, t.Items);
                if (replay && !clearedBefore)
                    throw Refuse(ErrorCode.kERROR_CONDITION, $"episode {d.INDEX} is not the next one");
                if (!replay && d.TYPE == DirectionData.kTYPE.Special)
                    BuyStory(d, ctx);
                break;
        }
        ResetTemp(ctx);
        ctx.Private.STARTED_INDEX = d.INDEX;
        ctx.Private.STARTED_REPLAY = replay;
    }

    private static void BuyStory(DirectionData d, PlayerContext ctx)
    {
        var story = ctx.User.STORY;
        if (d.PAY.NEED_INDEX == 0 || d.PAY.NEED_QTY <= 0 || UserRules.HasIndex(story.PURCHASE_STORY, d.INDEX))
            return;
        ctx.Spend(d.PAY.NEED_INDEX, d.PAY.NEED_QTY, "story:" + d.INDEX);
        story.PURCHASE_STORY.Add(new IndexTimeData { INDEX = d.INDEX, DT = ctx.Now });
    }

    private static List<int> ReadSelects(RequestReader req, ServerTables t)
    {
        var list = new List<int>();
        var obj = req.OptObject(RequestKey.kSELECT);
        if (obj == null)
            return list;
        if (obj.Count > kMAX_SELECTS_PER_CLEAR + 1)
            throw Refuse(ErrorCode.kERROR_BAD_VALUE, "too many choices");
        foreach (var (key, _) in obj)
        {
            if (key == ResponseKey.kDT)
                continue;
            var index = RequestReader.ParseKey(key, "SELECT");
            if (t.GetSelect(index) == null)
                throw Refuse(ErrorCode.kERROR_NOT_FOUND, $"no choice {index}");
            if (!list.Contains(index))
                list.Add(index);
        }
        return list;
    }

    private static void ClearStory(DirectionData d, List<int> selects, PlayerContext ctx)
    {
        var u = ctx.User;
        var t = ctx.Tables;
        var story = u.STORY;
        var started = ctx.Private.STARTED_INDEX == d.INDEX;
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
            foreach (var f in ctx.Private.TEMP_FAVOR)
            {
                if (t.GetCharacter(f.INDEX) != null)
                    ctx.AddFavor(f.INDEX, f.QTY);
            }
            foreach (var r in ctx.Private.TEMP_REWARD)
                ctx.Grant(r.ITEM_CODE, r.QTY, "clear:" + d.INDEX);
        }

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
                if (!story.CRITICAL.Any(c => c.INDEX == d.INDEX))
                {
                    var costume = d.IF.FirstOrDefault(i => i.NEED_TYPE == IfData.kTYPE.Clothes);
                    var success = costume != null && u.CLOTHES_INDEX == costume.NEED_INDEX;
                    story.CRITICAL.Add(new IndexQtyData { INDEX = d.INDEX, QTY = success ? 1 : 0 });
                }
                break;
            case DirectionData.kTYPE.Main:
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
            u.PREV_NAME = u.NAME.Length > 0 ? u.NAME : u.PREV_NAME;
            u.NAME = "";
            u.SELECT.Clear();
        }
        else if (d.TYPE != DirectionData.kTYPE.Gift && d.TYPE != DirectionData.kTYPE.Memory && OnStoryLine(d, story))
        {
            story.SCENE_NUMBER = d.SCENE_NUMBER.NEXT;
        }
        ResetTemp(ctx);
    }

    // ---------------------------------------------------------------- shop

    private static void Shop(int apiType, RequestReader req, PlayerContext ctx)
    {
        var u = ctx.User;
        var t = ctx.Tables;
        switch (apiType)
        {
            case ApiType.kAPI_TYPE_SHOP_PURCHASE:
            {
                var index = req.Int(RequestKey.kINDEX);
                var a = t.GetShop(index) ?? throw Refuse(ErrorCode.kERROR_NOT_FOUND, $"no article {index}");
                if (a.PAYMENT.ITEM_CODE == 0 || a.PAYMENT.QTY <= 0)
                    throw Refuse(ErrorCode.kERROR_CONDITION, $"article {index} is not sold for an in-game item");
                if (!a.ACTIVE && a.TYPE != ShopData.kTYPE.Clothes && a.TYPE != ShopData.kTYPE.Object)
                    throw Refuse(ErrorCode.kERROR_CONDITION, $"article {index} is not on sale");
                if ((a.STDT != 0 && ctx.Now < a.STDT) || (a.EDDT != 0 && ctx.Now > a.EDDT))
                    throw Refuse(ErrorCode.kERROR_CONDITION, $"article {index} is outside its sale window");
                if (a.TYPE == ShopData.kTYPE.Clothes && ctx.Qty(a.INDEX) >= 1)
                    throw Refuse(ErrorCode.kERROR_ALREADY_DONE, $"costume {a.INDEX} is already owned");
                ctx.Spend(a.PAYMENT.ITEM_CODE, a.PAYMENT.QTY, "shop:" + index);
                if (a.TYPE is ShopData.kTYPE.Clothes or ShopData.kTYPE.Object)
                {
                    var rewards = a.REWARD.Where(r => r.ITEM_CODE != 0 && r.QTY > 0).ToList();
                    if (rewards.Count == 0)
                        rewards.Add(new ItemQtyData(a.INDEX, 1));
                    foreach (var r in rewards)
                        ctx.Grant(r.ITEM_CODE, a.TYPE == ShopData.kTYPE.Clothes ? 1 : r.QTY, "shop:" + index);
                }
                else
                {
                    ctx.AddMail(MailData.kTYPE.System, a.REWARD, a.LOG_NAME, "", index.ToString(CultureInfo.InvariantCulture));
                }
                break;
            }
            case ApiType.kAPI_TYPE_SHOP_SELL_CLOTHES:
            {
                var code = req.Int(RequestKey.kITEM_CODE, 1);
                if (t.GetItemType(code) != ItemData.kTYPE.Clothes)
                    throw Refuse(ErrorCode.kERROR_NOT_FOUND, $"item {code} is not a costume");
                var price = t.GetValue(ValueIndex.kVALUE_SHOP_SELL_CLOTHES);
                if (price <= 0)
                    throw Refuse(ErrorCode.kERROR_NOT_FOUND, "costume sale is not configured");
                ctx.Spend(code, 1, "sell");
                if (u.CLOTHES_INDEX == code && ctx.Qty(code) == 0)
                    u.CLOTHES_INDEX = 0;
                ctx.Grant((int)kITEM.Gem, price, "sell:" + code);
                break;
            }
            case ApiType.kAPI_TYPE_SHOP_REWARDED_AD:
            {
                var max = t.GetValue(ValueIndex.kVALUE_DAILY_MAX_SHOP_AD);
                var today = ctx.LocalDay(ctx.Now);
                if (ctx.Private.AD_DAY != today)
                {
                    ctx.Private.AD_DAY = today;
                    u.AD.SHOP_AD_COUNT = 0;
                }
                if (u.AD.SHOP_AD_COUNT >= max)
                    throw Refuse(ErrorCode.kERROR_DAILY_LIMIT, $"the daily maximum of {max} adverts is reached");
                if (u.AD.SHOP_AD_EDDT > ctx.Now)
                    throw Refuse(ErrorCode.kERROR_COOLDOWN, "the advert cooldown is running");
                ctx.RequireAdView(req);
                ctx.Grant((int)kITEM.Gem, t.GetValue(ValueIndex.kVALUE_DAILY_SHOP_AD_REWARD), "ad:shop");
                u.AD.SHOP_AD_COUNT++;
                var delay = t.GetValue(ValueIndex.kVALUE_DAILY_SHOP_AD_DELAY);
                u.AD.SHOP_AD_EDDT = delay > 0 ? ctx.Now + delay * 1000L : 0;
                break;
            }
            default:
                throw UnknownApi(FunctionName.kSHOP, apiType);
        }
    }

    /// <summary>Offerwall: grants the credits the provider posted, never the client's figure.</summary>
    public static void Offerwall(RequestReader req, PlayerContext ctx, IReadOnlyList<Storage.OfferwallCredit> pending)
    {
        req.Text(RequestKey.kNAME, 64);
        req.Int(RequestKey.kREWARD, 1);
        if (pending.Count == 0)
            throw Refuse(ErrorCode.kERROR_NOT_FOUND, "no offerwall credit is waiting");
        long total = 0;
        foreach (var c in pending)
        {
            total += c.Amount;
            ctx.ClaimedOfferwall.Add(c.TransactionId);
        }
        ctx.Grant((int)kITEM.Gem, (int)Math.Min(total, PlayerContext.kMAX_BALANCE), "offerwall");
        ctx.User.DT = ctx.Now;
    }

    // ---------------------------------------------------------------- mission

    private static void Mission(int apiType, RequestReader req, PlayerContext ctx)
    {
        var m = ctx.User.MISSION;
        var t = ctx.Tables;
        switch (apiType)
        {
            case ApiType.kAPI_TYPE_MISSION_START:
            {
                var index = req.Int(RequestKey.kINDEX, 1);
                if (m.EDDT != 0)
                    throw Refuse(ErrorCode.kERROR_ALREADY_DONE, "a mission is already running");
                if (t.GetMission(index) == null)
                    throw Refuse(ErrorCode.kERROR_NOT_FOUND, $"no mission {index}");
                if (m.INDEX != 0 && t.GetMission(m.INDEX) != null && m.INDEX != index)
                    throw Refuse(ErrorCode.kERROR_CONDITION, $"the held mission is {m.INDEX}");
                var need = t.GetValue(ValueIndex.kVALUE_MISSION_NEED_TIME);
                if (need <= 0)
                    throw Refuse(ErrorCode.kERROR_NOT_FOUND, "mission time is not configured");
                m.INDEX = index;
                m.EDDT = ctx.Now + need * 1000L;
                break;
            }
            case ApiType.kAPI_TYPE_MISSION_CHANGE:
            {
                var isAd = ctx.VerifiedAd(req);
                if (m.EDDT != 0)
                    throw Refuse(ErrorCode.kERROR_CONDITION, "a running mission cannot be changed");
                if (isAd)
                {
                    var cooldown = t.GetValue(ValueIndex.kVALUE_MISSION_CHANGE_AD_COOLDOWN) * 1000L;
                    if (m.AD_EDDT != 0 && ctx.Now < m.AD_EDDT + cooldown)
                        throw Refuse(ErrorCode.kERROR_COOLDOWN, "the change advert cooldown is running");
                    m.AD_EDDT = ctx.Now;
                }
                else
                {
                    var price = t.GetValue(ValueIndex.kVALUE_MISSION_CHANGE_PRICE);
                    ctx.Spend((int)kITEM.Gem, price, "mission:change");
                }
                m.INDEX = PickMission(t, m.INDEX, ctx) ?? throw Refuse(ErrorCode.kERROR_NOT_FOUND, "no other mission");
                break;
            }
            case ApiType.kAPI_TYPE_MISSION_FREE_CHANGE:
            {
                var index = req.Int(RequestKey.kINDEX, 1);
                if (m.INDEX != 0 && t.GetMission(m.INDEX) != null)
                    throw Refuse(ErrorCode.kERROR_CONDITION, "the held mission still exists; a change is paid");
                if (t.GetMission(index) == null)
                    throw Refuse(ErrorCode.kERROR_NOT_FOUND, $"no mission {index}");
                m.INDEX = index;
                m.EDDT = 0;
                break;
            }
            case ApiType.kAPI_TYPE_MISSION_REDUCTION:
            {
                var isAd = ctx.VerifiedAd(req);
                if (m.EDDT == 0 || m.EDDT <= ctx.Now)
                    throw Refuse(ErrorCode.kERROR_CONDITION, "no unfinished mission is running");
                long cut;
                if (isAd)
                {
                    if (m.AD_EDDT > ctx.Now)
                        throw Refuse(ErrorCode.kERROR_COOLDOWN, "the reduction advert cooldown is running");
                    cut = t.GetValue(ValueIndex.kVALUE_MISSION_REDUCTION_DT_FOR_AD) * 1000L;
                    if (cut <= 0)
                        throw Refuse(ErrorCode.kERROR_NOT_FOUND, "advert reduction is not configured");
                    m.AD_EDDT = ctx.Now + Math.Max(0, t.GetValue(ValueIndex.kVALUE_MISSION_REDUCTION_AD_COOLDOWN)) * 1000L;
                }
                else
                {
                    cut = t.GetValue(ValueIndex.kVALUE_MISSION_REDUCTION_DT_FOR_CASH) * 1000L;
                    if (cut <= 0)
                        throw Refuse(ErrorCode.kERROR_NOT_FOUND, "gem reduction is not configured");
                    ctx.Spend((int)kITEM.Gem, t.GetValue(ValueIndex.kVALUE_MISSION_REDUCTION_PRICE), "mission:reduction");
                }
                m.EDDT = Math.Max(1, m.EDDT - cut);
                break;
            }
            case ApiType.kAPI_TYPE_MISSION_COMPLETE:
            {
                if (m.EDDT == 0 || m.EDDT > ctx.Now)
                    throw Refuse(ErrorCode.kERROR_CONDITION, "the mission is not finished");
                var mission = t.GetMission(m.INDEX) ?? throw Refuse(ErrorCode.kERROR_NOT_FOUND, $"no mission {m.INDEX}");
                var reward = ctx.PickWeighted(mission.REWARD, r => r.PROB);
                if (reward != null)
                    ctx.Grant(reward.ITEM_CODE, reward.QTY, "mission:" + mission.INDEX);
                m.REWARD_COUNT++;
                m.EDDT = 0;
                m.INDEX = PickMission(t, m.INDEX, ctx) ?? m.INDEX;
                break;
            }
            default:
                throw UnknownApi(FunctionName.kMISSION, apiType);
        }
    }

    private static int? PickMission(ServerTables t, int exclude, PlayerContext ctx)
    {
        var list = t.Missions.Where(x => x.INDEX != exclude && x.INDEX != 0).Select(x => x.INDEX).Distinct().ToList();
        return list.Count == 0 ? null : list[(int)ctx.Random.Next(list.Count)];
    }
}
