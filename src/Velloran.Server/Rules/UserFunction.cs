/*
 * Applies player requests to the state held in a PlayerContext: profile fields, daily attendance,
 * puzzle rewards, costume, one-time rewards, last activity and account removal. Each rule takes
 * the request and the context, and a request that breaks a condition ends in a thrown Refuse with
 * an error code. Rules that pay check a timestamp or a quantity first, then change the document
 * and hand out items through Grant or AddMail. Nothing here writes to the store; the rules only
 * alter the context. Review and TutorialClear share Once, which works on whichever stamp field it
 * is given.
 */
using static Velloran.Server.Rules.GameRules;

namespace Velloran.Server.Rules;

/// <summary>
/// The rules of "user" (the document, attendance, collections, costume, review, tutorial), of
/// "onUpdateActiveDT" and of the account drop.
/// </summary>
public static class UserFunction
{
    /// <summary>
    /// Fills in the name only while the stored one is empty, so a later request cannot rename the
    /// player. A country that is not exactly three uppercase ASCII letters is ignored, not refused.
    /// </summary>
    public static void GetAll(RequestReader req, PlayerContext ctx)
    {
        var u = ctx.User;
        var name = req.OptText(RequestKey.kNAME, 200);
        if (!string.IsNullOrWhiteSpace(name) && string.IsNullOrEmpty(u.NAME))
            u.NAME = CheckName(name);
        var country = req.OptText(RequestKey.kCOUNTRY, 8);
        if (country != null && country.All(char.IsAsciiLetterUpper) && country.Length == 3)
            ctx.Private.COUNTRY = country;
    }

    public static void Attendance(RequestReader req, PlayerContext ctx)
    {
        var u = ctx.User;
        var index = req.Int(RequestKey.kINDEX, 1);
        var isAd = ctx.VerifiedAd(req);
        // DT is 0 until the first attendance; after that both times are compared as the player's
        // local days, so the limit is one per calendar day, not per 24 hours.
        if (u.ATTENDANCE.DT != 0 && ctx.LocalDay(u.ATTENDANCE.DT) == ctx.LocalDay(ctx.Now))
            throw Refuse(ErrorCode.kERROR_ALREADY_DONE, "attendance already taken today");
        var row = ctx.Tables.GetAttendance(index) ?? throw Refuse(ErrorCode.kERROR_NOT_FOUND, $"no attendance row {index}");
        // A first attendance must name row 1, and later ones must name another row, unless row 1
        // is the only row in the table.
        if (u.ATTENDANCE.INDEX == 0 ? index != 1 : index == 1 && ctx.Tables.Attendance.Any(a => a.INDEX != 1))
            throw Refuse(ErrorCode.kERROR_CONDITION, u.ATTENDANCE.INDEX == 0 ? "the first attendance is row 1" : "row 1 is the first attendance only");
        if (row.REWARD.Count > 0)
        {
            var reward = row.REWARD[0];
            // Only the first reward of the row is paid, doubled for a verified ad: 50 becomes 100.
            // An overflow throws before the attendance is stamped.
            ctx.Grant(reward.ITEM_CODE, checked(reward.QTY * (isAd ? 2 : 1)), isAd ? "attendance:ad" : "attendance");
        }
        u.ATTENDANCE.INDEX = index;
        u.ATTENDANCE.COUNT++;
        u.ATTENDANCE.DT = ctx.Now;
    }

    public static void PuzzleReward(RequestReader req, PlayerContext ctx)
    {
        var u = ctx.User;
        if (u.PUZZLE_REWARD_DT != 0)
            throw Refuse(ErrorCode.kERROR_ALREADY_DONE, "puzzle reward already taken");
        // A table without puzzle items is refused outright, so an empty set never counts as
        // complete.
        if (!ctx.Tables.Items.Any(i => i.ITEM_TYPE == ItemData.kTYPE.Puzzle) || UserRules.IsNotHasAllPuzzle(u, ctx.Tables.Items))
            throw Refuse(ErrorCode.kERROR_CONDITION, "not every puzzle piece is held");
        u.PUZZLE_REWARD_DT = ctx.Now;
        var gems = ctx.Tables.GetValue(kVALUE_PUZZLE_COMPLETE_REWARD);
        // The mail is added even when the configured amount is not positive, but then carries no
        // items.
        ctx.AddMail(MailData.kTYPE.PuzzleReward, gems > 0 ? new[] { new ItemQtyData((int)kITEM.Gem, gems) } : Array.Empty<ItemQtyData>(), "", "");
    }

