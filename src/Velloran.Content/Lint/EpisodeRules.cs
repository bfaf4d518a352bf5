/*
 * Checks the episode table row by row and then as a story line. Load stores the first row of each
 * INDEX in the context's Directions, which the choice, reachability and collection rules read as
 * well. Check runs CheckEpisode on each row, CheckEndings on the set of endings, and CheckChain,
 * which walks scene numbers from 0 along each episode's NEXT. Items, characters and server texts
 * must be on the context before Check, or sound references would be reported as broken.
 */
namespace Velloran.Content.Lint;

/// <summary>
/// The episode table: unique indices, scripts, names, conditions that can hold, prices, the endings the
/// ending screen looks for, and the scene-number chain: every scene number the story line reaches has a
/// non-gift episode that every player qualifies for, and no episode sits where the story never goes.
/// </summary>
internal static class EpisodeRules
{
    private const string kFILE = LintContext.kDIRECTION;

    public static void Load(LintContext context)
    {
        var seen = new HashSet<int>();
        var list = new List<DirectionData>();
        foreach (var episode in context.Table<DirectionData>(kFILE))
        {
            // Dropping repeats here lets later rules treat INDEX as a unique key.
            if (!seen.Add(episode.INDEX))
                context.Add(kFILE, episode.INDEX, $"episode {episode.INDEX} appears more than once; only the first row is used");
            else
                list.Add(episode);
        }
        context.Directions = list;
    }

    /// <summary>
    /// Load must have run for the whole table first, because a Story condition may name an episode
    /// further down.
    /// </summary>
    public static void Check(LintContext context)
    {
        foreach (var episode in context.Directions)
            CheckEpisode(context, episode);
        CheckEndings(context);
        CheckChain(context);
    }

    /// <summary>
    /// Character conditions say whom an episode belongs to and ask nothing of the player, so they
    /// do not count as an obstacle. An empty IF list also gives true.
    /// </summary>
    private static bool AlwaysHolds(DirectionData d) => d.IF.All(static c => c.NEED_TYPE == IfData.kTYPE.Character);

