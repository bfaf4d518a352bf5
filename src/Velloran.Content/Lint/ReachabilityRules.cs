using System.Globalization;

namespace Velloran.Content.Lint;

/// <summary>
/// Whether a new player can reach every episode by the backend's rules: the scene numbers the story
/// line gets to, conditions that only what the content grants can satisfy, and prices paid in items
/// the story, the shop, boxes, missions, attendance and mail choices actually hand out. The content
/// is walked to a fixed point (what is obtainable opens episodes, whose choices make more obtainable),
/// then every episode left out is named with the first thing that keeps it shut. Amounts are not
/// counted: attendance, missions, adverts and the rounds after an ending repeat, so any source of an
/// item or of favour can be drawn on again and again.
/// </summary>
internal static class ReachabilityRules
{
    private const string kFILE = LintContext.kDIRECTION;
    private const string kMISSION = "Scripts/MISSION.json";
    private const string kATTENDANCE = "Scripts/ATTENDANCE.json";
    private const string kRANDOM = "Scripts/RANDOMITEM.json";
    private const string kSELECTITEM = "Scripts/SELECTITEM.json";
    private const string kVALUE = "Scripts/VALUE.json";
    private const string kSHOP = "Scripts/SHOP.json";

    private sealed class State
    {
        public readonly HashSet<int> Items = new();
        /// <summary>Select items that arrive in a mail, where the player picks their contents.</summary>
        public readonly HashSet<int> MailedSelects = new();
        public readonly HashSet<int> Favour = new();
        public readonly HashSet<int> Episodes = new();
        public readonly HashSet<int> Scenes = new() { 0 };
    }

