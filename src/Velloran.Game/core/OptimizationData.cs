namespace Velloran;

/// <summary>How one content folder is imported when content is authored.</summary>
public class OptimizationData
{
    public enum kTYPE
    {
        None = 0,
        Texture24 = 1,
        Texture32 = 2,
        ReadableTexture = 3,
        Sprite = 4,
        BackgroundSound = 5,
        EffectSound = 6,
    }

    public string DIR = "";
    public kTYPE TYPE = kTYPE.None;
}
