/*
 * Ties a character's favour limit and unlock number to its map scripts and replays.
 */
namespace Velloran;

/// <summary>A row of "Scripts/CHARACTER".</summary>
public class CharacterData
{
    public int INDEX;
    public int MAX_FAVOR;
    public List<MapScriptData> MAP_SCRIPT = new();
    public int UNLOCK;
    public List<ReplayData> REPLAY = new();
}
