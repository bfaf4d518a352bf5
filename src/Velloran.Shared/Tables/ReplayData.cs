/*
 * Links a replay image of a character to a DIRECTION_INDEX.
 */
namespace Velloran;

public class ReplayData
{
    public string IMAGE_NAME = "";
    public int DIRECTION_INDEX;
}
