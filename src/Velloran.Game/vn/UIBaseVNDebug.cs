namespace Velloran;

/// <summary>A debug overlay shown for every row; it must run the callback or the row stops there.</summary>
public abstract class UIBaseVNDebug : UIBaseVNLayer
{
    public abstract void UpdateUI(VNStoryData data, int length, Action callback);
}
