namespace Velloran;

/// <summary>Auto-advance mode; any member other than None advances by itself.</summary>
public enum kAUTO
{
    None = 0,
    Fast = 1,
    Fast2x = 2,
}
