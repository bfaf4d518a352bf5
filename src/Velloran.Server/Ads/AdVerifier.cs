using Velloran.Server.Rules;
using Velloran.Server.Storage;

namespace Velloran.Server.Ads;

/// <summary>
/// Decides whether a request may be paid as an advert reward: only with a completion the advert
/// network signed with the backend's key, or the id of a view the network posted to the backend
/// itself, for this player, at a rewarded placement, current and not spent before. Owners of the advert removal are paid without a video, as the game
/// pays them. The spent completion is recorded with the player's change, so a request that is
/// refused for another reason leaves it unspent.
/// </summary>
public sealed class AdVerifier
{
    private const int kMAX_COMPLETION_LENGTH = 2048;
    /// <summary>The longest view id the network may post (and a request may name).</summary>
    public const int kMAX_VIEW_ID_LENGTH = 100;
    private readonly byte[] m_Key;
    private readonly HashSet<string> m_Placements;

    /// <param name="placements">Placements whose completions pay; empty: every placement the network signs.</param>
    public AdVerifier(byte[] key, IEnumerable<string> placements)
    {
        ArgumentNullException.ThrowIfNull(key);
        m_Key = key;
        m_Placements = new HashSet<string>(placements ?? Array.Empty<string>(), StringComparer.Ordinal);
    }

    public byte[] Key => m_Key;

    /// <summary>Throws the advert refusal unless the request carries a completion that pays now; spends it.</summary>
    public void Require(RequestReader req, PlayerContext ctx)
    {
        if (ctx.Qty((int)kITEM.AdRemove) > 0) return;
        var token = AdText(req, RequestKey.kAD_COMPLETION, kMAX_COMPLETION_LENGTH);
        var viewId = AdText(req, RequestKey.kAD_COMPLETION_ID, kMAX_VIEW_ID_LENGTH);
        if (!string.IsNullOrEmpty(token) && !string.IsNullOrEmpty(viewId))
            throw Refuse("an advert reward names one completion, signed or posted, not both");
        if (!string.IsNullOrEmpty(viewId))
        {
            RequirePosted(viewId, ctx);
            return;
        }
        if (string.IsNullOrEmpty(token))
            throw Refuse("an advert reward needs the advert's completion");
        var claims = Check(token, ctx.Uuid, ctx.Now, out var why) ?? throw Refuse(why);
        var used = ctx.Private.AD_USED;
        used.RemoveAll(u => u.EXP <= ctx.Now);
        if (used.Exists(u => u.ID == claims.Id))
            throw Refuse("that advert completion was used already");
        used.Add(new UsedAdCompletion { ID = claims.Id, EXP = claims.ExpiresMs });
    }

    /// <summary>
    /// The posted view a request names, read before the rules run (they read nothing themselves);
    /// null when it names none, names one badly (refused when a rule asks for the advert) or none was posted.
    /// </summary>
    public static async Task<PostedAdView?> ReadPostedViewAsync(RequestReader req, IPlayerReads reads)
    {
        string? viewId;
        try
        {
            viewId = req.OptText(RequestKey.kAD_COMPLETION_ID, kMAX_VIEW_ID_LENGTH);
        }
        catch (RuleException)
        {
            return null;
        }
        return string.IsNullOrEmpty(viewId) ? null : await reads.GetPostedAdViewAsync(viewId);
    }

    /// <summary>
    /// A posted view pays under the same conditions as a signed one: this player's, at a paying
    /// placement, current by the time the network stated, and never paid before. Being spent is
    /// kept in storage, so the change that pays it also spends it, or neither happens.
    /// </summary>
    private void RequirePosted(string viewId, PlayerContext ctx)
    {
        var view = ctx.PostedAdView;
        if (view is null || view.ViewId != viewId)
            throw Refuse("the advert network posted no such view");
        if (view.Uuid != ctx.Uuid)
            throw Refuse("the advert view is another player's");
        if (m_Placements.Count > 0 && !m_Placements.Contains(view.Placement))
            throw Refuse("the advert view is not of a rewarded placement");
        if (view.ViewedMs + AdCompletion.kLIFETIME_MS <= ctx.Now)
            throw Refuse("the advert view is not current");
        if (view.Spent || ctx.SpentAdViews.Contains(viewId))
            throw Refuse("that advert view was used already");
        ctx.SpentAdViews.Add(viewId);
    }

    private static string? AdText(RequestReader req, string key, int maxLength)
    {
        try
        {
            return req.OptText(key, maxLength);
        }
        catch (RuleException e)
        {
            throw Refuse(e.Message);
        }
    }

    /// <summary>The claims of a completion that is signed, current, this player's and at a paying placement; else null with why.</summary>
    public AdCompletionClaims? Check(string token, string uuid, long now, out string why)
    {
        var claims = AdCompletion.Verify(token, m_Key, now, out why);
        if (claims is null) return null;
        if (claims.Uuid != uuid)
        {
            why = "the advert completion is another player's";
            return null;
        }
        if (m_Placements.Count > 0 && !m_Placements.Contains(claims.Placement))
        {
            why = "the advert completion is not of a rewarded placement";
            return null;
        }
        return claims;
    }

    private static RuleException Refuse(string why) => new(ErrorCode.kERROR_AD_NOT_VERIFIED, why);
}