    public static void Check(LintContext context)
    {
        var missions = context.Table<MissionData>(kMISSION, required: false);
        var attendance = context.Table<AttendanceData>(kATTENDANCE, required: false);
        var boxes = context.Table<RandomItemData>(kRANDOM, required: false);
        var selectItems = context.Table<SelectItemData>(kSELECTITEM, required: false);
        var values = new Dictionary<int, int>();
        foreach (var v in context.Table<ValueData>(kVALUE, required: false))
            values.TryAdd(v.INDEX, v.VALUE);
        int Value(int index) => values.TryGetValue(index, out var v) ? v : 0;

        var groupEpisode = GroupEpisodes(context);
        var s = new State();

        // What a player can draw on from the first day, whatever the story does.
        if (Value(ValueIndex.kVALUE_DAILY_SHOP_AD_REWARD) > 0 && Value(ValueIndex.kVALUE_DAILY_MAX_SHOP_AD) > 0)
            s.Items.Add((int)kITEM.Gem);
        if (Value(30033) > 0 || Value(30034) > 0)
            s.Items.Add((int)kITEM.Gem);
        // The backend grants the first reward of an attendance row only.
        foreach (var day in attendance.Where(static a => a.REWARD.Count > 0))
            s.Items.Add(day.REWARD[0].ITEM_CODE);
        if (Value(ValueIndex.kVALUE_MISSION_NEED_TIME) > 0)
        {
            foreach (var m in missions)
                s.Items.UnionWith(m.REWARD.Where(static r => r.PROB > 0 && r.QTY > 0).Select(static r => r.ITEM_CODE));
        }

        var puzzle = context.Items.Values.Where(static i => i.ITEM_TYPE == ItemData.kTYPE.Puzzle).Select(static i => i.ITEM_CODE).ToList();
        for (var changed = true; changed;)
        {
            var before = (s.Items.Count, s.MailedSelects.Count, s.Favour.Count, s.Episodes.Count, s.Scenes.Count);
            Shop(context, s);
            foreach (var box in boxes.Where(b => s.Items.Contains(b.INDEX)))
                s.Items.UnionWith(box.REWARD_LIST.Where(static r => r.PROB > 0 && r.QTY > 0).Select(static r => r.ITEM_CODE));
            foreach (var row in selectItems.Where(r => s.MailedSelects.Contains(r.INDEX)))
            {
                foreach (var r in row.REWARD_LIST.Where(static r => r.QTY > 0))
                {
                    if (r.TYPE == SelectRewardData.kTYPE.Favor)
                        s.Favour.Add(r.ITEM_CODE);
                    else
                        s.Items.Add(r.ITEM_CODE);
                }
            }
            foreach (var gift in context.Items.Values.Where(g => g.ITEM_TYPE == ItemData.kTYPE.Gift && g.FAVOR > 0 && s.Items.Contains(g.ITEM_CODE)))
            {
                // Gifts are given in the room, which shows only its cast.
                if (gift.CHAR_CODE == (int)kCHARACTER.Player)
                    s.Favour.UnionWith(context.Characters.Keys.Where(RoomLayout.IsRoomCharacter));
                else if (RoomLayout.IsRoomCharacter(gift.CHAR_CODE))
                    s.Favour.Add(gift.CHAR_CODE);
            }
            if (s.Items.Any(i => context.IsItem(i, ItemData.kTYPE.Clothes)) && Value(ValueIndex.kVALUE_SHOP_SELL_CLOTHES) > 0)
                s.Items.Add((int)kITEM.Gem);
            if (puzzle.Count > 0 && puzzle.All(s.Items.Contains) && Value(30032) > 0)
                s.Items.Add((int)kITEM.Gem);
            if (puzzle.Any(s.Items.Contains) && Value(ValueIndex.kVALUE_EXCHANGE_PUZZLE_NEED_PIECE) > 0 && Value(ValueIndex.kVALUE_EXCHANGE_PUZZLE_REWARD) > 0)
                s.Items.Add((int)kITEM.Gem);

            foreach (var d in context.Directions)
            {
                if (s.Episodes.Contains(d.INDEX) || Blocker(context, s, d, puzzle) != null)
                    continue;
                s.Episodes.Add(d.INDEX);
                if (d.TYPE == DirectionData.kTYPE.Main && Value(ValueIndex.kVALUE_MAIN_EPISODE_REWARD) > 0)
                    s.Items.Add((int)kITEM.Gem);
                if (d.TYPE is DirectionData.kTYPE.Prologue or DirectionData.kTYPE.Main or DirectionData.kTYPE.Critical or DirectionData.kTYPE.Special)
                    s.Scenes.Add(d.SCENE_NUMBER.NEXT);
            }
            // A special night can be skipped for free: its scene leads on even when nobody pays for it.
            foreach (var d in context.Directions.Where(d => d.TYPE == DirectionData.kTYPE.Special && s.Scenes.Contains(d.SCENE_NUMBER.CURRENT)))
                s.Scenes.Add(d.SCENE_NUMBER.NEXT);
            foreach (var option in context.Selects)
            {
                if (!groupEpisode.TryGetValue(option.GROUP_CODE, out var episode) || !s.Episodes.Contains(episode) || !CanTake(option, s))
                    continue;
                foreach (var r in option.REWARD.Where(static r => !r.IsEmpty()))
                {
                    if (r.TYPE == (int)SelectRewardData.kTYPE.Favor)
                        s.Favour.Add(r.ITEM_CODE);
                    else
                        s.Items.Add(r.ITEM_CODE);
                }
            }
            changed = before != (s.Items.Count, s.MailedSelects.Count, s.Favour.Count, s.Episodes.Count, s.Scenes.Count);
        }

        foreach (var d in context.Directions.Where(d => !s.Episodes.Contains(d.INDEX)))
            context.Add(kFILE, d.INDEX, $"episode {d.INDEX} cannot be reached by a new player: {Blocker(context, s, d, puzzle)}");
        UnopenableSelects(context, missions, attendance, boxes);
    }

