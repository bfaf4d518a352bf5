/*
 * Applies a player's shop requests to the player's record through PlayerContext. The methods check
 * the request against the tables and the record, throw a refusal if a rule fails, then take the
 * price before giving the goods. They hold no state of their own: the advert count, its day and
 * its cooldown live in the context between requests. The offerwall differs in that its amount
 * comes from credits read through IPlayerReads.
 */
using System.Globalization;
using Velloran.Server.Storage;
using static Velloran.Server.Rules.GameRules;

namespace Velloran.Server.Rules;

/// <summary>
/// The rules of "shop": purchases, costume sales, the rewarded advert, and the offerwall, which
/// grants only what the provider credited.
/// </summary>
public static class ShopFunction
{
    public static void Purchase(RequestReader req, PlayerContext ctx)
    {
        var index = req.Int(RequestKey.kINDEX);
        var a = ctx.Tables.GetShop(index) ?? throw Refuse(ErrorCode.kERROR_NOT_FOUND, $"no article {index}");
        if (a.PAYMENT.ITEM_CODE == 0 || a.PAYMENT.QTY <= 0)
            throw Refuse(ErrorCode.kERROR_CONDITION, $"article {index} is not sold for an in-game item");
        // Costumes and objects can be bought even when the article is not active; the other types
        // need ACTIVE.
        if (!a.ACTIVE && a.TYPE != ShopData.kTYPE.Clothes && a.TYPE != ShopData.kTYPE.Object)
            throw Refuse(ErrorCode.kERROR_CONDITION, $"article {index} is not on sale");
        // A bound of 0 leaves that side open, and both ends belong to the window: with STDT 100
        // and EDDT 200, the times 100 and 200 are accepted.
        if ((a.STDT != 0 && ctx.Now < a.STDT) || (a.EDDT != 0 && ctx.Now > a.EDDT))
            throw Refuse(ErrorCode.kERROR_CONDITION, $"article {index} is outside its sale window");
        // For a costume the article index is also its item code, which is why it can be passed to
        // Qty.
        if (a.TYPE == ShopData.kTYPE.Clothes && ctx.Qty(a.INDEX) >= 1)
            throw Refuse(ErrorCode.kERROR_ALREADY_DONE, $"costume {a.INDEX} is already owned");
        ctx.Spend(a.PAYMENT.ITEM_CODE, a.PAYMENT.QTY, "shop:" + index);
        if (a.TYPE is ShopData.kTYPE.Clothes or ShopData.kTYPE.Object)
        {
            // Empty reward rows are skipped. If none is left, the article itself is the goods,
            // granted once under its own index.
            var rewards = a.REWARD.Where(r => r.ITEM_CODE != 0 && r.QTY > 0).ToList();
            if (rewards.Count == 0)
                rewards.Add(new ItemQtyData(a.INDEX, 1));
            // A costume is granted as a single piece whatever quantity the table gives, in line
            // with the ownership check above.
            foreach (var r in rewards)
                ctx.Grant(r.ITEM_CODE, a.TYPE == ShopData.kTYPE.Clothes ? 1 : r.QTY, "shop:" + index);
        }
        else
        {
            // Articles of other types arrive by mail instead of being granted at once.
            ctx.AddMail(MailData.kTYPE.System, a.REWARD, a.LOG_NAME, "", index.ToString(CultureInfo.InvariantCulture));
        }
    }

    public static void SellClothes(RequestReader req, PlayerContext ctx)
    {
        var u = ctx.User;
        var t = ctx.Tables;
        var code = req.Int(RequestKey.kITEM_CODE, 1);
        if (t.GetItemType(code) != ItemData.kTYPE.Clothes)
            throw Refuse(ErrorCode.kERROR_NOT_FOUND, $"item {code} is not a costume");
        var price = t.GetValue(ValueIndex.kVALUE_SHOP_SELL_CLOTHES);
        if (price <= 0)
            throw Refuse(ErrorCode.kERROR_NOT_FOUND, "costume sale is not configured");
        ctx.Spend(code, 1, "sell");
        // Must follow the Spend, since Qty has to show what is left: the worn costume is taken off
        // when its last copy is sold.
        if (u.CLOTHES_INDEX == code && ctx.Qty(code) == 0)
            u.CLOTHES_INDEX = 0;
        ctx.Grant((int)kITEM.Gem, price, "sell:" + code);
    }

    public static void RewardedAd(RequestReader req, PlayerContext ctx)
    {
        var u = ctx.User;
        var t = ctx.Tables;
        var max = t.GetValue(ValueIndex.kVALUE_DAILY_MAX_SHOP_AD);
        var today = ctx.LocalDay(ctx.Now);
        // The count belongs to one local day, so a new day clears it before the limit is tested.
        if (ctx.Private.AD_DAY != today)
        {
            ctx.Private.AD_DAY = today;
            u.AD.SHOP_AD_COUNT = 0;
        }
        // A missing table value gives a maximum of 0, and 0 >= 0 refuses the first advert.
        if (u.AD.SHOP_AD_COUNT >= max)
            throw Refuse(ErrorCode.kERROR_DAILY_LIMIT, $"the daily maximum of {max} adverts is reached");
        if (u.AD.SHOP_AD_EDDT > ctx.Now)
            throw Refuse(ErrorCode.kERROR_COOLDOWN, "the advert cooldown is running");
        ctx.RequireAdView(req);
        ctx.Grant((int)kITEM.Gem, t.GetValue(ValueIndex.kVALUE_DAILY_SHOP_AD_REWARD), "ad:shop");
        u.AD.SHOP_AD_COUNT++;
        var delay = t.GetValue(ValueIndex.kVALUE_DAILY_SHOP_AD_DELAY);
        // The delay is in seconds and the clock in milliseconds: a delay of 30 ends 30000 after
        // now. A delay of 0 stores 0, which the cooldown test lets through.
        u.AD.SHOP_AD_EDDT = delay > 0 ? ctx.Now + delay * 1000L : 0;
    }

    /// <summary>Offerwall: grants the credits the provider posted, never the client's figure.</summary>
    public static async ValueTask OfferwallAsync(RequestReader req, PlayerContext ctx, IPlayerReads reads)
    {
        var pending = await reads.GetPendingOfferwallAsync(req.Text(RequestKey.kNAME, 64));
        // The client's figure is read from the request, but its value is not used for the grant.
        req.Int(RequestKey.kREWARD, 1);
        if (pending.Count == 0)
            throw Refuse(ErrorCode.kERROR_NOT_FOUND, "no offerwall credit is waiting");
        long total = 0;
        foreach (var c in pending)
        {
            total += c.Amount;
            ctx.ClaimedOfferwall.Add(c.TransactionId);
        }
        // The sum is kept in a long and capped before the cast, so many large credits cannot wrap
        // round to a wrong int.
        ctx.Grant((int)kITEM.Gem, (int)Math.Min(total, PlayerContext.kMAX_BALANCE), "offerwall");
    }

}
