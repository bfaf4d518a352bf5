/*
 * Turns a UserData record into the JSON the client reads, either whole through Build or as a
 * difference through BuildUpdate. Both walk the kSCALARS table for the plain fields and use Story
 * for the story section, which takes a null previous record to mean "write everything". Lists
 * become objects keyed by their number, so that the client can merge single entries; KeyedChanges
 * finds the changed ones and SetList chooses between a merge, a null and nothing. BuildUpdate
 * needs a copy of the record taken before the request ran.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Velloran.Server.Rules;

/// <summary>
/// The user document the client reads: the record's fields as keys, with the list sections in
/// their keyed shapes. Also builds the update document of a request by comparing the record
/// before and after it.
/// </summary>
public static class UserDocument
{
    /// <summary>
    /// The top-level fields the document carries as they are, in the document's key order. Read
    /// straight from the record: the answer is built from what changed without writing and
    /// re-reading the whole document as JSON twice.
    /// </summary>
    private static readonly (string Key, Func<UserData, UserData, bool> Same, Func<UserData, JsonNode?> Write)[] kSCALARS =
    {
        ("ACTIVE_DT", (a, b) => a.ACTIVE_DT == b.ACTIVE_DT, u => u.ACTIVE_DT),
        ("CRDT", (a, b) => a.CRDT == b.CRDT, u => u.CRDT),
        ("DT", (a, b) => a.DT == b.DT, u => u.DT),
        ("REVIEW", (a, b) => a.REVIEW == b.REVIEW, u => u.REVIEW),
        ("NAME", (a, b) => a.NAME == b.NAME, u => u.NAME),
        ("PREV_NAME", (a, b) => a.PREV_NAME == b.PREV_NAME, u => u.PREV_NAME),
        ("AD", (a, b) => SameJson(a.AD, b.AD), u => Node(u.AD)),
        ("ATTENDANCE", (a, b) => SameJson(a.ATTENDANCE, b.ATTENDANCE), u => Node(u.ATTENDANCE)),
        ("CLOTHES_INDEX", (a, b) => a.CLOTHES_INDEX == b.CLOTHES_INDEX, u => u.CLOTHES_INDEX),
        ("PUZZLE_REWARD_DT", (a, b) => a.PUZZLE_REWARD_DT == b.PUZZLE_REWARD_DT, u => u.PUZZLE_REWARD_DT),
        ("SELECT", (a, b) => SameJson(a.SELECT, b.SELECT), u => Node(u.SELECT)),
        ("MISSION", (a, b) => SameJson(a.MISSION, b.MISSION), u => Node(u.MISSION)),
        ("TUTORIAL", (a, b) => a.TUTORIAL == b.TUTORIAL, u => u.TUTORIAL),
        ("IS_DO_NOT_SELL", (a, b) => a.IS_DO_NOT_SELL == b.IS_DO_NOT_SELL, u => u.IS_DO_NOT_SELL),
        ("IS_CHECK_CURRENCY_SALE", (a, b) => a.IS_CHECK_CURRENCY_SALE == b.IS_CHECK_CURRENCY_SALE, u => u.IS_CHECK_CURRENCY_SALE),
    };

    /// <summary>
    /// Used for fields that hold objects or lists, where == would compare references and not
    /// contents.
    /// </summary>
    private static bool SameJson(object a, object b) => JsonRecord.SameJson(a, b);

    /// <summary>
    /// The invariant culture keeps the keys the same whatever the server's locale.
    /// </summary>
    private static string Key(long k) => k.ToString(CultureInfo.InvariantCulture);

    private static JsonNode? Node(object? value) => JsonRecord.ToNode(value);

    public static JsonObject Build(UserData user)
    {
        var doc = new JsonObject();
        foreach (var (key, _, write) in kSCALARS)
            doc[key] = write(user);
        doc["ITEM"] = Items(user.ITEM, null);
        doc["USED_ITEM"] = Items(user.USED_ITEM, null);
        doc["STORY"] = Story(user.STORY, null);
        doc["SHARE"] = Share(user.SHARE);
        var mail = new JsonObject();
        foreach (var m in user.MAIL)
            mail[Key(m.MAIL_ID)] = Node(m);
        doc["MAIL"] = mail;
        return doc;
    }

    /// <summary>
    /// A null filter takes the whole list. Entries are keyed by item code, so if a code is
    /// repeated, the later entry replaces the earlier one.
    /// </summary>
    private static JsonObject Items(List<ItemQtyData> items, Func<ItemQtyData, bool>? include)
    {
        var obj = new JsonObject();
        foreach (var item in items)
        {
            if (include == null || include(item))
                obj[Key(item.ITEM_CODE)] = Node(item);
        }
        return obj;
    }

    /// <summary>
    /// Splits the shares into two objects by type; whatever is not Clothes goes under ILLUST. Both
    /// keys are written even when empty.
    /// </summary>
    private static JsonObject Share(List<UserShareData> share)
    {
        var clothes = new JsonObject();
        var illust = new JsonObject();
        foreach (var s in share)
            (s.TYPE == UserShareData.kTYPE.Clothes ? clothes : illust)[Key(s.INDEX)] = Node(s);
        return new JsonObject { ["CLOTHES"] = clothes, ["ILLUST"] = illust };
    }

    /// <summary>
    /// The list of choices becomes an object whose keys carry the numbers; the value 0 is just a
    /// filler.
    /// </summary>
    private static JsonObject ClearEntry(UserClearData c)
    {
        var select = new JsonObject();
        foreach (var s in c.SELECT)
            select[Key(s)] = 0;
        return new JsonObject { ["INDEX"] = c.INDEX, ["ROUND"] = c.ROUND, ["DT"] = c.DT, ["SELECT"] = select };
    }

    /// <summary>The "STORY" section; with a previous record only what changed.</summary>
    private static JsonObject Story(StoryData story, StoryData? before)
    {
        // Without a previous record the conditions below are true and each key is written, even
        // for empty lists. With one, an unchanged part adds no key, and an empty result lets
        // BuildUpdate leave STORY out.
        var obj = new JsonObject();
        if (before == null || before.SCENE_NUMBER != story.SCENE_NUMBER)
            obj["SCENE_NUMBER"] = story.SCENE_NUMBER;
        if (before == null || before.REWARD_SCENE_NUMBER != story.REWARD_SCENE_NUMBER)
            obj["REWARD_SCENE_NUMBER"] = story.REWARD_SCENE_NUMBER;
        if (before == null || before.ROUND != story.ROUND)
            obj["ROUND"] = story.ROUND;

        var clear = KeyedChanges(story.CLEAR, before?.CLEAR, c => c.INDEX, ClearEntry, out var clearRemoved);
        SetList(obj, "CLEAR", clear, clearRemoved, before == null);
        var favor = KeyedChanges(story.FAVOR, before?.FAVOR, f => f.INDEX, f => new JsonObject { ["INDEX"] = f.INDEX, ["QTY"] = f.QTY }, out var favorRemoved);
        SetList(obj, "FAVOR", favor, favorRemoved, before == null);
        // The stored 0 or 1 becomes a JSON false or true for the client.
        var critical = KeyedChanges(story.CRITICAL, before?.CRITICAL, c => c.INDEX, c => JsonValue.Create(c.QTY != 0), out var criticalRemoved);
        SetList(obj, "CRITICAL", critical, criticalRemoved, before == null);
        // A character's gifts become an object keyed by item code, as the choices do in
        // ClearEntry.
        var gift = KeyedChanges(story.GIFT, before?.GIFT, g => g.CHAR_CODE, g =>
        {
            var items = new JsonObject();
            foreach (var i in g.ITEM)
                items[Key(i)] = 0;
            return items;
        }, out var giftRemoved);
        SetList(obj, "GIFT", gift, giftRemoved, before == null);
        var ps = KeyedChanges(story.PURCHASE_SELECT, before?.PURCHASE_SELECT, p => p.INDEX, p => JsonValue.Create(p.DT), out _);
        if (ps.Count > 0 || before == null)
            obj["PURCHASE_SELECT"] = ps;
        var pst = KeyedChanges(story.PURCHASE_STORY, before?.PURCHASE_STORY, p => p.INDEX, p => JsonValue.Create(p.DT), out _);
        if (pst.Count > 0 || before == null)
            obj["PURCHASE_STORY"] = pst;
        return obj;
    }

    /// <summary>
    /// Writes a list in one of three ways. Lost entries give null if nothing is left and the full
    /// list otherwise; plain changes give just those entries; no change writes nothing, unless the
    /// whole section was asked for, which yields an empty object.
    /// </summary>
    private static void SetList(JsonObject story, string key, JsonObject changes, bool removed, bool whole)
    {
        // The client empties a list on null and merges an object: a list that lost entries is sent
        // as null when it is empty now, else whole (the only removals are resets, which empty it).
        if (removed)
            story[key] = changes.Count == 0 ? null : changes;
        else if (changes.Count > 0 || whole)
            story[key] = changes;
    }

    /// <summary>
    /// Compares two lists by key. If entries 1 and 2 become 1, 2 and 3, the result holds just 3; if
    /// they become 1 and 3, removed is set and the result holds both 1 and 3. A null previous list
    /// gives every entry with removed left false.
    /// </summary>
    private static JsonObject KeyedChanges<T>(List<T> now, List<T>? before, Func<T, int> key, Func<T, JsonNode?> write, out bool removed)
    {
        var obj = new JsonObject();
        removed = false;
        Dictionary<int, T>? old = null;
        if (before != null)
        {
            old = new Dictionary<int, T>();
            foreach (var b in before)
                old.TryAdd(key(b), b);
            var keys = new HashSet<int>();
            foreach (var n in now)
                keys.Add(key(n));
            // Removal has to be known before the entries are written, because it decides whether
            // unchanged ones are included.
            foreach (var k in old.Keys)
            {
                if (!keys.Contains(k))
                    removed = true;
            }
        }
        foreach (var n in now)
        {
            var k = key(n);
            // After a removal the unchanged entries are written too, since SetList then sends the
            // list as a whole.
            if (removed || old == null || !old.TryGetValue(k, out var prev) || !JsonRecord.SameJson(prev, n))
                obj[Key(k)] = write(n);
        }
        return obj;
    }

    /// <summary>The update document of a request: what changed, plus SERVER and the extras.</summary>
    public static JsonObject BuildUpdate(UserData before, PlayerContext ctx)
    {
        // The context's record is the state after the request, so before must be a separate
        // snapshot: the same object on both sides would show no difference.
        var after = ctx.User;
        var doc = new JsonObject();
        foreach (var (key, same, write) in kSCALARS)
        {
            if (!same(after, before))
                doc[key] = write(after);
        }
        var items = ItemChanges(after.ITEM, before.ITEM);
        if (items.Count > 0)
            doc["ITEM"] = items;
        var used = ItemChanges(after.USED_ITEM, before.USED_ITEM);
        if (used.Count > 0)
            doc["USED_ITEM"] = used;
        var story = Story(after.STORY, before.STORY);
        // Added after the comparison, so an extra with the same key replaces the computed one, and
        // an answer with extras carries STORY even if the story itself did not change.
        if (ctx.StoryExtra != null)
        {
            // A JsonNode can have one parent only, so the value is cloned before it joins this
            // document.
            foreach (var (k, v) in ctx.StoryExtra)
                story[k] = v?.DeepClone();
        }
        if (story.Count > 0)
            doc["STORY"] = story;
        var mail = new JsonObject();
        var oldMail = new Dictionary<long, MailData>();
        foreach (var m in before.MAIL)
            oldMail.TryAdd(m.MAIL_ID, m);
        var seen = new HashSet<long>();
        foreach (var m in after.MAIL)
        {
            seen.Add(m.MAIL_ID);
            if (!oldMail.TryGetValue(m.MAIL_ID, out var prev) || !JsonRecord.SameJson(prev, m))
                mail[Key(m.MAIL_ID)] = Node(m);
        }
        // A mail that is gone is sent as an explicit null under its id; leaving the key out would
        // mean "unchanged".
        foreach (var id in oldMail.Keys)
        {
            if (!seen.Contains(id))
                mail[Key(id)] = null;
        }
        if (mail.Count > 0)
            doc["MAIL"] = mail;
        var obtain = ctx.BuildObtainItem();
        if (obtain != null)
            doc["OBTAIN_ITEM"] = obtain;
        // Extras come after the computed sections and replace one of the same name; SERVER is
        // written last and so cannot be replaced by them.
        foreach (var (k, v) in ctx.Extra)
            doc[k] = v?.DeepClone();
        doc["SERVER"] = new JsonObject { ["DT"] = ctx.Now };
        return doc;
    }

    /// <summary>
    /// An entry counts as changed if its quantity or its DT differs: a fall from 3 to 2 is sent
    /// with the new total, not with the difference. A code that was not there before is sent as
    /// well.
    /// </summary>
    private static JsonObject ItemChanges(List<ItemQtyData> now, List<ItemQtyData> before)
    {
        var old = new Dictionary<int, (int, long)>();
        foreach (var b in before)
            old.TryAdd(b.ITEM_CODE, (b.QTY, b.DT));
        var obj = new JsonObject();
        foreach (var n in now)
        {
            if (!old.TryGetValue(n.ITEM_CODE, out var prev) || prev != (n.QTY, n.DT))
                obj[Key(n.ITEM_CODE)] = Node(n);
        }
        return obj;
    }
}
