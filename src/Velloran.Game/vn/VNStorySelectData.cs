namespace Velloran;

/// <summary>The choice group a row opens once its line has typed out.</summary>
public class VNStorySelectData
{
    /// <summary>0: no choice.</summary>
    public int GROUP_CODE;
    /// <summary>Seconds the player has to choose; 0 means no limit.</summary>
    public float TIME_LIMIT;
}
