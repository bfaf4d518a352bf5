/*
 * Holds the X and Y of a tutorial step's talk box.
 */
namespace Velloran;

public class TalkBoxData
{
    public int X;
    public int Y;
}
