namespace Velloran;

/// <summary>A touchable region of an inference picture, in design units from the top-left corner.</summary>
public class VNInferenceData
{
    public int GROUP_CODE;
    public int INDEX;
    public int X;
    public int Y;
    public int WIDTH;
    public int HEIGHT;
}
