namespace Velloran;

/// <summary>Content bundle names; the member name is the bundle name.</summary>
public enum kBUNDLE
{
    Atlas = 0,
    BG = 1,
    Character = 2,
    Scripts = 3,
    Lobby = 4,
    LobbyCharacter = 5,
    Mission = 6,
    BGM = 7,
    TitleCharacter = 8,
    SFX = 9,
    Illust = 10,
}
