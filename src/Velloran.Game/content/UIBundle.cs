using System.Collections;

namespace Velloran;

/// <summary>
/// Stand-in for the download screen: with no content server to ask, the content counts as up
/// to date, so on its first frame it tells the title and closes. The download work replaces it.
/// </summary>
public partial class UIBundle : SLayer
{
    public override void Initialization()
    {
        base.Initialization();
        StartCoroutine(Complete());
    }

    private IEnumerator Complete()
    {
        yield return null;
        var layers = GameManager.Instance;
        layers.Notify<UITitle>(UITitle.kNOTIFY.CompleteBundle);
        layers.Pop<UIBundle>();
    }
}