    /// <summary>An advert option gives nothing through the backend; a priced or object option needs its item.</summary>
    private static bool CanTake(VNSelectData option, State s)
        => !option.AD && (option.PAY.NEED_INDEX == 0 || option.PAY.NEED_QTY <= 0 || s.Items.Contains(option.PAY.NEED_INDEX));

    private static void Shop(LintContext context, State s)
    {
        foreach (var a in context.Shop)
        {
            var direct = a.TYPE is ShopData.kTYPE.Clothes or ShopData.kTYPE.Object;
            if (a.PAYMENT.ITEM_CODE == 0 || a.PAYMENT.QTY <= 0 || (!a.ACTIVE && !direct) || !s.Items.Contains(a.PAYMENT.ITEM_CODE))
                continue;
            var rewards = a.REWARD.Where(static r => r.ITEM_CODE != 0 && r.QTY > 0).Select(static r => r.ITEM_CODE).ToList();
            if (direct && rewards.Count == 0)
                rewards.Add(a.INDEX);
            foreach (var code in rewards)
            {
                s.Items.Add(code);
                // Every other article arrives as a mail, which is where a select item is opened.
                if (!direct && context.IsItem(code, ItemData.kTYPE.Select))
                    s.MailedSelects.Add(code);
            }
        }
    }

    /// <summary>The first thing that keeps an episode shut for this state, or null when it opens.</summary>
    private static string? Blocker(LintContext context, State s, DirectionData d, List<int> puzzle)
    {
        string S(int v) => v.ToString(CultureInfo.InvariantCulture);
        string? Price()
            => d.PAY.NEED_INDEX != 0 && d.PAY.NEED_QTY > 0 && !s.Items.Contains(d.PAY.NEED_INDEX)
                ? $"its price, item {S(d.PAY.NEED_INDEX)}, is given by no choice, article, box, mission, attendance row or select item"
                : null;
        switch (d.TYPE)
        {
            case DirectionData.kTYPE.Gift:
                return s.Items.Contains(d.PAY.NEED_INDEX)
                    ? null
                    : $"it opens with gift {S(d.PAY.NEED_INDEX)}, which no choice, article, box, mission, attendance row or select item gives";
            case DirectionData.kTYPE.Memory:
            {
                var character = d.IF.FirstOrDefault(static c => c.NEED_TYPE == IfData.kTYPE.Character)?.NEED_INDEX ?? 0;
                if (context.Characters.TryGetValue(character, out var who) && who.UNLOCK != 0 && !s.Episodes.Contains(who.UNLOCK))
                    return $"its character {S(character)} is met in episode {S(who.UNLOCK)}, which cannot be reached";
                return Conditions(context, s, d, puzzle, worn: true) ?? Price();
            }
            default:
                if (!s.Scenes.Contains(d.SCENE_NUMBER.CURRENT))
                    return $"the story line never stands at its scene number {S(d.SCENE_NUMBER.CURRENT)} by the rules";
                return Conditions(context, s, d, puzzle, worn: d.TYPE is not (DirectionData.kTYPE.Ending or DirectionData.kTYPE.Hidden))
                    ?? (d.TYPE == DirectionData.kTYPE.Special ? Price() : null);
        }
    }

