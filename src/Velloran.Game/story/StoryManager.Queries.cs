namespace Velloran;

// Episode questions over the direction table; "first" is file order throughout.
public partial class StoryManager
{
    private static List<DirectionData> Directions => TableManager.Instance.GetDirectionData();

    public DirectionData? GetDirectionData(int index) => Directions.Find(d => d.INDEX == index);

    public DirectionData.kTYPE GetDirectionType(int index) => GetDirectionData(index)?.TYPE ?? DirectionData.kTYPE.Prologue;

    public DirectionData? GetCurrentDirectionData() => m_CurrentDirection;

    /// <summary>Sets the episode being played; the entries do this themselves, tools and tests may too.</summary>
    public void SetCurrentDirectionData(DirectionData? data) => m_CurrentDirection = data;

    /// <summary>
    /// The next episode on the story line: the prologue for a new player; otherwise, among the
    /// non-gift episodes at the player's scene number whose conditions all hold, the one with
    /// the most conditions (file order breaks ties).
    /// </summary>
    public DirectionData? GetNextDirectionData()
    {
        var story = DataManager.Instance.m_UserData?.STORY;
        if (story is null || story.SCENE_NUMBER == 0)
            return Directions.Find(static d => d.TYPE == DirectionData.kTYPE.Prologue);
        DirectionData? best = null;
        foreach (var d in Directions)
        {
            if (d.SCENE_NUMBER.CURRENT != story.SCENE_NUMBER || d.TYPE == DirectionData.kTYPE.Gift) continue;
            if (!d.IsCondition()) continue;
            if (best is null || d.IF.Count > best.IF.Count) best = d;
        }
        return best;
    }

    public DirectionData? GetNextDirectionData(IfData.kTYPE type, int index)
    {
        var story = DataManager.Instance.m_UserData?.STORY;
        if (story is null) return null;
        return Directions.Find(d => d.SCENE_NUMBER.CURRENT == story.SCENE_NUMBER && d.IsCondition(type, index));
    }

    public List<DirectionData> GetDirectionDatas(DirectionData.kTYPE type, bool isSearchAll)
    {
        var all = Directions.FindAll(d => d.TYPE == type);
        if (type != DirectionData.kTYPE.Critical || isSearchAll) return all;
        var seen = new HashSet<int>();
        return all.FindAll(d => seen.Add(d.SCENE_NUMBER.CURRENT));
    }

    public DirectionData? GetGiftDirectionData(int itemCode)
        => Directions.Find(d => d.TYPE == DirectionData.kTYPE.Gift && d.PAY is not null && d.PAY.NEED_INDEX != 0 && d.PAY.NEED_INDEX == itemCode);

    public List<DirectionData> GetMemoryDirectionDatas(int characterIndex)
        => Directions.FindAll(d => d.TYPE == DirectionData.kTYPE.Memory
                                   && d.IF.Exists(i => i.NEED_TYPE == IfData.kTYPE.Character && i.NEED_INDEX == characterIndex));

    // --- the story line --------------------------------------------------------------------------

    private DirectionData? NextOnLine(DirectionData current)
        => Directions.Find(d => d.TYPE != DirectionData.kTYPE.Gift && d.SCENE_NUMBER.CURRENT == current.SCENE_NUMBER.NEXT);

    /// <summary>How many steps the story line has, from the prologue to where it loops back; 0 without a prologue.</summary>
    public int GetCountStoryLine()
    {
        var current = Directions.Find(static d => d.TYPE == DirectionData.kTYPE.Prologue);
        if (current is null) return 0;
        int count = 1;
        // A table whose line never returns to the prologue still ends: no step is taken twice.
        var visited = new HashSet<DirectionData> { current };
        while (true)
        {
            var next = NextOnLine(current);
            if (next is null || next.TYPE == DirectionData.kTYPE.Prologue || !visited.Add(next)) break;
            count++;
            current = next;
        }
        return count;
    }

    /// <summary>An episode's place on the story line as a share of its length, for the lobby's progress bar.</summary>
    public float GetOrderStoryLine(int index)
    {
        int count = GetCountStoryLine();
        var current = Directions.Find(static d => d.TYPE == DirectionData.kTYPE.Prologue);
        if (count == 0 || current is null) return 1f;
        for (int k = 1; k <= count; k++)
        {
            var next = NextOnLine(current);
            if (next is null || next.INDEX == index) return k / (float)count;
            current = next;
        }
        return 1f;
    }

    // --- endings ---------------------------------------------------------------------------------

    /// <summary>Whose ending an episode is: the player for no conditions, the Keeper for a puzzle, else the first condition's character.</summary>
    public int GetWhoIsEndingData(int index)
    {
        var data = GetDirectionData(index);
        if (data is null || data.IF.Count == 0) return (int)kCHARACTER.Player;
        if (data.IF.Exists(static i => i.NEED_TYPE == IfData.kTYPE.Puzzle)) return (int)kCHARACTER.Char6;
        return data.IF[0].NEED_INDEX;
    }

    public DirectionData? GetEndingDirectionData(int characterIndex)
        => Directions.Find(d => IsEnding(d) && (characterIndex == (int)kCHARACTER.Player
            ? d.IF.Count == 0
            : d.IF.Exists(i => i.NEED_TYPE == IfData.kTYPE.Favor && i.NEED_INDEX == characterIndex)));

    public DirectionData? GetEndingDirectionData(UIEndingSlot.kTYPE type)
    {
        foreach (var d in Directions)
        {
            if (!IsEnding(d)) continue;
            switch (type)
            {
                case UIEndingSlot.kTYPE.Hidden:
                    if (d.IF.Count == 1 && d.IF[0].NEED_TYPE == IfData.kTYPE.Puzzle) return d;
                    break;
                case UIEndingSlot.kTYPE.Normal:
                    if (d.IF.Count == 0) return d;
                    break;
                case UIEndingSlot.kTYPE.Char2:
                case UIEndingSlot.kTYPE.Char3:
                case UIEndingSlot.kTYPE.Char4:
                case UIEndingSlot.kTYPE.Char5:
                    if (d.IF.Count == 1 && d.IF[0].NEED_TYPE == IfData.kTYPE.Favor && d.IF[0].NEED_INDEX == (int)type) return d;
                    break;
            }
        }
        return null;
    }

    public bool TryGetEndingCondition(UIEndingSlot.kTYPE type, out DirectionData? data)
    {
        data = GetEndingDirectionData(type);
        return DataManager.Instance.IsEndingCondition(data);
    }

    /// <summary>The hidden ending whose conditions name episodes: open when every one of them was cleared in some round.</summary>
    public bool IsHiddenEndingCondition()
    {
        var hidden = Directions.Find(static d => d.TYPE == DirectionData.kTYPE.Hidden && d.IF.Exists(static i => i.NEED_TYPE == IfData.kTYPE.Story));
        if (hidden is null) return false;
        return hidden.IF.TrueForAll(static i => DataManager.Instance.IsClearStoryAll(i.NEED_INDEX));
    }

    private static bool IsEnding(DirectionData d) => d.TYPE is DirectionData.kTYPE.Ending or DirectionData.kTYPE.Hidden;
}
