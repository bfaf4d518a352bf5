/*
 * Holds the MOUSE part of a tutorial step: direction and position.
 */
namespace Velloran;

public class MouseData
{
    public int DIRECTION;
    public int X;
    public int Y;
}