    private static string? Conditions(LintContext context, State s, DirectionData d, List<int> puzzle, bool worn)
    {
        string S(int v) => v.ToString(CultureInfo.InvariantCulture);
        foreach (var c in d.IF)
        {
            switch (c.NEED_TYPE)
            {
                case IfData.kTYPE.Favor:
                {
                    var max = context.Characters.TryGetValue(c.NEED_INDEX, out var who) ? who.MAX_FAVOR : 0;
                    if (c.NEED_QTY > max)
                        return $"it needs favour {S(c.NEED_QTY)} with character {S(c.NEED_INDEX)}, above the most that character can hold ({S(max)})";
                    if (c.NEED_QTY > 0 && !s.Favour.Contains(c.NEED_INDEX))
                        return $"it needs favour with character {S(c.NEED_INDEX)}, which no reachable choice, gift or select item raises";
                    break;
                }
                case IfData.kTYPE.Clothes when c.NEED_INDEX != 0 && !s.Items.Contains(c.NEED_INDEX):
                    return $"it needs costume {S(c.NEED_INDEX)} {(worn ? "worn" : "owned")}, which nothing the player can reach gives";
                case IfData.kTYPE.Story when !s.Episodes.Contains(c.NEED_INDEX):
                    return $"it needs episode {S(c.NEED_INDEX)} cleared, which cannot be reached";
                case IfData.kTYPE.Character when !context.Characters.ContainsKey(c.NEED_INDEX):
                    return $"it belongs to character {S(c.NEED_INDEX)}, who is not in Scripts/CHARACTER.json";
                case IfData.kTYPE.Puzzle:
                {
                    if (puzzle.Count == 0)
                        return "it needs every puzzle piece, and there are none";
                    var missing = puzzle.Where(p => !s.Items.Contains(p)).ToList();
                    if (missing.Count > 0)
                        return $"it needs every puzzle piece, and nothing the player can reach gives {string.Join(", ", missing.Select(S))}";
                    break;
                }
            }
        }
        return null;
    }

    /// <summary>The episode whose script opens each choice group.</summary>
    private static Dictionary<int, int> GroupEpisodes(LintContext context)
    {
        var map = new Dictionary<int, int>();
        foreach (var d in context.Directions)
        {
            foreach (var group in ChoiceRules.GroupsOf(context, $"Scripts/Story/{d.DIRECTION_FILE}.json"))
                map.TryAdd(group, d.INDEX);
        }
        return map;
    }

    /// <summary>
    /// A select item is opened only from a mail (the player picks its contents there); given anywhere
    /// else it lands in the inventory, where nothing can ever open it.
    /// </summary>
    private static void UnopenableSelects(LintContext context, List<MissionData> missions, List<AttendanceData> attendance, List<RandomItemData> boxes)
    {
        bool IsSelect(int code) => context.IsItem(code, ItemData.kTYPE.Select);
        const string kWHERE = "straight into the inventory, where a select item can never be opened (only a mail opens it)";
        foreach (var option in context.Selects)
        {
            foreach (var r in option.REWARD.Where(r => r.TYPE == (int)SelectRewardData.kTYPE.Item && IsSelect(r.ITEM_CODE)))
                context.Add(LintContext.kSELECT, option.SELECT_INDEX, $"option {option.SELECT_INDEX} puts select item {r.ITEM_CODE} {kWHERE}");
        }
        foreach (var m in missions)
        {
            foreach (var r in m.REWARD.Where(r => IsSelect(r.ITEM_CODE)))
                context.Add(kMISSION, m.INDEX, $"mission {m.INDEX} puts select item {r.ITEM_CODE} {kWHERE}");
        }
        foreach (var day in attendance.Where(a => a.REWARD.Count > 0 && IsSelect(a.REWARD[0].ITEM_CODE)))
            context.Add(kATTENDANCE, day.INDEX, $"day {day.INDEX} puts select item {day.REWARD[0].ITEM_CODE} {kWHERE}");
        foreach (var box in boxes)
        {
            foreach (var r in box.REWARD_LIST.Where(r => IsSelect(r.ITEM_CODE)))
                context.Add(kRANDOM, box.INDEX, $"box {box.INDEX} puts select item {r.ITEM_CODE} {kWHERE}");
        }
        foreach (var a in context.Shop.Where(static a => a.TYPE is ShopData.kTYPE.Clothes or ShopData.kTYPE.Object))
        {
            foreach (var r in a.REWARD.Where(r => IsSelect(r.ITEM_CODE)))
                context.Add(kSHOP, a.INDEX, $"article {a.INDEX} puts select item {r.ITEM_CODE} {kWHERE}");
        }
    }
}
