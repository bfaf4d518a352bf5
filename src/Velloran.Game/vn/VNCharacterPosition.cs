using System.Numerics;

namespace Velloran;

/// <summary>A position keyed by a character number or a stage position (set on the character slot template).</summary>
public class VNCharacterPosition
{
    public int CODE;
    public Vector2 POS;

    public VNCharacterPosition() { }

    public VNCharacterPosition(int code, float x, float y)
    {
        CODE = code;
        POS = new Vector2(x, y);
    }
}
