namespace Velloran;

/// <summary>Music names; the member name is the clip name.</summary>
public enum kBGM
{
    CLIMAX, CRISIS, DEIN, EDEN, GENERAL, GENERAL_ALT, GENERAL_CITY, INTRO, LOBBY, PEACE, ROMANCE, ROMANCE_MOOD, SAD, SOI, TITLE,
}
