/*
 * Lets a player open, collect and delete the mails in the User.MAIL list of the request's working
 * copy, and drops mails that have run out. A request that names a mail id is refused with the
 * exact reason when that mail does not qualify; one without an id acts on the mails that do.
 * OPEN_DT and OBTAIN_DT hold a mail's state, with 0 for not yet. Obtain pays plain rewards first,
 * then leaves the items a player must choose to GrantSelections. Validity is judged in the
 * player's local time, while the stamps use ctx.Now.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using static Velloran.Server.Rules.GameRules;

namespace Velloran.Server.Rules;

/// <summary>
/// The rules of "mail" (open, obtain with the choices of select items, delete) and of
/// "onUpdateUserData".
/// </summary>
public static class MailFunction
{
    private static MailData Find(UserData u, long mailId) => u.MAIL.FirstOrDefault(m => m.MAIL_ID == mailId)
        ?? throw Refuse(ErrorCode.kERROR_NOT_FOUND, $"no mail {mailId}");

    /// <summary>
    /// Without an id this opens the whole mailbox. Mails opened before keep their first OPEN_DT, so
    /// repeating the request changes nothing.
    /// </summary>
    public static void Open(RequestReader req, PlayerContext ctx)
    {
        var u = ctx.User;
        var id = req.OptLongText(RequestKey.kMAIL_ID, 1);
        foreach (var m in id.HasValue ? new[] { Find(u, id.Value) } : u.MAIL.ToArray())
        {
            if (m.OPEN_DT == 0)
                m.OPEN_DT = ctx.Now;
        }
    }

    /// <summary>
    /// The mails of one request succeed or fail together: rewards are granted while the loop runs,
    /// so a refusal at a later mail comes after changes to the context and relies on a refused
    /// request not being written.
    /// </summary>
    public static void Obtain(RequestReader req, PlayerContext ctx)
    {
        var u = ctx.User;
        var id = req.OptLongText(RequestKey.kMAIL_ID, 1);
        var selected = req.OptObject(RequestKey.kSELECTED_ITEM);
        List<MailData> mails;
        if (id.HasValue)
        {
            var m = Find(u, id.Value);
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
            // Choices for a mail outside this request are refused rather than ignored. The reverse
            // case, a select item without choices, is caught in GrantSelections.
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
                // Grant would put the select item itself into the inventory instead of its chosen
                // contents.
                if (ctx.Tables.GetItemType(reward.ITEM_CODE) == ItemData.kTYPE.Select)
                    continue;
                ctx.Grant(reward.ITEM_CODE, reward.QTY, "mail:" + m.MAIL_ID);
            }
            GrantSelections(m, selected, ctx);
            m.OBTAIN_DT = ctx.Now;
            // Collecting counts as opening; bulk deletion needs this because it takes only opened
            // mails.
            if (m.OPEN_DT == 0)
                m.OPEN_DT = ctx.Now;
        }
    }

    public static void Delete(RequestReader req, PlayerContext ctx)
    {
        var u = ctx.User;
        var id = req.OptLongText(RequestKey.kMAIL_ID, 1);
        if (id.HasValue)
        {
            var m = Find(u, id.Value);
            // A named mail may go unopened or uncollected if it is empty or out of date; only
            // rewards that can still be collected hold it back.
            if (m.OBTAIN_DT == 0 && m.REWARD.Count > 0 && m.IsValid(ctx.LocalNow))
                throw Refuse(ErrorCode.kERROR_CONDITION, $"mail {m.MAIL_ID} still carries rewards");
            u.MAIL.Remove(m);
        }
        else
        {
            // Bulk deletion is stricter: an unopened mail stays, and so does an uncollected one
            // with rewards, even after it has run out.
            var removed = u.MAIL.RemoveAll(m => m.OPEN_DT != 0 && (m.OBTAIN_DT != 0 || m.REWARD.Count == 0));
            if (removed == 0)
                throw Refuse(ErrorCode.kERROR_CONDITION, "no mail to delete");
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
            // The select items of a mail share one total. A row with SELECT_QTY 2 and a reward QTY
            // of 3 asks for 6 choices; another with SELECT_QTY 1 and QTY 0 still adds 1, making 7.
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
            // The QTY check must come before the modulo, which would otherwise divide by zero.
            // With a row of 100, a request for 300 counts as 3 picks and one for 250 is refused.
            if (match == null || match.QTY <= 0 || qty % match.QTY != 0)
                throw Refuse(ErrorCode.kERROR_BAD_VALUE, $"item {code} x{qty} is not a choice of mail {mail.MAIL_ID}");
            var times = qty / match.QTY;
            picks += times;
            if (picks > needed)
                throw Refuse(ErrorCode.kERROR_BAD_VALUE, $"mail {mail.MAIL_ID} allows {needed} choices");
            if (match.TYPE == SelectRewardData.kTYPE.Favor)
            {
                // In a favour row the code is a character index, not an item. AddFavor would
                // create an entry for an unknown index, so the character is checked first.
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

    /// <summary>"onUpdateUserData": the mails the client found out of date go, if they really are.</summary>
    public static void ClearInvalid(RequestReader req, PlayerContext ctx)
    {
        // Only the keys of MAIL are read, as mail ids; an id the player does not hold is passed
        // over without a refusal.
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

}
