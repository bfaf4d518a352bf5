/*
 * Describes when an episode applies: its scene, type, price and entry conditions, which UserRules
 * evaluates.
 */
namespace Velloran;

/// <summary>One episode of "Scripts/DIRECTION_SEQ".</summary>
public class DirectionData
{
    public enum kTYPE
    {
        Prologue = 0,
        Main = 1,
        Critical = 2,
        Gift = 3,
        Ending = 4,
        Special = 5,
        Memory = 6,
        Hidden = 7,
    }

    public int INDEX;
    public string DIRECTION_FILE = "";
    public SceneNumberData SCENE_NUMBER = new();
    public kTYPE TYPE;
    public PayData PAY = new();
    /// <summary>
    /// More entries make the episode win over others open at the same scene.
    /// </summary>
    public List<IfData> IF = new();
}