    private static void CheckEpisode(LintContext context, DirectionData d)
    {
        var n = d.INDEX;
        // A bad type does not end the checks, so one run can report several problems for the same
        // row.
        if (!Enum.IsDefined(d.TYPE))
            context.Add(kFILE, n, $"episode {n} has TYPE {(int)d.TYPE}, which is not an episode type");
        if (d.DIRECTION_FILE.Length == 0)
            context.Add(kFILE, n, $"episode {n} names no script (DIRECTION_FILE)");
        else if (!context.Exists($"Scripts/Story/{d.DIRECTION_FILE}.json"))
            context.Add(kFILE, n, $"episode {n} plays Scripts/Story/{d.DIRECTION_FILE}.json, which does not exist");
        TextRules.NeedText(context, context.ServerTexts, kFILE, n, n, "the episode's name");
        foreach (var c in d.IF)
        {
            // The arms are tried in order and the first match wins, so a condition gives at most
            // one finding. The second Favor arm can index Characters directly because the first
            // has already caught a missing character. With MAX_FAVOR 100, a need of 100 passes and
            // 101 is reported. Costume 0 is accepted without an item.
            var problem = c.NEED_TYPE switch
            {
                IfData.kTYPE.Favor when !context.Characters.TryGetValue(c.NEED_INDEX, out _) || c.NEED_INDEX == (int)kCHARACTER.Player
                    => $"needs favour with character {c.NEED_INDEX}, who has no favour gauge",
                IfData.kTYPE.Favor when c.NEED_QTY > context.Characters[c.NEED_INDEX].MAX_FAVOR
                    => $"needs favour {c.NEED_QTY} with character {c.NEED_INDEX}, above MAX_FAVOR {context.Characters[c.NEED_INDEX].MAX_FAVOR}: it can never hold",
                IfData.kTYPE.Clothes when !context.IsItem(c.NEED_INDEX, ItemData.kTYPE.Clothes) && c.NEED_INDEX != 0
                    => $"needs costume {c.NEED_INDEX} worn, which is not a Clothes item",
                IfData.kTYPE.Story when context.Episode(c.NEED_INDEX) is null
                    => $"needs episode {c.NEED_INDEX} cleared, which is not in the table",
                IfData.kTYPE.Character when !context.Characters.ContainsKey(c.NEED_INDEX)
                    => $"belongs to character {c.NEED_INDEX}, who is not in Scripts/CHARACTER.json",
                IfData.kTYPE.Puzzle when !context.Items.Values.Any(static i => i.ITEM_TYPE == ItemData.kTYPE.Puzzle)
                    => "needs every puzzle piece, but Scripts/ITEM.json has none",
                _ when !Enum.IsDefined(c.NEED_TYPE) => $"has a condition of NEED_TYPE {(int)c.NEED_TYPE}, which is not a condition type (1 to 5)",
                _ => null,
            };
            if (problem != null)
                context.Add(kFILE, n, $"episode {n} {problem}");
        }
        if (d.PAY.NEED_INDEX != 0 && !context.Items.ContainsKey(d.PAY.NEED_INDEX))
            context.Add(kFILE, n, $"episode {n} is paid with item {d.PAY.NEED_INDEX}, which is not in Scripts/ITEM.json");
        // A gift episode is opened by its PAY item, so a known item of another type is still
        // wrong. An item missing from the table gets this finding as well as the one above.
        switch (d.TYPE)
        {
            case DirectionData.kTYPE.Gift when !context.IsItem(d.PAY.NEED_INDEX, ItemData.kTYPE.Gift):
                context.Add(kFILE, n, $"gift episode {n} opens with item {d.PAY.NEED_INDEX}, which is not a Gift item");
                break;
            case DirectionData.kTYPE.Special or DirectionData.kTYPE.Memory when !d.IF.Any(static c => c.NEED_TYPE == IfData.kTYPE.Character):
                context.Add(kFILE, n, $"{d.TYPE} episode {n} has no Character condition; its screen finds episodes by character");
                break;
        }
        // The "or" belongs to the type pattern, so the name test applies to both types. A script
        // named X needs the sprites X, X_ON and X_OFF; an empty name was reported earlier and is
        // skipped.
        if (d.TYPE is DirectionData.kTYPE.Ending or DirectionData.kTYPE.Hidden && d.DIRECTION_FILE.Length > 0)
        {
            foreach (var sprite in new[] { d.DIRECTION_FILE, d.DIRECTION_FILE + "_ON", d.DIRECTION_FILE + "_OFF" })
            {
                if (!context.Assets.HasSprite("Ending", sprite, false))
                    context.Add(kFILE, n, $"the ending screen's slot: atlas Ending has no sprite \"{sprite}\"");
            }
        }
    }

    private static void CheckEndings(LintContext context)
    {
        // Ending and Hidden episodes are pooled, so either type can fill a slot. A table with
        // neither gives no finding here.
        var endings = context.Directions.Where(static d => d.TYPE is DirectionData.kTYPE.Ending or DirectionData.kTYPE.Hidden).ToList();
        if (endings.Count == 0)
            return;
        if (!endings.Any(static d => d.IF.Count == 0))
            context.Add(kFILE, 0, "no ending without conditions: the normal ending slot stays empty");
        // The single condition is part of the rule: an ending that asks for the puzzle and favour
        // together fills neither slot.
        if (!endings.Any(static d => d.IF.Count == 1 && d.IF[0].NEED_TYPE == IfData.kTYPE.Puzzle))
            context.Add(kFILE, 0, "no ending whose one condition is the puzzle: the hidden ending slot stays empty");
        // Keys outside 2 to 5 are not asked for an ending, nor are keys in that range that the
        // character table lacks.
        foreach (var character in context.Characters.Keys.Where(static c => c is >= 2 and <= 5))
        {
            if (!endings.Any(d => d.IF.Count == 1 && d.IF[0].NEED_TYPE == IfData.kTYPE.Favor && d.IF[0].NEED_INDEX == character))
                context.Add(kFILE, 0, $"no ending whose one condition is favour with character {character}: that ending slot stays empty");
        }
    }

