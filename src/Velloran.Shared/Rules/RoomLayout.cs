namespace Velloran;

/// <summary>
/// The room's character places. The room lays one anchor per place and fills anchor i with character i
/// of the room's cast (every character but the player and the Keeper, in table order); the content lint
/// holds the character table to the same count, so no character is left without a place and no place
/// stands empty.
/// </summary>
public static class RoomLayout
{
    public const int kPLACE_COUNT = 4;

    /// <summary>The characters the room and the diary show: all but the player (1) and the Keeper (6), in table order.</summary>
    public static bool IsRoomCharacter(int characterIndex)
        => characterIndex != (int)kCHARACTER.Player && characterIndex != (int)kCHARACTER.Char6;
}
