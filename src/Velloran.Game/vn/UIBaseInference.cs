using System.Numerics;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// An inference search: the player touches regions of a picture. The base hit-tests released
/// touches against the regions; reacting and ending the search are the subclass's.
/// </summary>
public class UIBaseInference : UIBaseVNLayer
{
    protected List<VNInferenceData>? m_List;

    public IReadOnlyList<VNInferenceData>? Regions => m_List;

    public override void DisposeObject()
    {
        m_List?.Clear();
        m_List = null;
        base.DisposeObject();
    }

    /// <summary>A search is never finished by a touch.</summary>
    public override void FinishDirection() { }

    public virtual void UpdateUI(string imageName, List<VNInferenceData> list)
    {
        m_IsEnableDirection = true;
        m_List = list;
        Show();
    }

    public virtual void OnSelected(int index) { }

    protected override void Update()
    {
        foreach (var touch in Input.touches)
        {
            if (touch.phase != TouchPhase.Ended)
                continue;
            var index = HitTest(touch.position);
            if (index.HasValue)
                OnSelected(index.Value);
            return;
        }
    }

    /// <summary>
    /// The region under a point in device pixels (y up from the bottom), converted to design
    /// units from the top-left corner; left and top edges count, right and bottom ones do not.
    /// </summary>
    public int? HitTest(Vector2 pointerPixels)
    {
        if (m_List is null || m_List.Count == 0)
            return null;
        var game = GameScreenSize();
        var device = new Vector2(Screen.width, Screen.height);
        float x = game.X / device.X * pointerPixels.X;
        float y = game.Y / device.Y * (device.Y - pointerPixels.Y);
        foreach (var region in m_List)
        {
            if (x >= region.X && x < region.X + region.WIDTH && y >= region.Y && y < region.Y + region.HEIGHT)
                return region.INDEX;
        }
        return null;
    }

    private static Vector2 GameScreenSize()
    {
        var size = GameManager.HasInstance ? GameManager.Instance.GameScreenSize : Vector2.Zero;
        return size.X > 0 && size.Y > 0 ? size : new Vector2(ScreenSpace.DesignWidth, ScreenSpace.DesignHeight);
    }
}
