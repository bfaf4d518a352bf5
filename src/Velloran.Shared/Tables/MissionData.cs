/*
 * Joins a mission's string number and image to its weighted rewards.
 */
namespace Velloran;

/// <summary>A row of "Scripts/MISSION".</summary>
public class MissionData
{
    public int INDEX;
    public int MISSION_STRING;
    public string IMAGE_NAME = "";
    public List<MissionRewardData> REWARD = new();
}
