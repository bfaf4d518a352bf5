namespace Velloran;

/// <summary>The templates of the lobby's two side pages, the room and the wardrobe, and of what they open.</summary>
public static class RoomTemplates
{
    public static void RegisterAll()
    {
        UIRoom.RegisterTemplate();
        UIRoomSlot.RegisterTemplate();
        UIRoomInfo.RegisterTemplate();
        UIGiftSlot.RegisterTemplate();
        UISpecialSelector.RegisterTemplate();
        UIWardrobe.RegisterTemplate();
        UIWardrobeSlot.RegisterTemplate();
        UIWardrobePopup.RegisterTemplate();
    }
}
