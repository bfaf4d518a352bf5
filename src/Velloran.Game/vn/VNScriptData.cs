namespace Velloran;

/// <summary>The line of a row, in every language, and the talk box it is shown in.</summary>
public class VNScriptData
{
    public enum kTYPE
    {
        CenterTalkBox = 0,
        BottomTalkBox = 1,
        NoneTalkBox = 2,
    }

    /// <summary>Typing speed factor; 0 means 1.</summary>
    public float SPEED;
    /// <summary>Branch tag: 0 on the common path, the option's tag inside its branch.</summary>
    public int SELECT_TYPE;
    public int NAME_CODE;
    public int FACE_CHIP;
    public string KOREAN = "";
    public string ENGLISH = "";
    public string RUSSIAN = "";
    public string SPANISH = "";
    public string JAPANESE = "";
    public string GERMAN = "";
    public string FRENCH = "";
    /// <summary>The line cannot be hurried by a touch.</summary>
    public bool AUTO;
    public kTYPE TYPE;
}
