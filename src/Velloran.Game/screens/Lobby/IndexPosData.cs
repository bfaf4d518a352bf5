using System.Numerics;

namespace Velloran;

/// <summary>A placement keyed by index (a costume's place for the lobby character); set in layouts, not loaded from a table.</summary>
public class IndexPosData
{
    public int INDEX;
    public Vector3 POS;
}
