/*
 * Runs the mission cycle on User.MISSION: Start sets an end time, Reduction brings it nearer, and
 * Complete pays once it has passed and picks the next mission. EDDT carries the state: 0 means
 * nothing is running, and another value is the end time in milliseconds, kept until the reward is
 * collected. Change replaces a mission that is not running, for gems or a verified advert, while
 * FreeChange serves a player whose held mission is missing from the tables.
 */
using static Velloran.Server.Rules.GameRules;

namespace Velloran.Server.Rules;

/// <summary>
/// The rules of "mission": the one mission a player holds, from its start to its reward.
/// </summary>
public static class MissionFunction
{
    public static void Start(RequestReader req, PlayerContext ctx)
    {
        var m = ctx.User.MISSION;
        var t = ctx.Tables;
        var index = req.Int(RequestKey.kINDEX, 1);
        if (m.EDDT != 0)
            throw Refuse(ErrorCode.kERROR_ALREADY_DONE, "a mission is already running");
        if (t.GetMission(index) == null)
            throw Refuse(ErrorCode.kERROR_NOT_FOUND, $"no mission {index}");
        // A held mission that the tables still list must be the one started; otherwise the player
        // may start any listed mission.
        if (m.INDEX != 0 && t.GetMission(m.INDEX) != null && m.INDEX != index)
            throw Refuse(ErrorCode.kERROR_CONDITION, $"the held mission is {m.INDEX}");
        var need = t.GetValue(ValueIndex.kVALUE_MISSION_NEED_TIME);
        if (need <= 0)
            throw Refuse(ErrorCode.kERROR_NOT_FOUND, "mission time is not configured");
        m.INDEX = index;
        // The table value is in seconds: 3600 puts the end 3,600,000 ms after now.
        m.EDDT = ctx.Now + need * 1000L;
    }

    public static void Change(RequestReader req, PlayerContext ctx)
    {
        var m = ctx.User.MISSION;
        var t = ctx.Tables;
        var isAd = ctx.VerifiedAd(req);
        if (m.EDDT != 0)
            throw Refuse(ErrorCode.kERROR_CONDITION, "a running mission cannot be changed");
        if (isAd)
        {
            var cooldown = t.GetValue(ValueIndex.kVALUE_MISSION_CHANGE_AD_COOLDOWN) * 1000L;
            if (m.AD_EDDT != 0 && ctx.Now < m.AD_EDDT + cooldown)
                throw Refuse(ErrorCode.kERROR_COOLDOWN, "the change advert cooldown is running");
            m.AD_EDDT = ctx.Now;
        }
        else
        {
            var price = t.GetValue(ValueIndex.kVALUE_MISSION_CHANGE_PRICE);
            // The price is taken before a mission is picked, so if none is found the refusal must
            // discard the payment too. Spend ignores a price of 0 or less, which makes the change
            // free.
            ctx.Spend((int)kITEM.Gem, price, "mission:change");
        }
        m.INDEX = PickMission(t, m.INDEX, ctx) ?? throw Refuse(ErrorCode.kERROR_NOT_FOUND, "no other mission");
    }

    public static void FreeChange(RequestReader req, PlayerContext ctx)
    {
        var m = ctx.User.MISSION;
        var t = ctx.Tables;
        var index = req.Int(RequestKey.kINDEX, 1);
        if (m.INDEX != 0 && t.GetMission(m.INDEX) != null)
            throw Refuse(ErrorCode.kERROR_CONDITION, "the held mission still exists; a change is paid");
        if (t.GetMission(index) == null)
            throw Refuse(ErrorCode.kERROR_NOT_FOUND, $"no mission {index}");
        m.INDEX = index;
        // This drops a timer left on the vanished mission, which Complete would refuse to pay for
        // want of a table row.
        m.EDDT = 0;
    }

    public static void Reduction(RequestReader req, PlayerContext ctx)
    {
        var m = ctx.User.MISSION;
        var t = ctx.Tables;
        var isAd = ctx.VerifiedAd(req);
        if (m.EDDT == 0 || m.EDDT <= ctx.Now)
            throw Refuse(ErrorCode.kERROR_CONDITION, "no unfinished mission is running");
        long cut;
        if (isAd)
        {
            if (m.AD_EDDT > ctx.Now)
                throw Refuse(ErrorCode.kERROR_COOLDOWN, "the reduction advert cooldown is running");
            cut = t.GetValue(ValueIndex.kVALUE_MISSION_REDUCTION_DT_FOR_AD) * 1000L;
            if (cut <= 0)
                throw Refuse(ErrorCode.kERROR_NOT_FOUND, "advert reduction is not configured");
            m.AD_EDDT = ctx.Now + Math.Max(0, t.GetValue(ValueIndex.kVALUE_MISSION_REDUCTION_AD_COOLDOWN)) * 1000L;
        }
        else
        {
            cut = t.GetValue(ValueIndex.kVALUE_MISSION_REDUCTION_DT_FOR_CASH) * 1000L;
            if (cut <= 0)
                throw Refuse(ErrorCode.kERROR_NOT_FOUND, "gem reduction is not configured");
            ctx.Spend((int)kITEM.Gem, t.GetValue(ValueIndex.kVALUE_MISSION_REDUCTION_PRICE), "mission:reduction");
        }
        // The floor of 1 keeps a large cut from giving 0, which would read as no running mission.
        // With 10 minutes left and a cut of 30, the end lies 20 minutes in the past and Complete
        // accepts it at once.
        m.EDDT = Math.Max(1, m.EDDT - cut);
    }

    public static void Complete(RequestReader req, PlayerContext ctx)
    {
        var m = ctx.User.MISSION;
        var t = ctx.Tables;
        if (m.EDDT == 0 || m.EDDT > ctx.Now)
            throw Refuse(ErrorCode.kERROR_CONDITION, "the mission is not finished");
        var mission = t.GetMission(m.INDEX) ?? throw Refuse(ErrorCode.kERROR_NOT_FOUND, $"no mission {m.INDEX}");
        // The pick is null only for an empty reward list; the mission then still counts as
        // completed, without a grant.
        var reward = ctx.PickWeighted(mission.REWARD, r => r.PROB);
        if (reward != null)
            ctx.Grant(reward.ITEM_CODE, reward.QTY, "mission:" + mission.INDEX);
        m.REWARD_COUNT++;
        m.EDDT = 0;
        // The next mission is held but not started, and the same one stays when the tables offer
        // no other.
        m.INDEX = PickMission(t, m.INDEX, ctx) ?? m.INDEX;
    }

    private static int? PickMission(ServerTables t, int exclude, PlayerContext ctx)
    {
        // Distinct gives each index the same chance even if it has several rows; 0 is left out
        // because it stands for no mission held.
        var list = t.Missions.Where(x => x.INDEX != exclude && x.INDEX != 0).Select(x => x.INDEX).Distinct().ToList();
        return list.Count == 0 ? null : list[(int)ctx.Random.Next(list.Count)];
    }

}
