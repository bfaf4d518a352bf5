/*
 * Walks the story scripts and reports each name, number or line the game could not play.
 * Downloaded scripts are found through the episode table and shipped ones by listing their folder;
 * both go through CheckScript, with a Source that says which option table, name texts and asset
 * set apply. CheckScript lints the raw text, loads it into rows, checks each row and its lines,
 * and then applies the length rules or the shipped-only option rules. Last, the shipped prologue
 * is compared row by row with the downloaded one. It reads languages, items, texts and assets from
 * the context, so these must be filled beforehand.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Velloran.Content.Script;

namespace Velloran.Content.Lint;

/// <summary>
/// Every story script: the script lint (numbers, choices, branches, row shape), then what each row names:
/// clips, backgrounds, illustrations, videos, overlays, character pictures, emotion icons, speaker names,
/// face chips, reward items, the supported languages and markup of its lines; then the episode's length and
/// how often it offers a choice. The built-in prologue is checked against the shipped resources.
/// </summary>
internal static partial class StoryRules
{
    /// <summary>
    /// Both limits are inclusive: 25 and 60 rows pass, 24 and 61 are reported.
    /// </summary>
    public const int kMIN_ROWS = 25;
    public const int kMAX_ROWS = 60;
    /// <summary>At most this many rows from the start to the first choice, between two choices, and from the last to the end.</summary>
    public const int kMAX_ROWS_WITHOUT_CHOICE = 16;

    /// <summary>
    /// The keys are compared with context.LanguageKeys, so the spelling must match exactly. The
    /// order decides which filled column a missing-line message names.
    /// </summary>
    private static readonly (string Key, Func<VNScriptData, string> Get)[] s_Columns =
    [
        ("KOREAN", static d => d.KOREAN), ("ENGLISH", static d => d.ENGLISH), ("RUSSIAN", static d => d.RUSSIAN), ("SPANISH", static d => d.SPANISH),
        ("JAPANESE", static d => d.JAPANESE), ("GERMAN", static d => d.GERMAN), ("FRENCH", static d => d.FRENCH),
    ];

    /// <summary>
    /// Matches an opening code such as [FF0000]; the closing [-] has no hex digits and is counted
    /// apart.
    /// </summary>
    [GeneratedRegex(@"\[[0-9A-Fa-f]{6}\]")]
    private static partial Regex ColourOpen();

    /// <summary>
    /// Group 1 is the text between the braces, and may be empty.
    /// </summary>
    [GeneratedRegex(@"\{([^}]*)\}")]
    private static partial Regex Placeholder();

    /// <summary>One script with the resources it is played from.</summary>
    private sealed record Source(string File, bool Shipped, string? SelectJson, List<VNSelectData> Options, TextTable Names, bool ShapeRules);

    public static void Check(LintContext context)
    {
        // The raw option text goes to the script linter, while the parsed options travel beside it
        // in Source. Downloaded and shipped scripts each need their own pair.
        var selectJson = context.ReadText(LintContext.kSELECT);
        var shippedSelectJson = context.ReadText(LintContext.kSHIPPED_SELECT, required: false);
        var named = new HashSet<string>(StringComparer.Ordinal);
        foreach (var episode in context.Directions)
        {
            var file = $"Scripts/Story/{episode.DIRECTION_FILE}.json";
            // Episodes may share a script, which is then checked once. The name is kept even when
            // the file is missing, since the loop below needs the full set of names the table
            // uses.
            if (!named.Add(file))
                continue;
            if (!context.Exists(file))
                continue; // the episode table's rule names the missing file
            CheckScript(context, new Source(file, false, selectJson, context.Selects, context.ServerTexts, ShapeRules: true));
        }
        foreach (var file in ListScripts(context, "Scripts/Story"))
        {
            if (!named.Contains(file))
                context.Add(file, 0, $"no episode of {LintContext.kDIRECTION} plays this script");
        }
        // Shipped scripts are taken from the folder, whether or not an episode names them. They
        // are not held to the length and choice limits.
        foreach (var file in ListScripts(context, "shipped/Scripts/Story"))
            CheckScript(context, new Source(file, true, shippedSelectJson, context.ShippedSelects, context.LocalTexts, ShapeRules: false));
        CheckShippedPrologue(context);
    }

    /// <summary>
    /// Gives names relative to the content root with forward slashes, so they compare equal to the
    /// ones built from the episode table. Sorting keeps the report order steady, as the file system
    /// promises none. A missing folder gives no names.
    /// </summary>
    private static IEnumerable<string> ListScripts(LintContext context, string folder)
    {
        var dir = context.FullPath(folder);
        if (!Directory.Exists(dir))
            return [];
        return Directory.GetFiles(dir, "*.json").Select(f => $"{folder}/{Path.GetFileName(f)}").Order(StringComparer.Ordinal);
    }

    private static void CheckScript(LintContext context, Source source)
    {
        var text = context.ReadText(source.File);
        if (text is null)
            return;
        // Linting works on the text, so its findings are reported even for a script that fails to
        // load just below.
        foreach (var finding in ScriptLinter.Lint(text, source.SelectJson, "SELECT.json"))
            context.Add(source.File, finding.Index, finding.Message);
        if (!VNScriptLoader.TryLoadStory(text, source.File, out var rows, out _))
            return;
        var music = context.Assets.NamesIn("Sounds/BGM/", source.Shipped);
        var effects = context.Assets.NamesIn("Sounds/SFX/", source.Shipped);
        foreach (var row in rows)
            CheckRow(context, source, row, music, effects);
        if (source.ShapeRules)
            CheckShape(context, source.File, rows);
        if (source.Shipped)
        {
            // Only option groups that a row of this script opens are looked at, each once. Group 0
            // means the row has no choice.
            foreach (var group in rows.Where(static r => r.SELECT.GROUP_CODE != 0).Select(static r => r.SELECT.GROUP_CODE).Distinct())
            {
                foreach (var option in source.Options.Where(o => o.GROUP_CODE == group))
                {
                    if (option.AD || option.PAY.NEED_INDEX != 0 || option.PAY.NEED_QTY != 0 || option.REWARD.Count > 0)
                        context.Add(LintContext.kSHIPPED_SELECT, option.SELECT_INDEX, $"option {option.SELECT_INDEX} of the built-in story needs an account (a price, an advert or a reward); none exists yet when it plays");
                }
            }
        }
    }

    private static void CheckRow(LintContext context, Source source, VNStoryData row, HashSet<string> music, HashSet<string> effects)
    {
        var file = source.File;
        var n = row.INDEX;
        var where = source.Shipped ? "the shipped resources" : "the generated content";
        // Looks in the asset set the script is played from, so a picture that exists only in the
        // other set is still reported.
        void Picture(string path, string what)
        {
            if (!context.Assets.HasFile(path, source.Shipped))
                context.Add(file, n, $"{what}: {path} is not in {where}");
        }

        // Null, empty and "1" are not clip names and are not looked up; the same holds for the
        // effect below.
        if (row.SOUND.BGM is { Length: > 0 } bgm && bgm != "1" && !music.Contains(bgm))
            context.Add(file, n, $"music \"{bgm}\" is not a generated clip (Sounds/BGM/)");
        if (row.SOUND.SFX is { Length: > 0 } sfx && sfx != "1" && !effects.Contains(sfx))
            context.Add(file, n, $"sound \"{sfx}\" is not a generated clip (Sounds/SFX/)");
        if (row.BG.IMAGE_NAME.Length > 0)
            Picture($"Textures/BG/{row.BG.IMAGE_NAME}.png", "the background");
        if (!Enum.IsDefined(row.BG.EFFECT))
            context.Add(file, n, $"background effect {(int)row.BG.EFFECT} is not an effect; it plays as none");
        foreach (var illust in row.ILLUST)
        {
            // The type picks the file extension, .mp4 for a video and .png otherwise, so with an
            // undefined type there is no path to look up. The effect is checked either way.
            if (!Enum.IsDefined(illust.TYPE))
                context.Add(file, n, $"illustration type {(int)illust.TYPE} is not 0 (still), 1 (cut scene) or 2 (video)");
            else if (illust.IMAGE_NAME.Length > 0)
                Picture($"Textures/Illust/{illust.IMAGE_NAME}{(illust.TYPE == VNIllustData.kTYPE.Video ? ".mp4" : ".png")}", illust.TYPE == VNIllustData.kTYPE.Video ? "the video" : "the illustration");
            if (!Enum.IsDefined(illust.EFFECT))
                context.Add(file, n, $"illustration effect {(int)illust.EFFECT} is not an effect");
        }
        if (row.SCREEN_EFFECT.IMAGE_NAME.Length > 0)
            Picture($"Textures/ScreenEffect/{row.SCREEN_EFFECT.IMAGE_NAME}.png", "the screen effect");
        if (!Enum.IsDefined(row.SCREEN_EFFECT.EFFECT))
            context.Add(file, n, $"screen effect {(int)row.SCREEN_EFFECT.EFFECT} is not an effect");
        foreach (var ch in row.CHARACTER)
        {
            var folder = $"Textures/Character/Char_{ch.CODE}/";
            Picture($"{folder}body_{ch.BODY}.png", $"character {ch.CODE}'s body {ch.BODY}");
            Picture($"{folder}face_{ch.FACE}.png", $"character {ch.CODE}'s face {ch.FACE}");
            // The prefix comes from the game's own slot code, so the lint and the game agree on
            // which eye frames belong to a face. Only frame 1 is looked up.
            Picture($"{folder}{UIBaseCharacterSlot.EyesFramePrefix(ch.FACE)}1.png", $"character {ch.CODE}'s blink frames for face {ch.FACE}");
            // Mouth frames are needed only while MOUTH is false.
            if (!ch.MOUTH)
                Picture($"{folder}mouth_1.png", $"character {ch.CODE}'s mouth frames");
            if (!Enum.IsDefined(ch.EFFECT))
                context.Add(file, n, $"character effect {(int)ch.EFFECT} is not an effect");
            if (!Enum.IsDefined(ch.POSITION))
                context.Add(file, n, $"character position {(int)ch.POSITION} is not 0 to 3");
            // 0 means no emotion; 3 asks the atlas for Emotion3.
            if (ch.EMOTION != 0 && !context.Assets.HasSprite("Emotion", $"Emotion{ch.EMOTION}", source.Shipped))
                context.Add(file, n, $"emotion {ch.EMOTION}: the Emotion atlas of {where} has no sprite Emotion{ch.EMOTION}");
        }
        var script = row.SCRIPT;
        if (!Enum.IsDefined(script.TYPE))
            context.Add(file, n, $"talk-box type {(int)script.TYPE} is not 0 (centre), 1 (bottom) or 2 (none)");
        // The name code is looked up in the server texts for a downloaded script and in the local
        // texts for a shipped one, as set in Source. Code 0 means no speaker name.
        if (script.NAME_CODE != 0)
            TextRules.NeedText(context, source.Names, file, n, script.NAME_CODE, "the speaker's name");
        if (script.FACE_CHIP != 0 && !context.Assets.HasSprite(SpriteManager.kFACE_CHIP_ATLAS_NAME, script.FACE_CHIP.ToString(System.Globalization.CultureInfo.InvariantCulture), source.Shipped))
            context.Add(file, n, $"face chip {script.FACE_CHIP}: the {SpriteManager.kFACE_CHIP_ATLAS_NAME} atlas of {where} has no such sprite");
        CheckLine(context, file, n, script);
        // The two reward checks are independent: a shipped row that grants an unknown item gets
        // both findings.
        if (!row.REWARD.IsEmpty() && !context.Items.ContainsKey(row.REWARD.ITEM_CODE))
            context.Add(file, n, $"the row grants item {row.REWARD.ITEM_CODE}, which is not in Scripts/ITEM.json");
        if (!row.REWARD.IsEmpty() && source.Shipped)
            context.Add(file, n, "the built-in story cannot grant items: no account exists yet");
        if (row.INFERENCE.GROUP_CODE != 0)
            context.Add(file, n, $"inference group {row.INFERENCE.GROUP_CODE}: this game supplies no search regions, so the search can never be solved");
        if (!Enum.IsDefined(row.ESCAPE))
            context.Add(file, n, $"ESCAPE {(int)row.ESCAPE} is not 0, 1 or 2");
    }

    private static void CheckLine(LintContext context, string file, int n, VNScriptData script)
    {
        // A row with no text in any column is a silent row and needs no translation. Once one
        // column is filled, each supported language must have a line.
        var filled = s_Columns.Where(c => c.Get(script).Length > 0).Select(static c => c.Key).ToList();
        if (filled.Count == 0)
            return;
        foreach (var key in context.LanguageKeys)
        {
            // When no column has this key, FirstOrDefault returns an empty tuple whose Get is
            // null, and the English line is tested in its place. With only KOREAN filled, a
            // supported ENGLISH is reported as missing and KOREAN is named as the one present.
            var column = s_Columns.FirstOrDefault(c => c.Key == key);
            var line = column.Get is null ? script.ENGLISH : column.Get(script);
            if (line.Length == 0)
                context.Add(file, n, $"no {key} line, though {key} is a supported language ({filled[0]} has one)");
        }
        // Markup is checked in each filled column, also for languages that are not supported.
        foreach (var column in s_Columns)
        {
            var line = column.Get(script);
            if (line.Length == 0)
                continue;
            // "[FF0000]Stop[-]" gives 1 and 1 and passes; without the [-] it gives 1 and 0 and is
            // reported.
            var opened = ColourOpen().Matches(line).Count;
            var closed = CountOf(line, "[-]");
            if (opened != closed)
                context.Add(file, n, $"{column.Key}: {opened} colour codes opened and {closed} closed with [-]");
            foreach (Match m in Placeholder().Matches(line))
            {
                if (m.Groups[1].Value != "0")
                    context.Add(file, n, $"{column.Key}: the placeholder {m.Value} is never filled; only {{0}} (the player's name) is");
            }
        }
    }

    /// <summary>
    /// Counts matches that do not overlap, since the search resumes after the whole match. The part
    /// must not be empty, or the search would stay in place and never end.
    /// </summary>
    private static int CountOf(string text, string part)
    {
        var count = 0;
        for (var i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal))
            count++;
        return count;
    }

    private static void CheckShape(LintContext context, string file, List<VNStoryData> rows)
    {
        // Rows that share an INDEX count as one: 1, 2, 2, 3 makes 3.
        var count = rows.Select(static r => r.INDEX).Distinct().Count();
        if (count is < kMIN_ROWS or > kMAX_ROWS)
            context.Add(file, 0, $"{count} rows; an episode has {kMIN_ROWS} to {kMAX_ROWS}");
        var last = rows.Count == 0 ? 0 : rows.Max(static r => r.INDEX);
        // 0 stands for the start of the script and also for no choice seen yet, so the first gap
        // is measured from row 0. Choices at 10, 26 and 43 give gaps of 10, 16 and 17, and only
        // the last is reported. Sorting matters, because each gap is taken from the choice before
        // it.
        var previous = 0;
        foreach (var choice in rows.Where(static r => r.SELECT.GROUP_CODE != 0).Select(static r => r.INDEX).Distinct().Order())
        {
            if (choice - previous > kMAX_ROWS_WITHOUT_CHOICE)
                context.Add(file, choice, previous == 0
                    ? $"the first choice comes at row {choice}; a choice every {kMAX_ROWS_WITHOUT_CHOICE} rows at most"
                    : $"{choice - previous} rows since the choice at row {previous}; a choice every {kMAX_ROWS_WITHOUT_CHOICE} rows at most");
            previous = choice;
        }
        // The stretch after the last choice may run 8 rows longer than the other gaps, 24 in all:
        // with the last choice at row 30, an end at row 54 passes and one at 55 is reported.
        if (previous == 0)
            context.Add(file, 0, "the episode offers no choice");
        else if (last - previous > kMAX_ROWS_WITHOUT_CHOICE + 8)
            context.Add(file, previous, $"{last - previous} rows after the last choice (row {previous}) to the end");
    }

    /// <summary>
    /// The built-in prologue is the start of the downloaded one: after the account exists the game resumes the
    /// downloaded script at the row after the escape row, so the rows up to it must be the same.
    /// </summary>
    private static void CheckShippedPrologue(LintContext context)
    {
        var prologue = context.Directions.FirstOrDefault(static d => d.TYPE == DirectionData.kTYPE.Prologue);
        if (prologue is null)
            return;
        var shippedFile = $"shipped/Scripts/Story/{prologue.DIRECTION_FILE}.json";
        var bundleFile = $"Scripts/Story/{prologue.DIRECTION_FILE}.json";
        // Both documents must stay open to the end of the method, because the row elements kept
        // below point into them. Unless both are arrays there is nothing to compare.
        using var shipped = context.ReadJson(shippedFile);
        using var bundle = context.ReadJson(bundleFile, required: false);
        if (shipped is null || bundle is null || shipped.RootElement.ValueKind != JsonValueKind.Array || bundle.RootElement.ValueKind != JsonValueKind.Array)
            return;
        // Maps INDEX to row, so that rows are matched by number and not by place in the array. The
        // first row with a number is kept. The object test comes first because TryGetProperty
        // throws on other kinds.
        var bundleRows = new Dictionary<int, JsonElement>();
        foreach (var row in bundle.RootElement.EnumerateArray())
        {
            if (row.ValueKind == JsonValueKind.Object && row.TryGetProperty("INDEX", out var i) && i.TryGetInt32(out var n))
                bundleRows.TryAdd(n, row);
        }
        var escape = 0;
        foreach (var row in shipped.RootElement.EnumerateArray())
        {
            if (row.ValueKind != JsonValueKind.Object || !row.TryGetProperty("INDEX", out var i) || !i.TryGetInt32(out var n))
                continue;
            // If several rows carry the prologue escape, the last one read counts.
            if (row.TryGetProperty("ESCAPE", out var e) && e.TryGetInt32(out var kind) && kind == (int)VNStoryData.kESCAPE.Prologue)
                escape = n;
            // The raw JSON is compared, so a field the game's records ignore still counts as a
            // difference; spacing and the order of properties do not.
            if (!bundleRows.TryGetValue(n, out var same))
                context.Add(shippedFile, n, $"row {n} is not in {bundleFile}, where the prologue resumes after the account is made");
            else if (!JsonElement.DeepEquals(row, same))
                context.Add(shippedFile, n, $"row {n} differs from row {n} of {bundleFile}; both play the same moment");
        }
        // With the shipped escape at row 12, the downloaded row 12 must exist and carry the same
        // ESCAPE value. An absent row or an absent ESCAPE is reported the same way, against the
        // downloaded file. Escape 0 means the loop found none.
        if (escape == 0)
            context.Add(shippedFile, 0, "the built-in prologue has no escape row (ESCAPE 1); it never hands over to the account");
        else if (!bundleRows.TryGetValue(escape, out var marker) || !marker.TryGetProperty("ESCAPE", out var m) || m.GetInt32() != (int)VNStoryData.kESCAPE.Prologue)
            context.Add(bundleFile, escape, $"row {escape} ends the built-in prologue but is not an escape row here; the downloaded prologue must pass over it at the same row");
    }
}
