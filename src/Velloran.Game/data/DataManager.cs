/*
 * Turns backend JSON into the settings, server status and account objects held here, and answers
 * questions about them. A sign-in document goes through SetUserData, which builds a new account
 * and then runs the section mergers; later answers go through ApplyUpdate, which runs the same
 * mergers and lays the remaining keys over the account. The mergers work on m_UserData and return
 * without effect while it is null, whereas many queries fall back to a shared empty account.
 * Time-based queries use the server clock, which is the last stamp in m_ServerData plus
 * GameManager's tick, so a new stamp and a cleared tick belong together.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// Holds the device settings, the server status and the player's account. The backend is
/// authoritative: the account is replaced whole at sign-in and afterwards only patched by the
/// sections of backend answers, merged here; screens read it through the queries below and
/// never change an amount themselves.
/// </summary>
public class DataManager : SingletonSceneObject<DataManager>
{
    /// <summary>
    /// IsUsableGiftItem casts the result of UserRules to this enum by number, so the values here
    /// must keep matching that method's results.
    /// </summary>
    public enum kGIFT_STATE
    {
        Usable = 0,
        InvalidItem = 1,
        InvalidTarget = 2,
        Duplicate = 3,
    }

    /// <summary>
    /// The key is the type's name, so renaming the SettingData class would make LoadSettingData
    /// look under a different key and miss settings already stored.
    /// </summary>
    public const string kSETTING_KEY = nameof(SettingData);
    /// <summary>
    /// Names the section of the server document that SetServerData reads last, so that its values
    /// win over the shared ones.
    /// </summary>
    public const string kPLATFORM_NODE = "AOS";
    public const string kSHOP_PREFAB = "Prefabs/UI/Shop/UIShop";

    public SettingData m_SettingData = new();
    /// <summary>
    /// Null until SetUserData accepts a document, and null again after DisposeObject. Sign-in swaps
    /// the whole object, so a reference kept elsewhere goes on showing the previous account.
    /// </summary>
    public UserData? m_UserData;
    public ServerData m_ServerData = new();

    /// <summary>Script position reached in the built-in prologue; 0 when none.</summary>
    public int PrologueLastIndex { get; set; }

    /// <summary>The name typed during the built-in prologue, sent with the first sign-in and then cleared.</summary>
    public string PrologueName { get; set; } = "";

    /// <summary>Whether a server document has been received since start-up.</summary>
    public bool HasServerData { get; private set; }

    // ============================================================================ settings

    /// <summary>What the last <see cref="LoadSettingData"/> found, and where it kept a record it could not read.</summary>
    public SettingDataReader.kOUTCOME SettingOutcome { get; private set; } = SettingDataReader.kOUTCOME.Fresh;
    /// <summary>
    /// Null unless the last load ended as Newer or Unreadable; only then is the stored text handed
    /// to KeepAside.
    /// </summary>
    public string? SettingKeptAside { get; private set; }

    public void LoadSettingData()
    {
        // A missing record arrives as an empty string, and the reader decides what that means
        // through its outcome.
        var stored = PreferenceManager.Instance.LoadString(kSETTING_KEY, "");
        m_SettingData = SettingDataReader.Read(stored, out var outcome);
        SettingOutcome = outcome;
        // The raw text is kept aside during loading because the next SaveSettingData stores the
        // current settings in its place. GetFullPath comes first so that a bare file name still
        // yields a directory; "." covers a path that has none.
        SettingKeptAside = outcome is SettingDataReader.kOUTCOME.Newer or SettingDataReader.kOUTCOME.Unreadable
            ? SettingDataReader.KeepAside(stored, outcome, Path.GetDirectoryName(Path.GetFullPath(PreferenceStore.Shared.FilePath)) ?? ".", DateTime.UtcNow)
            : null;
        // Runs last because it needs the settings object that was just read.
        ReadingSettings.Apply(m_SettingData);
    }

    public void SaveSettingData() => PreferenceManager.Instance.Save(m_SettingData, EncryptManager.kTYPE.None);

    // ============================================================================ server

    public long ServerDT
    {
        get => m_ServerData.DT;
        // Moves only the base stamp. The tick keeps running, so GetCurrentTime still adds the
        // seconds counted since the last ClearTick; SetServerData and ParseToServerData clear it
        // as well.
        set => m_ServerData.DT = value;
    }

    /// <summary>The server clock now: the last server time received plus the seconds counted since.</summary>
    public long GetCurrentTime()
    {
        // DT is in milliseconds and the tick in seconds, hence the factor of 1000: DT 1,000,000
        // with a tick of 2.5 gives 1,002,500. Without a GameManager the answer is the bare stamp.
        double tick = GameManager.HasInstance ? GameManager.Instance.GetTick() : 0d;
        return m_ServerData.DT + (long)Math.Round(tick * 1000d);
    }

    /// <summary>Replaces the server status from the server document; the platform section's values win.</summary>
    public void SetServerData(JsonNode? node)
    {
        // Anything but an object is treated as an empty document, so the status falls back to
        // defaults. SetUserData differs here: it keeps the old account.
        var doc = node as JsonObject ?? new JsonObject();
        if (node is not null and not JsonObject) SDebug.LogWarning($"Server document is not a JSON object ({node.GetValueKind()}); defaults used");
        // Both sections are removed before the rest is parsed, because neither has the shape of
        // the ServerData field it would land on. This alters the caller's node.
        var platform = Take(doc, kPLATFORM_NODE) as JsonObject ?? new JsonObject();
        var notices = Take(doc, "NOTICE");
        // A language-keyed NOTICE object is not the notice list; it is read below.
        var server = JsonRecord.ParseObject<ServerData>(WithoutNulls(doc).ToJsonString());
        // The list starts empty and is filled only from the current language's array; a top-level
        // NOTICE that is itself an array adds nothing.
        server.NOTICE = new List<NoticeData>();

        // The platform's VERSION holds several entries while ServerData keeps one, so it is taken
        // out before the platform section is populated below. When no entry matches this build,
        // the VERSION from the shared part stays.
        var versions = Take(platform, "VERSION");
        var version = FindVersion(versions, Constants.kVERSION);
        if (version is not null) server.VERSION = version;

        if (notices is JsonObject byLanguage)
        {
            // Only the language in use at this moment is read, so a later language change does not
            // alter the notices until another server document arrives.
            var language = LocalizationSettings.Instance.GetCurrentLanguage();
            if (Take(byLanguage, language) is JsonArray list)
                foreach (var element in list)
                    if (element is JsonObject notice) server.NOTICE.Add(JsonRecord.ParseObject<NoticeData>(notice.ToJsonString()));
        }

        // Dropped so that the Populate call below cannot overwrite the notices just collected.
        Take(platform, "NOTICE");
        // Writing the platform keys over the parsed object is what makes them win: a shared value
        // of 5 and a platform value of 7 end as 7. Keys that the platform omits, or sends as null,
        // keep the shared value.
        var error = JsonRecord.Populate(server, WithoutNulls(platform).ToJsonString());
        if (error is not null) SDebug.LogWarning($"Server document, platform section: {error}");
        // Published only once fully built, so a reader never meets a status with the platform
        // values still missing.
        m_ServerData = server;
        HasServerData = true;
        // The stamp is the server's time at its answer; the clock counts from its arrival.
        if (GameManager.HasInstance) GameManager.Instance.ClearTick();
    }

    private static VersionData? FindVersion(JsonNode? versions, int versionCode)
    {
        // The entries may come as an array or as an object; for an object the keys are ignored and
        // only VERSION_CODE inside each entry counts. Any other shape yields no entries, and so
        // null.
        IEnumerable<JsonNode?> entries = versions switch
        {
            JsonArray a => a,
            JsonObject o => o.Select(static p => p.Value),
            _ => Array.Empty<JsonNode?>(),
        };
        foreach (var entry in entries)
        {
            if (entry is not JsonObject obj) continue;
            var v = JsonRecord.ParseObject<VersionData>(obj.ToJsonString());
            // The first match wins, so a second entry with the same code is never reached.
            if (v.VERSION_CODE == versionCode) return v;
        }
        return null;
    }

    /// <summary>The "SERVER" section of an update: re-bases the server clock.</summary>
    public void ParseToServerData(JsonNode? serverNode)
    {
        // An update without this section is normal and leaves the clock running on its old base,
        // without a warning.
        if (serverNode is not JsonObject obj) return;
        if (!obj.TryGetPropertyValue("DT", out var dt) || !TryReadLong(dt, out var value))
        {
            SDebug.LogWarning("SERVER section without a readable DT; server clock unchanged");
            return;
        }
        // The counted seconds belong to the old stamp. If they were kept, a new DT of 9,000 with a
        // tick of 3 would read as 12,000 instead of 9,000.
        if (GameManager.HasInstance) GameManager.Instance.ClearTick();
        m_ServerData.DT = value;
    }

    // ============================================================================ account: replace and apply

    /// <summary>Replaces the account from the sign-in document and remembers how the player signed in.</summary>
    public void SetUserData(JsonNode? node, SettingData.kLOGIN_TYPE type)
    {
        // Checked before anything is touched, so a bad document leaves the account, the ads flag
        // and the saved login type as they were.
        if (node is not JsonObject doc)
        {
            SDebug.LogError($"User document is not a JSON object ({node?.GetValueKind().ToString() ?? "null"}); the account is unchanged");
            return;
        }
        // Must come before the items are merged: ParseToItem raises the flag again if this account
        // holds the ad-removal item. In the reverse order that item would be lost, and without the
        // reset the previous account's flag would carry over.
        DataLinks.SetAdsIgnore(false);
        // These sections are objects keyed by code or id, while the account stores lists, so they
        // are held back from the plain parse and go through the mergers instead.
        var item = Take(doc, "ITEM");
        var usedItem = Take(doc, "USED_ITEM");
        var story = Take(doc, "STORY");
        var share = Take(doc, "SHARE");
        var mail = Take(doc, "MAIL");
        var user = JsonRecord.ParseObject<UserData>(WithoutNulls(doc).ToJsonString(), out var error);
        if (error is not null) SDebug.LogWarning($"User document: {error}");
        // Has to precede the mergers, which write into m_UserData; otherwise they would fill the
        // old account, or do nothing on a first sign-in.
        m_UserData = user;
        // False because the whole account is being loaded, so the top bar gets no per-item
        // notifications.
        ParseToItem(item, false);
        ParseToUsedItem(usedItem, false);
        ParseToStory(story);
        ParseToShare(share);
        ParseToMail(mail);
        // Stored only after a document was accepted, and saved at once so that the login type
        // survives a restart.
        m_SettingData.LOGIN_TYPE = type;
        SaveSettingData();
    }

    /// <summary>
    /// Applies an update answer in the order the backend relies on: used items, items (with
    /// the top-bar effects), story, shares, mail, server time, then every other key over the
    /// account. Reward queues must be read with <see cref="ParseToObtainItem"/> before this.
    /// </summary>
    public void ApplyUpdate(JsonNode? response)
    {
        if (response is not JsonObject doc) return;
        // Take strips each section from the response itself, so the caller's node is changed by
        // this call. A missing section and a null one both come back as null, which the mergers
        // ignore.
        var item = Take(doc, "ITEM");
        var usedItem = Take(doc, "USED_ITEM");
        var share = Take(doc, "SHARE");
        var mail = Take(doc, "MAIL");
        var server = Take(doc, "SERVER");
        ParseToUsedItem(usedItem, false);
        ParseToItem(item, true);
        ParseToStory(Take(doc, "STORY"));
        ParseToShare(share);
        ParseToMail(mail);
        ParseToServerData(server);
        OverwriteUserData(doc);
    }

    /// <summary>
    /// Keys naming a field of the account replace it; fields without a key keep theirs. A
    /// nested record ("MISSION" with only its end time) is merged key by key, so an answer
    /// that names part of it does not reset the rest.
    /// </summary>
    public void OverwriteUserData(JsonObject rest)
    {
        var user = m_UserData;
        if (user is null) return;
        var plain = new JsonObject();
        foreach (var (key, value) in rest.ToList())
        {
            // Only these three records are merged in place. A null sent for one of them is not a
            // JsonObject, so it goes on to the plain keys and is dropped there, leaving the record
            // untouched.
            object? nested = key switch
            {
                "AD" => user.AD,
                "ATTENDANCE" => user.ATTENDANCE,
                "MISSION" => user.MISSION,
                _ => null,
            };
            if (nested is not null && value is JsonObject part)
            {
                var nestedError = JsonRecord.Populate(nested, WithoutNulls(part).ToJsonString());
                if (nestedError is not null) SDebug.LogWarning($"Update {key}: {nestedError}");
                continue;
            }
            // Sections merged by their own rules never overwrite the lists wholesale.
            if (key is "ITEM" or "USED_ITEM" or "STORY" or "SHARE" or "MAIL") continue;
            // Cloned because a JsonNode can have only one parent; adding the original to a second
            // object would throw.
            plain[key] = value?.DeepClone();
        }
        var error = JsonRecord.Populate(user, WithoutNulls(plain).ToJsonString());
        if (error is not null) SDebug.LogWarning($"Update: {error}");
    }

    // ============================================================================ section mergers

    public void ParseToItem(JsonNode? node, bool isShowEffect)
    {
        var user = m_UserData;
        if (user is null || node is not JsonObject obj) return;
        foreach (var (key, value) in obj.ToList())
        {
            // Keys are item codes. A key that is not an integer, or a value that is not an object,
            // is skipped without stopping the rest.
            if (!TryParseInt(key, out var code) || value is not JsonObject entry) continue;
            var record = FindOrAdd(user.ITEM, i => i.ITEM_CODE == code, () => new ItemQtyData { ITEM_CODE = code });
            // The entry's amount is a new total and replaces the old one: holding 5 and receiving
            // a QTY of 8 leaves 8, not 13.
            Populate(record, entry, "ITEM");
            // Looks at the ITEM_CODE inside the entry, not at the key, so an entry without that
            // field does not raise the flag.
            if (entry.TryGetPropertyValue("ITEM_CODE", out var codeNode) && TryReadLong(codeNode, out var valueCode) && valueCode == (int)kITEM.AdRemove)
                DataLinks.SetAdsIgnore(true);
            if (!isShowEffect) continue;
            // Sent after the record has been updated, so a top bar that reads the account on
            // notification sees the new amount. Other item codes notify nobody.
            switch (code)
            {
                case Constants.kITEM_GEM: GameManager.Instance.Notify<UITopBar>(UITopBar.kNOTIFY.UpdateGem); break;
                case Constants.kITEM_HINT: GameManager.Instance.Notify<UITopBar>(UITopBar.kNOTIFY.UpdateHint); break;
                case Constants.kITEM_TICKET: GameManager.Instance.Notify<UITopBar>(UITopBar.kNOTIFY.UpdateTicket); break;
            }
        }
    }

    public void ParseToUsedItem(JsonNode? node, bool isShowEffect)
    {
        var user = m_UserData;
        if (user is null || node is not JsonObject obj) return;
        foreach (var (key, value) in obj.ToList())
        {
            if (!TryParseInt(key, out var code) || value is not JsonObject entry) continue;
            // Used items live in their own list, so the same code can have one record here and
            // another in ITEM.
            var record = FindOrAdd(user.USED_ITEM, i => i.ITEM_CODE == code, () => new ItemQtyData { ITEM_CODE = code });
            Populate(record, entry, "USED_ITEM");
        }
    }

    public void ParseToStory(JsonNode? node)
    {
        var user = m_UserData;
        if (user is null || node is not JsonObject obj) return;
        var story = user.STORY ??= new StoryData();
        // These two are taken out and discarded so that they do not reach the Populate call at the
        // end.
        Take(obj, "TEMP_FAVOR");
        Take(obj, "TEMP_REWARD");

        // For these four lists an explicit null means "empty it". The two purchase lists below
        // only ever grow, and a null there changes nothing.
        MergeClearable(obj, "GIFT", story.GIFT, section => MergeGift(story, section));
        MergeClearable(obj, "FAVOR", story.FAVOR, section => MergeFavor(story, section));
        MergeClearable(obj, "CLEAR", story.CLEAR, section => MergeClear(story, section));
        MergeClearable(obj, "CRITICAL", story.CRITICAL, section => MergeCritical(story, section));
        MergeIndexTimes(Take(obj, "PURCHASE_SELECT"), story.PURCHASE_SELECT);
        MergeIndexTimes(Take(obj, "PURCHASE_STORY"), story.PURCHASE_STORY);

        var rest = new JsonObject();
        foreach (var (key, value) in obj.ToList())
        {
            // What is left are the story scalars; a list key here would replace a list wholesale.
            if (key is "CLEAR" or "CRITICAL" or "PURCHASE_SELECT" or "PURCHASE_STORY" or "FAVOR" or "GIFT") continue;
            rest[key] = value?.DeepClone();
        }
        var error = JsonRecord.Populate(story, WithoutNulls(rest).ToJsonString());
        if (error is not null) SDebug.LogWarning($"STORY: {error}");
    }

    private static void MergeClearable<T>(JsonObject story, string key, List<T> list, Action<JsonObject> merge)
    {
        // Tested before Take, which returns null for a missing key as well as for a null value.
        // Here they differ: {} leaves the list alone, while {"GIFT": null} clears it.
        if (!story.ContainsKey(key)) return;
        var section = Take(story, key);
        if (section is null) list.Clear();
        else if (section is JsonObject obj) merge(obj);
        else SDebug.LogWarning($"STORY.{key} is neither an object nor null; left as it was");
    }

    private static void MergeGift(StoryData story, JsonObject section)
    {
        foreach (var (key, value) in section.ToList())
        {
            if (!TryParseInt(key, out var character)) continue;
            // The record is created before the value is checked, so a character sent with a null
            // value still gets a gift record with no items.
            var gift = FindOrAdd(story.GIFT, g => g.CHAR_CODE == character, () => new GiftData { CHAR_CODE = character });
            if (value is not JsonObject items) continue;
            // Only the keys matter: {"3": {"101": 1}} adds item 101 to character 3, and sending it
            // again adds nothing. Gifts missing from the section stay.
            foreach (var (itemKey, _) in items)
                if (TryParseInt(itemKey, out var itemCode) && !gift.ITEM.Contains(itemCode)) gift.ITEM.Add(itemCode);
        }
    }

    private static void MergeFavor(StoryData story, JsonObject section)
    {
        foreach (var (key, value) in section.ToList())
        {
            if (!TryParseInt(key, out var character) || value is not JsonObject entry) continue;
            var favor = FindOrAdd(story.FAVOR, f => f.INDEX == character, () => new IndexQtyData { INDEX = character });
            Populate(favor, entry, "STORY.FAVOR");
        }
    }

    private static void MergeClear(StoryData story, JsonObject section)
    {
        foreach (var (key, value) in section.ToList())
        {
            if (!TryParseInt(key, out var episode) || value is not JsonObject entry) continue;
            var clear = FindOrAdd(story.CLEAR, c => c.INDEX == episode, () => new UserClearData { INDEX = episode });
            // A SELECT that is present replaces the earlier choices instead of adding to them:
            // with 2 and 5 stored, {"7": 1} leaves only 7, and null leaves none. Without the key
            // the stored choices stay.
            if (entry.ContainsKey("SELECT"))
            {
                // Removed from the entry because it is an object of keys while the field is a list
                // of numbers; the Populate call below must not see it.
                var select = Take(entry, "SELECT");
                clear.SELECT.Clear();
                if (select is JsonObject choices)
                    foreach (var (choiceKey, _) in choices)
                        if (TryParseInt(choiceKey, out var choice)) clear.SELECT.Add(choice);
            }
            Populate(clear, entry, "STORY.CLEAR");
        }
    }

    private static void MergeCritical(StoryData story, JsonObject section)
    {
        foreach (var (key, value) in section)
        {
            if (!TryParseInt(key, out var episode)) continue;
            // A critical result is decided once; a later answer never rewrites it.
            if (story.CRITICAL.Exists(c => c.INDEX == episode)) continue;
            // TryReadBool leaves success false when it fails, so the episode is stored with QTY 0.
            // As recorded episodes are skipped above, that result stands until the list is cleared
            // or the account replaced.
            if (!TryReadBool(value, out var success))
                SDebug.LogWarning($"STORY.CRITICAL.{key} is not a boolean; recorded as a failure");
            story.CRITICAL.Add(new IndexQtyData { INDEX = episode, QTY = success ? 1 : 0 });
        }
    }

    private static void MergeIndexTimes(JsonNode? node, List<IndexTimeData> list)
    {
        if (node is not JsonObject section) return;
        // The key alone marks a purchase. Its value is ignored, DT is stored as 0, and an index
        // already listed is not added twice.
        foreach (var (key, _) in section)
            if (TryParseInt(key, out var index) && !UserRules.HasIndex(list, index))
                list.Add(new IndexTimeData { INDEX = index, DT = 0 });
    }

    public void ParseToShare(JsonNode? node)
    {
        var user = m_UserData;
        if (user is null || node is not JsonObject obj) return;
        // The indexer gives null for an absent section, which MergeShare ignores, so an answer may
        // carry just one of the two.
        MergeShare(user, obj["CLOTHES"], UserShareData.kTYPE.Clothes);
        MergeShare(user, obj["ILLUST"], UserShareData.kTYPE.Illust);
    }

    private static void MergeShare(UserData user, JsonNode? node, UserShareData.kTYPE type)
    {
        if (node is not JsonObject section) return;
        foreach (var (key, value) in section)
        {
            if (!TryParseInt(key, out var index) || value is not JsonObject entry) continue;
            // Type and index together identify a record, so costume 4 and illustration 4 are
            // separate entries.
            var share = FindOrAdd(user.SHARE, s => s.TYPE == type && s.INDEX == index, () => new UserShareData { TYPE = type, INDEX = index });
            Populate(share, entry, "SHARE");
            // Set again because the entry may carry a TYPE of its own, which Populate would have
            // written over the one the section implies.
            share.TYPE = type;
        }
    }

    public void ParseToMail(JsonNode? node)
    {
        var user = m_UserData;
        if (user is null || node is not JsonObject obj) return;
        foreach (var (key, value) in obj)
        {
            // Mail ids are parsed as long, unlike the int keys of the other sections.
            if (!long.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) continue;
            // A null value deletes that mail; an id that is not in the list is simply ignored.
            if (value is null)
            {
                user.MAIL.RemoveAll(m => m.MAIL_ID == id);
                continue;
            }
            if (value is not JsonObject entry) continue;
            var mail = FindOrAdd(user.MAIL, m => m.MAIL_ID == id, () => new MailData { MAIL_ID = id });
            Populate(mail, entry, "MAIL");
        }
        // Sent once after the loop, so the check runs on the finished list. An empty section still
        // triggers it, a missing one does not.
        GameManager.Instance.Notify<UILobbyNav>(UILobbyNav.kNOTIFY.CheckNewMail);
    }

    /// <summary>
    /// What an answer granted: each "OBTAIN_ITEM" entry's new total minus the amount held now.
    /// Read it before the answer is applied, while the inventory still holds the old amounts.
    /// </summary>
    public Queue<ItemQtyData>? ParseToObtainItem(JsonNode? node)
    {
        // Null means the answer had no such section, while an empty queue means it was there with
        // no usable entry.
        if (node is not JsonObject obj) return null;
        var queue = new Queue<ItemQtyData>();
        foreach (var (key, value) in obj)
        {
            if (!TryParseInt(key, out var code) || value is not JsonObject entry) continue;
            var item = JsonRecord.ParseObject<ItemQtyData>(entry.ToJsonString());
            // With 10 held and a new total of 15, the queued amount is 5. If the answer were
            // applied first, the same subtraction would give 0.
            item.QTY -= GetItemQty(code);
            queue.Enqueue(item);
        }
        return queue;
    }

    // ============================================================================ queries

    public UserData? UserData => m_UserData;
    /// <summary>
    /// These properties hand out the live records, not copies, and give null before sign-in.
    /// </summary>
    public StoryData? UserStoryData => m_UserData?.STORY;
    public UserAttendanceData? UserAttendanceData => m_UserData?.ATTENDANCE;
    public AdData? UserAdData => m_UserData?.AD;
    public List<MailData>? UserMailData => m_UserData?.MAIL;

    /// <summary>The account to ask rules about; an empty account before sign-in, so every answer is "nothing held".</summary>
    private UserData Account => m_UserData ?? s_Empty;
    /// <summary>
    /// Shared by every query made before sign-in, so nothing may write to it. The mergers use
    /// m_UserData directly for that reason.
    /// </summary>
    private static readonly UserData s_Empty = new();

    private static List<ItemData> Items => TableManager.Instance.m_ListOfItemData;

    public int GetItemQty(int itemCode) => UserRules.GetItemQty(Account, itemCode);

    public bool HasItemQty(PayData data, bool isShowShopPopup) => HasItemQty(data.NEED_INDEX, data.NEED_QTY, isShowShopPopup);

    /// <summary>
    /// With isShowShopPopup true this is more than a query: a shortage opens the shop and shows a
    /// message. Pass false for a plain check.
    /// </summary>
    public bool HasItemQty(int itemCode, int qty, bool isShowShopPopup)
    {
        if (UserRules.HasItemQty(Account, itemCode, qty)) return true;
        if (isShowShopPopup) ShowShopForShortage(itemCode);
        return false;
    }

    private void ShowShopForShortage(int itemCode)
    {
        // Pushed only when no shop is open, so repeated shortages do not stack several. It must
        // come before the ShowPackage notification at the end, which needs a shop to receive it.
        if (!GameManager.Instance.HasKey<UIShop>()) GameManager.Instance.Push<UIShop>(kSHOP_PREFAB);
        int text = itemCode switch
        {
            Constants.kITEM_GEM => 2046,
            Constants.kITEM_HINT => 2048,
            Constants.kITEM_TICKET => 2049,
            _ => 0,
        };
        // The message is optional: without a pool or a pooled toast, the shop still opens.
        if (PoolManager.HasInstance && PoolManager.Instance.HasKey<UIToast>())
            PoolManager.Instance.Pop<UIToast>()?.Show(text, null, 0f, false);
        GameManager.Instance.Notify<UIShop>(UIShop.kNOTIFY.ShowPackage);
    }

    public List<ItemQtyData> GetUserItems(ItemData.kTYPE type)
    {
        var result = new List<ItemQtyData>();
        if (m_UserData is null) return result;
        var tables = TableManager.Instance;
        // Records can remain with an amount of 0 after everything is spent, so they are filtered
        // out here. The list is new, but its records are the account's own.
        foreach (var item in m_UserData.ITEM)
            if (item.QTY != 0 && tables.GetItemType(item.ITEM_CODE) == type) result.Add(item);
        return result;
    }

    public int GetFavor(int characterIndex) => UserRules.GetFavor(Account, characterIndex);

    public bool IsClearStory(int index) => UserRules.IsClearStory(Account, index);

    public bool IsClearStoryAll(int index) => UserRules.IsClearStoryAll(Account, index);

    /// <summary>The episode being played was cleared before with that choice taken.</summary>
    public bool IsSelectedIndex(int index)
    {
        var current = DataLinks.CurrentDirection();
        // The default link returns null, so the answer is false until a story driver has set it
        // and an episode is playing.
        if (current is null || m_UserData is null) return false;
        var clear = m_UserData.STORY.CLEAR.Find(c => c.INDEX == current.INDEX);
        return clear is not null && clear.SELECT.Contains(index);
    }

    /// <summary>
    /// Being in the list is enough; the DT stored with a purchase is not looked at.
    /// </summary>
    public bool HasPurchaseSelect(int selectIndex) => UserRules.HasIndex(Account.STORY.PURCHASE_SELECT, selectIndex);

    public bool HasPurchaseStory(int storyIndex) => UserRules.HasIndex(Account.STORY.PURCHASE_STORY, storyIndex);

    /// <summary>
    /// Answers for this one index exactly as HasPurchaseStory does.
    /// </summary>
    public bool IsPurchaseStoryAll(int index) => HasPurchaseStory(index);

    public bool IsSuccessCritical(int index)
    {
        var record = Account.STORY.CRITICAL.Find(c => c.INDEX == index);
        // An episode with no result and one that failed both give false.
        return record is not null && record.QTY != 0;
    }

    public bool IsEarnStoryReward() => m_UserData is not null && m_UserData.STORY.REWARD_SCENE_NUMBER != 0;

    public kGIFT_STATE IsUsableGiftItem(int itemCode, int characterIndex)
        => (kGIFT_STATE)UserRules.IsUsableGiftItem(Account, Items, itemCode, characterIndex);

    public bool IsNotHasAllPuzzle() => UserRules.IsNotHasAllPuzzle(Account, Items);

    public int GetDuplicatePuzzlePieceQty() => UserRules.GetDuplicatePuzzlePieceQty(Account, Items);

    public bool IsEndingCondition(DirectionData? data) => UserRules.IsEndingCondition(data, Account, Items);

    /// <summary>Attendance is open when never checked in, or when today (local calendar) differs from the last check-in's day.</summary>
    public bool IsValidAttendance()
    {
        if (m_UserData is null) return false;
        long last = m_UserData.ATTENDANCE.DT;
        // Both times are on the server's scale, so the device clock does not decide which day it
        // is.
        return last == 0 || UtilManager.Instance.IsDifferentDay(GetCurrentTime(), last);
    }

    /// <summary>The player's mission record, given a mission first when none was picked yet (on this client only).</summary>
    public UserMissionData? UserMissionData
    {
        get
        {
            var mission = m_UserData?.MISSION;
            // Reading this property can write to the account: the picked index stays in the
            // record, so later reads return the same mission until an update brings another.
            if (mission is not null && mission.INDEX == 0) mission.INDEX = TableManager.Instance.PickMission(0);
            return mission;
        }
    }

    public MissionData? GetCurrentMissionData()
    {
        // Goes through the property, not the field, so a mission is picked before the table is
        // asked for it.
        var mission = UserMissionData;
        return mission is null ? null : TableManager.Instance.GetMissionData(mission.INDEX);
    }

    public long GetRemainMissionSeconds()
    {
        var mission = m_UserData?.MISSION;
        // Whole seconds, cut toward zero: an end of 10,000 at time 7,500 gives 2. Once the end is
        // a full second past, the result is negative, so callers should not expect it to stop at
        // 0.
        return mission is null ? 0 : (mission.EDDT - GetCurrentTime()) / 1000;
    }

    /// <summary>
    /// Lists mail not yet claimed, whereas IsNewMail looks for mail not yet opened; one mail can
    /// count for either, both or neither.
    /// </summary>
    public List<MailData> GetValidMailList() => m_UserData?.MAIL.FindAll(static m => m.OBTAIN_DT == 0) ?? new List<MailData>();

    public bool IsNewMail() => m_UserData is not null && m_UserData.MAIL.Exists(static m => m.OPEN_DT == 0);

    /// <summary>
    /// Last in list order, which is the mail added most recently; updating an older mail does not
    /// move it.
    /// </summary>
    public MailData? GetLastMailData() => m_UserData is { MAIL.Count: > 0 } u ? u.MAIL[^1] : null;

    /// <summary>The rewarded-ad cool-down is over (0 or past end time).</summary>
    public bool IsShopAdCooldownOver() => m_UserData is null || m_UserData.AD.SHOP_AD_EDDT <= GetCurrentTime();

    /// <summary>Rewarded ads left today against the daily maximum of the value table.</summary>
    public int GetShopAdRemainCount()
    {
        if (m_UserData is null) return 0;
        // Held at zero because the count can exceed the maximum: 5 allowed and 6 watched gives 0,
        // not -1.
        return Math.Max(0, TableManager.Instance.GetValue(Constants.kVALUE_DAILY_MAX_SHOP_AD) - m_UserData.AD.SHOP_AD_COUNT);
    }

    /// <summary>The player owns the costume (the default costume 0 always).</summary>
    public bool HasCostume(int itemCode) => itemCode == Constants.kITEM_DEFAULT_COSTUME || GetItemQty(itemCode) > 0;

    /// <summary>The costume is the one being worn.</summary>
    public bool IsEquipCostume(int itemCode) => m_UserData is not null && m_UserData.CLOTHES_INDEX == itemCode;

    // ============================================================================ helpers

    private static JsonNode? Take(JsonObject obj, string key)
    {
        if (!obj.TryGetPropertyValue(key, out var value)) return null;
        // Removal also detaches the node from its parent, and it keeps the section away from any
        // later Populate of the same object.
        obj.Remove(key);
        return value;
    }

    /// <summary>
    /// The object without its null members: a null would set a list or a nested record of the
    /// account to nothing, and the next screen to read it would fail; "no value" keeps the old one.
    /// </summary>
    private static JsonObject WithoutNulls(JsonObject obj)
    {
        var copy = new JsonObject();
        foreach (var (key, value) in obj)
            if (value is not null) copy[key] = value.DeepClone();
        return copy;
    }

    private static T FindOrAdd<T>(List<T> list, Predicate<T> match, Func<T> create)
    {
        // New records go to the end, so a list keeps the order of arrival, which GetLastMailData
        // depends on.
        var found = list.Find(match);
        if (found is not null) return found;
        var made = create();
        list.Add(made);
        return made;
    }

    private static void Populate(object target, JsonObject entry, string section)
    {
        var error = JsonRecord.Populate(target, WithoutNulls(entry).ToJsonString());
        // A failure is logged with the section's name and not thrown, so one bad entry does not
        // stop the others from merging.
        if (error is not null) SDebug.LogWarning($"{section}: {error}");
    }

    private static bool TryParseInt(string key, out int value)
        => int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    private static bool TryReadLong(JsonNode? node, out long value)
    {
        value = 0;
        if (node is not JsonValue v) return false;
        switch (v.GetValueKind())
        {
            case JsonValueKind.Number:
                // Tried as a long first because a double cannot hold every large integer exactly.
                // The fallback below cuts fractions off, so 12.9 becomes 12.
                if (v.TryGetValue(out long l)) { value = l; return true; }
                if (v.TryGetValue(out double d) && double.IsFinite(d)) { value = (long)d; return true; }
                return false;
            case JsonValueKind.String:
                return long.TryParse(v.GetValue<string>().Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
            default:
                return false;
        }
    }

    private static bool TryReadBool(JsonNode? node, out bool value)
    {
        value = false;
        if (node is not JsonValue v) return false;
        switch (v.GetValueKind())
        {
            case JsonValueKind.True: value = true; return true;
            // A readable false returns true with value false. The return value tells whether the
            // node could be read, not what it said.
            case JsonValueKind.False: return true;
            // Accepts "true" and "false" in any casing; a string such as "1" counts as unreadable,
            // although the number 1 is read as true.
            case JsonValueKind.String: return bool.TryParse(v.GetValue<string>().Trim(), out value);
            case JsonValueKind.Number:
                value = v.TryGetValue(out double d) && d != 0;
                return true;
            default: return false;
        }
    }

    public override void DisposeObject()
    {
        // Only the account is dropped here. Queries that use Account answer from the empty one
        // afterwards, as they do before sign-in.
        m_UserData = null;
        base.DisposeObject();
    }
}