    private static void CheckChain(LintContext context)
    {
        // Without a prologue the walk is skipped, so the one finding is not buried under
        // unreachable episodes.
        var prologue = context.Directions.FirstOrDefault(static d => d.TYPE == DirectionData.kTYPE.Prologue);
        if (prologue is null)
        {
            context.Add(kFILE, 0, "there is no Prologue episode: a new player has no first episode");
            return;
        }
        if (prologue.SCENE_NUMBER.CURRENT != 0)
            context.Add(kFILE, prologue.INDEX, $"the prologue sits at scene number {prologue.SCENE_NUMBER.CURRENT}; a new player starts at 0");
        // Scene numbers a player can hold, and which episode's clear sets each.
        var reached = new Dictionary<int, int> { [0] = 0 };
        // Scene numbers wait here until their episodes are examined. In the map, the value 0 for
        // scene 0 marks the start, which no episode led to.
        var queue = new Queue<int>();
        queue.Enqueue(0);
        while (queue.Count > 0)
        {
            var scene = queue.Dequeue();
            // Gifts are left out because they are never chosen as the next episode; memories stay
            // in so that the loop below can report them.
            var here = context.Directions.Where(d => d.SCENE_NUMBER.CURRENT == scene && d.TYPE != DirectionData.kTYPE.Gift).ToList();
            var from = reached[scene];
            var after = from == 0 ? "" : $" (episode {from} leads there)";
            if (here.Count == 0)
            {
                // The finding goes to the episode that leads into the gap, since the empty scene
                // has no row; at the start that is row 0, the whole file.
                context.Add(kFILE, from, $"scene number {scene} is reached{after} but no episode has it: the story stops");
                continue;
            }
            // One episode that always holds is enough, so conditional ones may share its scene
            // number.
            if (!here.Any(AlwaysHolds))
                context.Add(kFILE, here[0].INDEX, $"at scene number {scene}{after} every episode has conditions ({string.Join(", ", here.Select(static d => d.INDEX))}); a player who meets none has no next episode");
            foreach (var memory in here.Where(static d => d.TYPE == DirectionData.kTYPE.Memory))
                context.Add(kFILE, memory.INDEX, $"memory episode {memory.INDEX} sits at scene number {scene} on the story line and would be chosen as the next episode; park it off the line");
            // Endings close the round (the next one starts at 0); skipped specials move on to their NEXT like a clear.
            foreach (var d in here.Where(static d => d.TYPE is not (DirectionData.kTYPE.Ending or DirectionData.kTYPE.Hidden or DirectionData.kTYPE.Memory)))
            {
                // TryAdd keeps the first episode to reach a scene and queues each scene once, so a
                // loop in the story ends the walk. With a prologue 0 to 1 and a main episode 1 to
                // 2, scenes 0, 1 and 2 are reached; a later NEXT of 1 adds nothing.
                if (reached.TryAdd(d.SCENE_NUMBER.NEXT, d.INDEX))
                    queue.Enqueue(d.SCENE_NUMBER.NEXT);
            }
        }
        // This pass needs the finished map: during the walk, a scene not yet reached could still
        // be reached later.
        foreach (var d in context.Directions)
        {
            if (d.TYPE is DirectionData.kTYPE.Gift or DirectionData.kTYPE.Memory)
            {
                if (d.TYPE == DirectionData.kTYPE.Gift && reached.ContainsKey(d.SCENE_NUMBER.CURRENT))
                    continue; // never chosen as next; harmless on the line
                // An episode parked at 900 with NEXT 900 passes; with NEXT 3, and 3 on the story
                // line, it is reported because clearing it would move the player there.
                if (reached.ContainsKey(d.SCENE_NUMBER.NEXT) && d.SCENE_NUMBER.NEXT != d.SCENE_NUMBER.CURRENT)
                    context.Add(kFILE, d.INDEX, $"{d.TYPE} episode {d.INDEX} moves on to scene number {d.SCENE_NUMBER.NEXT} of the story line; an episode off the line keeps NEXT equal to CURRENT");
                continue;
            }
            if (!reached.ContainsKey(d.SCENE_NUMBER.CURRENT))
                context.Add(kFILE, d.INDEX, $"episode {d.INDEX} sits at scene number {d.SCENE_NUMBER.CURRENT}, which the story line never reaches");
        }
    }
}
