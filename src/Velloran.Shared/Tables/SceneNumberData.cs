/*
 * Holds an episode's scene; GetNextDirectionData matches CURRENT with the player's SCENE_NUMBER.
 */
namespace Velloran;

public class SceneNumberData
{
    public int CURRENT;
    public int NEXT;
}
