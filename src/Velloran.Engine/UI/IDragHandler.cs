using System.Numerics;

namespace Velloran.Engine;

/// <summary>Told when a touch pressed on the object moves past the drag threshold, while it moves (delta in design units) and when it is released.</summary>
public interface IDragHandler
{
    void OnDragStart();
    void OnDrag(Vector2 delta);
    void OnDragEnd();
}
