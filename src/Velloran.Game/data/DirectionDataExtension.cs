namespace Velloran;

/// <summary>The game's questions about an episode record, answered against the signed-in player.</summary>
public static class DirectionDataExtension
{
    /// <summary>Every entry condition holds (true when there are none).</summary>
    public static bool IsCondition(this DirectionData data)
        => UserRules.IsCondition(data, Player, TableManager.Instance.m_ListOfItemData);

    /// <summary>The first condition of that type and index holds; false when the episode has none such.</summary>
    public static bool IsCondition(this DirectionData data, IfData.kTYPE type, int index)
        => UserRules.IsCondition(data, type, index, Player, TableManager.Instance.m_ListOfItemData);

    private static UserData Player => DataManager.Instance.m_UserData ?? new UserData();
}
