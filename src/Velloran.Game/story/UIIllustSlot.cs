namespace Velloran;

/// <summary>The game's illustration slot: the engine's slot as it stands, on the game's template.</summary>
public class UIIllustSlot : UIBaseIllustSlot
{
}