    public static void EquipClothes(RequestReader req, PlayerContext ctx)
    {
        var u = ctx.User;
        var index = req.Int(RequestKey.kINDEX);
        // Index 0 skips both checks and is stored as it is, leaving no costume item selected.
        if (index != 0)
        {
            if (ctx.Tables.GetItemType(index) != ItemData.kTYPE.Clothes)
                throw Refuse(ErrorCode.kERROR_NOT_FOUND, $"item {index} is not a costume");
            if (ctx.Qty(index) < 1)
                throw Refuse(ErrorCode.kERROR_NOT_ENOUGH_ITEM, $"costume {index} is not owned");
        }
        u.CLOTHES_INDEX = index;
    }

    public static void Review(RequestReader req, PlayerContext ctx)
        => Once(ctx, ref ctx.User.REVIEW, "review already answered", kVALUE_REVIEW_REWARD, "review");

    /// <summary>A reward taken once: refused while its stamp is set, else stamped now and paid from its VALUE row.</summary>
    private static void Once(PlayerContext ctx, ref long stamp, string taken, int valueRow, string reason)
    {
        if (stamp != 0)
            throw Refuse(ErrorCode.kERROR_ALREADY_DONE, taken);
        // The stamp is passed by ref, so this writes straight into the user's field that the check
        // above reads.
        stamp = ctx.Now;
        ctx.Grant((int)kITEM.Gem, ctx.Tables.GetValue(valueRow), reason);
    }

    public static void ExchangePuzzlePiece(RequestReader req, PlayerContext ctx)
    {
        var u = ctx.User;
        var need = ctx.Tables.GetValue(ValueIndex.kVALUE_EXCHANGE_PUZZLE_NEED_PIECE);
        if (need <= 0)
            throw Refuse(ErrorCode.kERROR_NOT_FOUND, "puzzle exchange is not configured");
        if (UserRules.GetDuplicatePuzzlePieceQty(u, ctx.Tables.Items) < need)
            throw Refuse(ErrorCode.kERROR_NOT_ENOUGH_ITEM, $"fewer than {need} duplicate pieces");
        // Take duplicates from the most duplicated pieces first; every piece keeps one.
        var left = need;
        while (left > 0)
        {
            // Chosen afresh each round from the current quantities, with ties going to the lower
            // item code. With need 5 and pieces held 4 and 3 times, it takes 3, then 2, leaving
            // one of each. First would throw if no duplicate remained, which the count check above
            // guards against.
            var piece = u.ITEM.Where(i => i.QTY > 1 && ctx.Tables.GetItemType(i.ITEM_CODE) == ItemData.kTYPE.Puzzle)
                .OrderByDescending(i => i.QTY).ThenBy(i => i.ITEM_CODE).First();
            var take = Math.Min(left, piece.QTY - 1);
            ctx.Spend(piece.ITEM_CODE, take, "puzzle:exchange");
            left -= take;
        }
        ctx.Grant((int)kITEM.Gem, ctx.Tables.GetValue(ValueIndex.kVALUE_EXCHANGE_PUZZLE_REWARD), "puzzle:exchange");
    }

    public static void TutorialClear(RequestReader req, PlayerContext ctx)
        => Once(ctx, ref ctx.User.TUTORIAL, "tutorial already cleared", kVALUE_TUTORIAL_REWARD, "tutorial");

    /// <summary>"onUpdateActiveDT": the server's own time; the client's PACKET is read but not trusted.</summary>
    public static void Active(RequestReader req, PlayerContext ctx)
    {
        req.OptLongText(RequestKey.kPACKET);
        ctx.User.ACTIVE_DT = ctx.Now;
    }

    /// <summary>"storyCheat": the account goes (the store deletes it with its credentials, sessions and topics).</summary>
    public static void Drop(RequestReader req, PlayerContext ctx) => ctx.DeleteAccount = true;
}
