namespace Velloran;

/// <summary>A row of "Scripts/ATTENDANCE"; the first reward is the one offered.</summary>
public class AttendanceData
{
    public int INDEX;
    public int CHARACTER_CODE;
    public int STRING_INDEX;
    public List<ItemQtyData> REWARD = new();
}
