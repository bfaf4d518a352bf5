namespace Velloran;

/// <summary>
/// The effects several story layers share. The numbers are those of each layer's own effect
/// list, so the same name means the same effect whichever layer a row names it for.
/// </summary>
public enum VNEffect
{
    None = 0,
    FadeOut = 1,
    FadeIn = 2,
    FadeInOut = 3,
    FadeOutIn = 4,
    Flicker = 5,
    Tilt = 7,
    ZoomIn = 8,
    ZoomOut = 9,
    ZoomIn3Step = 10,
    ZoomOut3Step = 11,
    ExtremeZoomIn = 12,
}
