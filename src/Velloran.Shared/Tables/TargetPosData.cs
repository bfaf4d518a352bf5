/*
 * Holds the X and Y of a tutorial step's target position.
 */
namespace Velloran;

public class TargetPosData
{
    public int X;
    public int Y;
}
