/*
 * Cross-checks the game's JSON tables against one another, the text tables and the generated
 * assets, and records each broken reference as a finding on the context instead of throwing.
 * LoadKeys has to run first, because it fills the item and character dictionaries and the shop
 * list that the checks under Check look codes up in. The text tables must be loaded too, since the
 * Need helpers compare numbers with ServerTexts. The checks only add findings, so one bad row does
 * not stop the rows after it.
 */
using System.Globalization;
using System.Reflection;

namespace Velloran.Content.Lint;

/// <summary>
/// The game tables: unique keys, every item code, character, episode and text number they name, and
/// the pictures the screens build from them (item icons, costumes, shop icons, diary and room sprites).
/// </summary>
internal static class TableRules
{
    private const string kITEM_FILE = "Scripts/ITEM.json";
    private const string kCHARACTER_FILE = "Scripts/CHARACTER.json";
    private const string kSHOP_FILE = "Scripts/SHOP.json";
    private const string kVALUE_FILE = "Scripts/VALUE.json";

    /// <summary>VALUE rows the backend reads beyond the game's named ones (puzzle, review and tutorial rewards).</summary>
    internal static readonly int[] kBACKEND_VALUES = [30032, 30033, 30034];

    /// <summary>
    /// Formats with the invariant culture because the result is a sprite name that has to match the
    /// atlas exactly, whatever the machine's locale.
    /// </summary>
    private static string S(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Items and characters first: every other rule looks codes up in them.</summary>
    public static void LoadKeys(LintContext context)
    {
        foreach (var item in context.Table<ItemData>(kITEM_FILE))
        {
            // TryAdd keeps the first row of a repeated code, so a later duplicate is reported here
            // and then gets no further checks: CheckItems walks the dictionary, not the file.
            if (!context.Items.TryAdd(item.ITEM_CODE, item))
                context.Add(kITEM_FILE, item.ITEM_CODE, $"item code {item.ITEM_CODE} appears more than once; only the first row is used");
        }
        foreach (var character in context.Table<CharacterData>(kCHARACTER_FILE))
        {
            if (!context.Characters.TryAdd(character.INDEX, character))
                context.Add(kCHARACTER_FILE, character.INDEX, $"character {character.INDEX} appears more than once");
        }
        // Kept as the raw list, duplicates included, so that CheckShop can report a repeated INDEX
        // itself.
        context.Shop = context.Table<ShopData>(kSHOP_FILE);
    }

    /// <summary>
    /// Needs LoadKeys to have run and the text tables to be loaded. The six checks do not use each
    /// other's results, so their order only affects the order of the findings.
    /// </summary>
    public static void Check(LintContext context)
    {
        CheckItems(context);
        CheckCharacters(context);
        CheckShop(context);
        CheckMissions(context);
        CheckSmallTables(context);
        CheckValues(context);
    }

    /// <summary>
    /// Code 0 gets no exemption here and is looked up like any other. A caller whose field uses 0
    /// for "none", such as the shop price, has to test for that before calling.
    /// </summary>
    private static void NeedItem(LintContext context, string file, int index, int code, string what)
    {
        if (!context.Items.ContainsKey(code))
            context.Add(file, index, $"{what} names item {code}, which is not in {kITEM_FILE}");
    }

    /// <summary>
    /// Looks only in the server text table. The loading tips use the local table, so they call
    /// TextRules.NeedText directly. A number of 0 is looked up as well, so optional text fields are
    /// guarded by the caller.
    /// </summary>
    private static void NeedText(LintContext context, string file, int index, int number, string what) =>
        TextRules.NeedText(context, context.ServerTexts, file, index, number, what);

    private static void NeedPicture(LintContext context, string file, int index, string path, string what)
    {
        if (!context.Assets.HasFile(path, shipped: false))
            context.Add(file, index, $"{what}: the picture {path} is not generated");
    }

    private static void NeedSprite(LintContext context, string file, int index, string atlas, string sprite, string what)
    {
        if (!context.Assets.HasSprite(atlas, sprite, shipped: false))
            context.Add(file, index, $"{what}: atlas {atlas} has no sprite \"{sprite}\"");
    }

    private static void CheckItems(LintContext context)
    {
        // These codes are looked up by constant, so a missing one has no row to point at and the
        // finding goes to row 0, the whole file.
        foreach (var code in new[] { (int)kITEM.Gem, (int)kITEM.Hint, (int)kITEM.AdRemove, (int)kITEM.Ticket })
        {
            if (!context.Items.ContainsKey(code))
                context.Add(kITEM_FILE, 0, $"item {code} ({(kITEM)code}) is missing; the game uses it by code");
        }
        foreach (var item in context.Items.Values)
        {
            var code = item.ITEM_CODE;
            // A number in the JSON with no named enum member still ends up in ITEM_TYPE, which
            // IsDefined catches. None is a defined member, so it needs its own test.
            if (!Enum.IsDefined(item.ITEM_TYPE) || item.ITEM_TYPE == ItemData.kTYPE.None)
                context.Add(kITEM_FILE, code, $"item {code} has no item type (ITEM_TYPE {(int)item.ITEM_TYPE})");
            // The item's code doubles as the text number of its name, so a new item needs a text
            // row with the same number.
            NeedText(context, kITEM_FILE, code, code, "the item's name");
            // 0 means the item has no description; without this test each such item would be
            // checked against text 0.
            if (item.ITEM_DESC != 0)
                NeedText(context, kITEM_FILE, code, item.ITEM_DESC, "the item's description");
            // Gifts go to their character (1: anyone); other items name one only where it matters (wardrobe figures).
            if (item.ITEM_TYPE == ItemData.kTYPE.Gift ? item.CHAR_CODE != (int)kCHARACTER.Player && !context.Characters.ContainsKey(item.CHAR_CODE)
                                                      : item.CHAR_CODE != 0 && !context.Characters.ContainsKey(item.CHAR_CODE))
                context.Add(kITEM_FILE, code, $"item {code} belongs to character {item.CHAR_CODE}, which is not in {kCHARACTER_FILE}");
            // The sprite is named by the bare code, so item 1203 needs a sprite "1203" in the item
            // atlas. No item type is exempt.
            NeedSprite(context, kITEM_FILE, code, SpriteManager.kITEM_ATLAS_NAME, S(code), "the item's icon");
            if (item.ITEM_TYPE == ItemData.kTYPE.Gift && item.FAVOR <= 0)
                context.Add(kITEM_FILE, code, $"gift {code} gives no favour (FAVOR {item.FAVOR})");
            // Costume 0 needs both pictures like any other costume; it is only excused from the
            // shop article check below.
            if (item.ITEM_TYPE == ItemData.kTYPE.Clothes)
            {
                NeedPicture(context, kITEM_FILE, code, $"Textures/Lobby/{code}.png", "the costume in the lobby");
                NeedPicture(context, kITEM_FILE, code, $"Textures/LobbyCharacter/{code}.png", "the costume in the wardrobe");
            }
            // The wardrobe sells costumes and the story-object popup sells objects by the article whose INDEX is the code.
            if (item.ITEM_TYPE is ItemData.kTYPE.Object || (item.ITEM_TYPE is ItemData.kTYPE.Clothes && code != 0))
            {
                // With a repeated INDEX this picks the first row, the one that CheckShop's
                // duplicate finding says is used.
                var article = context.Shop.FirstOrDefault(a => a.INDEX == code);
                // Items and articles have separate type enums, so the match is spelled out. Only
                // Object and Clothes items get this far, which is why two outcomes are enough.
                var wanted = item.ITEM_TYPE == ItemData.kTYPE.Object ? ShopData.kTYPE.Object : ShopData.kTYPE.Clothes;
                // A missing article is filed under the item table, where the code is defined, and
                // a wrong TYPE under the shop table, where the row to change is.
                if (article is null)
                    context.Add(kITEM_FILE, code, $"{item.ITEM_TYPE} item {code} has no shop article with INDEX {code}, so it cannot be bought");
                else if (article.TYPE != wanted)
                    context.Add(kSHOP_FILE, code, $"article {code} sells the {item.ITEM_TYPE} item {code} but its TYPE is {article.TYPE}, not {wanted}");
            }
        }
        // The puzzle picture is one shared file, so it is asked for once, and only when at least
        // one Puzzle item exists.
        if (context.Items.Values.Any(static i => i.ITEM_TYPE == ItemData.kTYPE.Puzzle))
            NeedPicture(context, kITEM_FILE, 0, "Textures/Illust/Puzzle.png", "the puzzle of the diary");
    }

    private static void CheckCharacters(LintContext context)
    {
        foreach (var character in context.Characters.Values)
        {
            var n = character.INDEX;
            // The cast accepts any integer, so IsDefined does the real test. An unknown character
            // is reported but still goes through the remaining checks.
            if (!Enum.IsDefined((kCHARACTER)n))
                context.Add(kCHARACTER_FILE, n, $"character {n} is not one of the game's characters (1 to 6, 99)");
            // As with items, the character's INDEX is also the text number of its name.
            NeedText(context, kCHARACTER_FILE, n, n, "the character's name");
            if (character.MAX_FAVOR <= 0)
                context.Add(kCHARACTER_FILE, n, $"character {n} has MAX_FAVOR {character.MAX_FAVOR}; the favour gauge needs a positive maximum");
            // A talk entry may fill either line or both; 0 marks the one it leaves out.
            foreach (var talk in character.MAP_SCRIPT)
            {
                if (talk.BASIC != 0)
                    NeedText(context, kCHARACTER_FILE, n, talk.BASIC, "room talk");
                if (talk.GIFT != 0)
                    NeedText(context, kCHARACTER_FILE, n, talk.GIFT, "room talk after a gift");
            }
            // UNLOCK has no "none" value here: 0 is looked up as an episode like any other number.
            if (context.Episode(character.UNLOCK) is null)
                context.Add(kCHARACTER_FILE, n, $"character {n} unlocks with episode {character.UNLOCK}, which is not in {LintContext.kDIRECTION}");
            foreach (var replay in character.REPLAY)
            {
                NeedPicture(context, kCHARACTER_FILE, n, $"Textures/Illust/{replay.IMAGE_NAME}.png", $"replay picture of character {n}");
                if (context.Episode(replay.DIRECTION_INDEX) is null)
                    context.Add(kCHARACTER_FILE, n, $"replay {replay.IMAGE_NAME} names episode {replay.DIRECTION_INDEX}, which is not in {LintContext.kDIRECTION}");
            }
            // Characters 1 and 6 leave the loop here. A check meant for the whole cast belongs
            // above this line; one for the characters with room and diary art belongs below it.
            if (n is 1 or 6)
                continue;
            // The room, diary and title list these characters.
            if (character.REPLAY.Count < 3)
                context.Add(kCHARACTER_FILE, n, $"character {n} has {character.REPLAY.Count} replay pictures; the diary shows three (ending, two specials)");
            NeedSprite(context, kCHARACTER_FILE, n, SpriteManager.kFACE_CHIP_ATLAS_NAME, S(n), "the face chip");
            NeedSprite(context, kCHARACTER_FILE, n, SpriteManager.kDIARY_ATLAS_NAME, $"DIARY_PROFILE_{n}", "the diary profile");
            // The number is not padded here: character 3 needs DIARY_3_OPEN and DIARY_3_CLOSE.
            foreach (var state in new[] { "OPEN", "CLOSE" })
                NeedSprite(context, kCHARACTER_FILE, n, SpriteManager.kDIARY_ATLAS_NAME, $"DIARY_{n}_{state}", "the diary page");
            // Unlike the page sprites, the tab names pad the number to two digits: character 3
            // needs DIARY_TAB_03_ON and DIARY_TAB_03_OFF, and character 99 needs DIARY_TAB_99_ON.
            foreach (var state in new[] { "ON", "OFF" })
                NeedSprite(context, kCHARACTER_FILE, n, SpriteManager.kDIARY_ATLAS_NAME, $"DIARY_TAB_{n:00}_{state}", "the diary tab");
            NeedPicture(context, kCHARACTER_FILE, n, $"Textures/Character/Char_{n}/body_0.png", "the room figure");
        }
    }

    private static void CheckShop(LintContext context)
    {
        var seen = new HashSet<int>();
        // Walks the raw list, so a duplicate article is reported and its own texts, rewards and
        // icon are still checked.
        foreach (var article in context.Shop)
        {
            var n = article.INDEX;
            if (!seen.Add(n))
                context.Add(kSHOP_FILE, n, $"article {n} appears more than once; only the first row is used");
            // Clothes and Object articles use an item code as INDEX, and CheckItems already asks
            // for that item's name, so a second finding for the same text is avoided.
            if (article.TYPE is not (ShopData.kTYPE.Clothes or ShopData.kTYPE.Object))
                NeedText(context, kSHOP_FILE, n, n, "the article's name");
            if (article.ITEM_DESC != 0)
                NeedText(context, kSHOP_FILE, n, article.ITEM_DESC, "the article's description");
            // 0 means the price names no item.
            if (article.PAYMENT.ITEM_CODE != 0)
                NeedItem(context, kSHOP_FILE, n, article.PAYMENT.ITEM_CODE, "the price");
            foreach (var reward in article.REWARD)
                NeedItem(context, kSHOP_FILE, n, reward.ITEM_CODE, "a reward");
            // An article of these two types delivers the item with its own INDEX unless it lists
            // rewards. One with rewards is let through, because the loop above has already checked
            // them.
            if (article.TYPE is ShopData.kTYPE.Clothes or ShopData.kTYPE.Object && !context.Items.ContainsKey(n) && article.REWARD.Count == 0)
                context.Add(kSHOP_FILE, n, $"{article.TYPE} article {n} sells item {n}, which is not in {kITEM_FILE}");
            // The icon is required in the common atlas even for a localized article; the language
            // atlases below come on top of it.
            NeedSprite(context, kSHOP_FILE, n, SpriteManager.kSHOP_ATLAS_NAME, S(n), "the article's icon");
            // Each language has an atlas of its own, named with the language as suffix, and the
            // sprite name stays the same in all of them. An icon missing in two languages gives
            // two findings.
            if (article.IS_LOCALIZATION)
            {
                foreach (var language in context.LanguageNames)
                    NeedSprite(context, kSHOP_FILE, n, $"{SpriteManager.kSHOP_ATLAS_NAME}_{language}", S(n), $"the article's icon in {language}");
            }
        }
    }

    private static void CheckMissions(LintContext context)
    {
        const string file = "Scripts/MISSION.json";
        var missions = context.Table<MissionData>(file);
        var seen = new HashSet<int>();
        foreach (var mission in missions)
        {
            var n = mission.INDEX;
            // The row is still checked in full after this finding, so its other problems show up
            // in the same run.
            if (n == 0)
                context.Add(file, n, "a mission has INDEX 0, which means \"no mission\" in the player's record");
            if (!seen.Add(n))
                context.Add(file, n, $"mission {n} appears more than once");
            NeedText(context, file, n, mission.MISSION_STRING, "the mission's text");
            NeedPicture(context, file, n, $"Textures/Mission/{mission.IMAGE_NAME}.png", "the mission picture");
            // The draw weights are added up, so single entries may be 0: weights 0 and 30 pass, 0
            // and 0 do not.
            if (mission.REWARD.Count == 0 || mission.REWARD.Sum(static r => r.PROB) <= 0)
                context.Add(file, n, $"mission {n} has no reward to draw (no REWARD with a positive PROB)");
            foreach (var reward in mission.REWARD)
                NeedItem(context, file, n, reward.ITEM_CODE, "a reward");
        }
        // Only a count of exactly one is reported here; an empty table gives no finding from this
        // test.
        if (missions.Count == 1)
            context.Add(file, 0, "one mission only; changing a mission picks another one, and there is none");
    }

    /// <summary>
    /// The blocks are independent, one for each table. A finding carries the row's own number where
    /// the table has one, the position for tutorial steps, and 0 for sales.
    /// </summary>
    private static void CheckSmallTables(LintContext context)
    {
        const string attendance = "Scripts/ATTENDANCE.json";
        var days = context.Table<AttendanceData>(attendance);
        // All is true for an empty list, so without the Count test an empty table would be
        // reported as lacking row 1.
        if (days.Count > 0 && days.All(static d => d.INDEX != 1))
            context.Add(attendance, 0, "there is no row 1; a player's first attendance must be row 1");
        foreach (var day in days)
        {
            NeedText(context, attendance, day.INDEX, day.STRING_INDEX, "the day's line");
            // The figure's path is built from the character code, so it is only checked for a
            // known character; otherwise one wrong code would give two findings.
            if (!Enum.IsDefined((kCHARACTER)day.CHARACTER_CODE))
                context.Add(attendance, day.INDEX, $"character {day.CHARACTER_CODE} is not one of the game's characters");
            else
                NeedPicture(context, attendance, day.INDEX, $"Textures/Character/Char_{day.CHARACTER_CODE}/body_0.png", "the attendance figure");
            if (day.REWARD.Count == 0)
                context.Add(attendance, day.INDEX, $"day {day.INDEX} has no reward; the backend grants the first one");
            foreach (var reward in day.REWARD)
                NeedItem(context, attendance, day.INDEX, reward.ITEM_CODE, "a reward");
        }

        const string tutorial = "Scripts/TUTORIAL.json";
        // Tutorial rows are reported by position, counted from 1, so inserting a row shifts the
        // numbers of the steps after it.
        var step = 0;
        foreach (var row in context.Table<TutorialData>(tutorial))
        {
            step++;
            NeedText(context, tutorial, step, row.STRING_INDEX, $"step {step}");
            if (row.MOUSE.DIRECTION is < 0 or > 4)
                context.Add(tutorial, step, $"step {step}: MOUSE.DIRECTION {row.MOUSE.DIRECTION} is not 0 to 4");
        }

        const string sale = "Scripts/CURRENCYSALE.json";
        foreach (var row in context.Table<CurrencySaleData>(sale))
        {
            NeedText(context, sale, 0, row.POPUP_SCRIPT.TITLE, "the sale's title");
            NeedText(context, sale, 0, row.POPUP_SCRIPT.SUB, "the sale's subtitle");
            // A picture in the common atlas satisfies every language, while one in a language
            // atlas covers that language only. If it is in none of them, there is one finding for
            // each language.
            foreach (var language in context.LanguageNames)
            {
                var atlas = $"{SpriteManager.kSHOP_ATLAS_NAME}_{language}";
                if (!context.Assets.HasSprite(atlas, row.IMAGE_NAME, false) && !context.Assets.HasSprite(SpriteManager.kSHOP_ATLAS_NAME, row.IMAGE_NAME, false))
                    context.Add(sale, 0, $"the sale picture \"{row.IMAGE_NAME}\" is in neither {atlas} nor {SpriteManager.kSHOP_ATLAS_NAME}");
            }
            // Equal start and end times pass.
            if (row.UNIXTIME.STDT > row.UNIXTIME.EDDT)
                context.Add(sale, 0, "the sale ends before it starts (EDDT < STDT)");
        }

        const string random = "Scripts/RANDOMITEM.json";
        foreach (var box in context.Table<RandomItemData>(random))
        {
            // A box's INDEX is the code of the item that opens it, so the item must exist and also
            // have the type Random.
            if (!context.IsItem(box.INDEX, ItemData.kTYPE.Random))
                context.Add(random, box.INDEX, $"{box.INDEX} is not a Random item of {kITEM_FILE}");
            NeedText(context, random, box.INDEX, box.DESC_STRING, "the box's description");
            // Same rule as the mission rewards: the weights must add up to more than 0, and an
            // empty list fails.
            if (box.REWARD_LIST.Count == 0 || box.REWARD_LIST.Sum(static r => r.PROB) <= 0)
                context.Add(random, box.INDEX, $"box {box.INDEX} has nothing to draw (no entry with a positive PROB)");
            foreach (var reward in box.REWARD_LIST)
                NeedItem(context, random, box.INDEX, reward.ITEM_CODE, "an entry");
        }

        const string select = "Scripts/SELECTITEM.json";
        foreach (var row in context.Table<SelectItemData>(select))
        {
            if (!context.IsItem(row.INDEX, ItemData.kTYPE.Select))
                context.Add(select, row.INDEX, $"{row.INDEX} is not a Select item of {kITEM_FILE}");
            NeedText(context, select, row.INDEX, row.DESC_STRING, "the choice's description");
            // The quantity must lie between 1 and the number of entries. With three entries 1 to 3
            // pass, and with an empty list no value does.
            if (row.SELECT_QTY < 1 || row.SELECT_QTY > row.REWARD_LIST.Count)
                context.Add(select, row.INDEX, $"SELECT_QTY {row.SELECT_QTY} cannot be picked from {row.REWARD_LIST.Count} entries");
            foreach (var reward in row.REWARD_LIST)
            {
                // ITEM_CODE holds a character for a favour entry and an item code for an item
                // entry. A favour entry with a known character fails this test and the next, and
                // the last branch excludes it by type, so it ends without a finding.
                if (reward.TYPE == SelectRewardData.kTYPE.Favor && !context.Characters.ContainsKey(reward.ITEM_CODE))
                    context.Add(select, row.INDEX, $"a favour entry names character {reward.ITEM_CODE}, which is not in {kCHARACTER_FILE}");
                else if (reward.TYPE == SelectRewardData.kTYPE.Item)
                    NeedItem(context, select, row.INDEX, reward.ITEM_CODE, "an entry");
                else if (reward.TYPE is not (SelectRewardData.kTYPE.Favor or SelectRewardData.kTYPE.Item))
                    context.Add(select, row.INDEX, $"an entry has TYPE {(int)reward.TYPE}; it is 1 (favour) or 2 (item)");
            }
        }

        const string gallery = "Scripts/GALLERY.json";
        foreach (var row in context.Table<GalleryData>(gallery))
        {
            if (!context.IsItem(row.ITEM_CODE, ItemData.kTYPE.Illust))
                context.Add(gallery, row.ITEM_CODE, $"{row.ITEM_CODE} is not an Illust item of {kITEM_FILE}");
            NeedPicture(context, gallery, row.ITEM_CODE, $"Textures/Illust/{row.IMAGE_NAME}.png", "the illustration");
        }
        // The gallery loop goes from rows to items; this one starts from the items, so an Illust
        // item needs its two slot sprites even when no gallery row names it.
        foreach (var item in context.Items.Values.Where(static i => i.ITEM_TYPE == ItemData.kTYPE.Illust))
        {
            foreach (var state in new[] { "open", "close" })
                NeedSprite(context, kITEM_FILE, item.ITEM_CODE, SpriteManager.kDIARY_ATLAS_NAME, $"story_{item.ITEM_CODE}_{state}", "the diary slot");
        }

        const string loading = "shipped/Scripts/LOADING.json";
        // Tips are looked up in the local text table, not the server one that NeedText in this
        // class uses.
        foreach (var tip in context.Table<LoadingData>(loading))
        {
            TextRules.NeedText(context, context.LocalTexts, loading, tip.INDEX, tip.NAME, "the tip's title");
            TextRules.NeedText(context, context.LocalTexts, loading, tip.INDEX, tip.SCRIPT, "the tip");
        }
    }

    private static void CheckValues(LintContext context)
    {
        var values = new Dictionary<int, int>();
        foreach (var row in context.Table<ValueData>(kVALUE_FILE))
        {
            // The first row's value stays, and the episode check at the end reads that one.
            if (!values.TryAdd(row.INDEX, row.VALUE))
                context.Add(kVALUE_FILE, row.INDEX, $"VALUE {row.INDEX} appears more than once; only the first row is used");
        }
        // Reads the int constants of ValueIndex by reflection, so a new public const there is
        // checked without any change here. A static readonly field is not a literal and would be
        // passed over.
        var named = typeof(ValueIndex).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(static f => f.IsLiteral && f.FieldType == typeof(int))
            .Select(static f => ((int)f.GetRawConstantValue()!, f.Name));
        foreach (var (index, name) in named.Concat(kBACKEND_VALUES.Select(static v => (v, "a backend reward"))))
        {
            // The absent row cannot be pointed at, so the finding goes to row 0 and the message
            // carries the number and the constant's name.
            if (!values.ContainsKey(index))
                context.Add(kVALUE_FILE, 0, $"VALUE {index} ({name}) is missing; it reads as 0");
        }
        // These two values hold episode numbers. TryGetValue skips one that is absent, which the
        // loop above has already reported.
        foreach (var index in new[] { ValueIndex.kVALUE_REVIEW_EPISODE_INDEX, ValueIndex.kVALUE_START_AD_IS_EPISODE_INDEX })
        {
            if (values.TryGetValue(index, out var episode) && context.Episode(episode) is null)
                context.Add(kVALUE_FILE, index, $"VALUE {index} names episode {episode}, which is not in {LintContext.kDIRECTION}");
        }
    }
}
