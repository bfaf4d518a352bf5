using Velloran.Engine;

namespace Velloran;

/// <summary>A row of the chance table; its touch box's height is the row's height.</summary>
public abstract class UIViewChanceBaseSlot : SObject
{
    public BoxCollider? m_BoxCollider;

    public float GetHeight() => m_BoxCollider?.size.Y ?? 0f;
}
