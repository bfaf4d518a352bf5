namespace Velloran;

/// <summary>Music and story sound of a row: empty keeps, "1" fades out, any other text names a clip.</summary>
public class VNSoundData
{
    public string BGM = "";
    public string SFX = "";
}
