using System.Text.Json.Nodes;
using Velloran.Server.Storage;

namespace Velloran.Server.Rules;

/// <summary>
/// One request's working copy of a player: every spend and grant goes through here, so the
/// balance checks, the ledger rows and the granted-items section cannot drift apart.
/// </summary>
public sealed class PlayerContext
{
    /// <summary>No single grant or balance may pass this; it keeps sums far from overflow.</summary>
    public const int kMAX_BALANCE = 1_000_000_000;

    public UserData User { get; }
    public PlayerPrivateData Private { get; }
    public ServerTables Tables { get; }
    public long Now { get; }
    public IRandomSource Random { get; }
    public List<LedgerEntry> Ledger { get; } = new();
    /// <summary>Item codes granted by this request, in order of first grant.</summary>
    public List<int> Granted { get; } = new();
    /// <summary>Sections added to the answer beside the document changes.</summary>
    public JsonObject Extra { get; } = new();
    public JsonObject? StoryExtra { get; set; }
    public List<string> ClaimedOfferwall { get; } = new();
    public bool DeleteAccount { get; set; }
    /// <summary>The player's id (the document does not carry it).</summary>
    public string Uuid { get; init; } = "";
    /// <summary>What decides whether an advert reward is paid; none pays no advert reward.</summary>
    public Ads.AdVerifier? Ads { get; init; }
    /// <summary>The posted view the request names by id, read before the rules run; null when it names none or none was posted.</summary>
    public PostedAdView? PostedAdView { get; init; }
    /// <summary>Posted views this request pays for, spent with its change.</summary>
    public List<string> SpentAdViews { get; } = new();

    /// <summary>A request's "IS_AD", honoured only when the advert was seen (else the advert refusal).</summary>
    public bool VerifiedAd(RequestReader req)
    {
        if (!req.Flag(RequestKey.kIS_AD)) return false;
        RequireAdView(req);
        return true;
    }

    /// <summary>Refuses the request unless it carries an unspent completion of this player's rewarded advert.</summary>
    public void RequireAdView(RequestReader req)
    {
        if (Ads is null) throw new RuleException(ErrorCode.kERROR_AD_NOT_VERIFIED, "advert rewards cannot be verified here");
        Ads.Require(req, this);
    }

    public PlayerContext(UserData user, PlayerPrivateData priv, ServerTables tables, long now, IRandomSource random)
    {
        User = user;
        Private = priv;
        Tables = tables;
        Now = now;
        Random = random;
    }

    /// <summary>The player's local time as the device counts it (UTC wall clock shifted by its offset).</summary>
    public long LocalNow => Now + Private.UTC_OFFSET_MIN * 60_000L;

    public long LocalDay(long utcMs) => Math.DivRem(utcMs + Private.UTC_OFFSET_MIN * 60_000L, 86_400_000L, out var r) - (r < 0 ? 1 : 0);

    public int Qty(int itemCode) => UserRules.GetItemQty(User, itemCode);

    private static ItemQtyData FindOrAdd(List<ItemQtyData> list, int itemCode)
    {
        foreach (var item in list)
        {
            if (item.ITEM_CODE == itemCode)
                return item;
        }
        var added = new ItemQtyData(itemCode, 0);
        list.Add(added);
        return added;
    }

    public void Spend(int itemCode, int qty, string reason)
    {
        if (qty <= 0)
            return;
        var held = Qty(itemCode);
        if (held < qty)
            throw new RuleException(ErrorCode.kERROR_NOT_ENOUGH_ITEM, $"not enough of item {itemCode}: {qty} needed, {held} held");
        var item = FindOrAdd(User.ITEM, itemCode);
        item.QTY -= qty;
        item.DT = Now;
        var used = FindOrAdd(User.USED_ITEM, itemCode);
        used.QTY = (int)Math.Min(kMAX_BALANCE, (long)used.QTY + qty);
        used.DT = Now;
        Ledger.Add(new LedgerEntry(itemCode, -qty, item.QTY, reason));
    }

