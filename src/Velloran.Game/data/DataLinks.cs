namespace Velloran;

/// <summary>
/// Where the data layer reaches managers of later subsystems (the story driver, the advert
/// component) without depending on them. Each manager sets its link when it is created; until
/// then the defaults answer from the tables, or do nothing.
/// </summary>
public static class DataLinks
{
    static DataLinks() => Singletons.OnReset(Reset);

    /// <summary>The episode being played (the story driver's current episode); none by default.</summary>
    public static Func<DirectionData?> CurrentDirection { get; set; } = static () => null;

    /// <summary>The episode with that index, or none.</summary>
    public static Func<int, DirectionData?> GetDirectionData { get; set; } = DefaultGetDirectionData;

    /// <summary>Every episode of a type; for Critical without <c>isSearchAll</c>, the first of each story-line position.</summary>
    public static Func<DirectionData.kTYPE, bool, List<DirectionData>> GetDirectionDatas { get; set; } = DefaultGetDirectionDatas;

    /// <summary>The advert component's "ads removed" flag; set at sign-in (false) and when item 202 arrives (true).</summary>
    public static Action<bool> SetAdsIgnore { get; set; } = static _ => { };

    public static void Reset()
    {
        CurrentDirection = static () => null;
        GetDirectionData = DefaultGetDirectionData;
        GetDirectionDatas = DefaultGetDirectionDatas;
        SetAdsIgnore = static _ => { };
    }

    public static DirectionData? DefaultGetDirectionData(int index)
        => TableManager.Instance.GetDirectionData().Find(d => d.INDEX == index);

    public static List<DirectionData> DefaultGetDirectionDatas(DirectionData.kTYPE type, bool isSearchAll)
    {
        var all = TableManager.Instance.GetDirectionData().FindAll(d => d.TYPE == type);
        if (type != DirectionData.kTYPE.Critical || isSearchAll) return all;
        var seen = new HashSet<int>();
        return all.FindAll(d => seen.Add(d.SCENE_NUMBER.CURRENT));
    }
}
