using System.Numerics;

namespace Velloran;

/// <summary>Where the talk box of one kind sits (set on the talk layer's template).</summary>
public class VNScriptPosition
{
    public int TYPE;
    public Vector2 POS;

    public VNScriptPosition() { }

    public VNScriptPosition(VNScriptData.kTYPE type, float x, float y)
    {
        TYPE = (int)type;
        POS = new Vector2(x, y);
    }
}
