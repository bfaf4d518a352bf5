/*
 * Pairs a basic and a gift script number for CharacterData.MAP_SCRIPT.
 */
namespace Velloran;

public class MapScriptData
{
    public int BASIC;
    public int GIFT;
}