    /// <summary>Adds an item to the inventory as it is (no box opening).</summary>
    public void AddItem(int itemCode, int qty, string reason)
    {
        if (qty <= 0)
            return;
        if (itemCode <= 0)
            throw new RuleException(ErrorCode.kERROR_INTERNAL, $"table grants unknown item {itemCode}");
        var item = FindOrAdd(User.ITEM, itemCode);
        var total = (long)item.QTY + qty;
        if (total > kMAX_BALANCE)
            throw new RuleException(ErrorCode.kERROR_BAD_VALUE, $"item {itemCode} would exceed {kMAX_BALANCE}");
        item.QTY = (int)total;
        item.DT = Now;
        Ledger.Add(new LedgerEntry(itemCode, qty, item.QTY, reason));
        if (!Granted.Contains(itemCode))
            Granted.Add(itemCode);
    }

    /// <summary>Grants an item, opening random boxes into their weighted contents.</summary>
    public void Grant(int itemCode, int qty, string reason)
    {
        if (qty <= 0)
            return;
        var box = Tables.GetItemType(itemCode) == ItemData.kTYPE.Random ? Tables.GetRandomItem(itemCode) : null;
        if (box == null || box.REWARD_LIST.Count == 0)
        {
            AddItem(itemCode, qty, reason);
            return;
        }
        for (var i = 0; i < Math.Min(qty, 1000); i++)
        {
            var pick = PickWeighted(box.REWARD_LIST, r => r.PROB);
            if (pick != null)
                AddItem(pick.ITEM_CODE, pick.QTY, reason + ":box " + itemCode);
        }
    }

    public T? PickWeighted<T>(IReadOnlyList<T> list, Func<T, int> weight) where T : class
    {
        long total = 0;
        foreach (var e in list)
            total += Math.Max(0, weight(e));
        if (total <= 0)
            return list.Count > 0 ? list[0] : null;
        var roll = Random.Next(total);
        foreach (var e in list)
        {
            var w = Math.Max(0, weight(e));
            if (roll < w)
                return e;
            roll -= w;
        }
        return list[^1];
    }

    public void AddFavor(int characterIndex, int qty)
    {
        if (qty == 0)
            return;
        IndexQtyData? entry = null;
        foreach (var f in User.STORY.FAVOR)
        {
            if (f.INDEX == characterIndex)
            {
                entry = f;
                break;
            }
        }
        if (entry == null)
        {
            entry = new IndexQtyData { INDEX = characterIndex };
            User.STORY.FAVOR.Add(entry);
        }
        var max = Tables.GetCharacter(characterIndex)?.MAX_FAVOR ?? 0;
        var total = Math.Clamp((long)entry.QTY + qty, 0, max > 0 ? max : kMAX_BALANCE);
        entry.QTY = (int)total;
    }

    public MailData AddMail(MailData.kTYPE type, IEnumerable<ItemQtyData> rewards, string title, string message, string shopIndex = "")
    {
        var mail = new MailData
        {
            TYPE = type,
            MAIL_ID = Private.NEXT_MAIL_ID++,
            SHOP_INDEX = shopIndex,
        };
        mail.LOCALIZATION.Add(new MailLocalizationData { LANGUAGE = "English", TITLE = title, MESSAGE = message });
        foreach (var r in rewards)
        {
            if (r.ITEM_CODE != 0 && r.QTY > 0)
                mail.REWARD.Add(new ItemQtyData(r.ITEM_CODE, r.QTY));
        }
        User.MAIL.Add(mail);
        return mail;
    }

    /// <summary>The "OBTAIN_ITEM" section: each granted item with its NEW total.</summary>
    public JsonObject? BuildObtainItem()
    {
        if (Granted.Count == 0)
            return null;
        var obj = new JsonObject();
        foreach (var code in Granted)
        {
            var item = UserRules.FindItem(User, code);
            obj[code.ToString(System.Globalization.CultureInfo.InvariantCulture)] = new JsonObject
            {
                ["ITEM_CODE"] = code,
                ["QTY"] = item?.QTY ?? 0,
                ["DT"] = item?.DT ?? Now,
            };
        }
        return obj;
    }
}
